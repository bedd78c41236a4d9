using System.Collections;
using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Skeletal;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

/// <summary>Reads what the next screen needs on a worker while the current one waits for the player (the title
/// for its tap, the versus intro for its countdown), so the screen's first frame does not parse skeletons and
/// templates. Nothing here changes what a screen shows; a read ahead that is never used costs only its time.</summary>
public static class ScreenPreload
{
    /// <summary>The character's body skeleton, the hub's template and the outfit she wears.</summary>
    public static void Hub()
    {
        Spine(DressAssetsPath.DefaultSpineID);
        Loader.Preload<ObjectTemplate>(UiMain.LoadPath + UiManager.TemplateExtension);
        foreach (var id in DressData.Instance.MainBodyDataDic.Values) Spine(id);
    }

    /// <summary>The templates of the screens the hub opens (road, shop, dress-up, photo mode, the PK case choice, the
    /// solo live room) and the dress-up's box skeleton, read while the hub is up so the first opening of each only
    /// builds it. Small, and each is read once whatever the player opens.</summary>
    public static void HubScreens()
    {
        foreach (var path in (string[])[UiRoad.LoadPath, UiShop.LoadPath, DressPanel.LoadPath, DressAssetsPath.TypeItem,
                     CutPanel.LoadPath, UiChooseCase.LoadPath, OneLivePanel.LoadPath])
            Panel(path);
        Loader.Preload<SkeletonData>(DressBoxSpine);
    }

    /// <summary>What the duel of case <paramref name="level"/> reads as it is built, read while the versus intro plays:
    /// its panels' templates and its background picture.</summary>
    public static void Versus(int level)
    {
        Panel(UiLive.LoadPath);
        Panel(UiSpeakToast.LoadPath);
        if (GlobalExcelData.pKLevelExcelData.GetPKLevelExcelItem(level) is { } row)
            Loader.Preload<Texture2D>(UiLive.BackgroundPath + row.Img.ToString(CultureInfo.InvariantCulture) + ".png");
    }

    /// <summary>The dress-up screen's gift box skeleton, which its template names.</summary>
    const string DressBoxSpine = "Assets/Brivo/DynamicAssets/spine/dressbox/magic.skel_SkeletonData.asset";

    /// <summary>A duel's effect and gift sounds and the panels its gifts open, loaded one a frame while the case's opening
    /// plays and held for as long as the routine runs (its host's life), so no step is the first to read them.
    /// The options' skeletons and pictures are read ahead by the duel one step at a time (UiLive): all of them at
    /// once would decode every page (70 MB held for a duel that shows six of them).</summary>
    public static IEnumerator Duel()
    {
        Panel(UiPrizeShow.LoadPath);
        Panel(UiLivePrize.LoadPath);
        // Each sound is decoded on a worker the frame before it is taken, one at a time (all at once they would
        // crowd the cores the duel's own first frames need), and none in the frame the duel is built in.
        SoundHelper.ReadAhead(DuelSounds[0]);
        var held = new List<object?>();
        yield return null;
        for (int i = 0; i < DuelSounds.Length; i++)
        {
            held.Add(SoundHelper.LoadSound(DuelSounds[i]));
            if (i + 1 < DuelSounds.Length) SoundHelper.ReadAhead(DuelSounds[i + 1]);
            yield return null;
        }
        foreach (var gift in GlobalExcelData.giftExcelData.items)
        {
            if (gift.Sound.Length == 0) continue;
            held.Add(SoundHelper.LoadSound(gift.Sound));
            yield return null;
        }
        foreach (var badge in DuelBadges)
        {
            held.Add(UiManager.instance.LoadSprite(SorceItem.BadgePath + badge));
            yield return null;
        }
        UiLivePrize.LoadAhead();
        yield return null;
        // The gift effects' panel is made here, not by the first pick's gift in the middle of a step.
        UiPrizeShow.LoadAhead();
        while (held.Count > 0) yield return null;
    }

    /// <summary>What the comment ticker's gifts show: the banner and gift panels, every gift icon of the comment row's
    /// pool, the banners' words and the gifts' sounds; loaded one a frame as the ticker starts and held while it runs.</summary>
    public static IEnumerator Ticker(int commentId)
    {
        var pool = GlobalExcelData.commentExcelData.GetCommentExcelItem(commentId)?.GiftPool ?? "";
        Panel(UiLivePrize.LoadPath);
        Panel(UiPrizeShow.LoadPath);
        var held = new List<object?>();
        yield return null;
        UiLivePrize.LoadAhead();
        foreach (var entry in pool.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!int.TryParse(entry.Split('_')[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) continue;
            yield return null;
            held.Add(UiManager.instance.LoadSprite(UiLivePrize.SpeaKItem.GiftIcon + id.ToString(CultureInfo.InvariantCulture)));
            if (GlobalExcelData.giftExcelData.GetGiftExcelItem(id) is { Sound.Length: > 0 } gift) held.Add(SoundHelper.LoadSound(gift.Sound));
        }
        yield return null;
        UiLivePrize.ins?.PrepareGifts(GlobalExcelData.randomNameExcelData.NamesFor(Engine.Localization.LocalizationManager.CurrentLanguage), pool);
        yield return null;
        UiPrizeShow.LoadAhead();
        while (held.Count > 0) yield return null;
    }

    /// <summary>The score badges the verdict shows (see <see cref="SorceItem.BadgeSprite"/>).</summary>
    static readonly string[] DuelBadges = [SorceItem.BadgeSprite(0), SorceItem.BadgeSprite(7), SorceItem.BadgeSprite(10)];

    /// <summary>The effects a duel's steps play: a pick, the window's end, the score badges, the comment stickers.</summary>
    static readonly string[] DuelSounds =
        ["change_dressup", "complete", "paizi", "face_shinning", .. Enumerable.Range(1, 9).Select(i => "comment" + i.ToString(CultureInfo.InvariantCulture))];

    /// <summary>Skeleton <paramref name="id"/> (a body or an item) as <see cref="UiManager.LoadSpine"/> reads it.</summary>
    public static void Spine(int id)
    {
        if (id > 0) Loader.Preload<SkeletonData>(UiManager.SpinePath(id));
    }

    /// <summary>A panel's template, as its <c>Ins</c> loads it.</summary>
    public static void Panel(string loadPath) => Loader.Preload<ObjectTemplate>(loadPath + UiManager.TemplateExtension);
}

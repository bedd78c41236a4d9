using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>Four sliding banners announcing a viewer's gift; each banner credits the gift's diamonds as it appears.
/// With all four on screen a new gift shows nothing and credits nothing.</summary>
public sealed class UiLivePrize : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiLivePrize";
    public static UiLivePrize? ins;

    public static UiLivePrize Ins => Load(ref ins, LoadPath);

    /// <summary>Loaded, not shown: the first gift of a show then costs no loading.</summary>
    public static void LoadAhead() => LoadAhead(ref ins, LoadPath);

    public const int BannerCount = 4;
    public SpeaKItem[] SpeaKItems = new SpeaKItem[BannerCount];

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        for (int i = 0; i < BannerCount; i++)
        {
            var node = obj.Transform.Find("AnchorsRoot/SpeakItem" + i)
                ?? throw new InvalidOperationException($"{LoadPath}: no node AnchorsRoot/SpeakItem{i}");
            SpeaKItems[i] = new SpeaKItem(this, node.SceneObject);
            node.SceneObject.SetActive(false);
        }
    }

    /// <summary>Draws a prize from <paramref name="prizepool"/> ("id_weight&amp;…") and shows its banner.</summary>
    public void SetShow(string peoplename, string prizepool)
    {
        PlayItemAni(peoplename, DrawPrize(prizepool, GameRandom.Range(0, 100)));
        Show();
        SetPanelFirst();
    }

    /// <summary>The prize for a draw <paramref name="r"/> in [0, 100): the first entry whose weight is above what is
    /// left of the draw; 0 when the weights run out first. Malformed entries are skipped.</summary>
    public static int DrawPrize(string prizepool, int r)
    {
        // Read in place: a gift draw in a running show allocates nothing.
        foreach (var range in prizepool.AsSpan().Split('&'))
        {
            var entry = prizepool.AsSpan(range);
            if (entry.IsEmpty) continue;
            int cut = entry.IndexOf('_');
            var rest = cut < 0 ? default : entry[(cut + 1)..];
            int end = rest.IndexOf('_');
            if (cut < 0
                || !int.TryParse(entry[..cut], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)
                || !int.TryParse(end < 0 ? rest : rest[..end], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var weight))
            {
                Log.Warning($"gift pool: entry \"{entry.ToString()}\" is not id_weight");
                continue;
            }
            if (r < weight) return id;
            r -= weight;
        }
        return 0;
    }

    // Banner words by viewer name and gift, and the gifts' pictures, made once per show (see PrepareGifts), so a gift
    // builds no strings. Keyed by the "sent" word too, so a switch of language mid-show makes new ones.
    private readonly Dictionary<(string Name, string Sent, int Value), string> words = new();
    private readonly Dictionary<int, Sprite?> icons = new();

    /// <summary>Makes the banners' words for every viewer name and every gift of <paramref name="prizepool"/>, and
    /// loads their pictures.</summary>
    public void PrepareGifts(IReadOnlyList<string> names, string prizepool)
    {
        foreach (var range in prizepool.AsSpan().Split('&'))
        {
            var entry = prizepool.AsSpan(range);
            int cut = entry.IndexOf('_');
            if (!int.TryParse(cut < 0 ? entry : entry[..cut], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id)) continue;
            var row = GlobalExcelData.giftExcelData.GetGiftExcelItem(id);
            if (row == null) continue;
            Icon(id);
            foreach (var name in names) Words(name, row.Value);
        }
    }

    internal string Words(string peoplename, int value)
    {
        var sent = LocalizationManager.GetTranslation("1301");
        if (!words.TryGetValue((peoplename, sent, value), out var w))
            words[(peoplename, sent, value)] = w = peoplename + " " + sent + " " + value.ToString(CultureInfo.InvariantCulture);
        return w;
    }

    internal Sprite? Icon(int prizeid)
    {
        if (!icons.TryGetValue(prizeid, out var sp))
            icons[prizeid] = sp = UiManager.instance.LoadSprite(SpeaKItem.GiftIcon + prizeid.ToString(CultureInfo.InvariantCulture));
        return sp;
    }

    public void PlayItemAni(string peoplename, int prizeid)
    {
        var free = Array.Find(SpeaKItems, s => !s.isuse);
        if (free == null) return;
        // A prize with no gift row would slide a banner with another gift's words for nothing credited.
        if (GlobalExcelData.giftExcelData.GetGiftExcelItem(prizeid) == null) return;
        free.Show();
        free.SetItem(peoplename, prizeid);
        free.SpeakAni();
    }

    /// <summary>Banners sliding now.</summary>
    public int InUse => SpeaKItems.Count(s => s.isuse);

    /// <summary>Canvas width of the layer, for the slide out past the left edge.</summary>
    public float Width => obj?.Transform is RectTransform r ? r.Size.X : 1080;

    public override void Hide()
    {
        // A panel left behind by an earlier scene only drops its static.
        if (obj == null || !obj.IsAlive) { Unload(ref ins); return; }
        UiPrizeShow.ins?.Hide();
        foreach (var s in SpeaKItems) { s.obj?.KillTweens(); s.isuse = false; }
        Unload(ref ins);
    }

    /// <summary>One banner: "name sent diamonds: n" with the gift's picture.</summary>
    public sealed class SpeaKItem : UiItemBase
    {
        public const string GiftIcon = "Assets/Brivo/UI/gift/gift_";
        private readonly UiLivePrize owner;
        public Label? value;
        public Image? icon;
        public bool isuse;
        public CanvasGroup? group;

        private readonly Action done;

        public SpeaKItem(UiLivePrize owner, SceneObject node)
        {
            this.owner = owner;
            done = Done;
            Init(node);
        }

        public override void Init(SceneObject obj)
        {
            base.Init(obj);
            value = obj.Transform.Find("Value")?.SceneObject.GetComponent<Label>();
            icon = obj.Transform.Find("icon")?.SceneObject.GetComponent<Image>();
            group = obj.GetComponent<CanvasGroup>();
        }

        public void SetItem(string peoplename, int prizeid)
        {
            var row = GlobalExcelData.giftExcelData.GetGiftExcelItem(prizeid);
            if (row == null) return;
            if (value != null) value.Text = owner.Words(peoplename, row.Value);
            if (icon != null) icon.Sprite = owner.Icon(prizeid) ?? icon.Sprite;
            PlayerData.CostDiamond(-row.Value);
            if (row.ShowType != -1) UiPrizeShow.Ins.SetShow(row);
        }

        public void SpeakAni()
        {
            if (obj == null || recttrans == null) return;
            isuse = true;
            var r = recttrans;
            obj.KillTweens();
            if (group != null) group.Alpha = 1;
            r.AnchoredPosition = new Vector2(-6, -GameRandom.Range(311, 502));
            r.AnchorPosXTo(-owner.Width - 500, 5f).SetEase(Ease.Linear);
            group?.FadeTo(0, 2f).SetDelay(3f).SetEase(Ease.Linear).OnComplete(done);
        }

        private void Done()
        {
            isuse = false;
            Hide();
        }
    }
}

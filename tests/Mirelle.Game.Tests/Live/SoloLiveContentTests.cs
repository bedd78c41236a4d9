/*
 * Walks the solo-live level table and gathers what the levels point to: room art, action icons,
 * sounds and text terms. Art and sounds are checked on the way, while terms are collected first
 * and then looked up in each language. Gaps go into one list, so a failing run names them together
 * instead of stopping at the first.
 */
using Mirelle.Engine.Assets;
using Mirelle.Engine.Localization;
using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Live;

/// <summary>What every solo-live level shows is in the shipped content: its room, its action icons and sounds, its
/// task and its audience's lines in every language.</summary>
[Collection("engine")]
public class SoloLiveContentTests
{
    [Fact]
    public void EveryLevelHasItsRoomActionIconsSoundsAndTextsInEveryLanguage()
    {
        using var w = new GameWorld();
        var missing = new List<string>();
        var terms = new List<string>();
        foreach (var level in GlobalExcelData.liveQuestExcelData.items!)
        {
            if (UiManager.instance.LoadSprite(DressAssetsPath.DressUI + "live" + level.BackImg) == null) missing.Add($"level {level.id}: room live{level.BackImg}");
            terms.Add(level.LanguageID.ToString());
            foreach (var id in DressText.ParseIds(level.Animation, '_', "test"))
            {
                var row = GlobalExcelData.moveAnimeExcelData.GetMoveAnimeExcelItem(id)!;
                if (UiManager.instance.LoadSprite(LiveActionItem.IconPrefix + row.ImgID) == null) missing.Add($"level {level.id}: icon of action {id}");
                if (SoundHelper.LoadSound(row.MoveAnimeID) == null) missing.Add($"level {level.id}: sound {row.MoveAnimeID}");
                foreach (var chat in DressText.ParseIds(row.ChatID, '_', "test"))
                    terms.Add(GlobalExcelData.chatExcelData.GetChatExcelItem(chat)!.Language.Split('_')[1]);
            }
        }
        // These room lines belong to no single level, so they are added once, after the loop.
        terms.AddRange(GlobalExcelData.commentExcelData.GetCommentExcelItem(OneLivePanel.RoomTalkList)!.LanguageList.Split('_'));
        foreach (var lang in LocalizationManager.GetAllLanguages(true))
        {
            LocalizationManager.SetLanguageAndCode(lang, lang, false, true);
            // A lookup that gives back the term itself counts as missing, as a blank does;
            // Distinct keeps a shared term from being reported twice per language.
            foreach (var t in terms.Distinct())
                if (string.IsNullOrWhiteSpace(LocalizationManager.GetTranslation(t)) || LocalizationManager.GetTranslation(t) == t)
                    missing.Add($"{lang}: text {t}");
        }
        Assert.Empty(missing);
    }
}

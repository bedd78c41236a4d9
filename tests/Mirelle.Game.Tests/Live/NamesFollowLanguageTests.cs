/*
 * Switches the running game to one language and checks that random names and the default player
 * name follow it. The theory runs once per language: it collects the names listed for that
 * language, redraws the hub header, the first ticker row and a DressTools name 300 times, then
 * opens the case screen and the versus intro and reads their labels. The current language is
 * global state, so a finally block puts the earlier one back.
 */
using Mirelle.Engine.Localization;
using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Live;

/// <summary>Every made-up name a player reads (rival, viewers, the task's viewer) and the default player name are in
/// the language she plays in.</summary>
[Collection("engine")]
public class NamesFollowLanguageTests
{
    /// <summary>
    /// One character at or above U+2E80, where the CJK blocks begin, is enough: "玩家" gives true,
    /// "Player" gives false.
    /// </summary>
    private static bool IsChinese(string name) => name.Any(c => c >= 0x2E80);

    [Theory]
    [InlineData("Chinese")]
    [InlineData("English")]
    public void RivalViewerAndTaskNamesComeFromTheListOfThePlayersLanguage(string language)
    {
        using var g = new GameHarness();
        g.TapPlay();
        var before = LocalizationManager.CurrentLanguage;
        try
        {
            LocalizationManager.SetLanguageAndCode(language, language, false, true);
            var own = GlobalExcelData.randomNameExcelData.items.Where(r => r.Language == language).Select(r => r.Name).ToHashSet();
            Assert.True(own.Count >= 20, $"{language} has {own.Count} names");
            // Checks the table itself first: a Latin name filed under Chinese, or the reverse,
            // would make the membership checks below prove little.
            Assert.All(own, n => Assert.Equal(language == "Chinese", IsChinese(n)));

            var header = UiMain._ins!.roleItem!;
            var ticker = UiSpeakToast.Ins;
            var seen = new HashSet<string>();
            for (int i = 0; i < 300; i++)
            {
                header.SetItem();
                ticker.SpeaKItems[0].SetItem("5001");
                foreach (var name in new[] { header.name, ticker.SpeaKItems[0].peoplename, DressTools.GetRandomName(true) })
                {
                    Assert.Contains(name, own);
                    seen.Add(name);
                }
            }
            // Rules out a draw stuck on a few names: with 20 names listed, at least 11 must turn
            // up among the 900 collected.
            Assert.True(seen.Count > own.Count / 2, $"only {seen.Count} of {own.Count} names drawn");
            Assert.Equal(header.name, header.txt_name!.Text);
            ticker.Hide();

            // The default player name reads in the language on the case screen, the versus intro and the hub.
            Assert.Equal(PlayerData.DefaultName, PlayerData.name);
            var shown = LocalizationManager.GetTranslation(UiSetting.DefaultNameTerm);
            Assert.Equal(language == "Chinese" ? "玩家" : "Player", shown);
            var other = language == "Chinese" ? "English" : "Chinese";
            LocalizationManager.SetLanguageAndCode(other, other, false, true);
            // The header is drawn under the other language on purpose, so its label has to change
            // after the switch back and the broadcast for the check to pass.
            header.SetItem(PlayerData.name, PlayerData.Fans, PlayerData.iconindex);   // shown in the other language
            LocalizationManager.SetLanguageAndCode(language, language, false, true);
            EventCenter.Broadcast(CommonEventName.UpdateLa, PlayerData.LanguageIndex);
            Assert.Equal(shown, UiMain._ins!.roleItem!.txt_name!.Text);
            UiChooseCase.Ins.SetShow(PlayerData.Level);
            Assert.Equal(shown, UiChooseCase.ins!.roleown!.txt_name!.Text);
            Assert.Contains(UiChooseCase.ins.roleai!.name, own);
            UiLiveBgin.Ins.SetShow(() => { });
            Assert.Equal(shown, UiLiveBgin.ins!.peopleLive1Item.name!.Text);
            // The intro must show the same rival the case screen drew, not another random name
            // from the list.
            Assert.Equal(UiChooseCase.ins.roleai.name, UiLiveBgin.ins.peopleLive2Item.name!.Text);
        }
        finally
        {
            LocalizationManager.SetLanguageAndCode(before, before, false, true);
        }
    }
}

/*
 * Drives the settings screen by taps in the running game and checks its effect on the profile, the
 * hub behind it, the sound and the desktop side. SettingsWorld starts the game at the hub, Open
 * taps the header's button, and Tap addresses nodes inside the panel. The restart tests share one
 * pattern: a first world with keepData makes the changes and loses focus, then a second world on
 * the same directory must show them. PlayerData, SoundHelper and LocalizationManager are reached
 * statically, so such checks refer to whichever world is running at the time.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Audio;
using Mirelle.Engine.Localization;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.Frame;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Settings;

/// <summary>The real game at the hub with the desktop SDK in-process; the settings are opened by the header's button.</summary>
internal sealed class SettingsWorld : IDisposable
{
    public GameHarness Game { get; }
    public HeadlessHost Host => Game.Host;
    public DesktopNativeSide Side { get; }
    public HeadlessAudioBackend Audio { get; } = new();

    /// <summary>
    /// Audio is created by its property initializer, which runs before this body, so it can be
    /// passed to the world here. A test that needs particular SDK settings supplies them through
    /// sdk.
    /// </summary>
    public SettingsWorld(string? dataDir = null, bool keepData = false, DesktopSdkSettings? sdk = null)
    {
        Game = new GameHarness(new GameWorld(new GameWorldOptions
        {
            Sdk = true, SdkSettings = sdk, Audio = Audio, DataDir = dataDir, KeepData = keepData,
        }));
        Side = Game.World.Side!;
        Game.World.AtHub();
    }

    public const string Panel = "UiSetting";
    public const string Hub = "UiMain";

    /// <summary>
    /// The returned panel belongs to this opening only: closing destroys it, so a test that reopens
    /// the screen must take the new one.
    /// </summary>
    public UiSetting Open()
    {
        Host.Tap(Hub + "/RoleItem/bt_setting");
        Host.StepFrame();
        Assert.True(Host.IsActive(Panel), "the settings did not open");
        return UiSetting.ins!;
    }

    public void Tap(string node)
    {
        Host.Tap(Panel + "/" + node);
        Host.StepFrame();
    }

    public void Dispose() => Game.Dispose();
}

[Collection("engine")]
public class SettingsFlowTests
{
    private const string P = SettingsWorld.Panel, Hub = SettingsWorld.Hub;

    private static string T(string term) => LocalizationManager.GetTranslation(term);

    [Fact]
    public void TheHubButtonOpensTheScreenFilledFromTheProfileAndCloseUnloadsIt()
    {
        using var w = new SettingsWorld();
        // Set before the screen opens, because the test is about what the screen reads while
        // filling itself.
        PlayerData.iconindex = 4;
        var panel = w.Open();
        var h = w.Host;

        Assert.Equal(T("1101"), h.LabelText(P + "/Head/HeadText"));
        Assert.Equal(T("1103"), h.LabelText(P + "/MusicText"));
        Assert.Equal(T("1110"), h.LabelText(P + "/LanText"));
        Assert.Equal(T("1104"), h.LabelText(P + "/Bt_Lau/alue"));
        Assert.Equal(T("1105"), h.LabelText(P + "/Bt_Privacy/Text"));
        Assert.Equal(T("1106"), h.LabelText(P + "/Bt_Feedback/Text"));
        // The field and its label show the name after ShownName has converted it, so the expected
        // text goes through the same conversion.
        Assert.Equal(UiSetting.ShownName(PlayerData.name), panel.NameInput!.Text);
        Assert.Equal(UiSetting.ShownName(PlayerData.name), h.LabelText(P + "/InputName/Text"));
        Assert.Equal(T("1102"), h.LabelText(P + "/SoundText"));
        Assert.True(h.IsTappable(P + "/Tog_Sound_On"));
        Assert.False(h.IsActive(P + "/Tog_Sound_Close"));
        Assert.True(h.IsTappable(P + "/Tog_Music_On"));
        Assert.False(h.IsActive(P + "/Tog_Music_Close"));
        // Cells count from 0 while profile icons count from 1: iconindex 4 is cell 3, which shows
        // head4.png and is the only one to carry the tick.
        for (int k = 0; k < UiSetting.IconCount; k++)
        {
            Assert.EndsWith($"headicon/head{k + 1}.png", h.SpriteName($"{P}/ScrollView/Viewport/Content/{k}"));
            Assert.Equal(k == 3, h.IsActive($"{P}/ScrollView/Viewport/Content/{k}/get"));
            Assert.True(h.IsTappable($"{P}/ScrollView/Viewport/Content/{k}"), $"icon {k} is not tappable");
        }
        Assert.Equal(h.SpriteName(Hub + "/RoleItem/head"), h.SpriteName(P + "/Icon"));
        // The Chinese line as the product has it; English players read its English form.
        Assert.Equal(LocalizationManager.CurrentLanguage == "Chinese" ? "客服联系: support@brivo.games" : "Contact us: support@brivo.games",
            h.LabelText(P + "/Bt_Email/Text"));
        // The contact line is shown or hidden by its scale, so a scale of one is the sign that it
        // is visible.
        Assert.Equal(Vector3.One, h.Node(P + "/Bt_Email")!.Transform.LocalScale);
        Assert.False(h.IsTappable(Hub + "/ButtonRoot/Bt_Live"));   // the screen covers the hub

        w.Tap("Bt_Close");
        Assert.Null(h.Node(P));
        // Being gone from the node tree is not enough; the panel's object must really be
        // destroyed, and the next opening must produce a different one.
        Assert.True(panel.SceneObject.IsDestroyed);
        Assert.True(h.IsTappable(Hub + "/ButtonRoot/Bt_Live"));
        Assert.NotSame(panel, w.Open());                        // opens afresh
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void WithoutAContactSettingTheContactLineIsInvisible()
    {
        // An empty productConfig takes away the contact entry that the line is built from.
        var sdk = new DesktopSdkSettings { ads = new DesktopAdSettings { loadSeconds = 0 }.Unpaced(), productConfig = new() };
        using var w = new SettingsWorld(sdk: sdk);
        w.Open();
        // The node is still in the tree, shrunk to zero scale, so looking only for its presence
        // would miss the difference.
        Assert.Equal(Vector3.Zero, w.Host.Node(P + "/Bt_Email")!.Transform.LocalScale);
    }

    [Fact]
    public void TheMusicSwitchPausesAndResumesTheMusicAndTheChoiceSurvivesARestart()
    {
        string dir;
        using (var w = new SettingsWorld(keepData: true))
        {
            dir = w.Game.DataDir;
            var music = SoundHelper.Ins.backSource!;
            // Music must be playing at the start, or the paused state below would prove nothing.
            Assert.True(music.IsPlaying);
            w.Open();
            // The switch is a pair of nodes of which one is shown: tapping the On node turns music
            // off and brings up the Close node, and the reverse.
            w.Tap("Tog_Music_On");
            Assert.False(PlayerData.MusicSwitch);
            Assert.False(SoundHelper.Ins.backSoundEnable);
            Assert.True(music.IsPaused);
            Assert.True(w.Host.IsTappable(P + "/Tog_Music_Close"));
            Assert.False(w.Host.IsActive(P + "/Tog_Music_On"));

            w.Tap("Tog_Music_Close");
            Assert.True(PlayerData.MusicSwitch);
            Assert.True(music.IsPlaying);
            Assert.False(music.IsPaused);
            Assert.True(w.Host.IsActive(P + "/Tog_Music_On"));

            // Music is left off, unlike the state at the start, so that the second world can only
            // show it off if the choice was saved.
            w.Tap("Tog_Music_On");
            // Focus is taken away after the last change and before the world closes, so anything
            // the game stores at that moment already includes the change.
            w.Host.SetFocus(false);
        }
        using (var again = new SettingsWorld(dataDir: dir))
        {
            Assert.False(PlayerData.MusicSwitch);
            // The pattern also accepts a missing source, since with music off none may have been
            // created.
            Assert.False(SoundHelper.Ins.backSource is { IsPlaying: true });   // the hub started in silence
            again.Open();
            Assert.True(again.Host.IsActive(P + "/Tog_Music_Close"));
            again.Tap("Tog_Music_Close");                        // no track was ever loaded: the hub's starts
            Assert.True(SoundHelper.Ins.backSource is { IsPlaying: true });
            Assert.Contains(again.Audio.History, p => p.Clip.Contains("bgm_main"));
        }
    }

    [Fact]
    public void SwitchingLanguageRereadsTheHubCaptionsWrapsAroundAndSurvivesARestart()
    {
        string dir, chosen;
        var langs = LocalizationManager.GetAllLanguages();
        // With a single language the next one would be the same again and the comparisons below
        // would mean nothing.
        Assert.True(langs.Count >= 2);
        using (var w = new SettingsWorld(keepData: true))
        {
            dir = w.Game.DataDir;
            int start = PlayerData.LanguageIndex;
            // The captions are noted before the switch, so the test can show that they changed and
            // not only that they match the new language.
            var before = UiMain.Captions.Select(c => w.Host.LabelText(Hub + "/" + c.Node)).ToList();
            var panel = w.Open();
            Assert.Equal(langs.Count, panel.LaCount);

            w.Tap("Bt_Lau/Bt_Right");
            // The same wrap is expected of the right arrow: with two languages, index 1 leads back
            // to 0.
            int next = (start + 1) % langs.Count;
            Assert.Equal(next, PlayerData.LanguageIndex);
            Assert.Equal(langs[next], LocalizationManager.CurrentLanguage);
            for (int i = 0; i < UiMain.Captions.Length; i++)
            {
                var now = w.Host.LabelText(Hub + "/" + UiMain.Captions[i].Node);
                Assert.Equal(T(UiMain.Captions[i].Term), now);
                if (UiMain.Captions[i].Term != "1001") Assert.NotEqual(before[i], now);   // "VIP" reads the same in both
            }
            Assert.Equal(T("1104"), w.Host.LabelText(P + "/Bt_Lau/alue"));
            Assert.Equal(T("1101"), w.Host.LabelText(P + "/Head/HeadText"));
            // The contact line and the default name follow the language too.
            var contact = langs[next] == "Chinese" ? "客服联系: support@brivo.games" : "Contact us: support@brivo.games";
            Assert.Equal(contact, w.Host.LabelText(P + "/Bt_Email/Text"));
            // The player has not chosen a name here, so the profile still holds the default, and
            // that has to be the default of the new language.
            Assert.Equal(PlayerData.DefaultName, PlayerData.name);
            Assert.Equal(T(UiSetting.DefaultNameTerm), w.Host.LabelText(Hub + "/RoleItem/textname"));

            // Left from the first language goes to the last; right from the last to the first.
            PlayerData.LanguageIndex = 0;
            // The index was just set to 0, so left must give the last index, right must return to
            // 0, and the final left ends on the last language, which the restart then looks for.
            w.Tap("Bt_Lau/Bt_Left");
            Assert.Equal(langs.Count - 1, PlayerData.LanguageIndex);
            w.Tap("Bt_Lau/Bt_Right");
            Assert.Equal(0, PlayerData.LanguageIndex);
            w.Tap("Bt_Lau/Bt_Left");
            chosen = LocalizationManager.CurrentLanguage;
            Assert.Equal(langs[langs.Count - 1], chosen);
            w.Host.SetFocus(false);
        }
        using var again = new SettingsWorld(dataDir: dir);
        // Nothing is tapped in the second world: the language and the hub captions must be right
        // from the start.
        Assert.Equal(chosen, LocalizationManager.CurrentLanguage);
        Assert.Equal(langs.Count - 1, PlayerData.LanguageIndex);
        foreach (var (node, term) in UiMain.Captions)
            Assert.Equal(T(term), again.Host.LabelText(Hub + "/" + node));
    }

    [Fact]
    public void ANewNameAndHeadIconShowOnTheHubHeaderAtOnceAndSurviveARestart()
    {
        string dir;
        using (var w = new SettingsWorld(keepData: true))
        {
            dir = w.Game.DataDir;
            var panel = w.Open();
            var h = w.Host;
            // The text has 16 characters and is cut to the first ten, accented letters counting as
            // one each. Calling ChangeEnd directly goes past the field's own typing limit.
            panel.ChangeEnd("Ünïcödé-Prïncess");               // longer text put in by other means is cut
            Assert.Equal("Ünïcödé-Pr", PlayerData.name);
            Assert.Equal("Ünïcödé-Pr", panel.NameInput!.Text);
            Assert.Equal("Ünïcödé-Pr", h.LabelText(Hub + "/RoleItem/textname"));

            // Clearing the field stores the empty name and the header shows it, also after the edit ends.
            w.Tap("InputName");
            Assert.True(panel.NameInput.IsFocused);
            // Ten presses empty the field, because the name was just cut to ten characters. The
            // profile and the hub must already be empty before Enter is pressed.
            for (int i = 0; i < 10; i++) h.KeyPress(Key.Backspace);
            Assert.Equal("", panel.NameInput.Text);
            Assert.Equal("", PlayerData.name);
            Assert.Equal("", h.LabelText(Hub + "/RoleItem/textname"));
            // Ending the edit must not bring the default name back in place of the empty one.
            h.KeyPress(Key.Enter);
            Assert.False(panel.NameInput.IsFocused);
            Assert.Equal("", panel.NameInput.Text);
            Assert.Equal("", PlayerData.name);
            Assert.Equal("", h.LabelText(Hub + "/RoleItem/textname"));

            w.Tap("InputName");
            for (int i = 0; i < 10; i++) h.KeyPress(Key.Backspace);
            // Thirteen characters are typed and the last three are dropped, which leaves "Rosalind
            // S".
            h.TypeText("Rosalind Star");                          // the field stops at ten characters
            Assert.Equal("Rosalind S", panel.NameInput.Text);
            Assert.Equal("Rosalind S", PlayerData.name);
            Assert.Equal("Rosalind S", h.LabelText(Hub + "/RoleItem/textname"));
            h.KeyPress(Key.Enter);

            // Cell 12 stands for icon 13, as cells count from 0. The hub, the large icon and the
            // tick must all follow the one tap.
            w.Tap("ScrollView/Viewport/Content/12");
            Assert.Equal(13, PlayerData.iconindex);
            Assert.EndsWith("headicon/head13.png", h.SpriteName(Hub + "/RoleItem/head"));
            Assert.EndsWith("headicon/head13.png", h.SpriteName(P + "/Icon"));
            for (int k = 0; k < UiSetting.IconCount; k++)
                Assert.Equal(k == 12, h.IsActive($"{P}/ScrollView/Viewport/Content/{k}/get"));
            w.Tap("ScrollView/Viewport/Content/12");               // the chosen one again changes nothing
            Assert.Equal(13, PlayerData.iconindex);
            w.Tap("Bt_Close");
            Assert.Equal("Rosalind S", h.LabelText(Hub + "/RoleItem/textname"));
            h.SetFocus(false);
        }
        using var again = new SettingsWorld(dataDir: dir);
        Assert.Equal("Rosalind S", PlayerData.name);
        Assert.Equal(13, PlayerData.iconindex);
        Assert.Equal("Rosalind S", again.Host.LabelText(Hub + "/RoleItem/textname"));
        Assert.EndsWith("headicon/head13.png", again.Host.SpriteName(Hub + "/RoleItem/head"));
        // The screen is opened again as well, since it fills its field and its tick from the
        // profile separately from the hub header.
        again.Open();
        Assert.Equal("Rosalind S", again.Host.LabelText(P + "/InputName/Text"));
        Assert.True(again.Host.IsActive(P + "/ScrollView/Viewport/Content/12/get"));
    }

    [Fact]
    public void TheSoundEffectSwitchSilencesEffectsAndTheChoiceAndAnEmptyNameSurviveARestart()
    {
        string dir;
        using (var w = new SettingsWorld(keepData: true))
        {
            dir = w.Game.DataDir;
            var panel = w.Open();
            w.Tap("Tog_Sound_On");
            Assert.False(PlayerData.SoundSwitch);
            Assert.False(SoundHelper.Ins.otherSoundEnable);
            Assert.True(w.Host.IsTappable(P + "/Tog_Sound_Close"));
            Assert.False(w.Host.IsActive(P + "/Tog_Sound_On"));
            Assert.True(w.Host.IsActive(P + "/Tog_Music_On"));     // music is a switch of its own
            // Silence is measured by the playback history: asking for an effect while the switch
            // is off must add no entry.
            int before = w.Audio.History.Count;
            SoundHelper.Ins.PlaySound("click", 2, 1);
            Assert.Equal(before, w.Audio.History.Count);

            w.Tap("Tog_Sound_Close");
            Assert.True(PlayerData.SoundSwitch);
            Assert.True(w.Host.IsActive(P + "/Tog_Sound_On"));
            // The switch is turned off once more and the name emptied, so both saved values differ
            // from what a new profile shows.
            w.Tap("Tog_Sound_On");
            panel.ChangeEnd("");
            w.Host.SetFocus(false);
        }
        using var again = new SettingsWorld(dataDir: dir);
        Assert.False(PlayerData.SoundSwitch);
        Assert.False(SoundHelper.Ins.otherSoundEnable);
        // An empty stored name is a valid choice and must not be read as missing, which would
        // bring back the default name.
        Assert.Equal("", PlayerData.name);
        Assert.Equal("", again.Host.LabelText(Hub + "/RoleItem/textname"));
        again.Open();
        Assert.True(again.Host.IsActive(P + "/Tog_Sound_Close"));
        Assert.False(again.Host.IsActive(P + "/Tog_Sound_On"));
    }

    [Fact]
    public void ThePrivacyAndAgreementEntriesAskTheSdkToOpenTheirPages()
    {
        using var w = new SettingsWorld();
        w.Open();
        w.Tap("Bt_Privacy");
        // Comparing the whole list also shows that nothing else was opened and that one tap opens
        // one page.
        Assert.Equal([w.Side.Settings.privacyPolicyUrl], w.Side.OpenedUrls);
        // Despite its node name, this entry leads to the user agreement address. The list keeps
        // the order of the taps.
        w.Tap("Bt_Feedback");
        Assert.Equal([w.Side.Settings.privacyPolicyUrl, w.Side.Settings.userAgreementUrl], w.Side.OpenedUrls);
        Assert.True(w.Host.IsActive(P));                         // the screen stays for the player's return
    }
}

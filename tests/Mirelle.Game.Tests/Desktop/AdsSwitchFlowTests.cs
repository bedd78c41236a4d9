/*
 * Checks how ads behave on the desktop, together with a few details of the settings panel. The
 * game asks for ads through CorvelSDKControl, AdsController or ADManager, and the tests read the
 * outcome from a headless presenter, which also plays the player by finishing or closing an ad.
 * Requests and timers move on only as the test steps the host, so the length of each step matters.
 * One group covers the player's ad switch and the settings, one the timing and stacking of ads,
 * and one the screen space a banner takes.
 */
using Mirelle.Engine;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.Settings;
using Mirelle.Game.Tests.Sdk;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Desktop;

/// <summary>
/// Runs in the shared engine collection because the singletons and static settings used here, such
/// as CorvelSDKControl.Instance and GameConfig.haveAd, would clash between tests running side by
/// side.
/// </summary>
[Collection("engine")]
public class AdsSwitchFlowTests
{
    private const string P = SettingsWorld.Panel;

    /// <summary>
    /// The no-ads test derives its expected payout from this array's length, so a type added here
    /// is counted there too.
    /// </summary>
    private static readonly AdType[] Rewarded = [AdType.dj_mfzs, AdType.mission_mfzs, AdType.gift_mfzs, AdType.double_mfzs, AdType.shop_mfzs];

    /// <summary>Every ad the player did not ask for, as the screens ask for them.</summary>
    private static void AskForEveryUnaskedAd(SettingsWorld w)
    {
        var c = CorvelSDKControl.Instance;
        c.OpenInsterAd(AdType.back);
        c.OpenDelayInsterAd(AdType.extra_win, 1f);
        c.OpenInsterAd(AdType.active_plaqueA);
        c.OpenBanner();
        c.ShowYsAd(MsgShowType.T1);
        c.ShowMsgAD(MsgShowType.T2, null, null);
        AdsController.ShowBanner();
        AdsController.PlayInsertAd("保存按钮插屏");
        AdsController.PlayNullInsertAd("单人结算插屏");
        // Long enough for the interstitial delayed by one second to come up if it were going to.
        w.Host.Step(3f);
    }

    /// <summary>Each rewarded item plays its video: closed early it pays nothing, watched to the end it pays once.</summary>
    private static void EveryRewardPaysOnlyAfterItsVideo(SettingsWorld w)
    {
        foreach (var type in Rewarded)
        {
            // Starts again at zero for each type, so the final 1 proves that the early close paid
            // nothing, even late, and that the full view paid once.
            int paid = 0;
            CorvelSDKControl.Instance.PlayRewardAd(() => paid++, type);
            w.Host.StepFrame();
            Assert.Equal(GetPos(type), Ads(w).Current?.Position);
            Assert.Equal(0, paid);
            Ads(w).CloseEarly();
            w.Host.Step(0.2f);
            Assert.Equal(0, paid);
            CorvelSDKControl.Instance.PlayRewardAd(() => paid++, type);
            w.Host.StepFrame();
            Ads(w).Finish();
            w.Host.Step(0.2f);
            Assert.Equal(1, paid);
        }
    }

    private static string GetPos(AdType t) => CorvelSDKControl.GetADStr(t);

    private static HeadlessAdPresenter Ads(SettingsWorld w) => w.Game.World.Presenter;

    /// <summary>
    /// An interstitial held back after a tap is not yet Current, so the waiting flag is checked as
    /// well; otherwise an ad about to open would go unnoticed.
    /// </summary>
    private static void AssertNoAd(SettingsWorld w)
    {
        Assert.Null(Ads(w).Current);
        Assert.False(w.Side.Ads.InterstitialWaiting);
        Assert.Empty(Ads(w).Banners);
        Assert.Empty(Ads(w).NativeAds);
    }

    [Fact]
    public void WithAdsSwitchedOffNoAdThePlayerDidNotAskForOpensRewardsPayOnlyAfterTheirVideoAndTheChoiceSurvivesARestart()
    {
        string dir;
        var sdk = new DesktopSdkSettings { ads = new DesktopAdSettings { loadSeconds = 0 }.Unpaced() };
        using (var w = new SettingsWorld(sdk: sdk))
        {
            // Read while the world is alive, since the second world has to open the same folder to
            // find the stored choice.
            dir = w.Game.DataDir;
            w.Open();
            // The toggle's name tells the present state, not what a tap does: Tog_Ads_On shows
            // while ads are on, and tapping it switches them off.
            Assert.True(w.Host.IsTappable(P + "/Tog_Ads_On"));
            Assert.False(w.Host.IsActive(P + "/Tog_Ads_Close"));
            CorvelSDKControl.Instance.OpenBanner();
            w.Host.StepFrame();
            Assert.Contains("banner", Ads(w).Banners);

            w.Tap("Tog_Ads_On");
            Assert.False(AdsSwitch.On);
            Assert.True(GameConfig.haveAd);                     // the run's setting is not the player's switch
            Assert.True(w.Host.IsTappable(P + "/Tog_Ads_Close"));
            Assert.Empty(Ads(w).Banners);                       // what was on screen goes at once

            AskForEveryUnaskedAd(w);
            AssertNoAd(w);
            EveryRewardPaysOnlyAfterItsVideo(w);
            // Keeps the data folder when this world is disposed; the restart below depends on it.
            w.Game.World.KeepData = true;
        }

        using (var w = new SettingsWorld(dataDir: dir, keepData: true, sdk: sdk))
        {
            // Checked before the settings open, so the value comes from the start of the game and
            // not from the panel.
            Assert.False(AdsSwitch.On);
            w.Open();
            Assert.True(w.Host.IsTappable(P + "/Tog_Ads_Close"));
            AskForEveryUnaskedAd(w);
            AssertNoAd(w);

            // On again: the interstitials and the banner come back.
            w.Tap("Tog_Ads_Close");
            Assert.True(AdsSwitch.On);
            Assert.True(w.Host.IsTappable(P + "/Tog_Ads_On"));
            CorvelSDKControl.Instance.OpenBanner();
            CorvelSDKControl.Instance.OpenInsterAd(AdType.back);
            // The toggle was tapped a moment ago and an interstitial may wait for quiet after a
            // tap, so time passes before the check.
            w.Host.Step(1.5f);
            Assert.Equal("back", Ads(w).Current?.Position);
            Ads(w).Finish();
            Assert.Contains("banner", Ads(w).Banners);          // under the interstitial until it closed
        }
    }

    [Fact]
    public void TheDefaultNameReadsInThePlayersLanguageWhileTheStoredValueStaysAndTheKeysCardOpensAndCloses()
    {
        using var w = new SettingsWorld();
        // The stored name is a fixed default, and the label and input field show a translation of
        // it. The steps below make sure that showing the translation or changing the language
        // never writes it back; only ChangeEnd stores a new name.
        Assert.Equal(PlayerData.DefaultName, PlayerData.name);
        var panel = w.Open();
        string shown = Mirelle.Engine.Localization.LocalizationManager.GetTranslation(UiSetting.DefaultNameTerm);
        Assert.Equal("Player", shown);
        Assert.Equal(shown, panel.NameInput!.Text);
        Assert.Equal(shown, w.Host.LabelText(SettingsWorld.Hub + "/RoleItem/textname"));
        Assert.Equal(PlayerData.DefaultName, PlayerData.name);   // filling the field stored nothing

        w.Tap("Bt_Lau/Bt_Right");                               // the other language
        Assert.Equal(PlayerData.DefaultName, panel.NameInput.Text);
        Assert.Equal(PlayerData.DefaultName, PlayerData.name);

        panel.ChangeEnd("Mira");
        Assert.Equal("Mira", PlayerData.name);
        Assert.Equal("Mira", w.Host.LabelText(SettingsWorld.Hub + "/RoleItem/textname"));

        Assert.False(w.Host.IsActive(P + "/KeysCard"));
        w.Tap("Bt_Keys");
        Assert.True(panel.KeysCardOpen);
        // A missing row gives null, which compares as false, so the count reaches 7 only if rows 0
        // to 6 all have text.
        Assert.Equal(7, Enumerable.Range(0, 7).Count(i => w.Host.LabelText($"{P}/KeysCard/Card/Row{i}/What")?.Length > 0));
        w.Tap("KeysCard/Card/Bt_KeysClose");
        Assert.False(panel.KeysCardOpen);
        Assert.True(w.Host.IsActive(P));

        // The back key takes the card down first, the settings second.
        w.Tap("Bt_Keys");
        Assert.Equal(BackKeyResult.Handled, UiKeys.Back(w.Host.Scene, () => { }));
        Assert.False(panel.KeysCardOpen);
        Assert.True(w.Host.IsActive(P));
        // With the card gone, the second press clicks the panel's own way out, and the panel is
        // gone after the next frame.
        Assert.Equal(BackKeyResult.Clicked, UiKeys.Back(w.Host.Scene, () => { }));
        w.Host.StepFrame();
        Assert.Null(UiSetting.ins);
    }

    [Fact]
    public void TheSelectionTickOfEveryAvatarIsDrawnWholeInsideTheList()
    {
        using var w = new SettingsWorld();
        var panel = w.Open();
        // The viewport is the visible part of the list, so a tick whose edges all lie within it is
        // not cut off by the scroll area.
        var view = HeadlessHost.ScreenRect(w.Host.Node(P + "/ScrollView/Viewport")!);
        foreach (int k in new[] { 0, 4, 9 })                     // left column, right column, right column of row two
        {
            panel.ClickIcon(w.Host.Node($"{P}/ScrollView/Viewport/Content/{k}")!);
            w.Host.StepFrame();
            var tick = HeadlessHost.ScreenRect(w.Host.Node($"{P}/ScrollView/Viewport/Content/{k}/get/tick")!);
            Assert.True(tick.X >= view.X && tick.XMax <= view.XMax && tick.Y >= view.Y && tick.YMax <= view.YMax, $"tick {k} {tick} outside {view}");
        }
    }

    [Fact]
    public void WithTheRunsNoAdsSettingEveryRewardIsGrantedAtOnceWhateverTheSwitchSays()
    {
        using var w = new SettingsWorld();
        GameConfig.haveAd = false;                // --no-ads: a run that never showed the hub's banner
        // The hub opened its banner before the setting changed, and AssertNoAd would find it.
        CorvelSDKControl.Instance.CloseBanner();
        w.Open();
        foreach (bool switchOn in new[] { true, false })
        {
            // The switch starts on, so the first pass taps nothing and the second taps Tog_Ads_On
            // to turn it off.
            if (AdsSwitch.On != switchOn) w.Tap(switchOn ? "Tog_Ads_Close" : "Tog_Ads_On");
            Assert.False(GameConfig.haveAd);
            int paid = 0;
            // Five rewarded types and the one request through AdsController make six payments,
            // with no video to finish.
            foreach (var type in Rewarded) CorvelSDKControl.Instance.PlayRewardAd(() => paid++, type);
            AdsController.PlayRewardAd(() => paid++, "钻石不足激励广告");
            w.Host.Step(3f);                       // past the 2-second guard's timer tick
            Assert.Equal(Rewarded.Length + 1, paid);
            AskForEveryUnaskedAd(w);
            AssertNoAd(w);
            // Clears the time of this pass's request so that the guard cannot refuse the one in
            // the next pass.
            AdsController.lastRequestRewardAdTime = 0;
        }
    }
}

/// <summary>
/// Drives ADManager and the desktop ads directly, without the settings panel, to pin down when an
/// interstitial may open and which ads may be on screen together.
/// </summary>
[Collection("engine")]
public class AdStandInTests
{
    /// <summary>
    /// The one-second quiet time is what the waits in these tests are measured against; with no
    /// loading time, a delay comes from the quiet rule.
    /// </summary>
    private static DesktopSdkSettings Settings() => new() { ads = new DesktopAdSettings { loadSeconds = 0, tapQuietSeconds = 1f }.Unpaced() };

    [Theory]
    [InlineData(0.3f, true)]     // a tap just now: the interstitial waits
    [InlineData(0.99f, true)]
    [InlineData(1.05f, false)]   // a second of quiet: it may show at once
    public void AnInterstitialNeverAppearsWithinASecondOfATap(float sinceTap, bool waits)
    {
        using var w = new SdkWorld(settings: Settings());
        w.Host.Step(1.5f);
        w.Host.Tap(new System.Numerics.Vector2(500, 500));
        w.Host.StepFrames(2);
        // Counts from the pointer time the engine recorded, because the two frames after the tap
        // have already used some of the wait. The loop ends on the first frame at or past
        // sinceTap.
        float tapped = InputState.LastPointerTime;
        while (GameTime.UnscaledTime - tapped < sinceTap) w.Host.StepFrame();
        ADManager.Instance.OpenAd("Inster", null, null);
        Assert.Equal(waits, w.Presenter.Current == null);
        Assert.Equal(waits, w.Side!.Ads.InterstitialWaiting);
        // Longer than the whole quiet time, so even the 0.3 s case, with about 0.7 s left, has
        // shown its ad by now.
        w.Host.Step(1.1f);
        Assert.Equal("Inster", w.Presenter.Current?.Position);
        Assert.False(w.Side.Ads.InterstitialWaiting);
    }

    [Fact]
    public void AnInterstitialNeverTakesAHeldPressAndAPlayerWhoKeepsTappingNeverGetsOne()
    {
        using var w = new SdkWorld(settings: Settings());
        w.Host.Step(2f);
        // A value the callback is not expected to send, so the 1 at the end proves that it ran.
        int result = 99;
        w.Host.PointerDown(new System.Numerics.Vector2(300, 300));
        w.Host.StepFrame();
        ADManager.Instance.OpenAd("Inster", (r, _) => result = r, null);
        // Two seconds exceed the quiet time, so it is the held press itself that keeps the ad
        // back.
        w.Host.Step(2f);                                   // still held
        Assert.Null(w.Presenter.Current);
        w.Host.PointerUp(new System.Numerics.Vector2(300, 300));
        // Half a second after the release is still inside the quiet time.
        w.Host.Step(0.5f);
        Assert.Null(w.Presenter.Current);
        // Taps about 0.6 s apart never leave a full quiet second, and after some six seconds of
        // this the request is given up rather than kept waiting.
        for (int i = 0; i < 10; i++) { w.Host.Tap(new System.Numerics.Vector2(300, 300)); w.Host.Step(0.6f); }
        Assert.Null(w.Presenter.Current);
        Assert.False(w.Side!.Ads.InterstitialWaiting);
        Assert.Equal(1, result);                           // dropped, and the game is told
    }

    [Fact]
    public void AdsNeverStackAndTheBottomStripFollowsWhatIsShown()
    {
        using var w = new SdkWorld(settings: Settings());
        w.Host.Step(2f);
        var ads = w.Side!.Ads;
        ADManager.Instance.OpenAd("banner", null, null);
        Assert.Contains("banner", w.Presenter.Banners);
        // Kept to check later that the returning banner reserves the same height.
        int banner = ads.BottomReservePx;
        Assert.True(banner > 0);

        // The last argument puts the ad's top at 1400 of 1920, so the reserve is the 520 pixels
        // from there down to the screen's bottom edge.
        ads.OpenYsAd("load_msg", 900, 400, 90, 1920 - 520);   // a native ad where the banner would be
        Assert.Empty(w.Presenter.Banners);
        Assert.Single(w.Presenter.NativeAds);
        Assert.Equal(520, ads.BottomReservePx);

        ADManager.Instance.OpenAd("dj_mfzs", null, null);        // a video covers the window: nothing under it
        Assert.NotNull(w.Presenter.Current);
        Assert.Empty(w.Presenter.NativeAds);
        Assert.Empty(w.Presenter.Banners);
        // Finishing the video brings back the native ad but not the banner, which stays hidden as
        // long as the native ad holds its place.
        w.Presenter.Finish();
        Assert.Single(w.Presenter.NativeAds);

        w.Presenter.CloseByPlayer("load_msg");                  // its close control
        Assert.Empty(w.Presenter.NativeAds);
        // The banner returns without a new request: its earlier one was kept while the native ad
        // was up.
        Assert.Contains("banner", w.Presenter.Banners);
        Assert.Equal(banner, ads.BottomReservePx);
        w.Presenter.CloseByPlayer("banner");
        Assert.Empty(w.Presenter.Banners);
        Assert.Equal(0, ads.BottomReservePx);
        // The game reads the same reserve through this call, as text.
        Assert.Equal("0", ADManager.Instance.GetAdPositionParam("banner", "reserve"));
    }
}

/// <summary>
/// Checks that the hub and the dress panel lay themselves out around the banner's reserve, on a
/// phone-shaped and a tablet-shaped screen.
/// </summary>
[Collection("engine")]
public class AdRoomFlowTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(768, 1024)]
    public void TheBannerKeepsTheDressGridAndTheHubButtonsClearAndGivesTheRoomBackWhenItGoes(int width, int height)
    {
        using var w = new DressUp.DressUpWorld(width: width, height: height);
        w.Host.Step(2.5f);
        CorvelSDKControl.Instance.OpenBanner();
        w.Host.Step(0.5f);
        int reserve = w.Side.Ads.BottomReservePx;
        Assert.True(reserve > 0);
        // Y grows downwards, so YMax is a control's lower edge and must not exceed this line; the
        // half pixel allows for rounding.
        float bannerTop = height - reserve;
        foreach (var b in new[] { "Bt_OnLive", "Bt_Live", "Bt_DressUp" })
            Assert.True(HeadlessHost.ScreenRect(w.Host.Node("UiMain/ButtonRoot/" + b)!).YMax <= bannerTop + 0.5f, b);

        // The panel opens with the banner already up, so it has to take the reserve into account
        // from the start.
        w.Open();
        w.Host.Step(0.5f);
        var grid = HeadlessHost.ScreenRect(w.Host.Node("DressPanel/panel/ItemScroll")!);
        Assert.True(grid.YMax <= bannerTop + 0.5f, $"grid {grid} reaches under the banner at {bannerTop}");
        Assert.True(grid.Height > 150, "the grid keeps at least a row");

        // The panel stays open, so the grid must react to the change itself. Both its lower edge
        // and its height have to grow, since a grid that merely moved down would pass the first
        // check.
        CorvelSDKControl.Instance.CloseBanner();
        w.Host.Step(0.3f);
        Assert.Equal(0, w.Side.Ads.BottomReservePx);
        var free = HeadlessHost.ScreenRect(w.Host.Node("DressPanel/panel/ItemScroll")!);
        Assert.True(free.YMax > grid.YMax + 1 && free.Height > grid.Height + 1, $"the grid takes its room back: {grid} then {free}");
    }
}

/*
 * Drives CorvelSDKControl and the code around it through whole user flows: rewarded videos,
 * interstitials, message ads, banner, back key, analytics and start-up. Each test builds an
 * SdkWorld, and nearly all then call Control, which takes the singleton and runs the first frames.
 * The test acts as the player through w.Presenter (Finish, CloseEarly, Tap, AnswerExit) and moves
 * time with w.Host. Answers from an ad may need a frame to reach the game, so the tests step the
 * host before they check what was paid.
 */
using System.Numerics;
using System.Text.Json;
using Mirelle.Engine;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Sdk;

/// <summary>The ad glue against the desktop native side, in-process, on the headless host.</summary>
[Collection("engine")]
public class CorvelFlowTests
{
    /// <summary>
    /// The edit runs after the fast defaults are in place, so a test can override them: with
    /// loadSeconds = 30 in its edit, ads stay loading although the base value is 0.
    /// </summary>
    private static DesktopSdkSettings Settings(Action<DesktopSdkSettings>? edit = null)
    {
        var s = new DesktopSdkSettings { ads = new DesktopAdSettings { loadSeconds = 0 }.Unpaced() };
        edit?.Invoke(s);
        return s;
    }

    /// <summary>
    /// Needs a built SdkWorld, since the frames that configure the control are run on that world's
    /// host. A test that changes settings has to do it before this call if the change must count at
    /// start-up.
    /// </summary>
    private static CorvelSDKControl Control(SdkWorld w)
    {
        var c = CorvelSDKControl.Instance;
        w.Host.StepFrames(2); // first frame: server configuration asked and answered
        return c;
    }

    /// <summary>
    /// The mute is checked with no frame stepped, so it has to happen inside PlayRewardAd. Payment
    /// is checked twice: still 0 while the video runs, then 1 after Finish.
    /// </summary>
    [Fact]
    public void RewardedVideoWatchedToTheEndPaysOnceWithTheSoundMutedMeanwhile()
    {
        using var w = new SdkWorld(settings: Settings());
        var c = Control(w);
        int paid = 0;
        c.PlayRewardAd(() => paid++, AdType.dj_mfzs);
        Assert.True(SdkAudio.Paused);
        // Kept in a local so that the second end below can be sent to this very show instead of
        // going through the presenter.
        var show = w.Presenter.Current!;
        Assert.Equal(("dj_mfzs", AdKind.Rewarded), (show.Position, show.Kind));
        w.Host.StepFrames(2);
        Assert.Equal(0, paid);
        w.Presenter.Finish();
        w.Host.StepFrames(2);
        Assert.Equal(1, paid);
        Assert.False(SdkAudio.Paused);
        show.Finish(); // a second end of the same show is not a second report
        w.Host.StepFrames(2);
        Assert.Equal(1, paid);
    }

    /// <summary>
    /// An early close still has to undo the mute, and it must not be mistaken for a missing ad, so
    /// no toast may appear.
    /// </summary>
    [Fact]
    public void ClosingARewardedVideoEarlyPaysNothing()
    {
        using var w = new SdkWorld(settings: Settings());
        var c = Control(w);
        int paid = 0;
        c.PlayRewardAd(() => paid++, AdType.double_mfzs);
        w.Presenter.CloseEarly();
        w.Host.StepFrames(2);
        Assert.Equal(0, paid);
        Assert.False(SdkAudio.Paused);
        Assert.Empty(w.Ui.Toasts);
    }

    /// <summary>
    /// Three different causes have to look the same to the player: the ad service switched off, a
    /// position without an ad to give, and an ad still loading. The reward callback stays uncalled
    /// in all three.
    /// </summary>
    [Theory]
    [InlineData("off")]
    [InlineData("nofill")]
    [InlineData("loading")]
    public void NoAdReadyShowsTheLoadingToastAndPaysNothing(string why)
    {
        using var w = new SdkWorld(settings: Settings(s =>
        {
            if (why == "off") s.ads.enabled = false;
            if (why == "nofill") s.ads.noFillPositions.Add("gift_mfzs");
            // Thirty seconds is far more than the few frames stepped here, so the ad cannot become
            // ready during the test.
            if (why == "loading") s.ads.loadSeconds = 30;
        }));
        var c = Control(w);
        int paid = 0;
        c.PlayRewardAd(() => paid++, AdType.gift_mfzs);
        w.Host.StepFrames(3);
        Assert.Equal([SdkTexts.AdLoading], w.Ui.Toasts);
        Assert.Equal(0, paid);
        Assert.Null(w.Presenter.Current);
        Assert.False(SdkAudio.Paused);
    }

    /// <summary>
    /// Covers the way out by failure: the mute set for the video has to be undone even though no
    /// show ever ends normally.
    /// </summary>
    [Fact]
    public void AnAdThatFailsToPlayAnswersNotPaidAndUnmutes()
    {
        using var w = new SdkWorld(settings: Settings(s => s.ads.failPositions.Add("mission_mfzs")));
        var c = Control(w);
        int paid = 0;
        c.PlayRewardAd(() => paid++, AdType.mission_mfzs);
        w.Host.StepFrames(2);
        Assert.Equal(0, paid);
        Assert.False(SdkAudio.Paused);
        Assert.Null(w.Presenter.Current);
    }

    /// <summary>
    /// Sets both the test flag and the debug run mode. The payment is checked without stepping a
    /// frame, so the callback must run inside PlayRewardAd, and the empty presenter covers the
    /// reward call as well as the interstitial.
    /// </summary>
    [Fact]
    public void TestSuppressionInDebugPaysAtOnceAndShowsNoInterstitial()
    {
        using var w = new SdkWorld(settings: Settings());
        var c = Control(w);
        c.isTestAd = true;
        GameConfig.runMode = RunMode.Debug;
        int paid = 0;
        c.PlayRewardAd(() => paid++, AdType.shop_mfzs);
        c.OpenInsterAd(AdType.activity_fail);
        Assert.Equal(1, paid);
        Assert.Null(w.Presenter.Current);
    }

    /// <summary>
    /// Of the values tried, only "1" turns the switch on; "10", empty and missing all give "0". For
    /// the period, "0" is a valid number and is kept, while "abc" or a missing key falls back to
    /// 60.
    /// </summary>
    [Theory]
    [InlineData("1", "60", "1", 60)]
    [InlineData("10", "0", "0", 0)]
    [InlineData("", "abc", "0", 60)]
    [InlineData(null, null, "0", 60)]
    public void ServerKeysSetTheInterstitialPeriodAndTheIpSwitch(string? shms, string? cp, string shmsOut, int cpOut)
    {
        using var w = new SdkWorld(settings: Settings(s =>
        {
            // The default settings already carry a cp value, so the null case would not test a
            // missing key without this.
            s.serverConfig.Clear();
            if (shms != null) s.serverConfig["shms"] = shms;
            if (cp != null) s.serverConfig["cp"] = cp;
        }));
        var c = Control(w);
        Assert.Equal((shmsOut, cpOut), (c.Shms, c.CPTime));
    }

    /// <summary>
    /// With a period of 5 s, each step of 5.2 s passes the mark once.
    /// </summary>
    [Fact]
    public void PlayTimeInterstitialOpensEveryPeriodWhenReady()
    {
        using var w = new SdkWorld(settings: Settings(s => s.serverConfig["cp"] = "5"));
        var c = Control(w);
        w.Host.Step(5.2f);
        var show = w.Presenter.Current;
        Assert.Equal("active_plaqueA", show?.Position);
        Assert.Equal(AdKind.Interstitial, show!.Kind);
        // Without this the first show would still be current, and the last check would pass
        // without a second ad having opened.
        w.Presenter.Finish();
        w.Host.Step(5.2f);
        Assert.Equal("active_plaqueA", w.Presenter.Current?.Position);
    }

    /// <summary>
    /// The delay of 1 s is bracketed: nothing at 0.8 s, open at 0.8 + 0.4 = 1.2 s.
    /// </summary>
    [Fact]
    public void DelayedInterstitialOpensAfterItsDelay()
    {
        using var w = new SdkWorld(settings: Settings());
        var c = Control(w);
        c.OpenDelayInsterAd(AdType.level_win, 1f);
        w.Host.Step(0.8f);
        Assert.Null(w.Presenter.Current);
        w.Host.Step(0.4f);
        Assert.Equal("level_win", w.Presenter.Current?.Position);
    }

    /// <summary>
    /// The window is half the canvas in both directions, so expected pixel rectangles are canvas
    /// values divided by two. The T3 slot at left 140, top 1300, size 800 by 400 becomes 70, 650,
    /// 400, 200.
    /// </summary>
    [Fact]
    public void MessageAdsPairShowAndCloseAndOnlyClickInsideTheirAreas()
    {
        using var w = new SdkWorld(settings: Settings(), width: 540, height: 960);
        var c = Control(w);
        var canvas = TestCanvas.Make(1080, 1920);
        // The click area is a child at the slot's own top left corner, a quarter of its width and
        // height, so most of the ad lies outside it.
        MsgAd Slot(string n, float top)
        {
            var m = TestCanvas.Child(canvas, n, 800, 400, 140, top).SceneObject.AddComponent<MsgAd>();
            m.msgAdShowRT = m.RectTransform;
            m.msgAdClickRTS = [TestCanvas.Child(m.RectTransform, n + "click", 200, 100, 0, 0)];
            return m;
        }
        // The order matters: T1, T2 and T3 pick the first, second and third slot, which the tops
        // 100, 700 and 1300 make visible in the rectangles below.
        c.MsgAds = [Slot("t1", 100), Slot("t2", 700), Slot("t3", 1300)];
        c.ShowYsAd(MsgShowType.T3);
        c.ShowYsAd(MsgShowType.T2); // ignored while T3 is open
        w.Host.StepFrame();
        var ad = Assert.Single(w.Presenter.NativeAds);
        Assert.Equal(new PixelRect(70, 650, 400, 200), ad.Value.show);

        var clicks = new List<string>();
        ADManager.Instance.RegisterAdClickedCallFun(clicks.Add);
        Assert.True(w.Presenter.Tap(200, 700));  // an ad at a rectangle is clickable all over
        Assert.False(w.Presenter.Tap(10, 10));
        // T2 was ignored while T3 was open; after this close the same request has to succeed.
        c.CloseYsAd();
        Assert.Empty(w.Presenter.NativeAds);
        c.ShowYsAd(MsgShowType.T2);
        Assert.Equal(new PixelRect(70, 350, 400, 200), w.Presenter.NativeAds["load_msg"].show);
        c.CloseYsAd();

        // A message ad with click areas: only those count.
        var results = new List<int>();
        // The T1 ad covers x 70 to 470 and y 50 to 250 in pixels, its click area only x 70 to 170
        // and y 50 to 100. So 400, 200 misses the area and 80, 60 hits it.
        c.ShowMsgAD(MsgShowType.T1, null, (r, _) => results.Add(r));
        w.Host.StepFrame();
        Assert.Equal([0], results);
        Assert.False(w.Presenter.Tap(400, 200)); // inside the ad, outside its click area
        Assert.True(w.Presenter.Tap(80, 60));
        w.Host.StepFrame();
        // Two entries for four taps: the one on the T3 ad and the one in the click area. The two
        // misses report nothing.
        Assert.Equal(["load_msg", "load_msg"], clicks);
    }

    /// <summary>
    /// The tap lands far from the 300 by 400 video, so closing does not depend on hitting it. The
    /// second component is a new object and still stays shut, so the once-per-run memory is not
    /// kept in the component itself.
    /// </summary>
    [Fact]
    public void MiniVideoOpensOncePerRunAndTheFirstTapClosesIt()
    {
        using var w = new SdkWorld(settings: Settings());
        var c = Control(w);
        var canvas = TestCanvas.Make(1080, 1920);
        var rt = TestCanvas.Child(canvas, "mini", 300, 400, 0, 0);
        rt.SceneObject.AddComponent<miniVideo>();
        w.Host.StepFrame();
        Assert.Contains("mini_video", w.Presenter.NativeAds.Keys);
        w.Host.Tap(new Vector2(900, 1500));
        Assert.Empty(w.Presenter.NativeAds);
        Assert.Equal(0, rt.LocalScale.X);
        TestCanvas.Child(canvas, "mini2", 300, 400, 0, 0).SceneObject.AddComponent<miniVideo>();
        w.Host.StepFrame();
        Assert.Empty(w.Presenter.NativeAds);
    }

    [Fact]
    public void BannerOpensAndClosesAtTheBottom()
    {
        using var w = new SdkWorld(settings: Settings());
        var c = Control(w);
        c.OpenBanner();
        Assert.Contains("banner", w.Presenter.Banners);
        c.CloseBanner();
        Assert.Empty(w.Presenter.Banners);
    }

    /// <summary>
    /// The dialog switch is changed on the live settings between key presses and has to work
    /// without a new install. The panel count staying at 2 shows that the dialog replaces the
    /// game's panel instead of joining it.
    /// </summary>
    [Fact]
    public void BackKeyOpensTheGamesExitPanelOrTheSdksOwnDialog()
    {
        using var w = new SdkWorld(settings: Settings());
        Control(w);
        w.Host.KeyPress(Key.Escape);
        w.Host.KeyPress(Key.Escape);
        Assert.Equal(2, w.Ui.ExitPanels); // each press makes a further panel

        w.Side!.Settings.nativeExitDialog = true;
        w.Host.KeyPress(Key.Escape);
        Assert.Equal(2, w.Ui.ExitPanels);
        Assert.NotNull(w.Presenter.ExitDialog);
        w.Presenter.AnswerExit(true);
        Assert.True(w.Host.QuitRequested);
    }

    [Fact]
    public void WithoutTheGamesExitPanelTheBackKeyFallsBackToTheSdksDialog()
    {
        using var w = new SdkWorld(settings: Settings());
        // This Ui gives the control no exit panel, which is what forces the fallback.
        SdkHooks.Ui = new LoggingSdkUi();
        Control(w);
        w.Host.KeyPress(Key.Escape);
        Assert.NotNull(w.Presenter.ExitDialog);
        w.Presenter.AnswerExit(false);
        Assert.False(w.Host.QuitRequested);
    }

    /// <summary>
    /// Four counted dress-up runs make the next one level 5, while playkilling, whose counter is
    /// untouched, sends level 1. Seconds are cut, not rounded: 2.75 gives 2 and 1.05 gives 1.
    /// </summary>
    [Fact]
    public void PlayRunsSendTheirEventsWithCounterAndWholeSeconds()
    {
        using var w = new SdkWorld(settings: Settings());
        var c = Control(w);
        for (int i = 0; i < 4; i++) CorvelData.PlayDressCount++;
        c.StartPlayRun("dressup");
        w.Host.Step(2.75f);
        c.EndPlayRun("dressup", won: true);
        c.StartPlayRun("playkilling");
        w.Host.Step(1.05f);
        c.EndPlayRun("playkilling", won: false);

        var lines = File.ReadAllLines(w.Side!.Analytics.FilePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Joins the attributes in the order they stand in the file, so the expected texts below
        // also fix that order.
        string Attrs(JsonElement e) => string.Join(",", e.GetProperty("attributes").EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString()));
        var names = lines.Select(l => l.GetProperty("name").GetString() + "(" + Attrs(l) + ")").ToList();
        Assert.Equal(
        [
            "app_loading_show()",
            "self_Start(game=dressup,level=5,start=1)", "startLevel(level=5)",
            "finishLevel(level=5,score=100)", "self_InGame(game=dressup,level=5,time=2)",
            "self_Start(game=playkilling,level=1,start=1)", "startLevel(level=1)",
            "failLevel(level=1,score=0)", "self_InGame(game=playkilling,level=1,time=1)",
        ], names);
        // Parse throws on a malformed time, which fails the test; the value itself is not
        // compared.
        Assert.All(lines, l => DateTimeOffset.Parse(l.GetProperty("time").GetString()!));
        Assert.Equal((byte)'{', File.ReadAllBytes(w.Side.Analytics.FilePath)[0]); // plain UTF-8 lines, no byte-order mark
        Assert.False(CorvelData.isPlaying);
    }

    /// <summary>
    /// The policy address has a scheme that is refused, so it is logged and missing from
    /// OpenedUrls, while the other two arrive in call order. The feedback address is read at call
    /// time, so clearing the product configuration empties it at once.
    /// </summary>
    [Fact]
    public void PassThroughsOpenPagesAndReadTheFeedbackAddress()
    {
        using var w = new SdkWorld(settings: Settings(s => s.privacyPolicyUrl = "javascript:alert(1)"));
        var c = Control(w);
        c.OpenPrivacyPolicy();
        c.OpenUserAgreement();
        c.OpenFeedback();
        Assert.Equal(["https://brivo.games/mirelle/terms", "mailto:support@brivo.games"], w.Side!.OpenedUrls);
        Assert.True(w.Logged("only http, https and mailto"));
        Assert.Equal("客服联系：support@brivo.games", c.GetFeedbackEmail());
        w.Side.Settings.productConfig.Clear();
        Assert.Equal("", c.GetFeedbackEmail());
    }

    [Fact]
    public void StartUpHookStartsTheAdLayerOnlyWhenTheNativeSideAllows()
    {
        // A scope of its own disposes this world before the next one is built. Here the init
        // method is called directly and still must do nothing, because ads are switched off.
        using (var w = new SdkWorld(settings: Settings(s => s.ads.enabled = false)))
        {
            NativeCallReceiver.Ensure();
            w.Host.StepFrame();
            SDKManager.InitTradPlusAds();
            Assert.False(AdsController.isInited);
        }
        using (var w = new SdkWorld(native: false))
        {
            // The receiver has to exist before Install, so that the start message from the native
            // side finds an object to land on.
            NativeCallReceiver.Ensure();
            w.Install(Settings());
            w.Host.Step(3);
            Assert.True(AdsController.isInited); // the native side's InitAdsMethod message
            Assert.InRange(AdsController.lastAdOverTime, 0f, 0.2f); // counted from the first frame, not from 60 s after start
            Assert.True(w.Logged("初始化TradPlusAds"));
        }
    }
}

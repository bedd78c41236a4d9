/*
 * Drives ad requests through the game's two entry points, CorvelSDKControl and AdsController, and
 * checks what the player is left with when the answer is doubled, refused, missing or not needed.
 * Each test builds a disposable world first, then swaps in a platform or settings, sends requests,
 * steps the host so callbacks and timeouts can run, and finally reads payment counters, the sound
 * pause and the playing flags. Worlds made with settings answer through the presenter, while those
 * made with native off answer only through Reply. Much of the state is static, so the order of
 * setup matters.
 */
using Mirelle.Engine;
using Mirelle.Game.Tests.DressUp;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Sdk;

/// <summary>Ads that go wrong: double requests, refusals, lost results and ads switched off, against the desktop
/// native side in-process (or a platform that never answers).</summary>
[Collection("engine")]
public class AdFaultFlowTests
{
    /// <summary>
    /// The edit runs last, on settings that already load at once and have pacing lifted, so a test
    /// changes just the fault it is about.
    /// </summary>
    private static DesktopSdkSettings Settings(Action<DesktopAdSettings>? edit = null)
    {
        // Under default pacing an interstitial can be answered "not ready", which would blur a
        // refusal caused by failPositions.
        var s = new DesktopSdkSettings { ads = new DesktopAdSettings { loadSeconds = 0 }.Unpaced() };
        edit?.Invoke(s.ads);
        return s;
    }

    private static CorvelSDKControl Control(SdkWorld w)
    {
        var c = CorvelSDKControl.Instance;
        w.Host.StepFrames(2);
        return c;
    }

    [Fact]
    public void ASecondRewardRequestForTheSamePositionBeforeTheAnswerIsIgnoredAndTheWatchedVideoPays()
    {
        using var w = new SdkWorld(settings: Settings());
        var c = Control(w);
        // Separate counters tell which callback was paid: (1, 0) proves the second was dropped,
        // neither replacing the first nor queued behind it.
        int first = 0, second = 0;
        c.PlayRewardAd(() => first++, AdType.dj_mfzs);
        c.PlayRewardAd(() => second++, AdType.dj_mfzs);
        w.Host.StepFrames(3);
        Assert.True(SdkAudio.Paused);                       // still muted while the video plays
        Assert.Equal("dj_mfzs", w.Presenter.Current?.Position);
        w.Presenter.Finish();
        w.Host.StepFrames(2);
        Assert.Equal((1, 0), (first, second));
        Assert.False(SdkAudio.Paused);

        c.PlayRewardAd(() => second++, AdType.dj_mfzs);     // answered: the position takes a new request
        w.Presenter.Finish();
        w.Host.StepFrames(2);
        Assert.Equal((1, 1), (first, second));
    }

    [Theory]
    [InlineData(false, true)]    // shown and closed: counted, the interval restarts
    [InlineData(true, false)]    // refused by the network: nothing shown, nothing counted
    public void OnlyAShownInterstitialCountsAndRestartsTheInterval(bool fails, bool counted)
    {
        // "Inster" is the position that the AdsController request below reaches the native side
        // under.
        using var w = new SdkWorld(settings: Settings(a => { if (fails) a.failPositions.Add("Inster"); }));
        AdsController.adsInstance = new SdkAdsPlatform();
        // Lets the game's own interval run out first, so the refused case can end with
        // CheckCanPlayInsertAd still true.
        w.Host.Step(61);
        int before = SDKLocalData.IntsertAdShowedCount;
        AdsController.PlayInsertAd("保存按钮插屏");
        w.Host.StepFrames(2);
        Assert.Equal(!fails, w.Presenter.Current != null);
        w.Presenter.Finish();
        w.Host.Step(1);
        Assert.Equal(before + (counted ? 1 : 0), SDKLocalData.IntsertAdShowedCount);
        Assert.False(AdsController.isPlayingInsertAd);
        // One second after a counted ad the new interval still blocks; after a refusal the old one
        // stays expired and a retry is allowed.
        Assert.Equal(!counted, AdsController.CheckCanPlayInsertAd());
    }

    /// <summary>A platform that opens every ad and never answers.</summary>
    private static FakeAdPlatform Silent(SdkWorld w)
    {
        // Replaces the manager's platform and returns the fake, so tests can count the openAd
        // calls that got through.
        var p = new FakeAdPlatform();
        ADManager.Instance.mInterface = p;
        w.Host.StepFrame();
        return p;
    }

    [Theory]
    [InlineData(1f, null)]
    [InlineData(0.5f, null)]                          // the wait runs on the scaled clock
    [InlineData(1f, "{\"adName\":\"double_mfzs\",")]  // an unreadable answer is no answer
    public void ARewardedVideoWithoutAValidResultIsGivenUpAfterTheTimeoutWithTheSoundAndFlagsBack(float scale, string? garbled)
    {
        using var w = new SdkWorld(native: false);
        var p = Silent(w);
        var c = Control(w);
        int paid = 0;
        c.PlayRewardAd(() => paid++, AdType.double_mfzs);
        Assert.True(SdkAudio.Paused);
        if (garbled != null) w.Reply("ADManager", "VideoCallBack", garbled);
        // The scale is static, so the finally block restores it even when an assertion throws;
        // later tests would otherwise run at the wrong speed.
        GameTime.TimeScale = scale;
        try
        {
            // Dividing by the scale keeps the margins in scaled seconds: at 0.5 the later step is
            // 10 / 0.5 = 20 host seconds, or 10 scaled, going from 5 before the timeout to 5
            // after.
            w.Host.Step((ADManager.ResultTimeout - 5) / scale);
            Assert.True(SdkAudio.Paused);
            // Adds 10 rather than 1, so a late payment of this ignored request would show as 11 in
            // the last check.
            c.PlayRewardAd(() => paid += 10, AdType.double_mfzs);   // still pending: ignored
            Assert.Single(p.Calls, x => x == "openAd double_mfzs");
            w.Host.Step(10 / scale);
        }
        finally { GameTime.TimeScale = 1; }
        Assert.Equal(0, paid);
        Assert.False(SdkAudio.Paused);
        // The pending callback must be gone, or the position would go on ignoring requests.
        Assert.Empty(ADManager.Instance.callFunDt);
        Assert.True(w.Logged("no result for \"double_mfzs\""));

        // The position works again, and a real answer pays.
        c.PlayRewardAd(() => paid++, AdType.double_mfzs);
        Assert.Equal(2, p.Calls.Count(x => x == "openAd double_mfzs"));
        w.Reply("ADManager", "VideoCallBack", "{\"adName\":\"double_mfzs\",\"adResult\":0}");
        Assert.Equal(1, paid);
    }

    [Fact]
    public void ALostResultClearsTheGameSidePlayingFlagSoLaterVideosPlay()
    {
        using var w = new SdkWorld(native: false);
        var p = Silent(w);
        AdsController.adsInstance = new SdkAdsPlatform();
        int paid = 0;
        AdsController.PlayRewardAd(() => paid++, "钻石不足激励广告");
        Assert.True(AdsController.isPlayingRewardAd);
        w.Host.Step(ADManager.ResultTimeout + 2);
        Assert.False(AdsController.isPlayingRewardAd);
        Assert.False(SdkAudio.Paused);
        AdsController.PlayRewardAd(() => paid++, "钻石不足激励广告");
        Assert.Equal(2, p.Calls.Count(x => x == "openAd REWARD"));
        // The second video was opened but is unanswered too, so nothing has been paid.
        Assert.Equal(0, paid);
    }

    [Fact]
    public void WithAdsOffEveryRewardIsGrantedAtOnceAndNoOtherAdAppears()
    {
        using var w = new SdkWorld(settings: Settings(a => a.enabled = false));
        GameConfig.haveAd = false;
        AdsController.adsInstance = new SdkAdsPlatform();
        var c = Control(w);
        var canvas = TestCanvas.Make(1080, 1920);
        // Gives the T1 slot a real panel, so the message and native ad calls below have something
        // to show on.
        c.MsgAds = [TestCanvas.Child(canvas, "T1", 900, 400, 90, 1200).SceneObject.AddComponent<MsgAd>()];
        c.MsgAds[0]!.msgAdShowRT = c.MsgAds[0]!.RectTransform;

        int paid = 0;
        foreach (var type in new[] { AdType.dj_mfzs, AdType.mission_mfzs, AdType.gift_mfzs, AdType.double_mfzs, AdType.shop_mfzs })
            c.PlayRewardAd(() => paid++, type);
        // Checked before another frame is stepped, which proves the grants happen inside the
        // calls.
        Assert.Equal(5, paid);
        AdsController.PlayRewardAd(() => paid++, "钻石不足激励广告");
        w.Host.StepFrames(2);
        Assert.Equal(6, paid);

        c.OpenInsterAd(AdType.back);
        c.OpenDelayInsterAd(AdType.extra_win, 1f);
        c.OpenBanner();
        c.ShowYsAd(MsgShowType.T1);
        c.ShowGameAd(c.MsgAds[0]!.msgAdShowRT, "mini_video");
        c.ShowMsgAD(MsgShowType.T1, null, null);
        AdsController.ShowBanner();
        AdsController.PlayNullInsertAd("x");
        w.Host.Step(70);                                  // the play-time interstitial would be due too
        Assert.Null(w.Presenter.Current);
        Assert.Empty(w.Presenter.Banners);
        Assert.Empty(w.Presenter.NativeAds);
        Assert.Empty(w.Ui.Toasts);
        Assert.False(CorvelData.isOpenYSAD || CorvelData.isShowGameAds);
    }

    [Fact]
    public void WithAdsOffTheDressResultsVideoButtonDoublesThePrizesAtOnce()
    {
        using var w = new DressUpWorld(ads: false);
        var end = UiDressEnd.Ins;
        end.SetShow(120);
        w.Host.Step(1.5f);
        Assert.Null(w.Presenter.Current);                   // no interstitial either
        // Read before the tap, as the baseline: 3 prizes, for example, must give a PrizeNub of 6.
        int prizes = end.PrizeId.Count;
        w.Tap("UiDressEnd/Root/Bt_Ad");
        w.Host.StepFrames(3);
        Assert.Equal(prizes * 2, end.PrizeNub);
        Assert.Null(w.Presenter.Current);
        Assert.Empty(w.Toasts);
        Assert.Empty(w.Game.Errors);
    }
}

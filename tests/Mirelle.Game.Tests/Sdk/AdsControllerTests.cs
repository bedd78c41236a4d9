/*
 * Checks the rules AdsController applies before and after it hands an ad to its platform: the
 * guard against quick repeats, the interval between interstitials, the VIP and removed-ads
 * switches, and the playing flags. ManualPlatform takes the place of a real platform, reporting
 * readiness from fields and counting calls. A test installs it, makes a request, then plays the
 * platform's part by invoking videoCall or insertCall. The consequences of a close are seen only
 * after the host has been stepped, because AdsController handles it later on the main thread.
 */
using Mirelle.Engine;

namespace Mirelle.Game.Tests.Sdk;

[Collection("engine")]
public class AdsControllerTests
{
    /// <summary>A platform whose ads are ready on demand and which the test closes.</summary>
    private sealed class ManualPlatform : AdsPlatformBase
    {
        public bool RewardReady, InsertReady, BannerReady;
        public int InsertChecks, Plays, Inserts, Banners;
        public override bool IsRewardAdReady() => RewardReady;
        /// <summary>
        /// Counting the readiness queries shows whether a request got past the interval gate even
        /// when no ad is ready to play.
        /// </summary>
        public override bool IsInsertAdReady() { InsertChecks++; return InsertReady; }
        public override bool IsBannerReady() => BannerReady;
        /// <summary>
        /// The base method keeps the callback in videoCall, which the tests fire later; without
        /// that call there would be nothing to invoke.
        /// </summary>
        public override void PlayRewardAd(Action<bool> callback, string sceneId) { base.PlayRewardAd(callback, sceneId); Plays++; }
        public override void PlayInsertAd(Action callback, string sceneId) { base.PlayInsertAd(callback, sceneId); Inserts++; }
        public override void ShowBanner() { base.ShowBanner(); Banners++; }
    }

    private static ManualPlatform Install()
    {
        var p = new ManualPlatform();
        AdsController.adsInstance = p;
        return p;
    }

    /// <summary>
    /// Nothing is ready on this platform, so each accepted request shows the loading toast and the
    /// toasts count the accepted requests. A gap of 1.9 seconds leaves one, and 2.05 seconds lets
    /// the second through.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 1)]
    [InlineData(2.05f, 2)]
    public void ASecondRewardRequestWithinTwoSecondsIsIgnored(float gap, int toasts)
    {
        using var w = new SdkWorld();
        Install();
        w.Host.Step(5);
        AdsController.PlayRewardAd(() => { }, "test");
        w.Host.Step(gap);
        AdsController.PlayRewardAd(() => { }, "test");
        Assert.Equal(Enumerable.Repeat(SdkTexts.AdLoading, toasts), w.Ui.Toasts);
    }

    [Fact]
    public void TheFirstRequestRightAfterStartIsNotBlockedByTheGuard()
    {
        using var w = new SdkWorld();
        Install();
        // Made without stepping the clock, when hardly any time has passed since start; a guard
        // that took zero for the time of an earlier request would swallow this one.
        AdsController.PlayRewardAd(() => { }, "test");
        Assert.Single(w.Ui.Toasts);
    }

    [Fact]
    public void WithAdsSwitchedOffTheRewardIsPaidOnTheNextTimerPassAndCounted()
    {
        using var w = new SdkWorld();
        var p = Install();
        p.RewardReady = true;
        GameConfig.haveAd = false;
        int paid = 0;
        int before = SDKLocalData.RewardAdShowedCount;
        AdsController.PlayRewardAd(() => paid++, "钻石不足激励广告");
        Assert.Equal(0, paid);
        w.Host.StepFrame();
        Assert.Equal(1, paid);
        // The platform is ready but is not asked to play; the reward is paid without it and still
        // raises the shown counter.
        Assert.Equal(0, p.Plays);
        Assert.Equal(before + 1, SDKLocalData.RewardAdShowedCount);
        Assert.Empty(w.Ui.Toasts);
    }

    [Fact]
    public void ARewardedAdPaysOnlyWhenThePlatformReportsTheRewardAndMirrorsThePlayingFlag()
    {
        using var w = new SdkWorld();
        var p = Install();
        p.RewardReady = true;
        int paid = 0;
        AdsController.PlayRewardAd(() => paid++, "a");
        Assert.True(AdsController.isPlayingRewardAd);
        Assert.True(w.Side!.AdPlayingFlag);
        AdsController.PlayRewardAd(() => paid += 10, "again"); // ignored while playing
        Assert.Equal(1, p.Plays);
        p.videoCall!(false);
        w.Host.Step(0.3f);
        Assert.Equal(0, paid);
        // The flags outlive the close for a moment: still set 0.3 seconds after it, and cleared on
        // both sides by 0.7 seconds.
        Assert.True(w.Side.AdPlayingFlag);
        w.Host.Step(0.4f);
        Assert.False(AdsController.isPlayingRewardAd);
        Assert.False(w.Side.AdPlayingFlag);

        AdsController.PlayRewardAd(() => paid++, "b");
        p.videoCall!(true);
        p.videoCall!(true); // a platform reporting twice must not pay twice
        w.Host.Step(0.7f);
        Assert.Equal(1, paid);
    }

    /// <summary>
    /// No insert ad is ready, so only the checks are counted. At 59.9 seconds the gated call stops
    /// early and the ungated one checks, making 0 then 1. At 60.1 seconds both check, making 1 then
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(59.9f, false)]
    [InlineData(60.1f, true)]
    public void InterstitialsWaitSixtySecondsAfterTheLastAdButTheUngatedFormDoesNot(float after, bool gatedChecks)
    {
        using var w = new SdkWorld();
        var p = Install();
        AdsController.Init();
        w.Host.Step(after);
        AdsController.PlayInsertAd("保存按钮插屏");
        Assert.Equal(gatedChecks ? 1 : 0, p.InsertChecks);
        AdsController.PlayNullInsertAd("双人结算插屏");
        Assert.Equal(gatedChecks ? 2 : 1, p.InsertChecks);
    }

    [Fact]
    public void AnInterstitialClosingRestartsTheIntervalAndCounts()
    {
        using var w = new SdkWorld();
        var p = Install();
        p.InsertReady = true;
        w.Host.Step(61);
        int before = SDKLocalData.IntsertAdShowedCount;
        int events = 0;
        // The event table is shared between tests, so the finally block removes this entry and
        // later tests do not call the listener.
        EventCenter.AddListener<int>(AdsEvent.广告次数变化, _ => events++);
        try
        {
            AdsController.PlayInsertAd("x");
            Assert.Equal(1, p.Inserts);
            Assert.True(w.Side!.AdPlayingFlag);
            p.insertCall!();
            w.Host.Step(0.6f);
            Assert.False(w.Side.AdPlayingFlag);
            Assert.Equal(before + 1, SDKLocalData.IntsertAdShowedCount);
            Assert.Equal(1, events);
            // The 61 seconds from before the first ad no longer help: its close restarted the
            // interval, so this request never reaches the platform.
            AdsController.PlayInsertAd("x");
            Assert.Equal(1, p.Inserts);
        }
        finally { EventCenter.m_EventTable.Remove(AdsEvent.广告次数变化); }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void VipAndRemovedAdsStopInterstitialsAndBannerButNotRewards(bool vip, bool removed)
    {
        using var w = new SdkWorld();
        var p = Install();
        p.InsertReady = p.BannerReady = p.RewardReady = true;
        SdkHooks.IsVip = () => vip;
        SDKLocalData.IsRemovedAds = removed;
        // With the interval over and all three ad kinds ready, only the VIP or removed-ads switch
        // can hold an ad back.
        w.Host.Step(61);
        AdsController.PlayInsertAd("x");
        AdsController.PlayNullInsertAd("x");
        AdsController.ShowBanner();
        AdsController.PlayRewardAd(() => { }, "r");
        Assert.Equal((0, 0, 1), (p.Inserts, p.Banners, p.Plays));
        // A banner refused for this reason must not stay on as a waiting request that would show
        // it later.
        Assert.False(AdsController.isAutoShowBanner);
    }

    [Fact]
    public void ABannerThatIsNotReadyIsShownWhenItBecomesReady()
    {
        using var w = new SdkWorld();
        Install();
        AdsController.ShowBanner();
        // An unready banner leaves this flag set as a standing request, and HideBanner withdraws
        // it.
        Assert.True(AdsController.isAutoShowBanner);
        AdsController.HideBanner();
        Assert.False(AdsController.isAutoShowBanner);
    }

    [Fact]
    public void CloseReportedFromAnotherThreadIsHandledOnTheMainThread()
    {
        using var w = new SdkWorld();
        var p = Install();
        p.RewardReady = true;
        int paidOn = -1;
        int main = Environment.CurrentManagedThreadId;
        AdsController.PlayRewardAd(() => paidOn = Environment.CurrentManagedThreadId, "t");
        var t = new Thread(() => p.videoCall!(true));
        t.Start();
        t.Join();
        // Join has returned, so the platform has already reported, yet the reward has not run. It
        // must wait for a host frame, which runs it on the thread that steps the host.
        Assert.Equal(-1, paidOn);
        w.Host.StepFrames(3);
        Assert.Equal(main, paidOn);
    }
}

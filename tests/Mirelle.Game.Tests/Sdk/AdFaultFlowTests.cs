using Mirelle.Engine;
using Mirelle.Game.Tests.DressUp;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Sdk;

/// <summary>Ads that go wrong: double requests, refusals, lost results and ads switched off, against the desktop
/// native side in-process (or a platform that never answers).</summary>
[Collection("engine")]
public class AdFaultFlowTests
{
    private static DesktopSdkSettings Settings(Action<DesktopAdSettings>? edit = null)
    {
        var s = new DesktopSdkSettings { ads = new DesktopAdSettings { loadSeconds = 0 } };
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
        using var w = new SdkWorld(settings: Settings(a => { if (fails) a.failPositions.Add("Inster"); }));
        AdsController.adsInstance = new SdkAdsPlatform();
        w.Host.Step(61);
        int before = SDKLocalData.IntsertAdShowedCount;
        AdsController.PlayInsertAd("保存按钮插屏");
        w.Host.StepFrames(2);
        Assert.Equal(!fails, w.Presenter.Current != null);
        w.Presenter.Finish();
        w.Host.Step(1);
        Assert.Equal(before + (counted ? 1 : 0), SDKLocalData.IntsertAdShowedCount);
        Assert.False(AdsController.isPlayingInsertAd);
        Assert.Equal(!counted, AdsController.CheckCanPlayInsertAd());
    }
}

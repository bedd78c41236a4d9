using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.DressUp;
using Mirelle.Game.Tests.Live;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Sdk;

/// <summary>What the desktop ad service gives a full-screen request under its default pacing: shown, or "not ready".</summary>
[Collection("engine")]
public class AdPacingTests
{
    /// <summary>The desktop side with its default pacing; <paramref name="firstSession"/> false: an earlier run left its mark.</summary>
    private static SdkWorld Paced(bool firstSession)
    {
        var w = new SdkWorld(native: false);
        if (!firstSession) File.WriteAllText(Path.Combine(w.DataDir, DesktopAdService.SessionMarkFile), "earlier\n");
        w.Install(new DesktopSdkSettings { ads = new DesktopAdSettings { loadSeconds = 0 } });
        w.Host.Step(1f);
        return w;
    }

    /// <summary>Asks as the game does; the position shown, or the result code the game's callback heard.</summary>
    private static (string? shown, int result) Ask(SdkWorld w, string pos)
    {
        int result = 99;
        ADManager.Instance.OpenAd(pos, (r, _) => result = r);
        w.Host.StepFrame();
        return (w.Presenter.Current?.Position, result);
    }

    [Theory]
    // earlier full-screen ad, seconds from its close to the request, the request, shown
    [InlineData("", 0f, "back", true)]                  // nothing before: an interstitial shows
    [InlineData("back", 30f, "back", false)]            // in the gap after an ad closed
    [InlineData("back", 61f, "level_win", false)]       // past the gap, inside the interval from its start
    [InlineData("back", 121f, "level_win", true)]       // past the interval
    [InlineData("dj_mfzs", 30f, "game_win", false)]     // the gap follows a rewarded video too
    [InlineData("dj_mfzs", 61f, "active_plaqueA", true)] // a video the player asked for is not in the interval
    [InlineData("back", 5f, "double_mfzs", true)]       // a video the player asks for is never paced
    [InlineData("dj_mfzs", 0.5f, "shop_mfzs", true)]
    public void AFullScreenRequestIsShownOrAnsweredNotReadyByTheTimeSinceTheLastFullScreenAd(string earlier, float after, string request, bool shown)
    {
        using var w = Paced(firstSession: false);
        if (earlier.Length > 0)
        {
            Assert.Equal(earlier, Ask(w, earlier).shown);
            w.Presenter.Finish();
            w.Host.Step(after);
        }
        Assert.Equal(shown, ADManager.Instance.IsAdReady(request));
        var (pos, result) = Ask(w, request);
        Assert.Equal(shown ? request : null, pos);
        if (!shown) Assert.Equal((int)ADResult.NotReady, result);
    }

    [Theory]
    // first session, seconds into the session, the request, shown
    [InlineData(true, 60f, "back", false)]
    [InlineData(true, 175f, "active_plaqueA", false)]
    [InlineData(true, 181f, "back", true)]
    [InlineData(true, 5f, "dj_mfzs", true)]             // a rewarded video is the player's own choice from the start
    [InlineData(false, 5f, "back", true)]               // a later session has no quiet start
    public void TheFirstMinutesOfThePlayersFirstSessionHaveNoInterstitial(bool firstSession, float at, string request, bool shown)
    {
        using var w = Paced(firstSession);
        w.Host.Step(at - GameTime.UnscaledTime);
        Assert.Equal(shown ? request : null, Ask(w, request).shown);
    }

    [Theory]
    // the ad, whether it waits for a quiet moment when the round begins, whether it stays
    [InlineData("back", false, false)]       // an interstitial on screen makes way
    [InlineData("back", true, false)]        // one waiting for the player to stop tapping is dropped
    [InlineData("dj_mfzs", false, true)]     // a video the player asked for stays hers
    public void WhenATimedRoundBeginsNoAdThePlayerDidNotAskForStaysOrWaits(string pos, bool waiting, bool stays)
    {
        using var w = Paced(firstSession: false);
        if (waiting) w.Host.Tap(new Vector2(300, 300));
        int result = 99;
        ADManager.Instance.OpenAd(pos, (r, _) => result = r);
        w.Host.StepFrame();
        Assert.Equal(waiting, w.Side!.Ads.InterstitialWaiting);
        NativeController.SetIsTimedPlay(true);                   // the game's call when a duel or a solo live starts
        Assert.True(w.Side.Ads.TimedPlay);
        w.Host.Step(2f);
        Assert.Equal(stays ? pos : null, w.Presenter.Current?.Position);
        Assert.False(w.Side.Ads.InterstitialWaiting);
        if (!stays) Assert.Equal(waiting ? (int)ADResult.NotReady : (int)ADResult.Success, result);
        Assert.Equal("a timed round runs", w.Side.Ads.PacingRefusal());
        NativeController.SetIsTimedPlay(false);
        Assert.NotEqual("a timed round runs", w.Side.Ads.PacingRefusal());
    }

    [Theory]
    // seconds between her taps (0: one tap), seconds from her last tap to the request's answer, shown
    [InlineData(0f, 1.05f, true)]       // one tap: a second of quiet is enough
    [InlineData(1.1f, 1.2f, false)]     // a steady beat: her next tap would land on it
    [InlineData(1.1f, 1.75f, true)]     // a pause half again as long as her beat
    [InlineData(2.5f, 1.05f, true)]     // taps this slow are no beat
    public void AnInterstitialWaitsForAPauseLongerThanThePlayersOwnBeat(float beat, float after, bool shown)
    {
        using var w = new SdkWorld(settings: new DesktopSdkSettings { ads = new DesktopAdSettings { loadSeconds = 0 }.Unpaced() });
        w.Host.FixedStep = 1f / 60f;
        w.Host.Step(1f);
        for (int i = 0; i < (beat > 0 ? 4 : 1); i++)
        {
            if (i > 0) w.Host.Step(beat - 1f / 60f);
            w.Host.Tap(new Vector2(300, 300));
        }
        float last = InputState.LastPointerTime;
        ADManager.Instance.OpenAd("back");
        while (GameTime.UnscaledTime - last < after) w.Host.StepFrame();
        Assert.Equal(shown, w.Presenter.Current != null);
    }

    [Fact]
    public void ARefusedRequestIsQuietInTheGameNoToastNoCounterMoved()
    {
        using var w = Paced(firstSession: true);
        AdsController.adsInstance = new SdkAdsPlatform();
        int shown = SDKLocalData.IntsertAdShowedCount;
        CorvelSDKControl.Instance.OpenInsterAd(AdType.back);
        CorvelSDKControl.Instance.OpenDelayInsterAd(AdType.level_win, 1f);
        AdsController.PlayNullInsertAd("单人结算插屏");
        w.Host.Step(2f);
        Assert.Null(w.Presenter.Current);
        Assert.Empty(w.Ui.Toasts);
        Assert.Equal(shown, SDKLocalData.IntsertAdShowedCount);
        Assert.False(AdsController.isPlayingInsertAd);
        Assert.False(SdkAudio.Paused);
    }
}

/// <summary>No ad the player did not ask for covers a running duel or solo live; outside them the same requests show.</summary>
[Collection("engine")]
public class TimedRoundAdTests
{
    /// <summary>Every kind of interstitial the game asks for, the play-time one included.</summary>
    private static void AskForInterstitials()
    {
        var c = CorvelSDKControl.Instance;
        c.OpenInsterAd(AdType.active_plaqueA);
        c.OpenDelayInsterAd(AdType.level_win, 1f);
        AdsController.PlayNullInsertAd("双人结算插屏");
    }

    /// <summary>Runs until <paramref name="over"/>, asking for interstitials every second; the frames an ad was on
    /// screen while the round ran.</summary>
    private static int CoveredFrames(HeadlessHost host, HeadlessAdPresenter ads, Func<bool> over, float timeout)
    {
        int covered = 0;
        float next = 0;
        bool done = host.RunUntil(() =>
        {
            if (TimedPlay.Running && ads.Current != null) covered++;
            if (GameTime.UnscaledTime >= next) { AskForInterstitials(); next = GameTime.UnscaledTime + 1; }
            return over();
        }, timeout);
        Assert.True(done, "the round reached its end");
        return covered;
    }

    [Fact]
    public void AnInterstitialAskedForDuringADuelWindowIsRefusedAndOneAfterTheVerdictShows()
    {
        using var w = new DressUpWorld();
        CorvelSDKControl.Instance.CPTime = 3;                     // the play-time interstitial asks all along
        w.Host.Step(0.6f);
        w.Host.Tap("UiMain/ButtonRoot/Bt_Live");
        Assert.True(w.Host.RunUntil(() => w.Host.IsActive("UiChooseCase/OtherRoot/Bt_Play"), 10));
        w.CloseInterstitial();
        w.Host.Tap("UiChooseCase/OtherRoot/Bt_Play");
        Assert.True(w.Host.RunUntil(() => UiLive.ins is { WindowOpen: true }, 20), "a choice window opens");
        w.Host.StepFrame();
        Assert.True(w.Side.Ads.TimedPlay);
        int result = 99;
        ADManager.Instance.OpenAd("back", (r, _) => result = r);
        Assert.Equal((int)ADResult.NotReady, result);

        var live = UiLive.ins!;
        Assert.Equal(0, CoveredFrames(w.Host, w.Presenter, () => live.Finished, 120));
        w.Host.StepFrame();
        Assert.False(w.Side.Ads.TimedPlay);
        w.CloseInterstitial();
        CorvelSDKControl.Instance.OpenInsterAd(AdType.back);
        w.Host.Step(1.5f);
        Assert.NotNull(w.Presenter.Current);
    }

    [Fact]
    public void NoInterstitialCoversTheSoloLivesSecondsOnAir()
    {
        using var s = new SoloLive();
        s.TapSoloLive();
        s.TakeTask();
        s.Dress(0);
        s.GoLive();
        s.CloseInterstitial();
        CorvelSDKControl.Instance.CPTime = 3;                     // the play-time interstitial asks all along
        Assert.True(s.W.Side!.Ads.TimedPlay);
        Assert.Equal(0, CoveredFrames(s.Host, s.W.Presenter, () => LiveEndPanel.ins is { IsAlive: true }, 20));
        s.Host.Step(1.5f);
        Assert.False(s.W.Side.Ads.TimedPlay);
        Assert.NotNull(s.W.Presenter.Current);                    // the result's interstitial, once the round is over
    }
}

using Mirelle.Engine;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.DressUp;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Live;

/// <summary>Full-screen ads on the window's own presenter with the desktop SDK's default settings (a 15 s video):
/// the game stands still under them, so a video taken in a duel's choice window or on a result screen pays what the
/// player tapped for.</summary>
[Collection("engine")]
public sealed class CoveredClockFlowTests : IDisposable
{
    private const string Duel = "UiLive";
    private const string AdClose = WindowAdPresenter.CanvasName + "/FullAd/Card/Close";

    private readonly DressUpWorld w;

    public CoveredClockFlowTests()
    {
        UiLive.ins = null;
        UiChooseCase.ins = null;
        UiLiveBgin.ins = null;
        UiLiveEnd.ins = null;
        w = new DressUpWorld(windowAds: true);
    }

    public void Dispose()
    {
        UiLive.RandomSource = null;
        GameTime.TimeScale = 1;
        w.Dispose();
    }

    private HeadlessHost Host => w.Host;
    private WindowAdPresenter Window => w.Game.World.WindowPresenter!;

    /// <summary>The video plays to its own end in real time; true when it went away by itself.</summary>
    private bool WatchVideo()
    {
        Assert.True(Host.RunUntil(() => Window.Covering, 1), "the video shows");
        Assert.True(GameTime.Held);
        float game = GameTime.Time, real = GameTime.UnscaledTime;
        bool ended = Host.RunUntil(() => !Window.Covering, new DesktopAdSettings().rewardSeconds + 2);
        Assert.True(GameTime.UnscaledTime - real >= new DesktopAdSettings().rewardSeconds - 0.5f, "the video ran its length");
        Assert.True(GameTime.Time - game < 0.1f, $"the game ran {GameTime.Time - game:0.00} s under the video");
        Host.StepFrames(3);
        Assert.False(GameTime.Held);
        return ended;
    }

    /// <summary>An interstitial on screen waits out its close delay and is closed with its button.</summary>
    private void CloseInterstitial()
    {
        if (!Window.Covering) return;
        Assert.True(Host.RunUntil(() => Host.IsActive(AdClose), new DesktopAdSettings().interstitialCloseDelay + 1));
        Host.Tap(AdClose);
        Host.StepFrames(3);
        Assert.False(GameTime.Held);
    }

    private UiLive ToWindow()
    {
        Host.Step(0.6f);
        Host.Tap("UiMain/ButtonRoot/Bt_Live");
        Assert.True(Host.RunUntil(() => UiChooseCase.ins is { IsSpinning: false } && Host.IsActive("UiChooseCase/OtherRoot/Bt_Play"), 10));
        Host.Tap("UiChooseCase/OtherRoot/Bt_Play");
        Assert.True(Host.RunUntil(() => UiLive.ins is { IsAlive: true }, 5));
        var live = UiLive.ins!;
        live.pkData!.PkAdList[0] = [0, 1, 0];
        live.AiWaitTime = [UiLive.MissThinkTime];
        Assert.True(Host.RunUntil(() => live.WindowOpen && live.CurPkDataUseIndex == 0 && Host.IsActive(Duel + "/ChooseRoot/Choose2"), 20));
        Host.StepFrames(80);                                   // the slots have popped in
        return live;
    }

    [Theory]
    [InlineData("ChooseRoot/Choose1")]
    [InlineData("ChooseRoot/Bt_NewChoose")]
    public void ADuelsVideoOfferWatchedToItsEndPaysInTheWindowItWasTakenIn(string offer)
    {
        var live = ToWindow();
        Assert.True(live.ChooseDress[1].m_isad);
        int[] before = (int[])live.CurStepDress.Clone();
        Host.Tap(Duel + "/" + offer);
        Assert.True(WatchVideo());
        Assert.Equal(UiLive.WindowTimeScale, GameTime.TimeScale);   // the window's own speed, untouched by the hold
        Assert.Equal(0, live.CurPkDataUseIndex);
        if (offer.EndsWith("Choose1", StringComparison.Ordinal))
        {
            Assert.Equal(1, live.CurChooseIndex);
            Assert.False(live.ChooseDress[1].m_isad);
            Assert.True(Host.RunUntil(() => live.CurPkDataUseIndex == 1, 20));
            Assert.Equal(before[1], live.OwnChooseDress[0]);
        }
        else
        {
            Assert.True(PlayerData.isadnextcase);
            Assert.True(Host.RunUntil(() => live.WindowOpen && live.CurPkDataUseIndex == 0, 2));
            Assert.NotEqual(before, live.CurStepDress);
            Assert.All(live.ChooseDress, s => Assert.False(s.m_isad));
        }
        Assert.Empty(w.Game.Errors);
    }

    [Theory]
    [InlineData("UiLiveEnd")]
    [InlineData("LiveEndPanel")]
    public void AResultsVideoPaysTheMultiplierShownWhenItWasTapped(string screen)
    {
        Host.Step(0.6f);
        int dia0 = PlayerData.Diamond;
        if (screen == "UiLiveEnd") UiLiveEnd.Ins.SetShow(true, 35, 10000, []);
        else LiveEndPanel.Ins.Show();
        Host.Step(1.2f);
        CloseInterstitial();
        Host.Step(0.35f);                                      // the pointer is off the middle cell
        string path = screen + "/DownRoot/Bt_Ad";
        int shown = int.Parse(Host.LabelText(path + "/txt_nub")!);
        Host.Tap(path);
        Assert.True(WatchVideo());
        Assert.True(Host.RunUntil(() => UiGift.ins is { IsAlive: true }, 8));
        Assert.Equal(dia0 + shown, PlayerData.Diamond);
        Assert.Empty(w.Game.Errors);
    }
}

/*
 * Plays duels through a headless host by tapping scene paths, and checks rewards, time scale and
 * which screens remain. The constructor clears leftover screen singletons and builds a fresh
 * world, ToDuel brings the game to the first open choice window, and each test goes on from there
 * by its own route: a full duel, the return tip, or quitting. Screens are reached through static
 * ins fields and balances through PlayerData, so state is shared across tests in the process and
 * Dispose resets what they change.
 */
using Mirelle.Engine;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.DressUp;

namespace Mirelle.Game.Tests.Live;

/// <summary>Whole duels from the hub's PK button back to the hub, driven by taps on the real game and content:
/// what each ending pays, and that leaving early pays nothing.</summary>
[Collection("engine")]
public sealed class PkLoopTests : IDisposable
{
    /// <summary>
    /// The ending a test row asks for. Tie counts as a win in the expected pay, so Loss is the case
    /// with reduced rewards.
    /// </summary>
    public enum Verdict { Win, Tie, Loss }

    private readonly DressUpWorld w;
    private HeadlessHost Host => w.Host;

    public PkLoopTests()
    {
        // ToDuel waits on these statics, so a screen left by an earlier test could satisfy its
        // waits too early. They are cleared before the new world starts.
        UiLive.ins = null;
        UiChooseCase.ins = null;
        UiLiveBgin.ins = null;
        w = new DressUpWorld();
    }

    public void Dispose()
    {
        // These values are static and outlive the test object; without the reset the next test
        // would start with VIP, a fixed random source or a slowed clock.
        SubscriptionData.isVip = false;
        UiLive.RandomSource = null;
        GameTime.TimeScale = 1;
        w.Dispose();
    }

    /// <summary>Hub → case screen → versus intro → the duel's first window.</summary>
    private UiLive ToDuel()
    {
        Host.Step(0.6f);
        Host.Tap("UiMain/ButtonRoot/Bt_Live");
        // Waits for both the end of the spin and the play button, because a tap sent while the
        // case screen is still spinning would come too early.
        Assert.True(Host.RunUntil(() => UiChooseCase.ins is { IsSpinning: false } && Host.IsActive("UiChooseCase/OtherRoot/Bt_Play"), 10));
        Host.Tap("UiChooseCase/OtherRoot/Bt_Play");
        Assert.True(Host.RunUntil(() => UiLive.ins is { IsAlive: true }, 5));
        var live = UiLive.ins!;
        // The duel exists some time before its first choice can be made, so callers get it only
        // once the window is open.
        Assert.True(Host.RunUntil(() => live.WindowOpen, 20));
        return live;
    }

    [Theory]
    //          verdict, duels before, vip, by video
    [InlineData(Verdict.Win, 0, false, false)]       // the first duel ever
    [InlineData(Verdict.Tie, 0, false, false)]       // a tie goes to the player
    [InlineData(Verdict.Loss, 0, false, false)]
    [InlineData(Verdict.Win, 4, false, false)]       // a later duel multiplies the fans
    [InlineData(Verdict.Loss, 4, true, false)]
    [InlineData(Verdict.Win, 0, true, true)]         // VIP triples, the video multiplies again
    public void AWholeDuelPaysItsEndingAndComesBackToTheHubRicher(Verdict verdict, int duelsBefore, bool vip, bool video)
    {
        // Set before the duel starts, because the count feeds the fan multiplier: 4 earlier duels
        // make this the fifth, which pays five times.
        PlayerData.liveGameNum = duelsBefore;
        SubscriptionData.isVip = vip;
        var live = ToDuel();
        Host.Tap("UiLive/ChooseRoot/Choose1");           // the player's pick; the other steps are picked for her
        Assert.True(Host.RunUntil(() => !live.InSteps, 120));
        // Before the verdict: set the totals to the ending under test.
        live.OwnSource = Math.Max(live.OwnSource, 20);
        // The floor of 20 on the player's total keeps the rival's total positive. At that floor a
        // win is 20 against 10, a tie 20 against 20 and a loss 20 against 30.
        live.AiSource = verdict switch { Verdict.Win => live.OwnSource - 10, Verdict.Tie => live.OwnSource, _ => live.OwnSource + 10 };
        Assert.True(Host.RunUntil(() => UiLiveEnd.ins is { IsAlive: true }, 60));
        var end = UiLiveEnd.ins!;
        bool win = verdict != Verdict.Loss;
        Assert.Equal(win, end.IsWinner);
        Assert.Null(UiSpeakToast.ins);                    // the ticker and its banners left at the verdict
        // Balances are read once the result screen is up but before a reward button is tapped, so
        // the differences checked later are the payment alone.
        int duelFans = live.OwnFans, fans0 = PlayerData.Fans, dia0 = PlayerData.Diamond;
        int g = duelsBefore + 1;
        Assert.Equal(g, PlayerData.liveGameNum);
        // A loss takes 20 fans off before multiplying, unless the duel earned 20 or fewer. For
        // example, a loss with 120 fans in the fifth duel pays (120 - 20) * 5 = 500, while a loss
        // with 15 in the first pays 15.
        int paidFans = (win || duelFans <= 20 ? duelFans : duelFans - 20) * g;
        // A win or tie gives 100 and a loss 50, tripled for VIP: 300 or 150.
        int baseDia = (win ? 100 : 50) * (vip ? 3 : 1);
        Host.Step(1.2f);
        w.CloseInterstitial();

        int paidDia = baseDia;
        if (video)
        {
            // The offer is read just before the tap, since that value is what must be paid. For
            // the VIP win it has to be 600, 900, 1200 or 1500.
            paidDia = end.OfferNow;
            Assert.Contains(paidDia, new[] { 2, 3, 4, 5 }.Select(k => k * baseDia));
            Host.Tap("UiLiveEnd/DownRoot/Bt_Ad");
            Host.StepFrames(3);
            w.FinishVideo();
        }
        else Host.Tap("UiLiveEnd/DownRoot/Bt_No");
        Assert.True(Host.RunUntil(() => UiGift.ins != null && UiLiveEnd.ins == null, 8));
        Assert.Null(UiLive.ins);                           // the duel went with the coins
        Assert.Equal(fans0 + paidFans, PlayerData.Fans);
        Assert.Equal(dia0 + paidDia, PlayerData.Diamond);

        w.CloseInterstitial();
        Assert.True(Host.RunUntil(() => Host.IsActive("UiGift/Bt_Next"), 8));
        if (UiGift.ins!.UnlockedPeople != 0)
        {
            // A completed stage: the suit panel comes over the box; it is closed before going on.
            Assert.True(Host.RunUntil(() => GrowCutPanel.ins == null && GrowRewardPanel.ins != null, 4));
            GrowRewardPanel.ins!.Hide();
        }
        Host.Tap("UiGift/Bt_Next");
        Assert.True(Host.RunUntil(() => UiGift.ins == null && UiMain._ins is { IsAlive: true } m && m.SceneObject.ActiveSelf, 5));
        Host.Step(1f);
        // The hub's labels must show the new balances too, not only the stored values.
        Assert.Equal(PlayerData.Fans.ToString(), Host.LabelText("UiMain/RoleItem/CoinItem/value"));
        Assert.Equal(PlayerData.Diamond.ToString(), Host.LabelText("UiMain/CoinItem/value"));
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void ResumingFromTheTipGivesTheDuelItsOwnSpeed()
    {
        var live = ToDuel();
        Host.Tap("UiLive/return");
        // Opening the tip in a step slows the game to half speed but does not stop it, which is
        // why the window can run out behind the tip further down.
        Assert.Equal(0.5f, GameTime.TimeScale);
        Host.Tap("UiPKTip/panel/bt_next");
        Assert.True(live.WindowOpen);
        Assert.Equal(UiLive.WindowTimeScale, GameTime.TimeScale);   // still inside the window
        Host.Tap("UiLive/return");
        Assert.True(Host.RunUntil(() => !live.WindowOpen, 20));       // the window ran out behind the tip
        Host.Tap("UiPKTip/panel/bt_next");
        // With the window closed, resuming must give full speed and not the window's own scale.
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void AfterTheUseButtonThePickIsFinalAndTheTipResumesAtFullSpeed()
    {
        var live = ToDuel();
        live.AiWaitTime = [UiLive.MissThinkTime];
        Host.StepFrames(80);                                           // the slots have popped in
        // Clearing m_isad on each slot keeps the taps below from depending on the value the duel
        // gave it.
        foreach (var slot in live.ChooseDress) slot.m_isad = false;
        Host.Tap("UiLive/ChooseRoot/Choose0");
        Host.Tap("UiLive/ChooseRoot/Choose0/Bt_Apple");
        Assert.Equal(1f, GameTime.TimeScale);
        Host.KeyPress(Key.Digit2);                                     // the keys still reach the closed panel's slots
        // A key press and a direct call both try to move the pick to another slot; the index must
        // stay 0.
        live.ChooseDress[2].ClickChoose();
        Assert.Equal(0, live.CurChooseIndex);

        Host.Tap("UiLive/return");
        Assert.Equal(0.5f, GameTime.TimeScale);
        Host.Tap("UiPKTip/panel/bt_next");
        Assert.True(live.WindowOpen);
        Assert.Equal(1f, GameTime.TimeScale);                          // the speed the step had before the tip
        Assert.True(Host.RunUntil(() => live.CurPkDataUseIndex == 1, 20));
        // Choose0 stands for entry 0 of the first step's list, so that id must be what she wears
        // once the step index has moved on.
        Assert.Equal(live.pkData!.PkList[0][0], live.OwnChooseDress[0]);
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void ATipOpenedDuringTheSpeechesGoesWithTheDuelAndLeavesTheGameAtFullSpeed()
    {
        var live = ToDuel();
        // The duel's own skip routine replaces playing the steps, which brings the test quickly to
        // the speeches after them.
        live.StartRoutine(live.SkipToVerdict(60, 40));
        Assert.True(Host.RunUntil(() => live.sorceItems[0].Value > 0, 20), "the badges show");
        Host.Tap("UiLive/return");
        Assert.True(Host.IsActive("UiPKTip"));
        Assert.Equal(1f, GameTime.TimeScale);                          // no step runs
        Assert.True(Host.RunUntil(() => live.Finished, 30));
        Host.StepFrame();
        Assert.False(Host.IsActive("UiPKTip"));
        Host.Tap("UiLive/return");                                     // under the result screen: nothing opens
        // Called directly as well, so the handler itself has to refuse and not just the screen
        // lying over the button.
        live.ClickReturn();
        Assert.False(Host.IsActive("UiPKTip"));

        float start = GameTime.UnscaledTime, fired = -1;
        // The delay is measured on the unscaled clock. A timer following game time at half speed
        // would need about two seconds, so fired would still be -1 after the 1.1 s stepped here.
        Timer.SetTimeout(1, () => fired = GameTime.UnscaledTime - start);
        Host.Step(1.1f);
        Assert.InRange(fired, 0.95f, 1.05f);
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void LeavingThroughTheTipPaysNothingAndCountsNoDuel()
    {
        var live = ToDuel();
        Host.Tap("UiLive/ChooseRoot/Choose0");
        Host.Step(0.5f);
        Host.Tap("UiLive/return");
        Assert.True(Host.IsActive("UiPKTip"));
        Assert.Equal(0.5f, GameTime.TimeScale);
        int fans0 = PlayerData.Fans, dia0 = PlayerData.Diamond, duels0 = PlayerData.liveGameNum;
        Host.Tap("UiPKTip/panel/bt_ok");
        // Six seconds leave time for a late result screen, prize or payment to appear, so the
        // checks below also catch delayed ones.
        Host.Step(6f);
        Assert.Null(UiLive.ins);
        Assert.Null(UiLiveEnd.ins);
        Assert.Null(UiSpeakToast.ins);
        Assert.Null(UiLivePrize.ins);
        Assert.True(Host.IsActive("UiMain"));
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal((fans0, dia0, duels0), (PlayerData.Fans, PlayerData.Diamond, PlayerData.liveGameNum));
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void ClosingTheWindowMidDuelKeepsWhatWasSavedAndPaysNothing()
    {
        string dir = w.Game.DataDir;
        // Keeps the data folder when the first world is disposed, so the second world can start
        // from the same saves.
        w.Game.KeepData = true;
        var live = ToDuel();
        Host.Tap("UiLive/ChooseRoot/Choose0");
        Host.Step(2f);
        int fans = PlayerData.Fans, dia = PlayerData.Diamond, duels = PlayerData.liveGameNum, level = PlayerData.Level;
        Host.Quit();                                       // focus loss first, then quit
        // The first world must let go of the folder before the second opens it. The class's
        // Dispose calls this again after the test, so disposing twice has to stay harmless.
        w.Dispose();

        using var again = new DressUpWorld(dataDir: dir);
        // The expected values were taken before quitting, so they must now come back from the
        // saved data.
        Assert.Equal((fans, dia, duels, level), (PlayerData.Fans, PlayerData.Diamond, PlayerData.liveGameNum, PlayerData.Level));
        Assert.Equal(0, PlayerData.liveGameNum);
    }
}

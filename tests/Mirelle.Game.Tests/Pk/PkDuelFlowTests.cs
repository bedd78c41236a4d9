/*
 * Plays the PK route in a headless host by tapping scene nodes by path and stepping time, then
 * checks panels, labels, scores and saved player data. xUnit builds a new instance for each test
 * case, so the constructor and Dispose bracket one world per case. Control runs in layers:
 * ToCaseScreen leaves the hub, ToDuel goes on from there, and RunToWindow advances to the choice
 * window of a given step. Panels are reached through static ins fields, and game speed, the random
 * source and PlayerData are static too, so state outlives a test unless it is reset. Tests that
 * tune a duel do so between ToDuel and the first RunToWindow.
 */
using Mirelle.Engine;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.DressUp;

namespace Mirelle.Game.Tests.Pk;

/// <summary>The PK route on the real game and content, driven by taps: hub → case screen → versus intro → duel →
/// result screen; the AI's turn, automatic picks, the game speed in a window and bought options.</summary>
[Collection("engine")]
public sealed class PkDuelFlowTests : IDisposable
{
    /// <summary>
    /// Root node names, used as the first part of the paths given to Host.Tap, Host.IsActive,
    /// Host.LabelText and Host.Node.
    /// </summary>
    private const string Case = "UiChooseCase";
    private const string Duel = "UiLive";

    private readonly DressUpWorld w;

    public PkDuelFlowTests()
    {
        // These references are static, so one left by an earlier test would break checks such as
        // Assert.Null(UiLive.ins), which expect a panel not to have opened yet.
        UiLive.ins = null;
        UiChooseCase.ins = null;
        UiLiveBgin.ins = null;
        w = new DressUpWorld();
    }
    private HeadlessHost Host => w.Host;

    public void Dispose()
    {
        // Both values are static. A test that seeds the random source, or ends inside a half-speed
        // window, would otherwise pass its setting on to the next one.
        UiLive.RandomSource = null;
        GameTime.TimeScale = 1;
        w.Dispose();
    }

    /// <summary>From the hub's PK button to the case screen with its spin over and the start button up.</summary>
    private UiChooseCase ToCaseScreen()
    {
        Host.Step(0.6f);
        Host.Tap("UiMain/ButtonRoot/Bt_Live");
        // The spin and the start button are both waited for, because a tap on Bt_Play needs the
        // button to be up. RunUntil gives false when its time limit passes, which the assert turns
        // into a failure.
        Assert.True(Host.RunUntil(() => UiChooseCase.ins is { IsSpinning: false } c && Host.IsActive(Case + "/OtherRoot/Bt_Play"), 10));
        return UiChooseCase.ins!;
    }

    /// <summary>Through the start button and the versus intro to the duel, stopped just before the first window.</summary>
    private UiLive ToDuel()
    {
        ToCaseScreen();
        Host.Tap(Case + "/OtherRoot/Bt_Play");
        // Returns as soon as the panel is alive, while no window is open yet. Callers rely on that
        // gap to change AiWaitTime, PkAdList or RandomSource before step 0 uses them.
        Assert.True(Host.RunUntil(() => UiLive.ins is { IsAlive: true }, 5));
        return UiLive.ins!;
    }

    /// <summary>
    /// The step index keeps the window of another step from satisfying the wait, and the check on
    /// the third slot holds it until the options are on screen. The result must be asserted by the
    /// caller, since a timeout only gives false.
    /// </summary>
    private bool RunToWindow(UiLive live, int step) =>
        Host.RunUntil(() => live.WindowOpen && live.CurPkDataUseIndex == step && Host.IsActive(Duel + "/ChooseRoot/Choose2"), 20);

    /// <summary>
    /// Slots are numbered 0 to 2, matching the indexes of ChooseDress and of the per-step lists in
    /// pkData.
    /// </summary>
    private void TapSlot(int j) => Host.Tap(Duel + "/ChooseRoot/Choose" + j);

    [Fact]
    public void TheHubRouteOpensTheCaseScreenOnceAndTheDuelPlaysTheLevelToTheResultScreen()
    {
        Host.Step(0.6f);
        PlayerData.Level = 4;
        int before = CorvelData.PlayPKCount;
        Host.Tap("UiMain/ButtonRoot/Bt_Live");
        // Calls the handler directly, so the repeat has to be ignored by ClickLive itself and not
        // merely by an untappable button. Both calls together may raise the play count by one.
        UiMain._ins!.ClickLive();                              // a second tap during the slide
        Assert.Equal(before + 1, CorvelData.PlayPKCount);
        Assert.True(Host.RunUntil(() => UiChooseCase.ins is { IsAlive: true }, 5));
        Host.StepFrames(2);
        Assert.Null(UiMain._ins);                              // the hub is unloaded behind the curtain
        Assert.Equal(3, GameOnlyTime.instance!.gametypeid);
        Assert.NotEqual(-1, PlayerData.BeginPlayNub);
        Assert.Equal(UiSetting.ShownName(PlayerData.name), Host.LabelText(Case + "/Role0/textname"));
        Assert.False(string.IsNullOrEmpty(Host.LabelText(Case + "/Role1/textname")));

        Assert.True(Host.RunUntil(() => Host.IsActive(Case + "/OtherRoot/Bt_Play"), 6));
        var cs = UiChooseCase.ins!;
        var title = DressUpWorld.Text(GlobalExcelData.pKLevelExcelData.GetTitleID(4).ToString());
        Assert.Equal(title, Host.LabelText(Case + "/OtherRoot/HeadRoot/value"));
        Assert.Equal(4, cs.MapList[cs.CurAniIndex].Case);
        Assert.False(Host.IsActive(Case + "/OtherRoot/Bt_Restart"));
        // The clock beside the start button counts the 6 s down from the moment the cards stop.
        Assert.True(Host.IsActive(Case + "/OtherRoot/AutoStart"));
        Assert.Equal("6", Host.LabelText(Case + "/OtherRoot/AutoStart/value"));
        Assert.Equal(DressUpWorld.Text("7953"), Host.LabelText(Case + "/OtherRoot/AutoStart/text"));
        Host.Step(1.1f);
        Assert.True(Host.IsActive(Case + "/OtherRoot/Bt_Restart"));
        Assert.Equal("5", Host.LabelText(Case + "/OtherRoot/AutoStart/value"));

        // Left alone, the duel starts 6 s after the spin stops.
        Host.Step(4.7f);
        // The label rounds the remaining time up: 1.1 s after the stop 4.9 s are left and it reads
        // 5, and after 1.1 + 4.7 = 5.8 s the last 0.2 s still read 1.
        Assert.Equal("1", Host.LabelText(Case + "/OtherRoot/AutoStart/value"));
        Assert.Null(UiLive.ins);
        Assert.True(Host.RunUntil(() => UiLive.ins is { IsAlive: true }, 3));
        var live = UiLive.ins!;
        Assert.Equal(4, live.LiveCase);
        // The saved level moves on when the duel opens, not when it is won, while LiveCase keeps
        // the level being played: 4 is on stage and 5 is stored.
        Assert.Equal(5, PlayerData.Level);
        Assert.Null(UiChooseCase.ins);
        Assert.True(Host.RunUntil(() => UiLiveBgin.ins == null, 2));

        // Nobody taps: every window ends with the first unflagged option, and the duel reaches the result screen.
        var data = live.pkData!;
        int bonus = data.excconfig.PlayerBonus, fans = 0;
        for (int i = 0; i < data.StepCount; i++)
        {
            // Flag 0 marks a free option. IndexOf gives the first one, or -1 when the whole step
            // is flagged, and such a step adds no fans. With flags 1, 0, 0 the second option
            // counts, with its fans plus the player's bonus.
            int c = Array.IndexOf(data.PkAdList[i], 0);
            if (c >= 0) fans += data.PkFanceList[i][c] + bonus;
        }
        Assert.True(Host.RunUntil(() => live.Finished, 120));
        Assert.Equal(fans, live.OwnFans);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.NotNull(UiLiveEnd.ins);
        Assert.False(PlayerData.isadnextcase);

        // The plain reward, the gift box and back to the hub, richer, with the duel unloaded.
        int fans0 = PlayerData.Fans, dia0 = PlayerData.Diamond;
        Assert.True(Host.RunUntil(() => Host.IsTappable("UiLiveEnd/DownRoot/Bt_No"), 8));
        w.CloseInterstitial();
        Host.Tap("UiLiveEnd/DownRoot/Bt_No");
        Assert.True(Host.RunUntil(() => UiGift.ins != null && UiLiveEnd.ins == null, 8));
        w.CloseInterstitial();
        // The node itself must be gone, not just hidden.
        Assert.Null(Host.Node(Duel));
        Assert.True(PlayerData.Fans > fans0);
        Assert.True(PlayerData.Diamond > dia0);
        Assert.True(Host.RunUntil(() => Host.IsTappable("UiGift/Bt_Next"), 8));
        Host.Tap("UiGift/Bt_Next");
        Assert.True(Host.RunUntil(() => UiMain._ins is { IsAlive: true } h && h.SceneObject.ActiveSelf, 6));
        Host.Step(0.6f);
        // Two nodes are called CoinItem: the one under RoleItem shows fans, the one directly under
        // UiMain shows diamonds.
        Assert.Equal(PlayerData.Fans.ToString(), Host.LabelText("UiMain/RoleItem/CoinItem/value"));
        Assert.Equal(PlayerData.Diamond.ToString(), Host.LabelText("UiMain/CoinItem/value"));
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void TheModeChoosersPkButtonAlsoGoesThroughTheCurtainToTheCaseScreen()
    {
        Host.Step(0.6f);
        UiChooseStep.Ins.SetShow();
        Host.Step(0.6f);
        Host.Tap("UiChooseStep/Border/Bt_two");
        Host.StepFrames(2);
        Assert.Null(UiChooseCase.ins);                         // nothing changes until the curtain is closed
        Assert.True(LoadingPanel.ins is { IsAlive: true } curtain && curtain.obj!.ActiveSelf);
        Assert.NotNull(UiMain._ins);
        Assert.True(Host.RunUntil(() => UiChooseCase.ins is { IsAlive: true }, 5));
        Host.StepFrames(2);
        Assert.Null(UiMain._ins);
        Assert.Null(UiChooseStep.ins);
        Assert.Equal(3, GameOnlyTime.instance!.gametypeid);
        Assert.NotEqual(-1, PlayerData.BeginPlayNub);
        // The curtain is only deactivated after use, so LoadingPanel.ins stays set and its active
        // state is what tells whether it is open.
        Assert.True(Host.RunUntil(() => !LoadingPanel.ins!.obj!.ActiveSelf, 3));
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void AChangePastTheLastCaseLandsTheCarouselOnCaseOne()
    {
        int max = UiChooseCase.ConstantInt(10);
        // Set before the case screen opens, and close enough to the end that a single change runs
        // past the last case.
        PlayerData.Level = max - 2;
        var cs = ToCaseScreen();
        Host.Step(1.1f);
        Host.Tap(Case + "/OtherRoot/Bt_Restart");
        // Checked without stepping time: the level is stored by the tap, while the cards have yet
        // to settle on it.
        Assert.Equal(1, PlayerData.Level);
        Assert.True(Host.RunUntil(() => !cs.IsSpinning && Host.IsActive(Case + "/OtherRoot/Bt_Play"), 5));
        Assert.Equal(1, cs.CurUseCase);
        Assert.Equal(1, cs.MapList[cs.CurAniIndex].Case);
        // The four cards form a ring, and adding 3 modulo 4 steps back one place without a
        // negative index: from 0 to 3, from 2 to 1.
        Assert.Equal(max, cs.MapList[(cs.CurAniIndex + 3) % 4].Case);     // the card before case 1 is the last case
        cs.MapList[0].SetCase(max + 1);
        Assert.Equal(1, cs.MapList[0].Case);
        Assert.Equal(DressUpWorld.Text(GlobalExcelData.pKLevelExcelData.GetTitleID(1).ToString()), Host.LabelText(Case + "/OtherRoot/HeadRoot/value"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(999)]
    public void ASavedLevelWithoutARowStartsOverAtLevelOne(int saved)
    {
        // None of these values has a level row. The fallback must also be the base for the next
        // level, so 999 leads to a duel on level 1 and a stored level of 2, not 1000.
        PlayerData.Level = saved;
        var cs = ToCaseScreen();
        Assert.Equal(1, cs.CurUseCase);
        Host.Tap(Case + "/OtherRoot/Bt_Play");
        Assert.True(Host.RunUntil(() => UiLive.ins is { IsAlive: true }, 5));
        Assert.Equal(1, UiLive.ins!.LiveCase);
        Assert.Equal(2, PlayerData.Level);
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void GiftEffectsStayAboveTheOpenOptionPanelAndDoNotDimIt()
    {
        var live = ToDuel();
        live.AiWaitTime = [1.2f];                              // the rival picks, and its gift bursts, inside the window
        Assert.True(RunToWindow(live, 0));
        Host.StepFrames(80);
        var panel = (RectTransform)live.ChooseRoot!.Transform;
        // Measured after the 80 frames, so the slots' pop-in is over before the top edge is taken
        // as the limit.
        float panelTop = panel.WorldRect.YMax;
        // Every duel gift, the dimming ones included, while the choice is open.
        foreach (var id in new[] { 4, 5, 6, 7, 8, 9, 10, 11 })
        {
            UiPrizeShow.Ins.SetShow(GlobalExcelData.giftExcelData.GetGiftExcelItem(id)!);
            Host.Step(0.5f);
            // Eight gifts at 0.5 s each take 4 s of stepping. Without this check the window could
            // run out and the later gifts would be tested against a closed panel.
            Assert.True(live.ChoiceOpen);
            var shown = UiPrizeShow.ins!;
            Assert.False(shown.bg_black!.ActiveSelf, $"gift {id} dims the open choice");
            foreach (var name in shown.Playing)
            {
                var effect = (RectTransform)shown.ParPrize[name].Transform;
                // World Y grows upwards, so the effect's lower edge is compared with the panel's
                // upper edge, with one unit of tolerance: for a top at 600, 599 passes and 598
                // fails.
                Assert.True(effect.WorldRect.YMin >= panelTop - 1, $"gift {id}: {name} reaches {effect.WorldRect.YMin:0}, the panel's top is {panelTop:0}");
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheAiNeverTakesTheSlotThePlayerPickedBeforeItsTurn(int pick)
    {
        var live = ToDuel();
        // A fixed seed for each case, 11 to 13, keeps the rival's choices repeatable.
        UiLive.RandomSource = new Random(pick + 11);
        // The delay leaves room for the player's tap to come first, which is the order under test.
        // The single entry serves every step.
        live.AiWaitTime = [1.2f];
        for (int step = 0; step < live.pkData!.StepCount; step++)
        {
            Assert.True(RunToWindow(live, step));
            Host.StepFrames(80);                               // the slots have popped in (0.6 s of half-speed time)
            // Read before the tap, because the tap starts the video that unlocks the option.
            bool video = live.ChooseDress[pick].m_isad;
            TapSlot(pick);
            if (video)                                           // a flagged option is unlocked by a video first
            {
                Assert.True(Host.RunUntil(() => w.Presenter.Current != null, 2), $"no video at step {step}: {string.Join(", ", w.Presenter.Toasts)}");
                w.FinishVideo();
            }
            Assert.Equal(pick, live.CurChooseIndex);
            Assert.True(Host.RunUntil(() => live.AiPickIndex >= 0, 5));
            Assert.NotEqual(pick, live.AiPickIndex);
        }
    }

    /// <summary>
    /// Pins the edge of the rival's turn: 5.0 is already too late, 4.9 still counts.
    /// </summary>
    [Theory]
    [InlineData(5.0f, false)]
    [InlineData(4.9f, true)]
    public void AThinkingTimeOfFiveSecondsMissesTheStepAndJustUnderPicks(float think, bool picks)
    {
        var live = ToDuel();
        live.AiWaitTime = [think];
        Assert.True(RunToWindow(live, 0));
        Assert.True(Host.RunUntil(() => !live.WindowOpen, 20));
        // A missed step leaves -1 in AiChooseDress and adds nothing to AiSource.
        Assert.Equal(picks, live.AiChooseDress[0] != -1);
        Assert.Equal(picks, live.AiSource > 0);
        if (!picks) Assert.Equal("sad", live.PeopleOhter!.AnimationState.GetCurrent(0)!.AnimationName);
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    [InlineData(new[] { 1, 0, 0 }, 1)]
    [InlineData(new[] { 1, 1, 0 }, 2)]
    [InlineData(new[] { 1, 1, 1 }, -1)]
    public void AWindowLeftUntouchedPicksTheFirstUnflaggedOptionAndAllFlaggedScoresNothing(int[] flags, int expected)
    {
        var live = ToDuel();
        // Replaced before the first window opens, so the automatic pick works from these flags.
        live.pkData!.PkAdList[0] = flags;
        // A thinking time of 5 makes the rival miss the step, so its fans come only from the lift
        // to 1 in the case where nobody scores.
        live.AiWaitTime = [5f];
        Assert.True(RunToWindow(live, 0));
        Assert.True(Host.RunUntil(() => live.CurPkDataUseIndex == 1, 20));
        int bonus = live.pkData.excconfig.PlayerBonus;
        if (expected == -1)
        {
            Assert.Equal(-1, live.OwnChooseDress[0]);
            Assert.Equal(0, live.OwnSource);
            Assert.Equal((1, 1), (live.OwnFans, live.AiFans));   // nothing scored: both fan totals are lifted to 1
        }
        else
        {
            // OwnChooseDress holds the option's id from PkList, not its slot index. The score is
            // the option's own value plus the player's bonus.
            Assert.Equal(live.pkData.PkList[0][expected], live.OwnChooseDress[0]);
            Assert.Equal(live.pkData.PkSourceList[0][expected] + bonus, live.OwnSource);
            // The limit is inclusive: 11 fans bring up likeEmoji, 10 bring up noEmoji.
            bool liked = live.pkData.PkFanceList[0][expected] >= 11;   // the audience's reaction to the pick
            Assert.Equal(liked, Host.IsActive(Duel + "/likeEmoji"));
            Assert.Equal(!liked, Host.IsActive(Duel + "/noEmoji"));
        }
    }

    [Fact]
    public void TheGameRunsAtHalfSpeedInEveryWindowAndAtFullSpeedAfterTheUseButtonAndAtTheEnd()
    {
        var live = ToDuel();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(RunToWindow(live, 0));
        Assert.Equal(0.5f, GameTime.TimeScale);
        Host.StepFrames(80);
        TapSlot(1);
        Assert.True(Host.IsActive(Duel + "/ChooseRoot/Choose1/Bt_Apple"));
        // This button appears on the slot once it is picked. Using it ends the slow motion at
        // once, with no frame stepped in between, and the next window slows the game again.
        Host.Tap(Duel + "/ChooseRoot/Choose1/Bt_Apple");
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(live.isaply);
        Assert.True(live.effectfontswtich);
        Assert.True(RunToWindow(live, 1));
        Assert.Equal(0.5f, GameTime.TimeScale);
        Assert.True(Host.RunUntil(() => !live.InSteps, 60));
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void OptionsBoughtAfterTheAiPickedRestartTheStepWithoutCountingItsPickTwice()
    {
        var live = ToDuel();
        live.AiWaitTime = [1.2f];
        Assert.True(RunToWindow(live, 0));
        Assert.True(Host.RunUntil(() => live.AiPickIndex >= 0, 5));
        int firstPick = live.AiSource;
        Assert.True(firstPick > 0);

        Host.Tap(Duel + "/ChooseRoot/Bt_NewChoose");
        w.FinishVideo();
        Assert.True(PlayerData.isadnextcase);
        Assert.Equal((0, 0), (live.AiSource, live.AiFans));     // the earlier pick is taken back
        // RandomID separates steps with & and ids with _, so a value such as 11_12_13_14&21_22
        // gives 11, 12, 13 for step 0. The bought options are the first three ids in that order.
        var pool = live.pkData!.excconfig.RandomID.Split('&')[0].Split('_').Take(3).Select(int.Parse).ToArray();
        Assert.Equal(pool, live.pkData.PkList[0]);

        // The index is still 0 because the purchase replays the same step instead of moving on.
        Assert.True(RunToWindow(live, 0));
        Assert.Equal(pool, live.CurStepDress);
        Assert.All(live.ChooseDress, s => Assert.False(s.m_isad));
        Assert.True(Host.RunUntil(() => live.AiPickIndex >= 0, 5));
        int k = live.AiPickIndex;
        Assert.True(Host.RunUntil(() => live.CurPkDataUseIndex == 1, 20));
        // Exact equality shows that one pick was counted; had the first stayed in, the total would
        // be the sum of both. The rival gets no bonus, unlike the player.
        Assert.Equal(live.pkData.PkSourceList[0][k], live.AiSource);
        Assert.Equal(live.pkData.PkList[0][k], live.AiChooseDress[0]);
    }

    [Theory]
    [InlineData(50, 50, true)]          // a tie goes to the player
    [InlineData(49, 50, false)]
    [InlineData(51, 50, true)]
    public void TheHigherRawTotalWinsAndTheResultScreenShowsTheWinnersOutfit(int own, int ai, bool wins)
    {
        var live = ToDuel();
        // Starts the ending with the given totals, so no step has to be played to reach a tie or a
        // one-point gap.
        live.StartRoutine(live.SkipToVerdict(own, ai));
        Assert.True(Host.RunUntil(() => live.Finished, 40));
        Assert.Equal(wins, live.iswinner);
        Assert.False(Host.IsActive(Duel + "/HeadRoot"));
        Assert.False((wins ? live.PeopleOwn : live.PeopleOhter)!.obj!.ActiveSelf);   // the result screen shows her now
        // Badges are put away by scaling them to zero, so the scale is counted here rather than
        // the active state.
        Assert.Equal(0, live.sorceItems.Count(b => b.obj!.Transform.LocalScale.X > 0));  // the badges are put away
        Assert.NotNull(UiLiveEnd.ins);
    }

    [Fact]
    public void ClosingTheDuelMidWindowRestoresFullSpeedAndTheVideoBadges()
    {
        var live = ToDuel();
        Assert.True(RunToWindow(live, 0));
        // Set by hand to stand for bought options; closing the panel has to clear it, or the next
        // duel would begin with the flag still on.
        PlayerData.isadnextcase = true;
        live.Hide();
        // One frame is enough for the speed, the flag and the removal of the node to take effect.
        Host.StepFrame();
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(PlayerData.isadnextcase);
        Assert.Null(Host.Node(Duel));
    }
}

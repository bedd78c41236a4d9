/*
 * Checks the screens that close a duel: the result that pays fans and diamonds, the gift box that
 * fills the stage bar, and the pause tip that slows or abandons the duel. No duel is played; a
 * test opens a screen through SetShow, drives it with taps, then reads labels, node states and
 * PlayerData. OpenEnd and UntilGift bracket the result screen, from its entry to the gift box
 * replacing it. Screens, balances, VIP and time scale are static, so the class joins the engine
 * collection, whose tests do not run in parallel.
 */
using Mirelle.Engine;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.DressUp;

namespace Mirelle.Game.Tests.Live;

/// <summary>The result screen, the gift box and the pause tip on the real game and content, driven by taps.</summary>
[Collection("engine")]
public class PkResultsFlowTests
{
    private const string End = "UiLiveEnd";
    private const int Player = 10000;
    private const int Rival = 20003;

    /// <summary>
    /// Fills the result screen directly; the winner's id follows from win. The 1.2 s step lets the
    /// entry play, and the interstitial is closed so that the buttons can be tapped next.
    /// </summary>
    private static UiLiveEnd OpenEnd(DressUpWorld w, bool win, int fans, int[]? picks = null)
    {
        var end = UiLiveEnd.Ins;
        end.SetShow(win, fans, win ? Player : Rival, picks ?? []);
        w.Host.Step(1.2f);
        w.CloseInterstitial();
        return end;
    }

    /// <summary>Runs until the coins have landed and the gift box took over.</summary>
    private static void UntilGift(DressUpWorld w)
    {
        // Waits for the result to go as well as the box to come, so balances read afterwards hold
        // the whole payout.
        Assert.True(w.Host.RunUntil(() => UiGift.ins != null && UiLiveEnd.ins == null, 8));
        w.CloseInterstitial();
    }

    /// <summary>
    /// Fans paid are the duel fans, less 20 on a loss above 20, times this duel's number: a loss
    /// with 40 after two duels gives (40 - 20) x 3 = 60. Diamonds are 100 or 50, tripled for VIP,
    /// and do not grow with the duel number.
    /// </summary>
    [Theory]
    //          win    duel fans, duels before, vip, fans paid, diamonds paid
    [InlineData(true, 35, 0, false, 35, 100)]      // first duel ever
    [InlineData(false, 35, 0, false, 15, 50)]      // a loss gives up 20 of the duel fans
    [InlineData(false, 20, 0, false, 20, 50)]      // … but not at 20 or fewer
    [InlineData(false, 12, 0, false, 12, 50)]
    [InlineData(true, 35, 0, true, 35, 300)]       // VIP triples the diamonds
    [InlineData(false, 35, 0, true, 15, 150)]
    [InlineData(true, 35, 9, false, 350, 100)]     // the 10th duel pays ten times the duel fans
    [InlineData(false, 40, 2, true, 60, 150)]
    public void ThePlainRewardPaysTheDuelsFansAndDiamonds(bool win, int duelFans, int duelsBefore, bool vip, int fans, int diamonds)
    {
        using var w = new DressUpWorld();
        // The flag is static and would carry over into later tests, hence the reset in the finally
        // block.
        SubscriptionData.isVip = vip;
        try
        {
            PlayerData.liveGameNum = duelsBefore;
            int fans0 = PlayerData.Fans, dia0 = PlayerData.Diamond;
            var end = OpenEnd(w, win, duelFans);
            // Opening the screen has already counted the duel, before a button is pressed.
            Assert.Equal(duelsBefore + 1, PlayerData.liveGameNum);
            Assert.Equal("+" + fans, w.Host.LabelText(End + "/DownRoot/AddItem0/txt0"));
            Assert.Equal(win ? "+100" : "+50", w.Host.LabelText(End + "/DownRoot/AddItem1/txt0"));   // the badge stands for the tripling
            Assert.Equal(vip, w.Host.IsActive(End + "/DownRoot/AddItem1/vip"));
            Assert.Equal(DressUpWorld.Text(win ? "1203" : "1204"), w.Host.LabelText(End + "/HeadRoot/HeadText"));
            Assert.Equal(win, w.Host.IsActive(End + "/HeadRoot/WinnerTitle"));
            Assert.Equal(!win, w.Host.IsActive(End + "/HeadRoot/LoseTitle"));
            Assert.Equal(fans0, PlayerData.Fans);          // nothing is paid before a button
            Assert.Equal(dia0, PlayerData.Diamond);

            w.Host.Tap(End + "/DownRoot/Bt_No");
            w.Host.StepFrame();
            // Called directly, without a tap, so the handlers themselves must refuse; a second
            // payment would show in the exact balances below.
            end.ClickNext();                                 // a second press pays nothing more
            end.ClickAd();
            UntilGift(w);
            Assert.Equal(fans0 + fans, PlayerData.Fans);
            Assert.Equal(dia0 + diamonds, PlayerData.Diamond);
            Assert.True(end.SceneObject.IsDestroyed);
            Assert.True(w.Host.IsActive("UiGift"));
            Assert.Empty(w.Game.Errors);
        }
        finally { SubscriptionData.isVip = false; }
    }

    [Fact]
    public void ThePointerBouncesOverTheCellsAndTheVideoPaysTheOfferTapped()
    {
        using var w = new DressUpWorld();
        int dia0 = PlayerData.Diamond;
        var end = OpenEnd(w, true, 35);
        // Collect the offers as the pointer moves: ×5 in the middle, ×2 at the ends, and back.
        var offers = new List<int>();
        // The pointer has been running since the screen opened, so it is restarted to make the
        // first reading the middle cell's 500.
        end.StopAllRoutines();
        w.Host.StepFrame();
        end.StartRoutine(end.PlayAni());
        string last = "";
        for (int f = 0; f < 150 && offers.Count < 13; f++)
        {
            var t = w.Host.LabelText(End + "/DownRoot/Bt_Ad/txt_nub") ?? "";
            // A number is stored when the label changes, so one held over several frames counts
            // once. The 150 frames end the loop if the pointer stalls.
            if (t != last) { offers.Add(int.Parse(t)); last = t; }
            w.Host.StepFrame();
        }
        Assert.Equal(new[] { 500, 400, 300, 200, 300, 400, 500, 400, 300, 200, 300, 400, 500 }, offers);
        // The pointer's index counts from the middle cell, so adding 3 turns it into a place among
        // the seven borders: 0 is addborder[3].
        for (int i = 0; i < 7; i++)
            Assert.Equal(i == end.AniIndex + 3 ? 1.2f : 1f, end.addborder[i]!.Transform.LocalScale.X, 3);

        // A video closed early pays nothing and leaves the screen as it was.
        w.Host.Tap(End + "/DownRoot/Bt_Ad");
        w.Host.StepFrames(3);
        Assert.NotNull(w.Presenter.Current);
        w.Presenter.CloseEarly();
        w.Host.StepFrames(10);
        Assert.Equal(dia0, PlayerData.Diamond);
        Assert.True(w.Host.IsActive(End + "/DownRoot"));

        // Read before the tap, because the pointer moves on for 0.7 s behind the video and its
        // later cell must not decide the payout.
        int shown = end.OfferNow;
        w.Host.Tap(End + "/DownRoot/Bt_Ad");
        w.Host.StepFrames(3);
        w.Host.Step(0.7f);                                   // the pointer runs on behind the video
        w.FinishVideo();
        UntilGift(w);
        Assert.Equal(dia0 + shown, PlayerData.Diamond);
        // The video multiplies the diamonds but leaves the fans at a first duel's plain 35; the
        // exact total relies on a new world starting with no fans.
        Assert.Equal(35, PlayerData.Fans);
    }

    [Fact]
    public void TheWinnerWearsHerDuelPicksAndCheers()
    {
        using var w = new DressUpWorld();
        // The two real ids are looked up below under keys 2 and 10 of the rig's dress data; the -1
        // between them must not disturb either.
        int[] picks = [149020008, -1, 149100009];
        var end = OpenEnd(w, true, 10, picks);
        var rig = end.m_SpinePeoPleItem!;
        Assert.Equal(Player, rig.roleid);
        Assert.Equal(149020008, rig.GetSpineDressData()[2]);
        Assert.Equal(149100009, rig.GetSpineDressData()[10]);
        Assert.Equal(0.6f, rig.obj!.Transform.LocalScale.X, 3);
        Assert.Equal(new System.Numerics.Vector3(0, -540, 0), rig.obj.Transform.Parent!.LocalPosition);
        // OpenEnd has already run 1.2 s, so the cheer may have given way to the idle pose; both
        // are accepted.
        Assert.Contains(rig.AnimationState.GetCurrent(0)!.AnimationName, new[] { "cheer", "live_idle" });
        Assert.True(w.Host.IsActive(End + "/effectroot/effect_jiesuan2"));      // the celebration came in
        end.Hide();
        Assert.Null(UiLiveEnd.ins);
    }

    /// <summary>
    /// Begin and end are shares of the current stage. With stage one at 0 to 150, 50 fans plus 40
    /// run from 50/150 = 0.3333 to 90/150 = 0.6; in stage two, 160 gives (160 - 150) / 450 =
    /// 0.0222. 100 plus 70 passes 150, and the bar stops at 1 instead of running into the next
    /// stage.
    /// </summary>
    [Theory]
    //  fans before, added, bar begin, bar end, box after the fill, suit unlocked
    [InlineData(0, 30, 0f, 0.2f, "idle", 0)]
    [InlineData(50, 40, 0.3333f, 0.6f, "shake", 0)]       // into the second half: idle turns to shake
    [InlineData(90, 40, 0.6f, 0.8667f, "shake", 0)]
    [InlineData(100, 70, 0.6667f, 1f, "open", 30001)]     // the stage is completed: the box opens
    [InlineData(160, 100, 0.0222f, 0.2444f, "idle", 0)]   // the second stage: 150 … 600
    [InlineData(42000, 10, 1f, 1f, "shake", 0)]           // past the last stage: a full bar, nothing to unlock
    public void TheGiftBoxFillsTheStageBarAndOpensWhenTheStageIsDone(int before, int add, float begin, float endAt, string box, int suit)
    {
        using var w = new DressUpWorld();
        // SetShow takes the total after the gain, so the fans must already include add; the bar
        // starts from total minus add.
        PlayerData.Fans = before + add;
        var gift = UiGift.Ins;
        gift.SetShow(PlayerData.Fans, add);
        Assert.Equal(begin, gift.Begin, 3);
        Assert.Equal(endAt, gift.End, 3);
        Assert.False(w.Host.IsActive("UiGift/Bt_Next"));
        Assert.True(w.Host.RunUntil(() => w.Host.IsActive("UiGift/Bt_Next"), 6));
        Assert.Equal(box, gift.BoxAnimation);
        Assert.Equal(endAt, gift.slin!.FillAmount, 3);
        Assert.Equal((PlayerData.Fans).ToString(), w.Host.LabelText("UiGift/slin/Line/Border/Nub"));
        var badge = w.Host.ScreenRect("UiGift/slin/Line/Border");     // on screen, also at a full bar's end
        Assert.True(badge.XMin >= 0 && badge.XMax <= Mirelle.Engine.Screen.Width, $"fans badge {badge.XMin}..{badge.XMax}");
        Assert.Equal(suit, gift.UnlockedPeople);
        if (suit != 0)
        {
            // The unlock is checked item by item, leaving out the outfit's first entry and the
            // slots marked -1.
            var items = GlobalExcelData.peopleExcelData.GetPeopleExcelItem(suit)!.InitialDressUp;
            foreach (var p in DressText.ParseOutfit(items, "suit").Skip(1).Where(p => p.Value != -1))
                Assert.True(DressData.Instance.GetUnlockID(p.Value), $"item {p.Value} of suit {suit}");
            // GrowCutPanel has to be gone and the reward panel up before the latter can be hidden
            // to free the Next button.
            Assert.True(w.Host.RunUntil(() => GrowRewardPanel.ins != null && GrowCutPanel.ins == null, 4));
            GrowRewardPanel.ins!.Hide();
        }

        w.Host.Tap("UiGift/Bt_Next");
        Assert.True(w.Host.RunUntil(() => UiGift.ins == null && UiMain._ins != null && UiMain._ins.SceneObject.ActiveSelf, 5));
        Assert.Empty(w.Game.Errors);
    }

    /// <summary>
    /// Compares rectangles as laid out on screen, at 9:16 and at 3:4, since a layout that fits one
    /// shape can collide on the other.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)]
    public void TheNativeAdsPlaceLeavesTheResultAndTipButtonsFree(int width, int height)
    {
        using var w = new DressUpWorld(width: width, height: height);
        OpenEnd(w, true, 35);
        Rect Ad(MsgShowType t) => HeadlessHost.ScreenRect(CorvelSDKControl.Instance.MsgAds[(int)t]!.msgAdShowRT!.SceneObject);
        foreach (var b in new[] { "DownRoot/Bt_Ad", "DownRoot/Bt_No", "DownRoot/Border", "DownRoot/AddItem1" })
            Assert.False(w.Host.ScreenRect(End + "/" + b).Overlaps(Ad(MsgShowType.T3)), b);
        UiPKTip.Ins.SetShow();
        foreach (var b in new[] { "UiPKTip/panel/bt_ok", "UiPKTip/panel/bt_next" })
            Assert.False(w.Host.ScreenRect(b).Overlaps(Ad(MsgShowType.T1)), b);
    }

    [Fact]
    public void ABrokenStageTableStillPaysAndReturnsToTheHubWithAClearError()
    {
        using var w = new DressUpWorld();
        // The damaged row keeps the gift box from opening, so the payout must not depend on the
        // box. Index 0 appears as row 1 in the error.
        GlobalExcelData.trophyExcelData.items[0].FanRec = "150";      // no threshold in place 3
        int fans0 = PlayerData.Fans, dia0 = PlayerData.Diamond;
        OpenEnd(w, true, 35);
        w.Host.Tap(End + "/DownRoot/Bt_No");
        Assert.True(w.Host.RunUntil(() => UiLiveEnd.ins == null && UiMain._ins is { IsAlive: true } m && m.SceneObject.ActiveSelf, 8));
        Assert.Null(UiGift.ins);
        Assert.Equal((fans0 + 35, dia0 + 100), (PlayerData.Fans, PlayerData.Diamond));
        Assert.Contains(w.Game.Errors, e => e.Contains("Trophy") && e.Contains("row 1") && e.Contains("FanRec"));
    }

    [Fact]
    public void TheTipSlowsTheDuelResumesAtItsOwnSpeedAndLeavingPaysNothing()
    {
        using var w = new DressUpWorld();
        UiPKTip.Ins.SetShow();
        Assert.Equal(0.5f, GameTime.TimeScale);
        w.Host.Tap("UiPKTip/panel/bt_next");
        Assert.Equal(1f, GameTime.TimeScale);             // no choice window behind it
        Assert.False(w.Host.IsActive("UiPKTip"));

        GameTime.TimeScale = 1;
        // The toast and the prize are put up so that leaving has something to clear; without them
        // the null checks below would prove nothing.
        UiSpeakToast.Ins.SetShow(1);
        UiPrizeShow.Ins.SetShow(GlobalExcelData.giftExcelData.GetGiftExcelItem(4)!);
        UiPKTip.Ins.SetShow();
        Assert.Equal(0.5f, GameTime.TimeScale);
        Assert.Equal(2, UiPKTip.ins!.WatchAdNub);
        w.Host.Step(0.5f);
        int fans0 = PlayerData.Fans, dia0 = PlayerData.Diamond, duels0 = PlayerData.liveGameNum;
        w.Host.Tap("UiPKTip/panel/bt_ok");
        w.Host.Step(1f);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Null(UiSpeakToast.ins);
        Assert.Null(UiPrizeShow.ins);
        Assert.True(w.Host.IsActive("UiMain"));
        Assert.Equal((fans0, dia0, duels0), (PlayerData.Fans, PlayerData.Diamond, PlayerData.liveGameNum));
    }
}

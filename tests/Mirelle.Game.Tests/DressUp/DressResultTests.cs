/*
 * Follows the result panel from a score to its payout, and the rating prompt and suit panels that
 * can come after it. Some tests show UiDressEnd directly with a chosen score, others reach it by
 * changing four slots and tapping Save. Collecting adds 25 to PlayerData.DressSourceNub, which
 * drives the progress text, the milestone items and the moment of the rating prompt. Static hooks
 * such as GameRandom.Source and Tools.UrlOpener are replaced to make prizes and store visits
 * predictable.
 */
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game.Tests.DressUp;

/// <summary>The dress result, the rating prompt and the suit panels on the real game and content.</summary>
[Collection("engine")]
public class DressResultTests
{
    /// <summary>Always draws the top of the range: the diamond prize.</summary>
    private sealed class TopRandom : Random
    {
        /// <summary>
        /// The upper bound of Next is exclusive, so maxValue - 1 is the highest value a range can
        /// give. Calls to the other overloads keep the normal random behaviour.
        /// </summary>
        public override int Next(int minValue, int maxValue) => maxValue - 1;
    }

    [Theory]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(149, 2)]
    [InlineData(150, 3)]
    public void PrizeCountFollowsTheScoreAndAVideoDoublesIt(int score, int prizes)
    {
        using var w = new DressUpWorld();
        var end = UiDressEnd.Ins;
        end.SetShow(score);
        w.Host.Step(1.5f);
        Assert.Equal("extra_win", w.Presenter.Current?.Position);
        // The interstitial is closed first, so that the taps on the result's buttons are not held
        // up by it.
        w.CloseInterstitial();
        Assert.Equal(prizes, end.PrizeId.Count);
        // The panel has six prize places, enough for the largest case of three prizes doubled.
        // Places past the count must be hidden, not left empty.
        for (int i = 0; i < 6; i++) Assert.Equal(i < prizes, end.pirzeItems[i].obj!.ActiveSelf);
        w.Tap("UiDressEnd/Root/Bt_Ad");
        w.FinishVideo();
        Assert.Equal(prizes * 2, end.PrizeNub);
        Assert.Equal(prizes * 2, end.PrizeId.Count);
        for (int i = 0; i < 6; i++) Assert.Equal(i < prizes * 2, end.pirzeItems[i].obj!.ActiveSelf);
        Assert.True(w.Host.IsActive("UiDressEnd/Root/Bt_Rev"));
        Assert.False(w.Host.IsActive("UiDressEnd/Root/Bt_Ad"));
        Assert.False(w.Host.IsActive("UiDressEnd/Root/Bt_No"));
        // Collect sits inside the card, clear of its border, below the last prize, and the counter is not covered.
        w.Host.Step(1f);
        var get = HeadlessHost.ScreenRect(end.Bt_Get!.SceneObject);
        var card = HeadlessHost.ScreenRect(w.Host.Node("UiDressEnd/Root/frame")!);
        // Screen Y grows downwards, so the first difference is the gap above the button and the
        // second the gap below it.
        Assert.True(get.Y - card.Y > 30 && card.YMax - get.YMax > 30 && get.X > card.X && get.XMax < card.XMax, $"Collect {get} on the card {card}");
        // Places count from 0, so the last prize shown is at prizes * 2 - 1, for example 5 when
        // three prizes were doubled.
        Assert.True(get.Y > HeadlessHost.ScreenRect(end.pirzeItems[prizes * 2 - 1].obj!).YMax);
        var coin = HeadlessHost.ScreenRect(w.Host.Node("UiDressEnd/CoinItem")!);
        Assert.False(coin.Overlaps(card) || coin.Overlaps(HeadlessHost.ScreenRect(w.Host.Node("UiDressEnd/Root/head")!)), $"counter {coin}");
    }

    [Fact]
    public void TheDressProgressPaysItsMilestonesOnTheFourthAndEighthResult()
    {
        using var w = new DressUpWorld();
        var dd = DressData.Instance;
        var shown = new List<string>();
        // Each collected result adds 25 points, so the fourth reaches 100 and the eighth 200. The
        // ninth shows that the total stops at 200 and the text stays at 100% instead of starting
        // over at 25%.
        for (int n = 1; n <= 9; n++)
        {
            UiDressEnd.Ins.SetShow(50);
            w.Host.Step(0.5f);
            shown.Add(UiDressEnd.ins!.GetInText!.Text);
            w.Tap("UiDressEnd/Root/Bt_No");
            Assert.Null(UiDressEnd.ins);
            // Checked on each pass, so an item that unlocks one result too early is caught as well
            // as one that comes late.
            Assert.Equal(n >= 4, dd.GetUnlockID(UiDressEnd.FirstMilestoneItem));
            Assert.Equal(n >= 8, dd.GetUnlockID(UiDressEnd.SecondMilestoneItem));
        }
        Assert.Equal(["25%", "50%", "75%", "100%", "25%", "50%", "75%", "100%", "100%"], shown);
        Assert.Equal(200, PlayerData.DressSourceNub);
    }

    [Fact]
    public void TheDiamondPrizeShowsX50AndAddsExactlyFifty()
    {
        using var w = new DressUpWorld();
        // Set before the panel is shown, since the prize is drawn for that showing. A score of 10
        // gives a single prize, which this source makes the diamonds.
        GameRandom.Source = new TopRandom();
        int before = PlayerData.Diamond;
        UiDressEnd.Ins.SetShow(10);
        w.Host.Step(0.5f);
        Assert.Equal([UiDressEnd.DiamondPrize], UiDressEnd.ins!.PrizeId);
        Assert.Equal("x50", w.Host.LabelText("UiDressEnd/Root/Item0/nub"));
        // Diamonds are an amount and not a newly won item, so the mark for new things stays
        // hidden.
        Assert.False(w.Host.IsActive("UiDressEnd/Root/Item0/new"));
        w.Tap("UiDressEnd/Root/Bt_No");
        Assert.Equal(before + 50, PlayerData.Diamond);
    }

    [Fact]
    public void CollectingTheResultCompletesTheSave()
    {
        using var w = new DressUpWorld();
        w.Shms = "1";
        w.Open();
        // Four changed slots are what a first save needs before it opens the result.
        foreach (var slot in new[] { 11, 12, 13, 14 })
            w.Main.spineData.PutDressIDForType(slot, GlobalExcelData.dressUpExcelData.items!.First(d => d.SlotID == slot && d.UnlockType == 0).id);
        w.Main.DressBody();
        w.Tap("DressPanel/rightPanel/saveBtn");
        Assert.NotNull(UiDressEnd.ins);
        Assert.Equal(DressData.Instance.GetMainDicSorce().ToString(), w.Host.LabelText("UiDressEnd/Root/nub"));
        // The prizes are noted before Collect, because the panel is gone afterwards. The diamond
        // prize is left out, as it adds to a balance and unlocks no item.
        var prizes = UiDressEnd.ins!.PrizeId.Where(p => p != UiDressEnd.DiamondPrize).ToList();
        w.Tap("UiDressEnd/Root/Bt_No");
        w.Host.Step(1.5f);
        Assert.Null(DressPanel.ins);
        // The outfit reaches the saved data once the result has been collected and the dress-up
        // screen has closed.
        Assert.Equal(w.Worn, DressData.Instance.MainBodyDataDic);
        Assert.All(prizes, p => Assert.True(DressData.Instance.GetUnlockID(p)));
        Assert.Equal(25, PlayerData.DressSourceNub);
    }

    [Fact]
    public void AStarTapDuringAnAnswerDoesNothingAndFiveStarsPayOnTheReturn()
    {
        using var w = new DressUpWorld();
        var opened = new List<string>();
        // Catches the store address instead of opening it. The hook is static and shared with
        // other tests, so the finally block puts a harmless one back.
        Tools.UrlOpener = u => { opened.Add(u); return true; };
        try
        {
            Tools.openPraise();
            Assert.True(PlayerData.isshowgooddes);
            w.Host.Step(2.5f);
            Assert.True(w.Host.IsActive("UiGoodDes/Bt_Hide"));
            var p = UiGoodDes.ins!;
            // Stars count from 0, so Star4 is the fifth and curnub becomes 5.
            w.Tap("UiGoodDes/Root/Star4/bg");
            Assert.True(p.isani);
            w.Tap("UiGoodDes/Root/Star1/bg");               // ignored: the five-star answer is playing
            w.Tap("UiGoodDes/Bt_Hide");                     // ignored too
            Assert.Equal(5, p.curnub);
            Assert.NotNull(UiGoodDes.ins);
            w.Host.Step(1f);
            Assert.Single(opened);
            Assert.StartsWith("market://details?id=", opened[0]);
            Assert.True(p.Star.All(s => s!.ActiveSelf));

            // Losing and regaining focus plays the part of the player going to the store and
            // coming back; the reward waits for that return.
            w.Host.SetFocus(false);
            w.Host.SetFocus(true);
            w.Host.StepFrames(2);
            Assert.Null(UiGoodDes.ins);
            // The reward is a list of item ids in the constants table, separated by underscores,
            // and all of them must be unlocked.
            foreach (var id in DressText.ParseIds(GlobalExcelData.constantExcelData.GetParam1(1), '_', "test"))
                Assert.True(DressData.Instance.GetUnlockID(id));
            Assert.NotNull(GrowCutPanel.ins);
            // The flash panel comes first and the reward panel follows while it is still there.
            // After 1.1 and another 0.5 the total is about 1.6, past the flash's 1.31.
            w.Host.Step(1.1f);
            Assert.NotNull(GrowRewardPanel.ins);
            w.Host.Step(0.5f);
            Assert.Null(GrowCutPanel.ins);                  // the flash is gone after 1.31 s
        }
        finally { Tools.UrlOpener = _ => true; }
    }

    [Fact]
    public void FewerStarsCloseThePromptWithoutAReward()
    {
        using var w = new DressUpWorld();
        Tools.openPraise();
        w.Host.Step(2.5f);
        // Star2 is the third star, so this answer is below five.
        w.Tap("UiGoodDes/Root/Star2/bg");
        w.Host.Step(1.2f);
        Assert.Null(UiGoodDes.ins);
        // The same focus change that pays out after five stars must bring no reward here.
        w.Host.SetFocus(false);
        w.Host.SetFocus(true);
        w.Host.StepFrames(2);
        Assert.Null(GrowCutPanel.ins);
    }

    [Fact]
    public void TheRatingPromptIsOfferedOnceBackOnTheHubAfterTheSecondResult()
    {
        using var w = new DressUpWorld();
        // 25 points equal one collected result, so the save below counts as the second.
        PlayerData.DressSourceNub = 25;
        w.Shms = "1";
        w.Open();
        foreach (var slot in new[] { 11, 12, 13, 14 })
            w.Main.spineData.PutDressIDForType(slot, GlobalExcelData.dressUpExcelData.items!.First(d => d.SlotID == slot && d.UnlockType == 0).id);
        w.Main.DressBody();
        w.Tap("DressPanel/rightPanel/saveBtn");
        w.Tap("UiDressEnd/Root/Bt_No");
        Assert.Null(UiGoodDes.ins);                          // not over the leaving screen
        w.Host.Step(2f);
        Assert.NotNull(UiGoodDes.ins);
        Assert.True(PlayerData.isshowgooddes);
        UiGoodDes.ins!.Hide();
        // Showing the prompt set isshowgooddes, so it is not offered again even though it was
        // hidden without an answer.
        Assert.False(RatingPrompt.ShouldOffer());
    }

    [Fact]
    public void TheSuitPanelShowsTheSuitAsConfigured()
    {
        using var w = new DressUpWorld();
        GrowCutPanel.Ins.SetShow(50001);
        // The reward panel opens from the flash panel after a delay, so its rig can be read only
        // after this wait.
        w.Host.Step(1.5f);
        var rig = GrowRewardPanel.ins!.m_SpinePeoPleItem!;
        var expected = DressText.ParseOutfit(GlobalExcelData.peopleExcelData.GetPeopleExcelItem(50001)!.InitialDressUp, "test");
        // Compared slot by slot from the configured outfit, which leaves the rig free to hold
        // further slots that the suit does not mention.
        foreach (var p in expected) Assert.Equal(p.Value, rig.spineData.GetDressItemID(p.Key));
        // Guards against the panel showing the player's own outfit. If there is no current
        // character, an empty outfit is compared instead.
        Assert.NotEqual(rig.spineData.DressBodyDataDic, DressData.Instance.GetSpine()?.spineData.DressBodyDataDic ?? new());
        w.Tap("GrowRewardPanel/bg");
        Assert.Null(GrowRewardPanel.ins);
    }
}

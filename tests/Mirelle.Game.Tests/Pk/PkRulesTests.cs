using Mirelle.Game.Tests.Data;

namespace Mirelle.Game.Tests.Pk;

/// <summary>The match data built from a level row, the walk through the new-option pools, and the score badges.</summary>
[Collection("engine")]
public sealed class PkRulesTests : IDisposable
{
    private readonly GameData _data = new();
    public void Dispose() => _data.Dispose();

    // Five real hair items as the pool; their scores come from the DressUp table.
    private static int[] Hair(int n) => GlobalExcelData.dressUpExcelData.items!.Where(d => d.SlotID == 2).Take(n).Select(d => d.id).ToArray();

    /// <summary>
    /// DressupID and RandomID are the parts that vary: "&amp;" parts steps and "_" parts the ids
    /// within one. The fixed id 99 comes back in the error text as "row 99", and the two halves of
    /// CharacterID and Bubble come back as peopleid and talkid.
    /// </summary>
    private static PKLevelExcelItem Level(string dressup, string random) => new()
    {
        id = 99, TopicTheme = "theme1_2001_2101", CharacterID = "10000_20001", DressupID = dressup, RandomID = random, Bubble = "201_202",
    };

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void EachAmpersandPartIsAStepWithScoresAsPointsAndFansAndTheVideoFlags(int steps)
    {
        var h = Hair(3);
        var step = string.Join("_", h);
        // With steps = 4 both columns read "a_b_c&a_b_c&a_b_c&a_b_c"; with 1 there is no "&" at
        // all, and the row must still give one step.
        var data = new PkData(Level(string.Join("&", Enumerable.Repeat(step, steps)), string.Join("&", Enumerable.Repeat(step, steps))));
        Assert.Equal(steps, data.StepCount);
        var scores = h.Select(GlobalExcelData.dressUpExcelData.GetScore).ToArray();
        var ads = h.Select(GlobalExcelData.dressUpExcelData.GetShowAD).ToArray();
        Assert.All(data.PkSourceList, s => Assert.Equal(scores, s));
        Assert.All(data.PkFanceList, s => Assert.Equal(scores, s));
        Assert.All(data.PkAdList, s => Assert.Equal(ads, s));
        Assert.Equal([10000, 20001], data.peopleid);
        Assert.Equal([201, 202], data.talkid);
    }

    [Fact]
    public void NewOptionsWalkAPoolOfFiveThreeAtATimeFromOnePositionSharedByAllSteps()
    {
        var pool = Hair(5);
        var p = string.Join("_", pool);
        var data = new PkData(Level(string.Join("_", pool.Take(3)) + "&" + string.Join("_", pool.Take(3)), p + "&" + p));
        int[] At(params int[] k) => k.Select(i => pool[i]).ToArray();

        // The position runs 0, 3, 6. The second draw wraps inside itself (3, 4, then 5 becomes 0),
        // but a draw that would start at 6 restarts at 0. Carrying the remainder over (6 mod 5 =
        // 1) would give 1, 2, 3 and fail below.
        data.NewPkRam(0);
        Assert.Equal(At(0, 1, 2), data.PkList[0]);
        data.NewPkRam(0);
        Assert.Equal(At(3, 4, 0), data.PkList[0]);
        Assert.Equal(At(3, 4, 0).Select(GlobalExcelData.dressUpExcelData.GetScore), data.PkSourceList[0]);
        data.NewPkRam(0);                                   // 6 passed the end: back to 0
        Assert.Equal(At(0, 1, 2), data.PkList[0]);
        data.NewPkRam(1);                                   // step 1 goes on from the shared position
        Assert.Equal(At(3, 4, 0), data.PkList[1]);
        Assert.Equal(At(0, 1, 2), data.PkList[0]);
    }

    [Theory]
    [InlineData("1_2", "pool of step 1 has fewer than three ids")]
    [InlineData("", "pool of step 1 has fewer than three ids")]
    public void APoolTooShortForThreeOptionsIsAContentErrorThatNamesTheLevel(string random, string message)
    {
        var h = Hair(3);
        var data = new PkData(Level(string.Join("_", h), random));
        // Building PkData from the short pool succeeds; the error comes only when options are
        // drawn. Step index 0 is reported as "step 1".
        var e = Assert.Throws<ConfigTableException>(() => data.NewPkRam(0));
        Assert.Contains("row 99", e.Message);
        Assert.Contains(message, e.Message);
    }

    // r: the draws of [0, 2) in order; "1" = always 1.
    [Theory]
    [InlineData(true, 7, 7, "0", new[] { 7, 7, 7 }, new[] { 6, 7, 7 })]          // a raw tie: the player wins
    [InlineData(true, 12, 12, "0", new[] { 10, 10, 10 }, new[] { 9, 9, 9 })]     // over 10 shows 9 for the rival
    [InlineData(true, 8, 5, "1", new[] { 9, 9, 9 }, new[] { 4, 4, 4 })]          // a lead: both draw
    [InlineData(true, 10, 0, "1", new[] { 10, 10, 10 }, new[] { 0, 0, 0 })]      // clamped at 10 and 0
    [InlineData(false, 5, 8, "1", new[] { 4, 4, 4 }, new[] { 8, 8, 8 })]         // a loss: only the player draws
    [InlineData(false, 0, 3, "1", new[] { 0, 0, 0 }, new[] { 3, 3, 3 })]
    public void BadgeNumbersFollowTheVerdictAndTheTenths(bool wins, int s, int a, string r, int[] own, int[] ai)
    {
        // The stub ignores the bounds and returns the same draw each time, which makes the badges
        // predictable. In a win the draw is added to the player and taken from the rival: 8 and 5
        // with draws of 1 show 9 and 4. In a loss it is taken from the player alone: 5 and 8 show
        // 4 and 8.
        var (o, x) = UiLive.BadgeValues(wins, s, a, (lo, hi) => r == "1" ? 1 : 0);
        Assert.Equal(own, o);
        Assert.Equal(ai, x);
    }

    /// <summary>
    /// The rows sit on both sides of each threshold, 6|7 and 8|9, and at the ends 0 and 10. The
    /// sprite suffix falls as the number rises: 03 up to 6, 02 for 7 and 8, 01 from 9.
    /// </summary>
    [Theory]
    [InlineData(0, "pk_img_score03")]
    [InlineData(6, "pk_img_score03")]
    [InlineData(7, "pk_img_score02")]
    [InlineData(8, "pk_img_score02")]
    [InlineData(9, "pk_img_score01")]
    [InlineData(10, "pk_img_score01")]
    public void TheBadgeArtRisesWithTheNumber(int n, string sprite) => Assert.Equal(sprite, SorceItem.BadgeSprite(n));

    [Theory]
    [InlineData(0, false)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(40, true)]
    public void AnOptionOfElevenFansOrMoreIsAGoodPick(int fans, bool good) => Assert.Equal(good, UiLive.IsGoodPick(fans));

    // Both ends of each band: the draw's lowest and highest value.
    [Theory]
    [InlineData(10, 6, 7, 10, 11)]   // a plain option: the rival's gift 6 or 7, the player's 10 or 11
    [InlineData(11, 4, 5, 8, 9)]     // a good one: 4 or 5, and 8 or 9
    public void ThePicksGiftRowsFollowTheOptionsWorth(int fans, int rivalLow, int rivalHigh, int ownLow, int ownHigh)
    {
        Func<int, int, int> lowest = (a, b) => a, highest = (a, b) => b - 1;
        Assert.Equal((rivalLow, rivalHigh), (UiLive.RivalGift(fans, lowest), UiLive.RivalGift(fans, highest)));
        Assert.Equal((ownLow, ownHigh), (UiLive.OwnGift(fans, lowest), UiLive.OwnGift(fans, highest)));
    }
}

/*
 * Checks the streamer header on the hub: how far an AI streamer's fans lie above the player's,
 * which name and head are drawn, and how the fan counter animates. The lead comes from
 * RandomFansAbove, which SetItem's fan range reflects, and the counter is the header's own
 * fanitem.
 */
using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Hub;

[Collection("engine")]
public class RoleItemTests
{
    /// <summary>
    /// The band is the first whose limit is strictly above the player's fans, and its upper number
    /// is exclusive: 5_60 gives 5 to 59. The fixed seed makes the 200 draws repeatable.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 60)]              // first band above 0 fans: 100 → 5_60
    [InlineData(100, 20, 180)]          // 100 is not above 100: the next band
    [InlineData(60000, 1000, 20000)]
    public void TheAiStreamerLeadsThePlayerByTheFirstBandAboveHer(int playerFans, int min, int max)
    {
        using var g = new GameHarness();
        var rnd = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            int lead = RoleItem.RandomFansAbove(playerFans, rnd);
            Assert.InRange(lead, min, max - 1);
        }
    }

    [Fact]
    public void ARandomHeaderShowsAListedNameTheFansAndAHeadFromOneToTwelve()
    {
        using var g = new GameHarness();
        g.TapPlay();
        PlayerData.Fans = 300;
        var header = UiMain._ins!.roleItem!;
        var names = GlobalExcelData.randomNameExcelData.items.Select(r => r.Name).ToHashSet();
        var heads = new HashSet<int>();
        for (int i = 0; i < 100; i++)
        {
            header.SetItem();
            Assert.Contains(header.name, names);
            Assert.Equal(header.name, header.txt_name!.Text);
            // 300 fans fall in the 20_180 band, so the lead is 20 to 179 and the total 320 to 479.
            Assert.InRange(header.fans, 320, 479);
            Assert.Equal(header.fans.ToString(), header.fanitem!.text_nub!.Text);
            Assert.InRange(header.iconindex, 1, 12);
            heads.Add(header.iconindex);
        }
        // All twelve heads must turn up within the 100 draws; fewer draws would make a missed head
        // more likely.
        Assert.Equal(12, heads.Count);
    }

    [Fact]
    public void AFanCounterCountsUpFromTheShownNumberAndAFixedNumberWins()
    {
        using var g = new GameHarness();
        g.TapPlay();
        var fans = UiMain._ins!.roleItem!.fanitem!;
        PlayerData.Fans = 1000;
        // A third argument of -1 means no fixed number: the counter runs up to PlayerData.Fans.
        // Any count-up still running must not replace the 42 set next.
        fans.SetItem(1, true, -1);
        g.Host.Step(0.25f);
        Assert.InRange(fans.Shown, 1, 999);
        g.Host.Step(0.4f);
        Assert.Equal(1000, fans.Shown);
        fans.SetItem(1, true, 42);
        g.Host.Step(0.6f);
        Assert.Equal(42, fans.Shown);                            // the count-up does not overwrite it later
        fans.Hide();
        Assert.Equal(-1, fans.cointype);
        Assert.False(fans.obj!.ActiveSelf);
    }
}

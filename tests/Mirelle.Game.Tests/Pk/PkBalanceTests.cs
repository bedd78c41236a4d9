using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Pk;

/// <summary>The shipped PK levels reward choosing: a player who takes the strongest option she can (the theme's
/// piece) wins most duels, one who picks at random loses a fair share, one who never taps loses most.</summary>
[Collection("engine")]
public class PkBalanceTests
{
    [Theory]
    [InlineData(1, 8, 0.60, 0.75)]
    [InlineData(9, 16, 0.40, 0.70)]
    [InlineData(17, 24, 0.35, 0.65)]
    public void PickingTheBestWinsMostDuelsAndPickingBadlyLosesMany(int first, int last, double randomLow, double randomHigh)
    {
        using var g = new GameHarness();
        var rnd = new Random(7);
        var levels = GlobalExcelData.pKLevelExcelData.items.Where(l => l.id >= first && l.id <= last).ToList();
        Assert.Equal(last - first + 1, levels.Count);
        double best = 0, random = 0, nothing = 0;
        foreach (var level in levels)
        {
            double b = PkOdds.WinRate(level, PkOdds.Play.Best, 2000, rnd);
            double r = PkOdds.WinRate(level, PkOdds.Play.Random, 2000, rnd);
            double n = PkOdds.WinRate(level, PkOdds.Play.Nothing, 2000, rnd);
            Assert.True(b >= 0.85, $"level {level.id}: the best picks win only {b:P0}");
            Assert.True(n <= 0.45, $"level {level.id}: never tapping wins {n:P0}");
            Assert.True(b - r >= 0.2, $"level {level.id}: random picks ({r:P0}) do almost as well as the best ({b:P0})");
            best += b; random += r; nothing += n;
        }
        int k = levels.Count;
        Assert.True(best / k >= 0.9, $"levels {first}-{last}: best {best / k:P0}");
        Assert.InRange(random / k, randomLow, randomHigh);
        Assert.True(nothing / k <= 0.3, $"levels {first}-{last}: nothing {nothing / k:P0}");
    }
}

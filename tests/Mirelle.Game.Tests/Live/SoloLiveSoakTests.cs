using Mirelle.Engine;
using Mirelle.Engine.Tweening;

namespace Mirelle.Game.Tests.Live;

/// <summary>The whole solo-live loop played again and again: nothing piles up. A few laps by default;
/// MIRELLE_SOAK_LAPS=200 for a long run on demand.</summary>
[Collection("engine")]
public class SoloLiveSoakTests
{
    private static int Laps => int.TryParse(Environment.GetEnvironmentVariable("MIRELLE_SOAK_LAPS"), out var n) && n > 0 ? n : 3;

    [Fact]
    public void ManySoloLivesKeepMemoryComponentsTimersAndTweensFlat()
    {
        using var s = new SoloLive();
        // A player past the last growth stage: the laps stay the same, no stage opens the road or a new suit.
        foreach (var stage in GlobalExcelData.trophyExcelData.items!)
            PlayerData.Fans = Math.Max(PlayerData.Fans, int.Parse(stage.FanRec.Split('_')[2]) + 1);
        // The first lap through every level loads what the levels use (rooms, actions, items, the glyphs of their
        // texts) and fills the bounded pools (coin flights, sound sources); after it the heap is steady.
        int warmUp = GlobalExcelData.liveQuestExcelData.items!.Length + 1;
        for (int i = 0; i < warmUp; i++) s.PlayOnce();
        var scene = Scene.Active;
        int components = scene.ComponentCount, timers = Timer.ActiveCount, tweens = TweenManager.ActiveCount;
        // The heap after a lap swings by a few MB with what the last screens held; the lowest of three laps is steady.
        long memory = LowestOver(s, 3);

        for (int i = 0; i < Laps; i++) s.PlayOnce();

        Assert.Equal(warmUp + 3 + Laps, PlayerData.oneLiveGameNum);
        Assert.Equal(components, scene.ComponentCount);
        Assert.InRange(Timer.ActiveCount, 0, timers + 2);
        Assert.InRange(TweenManager.ActiveCount, 0, tweens + 5);
        long grown = LowestOver(s, 3) - memory;
        // What may grow is this harness's own log list, a few lines a lap.
        Assert.True(grown < (2L << 20) + Laps * (16L << 10), $"managed memory grew by {grown >> 10} KiB over {Laps} laps");
        Assert.Empty(s.W.Errors);
    }

    private static long LowestOver(SoloLive s, int laps)
    {
        long low = long.MaxValue;
        for (int i = 0; i < laps; i++)
        {
            s.PlayOnce();
            low = Math.Min(low, Settle());
        }
        return low;
    }

    private static long Settle()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(true);
    }
}

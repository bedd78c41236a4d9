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
        // The first laps load and cache what every lap uses and fill the bounded pools (coin flights, sound sources).
        const int warmUp = 3;
        for (int i = 0; i < warmUp; i++) s.PlayOnce();
        var scene = Scene.Active;
        int components = scene.ComponentCount, timers = Timer.ActiveCount, tweens = TweenManager.ActiveCount;
        long memory = Settle();

        for (int i = 0; i < Laps; i++) s.PlayOnce(i % 4);

        Assert.Equal(warmUp + Laps, PlayerData.oneLiveGameNum);
        Assert.Equal(components, scene.ComponentCount);
        Assert.InRange(Timer.ActiveCount, 0, timers + 2);
        Assert.InRange(TweenManager.ActiveCount, 0, tweens + 5);
        long grown = Settle() - memory;
        Assert.True(grown < 16L << 20, $"managed memory grew by {grown >> 10} KiB over {Laps} laps");
        Assert.Empty(s.W.Errors);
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

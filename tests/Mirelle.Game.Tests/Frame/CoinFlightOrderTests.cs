using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Audio;

namespace Mirelle.Game.Tests.Frame;

/// <summary>Coin flights asked for while others end: each is seen whole and they finish in the order asked.</summary>
[Collection("engine")]
public class CoinFlightOrderTests
{
    private static readonly Vector3 To = new(0, 500, 0);

    /// <summary>Steps frame by frame until every coin asked for so far has landed but no flight has ended yet:
    /// the moment between the last coin and the hide.</summary>
    private static void UntilLastCoinsLanded(GameHarness g, int target, Func<int> ended)
    {
        for (int i = 0; i < 600 && PlayerData.Diamond < target; i++) g.Host.StepFrame();
        Assert.Equal(target, PlayerData.Diamond);
        Assert.Equal(0, ended());
    }

    [Fact]
    public void AFlightAskedForAsTheLastCoinLandsIsShownToItsEndAndCreditsEverything()
    {
        AudioListener.Backend = new HeadlessAudioBackend();
        using var g = new GameHarness();
        var par = ClickPar.ins;
        int warm = 0;
        for (int i = 0; i < 3; i++) par.ShowCoinAni(Vector3.Zero, To, -10, () => warm++);
        Assert.True(g.Host.RunUntil(() => warm == 3, 4));           // the pool is full and idle
        int start = PlayerData.Diamond, ended = 0;
        par.ShowCoinAni(Vector3.Zero, To, -100, () => ended++);
        UntilLastCoinsLanded(g, start + 100, () => ended);

        par.ShowCoinAni(Vector3.Zero, To, -50, () => ended++);
        Assert.True(g.Host.RunUntil(() => ended == 1, 2));
        g.Host.Step(0.3f);
        // The second flight is on screen, not hidden with the first.
        Assert.Contains(par.CoinAniItem, i => i.isuse && i.obj!.ActiveSelf && i.CoinList.Any(c => c.LocalScale.X > 0));
        Assert.True(g.Host.RunUntil(() => ended == 2, 4));
        Assert.Equal(start + 150, PlayerData.Diamond);
        Assert.All(par.CoinAniItem, i => Assert.False(i.obj!.ActiveSelf));
    }

    [Fact]
    public void FlightsEndInTheOrderTheyWereAskedForEvenWhenOneArrivesAsAnotherEnds()
    {
        AudioListener.Backend = new HeadlessAudioBackend();
        using var g = new GameHarness();
        int start = PlayerData.Diamond;
        var order = new List<int>();
        var par = ClickPar.ins;
        for (int n = 1; n <= 5; n++)
        {
            int id = n;
            par.ShowCoinAni(Vector3.Zero, To, -10, () => order.Add(id));
        }
        Assert.Equal(2, par.WaitingFlights);
        UntilLastCoinsLanded(g, start + 30, () => order.Count);
        par.ShowCoinAni(Vector3.Zero, To, -10, () => order.Add(6));
        Assert.True(g.Host.RunUntil(() => order.Count == 6, 10));
        Assert.Equal([1, 2, 3, 4, 5, 6], order);
        Assert.Equal(start + 60, PlayerData.Diamond);
    }
}

/*
 * Runs RandomPlayer against the real game and judges what it recorded: error lines first, then
 * memory growth, then the screens it reached. Environment variables set the seed, the number of
 * actions and an optional trace file. A second test plays one seed twice and compares the
 * recordings, which is what makes a reported seed useful for replaying a failure.
 */
using Xunit.Abstractions;

namespace Mirelle.Game.Tests.Reliability;

/// <summary>The random-input player on the real game. Short here; a long run:
/// MIRELLE_RANDOM_ACTIONS=200000 MIRELLE_RANDOM_SEED=5 dotnet test -c Release --filter RandomPlayer</summary>
[Collection("engine")]
public class RandomPlayerTests(ITestOutputHelper output)
{
    /// <summary>
    /// Unset, unreadable, zero and negative values all give the fallback, so a run cannot be set to
    /// zero actions and pass idly.
    /// </summary>
    static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) && v > 0 ? v : fallback;

    [Fact]
    public void Random_input_finds_no_exception_no_error_line_and_no_growing_memory()
    {
        int seed = Env("MIRELLE_RANDOM_SEED", 23);
        int actions = Env("MIRELLE_RANDOM_ACTIONS", 5000);
        using var player = new RandomPlayer(seed);
        // Aims at about 30 memory samples: 5000 actions sample every 166. Below 1500 actions the
        // step stays at 50, and under 400 there are fewer than the eight samples MemoryGrows needs
        // to judge (two for warm-up, six compared).
        player.Run(actions, sampleEvery: Math.Max(50, actions / 30));
        // Reported before the asserts, so a failing run also leaves its seed and figures.
        var report = $"random player, seed {seed}: {player.Report()}";
        output.WriteLine(report);
        Console.WriteLine(report);
        foreach (var w in player.Warnings.Distinct().Take(20)) output.WriteLine("warning: " + w);
        if (Environment.GetEnvironmentVariable("MIRELLE_RANDOM_TRACE") is { Length: > 0 } tracePath) File.WriteAllLines(tracePath, player.Trace);

        if (player.Faults.Count > 0)
        {
            var f = player.Faults[0];
            Assert.Fail($"{player.Faults.Count} error lines; the first after action {f.Action}:\n{f.Line}\nlast actions:\n  "
                        + string.Join("\n  ", f.Before));
        }
        Assert.False(player.MemoryGrows(slackMb: 40), "managed memory kept growing: " + string.Join(", ", player.MemoryMb.Select(m => m.ToString("0.0"))));
        // Past the title into the game; a long run goes everywhere a player can.
        string[] must = actions >= 10000
            ? ["UiMain", "DressPanel", "UiChooseCase", "UiLive", "LiveEndPanel", "OneLivePanel", "OneLiveEndPanel", "UiRoad", "UiShop", "UiSetting", "SubscriptionPanel", "ExitPanel"]
            : ["UiMain", "DressPanel"];
        Assert.All(must, s => Assert.True(player.Screens.ContainsKey(s), $"{s} was never reached: {report}"));
    }

    [Fact]
    public void The_same_seed_replays_the_same_run()
    {
        List<string> Run()
        {
            using var p = new RandomPlayer(11);
            p.Run(120);
            return p.Trace.Concat(p.Screens.Keys).ToList();
        }
        // The first player is disposed when its Run returns, before the second starts, so the two
        // worlds do not overlap.
        Assert.Equal(Run(), Run());
    }
}

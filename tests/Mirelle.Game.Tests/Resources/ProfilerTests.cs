/*
 * Checks the profiler's tree report and its start, stop and reset rules. Times are kept in 100 ns
 * ticks, and a stop is valid only after a start.
 */
using Mirelle.Game.Resources;

namespace Mirelle.Game.Tests.Resources;

public sealed class ProfilerTests
{
    [Fact]
    public void The_report_indents_children_and_shows_counts_and_times()
    {
        var root = Profiler.Create("Load");
        var a = root.CreateChild("Bundle");
        var b = a.CreateChild("Read");
        root.CreateChild("Asset");
        a.Time = 25_000_000; // 2.5 s in 100 ns ticks
        a.Count = 2;
        // 12,345 ticks are 1.2345 ms, printed as 1.23, and round to zero in seconds and minutes.
        // Load and Asset are never timed, so their lines show the name alone.
        b.Time = 12_345;
        b.Count = 1;
        Assert.Equal(
            "\nLoad" +
            "\n|--Bundle [Count: 2, Time: 2500.00毫秒    2.50秒    0.0417分]" +
            "\n|  |--Read [Count: 1, Time: 1.23毫秒    0.00秒    0.0000分]" +
            "\n|--Asset",
            root.ToString());
    }

    [Fact]
    public void Stop_counts_once_and_a_repeated_stop_fails()
    {
        var p = Profiler.Create("Read");
        p.Start();
        p.Start(); // the second start replaces the first
        Thread.Sleep(2);
        p.Stop();
        Assert.Equal(1, p.Count);
        // The bound is half the 2 ms sleep, leaving room for timer inaccuracy.
        Assert.True(p.Time >= 10_000, $"time {p.Time} ticks is under 1 ms");
        var e = Assert.Throws<InvalidOperationException>(p.Stop);
        Assert.Equal("Profiler Stop error, repeat stop, name: Read", e.Message);

        var child = p.CreateChild("Child");
        child.Restart();
        child.Stop();
        // Resetting the parent clears the child's count and time as well.
        p.Reset();
        Assert.Equal(0, p.Count);
        Assert.Equal(0, child.Count);
        Assert.Equal(0, child.Time);
        Assert.Throws<InvalidOperationException>(child.Stop);
    }
}

using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Mirelle.Game.Tests.Smoke;

/// <summary>The real window path allocates nothing once a screen is steady: the executable's own performance
/// report, read from its output. Counts, not times, so it holds on a slow or busy machine.</summary>
[Collection("window")]
public partial class WindowPerfTest(ITestOutputHelper output)
{
    [GeneratedRegex(@"(\d+) B in the worst steady frame \((\d+) frames")]
    private static partial Regex SteadyLine();

    [SkippableTheory]
    [InlineData("title", null)]
    [InlineData("hub", "1")]
    public async Task ASteadyWindowFrameAllocatesNothing(string screen, string? autoplay)
    {
        var env = new Dictionary<string, string>();
        if (autoplay != null) env["MIRELLE_AUTOPLAY"] = autoplay;
        var text = await WindowRun.RunGame("perf-" + screen, ["--perf-report", "12"], env);
        var m = SteadyLine().Match(text);
        Assert.True(m.Success, "no performance report in the output:\n" + text);
        output.WriteLine(m.Value);
        Assert.True(int.Parse(m.Groups[2].Value) > 30, "too few steady frames to judge: " + m.Value);
        Assert.Equal("0", m.Groups[1].Value);
    }
}

using System.Diagnostics;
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
        var xvfb = WindowRun.XvfbRun();
        var exe = WindowRun.Executable();
        var data = Path.Combine(Path.GetTempPath(), $"mirelle-perf-{Environment.ProcessId}-{screen}");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", exe, "--data-dir", data, "--pictures-dir", Path.Combine(data, "Pictures"), "--perf-report", "12" })
            psi.ArgumentList.Add(a);
        if (autoplay != null) psi.Environment["MIRELLE_AUTOPLAY"] = autoplay;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); Assert.Fail("the window did not quit within 120 s"); }
        var text = await stdout + await stderr;
        try { Directory.Delete(data, true); } catch (IOException) { }
        var m = SteadyLine().Match(text);
        Assert.True(m.Success, "no performance report in the output:\n" + text);
        output.WriteLine(m.Value);
        Assert.True(int.Parse(m.Groups[2].Value) > 30, "too few steady frames to judge: " + m.Value);
        Assert.Equal("0", m.Groups[1].Value);
    }
}

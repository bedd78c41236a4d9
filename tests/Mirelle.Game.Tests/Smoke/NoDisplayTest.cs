/*
 * Starts the built desktop program in a child process with no usable X or Wayland display and
 * checks how it gives up. FindExecutable locates the build that matches the running tests, and
 * FreeDisplay supplies a display name with nothing behind it. The test then waits for the exit and
 * judges the exit code and the combined output.
 */
using System.Diagnostics;

namespace Mirelle.Game.Tests.Smoke;

/// <summary>The real executable started where no display can be opened: one clear line and a failure code, no crash.</summary>
public class NoDisplayTest
{
    private static string? FindExecutable()
    {
        // The test's own output folder supplies both names: from bin/Release/net10.0, config is
        // "Release" and baseDir.Name is "net10.0", so the desktop build of the same kind is looked
        // up.
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
        string config = baseDir.Parent?.Name ?? "Debug";
        for (var d = baseDir; d != null; d = d.Parent)
        {
            if (!File.Exists(Path.Combine(d.FullName, "Mirelle.slnx"))) continue;
            var dll = Path.Combine(d.FullName, "src", "Mirelle.Desktop", "bin", config, baseDir.Name, "Mirelle.dll");
            // The first ancestor holding Mirelle.slnx ends the climb even when the dll is missing;
            // the null then fails the caller's assertion.
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    private static string FreeDisplay()
    {
        // Counts up until neither the socket nor the lock file exists: if X1729 is taken, the
        // answer is ":1730".
        for (int n = 1729; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
    }

    [Theory]
    [InlineData("unreachable")]   // DISPLAY names an X server that is not there
    [InlineData("unset")]         // no DISPLAY at all
    public async Task AStartWithoutAUsableDisplayEndsWithOneClearLineAndAFailureCode(string display)
    {
        if (!OperatingSystem.IsLinux()) return;
        var exe = FindExecutable();
        Assert.True(exe != null, "the desktop build (src/Mirelle.Desktop) was not found next to the tests");
        var data = Path.Combine(Path.GetTempPath(), "mirelle-nodisplay-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe!, "--data-dir", data }) psi.ArgumentList.Add(a);
        // Left in place, this variable could let the child open a window through Wayland, whatever
        // DISPLAY says.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == "unset") psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = FreeDisplay();
        using var p = Process.Start(psi)!;
        // Both pipes are read while the child runs; a full pipe would block it and the wait below
        // would not end.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(cts.Token);
        var lines = (await stderr + await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(1, p.ExitCode);
        // Blank lines are already dropped, so a stack trace or a second message on either stream
        // fails here.
        var line = Assert.Single(lines);
        Assert.StartsWith("Mirelle: cannot open a window", line);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}

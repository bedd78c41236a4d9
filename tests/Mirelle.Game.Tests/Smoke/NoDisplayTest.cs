/*
 * Launches the desktop build directly through dotnet, with no virtual X server, and judges its
 * exit code and combined output. One case points DISPLAY at a number FreeDisplay finds unused, the
 * other removes the variable. WindowRun only locates the build.
 */
using System.Diagnostics;

namespace Mirelle.Game.Tests.Smoke;

/// <summary>The real executable started where no display can be opened: one clear line and a failure code, no crash.</summary>
public class NoDisplayTest
{
    private static string FreeDisplay()
    {
        // A socket or a lock file alone marks a number as taken: if only X1729 exists, the result
        // is ":1730".
        for (int n = 1729; ; n++)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return ":" + n;
    }

    [SkippableTheory]
    [InlineData("unreachable")]   // DISPLAY names an X server that is not there
    [InlineData("unset")]         // no DISPLAY at all
    public async Task AStartWithoutAUsableDisplayEndsWithOneClearLineAndAFailureCode(string display)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "a display that cannot be opened is set up through X11's DISPLAY, which only Linux uses here");
        var exe = WindowRun.Executable();
        var data = Path.Combine(Path.GetTempPath(), "mirelle-nodisplay-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--data-dir", data, "--pictures-dir", Path.Combine(data, "Pictures") }) psi.ArgumentList.Add(a);
        // The child inherits this process's environment, so a Wayland session here could otherwise
        // still give it a window.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == "unset") psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = FreeDisplay();
        using var p = Process.Start(psi)!;
        // Both reads start before the wait, since a full pipe would block the child.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(cts.Token);
        // Blank lines are dropped, so the final newline does not break the single-line check over
        // both streams.
        var lines = (await stderr + await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single(lines);
        Assert.StartsWith("Mirelle: cannot open a window", line);
        // Also covers a folder that was never created: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}

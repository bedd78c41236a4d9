using System.Diagnostics;
using Mirelle.Tests;
using Xunit.Abstractions;

namespace Mirelle.Game.Tests.Smoke;

/// <summary>A start from a desktop entry or a shortcut: the working directory is some other folder. The game still
/// finds its content and fonts beside the executable, saves into its data folder, and leaves the working directory
/// as it was, even when F12 (which the window library would answer with a screenshot there) is pressed.</summary>
[Collection("window")]
public class ForeignWorkingDirectoryTest(ITestOutputHelper output)
{
    [SkippableFact]
    public async Task A_start_from_another_folder_finds_its_content_and_writes_nothing_there()
    {
        var xvfb = WindowRun.XvfbRun();
        var dll = WindowRun.Executable();
        // The native launcher when there is one (what a double-click starts), else through dotnet.
        var apphost = Path.Combine(Path.GetDirectoryName(dll)!, OperatingSystem.IsWindows() ? "Mirelle.exe" : "Mirelle");
        var launch = File.Exists(apphost) ? $"'{apphost}'" : $"dotnet '{dll}'";
        bool keys = DesktopExecutable.FindOnPath("xdotool") != null;

        using var cwd = new TempFolder("cwd");
        using var data = new TempFolder("cwd-data");
        using var pictures = new TempFolder("cwd-pictures");
        var script = $"{launch} --data-dir '{data.Path}' --pictures-dir '{pictures.Path}' --quit-after 4 & pid=$!\n" +
                     (keys ? "w=$(xdotool search --sync --name '^Mirelle$' | head -1); sleep 2\n" +
                             "xdotool keydown --window \"$w\" F12; sleep 0.2; xdotool keyup --window \"$w\" F12\n" : "") +
                     "wait $pid\n";
        var psi = new ProcessStartInfo(xvfb) { WorkingDirectory = cwd.Path, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not quit within 120 s"); }
        var log = await stdout + await stderr;
        output.WriteLine(log);

        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{log}");
        Assert.DoesNotContain("no font folder found", log, StringComparison.Ordinal);
        Assert.DoesNotContain("damaged content", log, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", log, StringComparison.Ordinal);
        Assert.Empty(Directory.EnumerateFileSystemEntries(cwd.Path));
        Assert.NotEmpty(Directory.EnumerateFiles(data.Path, "*", SearchOption.AllDirectories));
        if (keys) Assert.Contains("window library's own file \"screenshot000.png\" was not written", log, StringComparison.Ordinal);
        else output.WriteLine("xdotool is not installed: F12 was not pressed");
    }
}

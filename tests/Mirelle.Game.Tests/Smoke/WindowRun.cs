using System.Diagnostics;
using Mirelle.Tests;

namespace Mirelle.Game.Tests.Smoke;

/// <summary>What a test that starts the real game in a virtual X server needs; where it is missing the test
/// reports Skipped with the reason, never Passed.</summary>
internal static class WindowRun
{
    /// <summary>A command that runs another in a virtual X server, taking xvfb-run's "-a -s ARGS CMD…"; skips the
    /// calling test when xvfb-run or the X server is not installed. xvfb-run itself picks a display by its lock
    /// files and exits 5 when its clean-up races another run, which made parallel runs fail at random; this one
    /// lets the server pick its own free display and exits with the command's status.</summary>
    public static string XvfbRun()
    {
        var xvfb = DesktopExecutable.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (apt-get install xvfb xauth)");
        Skip.If(DesktopExecutable.FindOnPath("Xvfb") == null, "xvfb-run is there but the Xvfb server is not (apt-get install xvfb)");
        return Runner.Value;
    }

    private static readonly Lazy<string> Runner = new(() =>
    {
        var path = Path.Combine(Path.GetTempPath(), $"mirelle-virtual-x-{Environment.ProcessId}.sh");
        File.WriteAllText(path, RunnerScript);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => File.Delete(path);
        return path;
    });

    private const string RunnerScript = """
        #!/usr/bin/env bash
        server="-screen 0 1280x1024x24"
        while [ $# -gt 0 ]; do
          case "$1" in
            -a) shift ;;
            -s) server="$2"; shift 2 ;;
            --) shift; break ;;
            *) break ;;
          esac
        done
        dir=$(mktemp -d) || exit 70
        trap 'kill "$xpid" 2>/dev/null; wait "$xpid" 2>/dev/null; rm -rf "$dir"' EXIT
        mkfifo "$dir/display"
        Xvfb -displayfd 3 $server -nolisten tcp 3>"$dir/display" 2>"$dir/log" &
        xpid=$!
        if ! read -r -t 30 n <"$dir/display"; then
          echo "virtual X server did not start: $(tail -3 "$dir/log")" >&2
          exit 71
        fi
        DISPLAY=":$n" "$@"

        """;

    /// <summary>Runs the desktop build in a virtual X server with its own data and pictures folders (removed after)
    /// and these arguments and environment; its output, standard error after standard output. Fails the test when it
    /// does not quit within two minutes.</summary>
    public static async Task<string> RunGame(string name, IEnumerable<string> args, IReadOnlyDictionary<string, string>? env = null)
    {
        var xvfb = XvfbRun();
        var exe = Executable();
        var data = Path.Combine(Path.GetTempPath(), $"mirelle-{name}-{Environment.ProcessId}");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", exe, "--data-dir", data, "--pictures-dir", Path.Combine(data, "Pictures") })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); Assert.Fail("the window did not quit within 120 s"); }
        var text = await stdout + await stderr;
        try { Directory.Delete(data, true); } catch (IOException) { }
        return text;
    }

    /// <summary>The desktop build next to the tests; fails (it is built first through the project reference).</summary>
    public static string Executable()
    {
        var exe = DesktopExecutable.Find();
        Assert.True(exe != null, "the desktop build (src/Mirelle.Desktop) was not found next to the tests");
        return exe!;
    }
}

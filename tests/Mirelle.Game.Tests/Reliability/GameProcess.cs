using System.Diagnostics;
using Mirelle.Engine.Storage;

namespace Mirelle.Game.Tests.Reliability;

/// <summary>An X server of the test's own (so a test can take the display away), on a free display number.</summary>
sealed class VirtualDisplay : IDisposable
{
    readonly Process _server;
    public string Name { get; }

    VirtualDisplay(Process server, string name) { _server = server; Name = name; }

    /// <summary>Starts Xvfb; skips the test when it is not installed.</summary>
    public static VirtualDisplay Start()
    {
        var xvfb = Mirelle.Tests.DesktopExecutable.FindOnPath("Xvfb");
        Skip.If(xvfb == null, "the Xvfb server is not installed (apt-get install xvfb)");
        for (int n = 3100 + Random.Shared.Next(0, 400); ; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(xvfb!) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "800x1100x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay(p, $":{n}");
            if (!p.HasExited) p.Kill();
            if (n > 3600) throw new InvalidOperationException("no free X display number");
        }
    }

    /// <summary>The X server goes away, as when a remote session drops.</summary>
    public void Lose()
    {
        if (_server.HasExited) return;
        _server.Kill();
        _server.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Lose();
        _server.Dispose();
    }
}

/// <summary>The real executable on a display, every output line kept with the moment it arrived.</summary>
sealed class GameProcess : IDisposable
{
    readonly Process _p;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly List<(double At, string Line)> _lines = new();
    readonly SemaphoreSlim _arrived = new(0);

    public int Id => _p.Id;

    GameProcess(Process p) => _p = p;

    /// <summary>Starts the game on <paramref name="display"/> (null: no display at all) with its own data and
    /// Pictures folders, ads off, and <c>MIRELLE_OPEN</c> = <paramref name="open"/>.</summary>
    public static GameProcess Start(string exe, string? display, string dataDir, string? open, params string[] extra)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { exe, "--window", "540x960", "--data-dir", dataDir, "--pictures-dir", Path.Combine(dataDir, "Pictures"), "--no-ads" })
            psi.ArgumentList.Add(a);
        foreach (var a in extra) psi.ArgumentList.Add(a);
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        if (open != null) psi.Environment["MIRELLE_OPEN"] = open;
        var g = new GameProcess(new Process { StartInfo = psi });
        g._p.OutputDataReceived += (_, e) => g.Add(e.Data);
        g._p.ErrorDataReceived += (_, e) => g.Add(e.Data);
        g._p.Start();
        g._p.BeginOutputReadLine();
        g._p.BeginErrorReadLine();
        return g;
    }

    void Add(string? line)
    {
        if (line == null) return;
        lock (_lines) _lines.Add((_clock.Elapsed.TotalSeconds, line));
        _arrived.Release();
    }

    /// <summary>Seconds since the start, on the clock the lines are stamped with.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    public List<(double At, string Line)> Lines { get { lock (_lines) return _lines.ToList(); } }

    public string Tail => string.Join('\n', Lines.TakeLast(25).Select(l => l.Line));

    /// <summary>The first line holding <paramref name="prefix"/>; fails the test after <paramref name="seconds"/>
    /// or when the game has ended without it.</summary>
    public async Task<string> WaitFor(string prefix, double seconds = 60)
    {
        var until = Now + seconds;
        double exited = -1;
        while (true)
        {
            var hit = Lines.FirstOrDefault(l => l.Line.Contains(prefix, StringComparison.Ordinal)).Line;
            if (hit != null) return hit;
            if (_p.HasExited && exited < 0) exited = Now;
            if (Now > until || (exited >= 0 && Now - exited > 1))
                throw new Xunit.Sdk.XunitException($"no line \"{prefix}…\" within {seconds} s (exited: {_p.HasExited})\n{Tail}");
            await _arrived.WaitAsync(200);
        }
    }

    /// <summary>SIGKILL, as in a power cut: no handler of the game's runs.</summary>
    public void Kill()
    {
        _p.Kill();
        _p.WaitForExit(10_000);
    }

    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, _p.Id.ToString()]);
        kill.WaitForExit();
    }

    /// <summary>The exit code; fails the test when the game is still running after <paramref name="seconds"/>.</summary>
    public async Task<int> Exit(double seconds = 30)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try { await _p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            _p.Kill(true);
            throw new Xunit.Sdk.XunitException($"the game was still running {seconds} s later\n{Tail}");
        }
        _p.WaitForExit();
        return _p.ExitCode;
    }

    /// <summary>The steps of the earn route as logged: number, diamonds, shop count, arrival time.</summary>
    public List<(int Step, int Diamonds, int Shop, double At)> EarnSteps() => Lines
        .Where(l => l.Line.StartsWith("earn: step ", StringComparison.Ordinal))
        .Select(l =>
        {
            var w = l.Line.Split(' ', ':', ',').Where(s => s.Length > 0).ToArray();   // earn step N what diamonds D shop S
            return (int.Parse(w[2]), int.Parse(w[5]), int.Parse(w[7]), l.At);
        }).ToList();

    /// <summary>The store on disk in <paramref name="dataDir"/> (the profile's step count, diamonds, shop count).</summary>
    public static (int Step, int Diamonds, int Shop) StoreOnDisk(string dataDir)
    {
        var path = Path.Combine(dataDir, "GlobleData", "GlobleData" + SaveFile.Extension);
        if (!File.Exists(path)) return (0, 0, 0);
        var doc = SaveDocument.FromBytes(File.ReadAllBytes(path));
        return (doc.Read("liveGameNum", 0), doc.Read("Diamond", 0), doc.Read("hasshop", new List<int>()).Count);
    }

    public void Dispose()
    {
        if (!_p.HasExited) { _p.Kill(true); _p.WaitForExit(10_000); }
        _p.Dispose();
    }
}

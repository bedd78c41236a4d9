using System.Diagnostics;

namespace Mirelle.Tests;

/// <summary>A small tmpfs of the test's own, mounted for it and unmounted with it (root on Linux only: elsewhere the
/// test is skipped with the reason).</summary>
public sealed class SmallDisk : IDisposable
{
    public string Path { get; }

    public SmallDisk(string path, int kilobytes)
    {
        Path = path;
        Directory.CreateDirectory(path);
        Skip.IfNot(OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path) == 0,
            "a small tmpfs cannot be mounted here (needs root on Linux)");
    }

    /// <summary>Fills the disk until only <paramref name="pages"/> pages of 4 KiB are free.</summary>
    public void FillLeaving(int pages)
    {
        using var f = new FileStream(Filler, FileMode.Create);
        var chunk = new byte[4096];
        try { while (true) { f.Write(chunk); f.Flush(true); } }
        catch (IOException) { }
        f.SetLength(Math.Max(0, f.Length - pages * 4096L));
        f.Flush(true);
    }

    /// <summary>Gives the space back.</summary>
    public void Free() => File.Delete(Filler);

    string Filler => System.IO.Path.Combine(Path, "filler");

    static int Run(string exe, params string[] args)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    public void Dispose() => Run("umount", "-l", Path);
}

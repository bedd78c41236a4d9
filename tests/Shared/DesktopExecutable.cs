namespace Mirelle.Tests;

/// <summary>Finding what the tests that start the real game need: the desktop build of the same configuration as
/// the tests (built first through the project reference) and programs on the PATH such as xvfb-run.</summary>
public static class DesktopExecutable
{
    /// <summary>src/Mirelle.Desktop/bin/&lt;Config&gt;/&lt;tfm&gt;/Mirelle.dll of the checkout the tests run from, or null.</summary>
    public static string? Find()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
        string config = baseDir.Parent?.Name ?? "Debug";       // …/bin/<Config>/net10.0/
        for (var d = baseDir; d != null; d = d.Parent)
        {
            if (!File.Exists(System.IO.Path.Combine(d.FullName, "Mirelle.slnx"))) continue;
            var dll = System.IO.Path.Combine(d.FullName, "src", "Mirelle.Desktop", "bin", config, baseDir.Name, "Mirelle.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    /// <summary>The full path of <paramref name="exe"/> in a folder of the PATH, or null.</summary>
    public static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(System.IO.Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = System.IO.Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

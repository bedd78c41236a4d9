namespace Mirelle.Engine.Storage;

/// <summary>The operating systems the desktop build ships for; each keeps the player's files in its own places.</summary>
public enum FolderOs { Linux, Windows, MacOS }

/// <summary>What the folder choice reads from the system: which OS, the home folder, environment variables and the
/// system's known folders. <see cref="Current"/> is the running system; tests build their own.</summary>
public sealed class FolderSystem
{
    public required FolderOs Os { get; init; }
    public required string Home { get; init; }
    public Func<string, string?> Variable { get; init; } = _ => null;
    public Func<Environment.SpecialFolder, string?> KnownFolder { get; init; } = _ => null;

    public static FolderSystem Current => new()
    {
        Os = OperatingSystem.IsWindows() ? FolderOs.Windows : OperatingSystem.IsMacOS() ? FolderOs.MacOS : FolderOs.Linux,
        Home = CurrentHome(),
        Variable = Environment.GetEnvironmentVariable,
        KnownFolder = f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify),
    };

    private static string CurrentHome()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME");
        // Never the working directory: a home-less process still gets an absolute folder.
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}

/// <summary>The one place that decides where the player's files live on each OS:
/// saves and settings in %APPDATA%\Mirelle (Windows), ~/Library/Application Support/Mirelle (macOS),
/// $XDG_DATA_HOME/Mirelle else ~/.local/share/Mirelle (Linux); photos under the user's Pictures folder
/// (the system's known folder on Windows and macOS; XDG_PICTURES_DIR, the user-dirs file, else ~/Pictures on Linux).
/// The command line's overrides are applied by <see cref="AppPaths"/>.</summary>
public static class UserFolders
{
    public const string AppFolderName = "Mirelle";

    /// <summary>The persistent data folder (store, preferences, settings).</summary>
    public static string Data(FolderSystem s) => s.Os switch
    {
        FolderOs.Windows => Join(s.Os, FirstRooted(s.Os, s.KnownFolder(Environment.SpecialFolder.ApplicationData), s.Variable("APPDATA"))
                                       ?? Join(s.Os, s.Home, "AppData", "Roaming"), AppFolderName),
        FolderOs.MacOS => Join(s.Os, s.Home, "Library", "Application Support", AppFolderName),
        _ => Join(s.Os, FirstRooted(s.Os, s.Variable("XDG_DATA_HOME")) ?? Join(s.Os, s.Home, ".local", "share"), AppFolderName),
    };

    /// <summary>The user's Pictures folder (photos go into its "Mirelle" folder).</summary>
    public static string Pictures(FolderSystem s)
    {
        if (s.Os != FolderOs.Linux)
            return FirstRooted(s.Os, s.KnownFolder(Environment.SpecialFolder.MyPictures)) ?? Join(s.Os, s.Home, "Pictures");
        var env = FirstRooted(s.Os, s.Variable("XDG_PICTURES_DIR"));
        if (env != null) return env;
        var config = FirstRooted(s.Os, s.Variable("XDG_CONFIG_HOME")) ?? Path.Combine(s.Home, ".config");
        return ReadUserDirs(Path.Combine(config, "user-dirs.dirs"), s.Home) ?? Path.Combine(s.Home, "Pictures");
    }

    /// <summary>XDG_PICTURES_DIR from a user-dirs file: a quoted absolute path or one under "$HOME/". A missing,
    /// unreadable or odd line is ignored; a value naming the home folder itself means "no folder set".</summary>
    public static string? ReadUserDirs(string file, string home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(file)) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var v = line["XDG_PICTURES_DIR=".Length..].Trim();
            if (v.Length < 2 || v[0] != '"' || v[^1] != '"') return null;
            v = v[1..^1].Replace("\\\"", "\"");
            if (v == "$HOME" || v == "$HOME/") return null;
            if (v.StartsWith("$HOME/", StringComparison.Ordinal)) v = Path.Combine(home, v["$HOME/".Length..]);
            return Path.IsPathRooted(v) && !v.Contains('$') ? v : null;
        }
        return null;
    }

    /// <summary>The first value that is an absolute path on that OS; a relative or empty one would land in the
    /// working directory, so it counts as unset.</summary>
    private static string? FirstRooted(FolderOs os, params string?[] values)
    {
        foreach (var v in values)
            if (!string.IsNullOrWhiteSpace(v) && IsRooted(os, v)) return v;
        return null;
    }

    private static bool IsRooted(FolderOs os, string p) => os == FolderOs.Windows
        ? (p.Length >= 3 && char.IsAsciiLetter(p[0]) && p[1] == ':' && p[2] is '\\' or '/') || p.StartsWith(@"\\", StringComparison.Ordinal)
        : p.StartsWith('/');

    /// <summary>Joins with the separator of the OS the folder is for (the same as Path.Combine on that OS).</summary>
    private static string Join(FolderOs os, string first, params string[] rest)
    {
        char sep = os == FolderOs.Windows ? '\\' : '/';
        var s = first;
        foreach (var r in rest) s = s.TrimEnd('\\', '/') + sep + r;
        return s;
    }
}

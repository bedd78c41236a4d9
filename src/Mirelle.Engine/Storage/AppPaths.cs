namespace Mirelle.Engine.Storage;

/// <summary>Where the app keeps its own files: $XDG_DATA_HOME/Mirelle, else ~/.local/share/Mirelle,
/// unless the desktop was started with a data folder of its own (--data-dir).</summary>
public static class AppPaths
{
    private static string? _override;

    public static string PersistentDataPath
    {
        get
        {
            if (_override != null) return _override;
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Mirelle");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? ".";
            return Path.Combine(home, ".local", "share", "Mirelle");
        }
    }

    /// <summary>Uses <paramref name="path"/> as the persistent data folder; null goes back to the default.
    /// Preferences already read from the old folder are dropped so the next read uses the new one.</summary>
    public static void SetPersistentDataPath(string? path)
    {
        _override = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);
        Preferences.Reset();
    }
}

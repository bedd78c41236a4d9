namespace Mirelle.Engine.Storage;

/// <summary>Where the app keeps the player's files: the folders <see cref="UserFolders"/> chooses for this OS, unless
/// the desktop was started with folders of its own (--data-dir, --pictures-dir). Everything else asks here.</summary>
public static class AppPaths
{
    private static string? _override;
    private static string? _picturesOverride;

    public static string PersistentDataPath => _override ?? UserFolders.Data(FolderSystem.Current);

    /// <summary>The Pictures folder photos are saved under (in its "Mirelle" folder).</summary>
    public static string PicturesPath => _picturesOverride ?? UserFolders.Pictures(FolderSystem.Current);

    /// <summary>The Pictures folder given on the command line (tests, portable use); null = the player's own.</summary>
    public static string? PicturesOverride
    {
        get => _picturesOverride;
        set => _picturesOverride = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>Uses <paramref name="path"/> as the persistent data folder; null goes back to the default.
    /// Preferences already read from the old folder are dropped so the next read uses the new one.</summary>
    public static void SetPersistentDataPath(string? path)
    {
        _override = string.IsNullOrWhiteSpace(path) ? null : Path.GetFullPath(path);
        Preferences.Reset();
    }
}

namespace Mirelle.Engine.Storage;

/// <summary>Where a save document lives. <see cref="SaveFile.Extension"/> is added to the relative name.</summary>
public sealed class SaveFileSettings
{
    public SaveFileSettings(string relativePath, string? folder = null, ISaveFileSystem? fileSystem = null)
    {
        if (Path.IsPathRooted(relativePath) || relativePath.Split('/', '\\').Contains(".."))
            throw new ArgumentException($"save file name must stay inside the data folder: {relativePath}");
        RelativePath = relativePath;
        Folder = folder;
        FileSystem = fileSystem ?? DiskFileSystem.Instance;
    }

    public string RelativePath { get; }

    /// <summary>The folder the path is relative to; null = the persistent data folder at the time of use.</summary>
    public string? Folder { get; }

    public ISaveFileSystem FileSystem { get; }

    public string FullPath => Path.Combine(Folder ?? AppPaths.PersistentDataPath, RelativePath + SaveFile.Extension);

    public string BackupPath => FullPath + ".bak";
}

/// <summary>Reads and writes whole save documents. A write never leaves a torn file: the new document goes to a
/// temporary file that is flushed to disk and renamed over the old one, after the old one was copied to ".bak".
/// A file that cannot be read is moved aside (never overwritten), and the backup or an empty document is used.</summary>
public static class SaveFile
{
    public const string Extension = ".sav";

    public static SaveDocument Load(SaveFileSettings settings)
    {
        var fs = settings.FileSystem;
        var path = settings.FullPath;
        if (!fs.Exists(path)) return new SaveDocument();
        string reason;
        try
        {
            return SaveDocument.FromBytes(fs.ReadAllBytes(path));
        }
        catch (Exception e) when (e is SaveFormatException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }

        var aside = SetAside(fs, path);
        var backup = TryRead(fs, settings.BackupPath);
        var kept = aside != null ? $"kept it as {Path.GetFileName(aside)}" : "could not move it aside";
        Log.Warning(backup != null
            ? $"save file {path} is unreadable ({reason}); {kept} and loaded the backup {Path.GetFileName(settings.BackupPath)}"
            : $"save file {path} is unreadable ({reason}); {kept} and started from defaults (no usable backup)");
        return backup ?? new SaveDocument();
    }

    public static void Write(SaveFileSettings settings, SaveDocument document)
    {
        var fs = settings.FileSystem;
        var path = settings.FullPath;
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) fs.CreateDirectory(dir);

        var tmp = path + ".tmp";
        fs.WriteDurable(tmp, document.ToBytes());
        if (fs.Exists(path))
        {
            // Only a good document becomes the backup; a damaged one must not replace a good backup.
            byte[]? old = null;
            try
            {
                old = fs.ReadAllBytes(path);
                SaveDocument.FromBytes(old);
            }
            catch (Exception e) when (e is SaveFormatException or IOException)
            {
                old = null;
            }
            if (old != null)
            {
                var bakTmp = settings.BackupPath + ".tmp";
                fs.WriteDurable(bakTmp, old);
                fs.Move(bakTmp, settings.BackupPath);
            }
        }
        fs.Move(tmp, path);
    }

    /// <summary>Copies the file as it is now beside it (".broken-" + time), for a document that reads but holds a
    /// damaged value; the game goes on with the rest. The copy's path, or null when there is no file or no copy.</summary>
    public static string? KeepCopyAside(SaveFileSettings settings)
    {
        var fs = settings.FileSystem;
        var path = settings.FullPath;
        try
        {
            if (!fs.Exists(path)) return null;
            var bytes = fs.ReadAllBytes(path);
            var target = AsideName(fs, path);
            fs.WriteDurable(target, bytes);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string AsideName(ISaveFileSystem fs, string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.broken-{stamp}";
        for (var n = 2; fs.Exists(target); n++) target = $"{path}.broken-{stamp}-{n}";
        return target;
    }

    private static SaveDocument? TryRead(ISaveFileSystem fs, string path)
    {
        try
        {
            return fs.Exists(path) ? SaveDocument.FromBytes(fs.ReadAllBytes(path)) : null;
        }
        catch (Exception e) when (e is SaveFormatException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? SetAside(ISaveFileSystem fs, string path)
    {
        var target = AsideName(fs, path);
        try
        {
            fs.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

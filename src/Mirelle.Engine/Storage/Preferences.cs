namespace Mirelle.Engine.Storage;

/// <summary>The engine's small key/value preferences (integers and texts), kept in "Preferences.sav" in the
/// persistent data folder. Every change is written at once, atomically, like the save files.</summary>
public static class Preferences
{
    private static readonly object Gate = new();
    private static SaveDocument? _doc;
    private static SaveFileSettings? _settings;

    public const string FileName = "Preferences";

    private static SaveDocument Doc
    {
        get
        {
            if (_doc != null) return _doc;
            _settings = new SaveFileSettings(FileName, AppPaths.PersistentDataPath);
            _doc = SaveFile.Load(_settings);
            return _doc;
        }
    }

    /// <summary>Reads the file now (otherwise it is read at the first use), which also removes what a killed write left.</summary>
    public static void Open()
    {
        lock (Gate) _ = Doc;
    }

    /// <summary>Forgets what was read, so the next access reads the file of the current data folder.</summary>
    public static void Reset()
    {
        lock (Gate) { _doc = null; _settings = null; }
    }

    public static bool HasKey(string key)
    {
        lock (Gate) return Doc.HasKey(key);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return Read(key, defaultValue);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return Read(key, defaultValue);
    }

    // A key of another type (a file edited by hand, another build) reads as its default with one warning; it is
    // dropped from memory so the next change of it stores its own type.
    private static T Read<T>(string key, T defaultValue)
    {
        try
        {
            return Doc.Read(key, defaultValue);
        }
        catch (SaveTypeException e)
        {
            Log.Warning($"preferences: {e.Message}; using the default");
            Doc.Delete(key);
            return defaultValue;
        }
    }

    public static void SetInt(string key, int value)
    {
        lock (Gate) { Doc.Write(key, value); Save(); }
    }

    public static void SetString(string key, string value)
    {
        lock (Gate) { Doc.Write(key, value); Save(); }
    }

    public static void DeleteKey(string key)
    {
        lock (Gate) { if (Doc.Delete(key)) Save(); }
    }

    private static void Save()
    {
        try
        {
            SaveFile.Write(_settings!, _doc!);
            SaveNotices.Written(_settings!.FullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory; the next change tries again.
            SaveNotices.Failed(_settings!.FullPath, "preferences", e);
        }
    }
}

using Mirelle.Engine;
using Mirelle.Engine.Storage;

namespace Mirelle.Game;

/// <summary>The game's key/value store: one typed document, file "GlobleData/GlobleData" in the persistent data
/// folder. Reads and writes touch the document in memory; <see cref="SyncGlobleData"/> writes the file.</summary>
public sealed class LocalDataManager : SingleTon<LocalDataManager>
{
    public const string globleDataPath = "GlobleData/GlobleData";

    public SaveFileSettings? globleSetting;
    public SaveDocument globleData = new();
    public bool isInit;

    /// <summary>The file system the store writes through; tests replace it.</summary>
    public ISaveFileSystem? FileSystem { get; set; }

    /// <summary>Opens the store: stamps "globleDataId" = 111 into the file (creating it on the first run,
    /// keeping every other key), then keeps the document in memory. <paramref name="files"/> is not used.</summary>
    public void init(string[]? files)
    {
        globleSetting = new SaveFileSettings(globleDataPath, AppPaths.PersistentDataPath, FileSystem);
        _keptAside = null;
        var doc = SaveFile.Load(globleSetting);
        doc.Write("globleDataId", 111);
        globleData = doc;
        isInit = true;
        Write();
    }

    /// <summary>The document's value of <paramref name="key"/>, or the default when it is absent or holds another type.
    /// A wrong-typed key is logged once, the file as it was is kept aside, and the key is dropped from the document
    /// so the next write stores it with its own type.</summary>
    public T ReadGlobleData<T>(string key, T defaultValue)
    {
        try
        {
            return globleData.Read(key, defaultValue);
        }
        catch (SaveTypeException e)
        {
            var aside = _keptAside ??= globleSetting == null ? "" : SaveFile.KeepCopyAside(globleSetting) ?? "";
            Log.Warning($"store: {e.Message}; using the default"
                + (aside.Length > 0 ? $" (the file as it was is kept as {Path.GetFileName(aside)})" : ""));
            globleData.Delete(key);
            return defaultValue;
        }
    }

    private string? _keptAside;

    public void SaveGlobleData<T>(string key, T value) => globleData.Write(key, value);

    public void SyncGlobleData() => Write();

    /// <summary>Whether <see cref="SyncGlobleDataSoon"/> writes on a worker. Test worlds that read the file right
    /// after a step turn it off; the game keeps it on, so the disk's flushes stay out of its frames.</summary>
    public static bool WritesInBackground { get; set; } = true;

    /// <summary>Writes the file as <see cref="SyncGlobleData"/> does, on a worker (the saves made during play); a
    /// failure is told the same way. A later write always wins over this one.</summary>
    public void SyncGlobleDataSoon()
    {
        if (globleSetting == null) return;
        if (!WritesInBackground) { Write(); return; }
        var setting = globleSetting;
        SaveFile.WriteInBackground(setting, globleData, setting == _doneFor && _done != null ? _done : _done = Done(_doneFor = setting));
    }

    // The worker's report, made once per store file.
    private SaveFileSettings? _doneFor;
    private Action<Exception?>? _done;

    private static Action<Exception?> Done(SaveFileSettings setting) => e =>
    {
        if (e == null) SaveNotices.Written(setting.FullPath);
        else SaveNotices.Failed(setting.FullPath, "the store", e);
    };

    /// <summary>Returns once a write made by <see cref="SyncGlobleDataSoon"/> is on disk.</summary>
    public void AwaitWrites()
    {
        if (globleSetting != null) SaveFile.WaitForBackground(globleSetting);
    }

    public void DelGlobleKey(string key)
    {
        globleData.Delete(key);
        Write();
    }

    private void Write()
    {
        if (globleSetting == null) return;
        try
        {
            SaveFile.Write(globleSetting, globleData);
            SaveNotices.Written(globleSetting.FullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The document stays in memory; the next save tries again, and the old file is untouched.
            SaveNotices.Failed(globleSetting.FullPath, "the store", e);
        }
    }
}

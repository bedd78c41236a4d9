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
        var doc = SaveFile.Load(globleSetting);
        doc.Write("globleDataId", 111);
        globleData = doc;
        isInit = true;
        Write();
    }

    public T ReadGlobleData<T>(string key, T defaultValue) => globleData.Read(key, defaultValue);

    public void SaveGlobleData<T>(string key, T value) => globleData.Write(key, value);

    public void SyncGlobleData() => Write();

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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The document stays in memory; the next save tries again, and the old file is untouched.
            Log.Error($"the store could not be written to {globleSetting.FullPath}: {e.Message}");
        }
    }
}

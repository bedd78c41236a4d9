using Mirelle.Engine.Assets;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Storage;
using Mirelle.Game;
using Mirelle.Tests;

namespace Mirelle.Game.Tests.Data;

/// <summary>The shipped tables and texts as built-in resources: the Resources/ folder the content build wrote
/// beside the tests, or, without it, content/ laid out the way the table step packs it ("&lt;Name&gt;.bytes",
/// "i18n/&lt;stem&gt;.bytes"); and a fresh data folder per test.</summary>
public sealed class GameData : IDisposable
{
    private static readonly Lazy<string> Shipped = new(() =>
    {
        // The test build runs the content builder, whose table step fills Resources/ beside the tests.
        var built = Path.Combine(AppContext.BaseDirectory, "Resources");
        if (File.Exists(Path.Combine(built, "Constant.bytes")) && File.Exists(Path.Combine(built, "i18n", "terms.bytes"))) return built;
        var content = RepoContent();
        var root = new TempFolder("builtins").Path;
        Directory.CreateDirectory(Path.Combine(root, "i18n"));
        foreach (var f in Directory.GetFiles(Path.Combine(content, "tables"), "*.csv"))
            File.Copy(f, Path.Combine(root, Path.GetFileNameWithoutExtension(f) + ".bytes"));
        foreach (var f in Directory.GetFiles(Path.Combine(content, "i18n"), "*.csv"))
            File.Copy(f, Path.Combine(root, "i18n", Path.GetFileNameWithoutExtension(f) + ".bytes"));
        return root;
    });

    private readonly TempFolder _dataFolder = new("data", create: false);
    public string DataDir => _dataFolder.Path;

    public static string RepoContent()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Mirelle.slnx"))) d = d.Parent;
        return Path.Combine(d!.FullName, "content");
    }

    public static string ShippedRoot => Shipped.Value;

    /// <summary>Loads the shipped tables and texts into the game, a new store in a new data folder, a fresh profile.</summary>
    public GameData()
    {
        BuiltInResources.Root = ShippedRoot;
        GlobalExcelData.LoadConfigDataTable();
        LocalizationManager.Load();
        AppPaths.SetPersistentDataPath(DataDir);
        LocalDataManager.Instance = new LocalDataManager();
        PlayerData.ResetToStartValues();
        EventCenter.m_EventTable.Clear();
        SystemLanguages.Current = SystemLanguage.English;
    }

    public void Dispose()
    {
        SystemLanguages.ResetToSystem();
        AppPaths.SetPersistentDataPath(null);
        LocalDataManager.Instance = new LocalDataManager();
        EventCenter.m_EventTable.Clear();
        _dataFolder.Dispose();
    }
}

using BenchmarkDotNet.Attributes;
using Mirelle.Engine.Assets;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>Loading every shipped table (target: under 30 ms) and one row lookup (target: under 50 ns).
/// The tables are read from content/tables laid out as built-in resources, the bytes the table step packs.</summary>
[MemoryDiagnoser]
public class TablesBench
{
    private string _root = "";
    private int _id;

    [GlobalSetup]
    public void Setup()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Mirelle.slnx"))) d = d.Parent;
        var tables = Path.Combine(d?.FullName ?? throw new DirectoryNotFoundException("repository root"), "content", "tables");
        _root = Path.Combine(Path.GetTempPath(), "mirelle-bench-tables");
        Directory.CreateDirectory(_root);
        foreach (var f in Directory.GetFiles(tables, "*.csv"))
            File.Copy(f, Path.Combine(_root, Path.GetFileNameWithoutExtension(f) + ".bytes"), true);
        BuiltInResources.Root = _root;
        GlobalExcelData.LoadConfigDataTable();
        _id = GlobalExcelData.dressUpExcelData.items[^1].id;
    }

    [Benchmark]
    public void LoadConfigDataTable() => GlobalExcelData.LoadConfigDataTable();

    [Benchmark]
    public int RowLookup() => GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(_id)!.Score;

    [Benchmark]
    public int FieldGetter() => GlobalExcelData.dressUpExcelData.GetScore(_id);
}

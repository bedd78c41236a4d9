using System.Globalization;
using Mirelle.Engine.Assets;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>"pk-odds": the PK levels' win rates for a player who takes the best option, a random one or none, per
/// level and per band of eight levels, from the shipped tables (<see cref="PkOdds"/> plays the duels by the duel's rules).
/// <c>dotnet run -c Release --project bench/Mirelle.Bench -- pk-odds [duels per level] [seed]</c></summary>
public static class PkOddsTool
{
    public static int Run(string[] args)
    {
        int duels = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 4000;
        int seed = args.Length > 2 && int.TryParse(args[2], out var s) ? s : 1;
        LoadTables();
        var rows = PkOdds.Table(duels, seed).ToList();
        static string P(double v) => (v * 100).ToString("0", CultureInfo.InvariantCulture).PadLeft(5) + " %";
        Console.WriteLine($"PK win rates, {duels} duels per level and way of playing (seed {seed})");
        Console.WriteLine("| level | steps | bonus | best | random | nothing |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- |");
        foreach (var (level, best, random, nothing) in rows)
            Console.WriteLine($"| {level.id} | {level.DressupID.Split('&').Length} | {level.PlayerBonus} | {P(best)} | {P(random)} | {P(nothing)} |");
        Console.WriteLine();
        Console.WriteLine("| levels | best | random | nothing |");
        Console.WriteLine("| --- | --- | --- | --- |");
        foreach (var band in rows.GroupBy(r => (r.Level.id - 1) / 8))
            Console.WriteLine($"| {band.Min(r => r.Level.id)}–{band.Max(r => r.Level.id)} | {P(band.Average(r => r.Best))} | {P(band.Average(r => r.Random))} | {P(band.Average(r => r.Nothing))} |");
        return 0;
    }

    /// <summary>The shipped tables from content/tables, laid out as built-in resources (as the table step packs them).</summary>
    private static void LoadTables()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Mirelle.slnx"))) d = d.Parent;
        var tables = Path.Combine(d?.FullName ?? throw new DirectoryNotFoundException("repository root"), "content", "tables");
        var root = Path.Combine(Path.GetTempPath(), "mirelle-pk-odds-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        try
        {
            foreach (var f in Directory.GetFiles(tables, "*.csv"))
                File.Copy(f, Path.Combine(root, Path.GetFileNameWithoutExtension(f) + ".bytes"), true);
            BuiltInResources.Root = root;
            GlobalExcelData.LoadConfigDataTable();
        }
        finally { Directory.Delete(root, true); }
    }
}

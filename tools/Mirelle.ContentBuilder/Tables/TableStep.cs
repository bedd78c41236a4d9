using System.Text;

namespace Mirelle.ContentBuilder.Tables;

/// <summary>Packs content/tables/*.csv as built-in resources "&lt;Name&gt;" and content/i18n/*.csv as "i18n/&lt;stem&gt;",
/// after checking every table: field types, unique ids, the ids other tables and the game's code refer to,
/// outfit strings, and a text in every language for every text id.</summary>
public sealed class TableStep : IContentStep
{
    public int Order => 150;
    public string Name => "tables";

    public void Run(BuildContext ctx)
    {
        var tablesDir = Path.Combine(ctx.ContentRoot, "tables");
        // A content folder with neither tables nor texts is a fixture of other assets, not the game's content.
        if (!Directory.Exists(tablesDir) && !Directory.Exists(Path.Combine(ctx.ContentRoot, "i18n"))) return;
        var tables = new Dictionary<string, Table>(StringComparer.Ordinal);
        foreach (var (name, fields) in TableSchema.Tables)
        {
            var file = Path.Combine(tablesDir, name + ".csv");
            var show = $"content/tables/{name}.csv";
            if (!File.Exists(file)) { ctx.Error(show, $"table \"{name}\" is missing"); continue; }
            var bytes = File.ReadAllBytes(file);
            ctx.AddBuiltIn(name, bytes, show);
            var table = TableParser.Parse(ctx, name, show, Encoding.UTF8.GetString(bytes), fields);
            if (table != null) tables[name] = table;
        }
        foreach (var extra in Directory.Exists(tablesDir) ? Directory.GetFiles(tablesDir, "*.csv") : Array.Empty<string>())
        {
            var stem = Path.GetFileNameWithoutExtension(extra);
            if (!TableSchema.Tables.Any(t => t.Table == stem))
                ctx.Warn($"content/tables/{stem}.csv", "not a table the game loads; not packed");
        }
        var texts = Texts.Load(ctx);
        if (tables.Count == TableSchema.Tables.Length) new TableRules(ctx, tables, texts).CheckAll();
    }
}

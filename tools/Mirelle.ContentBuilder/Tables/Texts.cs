/*
 * Loads the enabled languages and the terms, and packs the localisation files as built-in
 * resources on the way. Load creates the object and Read fills it: first the languages, whose
 * codes pick the columns, then the term files, which are merged into one table. Faults go to the
 * build context instead of being thrown, so callers may get an object that is only partly filled.
 * TableRules later asks it through Has and Languages.
 */
using Mirelle.Engine.Localization;

namespace Mirelle.ContentBuilder.Tables;

/// <summary>The localisation package as the builder checks it: the enabled languages (content/i18n/languages.csv) and
/// every term with its text per enabled language, from terms.csv and every file under terms/, merged into the one
/// built-in table "i18n/terms". A term without a text in a language, or found twice, is an error.</summary>
public sealed class Texts
{
    /// <summary>
    /// Holds the names from the first column of languages.csv, not the codes. The position of a
    /// language here is also its position in each array of Terms.
    /// </summary>
    public List<string> Languages { get; } = new();
    public Dictionary<string, string[]> Terms { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// True as soon as the term was read, even if some of its texts are blank. Blank texts are
    /// reported during reading.
    /// </summary>
    public bool Has(string term) => Terms.ContainsKey(term);

    /// <summary>Packs the localisation files and reads the enabled languages and every term; faults go to
    /// <paramref name="ctx"/>.</summary>
    public static Texts Load(BuildContext ctx)
    {
        var texts = new Texts();
        texts.Read(ctx);
        return texts;
    }

    private void Read(BuildContext ctx)
    {
        var dir = Path.Combine(ctx.ContentRoot, "i18n");
        if (!Directory.Exists(dir)) { ctx.Error("content/i18n", "the localisation folder is missing"); return; }
        // terms.csv is left out because its content is packed below in merged form. Sorting by
        // ordinal keeps the order the same on every machine.
        foreach (var f in Directory.GetFiles(dir, "*.csv").OrderBy(f => f, StringComparer.Ordinal))
            if (Path.GetFileName(f) != "terms.csv")
                ctx.AddBuiltIn("i18n/" + Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f), "content/i18n/" + Path.GetFileName(f));
        var langFile = Path.Combine(dir, "languages.csv");
        var termFile = Path.Combine(dir, "terms.csv");
        if (!File.Exists(langFile) || !File.Exists(termFile))
        {
            ctx.Error("content/i18n", "languages.csv and terms.csv are both needed");
            return;
        }
        try
        {
            var langs = Csv.Parse(File.ReadAllText(langFile));
            var codes = new List<string>();
            // Row 0 is the header. Messages add 1 so that the header counts as row 1.
            for (var r = 1; r < langs.Count; r++)
            {
                if (langs[r].Count < 3) { ctx.Error("content/i18n/languages.csv", $"row {r + 1}: expected name, code, enabled"); continue; }
                if (langs[r][2].Trim() is "1" or "true") { Languages.Add(langs[r][0]); codes.Add(langs[r][1]); }
            }
            if (Languages.Count == 0) ctx.Error("content/i18n/languages.csv", "no enabled language");
            // terms.csv plus one file per screen group under terms/, merged into one built-in table.
            var files = new List<string> { termFile };
            var sub = Path.Combine(dir, "terms");
            if (Directory.Exists(sub)) files.AddRange(Directory.GetFiles(sub, "*.csv").OrderBy(f => f, StringComparer.Ordinal));
            var merged = new System.Text.StringBuilder();
            merged.Append("term,").Append(string.Join(",", codes)).Append('\n');
            foreach (var file in files)
            {
                var name = Path.GetRelativePath(ctx.ContentRoot, file).Replace('\\', '/');
                name = "content/" + name;
                var rows = Csv.Parse(File.ReadAllText(file));
                if (rows.Count == 0) { ctx.Error(name, "row 1: no header"); continue; }
                var header = rows[0];
                // A language without a column gets -1. It is reported once for the file, then
                // gives an empty text for each term, which is reported again per row.
                var cols = codes.Select(c => header.IndexOf(c)).ToArray();
                for (var i = 0; i < cols.Length; i++)
                    if (cols[i] < 0) ctx.Error(name, $"row 1: no column for language code \"{codes[i]}\"");
                for (var r = 1; r < rows.Count; r++)
                {
                    var term = rows[r][0];
                    var texts = cols.Select(c => c >= 0 && c < rows[r].Count ? rows[r][c] : "").ToArray();
                    // The first occurrence wins, across all files. A repeated term is reported and
                    // kept out of the merged table.
                    if (!Terms.TryAdd(term, texts)) { ctx.Error(name, $"row {r + 1}: term {term} appears twice"); continue; }
                    for (var i = 0; i < texts.Length; i++)
                        if (string.IsNullOrWhiteSpace(texts[i]))
                            ctx.Error(name, $"row {r + 1} field {codes[i]}: term {term} has no {Languages[i]} text");
                    merged.Append(CsvField(term));
                    foreach (var t in texts) merged.Append(',').Append(CsvField(t));
                    merged.Append('\n');
                }
            }
            ctx.AddBuiltIn("i18n/terms", System.Text.Encoding.UTF8.GetBytes(merged.ToString()), "content/i18n/terms.csv");
        }
        catch (FormatException e)
        {
            // A malformed file ends the reading: the terms read so far stay, but the merged table
            // is not packed.
            ctx.Error("content/i18n", e.Message);
        }
    }

    /// <summary>
    /// Quotes a value that holds a comma, quote or line break and doubles its inner quotes, so that
    /// a,"b" is written as "a,""b""" and reads back unchanged.
    /// </summary>
    private static string CsvField(string s) =>
        s.IndexOfAny([',', '"', '\n', '\r']) >= 0 ? "\"" + s.Replace("\"", "\"\"") + "\"" : s;
}

using System.Text;
using System.Text.Json;

namespace Mirelle.ContentBuilder.Sound;

/// <summary>Reads the few table columns and texts the sound set depends on, by header name.</summary>
internal static class SoundTables
{
    /// <summary>Rows of content/tables/&lt;table&gt;.csv as header → value maps, with their 1-based line numbers; null when the table is absent.</summary>
    public static List<(int Line, Dictionary<string, string> Row)>? Read(string contentRoot, string table)
    {
        string path = Path.Combine(contentRoot, "tables", table + ".csv");
        if (!File.Exists(path)) return null;
        var records = Csv(File.ReadAllText(path, Encoding.UTF8));
        if (records.Count == 0) return new();
        var header = records[0].Fields;
        if (header.Count > 0) header[0] = header[0].TrimStart('\uFEFF');
        var rows = new List<(int, Dictionary<string, string>)>();
        for (int r = 1; r < records.Count; r++)
        {
            var f = records[r].Fields;
            if (f.Count == 1 && f[0].Length == 0) continue;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            for (int c = 0; c < header.Count; c++) map[header[c]] = c < f.Count ? f[c] : "";
            rows.Add((records[r].Line, map));
        }
        return rows;
    }

    /// <summary>RFC 4180: quoted fields may hold commas, doubled quotes and line breaks.</summary>
    internal static List<(int Line, List<string> Fields)> Csv(string text)
    {
        var result = new List<(int, List<string>)>();
        var fields = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false, any = false;
        int line = 1, recordLine = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    if (i + 1 < text.Length && text[i + 1] == '"') { sb.Append('"'); i++; }
                    else quoted = false;
                }
                else { if (c == '\n') line++; sb.Append(c); }
                continue;
            }
            switch (c)
            {
                case '"': quoted = true; any = true; break;
                case ',': fields.Add(sb.ToString()); sb.Clear(); any = true; break;
                case '\r': break;
                case '\n':
                    fields.Add(sb.ToString()); sb.Clear();
                    result.Add((recordLine, fields));
                    fields = new List<string>(); any = false;
                    line++; recordLine = line;
                    break;
                default: sb.Append(c); any = true; break;
            }
        }
        if (any || sb.Length > 0 || fields.Count > 0) { fields.Add(sb.ToString()); result.Add((recordLine, fields)); }
        return result;
    }

    private static readonly string[] PreferredLanguages = { "zh", "cn", "chinese", "en", "english" };

    /// <summary>
    /// Text of every term in one language of content/i18n (the first of Chinese, English, or any): the voice follows
    /// the line's syllables in that language. Reads CSV files with a term column and one column per language code
    /// ("terms.csv") and JSON objects (term → text, possibly nested one level under a language or "terms" key).
    /// </summary>
    public static Dictionary<string, string> Texts(string contentRoot)
    {
        var byLang = new Dictionary<string, Dictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
        string dir = Path.Combine(contentRoot, "i18n");
        if (!Directory.Exists(dir)) return new();
        foreach (string file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string stem = Path.GetFileNameWithoutExtension(file);
            if (stem.Equals("languages", StringComparison.OrdinalIgnoreCase)) continue; // the language list, not texts
            try
            {
                if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(file, Encoding.UTF8), RecipeJson.DocOptions);
                    ReadJson(doc.RootElement, stem, byLang, 0);
                }
                else if (file.EndsWith(".csv", StringComparison.OrdinalIgnoreCase))
                {
                    var recs = Csv(File.ReadAllText(file, Encoding.UTF8));
                    if (recs.Count < 2) continue;
                    var head = recs[0].Fields.Select(h => h.TrimStart('\uFEFF')).ToList();
                    int key = head.FindIndex(h => h is "id" or "key" or "term" or "Key" or "Id" or "ID" or "Term");
                    if (key < 0) key = 0;
                    for (int c = 0; c < head.Count; c++)
                    {
                        if (c == key) continue;
                        string lang = head.Count == 2 && (head[c] is "text" or "value" or "Text" or "Value") ? stem : head[c];
                        var map = Lang(byLang, lang);
                        foreach (var (_, f) in recs.Skip(1))
                            if (f.Count > Math.Max(key, c) && f[key].Length > 0) map.TryAdd(f[key], f[c]);
                    }
                }
            }
            catch (JsonException) { /* not a text file we understand; the localisation step reports it */ }
        }
        foreach (string pref in PreferredLanguages)
            foreach (var (lang, map) in byLang)
                if (lang.StartsWith(pref, StringComparison.OrdinalIgnoreCase) && map.Count > 0) return map;
        return byLang.Values.Where(m => m.Count > 0).OrderByDescending(m => m.Count).FirstOrDefault() ?? new();
    }

    private static Dictionary<string, string> Lang(Dictionary<string, Dictionary<string, string>> byLang, string lang)
    {
        if (!byLang.TryGetValue(lang, out var m)) byLang[lang] = m = new Dictionary<string, string>(StringComparer.Ordinal);
        return m;
    }

    private static void ReadJson(JsonElement e, string lang, Dictionary<string, Dictionary<string, string>> byLang, int depth)
    {
        if (e.ValueKind != JsonValueKind.Object || depth > 2) return;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Value.ValueKind == JsonValueKind.String) Lang(byLang, lang).TryAdd(p.Name, p.Value.GetString() ?? "");
            else if (p.Value.ValueKind == JsonValueKind.Object)
            {
                // {"zh": {...}} names the language; {"terms": {...}} keeps the file's.
                bool isLang = p.Name.Length <= 8 && !p.Name.Equals("terms", StringComparison.OrdinalIgnoreCase)
                    && !p.Name.Equals("texts", StringComparison.OrdinalIgnoreCase);
                ReadJson(p.Value, isLang ? p.Name : lang, byLang, depth + 1);
            }
        }
    }
}

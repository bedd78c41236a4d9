using System.Text;
using Mirelle.Engine.Assets;

namespace Mirelle.Engine.Localization;

/// <summary>One language of the package: its name (what the game stores and shows) and its code (column of the terms).</summary>
public sealed record LanguageInfo(string Name, string Code, bool Enabled);

/// <summary>Our localisation package. Languages come from the built-in resource "i18n/languages"
/// (CSV: name, code, enabled — in package order), texts from "i18n/terms" (CSV: term, then one column per
/// language code). Until a language is chosen the first enabled one is current.</summary>
public static class LocalizationManager
{
    public const string LanguagesResource = "i18n/languages";
    public const string TermsResource = "i18n/terms";

    private static List<LanguageInfo>? _languages;
    private static Dictionary<string, string[]> _terms = new(StringComparer.Ordinal);
    private static readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private static int _current = -1;

    public static event Action? LanguageChanged;

    public static IReadOnlyList<LanguageInfo> Languages
    {
        get { EnsureLoaded(); return _languages!; }
    }

    public static string CurrentLanguage
    {
        get { EnsureLoaded(); return _current >= 0 && _current < _languages!.Count ? _languages[_current].Name : ""; }
    }

    public static string CurrentLanguageCode
    {
        get { EnsureLoaded(); return _current >= 0 && _current < _languages!.Count ? _languages[_current].Code : ""; }
    }

    /// <summary>Reads the package from the built-in resources (again). Missing resources give an empty package.</summary>
    public static void Load()
    {
        var langs = BuiltInResources.LoadBytes(LanguagesResource);
        var terms = BuiltInResources.LoadBytes(TermsResource);
        if (langs == null) Log.Error($"localisation: built-in resource \"{LanguagesResource}\" is missing");
        if (terms == null) Log.Error($"localisation: built-in resource \"{TermsResource}\" is missing");
        Load(langs == null ? "" : Encoding.UTF8.GetString(langs), terms == null ? "" : Encoding.UTF8.GetString(terms));
    }

    /// <summary>Installs a package from its two CSV texts.</summary>
    public static void Load(string languagesCsv, string termsCsv)
    {
        var languages = new List<LanguageInfo>();
        var rows = Csv.Parse(languagesCsv);
        for (var r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Count < 2 || row[0].Length == 0) continue;
            var enabled = row.Count < 3 || row[2].Trim() is "1" or "true" or "TRUE" or "True";
            languages.Add(new LanguageInfo(row[0], row[1], enabled));
        }

        var terms = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var trows = Csv.Parse(termsCsv);
        if (trows.Count > 0)
        {
            var header = trows[0];
            var column = languages.Select(l => header.IndexOf(l.Code)).ToArray();
            for (var r = 1; r < trows.Count; r++)
            {
                var row = trows[r];
                if (row.Count == 0 || row[0].Length == 0) continue;
                var texts = new string[languages.Count];
                for (var i = 0; i < languages.Count; i++)
                    texts[i] = column[i] >= 0 && column[i] < row.Count ? row[column[i]] : "";
                terms[row[0]] = texts;
            }
        }

        _languages = languages;
        _terms = terms;
        _reportedMissing.Clear();
        _current = languages.FindIndex(l => l.Enabled);
    }

    private static void EnsureLoaded()
    {
        if (_languages == null) Load();
    }

    /// <summary>The language names, in package order; only enabled ones when <paramref name="skipDisabled"/>.</summary>
    public static List<string> GetAllLanguages(bool skipDisabled = true)
    {
        EnsureLoaded();
        return _languages!.Where(l => !skipDisabled || l.Enabled).Select(l => l.Name).ToList();
    }

    public static bool HasLanguage(string name) => Languages.Any(l => l.Name == name && l.Enabled);

    /// <summary>Switches to the language named <paramref name="name"/> (or, failing that, the one with code
    /// <paramref name="code"/>). Unknown languages leave the current one. <paramref name="remember"/> and
    /// <paramref name="force"/> are accepted for the callers' sake: the game keeps its own choice.</summary>
    public static void SetLanguageAndCode(string name, string code, bool remember = true, bool force = false)
    {
        EnsureLoaded();
        var i = _languages!.FindIndex(l => l.Enabled && l.Name == name);
        if (i < 0) i = _languages.FindIndex(l => l.Enabled && l.Code == code);
        if (i < 0)
        {
            Log.Warning($"localisation: no enabled language \"{name}\"");
            return;
        }
        if (i == _current && !force) return;
        _current = i;
        LanguageChanged?.Invoke();
    }

    public static bool HasTerm(string term)
    {
        EnsureLoaded();
        return _terms.ContainsKey(term);
    }

    /// <summary>The text of <paramref name="term"/> in the current language. A term without text there falls back
    /// to the first enabled language that has one; an unknown term gives the term itself (logged once).</summary>
    public static string GetTranslation(string term)
    {
        EnsureLoaded();
        if (term != null && _terms.TryGetValue(term, out var texts))
        {
            if (_current >= 0 && texts[_current].Length > 0) return texts[_current];
            for (var i = 0; i < texts.Length; i++)
                if (_languages![i].Enabled && texts[i].Length > 0) return texts[i];
        }
        term ??= "";
        if (_reportedMissing.Add(term)) Log.Warning($"localisation: no text for term \"{term}\"");
        return term;
    }

    /// <summary>The text of <paramref name="term"/> in one language (by code), or null.</summary>
    public static string? GetTranslation(string term, string code)
    {
        EnsureLoaded();
        var i = _languages!.FindIndex(l => l.Code == code);
        return i >= 0 && _terms.TryGetValue(term, out var t) && t[i].Length > 0 ? t[i] : null;
    }

    public static IEnumerable<string> Terms
    {
        get { EnsureLoaded(); return _terms.Keys; }
    }
}

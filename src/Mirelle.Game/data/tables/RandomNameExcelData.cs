// The table's columns, index and getters are written from the table schema at build time; this adds the lookup by language.
namespace Mirelle.Game;

public sealed partial class RandomNameExcelData
{
    partial void OnClear() => byLanguage.Clear();

    private readonly Dictionary<string, string[]> byLanguage = new(StringComparer.Ordinal);

    /// <summary>The names a player of <paramref name="language"/> meets: that language's rows and the rows of every
    /// language; a language the table has no names for gets the whole list rather than none.</summary>
    public IReadOnlyList<string> NamesFor(string language)
    {
        if (byLanguage.TryGetValue(language, out var names)) return names;
        names = items.Where(r => r.Language.Length == 0 || r.Language == language).Select(r => r.Name).ToArray();
        if (names.Length == 0) names = items.Select(r => r.Name).ToArray();
        return byLanguage[language] = names;
    }

    /// <summary>A random viewer or streamer name in the current language; "" when the table is empty.</summary>
    public string RandomName(Random rnd)
    {
        var names = NamesFor(Mirelle.Engine.Localization.LocalizationManager.CurrentLanguage);
        return names.Count == 0 ? "" : names[rnd.Next(names.Count)];
    }
}

// One row class and one table class per configuration table; rows come from the built-in resource "RandomName".
namespace Mirelle.Game;

public sealed class RandomNameExcelItem : ExcelItemBase
{
    public int id;
    public string Name = "";
    /// <summary>The localisation language the name belongs to ("Chinese", "English"); empty = every language.</summary>
    public string Language = "";
}

public sealed class RandomNameExcelData : ExcelDataBase<RandomNameExcelItem>
{
    public Dictionary<int, RandomNameExcelItem> itemDic = new();

    public override string TableName => "RandomName";

    public override void Init()
    {
        itemDic.Clear();
        byLanguage.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public RandomNameExcelItem? GetRandomNameExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public string? GetName(int id) => GetRandomNameExcelItem(id)?.Name;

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

// One row class and one table class per configuration table; rows come from the built-in resource "default_language".
namespace Mirelle.Game;

public sealed class default_languageExcelItem : ExcelItemBase
{
    public int id;
    public string country = "";
    public string jsonName = "";
    public string showName = "";
}

public sealed class default_languageExcelData : ExcelDataBase<default_languageExcelItem>
{
    public Dictionary<int, default_languageExcelItem> itemDic = new();

    public override string TableName => "default_language";

    public override void Init()
    {
        // Must come before the length check, so that reloading with no rows empties the lookup
        // instead of keeping the previous languages.
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    /// <summary>
    /// Reads only itemDic, so a query made before Init has filled it returns null even if items
    /// already holds the row.
    /// </summary>
    public default_languageExcelItem? Getdefault_languageExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    /// <summary>
    /// Null here means that no row has this id, so callers need a fallback of their own.
    /// </summary>
    public string? Getcountry(int id) => Getdefault_languageExcelItem(id)?.country;
    public string? GetjsonName(int id) => Getdefault_languageExcelItem(id)?.jsonName;
    public string? GetshowName(int id) => Getdefault_languageExcelItem(id)?.showName;
}

// One row class and one table class per configuration table; rows come from the built-in resource "People".
namespace Mirelle.Game;

/// <summary>
/// Name is an int here, not text as in RandomNameExcelItem, so it cannot be displayed as a name
/// directly.
/// </summary>
public sealed class PeopleExcelItem : ExcelItemBase
{
    public int id;
    public int Name;
    public int DefaultMoveAnine;
    public string InitialDressUp = "";
    public int Body;
}

public sealed class PeopleExcelData : ExcelDataBase<PeopleExcelItem>
{
    public Dictionary<int, PeopleExcelItem> itemDic = new();

    public override string TableName => "People";

    public override void Init()
    {
        // Old rows go first, even when items turns out to be null, so the index never mixes two
        // loads.
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public PeopleExcelItem? GetPeopleExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public int GetName(int id) => GetPeopleExcelItem(id)?.Name ?? 0;
    /// <summary>
    /// An unknown person gives 0 and not an error, so a wrong id can travel on as animation 0.
    /// </summary>
    public int GetDefaultMoveAnine(int id) => GetPeopleExcelItem(id)?.DefaultMoveAnine ?? 0;
    /// <summary>
    /// Null for an unknown person; check before splitting or parsing the text.
    /// </summary>
    public string? GetInitialDressUp(int id) => GetPeopleExcelItem(id)?.InitialDressUp;
    public int GetBody(int id) => GetPeopleExcelItem(id)?.Body ?? 0;
}

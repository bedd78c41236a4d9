// One row class and one table class per configuration table; rows come from the built-in resource "DressUp".
namespace Mirelle.Game;

public sealed class DressUpExcelItem : ExcelItemBase
{
    public int id;
    public int SuitID;
    public int SlotID;
    public int UnlockType;
    public int Score;
    public int Cost;
    public int Show;
    public string DressupIcon = "";
    public int IPDressup;
    public int ShowAD;
}

public sealed class DressUpExcelData : ExcelDataBase<DressUpExcelItem>
{
    /// <summary>
    /// Index from row id to row, rebuilt as a whole by Init; the getters below read from it and not
    /// from items.
    /// </summary>
    public Dictionary<int, DressUpExcelItem> itemDic = new();

    public override string TableName => "DressUp";

    public override void Init()
    {
        itemDic.Clear();
        // Having no rows is accepted quietly: the index stays empty and lookups then report
        // missing rows rather than throwing.
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    /// <summary>
    /// Hands out the row object held in the index, not a copy, so writing to its fields changes
    /// what later getter calls return.
    /// </summary>
    public DressUpExcelItem? GetDressUpExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    /// <summary>
    /// With no row 7, GetSuitID(7) gets a null row, the ?. passes the null on and ?? turns it into
    /// 0.
    /// </summary>
    public int GetSuitID(int id) => GetDressUpExcelItem(id)?.SuitID ?? 0;
    public int GetSlotID(int id) => GetDressUpExcelItem(id)?.SlotID ?? 0;
    public int GetUnlockType(int id) => GetDressUpExcelItem(id)?.UnlockType ?? 0;
    public int GetScore(int id) => GetDressUpExcelItem(id)?.Score ?? 0;
    public int GetCost(int id) => GetDressUpExcelItem(id)?.Cost ?? 0;
    public int GetShow(int id) => GetDressUpExcelItem(id)?.Show ?? 0;
    /// <summary>
    /// The one text field of the row, so a missing id shows as null here and not as 0.
    /// </summary>
    public string? GetDressupIcon(int id) => GetDressUpExcelItem(id)?.DressupIcon;
    public int GetIPDressup(int id) => GetDressUpExcelItem(id)?.IPDressup ?? 0;
    public int GetShowAD(int id) => GetDressUpExcelItem(id)?.ShowAD ?? 0;
}

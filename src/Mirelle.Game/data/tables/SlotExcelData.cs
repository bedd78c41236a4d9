// One row class and one table class per configuration table; rows come from the built-in resource "Slot".
namespace Mirelle.Game;

public sealed class SlotExcelItem : ExcelItemBase
{
    public int id;
    public string SlotName = "";
    public int FullBody;
    public string DefaultItem = "";
    public string UndressType = "";
    public string DressupScore = "";
}

public sealed class SlotExcelData : ExcelDataBase<SlotExcelItem>
{
    /// <summary>
    /// Holds the rows by slot id once Init has run; before that, text getters give null and
    /// GetFullBody gives 0.
    /// </summary>
    public Dictionary<int, SlotExcelItem> itemDic = new();

    public override string TableName => "Slot";

    public override void Init()
    {
        // Must precede the check below, or an empty reload would leave the former slots in place.
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public SlotExcelItem? GetSlotExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public string? GetSlotName(int id) => GetSlotExcelItem(id)?.SlotName;
    /// <summary>
    /// The only int getter here, so the only one where a missing slot looks like a stored value, 0.
    /// </summary>
    public int GetFullBody(int id) => GetSlotExcelItem(id)?.FullBody ?? 0;
    public string? GetDefaultItem(int id) => GetSlotExcelItem(id)?.DefaultItem;
    public string? GetUndressType(int id) => GetSlotExcelItem(id)?.UndressType;
    /// <summary>
    /// Despite its name the score is text, returned as stored; a caller needing a number must parse
    /// it and handle null and empty text.
    /// </summary>
    public string? GetDressupScore(int id) => GetSlotExcelItem(id)?.DressupScore;
}

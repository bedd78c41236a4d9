// One row class and one table class per configuration table; rows come from the built-in resource "ClashEquip".
namespace Mirelle.Game;

public sealed class ClashEquipExcelItem : ExcelItemBase
{
    public string id = "";
    public string equipped = "";
    public string unload = "";
}

/// <summary>
/// Rows are keyed by text here, so an id matches only when its characters and case are exactly the
/// same.
/// </summary>
public sealed class ClashEquipExcelData : ExcelDataBase<ClashEquipExcelItem>
{
    public Dictionary<string, ClashEquipExcelItem> itemDic = new();

    public override string TableName => "ClashEquip";

    public override void Init()
    {
        // Emptied before the check below, so a reload without rows leaves no old entries behind.
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    /// <summary>
    /// A null id is turned away first because Dictionary.TryGetValue throws on a null key; it reads
    /// as a missing row.
    /// </summary>
    public ClashEquipExcelItem? GetClashEquipExcelItem(string id) => id != null && itemDic.TryGetValue(id, out var row) ? row : null;

    public string? Getequipped(string id) => GetClashEquipExcelItem(id)?.equipped;
    public string? Getunload(string id) => GetClashEquipExcelItem(id)?.unload;
}

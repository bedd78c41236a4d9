// One row class and one table class per configuration table; rows come from the built-in resource "Gift".
namespace Mirelle.Game;

public sealed class GiftExcelItem : ExcelItemBase
{
    public int id;
    public int Mask;
    public int Value;
    public int ShowType;
    public string ShowTypeParam = "";
    public int ShowTime;
    public string Sound = "";
}

public sealed class GiftExcelData : ExcelDataBase<GiftExcelItem>
{
    /// <summary>
    /// Public and mutable, but Init clears it, so entries added by hand are lost at the next Init.
    /// </summary>
    public Dictionary<int, GiftExcelItem> itemDic = new();

    public override string TableName => "Gift";

    public override void Init()
    {
        itemDic.Clear();
        // Covers both a table that was never loaded (null) and one without rows; either way the
        // index is left empty.
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public GiftExcelItem? GetGiftExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public int GetMask(int id) => GetGiftExcelItem(id)?.Mask ?? 0;
    /// <summary>
    /// Gives 0 for an unknown gift, so adding the result to a total leaves the total unchanged and
    /// raises no error.
    /// </summary>
    public int GetValue(int id) => GetGiftExcelItem(id)?.Value ?? 0;
    public int GetShowType(int id) => GetGiftExcelItem(id)?.ShowType ?? 0;
    /// <summary>
    /// Kept as text and returned unparsed; the caller has to interpret it and cope with null when
    /// the id has no row.
    /// </summary>
    public string? GetShowTypeParam(int id) => GetGiftExcelItem(id)?.ShowTypeParam;
    public int GetShowTime(int id) => GetGiftExcelItem(id)?.ShowTime ?? 0;
    public string? GetSound(int id) => GetGiftExcelItem(id)?.Sound;
}

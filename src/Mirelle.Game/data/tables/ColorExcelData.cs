// One row class and one table class per configuration table; rows come from the built-in resource "Color".
namespace Mirelle.Game;

public sealed class ColorExcelItem : ExcelItemBase
{
    public int id;
    public string Color = "";
    public bool IsRandomColor;
}

public sealed class ColorExcelData : ExcelDataBase<ColorExcelItem>
{
    public Dictionary<int, ColorExcelItem> itemDic = new();

    public override string TableName => "Color";

    public override void Init()
    {
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public ColorExcelItem? GetColorExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public string? GetColor(int id) => GetColorExcelItem(id)?.Color;
    public bool GetIsRandomColor(int id) => GetColorExcelItem(id)?.IsRandomColor ?? false;
}

// One row class and one table class per configuration table; rows come from the built-in resource "RandomName".
namespace Mirelle.Game;

public sealed class RandomNameExcelItem : ExcelItemBase
{
    public int id;
    public string Name = "";
}

public sealed class RandomNameExcelData : ExcelDataBase<RandomNameExcelItem>
{
    public Dictionary<int, RandomNameExcelItem> itemDic = new();

    public override string TableName => "RandomName";

    public override void Init()
    {
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public RandomNameExcelItem? GetRandomNameExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public string? GetName(int id) => GetRandomNameExcelItem(id)?.Name;
}

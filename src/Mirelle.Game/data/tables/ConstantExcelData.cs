// One row class and one table class per configuration table; rows come from the built-in resource "Constant".
namespace Mirelle.Game;

public sealed class ConstantExcelItem : ExcelItemBase
{
    public int id;
    public string StringID = "";
    public string Param1 = "";
}

public sealed class ConstantExcelData : ExcelDataBase<ConstantExcelItem>
{
    public Dictionary<int, ConstantExcelItem> itemDic = new();

    public override string TableName => "Constant";

    public override void Init()
    {
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public ConstantExcelItem? GetConstantExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public string? GetStringID(int id) => GetConstantExcelItem(id)?.StringID;
    public string? GetParam1(int id) => GetConstantExcelItem(id)?.Param1;
}

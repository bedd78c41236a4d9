// One row class and one table class per configuration table; rows come from the built-in resource "RandomFans".
namespace Mirelle.Game;

public sealed class RandomFansExcelItem : ExcelItemBase
{
    public int id;
    public int Fans;
    public string Values = "";
}

public sealed class RandomFansExcelData : ExcelDataBase<RandomFansExcelItem>
{
    public Dictionary<int, RandomFansExcelItem> itemDic = new();

    public override string TableName => "RandomFans";

    public override void Init()
    {
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public RandomFansExcelItem? GetRandomFansExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public int GetFans(int id) => GetRandomFansExcelItem(id)?.Fans ?? 0;
    public string? GetValues(int id) => GetRandomFansExcelItem(id)?.Values;
}

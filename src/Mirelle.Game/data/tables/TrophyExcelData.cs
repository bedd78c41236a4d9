// One row class and one table class per configuration table; rows come from the built-in resource "Trophy".
namespace Mirelle.Game;

public sealed class TrophyExcelItem : ExcelItemBase
{
    public int id;
    public int ImageID;
    public int PeopleID;
    public string FanRec = "";
    public string Stage = "";
}

public sealed class TrophyExcelData : ExcelDataBase<TrophyExcelItem>
{
    public Dictionary<int, TrophyExcelItem> itemDic = new();

    public override string TableName => "Trophy";

    public override void Init()
    {
        // Emptying the dictionary before the early return means a repeated call with null or empty
        // items leaves no stale rows behind, and later lookups simply miss.
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public TrophyExcelItem? GetTrophyExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    /// <summary>
    /// An unknown id gives 0, just like a row that stores 0; call GetTrophyExcelItem and test for
    /// null when the two must be told apart.
    /// </summary>
    public int GetImageID(int id) => GetTrophyExcelItem(id)?.ImageID ?? 0;
    public int GetPeopleID(int id) => GetTrophyExcelItem(id)?.PeopleID ?? 0;
    public string? GetFanRec(int id) => GetTrophyExcelItem(id)?.FanRec;
    public string? GetStage(int id) => GetTrophyExcelItem(id)?.Stage;
}

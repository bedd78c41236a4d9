// One row class and one table class per configuration table; rows come from the built-in resource "DressupReward".
namespace Mirelle.Game;

public sealed class DressupRewardExcelItem : ExcelItemBase
{
    public int id;
    public string RewardID = "";
    public int DiamondInput;
}

public sealed class DressupRewardExcelData : ExcelDataBase<DressupRewardExcelItem>
{
    /// <summary>
    /// Stays empty until Init runs, so the order matters: items must be loaded, then Init called,
    /// before a lookup can succeed.
    /// </summary>
    public Dictionary<int, DressupRewardExcelItem> itemDic = new();

    public override string TableName => "DressupReward";

    public override void Init()
    {
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public DressupRewardExcelItem? GetDressupRewardExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    /// <summary>
    /// RewardID is returned as the raw text of the row; a missing row gives null, an unset field
    /// the empty string.
    /// </summary>
    public string? GetRewardID(int id) => GetDressupRewardExcelItem(id)?.RewardID;
    /// <summary>
    /// Falls back to 0 for an unknown id, which looks the same as a stored 0.
    /// </summary>
    public int GetDiamondInput(int id) => GetDressupRewardExcelItem(id)?.DiamondInput ?? 0;
}

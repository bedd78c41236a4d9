// One row class and one table class per configuration table; rows come from the built-in resource "DressShop".
namespace Mirelle.Game;

public sealed class DressShopExcelItem : ExcelItemBase
{
    public int id;
    public int ImageID;
    public int NameID;
    public int PeopleID;
    public int Price;
    public string Unlock = "";
}

public sealed class DressShopExcelData : ExcelDataBase<DressShopExcelItem>
{
    public Dictionary<int, DressShopExcelItem> itemDic = new();

    public override string TableName => "DressShop";

    public override void Init()
    {
        // Clearing comes ahead of the empty check, so running Init again with no items drops the
        // earlier rows instead of still serving them.
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public DressShopExcelItem? GetDressShopExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public int GetImageID(int id) => GetDressShopExcelItem(id)?.ImageID ?? 0;
    public int GetNameID(int id) => GetDressShopExcelItem(id)?.NameID ?? 0;
    public int GetPeopleID(int id) => GetDressShopExcelItem(id)?.PeopleID ?? 0;
    /// <summary>
    /// A price of 0 does not prove that the item exists, since a missing row gives 0 as well; test
    /// GetDressShopExcelItem for null to tell them apart.
    /// </summary>
    public int GetPrice(int id) => GetDressShopExcelItem(id)?.Price ?? 0;
    /// <summary>
    /// Has no fallback, so callers must handle null for an unknown id.
    /// </summary>
    public string? GetUnlock(int id) => GetDressShopExcelItem(id)?.Unlock;
}

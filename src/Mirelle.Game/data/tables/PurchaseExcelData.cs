// One row class and one table class per configuration table; rows come from the built-in resource "Purchase".
namespace Mirelle.Game;

public sealed class PurchaseExcelItem : ExcelItemBase
{
    public int id;
    public string StringID = "";
    public int ProductType;
    /// <summary>
    /// Both prices are text and are neither parsed nor checked in this class, so callers cannot
    /// compare them as numbers without converting them.
    /// </summary>
    public string PriceOri = "";
    public string PriceDis = "";
    public int IsConsumable;
}

public sealed class PurchaseExcelData : ExcelDataBase<PurchaseExcelItem>
{
    /// <summary>
    /// Keyed by the int id; StringID is not indexed, so finding a product by it means scanning the
    /// rows.
    /// </summary>
    public Dictionary<int, PurchaseExcelItem> itemDic = new();

    public override string TableName => "Purchase";

    public override void Init()
    {
        itemDic.Clear();
        // With nothing loaded Init ends here, and each product then reads as missing.
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public PurchaseExcelItem? GetPurchaseExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public string? GetStringID(int id) => GetPurchaseExcelItem(id)?.StringID;
    public int GetProductType(int id) => GetPurchaseExcelItem(id)?.ProductType ?? 0;
    public string? GetPriceOri(int id) => GetPurchaseExcelItem(id)?.PriceOri;
    public string? GetPriceDis(int id) => GetPurchaseExcelItem(id)?.PriceDis;
    /// <summary>
    /// An int rather than a bool; 0 also comes back for an unknown id, so it does not by itself
    /// describe an existing product.
    /// </summary>
    public int GetIsConsumable(int id) => GetPurchaseExcelItem(id)?.IsConsumable ?? 0;
}

// One row class and one table class per configuration table; rows come from the built-in resource "Comment".
namespace Mirelle.Game;

public sealed class CommentExcelItem : ExcelItemBase
{
    public int id;
    public string LanguageList = "";
    public int Chance;
    public string GiftPool = "";
}

public sealed class CommentExcelData : ExcelDataBase<CommentExcelItem>
{
    /// <summary>
    /// Filled by Init from the inherited items; a lookup made before that finds nothing and takes
    /// the missing-row path.
    /// </summary>
    public Dictionary<int, CommentExcelItem> itemDic = new();

    public override string TableName => "Comment";

    public override void Init()
    {
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public CommentExcelItem? GetCommentExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    /// <summary>
    /// Null for an unknown id, while a row whose field was never set gives its initial empty
    /// string.
    /// </summary>
    public string? GetLanguageList(int id) => GetCommentExcelItem(id)?.LanguageList;
    /// <summary>
    /// An unknown id gives 0, just like a row whose Chance is 0; use GetCommentExcelItem where the
    /// difference matters.
    /// </summary>
    public int GetChance(int id) => GetCommentExcelItem(id)?.Chance ?? 0;
    public string? GetGiftPool(int id) => GetCommentExcelItem(id)?.GiftPool;
}

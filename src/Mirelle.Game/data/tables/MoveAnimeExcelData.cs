// One row class and one table class per configuration table; rows come from the built-in resource "MoveAnime".
namespace Mirelle.Game;

public sealed class MoveAnimeExcelItem : ExcelItemBase
{
    public int id;
    public int ImgID;
    public string MoveAnimeID = "";
    public bool IsLoop;
    public string ChatID = "";
    public int ShowChance;
}

public sealed class MoveAnimeExcelData : ExcelDataBase<MoveAnimeExcelItem>
{
    /// <summary>
    /// Built by Init; the getters search it by id, so the order of rows in items does not affect
    /// them.
    /// </summary>
    public Dictionary<int, MoveAnimeExcelItem> itemDic = new();

    public override string TableName => "MoveAnime";

    public override void Init()
    {
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    /// <summary>
    /// The row is shared with the index, so callers should treat it as read-only or they alter the
    /// table for later readers.
    /// </summary>
    public MoveAnimeExcelItem? GetMoveAnimeExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public int GetImgID(int id) => GetMoveAnimeExcelItem(id)?.ImgID ?? 0;
    public string? GetMoveAnimeID(int id) => GetMoveAnimeExcelItem(id)?.MoveAnimeID;
    /// <summary>
    /// False stands both for a row that does not loop and for an id without a row.
    /// </summary>
    public bool GetIsLoop(int id) => GetMoveAnimeExcelItem(id)?.IsLoop ?? false;
    /// <summary>
    /// Text, although the ids in the Chat table are ints, so it must be converted before it can be
    /// used with GetChatExcelItem.
    /// </summary>
    public string? GetChatID(int id) => GetMoveAnimeExcelItem(id)?.ChatID;
    public int GetShowChance(int id) => GetMoveAnimeExcelItem(id)?.ShowChance ?? 0;
}

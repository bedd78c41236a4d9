// One row class and one table class per configuration table; rows come from the built-in resource "LiveQuest".
namespace Mirelle.Game;

/// <summary>
/// DressupID and Animation are text and start as empty strings; the other fields are ints and start
/// at 0, so a field left unset never reads as null.
/// </summary>
public sealed class LiveQuestExcelItem : ExcelItemBase
{
    public int id;
    public int BackImg;
    public int LanguageID;
    public string DressupID = "";
    public int Quantity;
    public int Request;
    public int Complete;
    public int Reward;
    public int Comment;
    public string Animation = "";
    public int Bubble;
}

public sealed class LiveQuestExcelData : ExcelDataBase<LiveQuestExcelItem>
{
    /// <summary>
    /// Maps each id to its row; Init must have run after items was loaded, or lookups find nothing.
    /// </summary>
    public Dictionary<int, LiveQuestExcelItem> itemDic = new();

    public override string TableName => "LiveQuest";

    public override void Init()
    {
        // Done before the early return, so a second Init on an empty table does not keep quests
        // from the first.
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    /// <summary>
    /// Returns null for an unknown id instead of throwing; the getters below rely on this for their
    /// fallbacks.
    /// </summary>
    public LiveQuestExcelItem? GetLiveQuestExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public int GetBackImg(int id) => GetLiveQuestExcelItem(id)?.BackImg ?? 0;
    public int GetLanguageID(int id) => GetLiveQuestExcelItem(id)?.LanguageID ?? 0;
    public string? GetDressupID(int id) => GetLiveQuestExcelItem(id)?.DressupID;
    /// <summary>
    /// A missing quest reads as quantity 0, so a caller comparing progress with it should first
    /// make sure that the row exists.
    /// </summary>
    public int GetQuantity(int id) => GetLiveQuestExcelItem(id)?.Quantity ?? 0;
    public int GetRequest(int id) => GetLiveQuestExcelItem(id)?.Request ?? 0;
    public int GetComplete(int id) => GetLiveQuestExcelItem(id)?.Complete ?? 0;
    public int GetReward(int id) => GetLiveQuestExcelItem(id)?.Reward ?? 0;
    public int GetComment(int id) => GetLiveQuestExcelItem(id)?.Comment ?? 0;
    public string? GetAnimation(int id) => GetLiveQuestExcelItem(id)?.Animation;
    /// <summary>
    /// An int here, whereas the Bubble of PKLevelExcelItem is text, so the two tables' values are
    /// not interchangeable.
    /// </summary>
    public int GetBubble(int id) => GetLiveQuestExcelItem(id)?.Bubble ?? 0;
}

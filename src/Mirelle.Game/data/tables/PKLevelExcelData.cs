// One row class and one table class per configuration table; rows come from the built-in resource "PKLevel".
namespace Mirelle.Game;

/// <summary>
/// Text fields start as empty strings and the ints at 0. DressupID, CharacterID and RandomID are
/// text, so they cannot be passed directly to lookups that take an int id.
/// </summary>
public sealed class PKLevelExcelItem : ExcelItemBase
{
    public int id;
    public string TopicTheme = "";
    public int TitleID;
    public int Img;
    public string CharacterID = "";
    public int PlayerBonus;
    public string DressupID = "";
    public string RandomID = "";
    public int Comment;
    public string Animation = "";
    public string Bubble = "";
}

public sealed class PKLevelExcelData : ExcelDataBase<PKLevelExcelItem>
{
    /// <summary>
    /// Lookup by level id; empty until Init has indexed the loaded items.
    /// </summary>
    public Dictionary<int, PKLevelExcelItem> itemDic = new();

    public override string TableName => "PKLevel";

    public override void Init()
    {
        // Starting from an empty index makes Init repeatable: levels missing from the new items
        // disappear instead of lingering.
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    /// <summary>
    /// The only place where a missing level is visible for int fields, since the getters below
    /// replace it with 0.
    /// </summary>
    public PKLevelExcelItem? GetPKLevelExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public string? GetTopicTheme(int id) => GetPKLevelExcelItem(id)?.TopicTheme;
    public int GetTitleID(int id) => GetPKLevelExcelItem(id)?.TitleID ?? 0;
    public int GetImg(int id) => GetPKLevelExcelItem(id)?.Img ?? 0;
    public string? GetCharacterID(int id) => GetPKLevelExcelItem(id)?.CharacterID;
    /// <summary>
    /// A level without a row gives a bonus of 0, the same result as a level that grants none.
    /// </summary>
    public int GetPlayerBonus(int id) => GetPKLevelExcelItem(id)?.PlayerBonus ?? 0;
    public string? GetDressupID(int id) => GetPKLevelExcelItem(id)?.DressupID;
    public string? GetRandomID(int id) => GetPKLevelExcelItem(id)?.RandomID;
    public int GetComment(int id) => GetPKLevelExcelItem(id)?.Comment ?? 0;
    public string? GetAnimation(int id) => GetPKLevelExcelItem(id)?.Animation;
    /// <summary>
    /// Returns null for an unknown level and empty text for an unset field, so string.IsNullOrEmpty
    /// covers both cases.
    /// </summary>
    public string? GetBubble(int id) => GetPKLevelExcelItem(id)?.Bubble;
}

// One row class and one table class per configuration table; rows come from the built-in resource "Chat".
namespace Mirelle.Game;

public sealed class ChatExcelItem : ExcelItemBase
{
    public int id;
    public string Language = "";
}

public sealed class ChatExcelData : ExcelDataBase<ChatExcelItem>
{
    public Dictionary<int, ChatExcelItem> itemDic = new();

    public override string TableName => "Chat";

    public override void Init()
    {
        itemDic.Clear();
        if (items == null || items.Length == 0) return;
        foreach (var row in items) AddRow(itemDic, row.id, row);
    }

    public ChatExcelItem? GetChatExcelItem(int id) => itemDic.TryGetValue(id, out var row) ? row : null;

    public string? GetLanguage(int id) => GetChatExcelItem(id)?.Language;
}

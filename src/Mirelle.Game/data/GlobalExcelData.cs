/*
 * Holds the configuration tables as static fields that game code reads directly.
 * LoadConfigDataTable fills them one by one through Load, which fetches a resource's bytes, has
 * ExcelTableReader turn the CSV into typed rows, and then builds the table's index. It must finish
 * before a field is read, because the fields start as null. An exception passes straight out,
 * leaving the tables loaded so far in place.
 */
using Mirelle.Engine.Assets;

namespace Mirelle.Game;

/// <summary>Every configuration table, loaded once before the first scene and never changed.</summary>
public static class GlobalExcelData
{
    /// <summary>
    /// The null! initialiser only quiets the compiler's nullable check: until its assignment below
    /// has run, a field is null and using it throws a NullReferenceException.
    /// </summary>
    public static default_languageExcelData DeflanData = null!;
    public static ConstantExcelData constantExcelData = null!;
    public static DressUpExcelData dressUpExcelData = null!;
    public static MoveAnimeExcelData moveAnimeExcelData = null!;
    public static PeopleExcelData peopleExcelData = null!;
    public static SlotExcelData slotExcelData = null!;
    public static PKLevelExcelData pKLevelExcelData = null!;
    public static ChatExcelData chatExcelData = null!;
    public static CommentExcelData commentExcelData = null!;
    public static RandomNameExcelData randomNameExcelData = null!;
    public static RandomFansExcelData randomFansExcelData = null!;
    public static ClashEquipExcelData clashExcelData = null!;
    public static ColorExcelData colorExcelData = null!;
    public static LiveQuestExcelData liveQuestExcelData = null!;
    public static GiftExcelData giftExcelData = null!;
    public static PurchaseExcelData purchaseExcelData = null!;
    public static TrophyExcelData trophyExcelData = null!;
    public static DressShopExcelData dressShopExcelData = null!;
    public static DressupRewardExcelData dressupRewardExcelData = null!;
    public static ItemColourExcelData itemColourExcelData = null!;

    /// <summary>Loads and indexes every table, in this fixed order. A missing or malformed table, or two rows
    /// with one id, throws a <see cref="ConfigTableException"/> and ends the load there.</summary>
    public static void LoadConfigDataTable()
    {
        // The type pair must agree, since the constraint on Load ties the table to its row type,
        // but the name is a plain string checked only at run time. A name leading to another
        // table's CSV fails in the reader as soon as a column is not a field of the row class.
        DeflanData = Load<default_languageExcelData, default_languageExcelItem>("default_language");
        constantExcelData = Load<ConstantExcelData, ConstantExcelItem>("Constant");
        dressUpExcelData = Load<DressUpExcelData, DressUpExcelItem>("DressUp");
        moveAnimeExcelData = Load<MoveAnimeExcelData, MoveAnimeExcelItem>("MoveAnime");
        peopleExcelData = Load<PeopleExcelData, PeopleExcelItem>("People");
        slotExcelData = Load<SlotExcelData, SlotExcelItem>("Slot");
        pKLevelExcelData = Load<PKLevelExcelData, PKLevelExcelItem>("PKLevel");
        chatExcelData = Load<ChatExcelData, ChatExcelItem>("Chat");
        commentExcelData = Load<CommentExcelData, CommentExcelItem>("Comment");
        randomNameExcelData = Load<RandomNameExcelData, RandomNameExcelItem>("RandomName");
        randomFansExcelData = Load<RandomFansExcelData, RandomFansExcelItem>("RandomFans");
        clashExcelData = Load<ClashEquipExcelData, ClashEquipExcelItem>("ClashEquip");
        colorExcelData = Load<ColorExcelData, ColorExcelItem>("Color");
        liveQuestExcelData = Load<LiveQuestExcelData, LiveQuestExcelItem>("LiveQuest");
        giftExcelData = Load<GiftExcelData, GiftExcelItem>("Gift");
        purchaseExcelData = Load<PurchaseExcelData, PurchaseExcelItem>("Purchase");
        trophyExcelData = Load<TrophyExcelData, TrophyExcelItem>("Trophy");
        dressShopExcelData = Load<DressShopExcelData, DressShopExcelItem>("DressShop");
        dressupRewardExcelData = Load<DressupRewardExcelData, DressupRewardExcelItem>("DressupReward");
        itemColourExcelData = Load<ItemColourExcelData, ItemColourExcelItem>("ItemColour");
    }

    /// <summary>
    /// Returns only a table that is read and indexed, so a failure here leaves the caller's field
    /// as it was. With a header and three records, items gets three rows, and Init then indexes
    /// those.
    /// </summary>
    private static TData Load<TData, TItem>(string name) where TData : ExcelDataBase<TItem>, new() where TItem : ExcelItemBase, new()
    {
        // A null result means the resource was not found; the message adds its path to show where
        // it was expected.
        var bytes = BuiltInResources.LoadBytes(name)
            ?? throw new ConfigTableException($"table \"{name}\" is missing from the built-in resources ({BuiltInResources.PathOf(name)})");
        var table = ExcelTableReader.Read<TData, TItem>(name, bytes);
        // Has to follow Read, because the index is built from items, which is still an empty array
        // on a new table.
        table.Init();
        return table;
    }
}

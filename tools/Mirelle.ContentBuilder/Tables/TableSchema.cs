/*
 * Declares the shape of the configuration tables as static data, built once when the type is
 * initialised. TableStep walks Tables to find, pack and parse each CSV, handing the field list to
 * TableParser. The cross-table rules run only when every table listed here has parsed, so an entry
 * without a valid CSV also holds back those checks.
 */
namespace Mirelle.ContentBuilder.Tables;

/// <summary>The row fields of every configuration table, in file order, with their kinds (i = int32, b = bool, s = text).
/// Must match the row classes of the game (Mirelle.Game *ExcelItem); a test compares the two.</summary>
public static class TableSchema
{
    /// <summary>
    /// The table name doubles as the CSV file stem and the built-in resource name, and is compared
    /// by exact case. Names must be unique: TableStep keys parsed tables by name, so a repeat would
    /// leave its count below this array's length and CheckAll would not run.
    /// </summary>
    public static readonly (string Table, (string Field, char Kind)[] Fields)[] Tables =
    {
        ("default_language", F("id:i country:s jsonName:s showName:s")),
        ("Constant", F("id:i StringID:s Param1:s")),
        ("DressUp", F("id:i SuitID:i SlotID:i UnlockType:i Score:i Cost:i Show:i DressupIcon:s IPDressup:i ShowAD:i")),
        ("MoveAnime", F("id:i ImgID:i MoveAnimeID:s IsLoop:b ChatID:s ShowChance:i")),
        ("People", F("id:i Name:i DefaultMoveAnine:i InitialDressUp:s Body:i")),
        ("Slot", F("id:i SlotName:s FullBody:i DefaultItem:s UndressType:s DressupScore:s")),
        ("PKLevel", F("id:i TopicTheme:s TitleID:i Img:i CharacterID:s PlayerBonus:i DressupID:s RandomID:s Comment:i Animation:s Bubble:s")),
        ("Chat", F("id:i Language:s")),
        ("Comment", F("id:i LanguageList:s Chance:i GiftPool:s")),
        ("RandomName", F("id:i Name:s Language:s")),
        ("RandomFans", F("id:i Fans:i Values:s")),
        ("ClashEquip", F("id:s equipped:s unload:s")),
        ("Color", F("id:i Color:s IsRandomColor:b")),
        ("LiveQuest", F("id:i BackImg:i LanguageID:i DressupID:s Quantity:i Request:i Complete:i Reward:i Comment:i Animation:s Bubble:i")),
        ("Gift", F("id:i Mask:i Value:i ShowType:i ShowTypeParam:s ShowTime:i Sound:s")),
        ("Purchase", F("id:i StringID:s ProductType:i PriceOri:s PriceDis:s IsConsumable:i")),
        ("Trophy", F("id:i ImageID:i PeopleID:i FanRec:s Stage:s")),
        ("DressShop", F("id:i ImageID:i NameID:i PeopleID:i Price:i Unlock:s")),
        ("DressupReward", F("id:i RewardID:s DiamondInput:i")),
        ("ItemColour", F("id:i Variants:s Swatches:s")),
    };

    /// <summary>Text ids the game's code shows by number (captions, toasts, hints).</summary>
    public static readonly string[] CodeTerms =
    {
        "1001", "1002", "1003", "1004", "1005", "1006", "1007", "1011", "1012", "1026", "1029", "1030", "1031", "1032",
        "1033", "1034", "1035", "1101", "1102", "1103", "1104", "1110", "1201", "1202", "1203", "1204", "1205", "1301",
        "1303", "1401", "222", "555", "7950",
    };

    /// <summary>
    /// Takes the text before the first colon as the name and the last character as the kind, so
    /// "id:i" gives ("id", 'i') and "id:int" would give 't' unchecked. Separate entries by exactly
    /// one space: a double space yields an empty entry, whose IndexOf of -1 makes the range throw
    /// during type initialisation.
    /// </summary>
    private static (string, char)[] F(string fields) =>
        fields.Split(' ').Select(p => (p[..p.IndexOf(':')], p[^1])).ToArray();
}

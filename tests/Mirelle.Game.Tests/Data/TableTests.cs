/*
 * Checks that the config tables load, index their rows and report bad input precisely. Tests of
 * good data use the tables GameData provides. Tests of bad data call Fixture, which copies the
 * shipped tables to a temporary root, replaces one and points BuiltInResources.Root there; they
 * then run GlobalExcelData.LoadConfigDataTable again. The root and the tables are static, so
 * Dispose has to put the shipped root back after each test.
 */
using Mirelle.Engine.Assets;
using Mirelle.Game;
using Mirelle.Tests;

namespace Mirelle.Game.Tests.Data;

[Collection("engine")]
public sealed class TableTests : IDisposable
{
    private readonly GameData _data = new();
    /// <summary>
    /// The folder is not created here, as only the tests that call Fixture need it on disk.
    /// </summary>
    private readonly TempFolder _rootFolder = new("tablefix", create: false);
    private string _root => _rootFolder.Path;

    public void Dispose()
    {
        _data.Dispose();
        // The root is pointed back at the shipped tables before the temporary folder is disposed,
        // so it is not left naming a folder that is going away.
        BuiltInResources.Root = GameData.ShippedRoot;
        _rootFolder.Dispose();
    }

    [Fact]
    public void Every_shipped_table_loads_and_indexes_its_rows()
    {
        // Reflection picks up the public fields of GlobalExcelData, so a table added there changes
        // the count below and must be accounted for. GetValue(null) works because the fields are
        // static.
        var holders = typeof(GlobalExcelData).GetFields().Select(f => f.GetValue(null)).ToList();
        Assert.Equal(20, holders.Count);
        Assert.All(holders, Assert.NotNull);

        Assert.Equal(43, GlobalExcelData.DeflanData.items.Length);
        Assert.Equal("English", GlobalExcelData.DeflanData.GetjsonName(11));
        Assert.True(GlobalExcelData.dressUpExcelData.items.Length >= 150);
        Assert.Equal(149000101, GlobalExcelData.peopleExcelData.GetBody(10000));
        Assert.Equal(16, GlobalExcelData.slotExcelData.items.Length);
        Assert.NotNull(GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(149001725));
        Assert.True(GlobalExcelData.moveAnimeExcelData.GetIsLoop(999));
        // rows keep file order
        Assert.Equal(GlobalExcelData.pKLevelExcelData.items.Select(r => r.id).Order(), GlobalExcelData.pKLevelExcelData.items.Select(r => r.id));
        // the only string-keyed table
        Assert.Equal("lsts_body", GlobalExcelData.clashExcelData.Getequipped("coat_body"));
        Assert.Null(GlobalExcelData.clashExcelData.GetClashEquipExcelItem("no_such_slot"));
    }

    [Fact]
    public void Every_table_file_lists_its_row_fields_in_declaration_order()
    {
        foreach (var f in typeof(GlobalExcelData).GetFields())
        {
            // The holders have different types with no common one used here, so TableName is
            // reached through dynamic.
            var table = (dynamic)f.GetValue(null)!;
            string name = table.TableName;
            // The row type is the first generic argument of the holder's base class, so a holder
            // must derive directly from that generic base.
            var itemType = f.FieldType.BaseType!.GetGenericArguments()[0];
            // GetFields promises no order, so the metadata token is used to put the fields in
            // declaration order.
            var fields = itemType.GetFields().OrderBy(x => x.MetadataToken).Select(x => x.Name);
            var header = File.ReadLines(Path.Combine(GameData.RepoContent(), "tables", name + ".csv")).First().TrimStart('\uFEFF');
            // The joined names must equal the header text exactly, so an extra space or a swapped
            // column fails, although the reader itself accepts columns in any order.
            Assert.Equal(string.Join(",", fields), header);
        }
    }

    [Fact]
    public void Lookups_that_miss_return_null_or_zero()
    {
        Assert.Null(GlobalExcelData.constantExcelData.GetConstantExcelItem(12345));
        Assert.Null(GlobalExcelData.constantExcelData.GetParam1(12345));
        // A numeric lookup reports a miss as 0, which a caller cannot tell apart from a row that
        // really holds 0.
        Assert.Equal(0, GlobalExcelData.dressUpExcelData.GetScore(-1));
        Assert.False(GlobalExcelData.colorExcelData.GetIsRandomColor(777));
        Assert.Null(GlobalExcelData.peopleExcelData.GetInitialDressUp(1));
    }

    private void Fixture(string name, string csv)
    {
        Directory.CreateDirectory(_root);
        // The other tables are copied unchanged, so a load failure can only come from the one
        // overwritten next. The copy allows overwriting, and the root is switched last, once the
        // folder is complete.
        foreach (var f in Directory.GetFiles(GameData.ShippedRoot, "*.bytes")) File.Copy(f, Path.Combine(_root, Path.GetFileName(f)), true);
        File.WriteAllText(Path.Combine(_root, name + ".bytes"), csv);
        BuiltInResources.Root = _root;
    }

    [Fact]
    public void An_empty_table_loads_and_every_lookup_misses()
    {
        // The header line alone makes an empty table; it is still needed, since columns are
        // matched by name.
        Fixture("Gift", "id,Mask,Value,ShowType,ShowTypeParam,ShowTime,Sound\n");
        GlobalExcelData.LoadConfigDataTable();
        Assert.Empty(GlobalExcelData.giftExcelData.items);
        Assert.Null(GlobalExcelData.giftExcelData.GetGiftExcelItem(4));
        Assert.Equal(0, GlobalExcelData.giftExcelData.GetValue(4));
        Assert.NotNull(GlobalExcelData.dressupRewardExcelData);
    }

    [Fact]
    public void Two_rows_with_one_id_stop_the_load_there_and_name_table_and_id()
    {
        Fixture("Comment", "id,LanguageList,Chance,GiftPool\n7,5001,10,1_100\n7,5002,10,1_100\n");
        // GameData may already have filled this field, so it is cleared first. If it is still null
        // afterwards, the load stopped at Comment and did not go on to this table.
        GlobalExcelData.randomNameExcelData = null!;
        var e = Assert.Throws<ConfigTableException>(GlobalExcelData.LoadConfigDataTable);
        Assert.Contains("\"Comment\"", e.Message);
        Assert.Contains("duplicate id 7", e.Message);
        Assert.Null(GlobalExcelData.randomNameExcelData);   // the tables after it were not loaded
    }

    /// <summary>
    /// The header counts as row 1, so the first data line is reported as row 2. The four cases are
    /// a non-numeric integer, a row one cell short (6 of 7), a missing column and an unknown
    /// column. Header faults are named by field, with no row expected.
    /// </summary>
    [Theory]
    [InlineData("id,Mask,Value,ShowType,ShowTypeParam,ShowTime,Sound\n1,0,lots,-1,x,0,s\n", "row 2 field Value", "not an integer")]
    [InlineData("id,Mask,Value,ShowType,ShowTypeParam,ShowTime,Sound\n1,0,1,-1,x,0\n", "row 2", "6 fields")]
    [InlineData("id,Mask,Value,ShowType,ShowTypeParam,ShowTime\n1,0,1,-1,x,0\n", "field \"Sound\"", "no column")]
    [InlineData("id,Mask,Value,ShowType,ShowTypeParam,ShowTime,Sound,Extra\n1,0,1,-1,x,0,s,1\n", "\"Extra\"", "not a field")]
    public void A_malformed_table_names_table_row_and_field(string csv, string where, string what)
    {
        Fixture("Gift", csv);
        var e = Assert.Throws<ConfigTableException>(GlobalExcelData.LoadConfigDataTable);
        Assert.Contains("\"Gift\"", e.Message);
        Assert.Contains(where, e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void A_missing_table_fails_the_load_with_its_name()
    {
        // Fixture always writes the named table, so the file is deleted afterwards to leave a root
        // where only Trophy is absent.
        Fixture("Trophy", "");
        File.Delete(Path.Combine(_root, "Trophy.bytes"));
        var e = Assert.Throws<ConfigTableException>(GlobalExcelData.LoadConfigDataTable);
        Assert.Contains("\"Trophy\" is missing", e.Message);
    }

    [Fact]
    public void Fields_read_by_name_in_any_column_order()
    {
        // The columns are shuffled, the line ends are CRLF and the quoted cell holds a comma that
        // must not split it. Replace turns the ShowType cell into 1 before the text is parsed.
        var rows = ExcelTableReader.ReadRows<GiftExcelItem>("Gift", "Sound,id,Value,Mask,ShowType,ShowTime,ShowTypeParam\r\n\"pop, loud\",3,5,1,true,2,fx\r\n".Replace("true", "1"));
        var r = Assert.Single(rows);
        Assert.Equal((3, 5, 1, "pop, loud", "fx"), (r.id, r.Value, r.Mask, r.Sound, r.ShowTypeParam));
        // The boolean column is given once as TRUE and once as 0, and ChatID is left empty in both
        // rows, which must not stop the read.
        var m = ExcelTableReader.ReadRows<MoveAnimeExcelItem>("MoveAnime", "id,ImgID,MoveAnimeID,IsLoop,ChatID,ShowChance\n1,0,idle,TRUE,,0\n2,0,x,0,,0\n");
        Assert.True(m[0].IsLoop);
        Assert.False(m[1].IsLoop);
    }
}

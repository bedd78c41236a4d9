/*
 * Runs TableStep over the repository's content folder and over deliberately broken copies of it.
 * The step collects problems in the BuildContext instead of throwing, so a test calls Run and then
 * inspects ctx.Errors and ctx.BuiltIns. Breaking tests go through CopyContent first, then Edit,
 * then Run, which keeps the shipped files untouched. RepoContent is also used by other test
 * classes to find the content folder.
 */
using Mirelle.ContentBuilder;
using Mirelle.ContentBuilder.Tables;
using Mirelle.Tests;

namespace Mirelle.ContentBuilder.Tests.Tables;

public sealed class TableStepTests : IDisposable
{
    /// <summary>
    /// Not created up front: CopyContent makes it along with its subfolders, and tests that only
    /// read shipped content have no use for it.
    /// </summary>
    private readonly TempFolder _folder = new("tables", create: false);
    private string _tmp => _folder.Path;

    public static string RepoContent()
    {
        // Climbs from the test binaries' folder to the first ancestor holding Mirelle.slnx. The
        // tests must therefore run from inside the repository tree; otherwise d ends as null and
        // the return line throws.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Mirelle.slnx"))) d = d.Parent;
        return Path.Combine(d!.FullName, "content");
    }

    public void Dispose()
    {
        _folder.Dispose();
    }

    private static BuildContext Run(string content)
    {
        // The output and cache paths only fill the constructor's parameters; the results are read
        // from the context itself.
        var ctx = new BuildContext(content, Path.Combine(Path.GetTempPath(), "unused-out"), Path.Combine(Path.GetTempPath(), "unused-cache"));
        new TableStep().Run(ctx);
        return ctx;
    }

    /// <summary>A copy of the shipped tables and texts, to break on purpose.</summary>
    private string CopyContent()
    {
        var src = RepoContent();
        // Only .csv files directly in these two folders are copied, so art is absent unless a test
        // adds it. File.Copy refuses to overwrite, so call this once per test folder.
        foreach (var sub in new[] { "tables", "i18n" })
        {
            Directory.CreateDirectory(Path.Combine(_tmp, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(src, sub), "*.csv"))
                File.Copy(f, Path.Combine(_tmp, sub, Path.GetFileName(f)));
        }
        return _tmp;
    }

    private static void Edit(string file, Func<string, string> change) => File.WriteAllText(file, change(File.ReadAllText(file)));

    [Fact]
    public void The_shipped_tables_and_texts_pass_and_become_built_ins()
    {
        var ctx = Run(RepoContent());
        // Turning errors into strings makes a failing assertion print their messages.
        Assert.Empty(ctx.Errors.Select(e => e.ToString()));
        foreach (var (name, _) in TableSchema.Tables) Assert.True(ctx.BuiltIns.ContainsKey(name), name);
        Assert.True(ctx.BuiltIns.ContainsKey("i18n/terms"));
        Assert.True(ctx.BuiltIns.ContainsKey("i18n/languages"));
    }

    [Theory]
    // an item that does not exist in an outfit string
    [InlineData("People.csv", "2_149020001&", "2_149029999&", "People.csv", "field InitialDressUp: DressUp id 149029999 does not exist")]
    // an item put into the wrong slot
    [InlineData("People.csv", "2_149020001&", "2_149030001&", "People.csv", "item 149030001 belongs to slot 3, not 2")]
    // a chat line whose text id has no text
    [InlineData("Chat.csv", "777,0_4507_", "777,0_9999_", "Chat.csv", "field Language: text id 9999 has no text")]
    // a level pointing at a missing comment list
    [InlineData("LiveQuest.csv", "1,1,3001,", "1,1,3099,", "LiveQuest.csv", "field LanguageID: text id 3099 has no text")]
    // a wrong type
    [InlineData("Gift.csv", "1,0,1,-1,", "1,0,x,-1,", "Gift.csv", "row 2 field Value: \"x\" is not an integer")]
    // a name of a language the game does not have
    [InlineData("RandomName.csv", "1,Lily,English", "1,Lily,Elvish", "RandomName.csv", "row 2 field Language: \"Elvish\" is not an enabled language")]
    public void A_broken_reference_names_file_row_and_field(string file, string find, string replace, string errFile, string expected)
    {
        var root = CopyContent();
        Edit(Path.Combine(root, "tables", file), s =>
        {
            // Fails early if the shipped table no longer holds the text to break. Only the first
            // match is then replaced: in Gift.csv "1,0,1,-1," becomes "1,0,x,-1,", which has to be
            // the row the expected message calls row 2.
            Assert.Contains(find, s);
            var i = s.IndexOf(find, StringComparison.Ordinal);
            return s[..i] + replace + s[(i + find.Length)..];
        });
        var ctx = Run(root);
        Assert.Contains(ctx.Errors, e => e.File.EndsWith(errFile) && e.Message.Contains(expected));
    }

    [Fact]
    public void A_duplicate_id_and_a_missing_translation_are_errors()
    {
        var root = CopyContent();
        // Relies on the shipped Gift.csv already having id 3 and ending in a newline, so that this
        // becomes a separate, duplicate row.
        Edit(Path.Combine(root, "tables", "Gift.csv"), s => s + "3,0,1,-1,gift_effect_1,0,star\n");
        // Empties only the English column. Replace does nothing when the shipped wording differs,
        // and then the terms.csv assertion below fails.
        Edit(Path.Combine(root, "i18n", "terms.csv"), s => s.Replace("1034,换一批,New Picks", "1034,换一批,"));
        var ctx = Run(root);
        Assert.Contains(ctx.Errors, e => e.File.EndsWith("Gift.csv") && e.Message.Contains("duplicate id 3"));
        Assert.Contains(ctx.Errors, e => e.File.EndsWith("terms.csv") && e.Message.Contains("term 1034 has no English text"));
    }

    [Fact]
    public void Clash_rows_must_name_body_slots_when_the_art_lists_them()
    {
        var root = CopyContent();
        Directory.CreateDirectory(Path.Combine(root, "art"));
        // The list leaves out lsts_body and lsts_armL_down, which the shipped clash rows use in
        // equipped and unload, so both must be reported. The last assertion checks that the id
        // field draws no such error.
        File.WriteAllText(Path.Combine(root, "art", "body-slots.txt"),
            "# name bone kind\ncoat_body torso item\nlsts_armR_up armR_up item\nlsts_armR_down armR_down item\nlsts_armL_up armL_up item\n");
        var ctx = Run(root);
        Assert.Contains(ctx.Errors, e => e.Message.Contains("field equipped: \"lsts_body\" is not a body slot"));
        Assert.Contains(ctx.Errors, e => e.Message.Contains("field unload: \"lsts_armL_down\" is not a body slot"));
        Assert.DoesNotContain(ctx.Errors, e => e.Message.Contains("field id:"));
    }
}

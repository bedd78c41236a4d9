using Mirelle.ContentBuilder.Tables;

namespace Mirelle.ContentBuilder.Tests.Tables;

/// <summary>A PK case's title, card and duel background must show one place, or the build fails naming file, row and field.</summary>
public sealed class CaseArtCheckTests : IDisposable
{
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "mirelle-caseart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_tmp)) Directory.Delete(_tmp, true);
    }

    /// <summary>The shipped level table, the place list and the card and background pictures.</summary>
    private string Copy()
    {
        var src = TableStepTests.RepoContent();
        foreach (var rel in new[] { "tables/PKLevel.csv", "art/case-scenes.csv" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_tmp, rel))!);
            File.Copy(Path.Combine(src, rel), Path.Combine(_tmp, rel));
        }
        foreach (var folder in new[] { CaseArtCheck.CardFolder, CaseArtCheck.BackgroundFolder })
        {
            Directory.CreateDirectory(Path.Combine(_tmp, folder));
            foreach (var f in Directory.GetFiles(Path.Combine(src, folder), "*.svg")) File.Copy(f, Path.Combine(_tmp, folder, Path.GetFileName(f)));
        }
        return _tmp;
    }

    private static List<string> Errors(string content)
    {
        var ctx = new BuildContext(content, Path.Combine(Path.GetTempPath(), "unused-out"), Path.Combine(Path.GetTempPath(), "unused-cache"));
        new CaseArtCheck().Run(ctx);
        return ctx.Errors.Select(e => e.ToString()).ToList();
    }

    [Fact]
    public void The_shipped_cases_show_the_place_their_title_names()
    {
        Assert.Empty(Errors(TableStepTests.RepoContent()));
    }

    [Theory]
    // a case moved onto another picture (case 2, a garden party, onto the beach)
    [InlineData("tables/PKLevel.csv", "2,theme1_2002_2102,2002,1,", "2,theme1_2002_2102,2002,2,",
        "content/tables/PKLevel.csv: row 3 field Img: title 2002 is set in \"garden\", but the case card Assets/Brivo/DynamicAssets/Ui/choosecase/2.svg shows \"beach\"")]
    // a title with no declared place
    [InlineData("art/case-scenes.csv", "2003,beach\n", "",
        "content/tables/PKLevel.csv: row 4 field TitleID: title 2003 has no place in content/art/case-scenes.csv")]
    // a background redrawn as another scene
    [InlineData("Assets/Brivo/DynamicAssets/Ui/bgitem/2.svg", "data-scene=\"beach\"", "data-scene=\"snow\"",
        "content/tables/PKLevel.csv: row 4 field Img: title 2003 is set in \"beach\", but the duel background Assets/Brivo/DynamicAssets/Ui/bgitem/2.svg shows \"snow\"")]
    // a picture that does not say what it shows
    [InlineData("Assets/Brivo/DynamicAssets/Ui/choosecase/5.svg", " data-scene=\"stage\"", "",
        "row 8 field Img: the case card Assets/Brivo/DynamicAssets/Ui/choosecase/5.svg is missing or does not say which scene it shows")]
    public void A_case_whose_title_card_or_background_disagree_fails_naming_the_row(string file, string find, string replace, string expected)
    {
        var root = Copy();
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace));
        Assert.Contains(Errors(root), e => e.Contains(expected));
    }
}

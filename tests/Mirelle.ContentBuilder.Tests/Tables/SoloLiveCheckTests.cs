/*
 * Runs the table step and then the solo-live check, and looks at the errors they leave in the
 * build context. The shipped content must give none. For the failing cases, Copy puts the shipped
 * tables, texts and body skeleton into a temporary folder, one file there is broken, and the
 * resulting error must point at LiveQuest.csv, even when the broken file is MoveAnime.csv or the
 * skeleton.
 */
using System.Text.Json.Nodes;
using Mirelle.ContentBuilder.Tables;

namespace Mirelle.ContentBuilder.Tests.Tables;

/// <summary>Solo-live actions the content offers must exist and play for a while, or the build fails naming the level.</summary>
public sealed class SoloLiveCheckTests : IDisposable
{
    /// <summary>
    /// Only Copy creates this folder, so Dispose must first check that it exists. The Guid keeps
    /// test instances apart.
    /// </summary>
    private readonly string _tmp = Path.Combine(Path.GetTempPath(), "mirelle-solo-" + Guid.NewGuid().ToString("N"));
    private const string Skeleton = "Assets/Brivo/DynamicAssets/spine/149000101/skeleton.json";

    public void Dispose()
    {
        if (Directory.Exists(_tmp)) Directory.Delete(_tmp, true);
    }

    /// <summary>The shipped tables, texts and body skeleton source.</summary>
    private string Copy()
    {
        var src = TableStepTests.RepoContent();
        // GetFiles does not descend into subfolders, so "i18n/terms" is listed on its own, and it
        // is skipped when the content has no such folder.
        foreach (var sub in new[] { "tables", "i18n", "i18n/terms" })
        {
            if (!Directory.Exists(Path.Combine(src, sub))) continue;
            Directory.CreateDirectory(Path.Combine(_tmp, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(src, sub), "*.csv")) File.Copy(f, Path.Combine(_tmp, sub, Path.GetFileName(f)));
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(_tmp, Skeleton))!);
        File.Copy(Path.Combine(src, Skeleton), Path.Combine(_tmp, Skeleton));
        return _tmp;
    }

    private static List<string> Errors(string content)
    {
        // Both steps share one context, so the returned list mixes table errors with solo-live
        // errors. The output and cache paths are only there to fill the constructor.
        var ctx = new BuildContext(content, Path.Combine(Path.GetTempPath(), "unused-out"), Path.Combine(Path.GetTempPath(), "unused-cache"));
        new TableStep().Run(ctx);
        new SoloLiveCheck().Run(ctx);
        return ctx.Errors.Select(e => e.ToString()).ToList();
    }

    [Fact]
    public void The_shipped_levels_offer_only_actions_that_play()
    {
        Assert.Empty(Errors(TableStepTests.RepoContent()));
    }

    [Theory]
    // level 1 offers an action with no MoveAnime row
    [InlineData("level", "row 2 field Animation: MoveAnime id 77 does not exist")]
    // the animation of action 31 ("wave") lasts 0 s
    [InlineData("zero", "row 2 field Animation: action 31 plays \"wave\", which has duration 0 in body skeleton 149000101")]
    // action 31 names an animation the body does not have
    [InlineData("unknown", "row 2 field Animation: action 31 plays \"moonwalk\", which body skeleton 149000101 does not have")]
    public void A_broken_action_fails_the_build_naming_the_level(string breakage, string expected)
    {
        var root = Copy();
        string live = Path.Combine(root, "tables", "LiveQuest.csv"), move = Path.Combine(root, "tables", "MoveAnime.csv");
        switch (breakage)
        {
            case "level":
                // Swaps the second action of the list, 33, for 77. Replace changes nothing if the
                // shipped row no longer holds this text, and the test then fails for want of the
                // error.
                File.WriteAllText(live, File.ReadAllText(live).Replace(",31_33_34_37,301", ",31_77_34_37,301"));
                break;
            case "zero":
                var skel = JsonNode.Parse(File.ReadAllText(Path.Combine(root, Skeleton)))!;
                // The whole "wave" entry is replaced, so the name still exists and only its
                // duration is at fault. That keeps this case apart from "unknown".
                skel["animations"]!["wave"] = new JsonObject { ["duration"] = 0 };
                File.WriteAllText(Path.Combine(root, Skeleton), skel.ToJsonString());
                break;
            case "unknown":
                File.WriteAllText(move, File.ReadAllText(move).Replace("31,1,wave,", "31,1,moonwalk,"));
                break;
        }
        var errors = Errors(root);
        // Contains lets other errors stand beside the expected one, since one broken action may
        // upset more than one row.
        Assert.Contains(errors, e => e.StartsWith("content/tables/LiveQuest.csv") && e.Contains(expected));
    }
}

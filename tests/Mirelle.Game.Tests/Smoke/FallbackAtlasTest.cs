namespace Mirelle.Game.Tests.Smoke;

/// <summary>The CJK face's full atlas (11 MiB with its mip levels) is made when the player's language draws it, not
/// for an English player; the executable's own log says which atlases were rasterised.</summary>
[Collection("window")]
public class FallbackAtlasTest
{
    [SkippableTheory]
    [InlineData("en_US.UTF-8", false)]
    [InlineData("zh_CN.UTF-8", true)]
    public async Task TheCjkAtlasIsMadeOnlyForAPlayerWhoseTextsUseIt(string locale, bool made)
    {
        var text = await WindowRun.RunGame("atlas-" + locale, ["--quit-after", "6"],
            new Dictionary<string, string> { ["MIRELLE_AUTOPLAY"] = "1", ["LANG"] = locale, ["LC_ALL"] = locale });
        var atlases = text.Split('\n').Where(l => l.StartsWith("fonts: ", StringComparison.Ordinal) && l.Contains("glyphs rasterised")).ToList();
        Assert.True(atlases.Count > 0, "no atlas was made at all:\n" + text);
        Assert.Equal(made, atlases.Any(l => l.Contains("CJK", StringComparison.Ordinal)));
    }
}

/*
 * Checks the real sound sources of the game: names, clip format, loudness, loop seams and the
 * assets made from them. BuiltSoundsFixture is created once for the class, so the tests share one
 * set of built sounds, its errors and its cache folder, and must not change them. The needed names
 * come from a fixed list and from TableNames, which reads the game's tables. The last two tests
 * run the report and the build step on the same content root with that shared cache.
 */
using Mirelle.ContentBuilder.Sound;

namespace Mirelle.ContentBuilder.Tests.Sound;

/// <summary>The content check for sound: every name the game plays exists and every clip is sound.</summary>
public sealed class SoundContentTests : IClassFixture<BuiltSoundsFixture>
{
    private readonly BuiltSoundsFixture _built;

    public SoundContentTests(BuiltSoundsFixture built) => _built = built;

    // Names the game plays by constant.
    private static readonly string[] FixedNames =
    {
        "bgm_main", "bgm_single", "bgm_pk",
        "click", "change_dressup", "complete", "photo", "collide", "star", "level_WIN", "level_LOSE", "get_suit",
        "get_item", "fly_diamond", "face_shinning", "choose_bg", "SuitMove", "555", "paizi",
        "comment1", "comment2", "comment3", "comment4", "comment5", "comment6", "comment7", "comment8", "comment9",
    };

    /// <summary>Names the game builds from table rows: "interactive" + MoveAnime id, MoveAnimeID, Gift.Sound, Chat text ids.</summary>
    private static IEnumerable<string> TableNames(string contentRoot)
    {
        // A table that cannot be read comes back as null and counts as empty, so its names are not
        // asked for. Blank cells are skipped too.
        foreach (var (_, r) in SoundTables.Read(contentRoot, "MoveAnime") ?? new())
        {
            if (r["id"].Trim().Length > 0) yield return "interactive" + r["id"].Trim();
            if (r["MoveAnimeID"].Trim().Length > 0) yield return r["MoveAnimeID"].Trim();
        }
        foreach (var (_, r) in SoundTables.Read(contentRoot, "Gift") ?? new())
            if (r["Sound"].Trim().Length > 0) yield return r["Sound"].Trim();
        // The text id is the second part of the cell: 1_5001_30_0 gives 5001. A cell with fewer
        // than two parts yields no name here.
        foreach (var (_, r) in SoundTables.Read(contentRoot, "Chat") ?? new())
            if (r["Language"].Split('_') is { Length: >= 2 } parts) yield return parts[1].Trim();
    }

    [Fact]
    public void EveryNameTheGamePlaysHasASound()
    {
        // Errors are checked first, because a sound that failed to build would otherwise show up
        // only as a missing name.
        Assert.Empty(_built.Errors);
        var have = _built.Sounds.Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        var missing = FixedNames.Concat(TableNames(SoundPaths.ContentRoot)).Distinct().Where(n => !have.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "no sound for: " + string.Join(", ", missing));
    }

    [Fact]
    public void ClipsAreMono16BitWithLengthsThatFitTheirUse()
    {
        foreach (var s in _built.Sounds)
        {
            var c = Clip.Read(s.Wav);
            Assert.True(c.Channels == 1 && c.Bits == 16 && c.Rate is 22050 or 44100, $"{s.Name}: {c.Channels} ch, {c.Bits} bit, {c.Rate} Hz");
            // Both ranges include their ends. Music needs enough length to loop without tiring,
            // while effects and voices share the wide second range.
            if (s.Kind == SoundKind.Music) Assert.InRange(c.Seconds, 30, 60);
            else Assert.InRange(c.Seconds, 0.05, 12);
        }
        // choose_bg ticks 15 times in a row, the touch click on every tap: both must stay short.
        Assert.True(Clip.Read(_built.Sounds.Single(s => s.Name == "choose_bg").Wav).Seconds < 0.3);
        Assert.True(Clip.Read(_built.Sounds.Single(s => s.Name == "click").Wav).Seconds < 0.4);
    }

    [Fact]
    public void MusicLoopsStartAndEndAtAZeroCrossingAndJoinSmoothly()
    {
        var music = _built.Sounds.Where(s => s.Kind == SoundKind.Music).ToList();
        Assert.Equal(3, music.Count);
        foreach (var m in music)
        {
            var x = Clip.Read(m.Wav).Samples;
            // The last sample is at or below zero and the first at or above it, so the wave rises
            // through zero where the loop wraps.
            Assert.True(x[0] >= 0 && x[^1] <= 0, $"{m.Name}: first {x[0]}, last {x[^1]} do not straddle zero");
            Assert.True(Math.Abs(x[0]) < 600 && Math.Abs(x[^1]) < 600, $"{m.Name}: edges {x[0]}, {x[^1]} are not near zero");
            // The jump across the wrap is no bigger than an ordinary step between neighbours.
            var steps = new List<int>();
            // Taking every seventh pair is enough to learn the usual step size and keeps the sort
            // small.
            for (int i = 1; i < x.Length; i += 7) steps.Add(Math.Abs(x[i] - x[i - 1]));
            steps.Sort();
            // After sorting, the index at nine tenths is the 90th percentile: with 1000 steps it
            // is entry 900. A jump above that would stand out from the tune as a click.
            Assert.True(Math.Abs(x[0] - x[^1]) <= steps[steps.Count * 9 / 10], $"{m.Name}: seam jump {Math.Abs(x[0] - x[^1])}");
        }
    }

    [Fact]
    public void ReportFindsNothingSilentClippedOrFarLouder()
    {
        var levels = _built.Sounds.Select(SoundReport.Measure).ToList();
        Assert.Empty(SoundReport.Problems(levels));
        var writer = new StringWriter();
        var old = Console.Out;
        // Console.Out belongs to the whole process, so it is put back in a finally block even when
        // the report throws. The captured text becomes the failure message.
        Console.SetOut(writer);
        int code;
        try { code = SoundReport.Run(SoundPaths.ContentRoot, _built.CacheDir); }
        finally { Console.SetOut(old); }
        Assert.True(code == 0, writer.ToString());
        Assert.Contains("bgm_main", writer.ToString());
    }

    [Fact]
    public void StepAddsEverySoundAsAnMp3NamedAsset()
    {
        var ctx = new BuildContext(SoundPaths.ContentRoot, SoundPaths.TempDir("out"), _built.CacheDir);
        new SoundStep().Run(ctx);
        Assert.Empty(ctx.Errors);
        Assert.Equal(_built.Sounds.Select(s => "Assets/Brivo/Sound/" + s.Name + ".mp3").Order(StringComparer.Ordinal),
            ctx.Assets.Keys.Order(StringComparer.Ordinal));
        // The assets carry an .mp3 name but hold WAV data, so the first four bytes must read RIFF.
        // A loader has to go by the content and not by the extension.
        Assert.All(ctx.Assets.Values, a => Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(a.Bytes, 0, 4)));
    }
}

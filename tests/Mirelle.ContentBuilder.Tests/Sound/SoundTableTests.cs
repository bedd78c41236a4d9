/*
 * Checks how sounds are made from table rows, and how caching and error reports behave, on copies
 * of the real sound sources. WithTables copies those sources and writes the given tables over
 * them; Build then runs SoundSet and returns the sounds with the collected errors. Because a test
 * works on its own copy, it can edit recipes and tables freely. Some tests replace exact pieces of
 * text in the recipe files, so a change to those recipes must be carried over here.
 */
using Mirelle.ContentBuilder.Sound;

namespace Mirelle.ContentBuilder.Tests.Sound;

/// <summary>Sounds that come from table rows, on a small fixture content folder.</summary>
public sealed class SoundTableTests
{
    private static string WithTables(params (string File, string Text)[] files)
    {
        string root = SoundPaths.CopyOfSoundSources("tables");
        foreach (var (file, text) in files)
        {
            string p = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(p)!);
            File.WriteAllText(p, text);
        }
        return root;
    }

    /// <summary>
    /// Without a cache folder the sounds are rendered anew. Errors do not throw but are gathered as
    /// "file: message", and the lock keeps the list whole when the callback is called from several
    /// threads.
    /// </summary>
    private static (List<BuiltSound> Sounds, List<string> Errors) Build(string root, string? cache = null)
    {
        var errors = new List<string>();
        var sounds = SoundSet.Build(root, cache, (f, m) => { lock (errors) errors.Add($"{f}: {m}"); });
        return (sounds, errors);
    }

    /// <summary>
    /// The rows cover the edge cases on purpose. Number 1004 has no MoveAnime row and comes only
    /// from the Constant list, dance is named twice, one gift names no sound, and another names the
    /// fixed effect click. Chat row 3 points to 5003, which has no text in terms.csv.
    /// </summary>
    private static readonly (string, string)[] Fixture =
    {
        ("tables/MoveAnime.csv", "id,ImgID,MoveAnimeID,IsLoop,ChatID,ShowChance\n1001,1,dance,false,5001_5002,50\n1002,2,dance,true,5002,0\n1003,3,\"wave\",false,,100\n"),
        ("tables/Constant.csv", "id,Param1,Param2\n9,1&1001_1004_1002,\n"),
        ("tables/Gift.csv", "id,Mask,Value,ShowType,ShowTypeParam,ShowTime,Sound\n4,1,10,1,rose,2,gift_rose\n5,0,5,-1,,0,\n6,0,5,1,x,1,click\n"),
        ("tables/Chat.csv", "id,Language\n1,1_5001_30_0\n2,\"0_5002_25_1.5_2_0_0\"\n3,1_5003_20_1\n"),
        ("i18n/languages.csv", "name,code,enabled\nEnglish,en,1\nChinese,zh,1\n"),
        ("i18n/terms.csv", "term,en,zh\n5001,Hi,好\n5002,\"Let's stream together today, everyone!\",今天我们一起来直播吧，大家好！谢谢你们的礼物。\n"),
    };

    [Fact]
    public void EveryRowThatNamesASoundGetsOne()
    {
        var (sounds, errors) = Build(WithTables(Fixture));
        Assert.Empty(errors);
        var names = sounds.Select(s => s.Name).ToHashSet();
        foreach (var n in new[] { "interactive1001", "interactive1002", "interactive1003", "interactive1004", "dance", "wave", "gift_rose", "5001", "5002", "5003", "click" })
            Assert.Contains(n, names);
        // A name claimed twice (two rows, or a row naming a fixed effect) is made once.
        Assert.Equal(names.Count, sounds.Count);
    }

    [Fact]
    public void VoiceLengthFollowsTheLinesSyllables()
    {
        var (sounds, _) = Build(WithTables(Fixture));
        double Len(string n) => Clip.Read(sounds.Single(s => s.Name == n).Wav).Seconds;
        // one character against twenty-two: the long line babbles several times longer
        Assert.True(Len("5002") > 4 * Len("5001"), $"{Len("5001")} s vs {Len("5002")} s");
        // a line without text still speaks, so its bubble is paced by a real clip
        Assert.InRange(Len("5003"), 0.2, 2);
    }

    [Theory]
    [InlineData("tables/Gift.csv", "id,Sound\n4,../evil\n", "Gift.csv")]
    [InlineData("tables/Gift.csv", "id,Sound\n4,a/b\n", "Gift.csv")]
    [InlineData("tables/Chat.csv", "id,Language\n1,1\n", "Chat.csv")]
    public void BadTableNamesAreReportedWithTheirRowAndMakeNothing(string file, string text, string where)
    {
        var (sounds, errors) = Build(WithTables((file, text)));
        var e = Assert.Single(errors);
        Assert.Contains(where + ":2", e);
        Assert.DoesNotContain(sounds, s => s.Name.Contains('/') || s.Name.Contains(".."));
        // A bad row costs only its own sound; the fixed effects are still made.
        Assert.Contains(sounds, s => s.Name == "click");
    }

    [Fact]
    public void WithoutTablesTheFixedSoundsAreMade()
    {
        var (sounds, errors) = Build(SoundPaths.CopyOfSoundSources("notables"));
        Assert.Empty(errors);
        Assert.Contains(sounds, s => s.Name == "bgm_pk");
        Assert.Contains(sounds, s => s.Name == "comment9");
        // The interactive names come from table rows alone, so none may appear here.
        Assert.DoesNotContain(sounds, s => s.Name.StartsWith("interactive", StringComparison.Ordinal));
    }

    [Fact]
    public void CacheServesUnchangedSoundsAndRedoesAChangedOne()
    {
        string root = SoundPaths.CopyOfSoundSources("cache");
        string cache = SoundPaths.TempDir("cachedir");
        // Built without a cache, this is the reference that the cached builds are compared with.
        var fresh = Build(root).Sounds.ToDictionary(s => s.Name, s => s.Wav);
        // The list is sorted, so that two listings can be compared as arrays whatever order the
        // file system gives.
        string[] Cached() => Directory.GetFiles(Path.Combine(cache, "sound")).Order().ToArray();
        var first = Build(root, cache).Sounds.ToDictionary(s => s.Name, s => s.Wav);
        var files = Cached();
        // The cache holds one file for each sound.
        Assert.Equal(fresh.Count, files.Length);
        var second = Build(root, cache).Sounds.ToDictionary(s => s.Name, s => s.Wav);
        // An unchanged build must neither add cache files nor rename or drop any.
        Assert.Equal(files, Cached());
        foreach (var (name, wav) in fresh)
        {
            Assert.Equal(wav, first[name]);   // same recipe, same seed: same bytes on every build
            Assert.Equal(wav, second[name]);
        }

        string effects = Path.Combine(root, "sound", "effects.json");
        // Replace does nothing when the text is not found. The cache would then stay the same and
        // the check for one new file below would fail, so this text must match effects.json
        // exactly.
        File.WriteAllText(effects, File.ReadAllText(effects).Replace("\"notes\": \"E6:1\", \"step\": 0.03", "\"notes\": \"G6:1\", \"step\": 0.03"));
        var third = Build(root, cache).Sounds.ToDictionary(s => s.Name, s => s.Wav);
        // one render replaced: the old click is dropped from the cache, the new one kept
        var now = Cached();
        Assert.Equal(files.Length, now.Length);
        // With the count unchanged, one new file name also means that one old file went away.
        Assert.Single(now.Except(files));
        Assert.NotEqual(first["click"], third["click"]);
        Assert.Equal(first["star"], third["star"]);
    }

    [Fact]
    public void ABrokenRecipeIsReportedAndTheOthersStillBuild()
    {
        string root = SoundPaths.CopyOfSoundSources("broken");
        string music = Path.Combine(root, "sound", "music", "bgm_main.json");
        // Dropping C5:1 leaves 1 + 0.5 + 0.5 + 1 = 3 beats in the first bar, which had 4.
        File.WriteAllText(music, File.ReadAllText(music).Replace("E5:1 G5:0.5 E5:0.5 D5:1 C5:1 | D5:1.5", "E5:1 G5:0.5 E5:0.5 D5:1 | D5:1.5"));
        var (sounds, errors) = Build(root);
        // Distinct allows the same message to be reported more than once, but a second, different
        // message fails the test.
        var e = Assert.Single(errors.Distinct());
        Assert.Contains("bgm_main", e);
        Assert.Contains("bar 1 lasts 3 beats", e);
        Assert.DoesNotContain(sounds, s => s.Name == "bgm_main");
        Assert.Contains(sounds, s => s.Name == "bgm_pk");
    }
}

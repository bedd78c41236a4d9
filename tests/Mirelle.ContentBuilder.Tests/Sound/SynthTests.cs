/*
 * Checks the sound builder's parts one by one: syllable counting, note and chord parsing, loop
 * rotation, loudness levelling, recipe resolution and the level report. Inputs are short texts,
 * computed waves or hand-made levels, so no test here reads content from disk. The wave tests pass
 * float arrays straight to Synth and Dynamics and measure the result, while the report test feeds
 * SoundReport levels made by the helper L.
 */
using Mirelle.ContentBuilder.Sound;

namespace Mirelle.ContentBuilder.Tests.Sound;

public sealed class SynthTests
{
    /// <summary>
    /// Each Chinese character or digit counts as one, so "直播123" gives 2 + 3 = 5. English words
    /// count by vowel sounds: the last e of "make" adds nothing, yet "little" has two. Punctuation
    /// and blanks count zero.
    /// </summary>
    [Theory]
    [InlineData("你好", 2)]
    [InlineData("你好！我是主播。", 6)]
    [InlineData("Hello world", 3)]
    [InlineData("I love you!", 3)]
    [InlineData("make", 1)]
    [InlineData("little", 2)]
    [InlineData("直播123", 5)]
    [InlineData("", 0)]
    [InlineData("~ ！", 0)]
    public void SyllablesFollowCharactersAndVowelGroups(string text, int count) =>
        Assert.Equal(count, Voice.Count(text));

    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    public void NoteNames(string name, int midi) => Assert.Equal(midi, Notes.Midi(name));

    [Fact]
    public void ChordsAndBarChecks()
    {
        // Pitch classes count semitones up from C = 0, so G is 7 and the bass B is 11. Intervals
        // are measured from the root, not from the bass.
        var (root, iv, bass) = Notes.Chord("G/B");
        Assert.Equal((7, 11), (root, bass));
        Assert.Equal(new[] { 0, 4, 7 }, iv);
        Assert.Equal(new[] { 0, 3, 7, 10 }, Notes.Chord("Am7").Intervals);
        Assert.Throws<FormatException>(() => Notes.Chord("Hm"));
        // Bar 1 holds the 4 beats asked for, but bar 2 holds only 2 + 1 = 3, so the message must
        // name bar 2.
        var e = Assert.Throws<FormatException>(() => Notes.ParseLine("C5:4 | D5:2 E5:1", 4));
        Assert.Contains("bar 2", e.Message);
    }

    [Fact]
    public void LoopRotationKeepsTheCycleAndStartsOnAnUpwardCrossing()
    {
        int n = 22050;
        var x = new float[n];
        // The phase of 1.0 makes the wave start near 0.42, well off zero, so returning the input
        // unrotated would fail.
        for (int i = 0; i < n; i++) x[i] = (float)(0.5 * Math.Sin(2 * Math.PI * 220 * i / n + 1.0));
        var r = Synth.RotateToZeroCrossing(x, 22050);
        // the two edge samples straddle zero and are no further apart than one step of the wave (0.5 · 2π / 100)
        Assert.True(r[0] >= 0 && r[^1] < 0 && r[0] - r[^1] < 0.032);
        Assert.Equal(x.Order(), r.Order()); // the same samples, only rotated
    }

    [Fact]
    public void NormalisingLevelsLoudAndQuietAlikeUnderTheCeiling()
    {
        float[] Tone(double amp, int len)
        {
            var b = new float[len];
            // For 300 samples in every 4410 the tone is three times as loud. With amp 0.9 those
            // bursts reach about 2.7, far over full scale, so plain gain could not meet both the
            // -18 dB level and the -1 dB ceiling.
            for (int i = 0; i < len; i++) b[i] = (float)(amp * Math.Sin(i * 0.05) * (i % 4410 < 300 ? 3 : 1));
            return b;
        }
        var loud = Tone(0.9, 44100);
        var quiet = Tone(0.01, 8000);
        Dynamics.Normalise(loud, 44100, -18, -1, true);
        Dynamics.Normalise(quiet, 44100, -18, -1, true);
        Assert.InRange(Dynamics.Db(Dynamics.ActiveRms(loud, 44100)), -19, -17);
        Assert.InRange(Dynamics.Db(Dynamics.ActiveRms(quiet, 44100)), -19, -17);
        // The ceiling of -1 dB is about 0.891 in linear terms, and 1e-6 allows for float rounding.
        Assert.True(Dynamics.Peak(loud) <= Dynamics.FromDb(-1) + 1e-6 && Dynamics.Peak(quiet) <= Dynamics.FromDb(-1) + 1e-6);
    }

    [Fact]
    public void FamilyRecipesFillPicksByNumberOrNameAndOverridesByValue()
    {
        var fam = (System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse("""
            { "pickBy": "number",
              "pick": { "note": [ "C5", "D5", "E5" ], "gain": [ 0.1, 0.2, 0.3 ] },
              "by": { "name": { "x2": { "note": "G5" } } },
              "recipe": { "layers": [ { "notes": "$note:1 r:1", "gain": "$gain", "voice": { "text": "$text" } } ] } }
            """)!;
        // Resolve takes the family, the sound's name and values for the remaining placeholders,
        // and "$text" is filled from that last set.
        string R(string name) => SoundSet.Resolve(fam, name, new() { ["text"] = "你好" });
        Assert.Contains("\"notes\":\"E5:1 r:1\",\"gain\":0.3", R("x3"));
        Assert.Contains("\"notes\":\"C5:1 r:1\",\"gain\":0.1", R("x4"));   // wraps after three
        Assert.Contains("\"notes\":\"G5:1 r:1\",\"gain\":0.2", R("x2"));   // its own note, the picked gain
        Assert.Contains("\"text\":\"你好\"", System.Text.RegularExpressions.Regex.Unescape(R("x1")));
        Assert.Equal(R("x1"), R("x1"));
    }

    /// <summary>
    /// Builds a level with only the values a test cares about; the level before active is always
    /// set 3 dB below it.
    /// </summary>
    private static SoundLevel L(string name, double peak, double active, SoundKind kind = SoundKind.Effect, float first = 0, float last = 0) =>
        new(name, kind, 1, 44100, peak, active - 3, active, first, last);

    [Fact]
    public void ReportFlagsSilentClippedLoudAndBadLoops()
    {
        // Six ordinary sounds at -18 dB form the company against which "loud" at -9 dB stands out.
        var ok = Enumerable.Range(0, 6).Select(i => L("e" + i, -5, -18)).ToList();
        Assert.Empty(SoundReport.Problems(ok));
        var bad = ok.Concat(new[]
        {
            L("silent", -60, -70), L("clipped", 0, -18), L("loud", -1, -9),
            L("seam", -5, -18, SoundKind.Music, first: 0.3f, last: -0.2f),
        }).ToList();
        var p = SoundReport.Problems(bad);
        // Exactly four problems means each bad sound is reported once and the six good ones stay
        // unreported.
        Assert.Equal(4, p.Count);
        Assert.Contains(p, x => x.StartsWith("silent: silent"));
        Assert.Contains(p, x => x.StartsWith("clipped: clipped"));
        Assert.Contains(p, x => x.StartsWith("loud:") && x.Contains("louder"));
        Assert.Contains(p, x => x.StartsWith("seam:") && x.Contains("zero crossing"));
    }
}

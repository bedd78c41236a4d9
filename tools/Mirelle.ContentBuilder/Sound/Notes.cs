/*
 * Turns the written notation of the sound recipes into numbers: note names into MIDI numbers,
 * chord symbols into a root, intervals and a bass, and whole lines into timed events. ParseLine
 * cuts each token into pitch, length and velocity, and hands the pitches to Midi, which shares its
 * letter and accidental reader with Chord. The methods keep no state between calls, and numbers
 * are read with the invariant culture, so results do not depend on the machine's locale. Notation
 * the parsers reject is reported as a FormatException.
 */
using System.Globalization;

namespace Mirelle.ContentBuilder.Sound;

/// <summary>One note of a written line: start and length in the line's unit (beats or steps), pitches as MIDI numbers.</summary>
internal readonly record struct NoteEvent(double Start, double Length, int[] Midi, double Velocity);

internal static class Notes
{
    /// <summary>
    /// Semitones above C, indexed by letter minus 'A', so A is 9 and C is 0.
    /// </summary>
    private static readonly int[] LetterSemis = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>
    /// Takes a double, so pitches between semitones work; 12 more doubles the result, as 69 gives
    /// 440 and 81 gives 880.
    /// </summary>
    public static double Freq(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>"C4" = 60, "A4" = 69, "F#3", "Bb5"; a plain number is taken as a MIDI note.</summary>
    public static int Midi(string s)
    {
        s = s.Trim();
        if (s.Length == 0) throw new FormatException("empty note");
        if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int direct)) return direct;
        int i = 0;
        int pc = PitchClass(s, ref i);
        // PitchClass has moved i past the letter and accidentals, so the rest must be the octave;
        // a sign is allowed, making "C-1" 0.
        if (i >= s.Length || !int.TryParse(s.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"note \"{s}\" needs an octave number, e.g. C4");
        // Octave 4 starts at 60: "Bb5" is (5 + 1) * 12 + 10 = 82.
        return (octave + 1) * 12 + pc;
    }

    private static int PitchClass(string s, ref int i)
    {
        char c = char.ToUpperInvariant(s[i]);
        if (c < 'A' || c > 'G') throw new FormatException($"\"{s}\" is not a note name");
        int pc = LetterSemis[c - 'A'];
        i++;
        // Only the first letter ignores case; a flat must be a lowercase b, so "bb" reads as B
        // flat. Accidentals add up.
        while (i < s.Length && (s[i] == '#' || s[i] == 'b'))
        {
            pc += s[i] == '#' ? 1 : -1;
            i++;
        }
        // % keeps the sign in C#, so the second step lifts negatives: "Cb" gives -1, then 11.
        return ((pc % 12) + 12) % 12;
    }

    /// <summary>
    /// Semitones above the root, where 14 is the ninth. Suffixes are compared whole and
    /// case-sensitively, so order does not matter; "" is the plain major triad. Chord hands out
    /// these arrays themselves, so callers must not change them.
    /// </summary>
    private static readonly (string Suffix, int[] Intervals)[] ChordKinds =
    {
        ("maj9", new[] { 0, 4, 7, 11, 14 }),
        ("maj7", new[] { 0, 4, 7, 11 }),
        ("m7b5", new[] { 0, 3, 6, 10 }),
        ("madd9", new[] { 0, 3, 7, 14 }),
        ("add9", new[] { 0, 4, 7, 14 }),
        ("sus4", new[] { 0, 5, 7 }),
        ("sus2", new[] { 0, 2, 7 }),
        ("dim", new[] { 0, 3, 6 }),
        ("aug", new[] { 0, 4, 8 }),
        ("m9", new[] { 0, 3, 7, 10, 14 }),
        ("m7", new[] { 0, 3, 7, 10 }),
        ("m6", new[] { 0, 3, 7, 9 }),
        ("m", new[] { 0, 3, 7 }),
        ("9", new[] { 0, 4, 7, 10, 14 }),
        ("7", new[] { 0, 4, 7, 10 }),
        ("6", new[] { 0, 4, 7, 9 }),
        ("", new[] { 0, 4, 7 }),
    };

    /// <summary>A chord symbol ("Cmaj7", "Am", "F#m7b5", "G/B") as pitch classes above its root, and the bass pitch class.</summary>
    public static (int Root, int[] Intervals, int Bass) Chord(string symbol)
    {
        string s = symbol.Trim();
        string? slash = null;
        int sl = s.IndexOf('/');
        if (sl > 0) { slash = s[(sl + 1)..]; s = s[..sl]; }
        int i = 0;
        int root = PitchClass(s, ref i);
        string rest = s[i..];
        foreach (var (suffix, iv) in ChordKinds)
        {
            if (rest == suffix)
            {
                int bass = root;
                // The bass must be a bare note name: "G/B" gives root 7 and bass 11, while "G/B7"
                // is rejected.
                if (slash != null) { int j = 0; bass = PitchClass(slash, ref j); if (j != slash.Length) throw new FormatException($"bad bass note in chord \"{symbol}\""); }
                return (root, iv, bass);
            }
        }
        throw new FormatException($"unknown chord \"{symbol}\"");
    }

    /// <summary>
    /// Parses a written line: tokens "C5:1" (pitch : length), "r:2" (rest), "C4+E4+G4:4" (chord), "E5:0.5@0.6"
    /// (velocity), "C5" (length 1). "|" marks bar lines; when barLength is given every bar must add up to it.
    /// </summary>
    public static List<NoteEvent> ParseLine(string line, double barLength = 0)
    {
        var list = new List<NoteEvent>();
        double t = 0, barStart = 0;
        int bar = 1;
        // Splits on whitespace only, so a bar line needs spaces around it.
        foreach (string raw in line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|")
            {
                CheckBar(t - barStart, barLength, bar);
                barStart = t; bar++;
                continue;
            }
            string tok = raw;
            double vel = 1;
            int at = tok.IndexOf('@');
            if (at >= 0) { vel = Num(tok[(at + 1)..], raw); tok = tok[..at]; }
            double len = 1;
            int colon = tok.IndexOf(':');
            if (colon >= 0) { len = Num(tok[(colon + 1)..], raw); tok = tok[..colon]; }
            if (len <= 0) throw new FormatException($"note \"{raw}\" has no length");
            // A rest adds no event but still moves t forward below.
            if (tok is not ("r" or "R" or "-"))
            {
                var midi = tok.Split('+').Select(Midi).ToArray();
                list.Add(new NoteEvent(t, len, midi, vel));
            }
            t += len;
        }
        // The last bar needs no closing "|" but must still be full; the tolerance skips an empty
        // remainder after a final "|".
        if (barLength > 0 && t - barStart > 1e-9) CheckBar(t - barStart, barLength, bar);
        return list;
    }

    /// <summary>Total length of a written line, rests included.</summary>
    public static double LineLength(string line)
    {
        // Follows ParseLine's length rules but does not check pitches, velocities or bars.
        double t = 0;
        foreach (string raw in line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (raw == "|") continue;
            string tok = raw;
            int at = tok.IndexOf('@');
            if (at >= 0) tok = tok[..at];
            int colon = tok.IndexOf(':');
            t += colon >= 0 ? Num(tok[(colon + 1)..], raw) : 1;
        }
        return t;
    }

    private static void CheckBar(double length, double barLength, int bar)
    {
        // The tolerance absorbs rounding from summed fractions; a barLength of 0 turns the check
        // off.
        if (barLength > 0 && Math.Abs(length - barLength) > 1e-6)
            throw new FormatException($"bar {bar} lasts {length.ToString(CultureInfo.InvariantCulture)} beats, not {barLength.ToString(CultureInfo.InvariantCulture)}");
    }

    private static double Num(string s, string token) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v)
            ? v : throw new FormatException($"bad number in \"{token}\"");
}

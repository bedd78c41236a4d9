/*
 * Turns a line of text, or a bare syllable count, into synthesised babble. Render is the main
 * path: it gets syllables from the text or from the random source, lays them all out in time and
 * pitch, sizes the buffer from the last one, then has RenderSyllable add each into that buffer.
 * Pauses found in the text steer both the silence after a syllable and its closing pitch. One Rng
 * is drawn from throughout, planning first and synthesis second, so adding, removing or reordering
 * a draw changes what every later draw is used for.
 */
using System.Text;

namespace Mirelle.ContentBuilder.Sound;

/// <summary>How a babbling voice speaks: pitch, pace, timbre. Every field may be set in a recipe.</summary>
public sealed class VoiceDef
{
    /// <summary>The line to babble; its syllables and punctuation give the rhythm and length.</summary>
    public string? Text { get; set; }
    /// <summary>Used when there is no text: this many syllables.</summary>
    public int Syllables { get; set; } = 3;
    /// <summary>
    /// In Hz, before the semitone offsets are applied.
    /// </summary>
    public double Pitch { get; set; } = 440;
    /// <summary>Semitone steps a syllable may take from the base pitch (a cheerful pentatonic set by default).</summary>
    public double[] Steps { get; set; } = { 0, 2, 4, 7, 9 };
    /// <summary>Fixed semitone offsets per syllable in place of random steps (e.g. a falling sob).</summary>
    public double[]? Melody { get; set; }
    /// <summary>
    /// Seconds for a syllable of stretch 1, before the pace factor, a random 0.85 to 1.15 and the
    /// phrase-end lengthening.
    /// </summary>
    public double SyllableTime { get; set; } = 0.11;
    /// <summary>
    /// Seconds of silence after each syllable, varied by 0.6 to 1.4; a word break adds the plain
    /// value once more.
    /// </summary>
    public double Gap { get; set; } = 0.025;
    /// <summary>
    /// Seconds added on top of Gap, as is StopPause.
    /// </summary>
    public double CommaPause { get; set; } = 0.12;
    public double StopPause { get; set; } = 0.2;
    /// <summary>Vowels to use ("a", "e", "i", "o", "u"); empty = from the text.</summary>
    public string? Vowels { get; set; }
    /// <summary>Semitones glided within each syllable (negative = falling).</summary>
    public double Glide { get; set; } = -1;
    /// <summary>
    /// In cents: 20 swings the pitch 0.2 semitone each way.
    /// </summary>
    public double VibratoDepth { get; set; } = 20;
    public double VibratoRate { get; set; } = 6;
    /// <summary>Formant scale: above 1 = smaller, cuter vocal tract.</summary>
    public double Formant { get; set; } = 1.2;
    /// <summary>Share of syllables that start with a soft consonant click.</summary>
    public double Consonants { get; set; } = 0.6;
    /// <summary>"statement", "rise", "fall", "hill": overall pitch shape when the text has no end mark.</summary>
    public string Contour { get; set; } = "statement";
    /// <summary>
    /// Linear factor on each sample; nothing is clipped here.
    /// </summary>
    public double Gain { get; set; } = 1;
}

/// <summary>
/// The order is a ranking that code relies on: a later mark replaces only a weaker one, and Comma
/// or above ends a phrase.
/// </summary>
internal enum Pause { None, Word, Comma, Stop, Question, Exclaim }

/// <summary>
/// Stretch multiplies the syllable's length. Consonant only makes a click possible; Render still
/// rolls against VoiceDef.Consonants.
/// </summary>
internal readonly record struct Syllable(char Vowel, double Stretch, Pause After, bool Consonant);

internal static class Voice
{
    private static bool IsCjk(char c) =>
        (c >= 0x4E00 && c <= 0x9FFF) || (c >= 0x3400 && c <= 0x4DBF) || (c >= 0xF900 && c <= 0xFAFF)
        || (c >= 0x3040 && c <= 0x30FF) || (c >= 0xAC00 && c <= 0xD7AF);

    private static bool IsVowel(char c) => "aeiouyàáâäèéêëìíîïòóôöùúûü".IndexOf(char.ToLowerInvariant(c)) >= 0;

    private static char BaseVowel(char c) => char.ToLowerInvariant(c) switch
    {
        'a' or 'à' or 'á' or 'â' or 'ä' => 'a',
        'e' or 'è' or 'é' or 'ê' or 'ë' => 'e',
        'i' or 'ì' or 'í' or 'î' or 'ï' or 'y' => 'i',
        'o' or 'ò' or 'ó' or 'ô' or 'ö' => 'o',
        _ => 'u',
    };

    /// <summary>
    /// Splits a line into syllables: one per Chinese/Japanese/Korean character, one per vowel group of a Latin
    /// word (a silent final "e" dropped), one per digit; punctuation becomes pauses and shapes the pitch.
    /// </summary>
    public static List<Syllable> Syllables(string text)
    {
        var list = new List<Syllable>();
        // Composes accents into single letters. A separate combining mark is not a letter, so it
        // would cut the word in two and miss the vowel table.
        string t = text.Normalize(NormalizationForm.FormC);
        int i = 0;
        while (i < t.Length)
        {
            char c = t[i];
            // Must come before the letter test, because these characters are letters too and would
            // be gathered into one long word.
            if (IsCjk(c))
            {
                // The code point picks the sound, so a character babbles the same vowel each time:
                // U+4E00 is 19968, 19968 % 5 = 3 gives 'o', and 19968 % 3 = 0 means no consonant.
                list.Add(new Syllable("aeiou"[(int)(c % 5)], 1, Pause.None, c % 3 != 0));
                i++;
            }
            else if (char.IsLetter(c))
            {
                // Runs to the end of the word, keeping apostrophes so that "don't" stays whole.
                // The current character always qualifies, so j moves at least one place.
                int j = i;
                while (j < t.Length && (char.IsLetter(t[j]) && !IsCjk(t[j]) || t[j] == '\'')) j++;
                AddWord(list, t[i..j]);
                i = j;
            }
            else if (char.IsDigit(c))
            {
                list.Add(new Syllable("iaeou"[c % 5], 0.9, Pause.None, true));
                i++;
            }
            else
            {
                var p = c switch
                {
                    ',' or '，' or '、' or ';' or '；' or ':' or '：' => Pause.Comma,
                    '.' or '。' or '…' => Pause.Stop,
                    '?' or '？' => Pause.Question,
                    '!' or '！' => Pause.Exclaim,
                    _ when char.IsWhiteSpace(c) => Pause.Word,
                    _ => Pause.None,
                };
                if (c == '~' || c == '～')
                {
                    // Each tilde adds one full syllable length to the syllable before it: "la~~"
                    // ends with a stretch of 3. A leading tilde has nothing to lengthen and is
                    // ignored.
                    if (list.Count > 0) list[^1] = list[^1] with { Stretch = list[^1].Stretch + 1 };
                }
                else if (p != Pause.None && list.Count > 0 && list[^1].After < p)
                {
                    // The strongest mark in a run wins: the space after "ah," leaves Comma in
                    // place, and "?!" ends as Exclaim.
                    list[^1] = list[^1] with { After = p };
                }
                i++;
            }
        }
        return list;
    }

    private static void AddWord(List<Syllable> list, string word)
    {
        var groups = new List<char>();
        bool inVowel = false;
        string w = word.ToLowerInvariant();
        for (int k = 0; k < w.Length; k++)
        {
            // A leading 'y' is not a vowel here, so "yes" has one group, while the 'y' in "happy"
            // forms its own.
            bool v = IsVowel(w[k]) && !(w[k] == 'y' && k == 0);
            if (v && !inVowel) groups.Add(BaseVowel(w[k]));
            inVowel = v;
        }
        // "time" gives i and e, and the silent e goes; "table" keeps both because of "le", and
        // "the" keeps its only vowel. Having two groups also guarantees that w[^2] exists.
        if (groups.Count > 1 && w.EndsWith('e') && !w.EndsWith("le", StringComparison.Ordinal) && !IsVowel(w[^2])) groups.RemoveAt(groups.Count - 1);
        // A word without a known vowel, such as "hmm" or one in another alphabet, still sounds as
        // one syllable.
        if (groups.Count == 0) groups.Add('u');
        bool startsConsonant = !IsVowel(w[0]);
        for (int k = 0; k < groups.Count; k++)
            list.Add(new Syllable(groups[k], 1, Pause.None, k > 0 || startsConsonant));
    }

    // Formants (Hz) of an adult voice, scaled up by VoiceDef.Formant.
    private static (double F1, double F2, double F3) Formants(char v) => v switch
    {
        'a' => (800, 1250, 2600),
        'e' => (500, 1900, 2600),
        'i' => (320, 2300, 3000),
        'o' => (500, 900, 2500),
        _ => (350, 800, 2300),
    };

    /// <summary>Renders the babble; returns the samples (unnormalised).</summary>
    public static float[] Render(VoiceDef d, int rate, Rng rng)
    {
        if (d.Contour is not ("statement" or "rise" or "fall" or "hill"))
            throw new FormatException($"unknown contour \"{d.Contour}\" (statement, rise, fall, hill)");
        List<Syllable> syl = !string.IsNullOrWhiteSpace(d.Text) ? Syllables(d.Text!) : new();
        // Text made only of punctuation, such as "...", also lands here and babbles d.Syllables
        // random syllables, at least one so that syl[^1] exists.
        if (syl.Count == 0)
        {
            int count = Math.Max(1, d.Syllables);
            for (int k = 0; k < count; k++) syl.Add(new Syllable("aeiou"[rng.Int(5)], 1, Pause.None, rng.Next() < d.Consonants));
            syl[^1] = syl[^1] with { After = Pause.Stop };
        }
        // The given vowels repeat in turn: "ao" over three syllables gives a, o, a. A letter other
        // than a, e, i or o gets the 'u' formants.
        if (!string.IsNullOrEmpty(d.Vowels))
            for (int k = 0; k < syl.Count; k++) syl[k] = syl[k] with { Vowel = d.Vowels![k % d.Vowels.Length] };

        // A long line speeds up a little, as people do.
        double pace = syl.Count > 24 ? 0.85 : syl.Count > 14 ? 0.93 : 1;
        // Timing is planned in full before any sound is made, because the buffer length depends on
        // where the last syllable ends.
        var plan = new List<(double Start, double Len, double Semis, char Vowel, bool Consonant, double Glide)>();
        double t = 0.02;
        // Semitones at the two ends of the line, applied whatever its punctuation; "hill" is added
        // separately below.
        double overall = d.Contour switch { "rise" => 3, "fall" => -3, _ => 0 };
        bool exclaimLine = d.Text != null && (d.Text.Contains('!') || d.Text.Contains('！'));
        double lift = exclaimLine ? 2 : 0;
        for (int k = 0; k < syl.Count; k++)
        {
            var s = syl[k];
            double len = d.SyllableTime * pace * s.Stretch * rng.Range(0.85, 1.15);
            double semis;
            // A melody shorter than the line repeats. Using one skips the random draw that picks a
            // step.
            if (d.Melody is { Length: > 0 }) semis = d.Melody[k % d.Melody.Length];
            else semis = d.Steps.Length > 0 ? d.Steps[rng.Int(d.Steps.Length)] : 0;
            // Runs from 0 at the first syllable to 1 at the last; a lone syllable gets 0 rather
            // than a division by zero.
            double pos = syl.Count > 1 ? k / (double)(syl.Count - 1) : 0;
            // With "rise", five syllables get -3, -1.5, 0, 1.5 and 3 semitones.
            semis += lift + overall * (pos - 0.5) * 2;
            if (d.Contour == "hill") semis += 3 * Math.Sin(Math.PI * pos);
            double glide = d.Glide;
            // The last syllable closes a phrase even without a mark, so an unpunctuated line still
            // gets the statement ending.
            bool phraseEnd = s.After >= Pause.Comma || k == syl.Count - 1;
            if (phraseEnd)
            {
                len *= 1.35;
                var end = s.After;
                // A question glides up 5 semitones even over a melody, while the plain falling end
                // is left out when a melody is set, to keep its notes.
                if (end == Pause.Question) glide = 5;
                else if (end == Pause.Exclaim) { semis += 2; glide = -2; }
                else if (d.Melody is null) { semis -= 2; glide = -2.5; }
            }
            plan.Add((t, len, semis, s.Vowel, s.Consonant && rng.Next() < d.Consonants, glide));
            // The switch binds tighter than the plus signs, so it reads only s.After and its
            // result is added to the length and gap.
            t += len + d.Gap * rng.Range(0.6, 1.4) + s.After switch
            {
                Pause.Word => d.Gap,
                Pause.Comma => d.CommaPause,
                Pause.Stop or Pause.Question or Pause.Exclaim => d.StopPause,
                _ => 0,
            };
        }
        double total = plan.Count > 0 ? plan[^1].Start + plan[^1].Len + 0.08 : 0.2;
        var buf = new float[(int)(total * rate) + 1];
        foreach (var p in plan) RenderSyllable(d, buf, rate, p.Start, p.Len, p.Semis, p.Vowel, p.Consonant, p.Glide, rng);
        return buf;
    }

    /// <summary>
    /// Sends a pulse train through three parallel band filters placed at the vowel's formants, then
    /// adds a short noise burst for a consonant. The filters are new on each call, so no ringing
    /// carries over from the previous syllable.
    /// </summary>
    private static void RenderSyllable(VoiceDef d, float[] buf, int rate, double start, double len, double semis,
        char vowel, bool consonant, double glide, Rng rng)
    {
        int s0 = (int)(start * rate);
        // Clipped to the buffer's end; a syllable with no samples left returns before drawing any
        // random numbers.
        int n = Math.Min(buf.Length - s0, (int)(len * rate));
        if (n <= 0) return;
        var (f1, f2, f3) = Formants(vowel);
        double fs = d.Formant;
        var bp1 = new Svf(); var bp2 = new Svf(); var bp3 = new Svf(); var nb = new Svf();
        double phase = rng.Next();
        double baseF = d.Pitch * Math.Pow(2, semis / 12);
        double vibPhase = rng.Next();
        // Both shrink with short syllables so they cannot overlap: a length of 0.04 s gives 0.01 s
        // of attack and 0.016 s of release.
        double attack = Math.Min(0.018, len * 0.25), release = Math.Min(0.04, len * 0.4);
        double cons = consonant ? rng.Range(0.008, 0.02) : 0;
        double consBand = rng.Range(2800, 5500);
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            double x = t / len;
            double f = baseF * Math.Pow(2, (glide * x + d.VibratoDepth / 100 * Math.Sin(2 * Math.PI * (d.VibratoRate * t + vibPhase))) / 12);
            // Phase is accumulated step by step because f changes with each sample; computing it
            // from t * f would make the wave jump.
            phase += f / rate;
            if (phase >= 1) phase -= Math.Floor(phase);
            // soft glottal pulse: a raised-cosine bump per period, rich in low harmonics
            double src = phase < 0.4 ? 0.5 - 0.5 * Math.Cos(2 * Math.PI * phase / 0.4) : 0;
            // The bump averages 0.5 over 0.4 of the period, so its mean is 0.2; taking that off
            // centres the pulse on zero.
            src -= 0.2;
            double voiced = 1.0 * bp1.Process(src, FilterMode.Band, f1 * fs, 6, rate)
                + 0.7 * bp2.Process(src, FilterMode.Band, f2 * fs, 8, rate)
                + 0.25 * bp3.Process(src, FilterMode.Band, f3 * fs, 10, rate);
            double env;
            // The voice waits until the consonant's main part is over, but the release is still
            // measured from the syllable's start, so the end time does not move.
            double vt = t - cons;
            if (vt < 0) env = 0;
            else if (vt < attack) env = vt / attack;
            else if (t > len - release) env = Math.Max(0, (len - t) / release);
            else env = 1;
            double s = voiced * env;
            // The noise outlasts cons by 6 ms and fades while the voice is coming in, which joins
            // the two.
            if (cons > 0 && t < cons + 0.006)
            {
                double ce = t < cons ? Math.Sin(Math.PI * t / (cons + 0.006)) : Math.Max(0, 1 - (t - cons) / 0.006);
                s += 0.25 * nb.Process(rng.Bipolar(), FilterMode.Band, consBand, 2, rate) * ce;
            }
            // Adds rather than assigns, so syllables that overlap are mixed.
            buf[s0 + i] += (float)(s * d.Gain);
        }
    }

    /// <summary>Syllable count of a line, as the voice hears it.</summary>
    public static int Count(string text) => Syllables(text).Count;
}

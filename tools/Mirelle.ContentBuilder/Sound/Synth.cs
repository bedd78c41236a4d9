/*
 * Renders a music or effect recipe into a single buffer of samples, using the instruments it is
 * handed. Music draws each track into its own buffer in parallel, mixes them with delay and reverb
 * sends, masters the sum, then folds the ringing tail onto the head so the result loops. Effect
 * renders its layers one after another, places them at their offsets, runs a similar chain and
 * trims the end instead of looping. Both finish in Dynamics.Normalise under the same ceiling. No
 * state is kept between calls: randomness comes from generators derived from the seed, and recipe
 * errors detected here throw FormatException.
 */
using System.Globalization;

namespace Mirelle.ContentBuilder.Sound;

internal sealed record Rendered(float[] Samples, int Rate);

internal static class Synth
{
    public const double Ceiling = -1.0; // dBFS peak ceiling for every sound
    /// <summary>
    /// Seconds rendered past the loop end, so that releases, echoes and reverb have room to ring
    /// before Music folds them back onto the start.
    /// </summary>
    private const double MusicTail = 4.0;

    private static InstrumentDef Find(IReadOnlyDictionary<string, InstrumentDef> inst, string name) =>
        inst.TryGetValue(name, out var d) ? d : throw new FormatException($"unknown instrument \"{name}\"");

    // ---------------------------------------------------------------- music

    public static Rendered Music(MusicRecipe m, IReadOnlyDictionary<string, InstrumentDef> inst, ulong seed)
    {
        if (m.Bpm <= 0 || m.Bars <= 0 || m.BeatsPerBar <= 0 || m.StepsPerBeat <= 0) throw new FormatException("bpm, bars, beatsPerBar and stepsPerBeat must be positive");
        int rate = m.Rate;
        // Seconds per beat. At 120 bpm, 8 bars of 4 beats give 0.5 s per beat and a 16 s loop,
        // which is 705600 samples at a rate of 44100.
        double beat = 60.0 / m.Bpm;
        double loopSec = m.Bars * m.BeatsPerBar * beat;
        int loopN = (int)Math.Round(loopSec * rate);
        int total = loopN + (int)(MusicTail * rate);
        var chords = ChordTimeline(m);
        // Kick times in seconds, gathered before the parallel loop because any track may duck
        // against them. They are the grid times with swing, without the random shift that
        // RenderTrack adds.
        var kickHits = new List<double>();
        foreach (var tr in m.Tracks)
            if (tr.Play == "drum" && (tr.Name ?? tr.Inst) == "kick") kickHits.AddRange(Hits(m, tr).Select(h => h.Start * beat));

        var dry = new float[total];
        var revSend = new float[total];
        var delSend = new float[total];
        var parts = new float[m.Tracks.Count][];
        // Each pass writes only its own buffer and its own slot of parts; the chords and kick
        // times are shared and must stay read-only here.
        Parallel.For(0, m.Tracks.Count, k =>
        {
            var tr = m.Tracks[k];
            // Seeding from the track's index and name makes the result independent of thread
            // scheduling and keeps two tracks on one instrument apart. Moving or renaming a track
            // changes its random details.
            var rng = new Rng(seed ^ Rng.Hash("track" + k.ToString(CultureInfo.InvariantCulture) + (tr.Name ?? tr.Inst)));
            var buf = new float[total];
            RenderTrack(m, tr, Find(inst, tr.Inst), chords, buf, rate, beat, loopSec, rng);
            if (tr.Duck > 0) Duck(buf, rate, kickHits, tr.Duck);
            parts[k] = buf;
        });
        // Mixing runs in track order on one thread, so the float sums come out the same on each
        // run. The sends are taken after the track gain, so turning a track down also lowers its
        // echo and reverb.
        for (int k = 0; k < parts.Length; k++)
        {
            var tr = m.Tracks[k];
            var b = parts[k];
            for (int i = 0; i < total; i++)
            {
                float v = (float)(b[i] * tr.Gain);
                dry[i] += v;
                if (tr.Reverb > 0) revSend[i] += (float)(v * tr.Reverb);
                if (tr.Delay > 0) delSend[i] += (float)(v * tr.Delay);
            }
        }
        // Delay has to come before reverb, because half of the mixed echo is added to the reverb
        // send.
        if (m.Delay != null)
        {
            var wet = Delay.Wet(delSend, rate, m.Delay.Beats * beat, m.Delay.Feedback, m.Delay.Tone);
            for (int i = 0; i < total; i++) { dry[i] += (float)(wet[i] * m.Delay.Mix); revSend[i] += (float)(wet[i] * m.Delay.Mix * 0.5); }
        }
        if (m.Reverb != null)
        {
            var wet = Reverb.Wet(revSend, rate, m.Reverb.Room, m.Reverb.Damp);
            for (int i = 0; i < total; i++) dry[i] += (float)(wet[i] * m.Reverb.Mix);
        }
        // Mastering covers the tail too, so it must run before the fold; afterwards the tail no
        // longer exists separately.
        Master(dry, rate, m.Master);

        // What rings past the loop end belongs to the start of the next pass: fold it onto the head.
        var loop = new float[loopN];
        Array.Copy(dry, loop, loopN);
        // The modulo lets a tail longer than the loop wrap more than once: with a 3 s loop, sound
        // 3.5 s past the end lands at 0.5 s.
        for (int i = loopN; i < total; i++) loop[(i - loopN) % loopN] += dry[i];
        loop = RotateToZeroCrossing(loop, rate);
        // Levels are set last because folding the tail adds to the head and can raise its peak.
        Dynamics.Normalise(loop, rate, m.Target, Ceiling, allowLimiter: false);
        return new Rendered(loop, rate);
    }

    /// <summary>
    /// Starts the (circular) loop at the quietest upward zero crossing of its first 20 ms, so the first and last
    /// samples straddle zero and the wrap joins two neighbours of one continuous wave.
    /// </summary>
    internal static float[] RotateToZeroCrossing(float[] loop, int rate)
    {
        int n = loop.Length;
        int window = Math.Min(n, rate / 50);
        int best = -1;
        double bestScore = double.MaxValue;
        for (int k = 0; k < window; k++)
        {
            // The index wraps, so k = 0 compares the last sample with the first, which is the
            // loop's present seam.
            float prev = loop[(k - 1 + n) % n], cur = loop[k];
            if (prev < 0 && cur >= 0)
            {
                // The smaller the step around zero, the better: -0.01 to 0.02 scores 0.03 and
                // beats -0.2 to 0.1, which scores 0.3.
                double score = Math.Abs(prev) + Math.Abs(cur);
                if (score < bestScore) { bestScore = score; best = k; }
            }
        }
        // Either no crossing was found (-1) or the loop already starts at the best one (0); the
        // same array is returned, not a copy.
        if (best <= 0) return loop;
        var outBuf = new float[n];
        // With 10 samples and best = 3, samples 3 to 9 move to the front and 0 to 2 follow them,
        // so nothing is lost.
        Array.Copy(loop, best, outBuf, 0, n - best);
        Array.Copy(loop, 0, outBuf, n - best, best);
        return outBuf;
    }

    /// <summary>
    /// Lowers the track at each kick and lets it recover over 180 ms; hits are in seconds.
    /// </summary>
    private static void Duck(float[] buf, int rate, List<double> hits, double amount)
    {
        var gain = new float[buf.Length];
        Array.Fill(gain, 1f);
        int len = (int)(0.18 * rate);
        foreach (double h in hits)
        {
            int s0 = (int)(h * rate);
            for (int i = 0; i < len && s0 + i < buf.Length; i++)
            {
                double x = i / (double)len;
                // Quadratic recovery: with amount 0.6 the gain is 0.4 on the hit, 0.85 halfway and
                // close to 1 at the end.
                double g = 1 - amount * (1 - x) * (1 - x);
                // Overlapping dips keep the lower gain instead of multiplying, so fast kicks do
                // not push the track down further than one kick does.
                if (g < gain[s0 + i]) gain[s0 + i] = (float)g;
            }
        }
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain[i];
    }

    private static void Master(float[] buf, int rate, MasterDef? m)
    {
        if (m == null) return;
        if (m.Highpass > 0) Svf.Apply(buf, FilterMode.High, m.Highpass, 0.7, rate);
        if (m.Lowpass > 0) Svf.Apply(buf, FilterMode.Low, m.Lowpass, 0.7, rate);
        if (m.Drive > 0)
        {
            // The lower bound avoids dividing by zero when the buffer is silent.
            double peak = Math.Max(Dynamics.Peak(buf), 1e-9);
            double k = 1 + m.Drive;
            // Saturates relative to the peak and scales back, so the peak stays while quieter
            // samples rise. With Drive 1, k is 2 and a sample at half the peak comes out at about
            // 0.79 of it.
            for (int i = 0; i < buf.Length; i++) buf[i] = (float)(Math.Tanh(buf[i] / peak * k) / Math.Tanh(k) * peak);
        }
    }

    /// <summary>
    /// Times are in beats from the start of the piece; a span includes its start but not its end.
    /// </summary>
    private sealed record ChordSpan(double Start, double End, int Root, int[] Intervals, int Bass);

    /// <summary>
    /// Lays the chords end to end over the whole piece, repeating the written bars. "C G | Am" in
    /// 4/4 gives C for beats 0 to 2, G for 2 to 4 and Am for 4 to 8, then starts again.
    /// </summary>
    private static List<ChordSpan> ChordTimeline(MusicRecipe m)
    {
        var bars = m.Chords.Split('|', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (bars.Length == 0) throw new FormatException("no chords");
        if (m.Bars % bars.Length != 0) throw new FormatException($"{bars.Length} bars of chords do not divide the {m.Bars} bars of the piece");
        var list = new List<ChordSpan>();
        for (int b = 0; b < m.Bars; b++)
        {
            var syms = bars[b % bars.Length].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            double each = m.BeatsPerBar / (double)syms.Length;
            for (int c = 0; c < syms.Length; c++)
            {
                var (root, iv, bass) = Notes.Chord(syms[c]);
                double s = b * m.BeatsPerBar + c * each;
                list.Add(new ChordSpan(s, s + each, root, iv, bass));
            }
        }
        return list;
    }

    /// <summary>
    /// The tolerance absorbs rounding in starts such as thirds of a bar; a beat past the last span
    /// gets the last chord.
    /// </summary>
    private static ChordSpan ChordAt(List<ChordSpan> chords, double beat)
    {
        foreach (var c in chords) if (beat >= c.Start - 1e-6 && beat < c.End - 1e-6) return c;
        return chords[^1];
    }

    /// <summary>
    /// Times are in beats. Index counts only the hits kept for the track's bar range, so a bass or
    /// arp pattern begins with its first degree wherever the track enters.
    /// </summary>
    private readonly record struct Hit(double Start, double Length, double Velocity, int Index);

    /// <summary>Hits of a step rhythm across the piece, in beats, limited to the track's bars.</summary>
    private static List<Hit> Hits(MusicRecipe m, TrackDef tr)
    {
        // Spaces and bar lines only help the reader and are dropped before steps are counted.
        string grid = new((tr.Rhythm ?? "").Where(c => !char.IsWhiteSpace(c) && c != '|').ToArray());
        if (grid.Length == 0) throw new FormatException($"track \"{tr.Name ?? tr.Inst}\" has no rhythm");
        int stepsPerBar = m.BeatsPerBar * m.StepsPerBeat;
        int totalSteps = m.Bars * stepsPerBar;
        // The pattern must repeat a whole number of times: a piece of 64 steps accepts 16 or 32,
        // but not 24.
        if (totalSteps % grid.Length != 0) throw new FormatException($"rhythm of track \"{tr.Name ?? tr.Inst}\" has {grid.Length} steps, which do not divide the {totalSteps} steps of the piece");
        double step = 1.0 / m.StepsPerBeat;
        // Bars are 1-based and inclusive; a To of zero or less means up to the last bar.
        int from = Math.Max(1, tr.From), to = tr.To <= 0 ? m.Bars : Math.Min(tr.To, m.Bars);
        var hits = new List<Hit>();
        int index = 0;
        for (int s = 0; s < totalSteps; s++)
        {
            char c = grid[s % grid.Length];
            if (c is not ('x' or 'X' or 'o')) { if (c is not ('.' or '-')) throw new FormatException($"bad rhythm character '{c}' (x X o - .)"); continue; }
            int bar = s / stepsPerBar + 1;
            if (bar < from || bar > to) continue;
            // Each following '-' holds the note one step longer, even across a repeat of the
            // pattern, but not past the piece. At 4 steps per beat, "x--." lasts 0.75 beats.
            int len = 1;
            while (s + len < totalSteps && grid[(s + len) % grid.Length] == '-') len++;
            double vel = c == 'X' ? 1.0 : c == 'x' ? 0.8 : 0.45;
            // Swing delays the odd steps by a fraction of a step: at 4 steps per beat and swing
            // 0.2, step 1 moves from beat 0.25 to 0.3.
            double start = s * step + (s % 2 == 1 ? m.Swing * step : 0);
            hits.Add(new Hit(start, len * step, vel, index++));
        }
        return hits;
    }

    /// <summary>
    /// Turns a degree into semitones above the root. Trailing '+' and '-' shift by octaves, and
    /// degrees beyond the tones climb into the next octave: over 0, 4, 7, "4" gives 16 and "1-"
    /// gives -8.
    /// </summary>
    private static int Degree(string token, List<int> tones)
    {
        int oct = 0;
        string t = token;
        while (t.EndsWith('+')) { oct++; t = t[..^1]; }
        while (t.EndsWith('-')) { oct--; t = t[..^1]; }
        if (!int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int d) || d < 0) throw new FormatException($"bad degree \"{token}\"");
        oct += d / tones.Count;
        return tones[d % tones.Count] + 12 * oct;
    }

    private static void RenderTrack(MusicRecipe m, TrackDef tr, InstrumentDef inst, List<ChordSpan> chords, float[] buf,
        int rate, double beat, double loopSec, Rng rng)
    {
        double Jit() => tr.Humanize > 0 ? rng.Range(-tr.Humanize, tr.Humanize) : 0;
        // Draws a random number even when the jitter is zero, so adding or reordering calls
        // changes the notes rendered later in the track.
        double Vel(double v) => v * (1 - tr.VelocityJitter * rng.Next());
        // MIDI number of the C that opens the track's octave: octave 4 without transposition gives
        // 60.
        int baseC = 12 * (tr.Octave + 1) + tr.Transpose;
        switch (tr.Play)
        {
            case "texture":
                // One held note that lasts a second beyond the loop, so that its end overlaps the
                // start once Music folds the tail.
                Instrument.Render(inst, buf, rate, 0, 440, loopSec + 1, 1, 0, rng);
                return;
            case "melody":
            {
                if (string.IsNullOrWhiteSpace(tr.Notes)) throw new FormatException($"melody track \"{tr.Name ?? tr.Inst}\" has no notes");
                var line = Notes.ParseLine(tr.Notes, m.BeatsPerBar);
                double len = Notes.LineLength(tr.Notes);
                double piece = m.Bars * m.BeatsPerBar;
                // The melody must fit a whole number of times: 8 beats fill a piece of 32, while
                // 12 are refused.
                if (Math.Abs(piece / len - Math.Round(piece / len)) > 1e-6) throw new FormatException($"melody \"{tr.Name ?? tr.Inst}\" lasts {len} beats, which do not divide the {piece} beats of the piece");
                int from = Math.Max(1, tr.From), to = tr.To <= 0 ? m.Bars : tr.To;
                for (double off = 0; off < piece - 1e-6; off += len)
                    foreach (var n in line)
                    {
                        double start = off + n.Start;
                        int bar = (int)(start / m.BeatsPerBar) + 1;
                        // Only the start decides whether a note belongs to the range; one that
                        // begins in the last bar may ring on beyond it.
                        if (bar < from || bar > to) continue;
                        foreach (int midi in n.Midi)
                            Instrument.Render(inst, buf, rate, start * beat + Jit() + 0.002, Notes.Freq(midi + tr.Transpose),
                                n.Length * beat * tr.Legato, Vel(n.Velocity), 0, rng);
                    }
                return;
            }
        }
        var degrees = (tr.Degrees ?? "0").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var h in Hits(m, tr))
        {
            double t = h.Start * beat + Jit() + 0.002;
            double gate = h.Length * beat * tr.Legato;
            double vel = Vel(h.Velocity);
            // The chord is looked up at the swung time without the random shift, so humanising
            // cannot move a hit onto a neighbouring chord.
            var ch = ChordAt(chords, h.Start + 1e-6);
            switch (tr.Play)
            {
                case "drum":
                    Instrument.Render(inst, buf, rate, t, Notes.Freq(baseC), gate, vel, 0, rng);
                    break;
                case "chord":
                {
                    // Each chord tone goes to the octave nearest this centre, so successive chords
                    // stay in one register whatever their root. With baseC 60, C major becomes 64,
                    // 67 and 72.
                    double center = baseC + 6;
                    foreach (int iv in ch.Intervals)
                    {
                        int pc = (ch.Root + iv) % 12;
                        double midi = pc + 12 * Math.Round((center - pc) / 12);
                        Instrument.Render(inst, buf, rate, t, Notes.Freq(midi), gate, vel * 0.7, 0, rng);
                    }
                    break;
                }
                case "bass":
                case "arp":
                {
                    var tones = new List<int>();
                    int root = tr.Play == "bass" ? ch.Bass : ch.Root;
                    // A separate bass note becomes degree 0, and the chord tones are measured up
                    // from it: root 0 with bass 7 and intervals 0, 4, 7 gives 0, 5, 9.
                    if (tr.Play == "bass" && ch.Bass != ch.Root) tones.Add(0);
                    foreach (int iv in ch.Intervals)
                    {
                        // Adding 120 keeps the remainder positive when the bass lies above the
                        // tone. Intervals of an octave or more stay an octave up, so 14 over the
                        // root remains 14.
                        int rel = (ch.Root + iv - root + 120) % 12 + (iv >= 12 ? 12 : 0);
                        if (!tones.Contains(rel)) tones.Add(rel);
                    }
                    // Degree expects ascending tones, so that higher degrees mean higher notes.
                    tones.Sort();
                    int midi = baseC + root + Degree(degrees[h.Index % degrees.Length], tones);
                    Instrument.Render(inst, buf, rate, t, Notes.Freq(midi), gate, vel, 0, rng);
                    break;
                }
                default:
                    throw new FormatException($"unknown play \"{tr.Play}\" (chord, bass, arp, drum, melody, texture)");
            }
        }
    }

    // ---------------------------------------------------------------- effects

    public static Rendered Effect(EffectRecipe e, IReadOnlyDictionary<string, InstrumentDef> inst, ulong seed)
    {
        int rate = e.Rate;
        var layers = new List<(float[] Buf, double At, double Gain, double Reverb)>();
        var rng = new Rng(seed);
        double end = 0;
        foreach (var l in e.Layers)
        {
            // Each layer gets its own generator from a single draw, so changing what one layer
            // consumes leaves the later ones alone.
            var lr = new Rng(rng.NextU64());
            float[] buf;
            if (l.Voice != null)
            {
                buf = Voice.Render(l.Voice, rate, lr);
            }
            else
            {
                // An inline synth takes precedence over a named instrument.
                var def = l.Synth ?? (l.Inst != null ? Find(inst, l.Inst) : throw new FormatException("layer needs inst, synth or voice"));
                Instrument.Validate(def);
                if (string.IsNullOrWhiteSpace(l.Notes)) throw new FormatException("layer has no notes");
                var line = Notes.ParseLine(l.Notes);
                // Step turns note units into seconds: with a Step of 0.1, a note at 2 starts at
                // 0.2 s. The buffer adds 3 s for releases.
                double len = Notes.LineLength(l.Notes) * l.Step;
                buf = new float[(int)((len + 3) * rate)];
                foreach (var n in line)
                    foreach (int midi in n.Midi)
                        Instrument.Render(def, buf, rate, n.Start * l.Step, Notes.Freq(midi), n.Length * l.Step * l.Legato, n.Velocity, l.Bend, lr);
            }
            layers.Add((buf, l.At, l.Gain, l.Reverb));
            end = Math.Max(end, l.At + buf.Length / (double)rate);
        }
        double tail = e.Reverb != null ? 1.5 : 0;
        if (e.Delay != null) tail += e.Delay.Seconds * 6;
        // The extra half second beyond MaxLength lets Trim see whether sound is still ringing at
        // the limit. With MaxLength 2, a layer end of 3.4 s and a tail of 2.7 s still render only
        // 2.5 s.
        int total = (int)(Math.Min(end + tail, e.MaxLength + 0.5) * rate);
        var dry = new float[total];
        var send = new float[total];
        foreach (var (buf, at, gain, rev) in layers)
        {
            int s0 = (int)(at * rate);
            for (int i = 0; i < buf.Length && s0 + i < total; i++)
            {
                float v = (float)(buf[i] * gain);
                dry[s0 + i] += v;
                send[s0 + i] += (float)(v * rev);
            }
        }
        if (e.Delay != null)
        {
            var wet = Delay.Wet(send, rate, e.Delay.Seconds, e.Delay.Feedback, e.Delay.Tone);
            // Unlike Music, delay and reverb share one send here, and the echoes reach the reverb
            // at their full mixed level.
            for (int i = 0; i < total; i++) { dry[i] += (float)(wet[i] * e.Delay.Mix); send[i] += (float)(wet[i] * e.Delay.Mix); }
        }
        if (e.Reverb != null)
        {
            var wet = Reverb.Wet(send, rate, e.Reverb.Room, e.Reverb.Damp);
            for (int i = 0; i < total; i++) dry[i] += (float)(wet[i] * e.Reverb.Mix);
        }
        Master(dry, rate, e.Master);
        var trimmed = Trim(dry, rate, e.MaxLength);
        // Normalising follows the trim, so sound that was cut away does not influence the level.
        Dynamics.Normalise(trimmed, rate, e.Target, Ceiling, allowLimiter: true);
        return new Rendered(trimmed, rate);
    }

    /// <summary>Cuts the silent end (below -60 dB of the peak) and fades the last 15 ms so an effect never ends on a click.</summary>
    private static float[] Trim(float[] x, int rate, double maxLength)
    {
        double peak = Dynamics.Peak(x);
        // In a silent buffer the floor is zero and no sample lies below it, so nothing is cut
        // except by the length limit.
        double floor = peak * 0.001;
        int last = x.Length - 1;
        while (last > 0 && Math.Abs(x[last]) < floor) last--;
        int max = (int)(maxLength * rate);
        int n = Math.Min(x.Length, Math.Min(last + rate / 50, max));
        // At least 20 ms are returned; if the input is shorter, the copy below leaves the rest at
        // zero.
        n = Math.Max(n, rate / 50);
        var outBuf = new float[n];
        Array.Copy(x, outBuf, Math.Min(n, x.Length));
        // Still ringing at the length limit: fade the tail out gently instead of cutting it.
        double fadeSec = n >= max && last + rate / 50 > max ? Math.Min(0.25, maxLength * 0.25) : 0.015;
        int fade = Math.Min(n, (int)(fadeSec * rate));
        // Runs backwards from the last sample, which becomes zero; a fade of 4 samples has gains
        // 0, 1/16, 1/4 and 9/16 counted from the end.
        for (int i = 0; i < fade; i++) { double g = i / (double)fade; outBuf[n - 1 - i] *= (float)(g * g); }
        return outBuf;
    }
}

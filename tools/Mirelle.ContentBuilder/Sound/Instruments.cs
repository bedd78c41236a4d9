/*
 * Turns instrument settings into samples. Instrument.Render adds one note to a shared buffer and
 * picks the voice by type; the voices add to what is already there, so notes can overlap. Each
 * voice works out its length, clips it to the end of the buffer and computes samples from the time
 * t since the note began. InstrumentDef is one flat set of settings for all voices, so a property
 * can mean different things in different voices. Random parts draw from the Rng passed in, so
 * notes sharing one Rng depend on the order they are rendered in.
 */
namespace Mirelle.ContentBuilder.Sound;

/// <summary>
/// Read by the "osc" voice alone; other voices that filter use Cutoff and Q of InstrumentDef or
/// fixed values.
/// </summary>
public sealed class FilterDef
{
    public string Mode { get; set; } = "low";
    /// <summary>
    /// In Hz, before Env and KeyTrack are applied. Svf.Process keeps the final value between 20 Hz
    /// and 0.45 of the sample rate.
    /// </summary>
    public double Cutoff { get; set; } = 2000;
    public double Q { get; set; } = 0.7;
    /// <summary>Hz added to the cutoff at the note start, fading over EnvDecay.</summary>
    public double Env { get; set; }
    /// <summary>
    /// A time constant in seconds: after this long, about 37% of Env is left.
    /// </summary>
    public double EnvDecay { get; set; } = 0.3;
    /// <summary>0 = fixed cutoff, 1 = cutoff follows the pitch (relative to middle C).</summary>
    public double KeyTrack { get; set; }
}

/// <summary>
/// An instrument as data. Type picks the voice: "osc" (subtractive), "fm" (two-operator FM: bells, keys),
/// "pluck" (plucked string), "kick", "snare", "hat", "clap", "tick" (short pitched knock), "crackle" (vinyl noise).
/// </summary>
public sealed class InstrumentDef
{
    public string Type { get; set; } = "osc";
    /// <summary>
    /// Null means sine. A null Wave2 repeats Wave.
    /// </summary>
    public string? Wave { get; set; }
    public string? Wave2 { get; set; }
    /// <summary>
    /// Level of the second oscillator, which runs only when this is above zero. Ratio2 multiplies
    /// its frequency, so 2 is an octave up.
    /// </summary>
    public double Mix2 { get; set; }
    public double Ratio2 { get; set; } = 2;
    public int Voices { get; set; } = 1;
    /// <summary>Spread of the unison voices in cents.</summary>
    public double Detune { get; set; }
    /// <summary>Level of a sine one octave below.</summary>
    public double Sub { get; set; }
    public double Attack { get; set; } = 0.005;
    /// <summary>
    /// Depends on the voice: the envelope's decay time for "osc" and "fm", the string's ring time
    /// for "pluck", and the basis of the fade's time constant for the drums and "tick".
    /// </summary>
    public double Decay { get; set; } = 0.3;
    public double Sustain { get; set; } = 0.7;
    public double Release { get; set; } = 0.2;
    public FilterDef? Filter { get; set; }
    public double VibratoRate { get; set; }
    /// <summary>Vibrato depth in cents.</summary>
    public double VibratoDepth { get; set; }
    /// <summary>
    /// Seconds before vibrato begins; it then grows to full depth over 0.2 s.
    /// </summary>
    public double VibratoDelay { get; set; }
    /// <summary>Semitones added at the note start, falling back to zero over PitchTime.</summary>
    public double PitchDrop { get; set; }
    public double PitchTime { get; set; } = 0.05;
    /// <summary>
    /// Frequency of the FM modulator as a multiple of the note's frequency.
    /// </summary>
    public double Ratio { get; set; } = 1;
    /// <summary>
    /// Depth of FM in radians of carrier phase at the note start. IndexSustain is the fraction of
    /// it that remains once the decay is over.
    /// </summary>
    public double Index { get; set; } = 1;
    public double IndexDecay { get; set; } = 0.5;
    public double IndexSustain { get; set; }
    /// <summary>Pluck: 0 = bright string, 1 = dull.</summary>
    public double Damp { get; set; } = 0.5;
    /// <summary>Drums: start and end pitch of the body sweep, sweep time, body decay.</summary>
    public double Start { get; set; } = 150;
    public double End { get; set; } = 48;
    public double Sweep { get; set; } = 0.06;
    /// <summary>
    /// Tone and Noise are the levels of the pitched and the noisy part. The kick uses only Noise,
    /// for its click.
    /// </summary>
    public double Tone { get; set; } = 0.5;
    public double Noise { get; set; } = 0.5;
    public double NoiseDecay { get; set; } = 0.15;
    /// <summary>
    /// Filter cutoff in Hz for snare, hat, clap and crackle; kick and tick do not read it.
    /// </summary>
    public double Cutoff { get; set; } = 6000;
    public double Q { get; set; } = 0.8;
    /// <summary>tanh drive; 0 = clean.</summary>
    public double Drive { get; set; }
    public double Gain { get; set; } = 1;
}

internal static class Instrument
{
    private const int Ctl = 16; // control-rate period in samples for pitch and filter sweeps

    /// <summary>Mixes one note into buf. bend = semitones glided over the gate.</summary>
    public static void Render(InstrumentDef d, float[] buf, int rate, double start, double freq, double gate,
        double velocity, double bend, Rng rng)
    {
        // A start before zero moves the whole note to the first sample instead of cutting off its
        // beginning. A note starting past the end of the buffer adds nothing and draws nothing
        // from rng.
        int s0 = Math.Max(0, (int)Math.Round(start * rate));
        if (s0 >= buf.Length) return;
        double amp = velocity * d.Gain;
        // Only "osc" and "fm" follow bend. The kick, snare, hat, clap and crackle voices also
        // ignore freq and take their pitch, if any, from the settings.
        switch (d.Type.ToLowerInvariant())
        {
            case "osc": RenderOsc(d, buf, rate, s0, freq, gate, amp, bend, rng); break;
            case "fm": RenderFm(d, buf, rate, s0, freq, gate, amp, bend); break;
            case "pluck": RenderPluck(d, buf, rate, s0, freq, gate, amp, rng); break;
            case "kick": RenderKick(d, buf, rate, s0, amp, rng); break;
            case "snare": RenderSnare(d, buf, rate, s0, amp, rng); break;
            case "hat": RenderHat(d, buf, rate, s0, amp, rng); break;
            case "clap": RenderClap(d, buf, rate, s0, amp, rng); break;
            case "tick": RenderTick(d, buf, rate, s0, freq, amp, rng); break;
            case "crackle": RenderCrackle(d, buf, rate, s0, gate, amp, rng); break;
            default: throw new FormatException($"unknown instrument type \"{d.Type}\"");
        }
    }

    /// <summary>
    /// Checks names only, not the ranges of numbers. Wave is parsed for every type, so a bad wave
    /// name is rejected even on a drum that never uses it.
    /// </summary>
    public static void Validate(InstrumentDef d)
    {
        _ = Osc.Parse(d.Wave);
        if (d.Wave2 != null) _ = Osc.Parse(d.Wave2);
        if (d.Filter != null) _ = Svf.Parse(d.Filter.Mode);
        if (d.Type.ToLowerInvariant() is not ("osc" or "fm" or "pluck" or "kick" or "snare" or "hat" or "clap" or "tick" or "crackle"))
            throw new FormatException($"unknown instrument type \"{d.Type}\"");
    }

    /// <summary>
    /// Adds up the pitch offsets at time t in semitones; callers turn the sum into a frequency
    /// factor of 2 to the power s / 12.
    /// </summary>
    private static double Semis(InstrumentDef d, double t, double gate, double bend)
    {
        double s = 0;
        // Rises in a straight line and holds its full value through the release. A bend of 2 over
        // a 1 s gate is 1 semitone at 0.5 s.
        if (bend != 0) s += bend * Math.Min(1, t / Math.Max(gate, 1e-3));
        if (d.PitchDrop != 0) s += d.PitchDrop * Math.Exp(-t / Math.Max(d.PitchTime, 1e-4));
        if (d.VibratoDepth > 0 && t > d.VibratoDelay)
        {
            double ramp = Math.Min(1, (t - d.VibratoDelay) / 0.2);
            // Division by 100 turns cents into semitones, so a depth of 50 swings half a semitone
            // each way.
            s += ramp * d.VibratoDepth / 100 * Math.Sin(2 * Math.PI * d.VibratoRate * t);
        }
        return s;
    }

    private static void RenderOsc(InstrumentDef d, float[] buf, int rate, int s0, double freq, double gate, double amp, double bend, Rng rng)
    {
        var env = new Adsr(d.Attack, d.Decay, d.Sustain, d.Release);
        // The note ends with its release or with the buffer, whichever comes first, so the loop
        // never writes past the end.
        int n = Math.Min(buf.Length - s0, (int)(env.Length(gate) * rate) + 1);
        var w1 = Osc.Parse(d.Wave);
        var w2 = d.Wave2 != null ? Osc.Parse(d.Wave2) : w1;
        int voices = Math.Max(1, d.Voices);
        var osc = new Osc[voices];
        var osc2 = new Osc[voices];
        var det = new double[voices];
        for (int v = 0; v < voices; v++)
        {
            // Random phases keep unison voices from starting in step and adding up to one sharp
            // peak. A single voice starts at 0 and draws nothing here.
            osc[v].Phase = voices > 1 ? rng.Next() : 0;
            osc2[v].Phase = voices > 1 ? rng.Next() : 0;
            // Spreads the voices evenly around the note: three voices with Detune 20 sit at -10, 0
            // and +10 cents. One voice is handled apart, as voices - 1 would be zero.
            det[v] = voices == 1 ? 1 : Math.Pow(2, d.Detune * (v / (double)(voices - 1) - 0.5) / 1200);
        }
        var sub = new Osc();
        var filt = new Svf();
        var mode = d.Filter != null ? Svf.Parse(d.Filter.Mode) : FilterMode.Low;
        // Detuned voices add up roughly in power, not amplitude, so the square root keeps loudness
        // about level as voices are added.
        double norm = 1 / Math.Sqrt(voices);
        double f = freq, cut = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            if (i % Ctl == 0)
            {
                // Pitch and cutoff change slowly, so the costly powers are computed once every Ctl
                // samples and held between. The first sample always computes them, which sets cut
                // before the filter uses it.
                f = freq * Math.Pow(2, Semis(d, t, gate, bend) / 12);
                if (d.Filter != null)
                {
                    var fd = d.Filter;
                    // With KeyTrack 1, a note at 523.26 Hz doubles the cutoff; with 0 the power is
                    // 1 and pitch has no effect.
                    cut = fd.Cutoff * Math.Pow(f / 261.63, fd.KeyTrack) + fd.Env * Math.Exp(-t / Math.Max(fd.EnvDecay, 1e-3));
                }
            }
            double s = 0;
            for (int v = 0; v < voices; v++)
            {
                s += osc[v].Next(w1, f * det[v], rate, rng);
                if (d.Mix2 > 0) s += d.Mix2 * osc2[v].Next(w2, f * det[v] * d.Ratio2, rate, rng);
            }
            s *= norm;
            if (d.Sub > 0) s += d.Sub * sub.Next(Wave.Sine, f / 2, rate);
            if (d.Filter != null) s = filt.Process(s, mode, cut, d.Filter.Q, rate);
            // Dividing by tanh(1 + Drive) keeps an input of 1 at 1 while quieter parts are raised:
            // with Drive 1, 0.1 becomes about 0.2. The envelope comes after, so the amount of
            // distortion does not change as the note fades.
            if (d.Drive > 0) s = Math.Tanh(s * (1 + d.Drive)) / Math.Tanh(1 + d.Drive);
            buf[s0 + i] += (float)(s * env.At(t, gate) * amp);
        }
    }

    private static void RenderFm(InstrumentDef d, float[] buf, int rate, int s0, double freq, double gate, double amp, double bend)
    {
        var env = new Adsr(d.Attack, d.Decay, d.Sustain, d.Release);
        int n = Math.Min(buf.Length - s0, (int)(env.Length(gate) * rate) + 1);
        // pc and pm are the carrier and modulator phases in cycles. Both are wrapped below after
        // each step so that they stay small and precise.
        double pc = 0, pm = 0, f = freq, index = d.Index;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            if (i % Ctl == 0)
            {
                f = freq * Math.Pow(2, Semis(d, t, gate, bend) / 12);
                // Falls from Index towards Index * IndexSustain, so the tone starts bright and
                // mellows. Index 4 with IndexSustain 0.25 goes from 4 to 1.
                index = d.Index * (d.IndexSustain + (1 - d.IndexSustain) * Math.Exp(-t / Math.Max(d.IndexDecay, 1e-3)));
            }
            double m = Math.Sin(2 * Math.PI * pm);
            double s = Math.Sin(2 * Math.PI * pc + index * m);
            pm += f * d.Ratio / rate; pm -= Math.Floor(pm);
            pc += f / rate; pc -= Math.Floor(pc);
            buf[s0 + i] += (float)(s * env.At(t, gate) * amp);
        }
    }

    private static void RenderPluck(InstrumentDef d, float[] buf, int rate, int s0, double freq, double gate, double amp, Rng rng)
    {
        // Karplus–Strong: a noise burst circulating in a tuned, slightly lossy delay line.
        double period = rate / freq - 0.5;
        // Half a sample was taken off the period because the two-point average in the loop adds
        // that much delay. At 44100 Hz and 441 Hz the period is 99.5, which with the average makes
        // 100. The two extra slots leave room for reading at ip and ip + 1 samples back.
        int len = Math.Max(2, (int)period + 2);
        var line = new double[len];
        double lp = 0;
        // Runs from 1 with Damp 0, where the noise is left as it is, to 0.1 with Damp 1, where it
        // is strongly smoothed.
        double bright = 1 - Math.Clamp(d.Damp, 0, 1) * 0.9;
        for (int i = 0; i < len; i++)
        {
            lp += bright * (rng.Bipolar() - lp);
            line[i] = lp;
        }
        // The average in the loop lets a constant offset through, so it is removed from the burst
        // before it can circulate.
        double mean = line.Average();
        for (int i = 0; i < len; i++) line[i] -= mean;
        double ring = Math.Max(0.05, d.Decay);
        // Loss per trip round the line, set so that ring * freq trips bring the level to 0.001, or
        // -60 dB. For 1 s at 440 Hz that is about 0.984 per trip.
        double loss = Math.Pow(0.001, 1 / (ring * freq));
        double frac = period - Math.Floor(period);
        int ip = (int)Math.Floor(period);
        double stop = gate + Math.Max(d.Release, 0.01);
        int n = Math.Min(buf.Length - s0, (int)(Math.Min(ring * 1.2, stop) * rate) + 1);
        int w = 0;
        double prev = 0;
        // Decay 0 and Sustain 1 leave only the attack and the release, because the string fades by
        // itself.
        var env = new Adsr(d.Attack, 0, 1, d.Release);
        for (int i = 0; i < n; i++)
        {
            // The added multiple of len keeps the left side positive, as % in C# can return a
            // negative result.
            int r1 = (w - ip + len * 4) % len;
            int r2 = (r1 - 1 + len) % len;
            // Blends two neighbouring samples to read between slots; without it the pitch would
            // jump to whole sample periods.
            double y = line[r1] * (1 - frac) + line[r2] * frac;
            double filtered = 0.5 * (y + prev);
            prev = y;
            line[w] = filtered * loss;
            w = (w + 1) % len;
            double t = i / (double)rate;
            buf[s0 + i] += (float)(y * env.At(t, gate) * amp);
        }
    }

    private static void RenderKick(InstrumentDef d, float[] buf, int rate, int s0, double amp, Rng rng)
    {
        // The body's time constant is 0.35 of Decay, so at 1.5 times Decay it is down to about
        // 1.4%.
        int n = Math.Min(buf.Length - s0, (int)(d.Decay * 1.5 * rate));
        double p = 0;
        var hp = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            // Glides from Start towards End. With 150, 48 and a Sweep of 0.06, the pitch is about
            // 85.5 Hz after 0.06 s.
            double f = d.End + (d.Start - d.End) * Math.Exp(-t / Math.Max(d.Sweep, 1e-3));
            p += f / rate;
            double body = Math.Sin(2 * Math.PI * p) * Math.Exp(-t / Math.Max(d.Decay * 0.35, 1e-3));
            // High-passed noise that fades out in a straight line over the first 4 ms. After that
            // no random numbers are drawn.
            double click = t < 0.004 ? hp.Process(rng.Bipolar(), FilterMode.High, 3000, 0.7, rate) * (1 - t / 0.004) * d.Noise : 0;
            double s = body + click;
            if (d.Drive > 0) s = Math.Tanh(s * (1 + d.Drive)) / Math.Tanh(1 + d.Drive);
            // The last 64 samples ramp down so that the cut makes no click, also when the buffer's
            // end shortens the note. The other drums do the same.
            double fade = i > n - 64 ? (n - i) / 64.0 : 1;
            buf[s0 + i] += (float)(s * amp * fade);
        }
    }

    private static void RenderSnare(InstrumentDef d, float[] buf, int rate, int s0, double amp, Rng rng)
    {
        // Five time constants of the slower part, by which point it is below 1%.
        int n = Math.Min(buf.Length - s0, (int)(Math.Max(d.Decay, d.NoiseDecay) * 5 * rate));
        var bp = new Svf();
        double p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            // The second sine runs at 1.73 times Start, which is not a harmonic, so the body
            // sounds like a drum skin and not a note.
            double tone = (Math.Sin(2 * Math.PI * p1) + 0.6 * Math.Sin(2 * Math.PI * p2)) * Math.Exp(-t / Math.Max(d.Decay, 1e-3));
            p1 += d.Start / rate; p2 += d.Start * 1.73 / rate;
            // Despite its name, bp runs as a high-pass here.
            double noise = bp.Process(rng.Bipolar(), FilterMode.High, d.Cutoff, d.Q, rate) * Math.Exp(-t / Math.Max(d.NoiseDecay, 1e-3));
            double fade = i > n - 64 ? (n - i) / 64.0 : 1;
            buf[s0 + i] += (float)((d.Tone * tone + d.Noise * noise) * amp * fade);
        }
    }

    /// <summary>
    /// Pitch ratios of the hat's square waves. They are not whole multiples, so the sum clangs
    /// instead of forming a chord or a clear note.
    /// </summary>
    private static readonly double[] MetalRatios = { 1.0, 1.342, 1.2312, 1.6532, 1.9523, 2.1523 };

    private static void RenderHat(InstrumentDef d, float[] buf, int rate, int s0, double amp, Rng rng)
    {
        int n = Math.Min(buf.Length - s0, (int)(d.Decay * 6 * rate));
        var hp = new Svf();
        var ph = new double[MetalRatios.Length];
        // Start counts only above 200, so its default of 150 gives 420 Hz here.
        double baseF = d.Start > 200 ? d.Start : 420;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            double metal = 0;
            for (int k = 0; k < ph.Length; k++)
            {
                metal += ph[k] < 0.5 ? 1 : -1;
                ph[k] += baseF * MetalRatios[k] / rate; ph[k] -= Math.Floor(ph[k]);
            }
            // Dividing by the number of waves keeps the metal part within -1 to 1 before Tone
            // scales it.
            double src = d.Tone * metal / ph.Length + d.Noise * rng.Bipolar();
            double s = hp.Process(src, FilterMode.High, d.Cutoff, d.Q, rate);
            double a = Math.Min(1, t / Math.Max(d.Attack, 1e-4));
            double fade = i > n - 32 ? (n - i) / 32.0 : 1;
            buf[s0 + i] += (float)(s * a * Math.Exp(-t / Math.Max(d.Decay, 1e-3)) * amp * fade);
        }
    }

    private static void RenderClap(InstrumentDef d, float[] buf, int rate, int s0, double amp, Rng rng)
    {
        // The 0.03 s leaves room for the early bursts, even with a very short Decay.
        int n = Math.Min(buf.Length - s0, (int)((0.03 + d.Decay * 5) * rate));
        var bp = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            double e = 0;
            for (int k = 0; k < 3; k++)
            {
                // Three bursts start at 0, 11 and 22 ms, each fading with a 4 ms constant inside
                // its own window. The tail sets in at 22 ms along with the third burst, and Max
                // lets the louder one win instead of adding them.
                double tk = t - k * 0.011;
                if (tk >= 0 && tk < 0.011) e = Math.Max(e, Math.Exp(-tk / 0.004));
            }
            if (t >= 0.022) e = Math.Max(e, Math.Exp(-(t - 0.022) / Math.Max(d.Decay, 1e-3)));
            double s = bp.Process(rng.Bipolar(), FilterMode.Band, d.Cutoff, d.Q, rate);
            double fade = i > n - 64 ? (n - i) / 64.0 : 1;
            buf[s0 + i] += (float)(s * e * amp * fade);
        }
    }

    private static void RenderTick(InstrumentDef d, float[] buf, int rate, int s0, double freq, double amp, Rng rng)
    {
        int n = Math.Min(buf.Length - s0, (int)(d.Decay * 6 * rate) + 1);
        double p = 0;
        var bp = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            // PitchDrop is a factor here, not semitones: with 1 the tick starts at twice freq and
            // falls back to it.
            double f = freq * (1 + d.PitchDrop * Math.Exp(-t / Math.Max(d.PitchTime, 1e-4)));
            p += f / rate;
            double body = Math.Sin(2 * Math.PI * p);
            // The noise is centred an octave above the tick and, with its own 4 ms fade below,
            // colours only the strike.
            double noise = bp.Process(rng.Bipolar(), FilterMode.Band, freq * 2, 1.5, rate);
            // A rise over 0.8 ms avoids a click from starting at full level.
            double a = Math.Min(1, t / 0.0008);
            double fade = i > n - 16 ? (n - i) / 16.0 : 1;
            buf[s0 + i] += (float)((d.Tone * body + d.Noise * noise * Math.Exp(-t / 0.004)) * a * Math.Exp(-t / Math.Max(d.Decay, 1e-4)) * amp * fade);
        }
    }

    /// <summary>
    /// The gate alone sets the length in seconds; Decay and the envelope times are not used.
    /// </summary>
    private static void RenderCrackle(InstrumentDef d, float[] buf, int rate, int s0, double gate, double amp, Rng rng)
    {
        // Soft hiss plus sparse pops: the dust of an old record. Density = pops per second.
        int n = Math.Min(buf.Length - s0, (int)(gate * rate));
        var lp = new Svf();
        var hp = new Svf();
        double density = d.Start;
        double pop = 0;
        for (int i = 0; i < n; i++)
        {
            // The chance per sample is density / rate, which averages Start pops per second. A new
            // pop replaces what is left of the last one and has random strength and sign.
            if (rng.Next() < density / rate) pop = rng.Range(0.3, 1) * (rng.Next() < 0.5 ? -1 : 1);
            double hiss = lp.Process(rng.Bipolar(), FilterMode.Low, d.Cutoff, 0.7, rate) * d.Noise;
            double s = hp.Process(hiss + pop, FilterMode.High, 300, 0.7, rate);
            // Each sample keeps 60% of the pop, so it is under 1% after ten samples.
            pop *= 0.6;
            buf[s0 + i] += (float)(s * amp);
        }
    }
}

/*
 * Supplies the parts for building sound offline: random numbers, envelopes, an oscillator, a
 * filter, reverb, echo and level control. Buffers are single runs of float samples. Osc and Svf
 * are mutable structs that carry state from sample to sample, so each independent signal needs its
 * own instance and must be fed in order. Reverb.Wet and Delay.Wet return a new buffer, while
 * Svf.Apply, Limit and Normalise overwrite the one they are given. Normalise joins the measuring
 * methods of Dynamics with Limit.
 */
namespace Mirelle.ContentBuilder.Sound;

/// <summary>Seeded random numbers (SplitMix64), so every sound renders the same on every machine.</summary>
internal sealed class Rng
{
    /// <summary>
    /// Moves on by a fixed step per draw, so results depend only on the seed and the number of
    /// draws so far. Adding or dropping one draw shifts the values that follow.
    /// </summary>
    private ulong _s;

    public Rng(ulong seed) => _s = seed ^ 0x9E3779B97F4A7C15UL;

    /// <summary>
    /// Relies on ulong overflow wrapping round, both in the counter and in the multiplications that
    /// mix its bits.
    /// </summary>
    public ulong NextU64()
    {
        ulong z = _s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    public double Range(double a, double b) => a + (b - a) * Next();

    /// <summary>
    /// Gives 0 to n - 1. For n of zero or less it returns 0 without drawing, so the sequence does
    /// not advance.
    /// </summary>
    public int Int(int n) => n <= 0 ? 0 : (int)(NextU64() % (ulong)n);

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => (float)(Next() * 2 - 1);

    /// <summary>Stable 64-bit hash of a text (FNV-1a), used to seed per-name variation.</summary>
    public static ulong Hash(string s)
    {
        // Mixes in one whole UTF-16 char per step. Unlike string.GetHashCode, which varies between
        // runs on .NET, the result can serve as a lasting seed.
        ulong h = 14695981039346656037UL;
        foreach (char c in s) { h ^= c; h *= 1099511628211UL; }
        return h;
    }
}

/// <summary>Attack/decay/sustain/release with curved segments that reach exactly zero.</summary>
internal readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>
    /// Sets how strongly segments bend. EK is the raw exponential's value at the segment's end;
    /// Curve subtracts it so that the segment lands on zero.
    /// </summary>
    private const double K = 4.0;
    private static readonly double EK = Math.Exp(-K);

    /// <summary>
    /// Falls from 1 at x = 0 to 0 at x = 1 and stays there. It drops fast at first: halfway
    /// through, about 0.12 is left. Callers pass x of zero or more.
    /// </summary>
    private static double Curve(double x) => x >= 1 ? 0 : (Math.Exp(-K * x) - EK) / (1 - EK);

    /// <summary>Level at time t (s) of a note held for gate seconds.</summary>
    public double At(double t, double gate)
    {
        if (t < 0) return 0;
        // The release starts from the level reached when the gate ends, even in mid-attack. With
        // Attack 0.1 and a gate of 0.05 s, Held gives 0.5 and the fade runs from 0.5 to zero.
        if (t < gate) return Held(t);
        double r = Math.Max(Release, 1e-4);
        return Held(gate) * Curve((t - gate) / r);
    }

    /// <summary>
    /// Level while the note is held: a straight rise to 1 over Attack, then a curved fall to
    /// Sustain. The 0.1 ms floors prevent division by zero when a time is set to 0.
    /// </summary>
    private double Held(double t)
    {
        double a = Math.Max(Attack, 1e-4);
        if (t < a) return t / a;
        double d = Math.Max(Decay, 1e-4);
        return Sustain + (1 - Sustain) * Curve((t - a) / d);
    }

    /// <summary>Seconds after note start until the envelope is silent.</summary>
    public double Length(double gate) => gate + Math.Max(Release, 1e-4);
}

internal enum Wave { Sine, Triangle, Saw, Square, Noise }

/// <summary>Phase-accumulating oscillator; saw and square are band-limited with polyBLEP.</summary>
internal struct Osc
{
    /// <summary>
    /// Position in the cycle, counted in cycles and not radians. Callers may set it within 0 to 1
    /// before the first Next to start elsewhere in the wave.
    /// </summary>
    public double Phase;

    /// <summary>
    /// Correction that rounds off a jump in the wave; it is nonzero only within one sample step dt
    /// of the wrap. At p = 0 the plain saw is -1 and Blep is -1, so the output is 0, midway through
    /// the jump from 1 to -1.
    /// </summary>
    private static double Blep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    public double Next(Wave w, double freq, double rate, Rng? noise = null)
    {
        double dt = freq / rate;
        // Half a cycle per sample is the highest frequency the rate can carry. The cap also keeps
        // the two zones in Blep from overlapping.
        if (dt > 0.5) dt = 0.5;
        double p = Phase;
        // The value belongs to the phase before it advances. Square needs a second Blep, half a
        // cycle on, for its falling edge. Noise ignores the phase and gives silence when no Rng is
        // passed.
        double v = w switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            Wave.Saw => 2 * p - 1 - Blep(p, dt),
            Wave.Square => (p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep((p + 0.5) % 1, dt),
            _ => noise?.Bipolar() ?? 0,
        };
        Phase = p + dt;
        if (Phase >= 1) Phase -= Math.Floor(Phase);
        return v;
    }

    /// <summary>
    /// Null means sine, and case does not matter.
    /// </summary>
    public static Wave Parse(string? s) => (s ?? "sine").ToLowerInvariant() switch
    {
        "sine" => Wave.Sine,
        "triangle" or "tri" => Wave.Triangle,
        "saw" => Wave.Saw,
        "square" => Wave.Square,
        "noise" => Wave.Noise,
        _ => throw new FormatException($"unknown wave \"{s}\" (sine, triangle, saw, square, noise)"),
    };
}

internal enum FilterMode { Low, High, Band }

/// <summary>Trapezoidal state-variable filter: stable under fast cutoff changes.</summary>
internal struct Svf
{
    /// <summary>
    /// _ic1 and _ic2 are the filter's memory of past samples. The others are coefficients kept with
    /// the cutoff and q they were computed for, so that Tan runs only when a setting changes.
    /// </summary>
    private double _ic1, _ic2, _a1, _a2, _a3, _k, _lastCut, _lastQ;

    public double Process(double x, FilterMode mode, double cutoff, double q, double rate)
    {
        // The lower bound of 20 also makes the first call compute coefficients, since _lastCut
        // starts at 0 in a new struct. The rate is not part of the test below, so one instance
        // must stay at one rate.
        cutoff = Math.Clamp(cutoff, 20, rate * 0.45);
        if (cutoff != _lastCut || q != _lastQ)
        {
            double g = Math.Tan(Math.PI * cutoff / rate);
            // Damping is the inverse of q; the floor of 0.1 limits it to 10.
            _k = 1 / Math.Max(q, 0.1);
            _a1 = 1 / (1 + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
            _lastCut = cutoff; _lastQ = q;
        }
        // One step gives all three outputs: v1 is the band, v2 the low part, and the high part is
        // what remains of x after both are taken out. The memory must be updated whichever mode is
        // asked for.
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return mode switch
        {
            FilterMode.Low => v2,
            FilterMode.Band => v1,
            _ => x - _k * v1 - v2,
        };
    }

    public static FilterMode Parse(string? s) => (s ?? "low").ToLowerInvariant() switch
    {
        "low" or "lowpass" => FilterMode.Low,
        "high" or "highpass" => FilterMode.High,
        "band" or "bandpass" => FilterMode.Band,
        _ => throw new FormatException($"unknown filter mode \"{s}\" (low, high, band)"),
    };

    /// <summary>Filters a whole buffer in place with a fixed cutoff.</summary>
    public static void Apply(float[] buf, FilterMode mode, double cutoff, double q, double rate)
    {
        var f = new Svf();
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)f.Process(buf[i], mode, cutoff, q, rate);
    }
}

/// <summary>Small Schroeder/Moorer reverb: parallel damped combs into series all-passes.</summary>
internal static class Reverb
{
    /// <summary>
    /// Delay lengths in samples at 44100 Hz, scaled below to the actual rate: at 48000 Hz, 1116
    /// becomes 1214. They differ so that the echoes do not pile up on the same samples.
    /// </summary>
    private static readonly int[] CombTunings = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] AllpassTunings = { 556, 441, 341, 225 };

    /// <summary>Returns the wet signal only, same length as input.</summary>
    public static float[] Wet(float[] input, double rate, double room, double damp)
    {
        double scale = rate / 44100.0;
        // Lies between 0.7 and 0.98, below 1, so the tail dies away.
        double feedback = 0.7 + 0.28 * Math.Clamp(room, 0, 1);
        double d = Math.Clamp(damp, 0, 1) * 0.4;
        // The tail is cut where the input ends, so a caller who wants it to ring out has to add
        // silence to the input.
        var outBuf = new float[input.Length];
        foreach (int tuning in CombTunings)
        {
            int len = Math.Max(8, (int)(tuning * scale));
            var line = new float[len];
            int idx = 0;
            double store = 0;
            for (int i = 0; i < input.Length; i++)
            {
                double y = line[idx];
                // A one-pole low-pass inside the loop makes high frequencies die sooner than low
                // ones. With damp 0 the sample passes unchanged.
                store = y * (1 - d) + store * d;
                line[idx] = (float)(input[i] * 0.015 + store * feedback);
                if (++idx == len) idx = 0;
                outBuf[i] += (float)y;
            }
        }
        // The combs each read the input and add to outBuf. These stages run one after another,
        // each overwriting outBuf for the next, and turn the separate echoes into a denser wash.
        foreach (int tuning in AllpassTunings)
        {
            int len = Math.Max(4, (int)(tuning * scale));
            var line = new float[len];
            int idx = 0;
            for (int i = 0; i < outBuf.Length; i++)
            {
                double buf = line[idx];
                double x = outBuf[i];
                line[idx] = (float)(x + buf * 0.5);
                outBuf[i] = (float)(buf - x);
                if (++idx == len) idx = 0;
            }
        }
        return outBuf;
    }
}

internal static class Delay
{
    /// <summary>Feedback echo with a darkening loop; returns the wet signal.</summary>
    public static float[] Wet(float[] input, double rate, double seconds, double feedback, double tone = 3500)
    {
        int len = Math.Max(1, (int)(seconds * rate));
        var line = new float[len];
        var outBuf = new float[input.Length];
        var lp = new Svf();
        int idx = 0;
        // Capped at 0.9 so that repeats fade out.
        feedback = Math.Clamp(feedback, 0, 0.9);
        for (int i = 0; i < input.Length; i++)
        {
            double y = line[idx];
            outBuf[i] = (float)y;
            // The slot is read before it is overwritten, which makes the delay exactly len
            // samples. The first echo is unfiltered; each later one has passed the low-pass once
            // more.
            line[idx] = (float)(input[i] + lp.Process(y, FilterMode.Low, tone, 0.7, rate) * feedback);
            if (++idx == len) idx = 0;
        }
        return outBuf;
    }
}

internal static class Dynamics
{
    /// <summary>
    /// The floor avoids the logarithm of zero and joins the formula smoothly, since 1e-10 is
    /// exactly -200 dB.
    /// </summary>
    public static double Db(double amp) => amp <= 1e-10 ? -200 : 20 * Math.Log10(amp);

    public static double FromDb(double db) => Math.Pow(10, db / 20);

    public static double Peak(float[] x)
    {
        double p = 0;
        foreach (float v in x) { double a = Math.Abs(v); if (a > p) p = a; }
        return p;
    }

    public static double Rms(float[] x)
    {
        if (x.Length == 0) return 0;
        double s = 0;
        foreach (float v in x) s += (double)v * v;
        return Math.Sqrt(s / x.Length);
    }

    /// <summary>
    /// RMS over the blocks that actually sound (10 ms blocks within 20 dB of the loudest one), so a short
    /// click and a long ringing chime are levelled by what the ear hears, not by their silent tails.
    /// </summary>
    public static double ActiveRms(float[] x, int rate)
    {
        int block = Math.Max(1, rate / 100);
        // Rounded up, so the last block may be short; it is averaged over its own length.
        int n = (x.Length + block - 1) / block;
        if (n == 0) return 0;
        var ms = new double[n];
        double max = 0;
        for (int b = 0; b < n; b++)
        {
            int end = Math.Min(x.Length, (b + 1) * block);
            double s = 0;
            for (int i = b * block; i < end; i++) s += (double)x[i] * x[i];
            ms[b] = s / (end - b * block);
            if (ms[b] > max) max = ms[b];
        }
        // The values are squares, so 20 dB is a factor of 0.01. Block values 1, 0.5 and 0.001 give
        // a gate of 0.01, the last is left out, and the result is the root of 0.75, about 0.87.
        // Blocks near zero never count, so silence returns 0.
        double gate = max * 0.01;
        double sum = 0; int count = 0;
        foreach (double m in ms) if (m >= gate && m > 1e-12) { sum += m; count++; }
        return count == 0 ? 0 : Math.Sqrt(sum / count);
    }

    /// <summary>Look-ahead peak limiter: gain drops smoothly ahead of a peak so nothing passes the ceiling.</summary>
    public static void Limit(float[] x, int rate, double ceiling)
    {
        int look = Math.Max(1, rate / 500); // 2 ms
        int n = x.Length;
        var need = new double[n];
        for (int i = 0; i < n; i++)
        {
            double a = Math.Abs(x[i]);
            need[i] = a > ceiling ? ceiling / a : 1;
        }
        // minimum over the next 2*look samples, then a box average over look samples: never above need.
        var mins = new double[n];
        // Queue of sample indices whose need rises from head to tail, so the head is the minimum
        // of the window from i to i + w. Each index enters and leaves at most once, which keeps
        // the search linear in n.
        var dq = new int[n];
        int head = 0, tail = 0;
        int w = 2 * look;
        for (int i = n - 1; i >= 0; i--)
        {
            while (tail > head && need[dq[tail - 1]] >= need[i]) tail--;
            dq[tail++] = i;
            while (dq[head] > i + w) head++;
            mins[i] = need[dq[head]];
        }
        double release = 1 - Math.Exp(-1.0 / (0.08 * rate));
        double g = 1, acc = 0;
        var box = new double[n];
        for (int i = 0; i < n; i++)
        {
            // Running sum of up to look recent minimums; near the start it covers only i + 1 of
            // them. Taking the lower of the average and mins[i] keeps box from exceeding what the
            // sample needs, while the average slows the way back up.
            acc += mins[i];
            if (i >= look) acc -= mins[i - look];
            int cnt = Math.Min(i + 1, look);
            box[i] = Math.Min(acc / cnt, mins[i]);
        }
        for (int i = 0; i < n; i++)
        {
            // The gain creeps towards 1 with a time constant of 80 ms and is pulled down to box
            // whenever it is above it. The clamp below catches rounding errors.
            g = g + (1 - g) * release;
            if (box[i] < g) g = box[i];
            double v = x[i] * g;
            if (v > ceiling) v = ceiling; else if (v < -ceiling) v = -ceiling;
            x[i] = (float)v;
        }
    }

    /// <summary>Gain to a target active RMS, then limit peaks under the ceiling (twice, as limiting lowers RMS a little).</summary>
    public static void Normalise(float[] x, int rate, double targetDb, double ceilingDb, bool allowLimiter)
    {
        double ceiling = FromDb(ceilingDb);
        for (int pass = 0; pass < 2; pass++)
        {
            double rms = ActiveRms(x, rate);
            // Near silence is left as it is, and the cap of 1000 (60 dB) limits how far faint
            // sound is raised.
            if (rms < 1e-7) return;
            double gain = Math.Min(FromDb(targetDb) / rms, 1000);
            // Without the limiter, the peak decides: peak 0.5 and ceiling 0.9 allow a gain of at
            // most 1.8, even if the target level is then missed. Plain gain needs no second pass.
            if (!allowLimiter) gain = Math.Min(gain, ceiling / Math.Max(Peak(x), 1e-9));
            for (int i = 0; i < x.Length; i++) x[i] = (float)(x[i] * gain);
            if (allowLimiter) Limit(x, rate, ceiling);
            if (!allowLimiter) return;
        }
    }
}

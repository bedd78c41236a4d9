using System.Globalization;

namespace Mirelle.ContentBuilder.Sound;

/// <summary>Measured levels of one built sound.</summary>
public sealed record SoundLevel(string Name, SoundKind Kind, double Seconds, int Rate, double PeakDb, double RmsDb, double ActiveRmsDb,
    float FirstSample, float LastSample);

/// <summary>
/// Listening by measurement: builds the whole set and prints length, peak and RMS of every sound, then fails
/// when one is silent, clipped, far louder than the rest, or (music) does not loop at a zero crossing.
/// </summary>
public static class SoundReport
{
    public const double SilentDb = -40;     // active RMS below this is treated as silence
    public const double ClipDb = -0.1;      // peak at or above this counts as clipped
    public const double LouderDb = 6;       // active RMS this far above the median stands out
    public const float LoopEdge = 0.02f;    // largest first/last sample of a loop

    public static SoundLevel Measure(BuiltSound s)
    {
        var (x, rate) = Wav.Decode(s.Wav);
        return new SoundLevel(s.Name, s.Kind, x.Length / (double)rate, rate,
            Dynamics.Db(Dynamics.Peak(x)), Dynamics.Db(Dynamics.Rms(x)), Dynamics.Db(Dynamics.ActiveRms(x, rate)),
            x.Length > 0 ? x[0] : 0, x.Length > 0 ? x[^1] : 0);
    }

    /// <summary>The problems of a measured set, one line each; empty when every sound is fine.</summary>
    public static List<string> Problems(IReadOnlyList<SoundLevel> levels)
    {
        var problems = new List<string>();
        if (levels.Count == 0) { problems.Add("no sounds were built"); return problems; }
        var sorted = levels.Select(l => l.ActiveRmsDb).Order().ToList();
        double median = sorted[sorted.Count / 2];
        foreach (var l in levels)
        {
            if (l.Seconds <= 0 || l.ActiveRmsDb < SilentDb) problems.Add($"{l.Name}: silent (RMS {F(l.ActiveRmsDb)} dBFS)");
            if (l.PeakDb >= ClipDb) problems.Add($"{l.Name}: clipped (peak {F(l.PeakDb)} dBFS)");
            if (l.ActiveRmsDb > median + LouderDb) problems.Add($"{l.Name}: {F(l.ActiveRmsDb - median)} dB louder than the median {F(median)} dBFS");
            if (l.Kind == SoundKind.Music && !(Math.Abs(l.FirstSample) <= LoopEdge && Math.Abs(l.LastSample) <= LoopEdge && l.LastSample <= 0 && l.FirstSample >= 0))
                problems.Add($"{l.Name}: loop does not start and end at a zero crossing (first {l.FirstSample:0.0000}, last {l.LastSample:0.0000})");
        }
        return problems;
    }

    private static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>Prints the table and returns the exit code: 0 when every sound is fine, 1 otherwise.</summary>
    public static int Run(string contentRoot, string? cacheDir = null)
    {
        var errors = new List<string>();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var built = SoundSet.Build(contentRoot, cacheDir ?? Path.Combine(Path.GetTempPath(), "mirelle-sound-cache"),
            (f, m) => { lock (errors) errors.Add($"{f}: {m}"); });
        var levels = built.AsParallel().AsOrdered().Select(Measure).ToList();
        Console.WriteLine($"{"sound",-28} {"kind",-6} {"length s",9} {"rate",6} {"peak dB",8} {"RMS dB",8} {"active",8}");
        foreach (var l in levels.OrderBy(l => l.Kind).ThenBy(l => l.Name, StringComparer.Ordinal))
            Console.WriteLine($"{l.Name,-28} {(l.Kind == SoundKind.Music ? "music" : "effect"),-6} {l.Seconds.ToString("0.000", CultureInfo.InvariantCulture),9} {l.Rate,6} {F(l.PeakDb),8} {F(l.RmsDb),8} {F(l.ActiveRmsDb),8}");
        var problems = Problems(levels);
        problems.InsertRange(0, errors);
        double totalSec = levels.Sum(l => l.Seconds);
        Console.WriteLine($"{levels.Count} sounds, {totalSec.ToString("0.0", CultureInfo.InvariantCulture)} s of audio, built in {sw.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s; "
            + $"peak max {F(levels.Count > 0 ? levels.Max(l => l.PeakDb) : -200)} dBFS, active RMS {F(levels.Count > 0 ? levels.Min(l => l.ActiveRmsDb) : -200)} … {F(levels.Count > 0 ? levels.Max(l => l.ActiveRmsDb) : -200)} dBFS");
        foreach (var p in problems) Console.WriteLine("PROBLEM " + p);
        return problems.Count == 0 ? 0 : 1;
    }
}

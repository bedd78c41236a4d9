/*
 * Measures a window run as the intervals between successive EndFrame calls. The first call only
 * records the startup time and the counters' baselines through Start; each later call adds one
 * frame to the running totals and keeps details of slow frames and of the longest one. Report then
 * turns the totals into text, subtracting the baselines where a figure covers just the recorded
 * run. Allocation is counted for the calling thread, so EndFrame and Report have to run on the
 * same thread, and the phase stamps must be filled in before EndFrame reads them.
 */
using System.Diagnostics;
using System.Text;

namespace Mirelle.Engine.Raylib;

/// <summary>What one window run costs: frame times, process CPU, managed allocation, collections, resident memory
/// and the renderer's own counts. Recording is a few counter reads per frame; the report is built once.</summary>
public sealed class FrameStats
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Only the first _frames entries hold data; the array doubles when full.
    /// </summary>
    private double[] _frameMs = new double[4096];
    private int _frames;
    private long _lastTicks;
    /// <summary>
    /// Bytes allocated by the recording thread. _allocLast is the baseline of the next frame and is
    /// moved forward after the recorder's own bookkeeping, so that does not pass for the game's
    /// allocation.
    /// </summary>
    private long _allocStart, _allocLast, _allocSteadyMax;
    private float _allocSteadyAt;
    private long _drawCalls, _quads, _textures;
    private double _fill;
    private int _gcStart0, _gcStart1, _gcStart2;
    private TimeSpan _cpuStart, _pauseStart;
    private double _longestMs, _longestJitMs;
    private TimeSpan _jitLast;
    private int _longestFrame;
    private string _longestWhere = "";
    /// <summary>
    /// A copy, because PhaseTicks holds the stamps of the current frame only. Phase i runs from
    /// stamp i to stamp i + 1, so eight stamps have room for at most seven phase names.
    /// </summary>
    private readonly long[] _longestPhases = new long[8];
    private long _jitCountLast;
    private readonly List<string> _slow = [];
    private int _slowCount;

    /// <summary>Frames longer than this are listed one by one in the report (when, what, by phase).</summary>
    public double SlowFrameMs { get; set; } = 33;

    /// <summary>How many slow frames the report lists; later ones are only counted.</summary>
    public int SlowFramesListed { get; set; } = 16;

    /// <summary>The host's phase stamps of the frame being recorded (see <see cref="Host.PhaseTicks"/>).</summary>
    public long[] PhaseTicks { get; } = new long[8];
    /// <summary>
    /// The highest of the samples taken, in bytes; a peak between two samples goes unseen.
    /// </summary>
    private long _peakRss;
    private bool _started;
    private int _steadyFrames;

    /// <summary>Names what the game shows (set by the executable); kept for the longest frame.</summary>
    public Func<string>? Where { get; set; }

    /// <summary>Seconds of warm-up (screens opening, caches filling): later frames count as steady.</summary>
    public float WarmupSeconds { get; set; } = 2;

    /// <summary>Seconds from process start to the first finished frame.</summary>
    public double FirstFrameSeconds { get; private set; } = -1;

    /// <summary>Seconds from process start to the first frame that left nothing out for want of a texture.</summary>
    public double FirstCompleteFrameSeconds { get; private set; } = -1;

    private void Start()
    {
        _started = true;
        _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        _pauseStart = GC.GetTotalPauseDuration();
        _gcStart0 = GC.CollectionCount(0); _gcStart1 = GC.CollectionCount(1); _gcStart2 = GC.CollectionCount(2);
        _allocStart = _allocLast = GC.GetAllocatedBytesForCurrentThread();
        _lastTicks = _clock.ElapsedTicks;
        _jitLast = System.Runtime.JitInfo.GetCompilationTime();
        _jitCountLast = System.Runtime.JitInfo.GetCompiledMethodCount();
    }

    /// <summary>Called after each finished frame with the renderer's counts for it.</summary>
    public void EndFrame(int drawCalls, int quads, int textures, double fillRatio, int deferred)
    {
        // Tested before the first-call return below, so the very first frame can also be the first
        // complete one.
        if (FirstCompleteFrameSeconds < 0 && deferred == 0)
            FirstCompleteFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        // There is no earlier stamp to measure the first frame from, so it sets the baselines and
        // is left out of the frame count and all averages.
        if (!_started)
        {
            FirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            Start();
            return;
        }
        long now = _clock.ElapsedTicks;
        double ms = (now - _lastTicks) * 1000.0 / Stopwatch.Frequency;
        _lastTicks = now;
        // Compilation time is summed over all threads, so a frame's share can include methods
        // compiled in the background.
        var jit = System.Runtime.JitInfo.GetCompilationTime();
        double jitMs = (jit - _jitLast).TotalMilliseconds;
        _jitLast = jit;
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        if (GameTime.UnscaledTime >= WarmupSeconds)
        {
            if (alloc - _allocLast > _allocSteadyMax) { _allocSteadyMax = alloc - _allocLast; _allocSteadyAt = GameTime.UnscaledTime; }
            _steadyFrames++;
        }
        _allocLast = alloc;
        long jitCount = System.Runtime.JitInfo.GetCompiledMethodCount();
        if (ms > SlowFrameMs)
        {
            // The count goes up for each slow frame, but with a limit of 16 only counts 0 to 15
            // add a line. The line is built before the frame is stored, which is why SlowLine
            // numbers it _frames + 1.
            if (_slowCount++ < SlowFramesListed) _slow.Add(SlowLine(ms, jitMs, jitCount - _jitCountLast));
            _allocLast = GC.GetAllocatedBytesForCurrentThread();   // the listing's own allocation is not the game's
        }
        _jitCountLast = jitCount;
        if (_frames == _frameMs.Length) Array.Resize(ref _frameMs, _frameMs.Length * 2);
        _frameMs[_frames++] = ms;
        _drawCalls += drawCalls; _quads += quads; _textures += textures; _fill += fillRatio;
        // Strictly longer, so the earliest of equal frames is kept. _frames has already been
        // raised here, giving the same numbering from 1 as the slow-frame lines.
        if (ms > _longestMs)
        {
            _longestMs = ms; _longestFrame = _frames; _longestJitMs = jitMs;
            _longestWhere = Where?.Invoke() ?? "";
            Array.Copy(PhaseTicks, _longestPhases, PhaseTicks.Length);
            _allocLast = GC.GetAllocatedBytesForCurrentThread();
        }
        // True at every 64th frame (64, 128, ...), which keeps the working-set query off the other
        // frames.
        if ((_frames & 63) == 0)
        {
            _peakRss = Math.Max(_peakRss, Environment.WorkingSet);
            _allocLast = GC.GetAllocatedBytesForCurrentThread();   // the sample's own allocation is not the game's
        }
    }

    private string SlowLine(double ms, double jitMs, long methods)
    {
        var sb = new StringBuilder();
        sb.Append($"    frame {_frames + 1} at {GameTime.UnscaledTime:0.00} s: {ms:0.0} ms{(Where?.Invoke() is { Length: > 0 } w ? ", " + w : "")}; {methods} methods compiled in {jitMs:0} ms;");
        for (int i = 0; i < Host.PhaseNames.Length; i++)
            sb.Append($"{(i == 0 ? " " : ", ")}{Host.PhaseNames[i]} {(PhaseTicks[i + 1] - PhaseTicks[i]) * 1000.0 / Stopwatch.Frequency:0.0}");
        return sb.Append(" ms").ToString();
    }

    public string Report()
    {
        var sb = new StringBuilder();
        // At least 1, so a run that ended before a second frame divides by one instead of zero.
        int n = Math.Max(1, _frames);
        // Sorts a copy of the filled part, leaving the recorded order alone.
        var sorted = _frameMs.AsSpan(0, _frames).ToArray();
        Array.Sort(sorted);
        // Picks an actual frame time without interpolating: for 25 frames p90 is index (int)22.5 =
        // 22. The Min keeps the index inside the array.
        double P(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        // Processor time of all threads together, so the per-frame figure can exceed the frame
        // time.
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpuStart;
        var pause = GC.GetTotalPauseDuration() - _pauseStart;
        // Everything since the baseline, the recorder's own allocation included, unlike the worst
        // steady frame.
        long alloc = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
        // A last sample, so runs shorter than 64 frames have a peak too.
        _peakRss = Math.Max(_peakRss, Environment.WorkingSet);
        sb.AppendLine("perf report");
        // A time that was never reached prints as -1.000.
        sb.AppendLine($"  first frame after process start: {FirstFrameSeconds:0.000} s; first complete frame (every texture drawn): {FirstCompleteFrameSeconds:0.000} s");
        sb.AppendLine($"  frames: {_frames}; frame ms p50 {P(0.5):0.00}, p90 {P(0.9):0.00}, p99 {P(0.99):0.00}, max {_longestMs:0.0} (frame {_longestFrame}{(_longestWhere.Length > 0 ? ", " + _longestWhere : "")}, of which {_longestJitMs:0} ms compiling code)");
        sb.Append("  longest frame by phase:");
        for (int i = 0; i < Host.PhaseNames.Length; i++)
            sb.Append($"{(i == 0 ? " " : ", ")}{Host.PhaseNames[i]} {(_longestPhases[i + 1] - _longestPhases[i]) * 1000.0 / Stopwatch.Frequency:0.0}");
        sb.AppendLine(" ms");
        sb.AppendLine($"  frames over {SlowFrameMs:0} ms: {_slowCount}{(_slowCount > _slow.Count ? $" (the first {_slow.Count} listed)" : "")}");
        foreach (var line in _slow) sb.AppendLine(line);
        // Counted from process start with no baseline taken off, so startup compilation is
        // included.
        sb.AppendLine($"  code compiled: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms since start");
        sb.AppendLine($"  process CPU per frame: {cpu.TotalMilliseconds / n:0.00} ms");
        sb.AppendLine($"  managed allocation: {alloc / (double)n:0} B per frame on average, {_allocSteadyMax} B in the worst steady frame ({_steadyFrames} frames after {WarmupSeconds:0.#} s{(_allocSteadyMax > 0 ? $"; the worst at {_allocSteadyAt:0.00} s" : "")})");
        sb.AppendLine($"  collections: gen0 {GC.CollectionCount(0) - _gcStart0}, gen1 {GC.CollectionCount(1) - _gcStart1}, gen2 {GC.CollectionCount(2) - _gcStart2}; pauses {pause.TotalMilliseconds:0.0} ms in all");
        sb.AppendLine($"  resident memory: {Environment.WorkingSet / (1024 * 1024)} MiB now, {_peakRss / (1024 * 1024)} MiB peak; managed heap {GC.GetTotalMemory(false) / (1024 * 1024)} MiB ({GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024)} MiB committed); textures {RaylibRenderer.TextureBytes / (1024 * 1024)} MiB");
        sb.AppendLine($"  per frame: {_drawCalls / (double)n:0.0} draw batches, {_textures / (double)n:0.0} texture binds, {_quads / (double)n:0} quads, fill {_fill / n:0.00}x the window's pixels");
        return sb.ToString();
    }
}

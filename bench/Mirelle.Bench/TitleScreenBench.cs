using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>One headless frame of the title screen (update, tweens, routines and the draw list).</summary>
[MemoryDiagnoser]
public class TitleScreenBench
{
    private GameBenchRun _run = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new GameBenchRun();
        _host = _run.Host;
        _host.StepFrames(110);
    }

    [Benchmark]
    public void Frame() => _host.StepFrame();

    [GlobalCleanup]
    public void Cleanup() => _run.Delete();
}

using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>One headless frame of the main hub with the character breathing in her idle loop (update, tweens,
/// routines, skeleton pose and the draw list). Target: under 1 ms.</summary>
[MemoryDiagnoser]
public class HubBench
{
    private GameBenchRun _run = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new GameBenchRun();
        _host = _run.Host;
        if (_run.AtHub().MainPoeple == null) throw new InvalidOperationException("the hub has no character");
        _host.StepFrame();
        if (_host.DrawList.VertexCount < 200) throw new InvalidOperationException($"the hub drew only {_host.DrawList.VertexCount} vertices");
        Console.WriteLine($"// hub frame: {_host.DrawList.CommandCount} draw commands, {_host.DrawList.VertexCount} vertices, {_host.DrawList.TextCount} texts");
    }

    [Benchmark]
    public void Frame() => _host.StepFrame();

    [GlobalCleanup]
    public void Cleanup() => _run.Delete();
}

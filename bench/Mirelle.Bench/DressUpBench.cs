using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>The dress-up screen on the real content: opening it on its largest category (hair, in the solo-live
/// mode that opens there) and a frame while the grid scrolls.</summary>
[MemoryDiagnoser]
public class DressUpBench
{
    private GameBenchRun _run = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new GameBenchRun();
        _host = _run.Host;
        _run.Play(3f);
        // The first opening loads the templates and sprites; the benchmark measures the ones after it.
        Open();
        Close();
    }

    private static void Open() => DressPanel.Ins.SetShow(DressPanelType.OneLive);

    private void Close()
    {
        DressPanel.ins!.Hide();
        _host.StepFrame();
    }

    /// <summary>Template instantiation, tabs, grid fill from the pool and the entry slide's start, then closing (cells
    /// back to the pool, unload) and the frame that destroys the screen.</summary>
    [Benchmark]
    public void OpenAndClose()
    {
        Open();
        Close();
    }

    [GlobalSetup(Target = nameof(ScrollFrame))]
    public void SetupScroll()
    {
        Setup();
        Open();
        _host.Step(1f);
    }

    /// <summary>One frame of the hair grid flung upwards and back (inertia and elastic edges running).</summary>
    [Benchmark]
    public void ScrollFrame()
    {
        var s = DressPanel.ins!.ItemScroll!;
        if (GameTime.FrameCount % 60 == 0) s.Velocity = new Vector2(0, (GameTime.FrameCount / 60 % 2 == 0) ? 2400 : -2400);
        _host.StepFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Delete();
}

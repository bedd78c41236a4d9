using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Engine.Storage;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>One headless frame of the title screen (update, tweens, routines and the draw list).</summary>
[MemoryDiagnoser]
public class TitleScreenBench
{
    private HeadlessHost _host = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "mirelle-bench-" + Guid.NewGuid().ToString("N"));
        AppPaths.SetPersistentDataPath(_dir);
        Log.ToConsole = false;
        _host = new HeadlessHost(1080, 1920);
        GameScene.Boot();
        _host.StepFrames(120);
    }

    [Benchmark]
    public void Frame() => _host.StepFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

using Mirelle.Engine;
using Mirelle.Engine.Storage;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>The real game booted on the headless host with the shipped content and a throw-away data folder.</summary>
internal sealed class GameBenchRun
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mirelle-bench-" + Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public GameBenchRun(int width = 1080, int height = 1920)
    {
        AppPaths.SetPersistentDataPath(_dir);
        Log.ToConsole = false;
        Host = new HeadlessHost(width, height);
        GameScene.Boot();
        Host.StepFrames(10);
    }

    /// <summary>Taps the title's play button and waits out the transition.</summary>
    public void Play(float seconds = 3.5f)
    {
        Host.Tap("UiLoading/bt_next");
        Host.Step(seconds);
    }

    public void Delete()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

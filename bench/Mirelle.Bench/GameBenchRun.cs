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
        AppPaths.PicturesOverride = Path.Combine(_dir, "Pictures");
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

    /// <summary>Plays through the title to the hub (transition and slide-in over) and returns it.</summary>
    public UiMain AtHub()
    {
        Play(3.5f);
        return UiMain._ins ?? throw new InvalidOperationException("the hub did not open");
    }

    public void Delete()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

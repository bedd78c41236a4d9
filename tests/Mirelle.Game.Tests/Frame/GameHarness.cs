using Mirelle.Engine;

namespace Mirelle.Game.Tests.Frame;

/// <summary>The game world without the SDK, under the name the older tests use.</summary>
internal sealed class GameHarness : IDisposable
{
    public GameWorld World { get; }
    public HeadlessHost Host => World.Host;
    public string DataDir => World.DataDir;
    public List<string> Errors => World.Errors;

    /// <summary>Leave the data folder for a later run (a restart).</summary>
    public bool KeepData
    {
        get => World.KeepData;
        set => World.KeepData = value;
    }

    public GameHarness(int width = 1080, int height = 1920, string? dataDir = null, bool boot = true)
        : this(new GameWorld(new GameWorldOptions { Width = width, Height = height, DataDir = dataDir, Boot = boot })) { }

    public GameHarness(GameWorld world) => World = world;

    public string StoreFile => World.StoreFile;

    /// <summary>Taps the title screen's play button and runs the loading transition to its end.</summary>
    public void TapPlay() => World.TapPlay();

    public void Dispose() => World.Dispose();
}

using Mirelle.Engine;
using Mirelle.Engine.Storage;
using Mirelle.Game.Resources;

namespace Mirelle.Game.Tests.Frame;

/// <summary>A fresh run of the real game on the headless host: built content, a temporary data folder.</summary>
internal sealed class GameHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public List<string> Errors { get; } = new();

    /// <summary>Leave the data folder for a later run (a restart).</summary>
    public bool KeepData { get; set; }

    /// <summary>Play as someone who finished the first-run guide (unless the save says otherwise), so the guide's
    /// mask does not cover the hub; guide tests turn this off to play as a new player.</summary>
    public bool PastGuide { get; set; } = true;

    public GameHarness(int width = 1080, int height = 1920, string? dataDir = null, bool boot = true)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "mirelle-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        AppPaths.SetPersistentDataPath(DataDir);
        Loader.Reset();
        PlayerData.ResetToStartValues();
        LocalDataManager.Instance = new LocalDataManager();
        Timer.ResetForTests();
        GameRandom.Source = new Random(7);
        Log.ToConsole = false;
        Log.Sink += OnLog;
        Host = new HeadlessHost(width, height);
        if (boot)
        {
            GameScene.Boot();
            Host.StepFrame();
        }
    }

    private void OnLog(LogLevel level, string text)
    {
        if (level == LogLevel.Error) lock (Errors) Errors.Add(text);
    }

    public string StoreFile => LocalDataManager.Instance.globleSetting!.FullPath;

    /// <summary>Taps the title screen's play button and runs the loading transition to its end.</summary>
    public void TapPlay()
    {
        if (PastGuide && EaseUse.GetGlobleData("guideindex", -1) == -1) EaseUse.SetGlobleData("guideindex", 3);
        Host.Tap("UiLoading/bt_next");
        Host.Step(2.5f);
    }

    public void Dispose()
    {
        Log.Sink -= OnLog;
        Log.ToConsole = true;
        if (!KeepData) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

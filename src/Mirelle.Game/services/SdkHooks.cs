using Mirelle.Engine;
using Mirelle.Engine.Storage;

namespace Mirelle.Game;

/// <summary>The panels the SDK glue needs from the panel frame (exit panel, toasts). The frame plugs its own in.</summary>
public interface ISdkUi
{
    /// <summary>Creates the exit panel template under the named canvas object. False when either is missing.</summary>
    bool ShowExitPanel(string templateName, string canvasName);

    /// <summary>A short text toast; the text is a localisation term.</summary>
    void ShowToast(string textId);
}

/// <summary>Until the panel frame plugs in: every request is logged so nothing is silently lost.</summary>
public sealed class LoggingSdkUi : ISdkUi
{
    public bool ShowExitPanel(string templateName, string canvasName)
    {
        Log.Info($"[SdkUi] exit panel \"{templateName}\" under \"{canvasName}\" asked for; no panel frame installed");
        return false;
    }

    public void ShowToast(string textId) => Log.Info($"[SdkUi] toast: {textId}");
}

/// <summary>Where the ad and analytics glue reaches parts of the game that other modules own.</summary>
public static class SdkHooks
{
    public static ISdkUi Ui { get; set; } = new LoggingSdkUi();

    /// <summary>The subscription state (VIP players see no interstitials or banner).</summary>
    public static Func<bool> IsVip { get; set; } = () => false;

    /// <summary>The scene root's edit-load mode, in which rewarded ads pay at once.</summary>
    public static Func<bool> IsLoadEdit { get; set; } = () => false;

    /// <summary>The pay module's native exit dialog and more-games button.</summary>
    /// <summary>Until the pay module is built these ask its native operations directly.</summary>
    public static Func<bool> IsSupportExit { get; set; } = DefaultIsSupportExit;
    public static Action OpenExitGame { get; set; } = DefaultOpenExitGame;
    public static Func<bool> IsMoreGameBtn { get; set; } = DefaultIsMoreGameBtn;
    public static Action OpenMoreGame { get; set; } = DefaultOpenMoreGame;

    private static bool DefaultIsSupportExit() => AndroidBridge.Instance?.CallFunBool("isSupportExit") ?? false;
    private static void DefaultOpenExitGame() => AndroidBridge.Instance?.CallFun("openExitGame");
    private static bool DefaultIsMoreGameBtn() => AndroidBridge.Instance?.CallFunBool("isMoreGameBtn") ?? false;
    private static void DefaultOpenMoreGame() => AndroidBridge.Instance?.CallFun("openMoreGame");

    /// <summary>Adds a click listener to the button on an object (adding a button when it has none); the UI toolkit plugs in.</summary>
    public static Action<SceneObject, Action>? AddClick { get; set; }

    /// <summary>Creates an object template of the resources folder by name; null when there is none.</summary>
    public static Func<string, Transform?, SceneObject?> LoadResourceTemplate { get; set; } = (_, _) => null;

    public static Func<string> ActiveSceneName { get; set; } = () => "Main";

    internal static void ResetForTests()
    {
        Ui = new LoggingSdkUi();
        IsVip = () => false; IsLoadEdit = () => false; IsSupportExit = DefaultIsSupportExit; OpenExitGame = DefaultOpenExitGame;
        IsMoreGameBtn = DefaultIsMoreGameBtn; OpenMoreGame = DefaultOpenMoreGame; AddClick = null; LoadResourceTemplate = (_, _) => null;
    }
}

public enum RunMode { Debug = 0, Release = 1 }

/// <summary>How this run treats ads: from "GameConfig.json" in the data folder, then the command line
/// (--no-ads, --ads, --debug, --release).</summary>
public sealed class GameConfig : MonoSingleton<GameConfig>
{
    public const string FileName = "GameConfig.json";

    /// <summary>The command-line switches read here, for the desktop's option parser to let through.</summary>
    public static readonly IReadOnlyList<string> Switches = ["--no-ads", "--ads", "--debug", "--release"];

    public static RunMode runMode = RunMode.Release;
    public static bool haveAd = true;

    private sealed class FileShape
    {
        public string? runMode { get; set; }
        public bool? haveAd { get; set; }
    }

    /// <summary>Reads the settings file (a missing file keeps the defaults; a broken one is reported and ignored) and the switches.</summary>
    public static void Configure(string? dataDir, IReadOnlyList<string>? args)
    {
        dataDir ??= AppPaths.PersistentDataPath;
        var path = Path.Combine(dataDir, FileName);
        if (File.Exists(path))
        {
            try
            {
                var f = System.Text.Json.JsonSerializer.Deserialize<FileShape>(File.ReadAllText(path));
                if (f?.haveAd is bool h) haveAd = h;
                if (f?.runMode != null)
                {
                    if (Enum.TryParse<RunMode>(f.runMode, true, out var m) && Enum.IsDefined(m)) runMode = m;
                    else Log.Warning($"{path}: unknown runMode \"{f.runMode}\", keeping {runMode}");
                }
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"{path} is unreadable ({e.Message}); ad settings keep their defaults");
            }
        }
        if (args == null) return;
        foreach (var a in args)
        {
            switch (a)
            {
                case "--no-ads": haveAd = false; break;
                case "--ads": haveAd = true; break;
                case "--debug": runMode = RunMode.Debug; break;
                case "--release": runMode = RunMode.Release; break;
            }
        }
    }

    internal static void ResetForTests()
    {
        runMode = RunMode.Release;
        haveAd = true;
    }
}

using Mirelle.Engine;
using Mirelle.Engine.Storage;

namespace Mirelle.Game;

public enum RunMode { Debug = 0, Release = 1 }

/// <summary>The run's settings, on the scene's "GameConfig" object: run mode and ads, the online configuration's
/// address and the legal pages. Read from "GameConfig.json" in the data folder, then the command line
/// (--no-ads, --ads, --debug, --release, --config-url URL). In the debug run mode F12 opens the SDK debug panel.</summary>
public sealed class GameConfig : MonoSingleton<GameConfig>
{
    public const string FileName = "GameConfig.json";
    public const string ObjectName = "GameConfig";

    /// <summary>The command-line switches read here, for the desktop's option parser to let through.</summary>
    public static readonly IReadOnlyList<string> Switches = ["--no-ads", "--ads", "--debug", "--release"];

    /// <summary>Options read here that take a value.</summary>
    public static readonly IReadOnlyList<string> ValueOptions = ["--config-url"];

    public static RunMode runMode = RunMode.Release;
    public static bool haveAd = true;

    /// <summary>The online configuration service ("" = none: its defaults are used). http or https only.</summary>
    public static string configUrl = "";

    private sealed class FileShape
    {
        public string? runMode { get; set; }
        public bool? haveAd { get; set; }
        public string? configUrl { get; set; }
        public string? privacyUrl { get; set; }
        public string? termsUrl { get; set; }
    }

    /// <summary>Reads the settings file (a missing file keeps the defaults; a broken one is reported and ignored) and the switches.</summary>
    public static void Configure(string? dataDir, IReadOnlyList<string>? args)
    {
        dataDir ??= AppPaths.PersistentDataPath;
        var path = Path.Combine(dataDir, FileName);
        if (File.Exists(path))
        {
            var f = new FileShape();
            bool read;
            try { read = JsonFields.Read(f, File.ReadAllText(path), FileName, new System.Text.Json.JsonSerializerOptions()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{path} is unreadable ({e.Message}); the run settings keep their defaults");
                read = false;
            }
            if (read)
            {
                if (f.haveAd is bool h) haveAd = h;
                if (f.runMode != null)
                {
                    if (Enum.TryParse<RunMode>(f.runMode, true, out var m) && Enum.IsDefined(m)) runMode = m;
                    else Log.Warning($"{path}: unknown runMode \"{f.runMode}\", keeping {runMode}");
                }
                if (f.configUrl != null) SetConfigUrl(f.configUrl, path);
                if (f.privacyUrl is { Length: > 0 } pu) SubscriptionPanel.PrivacyPolicyUrl = pu;
                if (f.termsUrl is { Length: > 0 } tu) SubscriptionPanel.TermsOfUseUrl = tu;
            }
        }
        if (args == null) return;
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--no-ads": haveAd = false; break;
                case "--ads": haveAd = true; break;
                case "--debug": runMode = RunMode.Debug; break;
                case "--release": runMode = RunMode.Release; break;
                case "--config-url" when i + 1 < args.Count: SetConfigUrl(args[++i], "--config-url"); break;
            }
        }
    }

    /// <summary>Only an absolute http or https address is taken; anything else is refused with a clear line.</summary>
    public static bool SetConfigUrl(string url, string source)
    {
        url = (url ?? "").Trim();
        if (url.Length == 0) { configUrl = ""; return true; }
        if (Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https")
        {
            configUrl = url;
            return true;
        }
        Log.Warning($"{source}: \"{SdkJson.Clip(url)}\" is not an http or https address; the online configuration keeps its defaults");
        return false;
    }

    /// <summary>The scene's run settings object, created when missing.</summary>
    public static GameConfig Ensure()
    {
        var o = Scene.Active.Find(ObjectName) ?? new SceneObject(ObjectName);
        o.KeepAcrossScenes = true;
        return o.GetComponent<GameConfig>() ?? o.AddComponent<GameConfig>();
    }

    protected override void Update()
    {
        if (runMode == RunMode.Debug && InputState.GetKeyDown(Key.F12)) SDKDebugManager.Toggle();
    }

    /// <summary>The in-game diagnostic console: the SDK debug panel, next to this object's canvas.</summary>
    public void OpenDebugConsole() => SDKDebugManager.Toggle();

    internal static void ResetForTests()
    {
        runMode = RunMode.Release;
        haveAd = true;
        configUrl = "";
        AdSpace.ResetForTests();
    }
}

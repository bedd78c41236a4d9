using System.Text.Json;
using System.Text.Json.Serialization;
using Mirelle.Engine;
using Mirelle.Engine.Storage;

namespace Mirelle.Native;

/// <summary>How the desktop ad network behaves.</summary>
public sealed class DesktopAdSettings
{
    /// <summary>False: no position is ever ready (a player who wants no ads).</summary>
    public bool enabled { get; set; } = true;
    /// <summary>Seconds an ad takes to load after start-up and after each show.</summary>
    public float loadSeconds { get; set; } = 2f;
    /// <summary>Positions that never fill (never ready).</summary>
    public List<string> noFillPositions { get; set; } = new();
    /// <summary>Positions that report ready but fail when opened.</summary>
    public List<string> failPositions { get; set; } = new();
    /// <summary>Length of a rewarded video, seconds.</summary>
    public float rewardSeconds { get; set; } = 15f;
    /// <summary>Delay before an interstitial can be closed, seconds.</summary>
    public float interstitialCloseDelay { get; set; } = 3f;
    public int videoLimitOpenNum { get; set; } = 30;
    /// <summary>Banner height in pixels of a 1080-wide screen.</summary>
    public int bannerHeight { get; set; } = 150;
    /// <summary>An interstitial waits this long after the player's last press or release, seconds.</summary>
    public float tapQuietSeconds { get; set; } = 1f;
    /// <summary>An interstitial still waiting for a quiet moment after this long is dropped, seconds.</summary>
    public float interstitialWaitLimit { get; set; } = 6f;

    // Pacing, as a phone SDK's frequency caps: what a full-screen request the player did not make gets. A refusal
    // is "not ready", so the game's own rules go on as they would without a fill.

    /// <summary>At most one full-screen ad the player did not ask for per this many seconds, counted from its
    /// start over every position. Two minutes: about one per round of play (a duel or a solo live and its result).</summary>
    public float fullScreenIntervalSeconds { get; set; } = 120f;
    /// <summary>No full-screen ad the player did not ask for in the first seconds of her first session: three
    /// minutes to meet the game (the guide, a first look, a first duel) before any ad.</summary>
    public float firstSessionQuietSeconds { get; set; } = 180f;
    /// <summary>After any full-screen ad closes (a rewarded video included), none the player did not ask for for
    /// this many seconds: never two back to back.</summary>
    public float gapAfterCloseSeconds { get; set; } = 60f;
    /// <summary>A full-screen ad takes no input for its first seconds: a tap already on its way presses nothing.</summary>
    public float inputGraceSeconds { get; set; } = 0.4f;

    /// <summary>Every pacing rule off (ads as soon as they are loaded), for tests of other things.</summary>
    public DesktopAdSettings Unpaced()
    {
        fullScreenIntervalSeconds = firstSessionQuietSeconds = gapAfterCloseSeconds = 0;
        return this;
    }
}

/// <summary>The desktop store stand-in.</summary>
public sealed class DesktopStoreSettings
{
    /// <summary>Subscription length in days, by a word of the product id.</summary>
    public Dictionary<string, int> subscriptionDays { get; set; } = new() { ["week"] = 7, ["year"] = 365 };

    /// <summary>The name the store shows for a product (a text id), by the end of its product id, as a store's
    /// product listing would hold it; a product with none is shown by its id.</summary>
    public Dictionary<string, string> titles { get; set; } = new()
    {
        ["vip.week"] = "7339", ["vip.year"] = "7340", ["diamonds.600"] = "7341", ["diamonds.1500"] = "7342",
    };
}

/// <summary>The desktop payment SDK stand-in.</summary>
public sealed class DesktopPaySettings
{
    /// <summary>The pay type reported to the game; unset: −1 (no verification) without a payment server, else 13.</summary>
    public int? payType { get; set; }
}

/// <summary>The desktop SDK's settings file "SdkSettings.json" in the persistent data folder.</summary>
public sealed class DesktopSdkSettings
{
    public const string FileName = "SdkSettings.json";

    public DesktopAdSettings ads { get; set; } = new();
    /// <summary>Server configuration keys (initGameConfig / getConfigValue). The desktop stands in for a configured
    /// server: "shms" is on, since every item we ship is our own; "0" in the file turns it off.</summary>
    public Dictionary<string, string> serverConfig { get; set; } = new() { ["cp"] = "60", ["shms"] = "1" };
    /// <summary>Product settings (getConfigNorplayValue).</summary>
    public Dictionary<string, string> productConfig { get; set; } = new() { ["Email"] = "support@brivo.games" };
    public string privacyPolicyUrl { get; set; } = "https://brivo.games/mirelle/privacy";
    public string userAgreementUrl { get; set; } = "https://brivo.games/mirelle/terms";
    public string feedbackUrl { get; set; } = "mailto:support@brivo.games";
    public string channel { get; set; } = "desktop";
    public string packageName { get; set; } = "com.brivo.mirelle";
    /// <summary>A web page of the app in a store (http or https), opened for "market://" links; empty: a page of ours.</summary>
    public string storeUrl { get; set; } = "";
    /// <summary>True: the back key opens the SDK's own exit dialog instead of the game's exit panel.</summary>
    public bool nativeExitDialog { get; set; }
    public bool moreGameButton { get; set; }
    /// <summary>Service addresses by host key (getHostUrl): "p" is the payment order server. http or https only.</summary>
    public Dictionary<string, string> hosts { get; set; } = new();
    public string appId { get; set; } = "mirelle-desktop";
    /// <summary>The key that signs SDK requests. Better kept out of the file: the MIRELLE_SDK_APP_KEY environment
    /// variable wins when set. Never logged.</summary>
    public string appKey { get; set; } = "";
    public DesktopStoreSettings store { get; set; } = new();
    public DesktopPaySettings pay { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
        WriteIndented = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>The settings of the data folder: defaults when the file is missing; read field by field, so a bad
    /// field keeps its default with one log line and the rest of the file still counts.</summary>
    public static DesktopSdkSettings Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return new DesktopSdkSettings();
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"desktop SDK settings {path} are unreadable ({e.Message}); using the defaults");
            return new DesktopSdkSettings();
        }
        var s = new DesktopSdkSettings();
        if (!JsonFields.Read(s, text, FileName, Options))
        {
            Log.Error($"desktop SDK settings {path} are unreadable; using the defaults");
            return new DesktopSdkSettings();
        }
        s.Normalise(FileName);
        return s;
    }

    /// <summary>Settings from JSON text, read as the file is.</summary>
    public static DesktopSdkSettings Parse(string json)
    {
        var s = new DesktopSdkSettings();
        JsonFields.Read(s, json, FileName, Options);
        s.Normalise(FileName);
        return s;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>Nulls from the file become empty values; numbers that would break the game are brought into range.</summary>
    private void Normalise(string file)
    {
        ads ??= new DesktopAdSettings();
        ads.noFillPositions ??= new();
        ads.failPositions ??= new();
        ads.loadSeconds = JsonFields.Clamp(ads.loadSeconds, 0, 600, file, "ads.loadSeconds");
        ads.rewardSeconds = JsonFields.Clamp(ads.rewardSeconds, 0.5f, 600, file, "ads.rewardSeconds");
        ads.interstitialCloseDelay = JsonFields.Clamp(ads.interstitialCloseDelay, 0, 60, file, "ads.interstitialCloseDelay");
        // A banner taller than this would cover the game; a negative one would hide the room it keeps.
        ads.bannerHeight = JsonFields.Clamp(ads.bannerHeight, 50, 300, file, "ads.bannerHeight");
        ads.videoLimitOpenNum = JsonFields.Clamp(ads.videoLimitOpenNum, 0, 1000, file, "ads.videoLimitOpenNum");
        ads.tapQuietSeconds = JsonFields.Clamp(ads.tapQuietSeconds, 0, 10, file, "ads.tapQuietSeconds");
        ads.interstitialWaitLimit = JsonFields.Clamp(ads.interstitialWaitLimit, 0, 60, file, "ads.interstitialWaitLimit");
        ads.fullScreenIntervalSeconds = JsonFields.Clamp(ads.fullScreenIntervalSeconds, 0, 3600, file, "ads.fullScreenIntervalSeconds");
        ads.firstSessionQuietSeconds = JsonFields.Clamp(ads.firstSessionQuietSeconds, 0, 3600, file, "ads.firstSessionQuietSeconds");
        ads.gapAfterCloseSeconds = JsonFields.Clamp(ads.gapAfterCloseSeconds, 0, 3600, file, "ads.gapAfterCloseSeconds");
        // Longer than this and the player could not close a video she regrets.
        ads.inputGraceSeconds = JsonFields.Clamp(ads.inputGraceSeconds, 0, 2, file, "ads.inputGraceSeconds");
        serverConfig ??= new();
        hosts ??= new();
        store ??= new();
        store.subscriptionDays ??= new();
        foreach (var k in store.subscriptionDays.Keys.ToList())
            store.subscriptionDays[k] = JsonFields.Clamp(store.subscriptionDays[k], 1, 3660, file, $"store.subscriptionDays.{k}");
        store.titles ??= new();
        pay ??= new();
        appId ??= ""; appKey ??= "";
        productConfig ??= new();
        privacyPolicyUrl ??= ""; userAgreementUrl ??= ""; feedbackUrl ??= ""; channel ??= ""; packageName ??= ""; storeUrl ??= "";
        SettingsChecks.Apply(this, file);
    }

}

using System.Collections;
using System.Globalization;
using System.Text.Json;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>One entry of the online configuration.</summary>
public sealed class CommonConfigData
{
    public string configKey = "";
    public string configValue = "";
}

/// <summary>GET requests of the online configuration: a few attempts with a timeout each; the result (the body of
/// a 200 answer, else "") is handed over on the main thread.</summary>
public static class NetworkController
{
    public static int defaultTryCount = 2;
    /// <summary>Seconds per attempt.</summary>
    public static float defaultTimeout = 5f;
    /// <summary>Bodies above this size are refused: a configuration is a few kilobytes.</summary>
    public const int MaxBodyBytes = 1 << 20;

    private static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>A routine for a component to run: <paramref name="done"/> gets the body, or "" after the last failure.</summary>
    public static IEnumerator Get(string url, Action<string> done)
    {
        for (int attempt = 0; attempt < Math.Max(1, defaultTryCount); attempt++)
        {
            var task = Send(url, TimeSpan.FromSeconds(Math.Max(0.01f, defaultTimeout)));
            while (!task.IsCompleted) yield return null;
            var (completed, code, body) = task.IsCompletedSuccessfully ? task.Result : (false, 0, "");
            if (completed && code == 200) { Run(done, body); yield break; }
            if (completed) Log.Warning("请求配置失败，responseCode:" + code);
            else Log.Warning("请求配置失败，请检查网络！");
        }
        Run(done, "");
    }

    private static async Task<(bool completed, int code, string body)> Send(string url, TimeSpan timeout)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https")) return (false, 0, "");
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, u);
            req.Content = new ByteArrayContent([]);
            req.Content.Headers.TryAddWithoutValidation("Content-Type", "application/json;charset=utf-8");
            using var resp = await Http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int code = (int)resp.StatusCode;
            if (code != 200) return (true, code, "");
            if (resp.Content.Headers.ContentLength > MaxBodyBytes) return (false, 0, "");
            await using var s = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            using var ms = new MemoryStream();
            var buf = new byte[16384];
            int n;
            while ((n = await s.ReadAsync(buf, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (ms.Length + n > MaxBodyBytes) return (false, 0, "");
                ms.Write(buf, 0, n);
            }
            return (true, code, System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length));
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return (false, 0, "");
        }
    }

    private static void Run(Action<string> done, string text)
    {
        try { done(text); }
        catch (Exception e) { Log.Exception(e); }
    }
}

/// <summary>Fetches the online configuration on its first frame and answers the ad-interval, A/B test and switch
/// questions for this application version, with built-in defaults whenever the service gave nothing.</summary>
public sealed class OnLineConfig : Component
{
    public const string ConfigPath = "/api/pellun/game/config/v1/{0}/prefix";

    public string debugUrl = "", releaseUrl = "";
    public string url = "";
    public List<CommonConfigData> commonConfigDatas = new();
    public Dictionary<string, string[]>? commonConfigDataDic;

    public string ABTestKey = "ABTest";
    public string XYZGameTestKey = "XYZTest";
    public string BuyerInsertKey = "ad_interval_forBuyer";
    public string NatureInsertKey = "ad_interval_forNatural";
    public string AllInsertKey = "interstitial_ad_switch";
    public string IPInsertKey = "ShowIP";
    public bool isfress = true;

    /// <summary>The application's version text; replaced in tests.</summary>
    public static Func<string> AppVersion { get; set; } = () => typeof(OnLineConfig).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    public static OnLineConfig? Live { get; private set; }

    /// <summary>Null while the fetch runs; then its result.</summary>
    public bool? Result { get; private set; }

    protected override void OnCreate() => Live = this;

    protected override void Start() => StartRoutine(InitCommonConfig(null));

    /// <summary>The version without its dots, as an integer (1.2.3 → 123); −1 when it is not a number.</summary>
    public static int VersionCode =>
        int.TryParse(AppVersion().Replace(".", ""), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : -1;

    /// <summary>The endpoint: the configured address, with the service's path added when it names only a host,
    /// and the package identifier in its {0}.</summary>
    public void InitUrl()
    {
        var baseUrl = GameConfig.configUrl;
        if (string.IsNullOrEmpty(baseUrl)) { debugUrl = releaseUrl = url = ""; return; }
        var u = new Uri(baseUrl);
        var full = u.AbsolutePath is "" or "/" ? baseUrl.TrimEnd('/') + ConfigPath : baseUrl;
        debugUrl = releaseUrl = full.Replace("{0}", Uri.EscapeDataString(Tools.PackageIdentifier));
        url = GameConfig.runMode == RunMode.Debug ? debugUrl : releaseUrl;
    }

    public void LoadLocalConfig() { }

    public IEnumerator InitCommonConfig(Action<bool>? done)
    {
        Result = null;
        Log.Info("开始获取在线配置");
        InitUrl();
        string text = "";
        if (url.Length == 0) Log.Warning("online configuration: no address set (GameConfig.json \"configUrl\" or --config-url)");
        else
        {
            bool got = false;
            var r = GetCommonConfig(t => { text = t; got = true; });
            while (r.MoveNext()) yield return r.Current;
            if (!got) text = "";
        }
        bool ok = AnalysisCommonConfig(text);
        if (ok)
        {
            Log.Info("获取在线配置成功！");
            LoadServerConfig();
        }
        else
        {
            // A failed fetch is the normal state without a service: a warning, not an error of the game.
            Log.Warning("获取在线配置失败，使用本地配置！");
        }
        Result = ok;
        if (done != null)
        {
            try { done(ok); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    public IEnumerator GetCommonConfig(Action<string> done) => NetworkController.Get(url, done);

    public bool AnalysisCommonConfig(string? result)
    {
        if (string.IsNullOrEmpty(result)) return false;
        try
        {
            using var doc = JsonDocument.Parse(result, new JsonDocumentOptions { MaxDepth = 32 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var code = root.TryGetProperty("code", out var c)
                ? c.ValueKind == JsonValueKind.String ? c.GetString() ?? "" : c.ValueKind == JsonValueKind.Number ? c.GetRawText() : c.ValueKind.ToString()
                : "";
            if (code != "200")
            {
                Log.Warning("配置获取失败，错误码：" + SdkJson.Clip(code));
                return false;
            }
            if (!root.TryGetProperty("data", out var data)) throw new JsonException("no data");
            var list = JsonSerializer.Deserialize<List<CommonConfigData?>>(data.GetRawText(), SdkJson.Options)
                ?? throw new JsonException("data is null");
            commonConfigDatas = list.Where(e => e != null).Select(e => e!).ToList();
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            Log.Warning("配置解析失败，请检查配置格式");
            return false;
        }
    }

    /// <summary>Keeps the entries of this version: full key → the value split on ",". A repeated key keeps its first value.</summary>
    public bool LoadServerConfig()
    {
        var map = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var version = VersionCode.ToString(CultureInfo.InvariantCulture);
        foreach (var e in commonConfigDatas)
        {
            var key = e.configKey ?? "";
            int cut = key.IndexOf('_');
            if (cut < 0 || key[..cut] != version) continue;
            if (OnLineConfigChecks.Check(key[(cut + 1)..], (e.configValue ?? "").Split(','), key) is not { } values) continue;
            if (!map.TryAdd(key, values)) Log.Warning($"online configuration: entry {SdkJson.Clip(key)} appears twice; the first is kept");
        }
        commonConfigDataDic = map;
        return true;
    }

    private string[]? Values(string key, string[] fallback)
    {
        var map = commonConfigDataDic;
        if (map == null || map.Count == 0) return fallback;
        return map.TryGetValue(VersionCode.ToString(CultureInfo.InvariantCulture) + "_" + key, out var v) ? v.Length == 0 ? null : v : fallback;
    }

    public string[]? GetBuyerConfig() => Values(BuyerInsertKey, ["1", "60", "60"]);
    public string[]? GetNaturalConfig() => Values(NatureInsertKey, ["1", "60", "60"]);
    public string[]? GetABTestConfig() => Values(ABTestKey, ["50", "50", "0"]);
    public string[]? GetShopIPConfig() => Values(IPInsertKey, ["1"]);
    public string[]? GetAllInsertConfig() => Values(AllInsertKey, ["1"]);

    protected override void OnDestroy()
    {
        if (Live == this) Live = null;
    }
}

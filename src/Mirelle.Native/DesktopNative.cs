/*
 * Answers the game's native SDK calls on the desktop, by registering classes under the Java names
 * the game looks up and filling them with named handlers. Install builds one DesktopNativeSide and
 * calls its Register, which publishes the handlers and then sends the start-up messages the game
 * expects. A handler either returns its value at once, or returns null and sends the result as a
 * text message to a named game object such as "CoreManager". The side owns the settings,
 * presenter, ad service, analytics and device answers; handlers read them when called, so a
 * replaced Settings or Presenter applies from the next call.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mirelle.Engine;

namespace Mirelle.Native;

/// <summary>Start-up of the desktop stand-in for the publisher SDK's native side.</summary>
public static class DesktopNative
{
    public const string BridgeClassName = "com.norlet.game.AndroidBridge";
    public const string FallbackClassName = "androidx.appcompat.app.nat.vm.AB";
    // The player, activity and native-call classes belong to the application; the game looks them up by these names.
    public const string PlayerClassName = "com.mirelle.player.GamePlayer";
    public const string ActivityClassName = "com.mirelle.player.GameActivity";
    public const string NativeCallClassName = "com.mirelle.player.NativeCall";

    /// <summary>The installed side, for the window presenter and tests.</summary>
    public static DesktopNativeSide? Current { get; private set; }

    /// <summary>Registers the native classes. <paramref name="settings"/> null reads "SdkSettings.json" from the data folder.</summary>
    public static DesktopNativeSide Install(string dataDir, DesktopSdkSettings? settings = null, IAdPresenter? presenter = null)
    {
        // The folder must exist before the side is built: the ad service writes its session mark
        // there in its constructor, and without the folder that write fails and the next start
        // counts as a first session again.
        Directory.CreateDirectory(dataDir);
        // Without a presenter the headless one is used. It draws nothing, and a full-window ad
        // there stays current until code calls its Finish or CloseEarly, or the game closes it.
        var side = new DesktopNativeSide(dataDir, settings ?? DesktopSdkSettings.Load(dataDir), presenter ?? new HeadlessAdPresenter());
        side.Register();
        // Set only after Register has returned, so code that runs during registration does not
        // find this side in Current yet.
        Current = side;
        return side;
    }
}

/// <summary>Analytics events as JSON lines (name, attributes, time) in "analytics.jsonl".</summary>
public sealed class DesktopAnalytics
{
    public const string FileName = "analytics.jsonl";
    private readonly string _path;
    /// <summary>
    /// Held around the append, so that events written from several threads do not mix within a line
    /// or fail on each other's open file.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// A byte order mark at the head of a new file would become part of its first line, and a
    /// strict JSON reader would reject that line.
    /// </summary>
    private static readonly UTF8Encoding NoBom = new(false);
    // Readable lines: Chinese attribute texts and "+" of time zones as they are.
    private static readonly JsonSerializerOptions LineOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    internal DesktopAnalytics(string dataDir) { _path = Path.Combine(dataDir, FileName); }

    public string FilePath => _path;

    /// <summary>
    /// Appends one event as one line. Line breaks inside a name or an attribute are escaped by the
    /// JSON writer, so a reader can split the file at line ends. A file that cannot be written
    /// costs the event and a warning, but the game call that caused it goes on.
    /// </summary>
    public void Write(string name, Dictionary<string, string>? attributes = null)
    {
        // The line and its time are made before the lock is taken, so with several threads the
        // lines can stand slightly out of time order.
        var line = new JsonObject
        {
            ["name"] = name,
            ["attributes"] = ToNode(attributes),
            ["time"] = DateTimeOffset.UtcNow.ToString("o", CultureInfo.InvariantCulture),
        }.ToJsonString(LineOptions);
        lock (_gate)
        {
            try { File.AppendAllText(_path, line + "\n", NoBom); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"analytics event {name} not written: {e.Message}"); }
        }
    }

    /// <summary>
    /// Null attributes become an empty object, so "attributes" is present in every line.
    /// </summary>
    private static JsonObject ToNode(Dictionary<string, string>? a)
    {
        var o = new JsonObject();
        if (a != null) foreach (var kv in a) o[kv.Key] = kv.Value;
        return o;
    }
}

/// <summary>Answers from the operating system: an anonymous device id kept in the data folder, model, OS, language, network.</summary>
public sealed class DesktopDevice
{
    public const string DeviceIdFile = "device-id";
    private readonly string _dataDir;
    private string? _id;

    internal DesktopDevice(string dataDir) { _dataDir = dataDir; }

    /// <summary>
    /// Gives the id in three steps: the one cached for this run, then the one in the file, then a
    /// new one that is stored. The cache keeps the id the same for the whole run even when the
    /// folder cannot be written.
    /// </summary>
    public string DeviceId
    {
        get
        {
            if (_id != null) return _id;
            var path = Path.Combine(_dataDir, DeviceIdFile);
            try
            {
                if (File.Exists(path))
                {
                    var t = File.ReadAllText(path).Trim();
                    // Only 32 hex digits without dashes are accepted, the form written below.
                    // Anything else, such as an empty or cut-off file, is replaced by a new id.
                    if (Guid.TryParseExact(t, "N", out _)) return _id = t;
                    Log.Warning($"{path} does not hold a device id; a new one is made");
                }
                _id = Guid.NewGuid().ToString("N");
                // Written beside the target and then moved over it, so a crash in the middle of
                // the write leaves the old file or none, not half an id.
                var tmp = path + ".tmp";
                File.WriteAllText(tmp, _id);
                File.Move(tmp, path, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"device id not stored ({e.Message}); this run uses a temporary one");
                // When the write failed, _id already holds the new value and is kept; when the
                // read failed, it is still null and gets one here.
                _id ??= Guid.NewGuid().ToString("N");
            }
            return _id;
        }
    }

    /// <summary>
    /// Reads one hardware name from Linux's sysfs. On a system without that path, or when the file
    /// is blank or may not be read, the fallback is returned without a log line.
    /// </summary>
    private static string Dmi(string name, string fallback)
    {
        try
        {
            var p = "/sys/devices/virtual/dmi/id/" + name;
            if (File.Exists(p))
            {
                var t = File.ReadAllText(p).Trim();
                if (t.Length > 0) return t;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return fallback;
    }

    public string Manufacturer => Dmi("sys_vendor", "Desktop");
    public string Board => Dmi("board_name", "");
    public string Brand => Manufacturer;
    public string Model => Dmi("product_name", "Desktop");
    public string OsVersion => RuntimeInformation.OSDescription;
    /// <summary>
    /// Some cultures have a three-letter code here, for example "fil"; those answer "en", so the
    /// game gets two letters in each case.
    /// </summary>
    public string Language => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName is { Length: 2 } l ? l : "en";

    public string Country
    {
        get
        {
            // The invariant culture has an empty name and gives "". A name that RegionInfo does
            // not accept throws ArgumentException, which gives "" as well.
            try { return CultureInfo.CurrentCulture.Name.Length > 0 ? new RegionInfo(CultureInfo.CurrentCulture.Name).TwoLetterISORegionName : ""; }
            catch (ArgumentException) { return ""; }
        }
    }

    /// <summary>
    /// True means that a network interface is up, not that a server can be reached. Both Network
    /// and the bridge's getNetState are derived from it, so the two agree.
    /// </summary>
    public bool Online
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    public string Network => Online ? "reachable" : "notReachable";

    /// <summary>
    /// Judged by the window's shape alone: 1536 x 2048 gives 1.33 and counts as a tablet, 1080 x
    /// 1920 gives 1.78 and does not. A window wider than it is high is below 1.5 too. The width
    /// test comes first to avoid dividing by zero.
    /// </summary>
    public bool IsTablet => Screen.Width > 0 && (float)Screen.Height / Screen.Width < 1.5f;
}

/// <summary>The installed desktop native side: the bridge class with every SDK operation, the application's
/// player, activity and native-call classes, ads, analytics and device answers.</summary>
public sealed class DesktopNativeSide
{
    internal DesktopNativeSide(string dataDir, DesktopSdkSettings settings, IAdPresenter presenter)
    {
        // The order matters from here on: the ad service reads DataDir in its constructor, so
        // DataDir must be set before Ads is made. The service reaches Settings, Presenter and
        // Analytics through this side only when it is used, which is why Presenter and Analytics
        // can follow it.
        DataDir = dataDir;
        Settings = settings;
        StartTime = GameTime.UnscaledTime;
        Ads = new DesktopAdService(this);
        Presenter = presenter;
        Analytics = new DesktopAnalytics(dataDir);
        Device = new DesktopDevice(dataDir);
        Activity = new NativeObject(DesktopNative.ActivityClassName);
        Store = new DesktopStore(this);
        Pay = new DesktopPay(this);
    }

    public DesktopStore Store { get; }
    public DesktopPay Pay { get; }

    /// <summary>The game's VIP flag, as its native call class last heard it.</summary>
    public bool VipFlag { get; private set; }

    /// <summary>The signing key: the environment variable, else the settings file.</summary>
    public string AppKey => Environment.GetEnvironmentVariable("MIRELLE_SDK_APP_KEY") is { Length: > 0 } k ? k : Settings.appKey;

    /// <summary>A configured service address plus a path; "" when none is set or it is not http or https.</summary>
    public string HostUrl(string host, string path)
    {
        if (!Settings.hosts.TryGetValue(host ?? "", out var b) || string.IsNullOrWhiteSpace(b)) return "";
        // The scheme test also turns away values that parse as absolute addresses of another kind,
        // such as a file path.
        if (!Uri.TryCreate(b.Trim(), UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https"))
        {
            Log.Warning($"desktop SDK: host \"{host}\" is not an http or https address; ignored");
            return "";
        }
        // Slashes at the end of the base are cut, so a path that starts with "/" joins with
        // exactly one. A path without a leading slash is glued on as it is, so the caller has to
        // bring it.
        return u.ToString().TrimEnd('/') + (path ?? "");
    }

    public string DataDir { get; }
    /// <summary>
    /// Can be replaced while the game runs, and the registered answers and the ad service then use
    /// the new values. The start-up messages are not sent again: they reflect the settings at the
    /// time of Register.
    /// </summary>
    public DesktopSdkSettings Settings { get; set; }
    public IAdPresenter Presenter
    {
        get => _presenter;
        set
        {
            _presenter = value;
            // The presenter reports a banner or native ad closed by the player here. A new
            // presenter must be hooked up again, otherwise the ad service would still count that
            // ad as open and go on reserving its space. The value must not be null.
            value.PlayerClosed = pos => Ads.ClosedByPlayer(pos);
        }
    }

    private IAdPresenter _presenter = null!;
    /// <summary>
    /// The zero point for ad timing. A position first asked about is ready at StartTime plus
    /// loadSeconds: with a start at 2 and a load time of 3, from second 5 on. The quiet period of a
    /// first session is counted from it too.
    /// </summary>
    public float StartTime { get; }
    public DesktopAdService Ads { get; }
    public DesktopAnalytics Analytics { get; }
    public DesktopDevice Device { get; }
    public NativeObject Activity { get; }

    /// <summary>The activity's flag: an interstitial or rewarded ad is playing.</summary>
    public bool AdPlayingFlag { get; private set; }
    public bool RemovedSpAdFlag { get; private set; }
    public int Vibrations { get; private set; }

    /// <summary>Opens a page in the system browser; replaced in tests. False when nothing opened it.</summary>
    public Func<string, bool> UrlOpener { get; set; } = SystemBrowser.Open;

    /// <summary>
    /// Holds each address that passed the scheme test, store links included. It is filled before
    /// the opening is tried, so it also lists those that no browser took.
    /// </summary>
    public List<string> OpenedUrls { get; } = new();

    private static string S(object?[] a, int i) => i < a.Length ? a[i] as string ?? "" : "";
    /// <summary>
    /// Accepts int or long, and narrows a long to int. A number passed as text or as a float gives
    /// 0.
    /// </summary>
    private static int I(object?[] a, int i) => i < a.Length && a[i] is int v ? v : i < a.Length && a[i] is long l ? (int)l : 0;
    private static bool B(object?[] a, int i) => i < a.Length && a[i] is bool b && b;

    private static void Reply(string obj, string method, string text) => NativeMessages.Send(obj, method, text);

    internal void Register()
    {
        // The groups below and Pay all add to this one class object, which is handed to
        // NativeBridge once it is filled.
        var bridge = new NativeClass(DesktopNative.BridgeClassName);
        RegisterCore(bridge);
        RegisterAds(bridge);
        RegisterAnalytics(bridge);
        RegisterTools(bridge);
        Pay.Register(bridge);
        NativeBridge.Register(bridge);
        Store.Register();

        // The game sets these flags through its activity object. The first two are only stored,
        // while IsTimedPlay acts at once: when a round starts, the ad service drops a waiting
        // interstitial and takes down one that is showing.
        Activity.Method("IsPlayingRewardAdOrInsertAd", a => { AdPlayingFlag = B(a, 0); return null; })
                .Method("IsRemovedSpAd", a => { RemovedSpAdFlag = B(a, 0); return null; })
                .Method("IsTimedPlay", a => { Ads.TimedPlay = B(a, 0); return null; });
        // Both class names hand out the same Activity object, so a flag set through either one
        // ends up in this side.
        NativeBridge.Register(new NativeClass(DesktopNative.PlayerClassName).Field("currentActivity", () => Activity));
        NativeBridge.Register(new NativeClass(DesktopNative.ActivityClassName).Field("currentActivity", () => Activity));

        // The second class the game calls, with static methods of its own. Where it overlaps with
        // the bridge (language, country), both read Device, so their answers match.
        var call = new NativeClass(DesktopNative.NativeCallClassName);
        call.Static("DoVibrator", a => { Vibrations++; Log.Info($"[native] vibrate {I(a, 0)} ms"); return null; })
            .Static("GetDeviceManu", _ => Device.Manufacturer)
            .Static("GetDeviceBoard", _ => Device.Board)
            .Static("GetPhoneBrand", _ => Device.Brand)
            .Static("GetPhoneModel", _ => Device.Model)
            .Static("IsTablet", _ => Device.IsTablet)
            .Static("GetNetwork", _ => Device.Network)
            .Static("GetCountry", _ => Device.Country)
            .Static("GetProvider", _ => "")
            .Static("GetLanguage", _ => Device.Language)
            .Static("CanInitAds", _ => Settings.ads.enabled)
            .Static("SetVIPType", a => { VipFlag = B(a, 0); return null; });
        NativeBridge.Register(call);

        // The SDK tells the game it may start its ad layer once it is up.
        if (Settings.ads.enabled) Reply("NativeCallReceiver", "InitAdsMethod", "");

        // Each SDK part reports its start, so the debug panel shows what really came up.
        Reply("NativeCallReceiver", "SdkInitSuccess", "AfInitSuccess");
        // The three ad parts are reported only when ads are enabled, the same condition as for
        // InitAdsMethod above and the CanInitAds answer.
        Reply("NativeCallReceiver", "SdkInitSuccess", "PayInitSuccess");
        if (Settings.ads.enabled)
            foreach (var part in new[] { "RewardInitSuccess", "InsertInitSuccess", "BannerInitSuccess" })
                Reply("NativeCallReceiver", "SdkInitSuccess", part);
    }

    /// <summary>
    /// Names that are registered but do nothing: each returns null and sends no message. An
    /// operation whose callback the game waits for belongs in RegisterCore with a Reply instead.
    /// </summary>
    private static readonly string[] Silent =
    [
        "openActivityPage", "openActivityNotice", "openRank", "openMarketPlus", "sumbitRankData", "setGameName",
        "notifyNotification", "cancleNotification", "launchAppComment", "closeAccount", "reportIntegral",
        "wordFilterUpdate", "openNewIntegralActivity", "openNewIntegralActivityV3", "setLogFlag", "setGameSystemUrl",
        "showYXDebugDialog", "setAccountId", "setAuthForceClose", "gameHolidays", "pullLaunchAppList",
        "reportAbTestAction", "openClientCenter", "openDB", "setDebug", "openAuth", "checkAndShowDialogIfBlacklist",
        "showCdKeyDialog", "showTipDialog", "setSceneName", "setKeyEnable", "d", "onPageStart", "onPageEnd",
        "openAutoPos", "closeAutoPos", "openWxCustomer", "share", "getUserInfo",
    ];

    private void RegisterCore(NativeClass c)
    {
        foreach (var n in Silent) c.Static(n, _ => null);
        // A function rather than a value, so the id file is read or made at the first question and
        // not during registration. The uuid, oaid, Android id and cvid calls all return this one
        // id.
        var id = () => Device.DeviceId;
        c.Static("getAppName", _ => "Mirelle")
         .Static("getChannel", _ => Settings.channel)
         .Static("getPrjid", _ => "")
         .Static("getAppid", _ => Settings.appId)
         .Static("getLsn", _ => "")
         .Static("getCLsn", _ => "")
         .Static("getUuid", _ => id())
         .Static("getImsi", _ => "")
         .Static("getImei", _ => "")
         .Static("getOaid", _ => id())
         .Static("getAndroidId", _ => id())
         .Static("getCvid", _ => id())
         .Static("getNetState", _ => Device.Online ? 1 : 0)
         .Static("getAppKey", _ => AppKey)
         .Static("getTasksActvitys", _ => "")
         .Static("getPkgName", _ => Settings.packageName)
         .Static("getVerName", _ => typeof(DesktopNative).Assembly.GetName().Version?.ToString(3) ?? "1.0.0")
         .Static("getAuditSwitch", _ => false)
         .Static("getCustomSwitch", _ => "")
         .Static("isCommentSupport", _ => false)
         .Static("redeemEnable", _ => false)
         .Static("getIsHarmonyOs", _ => 0)
         .Static("getBuyChannel", _ => "")
         .Static("getBuyUserId", _ => "")
         .Static("getQuestionResState", _ => 0)
         .Static("getSurveyResState", _ => 0)
         .Static("getAssetsFileData", _ => "")
         .Static("getUpdateInfo", _ => "")
         .Static("getOpenGLVersion", _ => "3.3")
         .Static("openDeepLink", _ => 0)
         .Static("openZfbDp", _ => 0)
         .Static("isExistModule", _ => false)
         .Static("authState", _ => 0)
         .Static("identityCardVerification", _ => false)
         .Static("grantedPermission", _ => true)
         .Static("getLaunchOption", _ => "{}")
         .Static("openNotificationSettings", _ => false)
         .Static("getCity", _ => "")
         .Static("getIp", _ => "")
         .Static("getHostUrl", a => HostUrl(S(a, 0), S(a, 1)))
         .Static("checkHasCutout", _ => false)
         .Static("getLanguage", _ => Device.Language)
         .Static("getCountry", _ => Device.Country)
         .Static("getRemoteUrl", _ => "")
         .Static("wordFilter", a => S(a, 0))
         .Static("getScreenSafeRect", _ => $"{{\"left\":0,\"top\":0,\"right\":{Screen.Width},\"bottom\":{Screen.Height}}}")
         .Static("initGameConfig", _ => { Reply("CoreManager", "GetGameConfigCallBack", "0"); return null; })
         .Static("getConfigValue", a => Settings.serverConfig.TryGetValue(S(a, 0), out var v) ? v ?? "" : "")
         .Static("getConfigNorplayValue", a => Settings.productConfig.TryGetValue(S(a, 0), out var v) ? v ?? "" : "")
         .Static("openPrivacyPolicy", _ => { Open(Settings.privacyPolicyUrl); return null; })
         .Static("openUserAgreement", _ => { Open(Settings.userAgreementUrl); return null; })
         .Static("openUserAgreementByWeb", _ => { Open(Settings.userAgreementUrl); return null; })
         .Static("openUserAgreementNoCompany", _ => { Open(Settings.userAgreementUrl); return null; })
         .Static("openFeedback", _ => { Open(Settings.feedbackUrl); return null; })
         .Static("openUrl", a => { Open(S(a, 0)); return null; })
         .Static("openInnerUrl", a => { Open(S(a, 0)); return null; })
         .Static("openDialogWeb", a => { Open(S(a, 0)); return null; })
         .Static("openActivityWeb", a => { Open(S(a, 0)); return null; })
         // No CD keys, points, game server, questionnaires or uploads on the desktop: each answers "nothing there".
         .Static("useCDKey", a => { Reply("CoreManager", "CDKeyCallBack", S(a, 0) + "#0#no such key"); return null; })
         .Static("getDhmInfo", a => { Reply("CoreManager", "CDKeyCallBack", S(a, 0) + "#0#no such key"); return null; })
         .Static("getIntegralData", _ => { Reply("CoreManager", "GetIntegralDataCallBack", "1#{\"ordertList\":[]}"); return null; })
         .Static("openIntegralActivity", _ => { Reply("CoreManager", "GetIntegralDataCallBack", "0#{}"); return null; })
         .Static("getOrderData", _ => Integral("4")).Static("getOrderDataV3", _ => Integral("4"))
         .Static("getProdouctData", _ => Integral("3")).Static("getProdouctDataV3", _ => Integral("3"))
         .Static("getLostOrderData", _ => Integral("5")).Static("getLostOrderDataV3", _ => Integral("5"))
         .Static("updateOrderState", _ => Integral("6")).Static("updateOrderStateV3", _ => Integral("6"))
         .Static("openQuestionH5", _ => Q("GetQuestionDataCallBack", "close#0"))
         .Static("getQuestionWinConfig", _ => Q("GetQuestionDataCallBack", "queryPopList#"))
         .Static("getVerForNet", _ => Q("GetQuestionDataCallBack", "downComplete#"))
         .Static("openSurveyH5", _ => Q("GetSurveyDataCallBack", "close#0"))
         .Static("getSurveyWinConfig", _ => Q("GetSurveyDataCallBack", "queryPopList#"))
         .Static("getSurveyVerForNet", _ => Q("GetSurveyDataCallBack", "downComplete#"))
         .Static("reportUserData", _ => U("update")).Static("getReportUserData", _ => U("getinfo"))
         .Static("gameSystemLogin", _ => U("login")).Static("gameSystemQuery", _ => U("login"))
         .Static("gameSystemReport", _ => U("report")).Static("gameSystemBind", _ => U("bind"))
         .Static("gameSystemServerTime", _ => U("getTime")).Static("gameSystemFlushAesKey", _ => U("aes"))
         .Static("getMailConfig", _ => U("mail")).Static("getBlackConfig", _ => U("black"))
         .Static("getLoginNoticeConfig", _ => U("loginNotice")).Static("getGameNoticeConfig", _ => U("gameNotice"))
         .Static("getAccountLevel", _ => Q("AccountLevelCallBack", ""))
         .Static("getAccountInfo", _ => Q("AccountLevelCallBack", ""))
         .Static("certification", _ => Q("AuthCertifyCallBack", "1#unsupported#0"))
         .Static("OpenWebGLGame", _ => Q("OnOpenWebGLGameCallBack", "0#unsupported"))
         .Static("requestPermissions", a => Q("RequestPermissionsCallBack", Permissions(S(a, 0))))
         .Static("openQuestionnaire", _ => Q("QuestionnaireCallBack", "false"))
         .Static("pushSubscribe", _ => Q("PushCallBack", "subscribe#1#no push service"))
         .Static("pushCancel", _ => Q("PushCallBack", "cancel#1#no push service"))
         .Static("hesperGetAbConfig", _ => Q("AbConfigCallBack", ""))
         .Static("hesperSetInitCallback", _ => Q("HesperInitCallBack", "0#offline"))
         .Static("upLoadFile", a => Q("UploadFileCallBack", "false#" + S(a, 0)))
         .Static("login", _ => { Reply("SocialManager", "LoginCallBack", ""); return null; })
         // Pay module dialogs (the back key's native exit, more games).
         .Static("isSupportExit", _ => Settings.nativeExitDialog)
         .Static("openExitGame", _ => { Presenter.ShowExitDialog(Quit, () => { }); return null; })
         .Static("isMoreGameBtn", _ => Settings.moreGameButton)
         .Static("openMoreGame", _ => null);
    }

    /// <summary>
    /// Sends an empty list under the given type and returns null, so a handler can be a single
    /// expression. getOrderData, for example, sends "4#[]".
    /// </summary>
    private static object? Integral(string type) { Reply("CoreManager", "GetIntegralDataCallBack", type + "#[]"); return null; }
    /// <summary>
    /// Sends a fixed answer to "CoreManager" under the given callback name. The text has to keep
    /// the "#" layout of that callback, as in "close#0".
    /// </summary>
    private static object? Q(string method, string text) { Reply("CoreManager", method, text); return null; }
    /// <summary>
    /// Answers a user-data or game-system request with "false" and an empty object: gameSystemLogin
    /// sends "login#false#{}". The action comes first and tells the requests apart, as they share
    /// one callback.
    /// </summary>
    private static object? U(string action) { Reply("CoreManager", "ReportUserDataCallBack", action + "#false#{}"); return null; }

    /// <summary>
    /// Turns a "#"-separated list of names into the callback's JSON, with grantResult 0 for each
    /// name. "A#B" gives two entries, and doubled or trailing separators add none. An empty string
    /// gives an empty list.
    /// </summary>
    private static string Permissions(string names)
    {
        var list = new JsonArray();
        foreach (var n in names.Split('#', StringSplitOptions.RemoveEmptyEntries)) list.Add(new JsonObject { ["permission"] = n, ["grantResult"] = 0 });
        return new JsonObject { ["requestCode"] = 0, ["status"] = 0, ["list"] = list }.ToJsonString();
    }

    private void RegisterAds(NativeClass c)
    {
        // openAd returns nothing to the caller: whether the ad started and how it ended arrive
        // later as AdStart and VideoCallBack messages. Note the argument order of openYsAd, which
        // is width, height, x, y after the position, while PixelRect takes x and y first.
        c.Static("openAd", a => { Ads.OpenAd(S(a, 0)); return null; })
         .Static("openYsAd", a => { Ads.OpenYsAd(S(a, 0), I(a, 1), I(a, 2), I(a, 3), I(a, 4)); return null; })
         .Static("closeAd", a => { Ads.CloseAd(S(a, 0)); return null; })
         .Static("isAdReady", a => Ads.IsReady(S(a, 0)))
         .Static("isAdBeOpenInLevel", a => Ads.IsReady(S(a, 0)))
         .Static("getAdPositionParam", a => Ads.PositionParam(S(a, 0), S(a, 1)))
         .Static("isAdTypeExist", a => Settings.ads.enabled && S(a, 0) is "video" or "plaque" or "banner" or "msg")
         .Static("getVideoLimitOpenNum", _ => Settings.ads.videoLimitOpenNum)
         .Static("getNativeData", _ => "")
         .Static("showMsgAD", a => { Ads.ShowMsgAd(S(a, 0), S(a, 1)); return null; })
         .Static("closeMSGAD", a => { Ads.CloseMsgAd(S(a, 0)); return null; })
         .Static("setHideAdFlag", a => { Ads.SetHideFlag(B(a, 0)); return null; })
         .Static("getHideAdFlag", _ => Ads.HideFlag)
         .Static("getBannerHeight", _ => Ads.BannerHeightPx);
    }

    private void RegisterAnalytics(NativeClass c)
    {
        c.Static("TJCustomEvent", a =>
        {
            // The second argument may be a map, which is copied, or a plain string, which is
            // stored under "label". With anything else the event has no attributes.
            var attrs = a.Length > 1 && a[1] is NativeHashMap m ? new Dictionary<string, string>(m)
                : a.Length > 1 && a[1] is string label ? new Dictionary<string, string> { ["label"] = label } : null;
            Analytics.Write(S(a, 0), attrs);
            return null;
        })
         .Static("TJEventValue", a =>
         {
             // Unlike TJCustomEvent, a string in second place is not used here; the event then
             // carries only its duration.
             var attrs = a.Length > 1 && a[1] is NativeHashMap m ? new Dictionary<string, string>(m) : new();
             // Set after the map is copied, so the third argument replaces a "duration" the map
             // may hold. A missing or non-integer argument is written as 0.
             attrs["duration"] = I(a, 2).ToString(CultureInfo.InvariantCulture);
             Analytics.Write(S(a, 0), attrs);
             return null;
         })
         .Static("startLevel", a => Ev("startLevel", "level", S(a, 0)))
         .Static("finishLevel", a => Ev("finishLevel", "level", S(a, 0), "score", S(a, 1)))
         .Static("failLevel", a => Ev("failLevel", "level", S(a, 0), "score", S(a, 1)))
         .Static("TJPay", a => Ev("TJPay", "money", Str(a, 0), "coin", Str(a, 1)))
         .Static("TJPayAndBuy", a => Ev("TJPayAndBuy", "money", Str(a, 0), "item", Str(a, 1)))
         .Static("TJChargeResult", a => Ev("TJChargeResult", "tradeId", S(a, 0)))
         .Static("TJPayCharge", a => Ev("TJPayCharge", "order", Str(a, 0)))
         .Static("setTjParameter", a => Ev("setTjParameter", "json", S(a, 0)))
         .Static("setTrackArtifact", a => Ev("setTrackArtifact", "json", S(a, 0)))
         .Static("setCommonParameter", a => Ev("setCommonParameter", "json", S(a, 0)))
         .Static("setALiYunUpData", a => Ev("setALiYunUpData", "data", S(a, 0)));
    }

    /// <summary>
    /// Unlike S, this turns numbers into text, which the pay events need: 6.5 becomes "6.5", where
    /// S would give "". The invariant culture keeps the decimal point on systems that write a
    /// comma.
    /// </summary>
    private static string Str(object?[] a, int i) => i < a.Length ? Convert.ToString(a[i], CultureInfo.InvariantCulture) ?? "" : "";

    /// <summary>
    /// Takes keys and values in turn: "level", "3", "score", "120" gives two attributes. A last key
    /// without a value is dropped, and a repeated key keeps its last value.
    /// </summary>
    private object? Ev(string name, params string[] kv)
    {
        var d = new Dictionary<string, string>();
        for (int i = 0; i + 1 < kv.Length; i += 2) d[kv[i]] = kv[i + 1];
        Analytics.Write(name, d);
        return null;
    }

    private void RegisterTools(NativeClass c)
    {
        // A desktop has nothing to shake, so a vibration is counted in Vibrations and logged, as
        // DoVibrator does.
        c.Static("shockPhone", _ => { Vibrations++; Log.Info("[native] vibrate"); return null; })
         .Static("shockPhoneTime", a => { Vibrations++; Log.Info($"[native] vibrate {Str(a, 0)} ms"); return null; })
         .Static("applicationExit", _ => { Quit(); return null; })
         .Static("showToast", a => { Presenter.ShowToast(S(a, 0)); return null; });
    }

    /// <summary>
    /// Reached from applicationExit and from the "yes" of the exit dialog. Without a running Host
    /// it only writes the log line.
    /// </summary>
    private static void Quit()
    {
        Log.Info("[native] application exit");
        Host.Current?.Quit();
    }

    /// <summary>
    /// For handlers that answer null whatever happens. An address left empty in the settings is
    /// refused by OpenAddress with a warning, and nothing opens.
    /// </summary>
    private void Open(string url) => OpenAddress(url);

    /// <summary>Opens an address as a phone would: web pages (http, https) and mail in the system's own handler, and
    /// when that fails the address in a dialog the player can copy; a store link ("market://") opens the app's store
    /// page, the web one when <c>storeUrl</c> is set, else a page of ours, and the game is away while it shows.
    /// False (with a log line) for any other address.</summary>
    public bool OpenAddress(string url)
    {
        // Uri gives the scheme in lower case, so "HTTPS:" passes as well. Text that is not an
        // absolute address fails at TryCreate.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https" or "mailto" or "market"))
        {
            Log.Warning($"desktop SDK: not opening \"{url}\": only http, https and mailto pages are opened, and store links");
            return false;
        }
        OpenedUrls.Add(url);
        // A store link counts as opened even when the page is already up.
        if (u.Scheme == "market") { OpenStorePage(); return true; }
        if (UrlOpener(url)) return true;
        Log.Warning($"desktop SDK: could not open {url}; showing the address");
        // Only web addresses are offered for copying; a mail link that nothing opened leaves just
        // the warning. The result is false in both cases, because no system handler took the
        // address.
        if (u.Scheme is "http" or "https") Presenter.ShowAddress(url, () => Clipboard.Current.SetText(url));
        return false;
    }

    /// <summary>True while the store page is up (the game is away).</summary>
    public bool InStore { get; private set; }

    private void OpenStorePage()
    {
        // A second store link while the page is up must not take the focus away again or stack
        // another page.
        if (InStore) return;
        InStore = true;
        Log.Info("desktop SDK: store page opened");
        // The game leaves for the store as on a phone, and comes back when the player leaves the page.
        Host.Current?.SetFocus(false);
        var web = Settings.storeUrl;
        // storeUrl comes from the settings and has not passed OpenAddress, so its scheme is tested
        // here before the browser gets it.
        if (Uri.TryCreate(web, UriKind.Absolute, out var w) && w.Scheme is "http" or "https" && UrlOpener(web))
            Log.Info($"desktop SDK: store page {web} in the browser");
        // Shown whether or not the browser opened, because its callback is what ends the visit:
        // until the player leaves the page, InStore stays true and the game stays without focus.
        Presenter.ShowStorePage("Mirelle", () =>
        {
            // Cleared before the focus returns, so code that reacts to the regained focus already
            // finds InStore false.
            InStore = false;
            Log.Info("desktop SDK: back from the store page");
            Host.Current?.SetFocus(true);
        });
    }
}

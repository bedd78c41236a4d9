/*
 * Shows which SDK parts have reported a successful start and offers buttons to try vibrations, ads
 * and a test payment. Reports arrive as events and are kept in a static set, so StartRecording has
 * to run before the SDK parts report. Toggle loads the panel through the UI manager; on Start the
 * panel replays the kept reports into its flags and then listens for new ones itself. Update turns
 * the flags into label text and colour, and closing or destroying the panel leaves the kept
 * reports in place for the next opening.
 */
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>Event key of the SDK parts' start-up reports.</summary>
public enum SDKInitType { InitSuccess = 0 }

/// <summary>Which SDK part reported a successful start.</summary>
public enum SDKInitSuccessType { AfInitSuccess = 0, PayInitSuccess = 1, RewardInitSuccess = 2, InsertInitSuccess = 3, BannerInitSuccess = 4 }

/// <summary>Diagnostic panel of test builds: which SDK parts started, a moving bar that shows a frozen frame,
/// the device information in the log, and buttons for vibrations, ads and a test payment.</summary>
[BackKey("Card/close")]
public sealed class SDKDebugManager : Component
{
    /// <summary>
    /// Serves both as the path to load and as the key looked up in the UI manager's PanelDic, so
    /// Toggle and Close must use the same value.
    /// </summary>
    public const string LoadPath = "Assets/Brivo/Prefabs/SDKDebugPanel";
    public const string TextOk = "7321";
    public const string TextFailed = "7322";
    public const string TextPaid = "7323";
    public const string TextNotPaid = "7324";

    private static readonly Color Green = new(0.12f, 0.65f, 0.05f, 1);
    private static readonly Color Red = new(0.65f, 0.05f, 0.07f, 1);

    /// <summary>Every report since start-up: the panel may open long after the SDK parts started.</summary>
    private static readonly HashSet<SDKInitSuccessType> Reported = new();
    /// <summary>
    /// The panel opened last. It is static, so it can outlive the component it points to, which is
    /// why IsOpen also checks IsAlive.
    /// </summary>
    private static SDKDebugManager? _open;

    public Label? afStateText, payStateText, tpStateText, rewardAdStateText, insertAdStateText, bannerStateText,
        loginStateText, pushStateText, shareStateText;
    public bool afState, payState, tpState, rewardAdState, insertAdState, bannerState, loginState, pushState, shareState;
    public Image? progressFill;

    /// <summary>Keeps the reports from start-up on (the SDK start hook calls it).</summary>
    public static void StartRecording()
    {
        Action<SDKInitSuccessType> record = Record;
        // Looks in the event table itself instead of keeping a flag: a second call adds no
        // duplicate listener, while a call after the table was emptied registers again. Methods
        // are compared because each call creates a new delegate.
        if (EventCenter.m_EventTable.TryGetValue(SDKInitType.InitSuccess, out var d) && d != null
            && d.GetInvocationList().Any(x => x.Method == record.Method)) return;
        EventCenter.AddListener(SDKInitType.InitSuccess, record);
    }

    private static void Record(SDKInitSuccessType t) => Reported.Add(t);

    public static bool IsOpen => _open != null && _open.IsAlive;

    /// <summary>Opens the panel above the game, or closes it when open.</summary>
    public static void Toggle()
    {
        if (IsOpen) { _open!.Close(); return; }
        var ui = UiManager.instance;
        // Without a live UI manager the request is dropped and _open stays as it was.
        if (ui == null || !ui.IsAlive) return;
        var o = ui.LoadUpUi(LoadPath, false);
        o.SetActive(true);
        o.Transform.SetAsLastSibling();
        _open = o.GetComponent<SDKDebugManager>();
    }

    public void Close()
    {
        // Cleared before unloading, so IsOpen is already false whenever the destruction itself
        // happens.
        if (_open == this) _open = null;
        var ui = UiManager.instance;
        // A panel the manager holds is unloaded through it; one it does not list is destroyed
        // directly.
        if (ui != null && ui.PanelDic.ContainsKey(LoadPath)) ui.UnLoadPanel(LoadPath);
        else SceneObject.Destroy(SceneObject);
    }

    protected override void Start()
    {
        var t = Transform;
        // Gives null when the row or its Label is missing; Show skips null labels, so a prefab
        // lacking a row still works.
        Label? L(string name) => t.Find("Card/States/" + name + "/State")?.SceneObject.GetComponent<Label>();
        afStateText = L("af"); payStateText = L("pay"); tpStateText = L("tp"); rewardAdStateText = L("reward");
        insertAdStateText = L("insert"); bannerStateText = L("banner"); loginStateText = L("login");
        pushStateText = L("push"); shareStateText = L("share");
        progressFill = t.Find("Card/Progress/Fill")?.SceneObject.GetComponent<Image>();
        Bind("Card/Buttons/short", () => NativeController.PlayVibrate(VibrateType.Short));
        Bind("Card/Buttons/medium", () => NativeController.PlayVibrate(VibrateType.Medium));
        Bind("Card/Buttons/long", () => NativeController.PlayVibrate(VibrateType.Long));
        Bind("Card/Buttons/insert", () => AdsController.PlayInsertAd(""));
        Bind("Card/Buttons/reward", () => AdsController.PlayRewardAd(() => { }, ""));
        Bind("Card/Buttons/pay", TestPay);
        Bind("Card/close", Close);

        // Replays reports that came before the panel existed; the listener added next covers later
        // ones. A report seen twice does no harm, since OnInit only sets flags to true.
        foreach (var r in Reported) OnInit(r);
        EventCenter.AddListener<SDKInitSuccessType>(SDKInitType.InitSuccess, OnInit);
        LogDevice();
    }

    /// <summary>
    /// A missing object or Button is skipped silently, leaving that action without a control.
    /// </summary>
    private void Bind(string path, Action a) => Transform.Find(path)?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(a);

    private static void LogDevice()
    {
        Log.Info("设备ID：" + NativeController.GetDeviceId());
        Log.Info("设备制造商：" + NativeController.GetDeviceManu());
        Log.Info("设备品牌：" + NativeController.GetDeviceBrand());
        Log.Info("设备处理器：" + NativeController.GetDeviceBoard());
        Log.Info("设备型号：" + NativeController.GetDeviceModel());
        Log.Info("国家：" + NativeController.GetCountry());
        Log.Info("是否是平板：" + NativeController.GetIsTablet());
        Log.Info("当前网络类型：" + NativeController.GetNetwork());
        Log.Info("服务提供商：" + NativeController.GetProvider());
        Log.Info("设备内存：" + DeviceUtils.GetDeviceMemory());
        Log.Info("项目发行渠道：" + "Google");
        Log.Info("系统语言：" + NativeController.GetLanguage());
    }

    public void OnInit(SDKInitSuccessType type)
    {
        switch (type)
        {
            case SDKInitSuccessType.AfInitSuccess: afState = true; break;
            case SDKInitSuccessType.PayInitSuccess: payState = true; break;
            // Each of the three ad reports also sets tpState, so a single banner report turns both
            // the tp and the banner rows green.
            case SDKInitSuccessType.RewardInitSuccess: tpState = rewardAdState = true; break;
            case SDKInitSuccessType.InsertInitSuccess: tpState = insertAdState = true; break;
            case SDKInitSuccessType.BannerInitSuccess: tpState = bannerState = true; break;
        }
    }

    protected override void Update()
    {
        if (progressFill != null)
        {
            // The step is per frame, not per second: a full sweep takes about 1000 frames, roughly
            // 17 seconds at 60 frames a second, and the bar stands still whenever frames stop.
            var f = progressFill.FillAmount + 0.001f;
            progressFill.FillAmount = f >= 1 ? 0 : f;
        }
        // Labels are rewritten every frame, so OnInit only has to set a flag and the change shows
        // at the next Update.
        Show(afStateText, afState); Show(payStateText, payState); Show(tpStateText, tpState);
        Show(rewardAdStateText, rewardAdState); Show(insertAdStateText, insertAdState); Show(bannerStateText, bannerState);
        Show(loginStateText, loginState); Show(pushStateText, pushState); Show(shareStateText, shareState);
    }

    private static void Show(Label? l, bool ok)
    {
        if (l == null) return;
        l.Text = LocalizationManager.GetTranslation(ok ? TextOk : TextFailed);
        l.Color = ok ? Green : Red;
    }

    /// <summary>A test order on the payment SDK: on the desktop its confirmation; no money moves.</summary>
    private static void TestPay()
    {
        // Any status other than PaySuccess, a cancelled order included, shows the not-paid toast.
        PayManager.Instance.OrderPay(new PayParam("debug_test", 0, "SDK debug test order", "", "debug"), (status, payId, _, _) =>
            SdkHooks.Ui.ShowToast(status == (int)PayStatus.PaySuccess ? TextPaid : TextNotPaid));
    }

    protected override void OnDestroy()
    {
        // Removing a listener from an emptied bus throws; catching that lets the reset of _open
        // below still run.
        try { EventCenter.RemoveListener<SDKInitSuccessType>(SDKInitType.InitSuccess, OnInit); }
        catch (EventCenterException) { } // the bus was emptied under the panel
        // Only the panel currently recorded clears the reference, so destroying an older one
        // leaves a newer panel's entry intact.
        if (_open == this) _open = null;
    }

    /// <summary>"sdkdebug" the panel; "sdkdebug:pay" with the payment SDK's confirmation of a test order.</summary>
    [ReviewRoute("sdkdebug")]
    private static void Review(string arg)
    {
        // This toggles, so running the route while the panel is open closes it. The test order is
        // static and goes out after the delay either way.
        Toggle();
        if (arg == "pay") Timer.SetTimeout(1f, TestPay);
    }

    internal static void ResetForTests()
    {
        // Forgets the panel without closing it, and leaves the Record listener on the event bus.
        Reported.Clear();
        _open = null;
    }
}

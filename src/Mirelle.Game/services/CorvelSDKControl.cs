using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.UI;
using Mirelle.Engine.Storage;

namespace Mirelle.Game;

/// <summary>Ad positions; the member name is the position string the SDK receives.</summary>
public enum AdType
{
    REWARD = 0, dj_mfzs = 1, mission_mfzs = 2, gift_mfzs = 3, double_mfzs = 4, shop_mfzs = 5, Inster = 6,
    active_plaqueA = 7, back = 8, extra_win = 9, level_win = 10, level_fail = 11, game_win = 12, activity_fail = 13,
    Native = 14, load_msg = 15, Banner = 16,
}

/// <summary>Which scene rectangle a native message ad is drawn in (index into <see cref="CorvelSDKControl.MsgAds"/>).</summary>
public enum MsgShowType { T1 = 0, T2 = 1, T3 = 2 }

/// <summary>A place in the scene for a native message ad: where it is drawn and where it may be clicked.</summary>
public sealed class MsgAd : Component
{
    public RectTransform? msgAdShowRT;
    public RectTransform[] msgAdClickRTS = [];
}

/// <summary>State shared by the ad glue and the screens.</summary>
public static class CorvelData
{
    public static bool isShowGameAds;
    public static bool isShowedGameAds;
    public static bool isPlaying;
    public static float playTime;
    public static bool isOpenYSAD;
    public static float PlayGameTime;

    public static int PlayDressCount { get => Preferences.GetInt("PlayDressCount", 0); set => Preferences.SetInt("PlayDressCount", value); }
    public static int PlayPKCount { get => Preferences.GetInt("PlayPKCount", 0); set => Preferences.SetInt("PlayPKCount", value); }
    public static int PlayLiveCount { get => Preferences.GetInt("PlayLiveCount", 0); set => Preferences.SetInt("PlayLiveCount", value); }

    internal static void ResetForTests()
    {
        isShowGameAds = isShowedGameAds = isPlaying = isOpenYSAD = false;
        playTime = PlayGameTime = 0;
    }
}

/// <summary>Drives the SDK ad manager by position for the screens: rewarded ads, interstitials, message ads,
/// the banner, the play-time interstitial, the back key and the analytics pass-throughs.</summary>
public sealed class CorvelSDKControl : Component
{
    public const string ObjectName = "CorvelSDKControl";

    private static CorvelSDKControl? _instance;

    public bool isTestAd;
    public int CPTime = 60;
    public string Shms = "0";
    public MsgAd?[] MsgAds = [];
    public string msgAds = "load_msg";
    public string bannerAds = "banner";
    public string ExitWindow = "ExitPanel";
    public string ExitCanvasName = "UpCanvas";
    public RectTransform? ShowGameAdRT;
    public Action? rewardAdCallback;

    private bool _pointerWasHeld;

    public static CorvelSDKControl Instance
    {
        get
        {
            if (_instance != null && _instance.IsAlive && _instance.SceneObject.Scene == Scene.Active) return _instance;
            _instance = null;
            var existing = new List<CorvelSDKControl>();
            Scene.Active.FindAll(existing);
            if (existing.Count > 0) return _instance = existing[0];
            var obj = SdkHooks.LoadResourceTemplate(ObjectName, null) ?? new SceneObject(ObjectName);
            return _instance = obj.GetComponent<CorvelSDKControl>() ?? obj.AddComponent<CorvelSDKControl>();
        }
    }

    /// <summary>True when a live control exists (asking must not create one).</summary>
    public static bool HasInstance => _instance != null && _instance.IsAlive && _instance.SceneObject.Scene == Scene.Active;

    /// <summary>The control with its three message-ad places on the given canvas (the "UpCanvas"): T1 under the
    /// tip popup, T2 under the dress result, T3 under the live results. Sizes are canvas units of 1080 × 1920.</summary>
    public static CorvelSDKControl CreateInScene(Transform canvas)
    {
        var c = Instance;
        var root = SceneObject.CreateUI("MsgAds", canvas);
        root.RectTransform!.Stretch();
        MsgAd Place(string name, float width, float height, float fromBottom)
        {
            var o = SceneObject.CreateUI(name, root.Transform);
            var rt = o.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
            rt.Pivot = new Vector2(0.5f, 0);
            rt.SizeDelta = new Vector2(width, height);
            rt.AnchoredPosition = new Vector2(0, fromBottom);
            var m = o.AddComponent<MsgAd>();
            m.msgAdShowRT = rt;
            m.msgAdClickRTS = [rt];
            return m;
        }
        c.MsgAds = [Place("T1", 900, 420, 120), Place("T2", 960, 300, 40), Place("T3", 960, 360, 40)];
        return c;
    }

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossScenes = true;
        if (_instance == null || !_instance.IsAlive || _instance.SceneObject.Scene != Scene.Active) _instance = this;
        AdsControllerPump.Ensure();
    }

    protected override void Start()
    {
        TJCustomEvent("app_loading_show");
        GetServerConfig();
    }

    private bool Suppressed => GameConfig.runMode == RunMode.Debug && isTestAd;

    // With ads switched off for the run nothing is shown: rewards are granted at once, other ads are skipped.
    private bool NoAds => Suppressed || !GameConfig.haveAd;

    // The ads the player did not ask for: none for a VIP or with her own switch off; rewarded videos stay.
    private bool NoUnaskedAds => NoAds || SubscriptionData.isVip || !AdsSwitch.On;

    private static ADManager Sdk => ADManager.Instance;

    public static string GetADStr(AdType type) => Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(CultureInfo.InvariantCulture);

    // ---- rewarded ads

    public void PlayRewardAd(Action? callBack, AdType type)
    {
        if (Suppressed || !GameConfig.haveAd) { Run(callBack); return; }
        // A second tap before the first video answers would join its reward to that video's result.
        if (Sdk.callFunDt.ContainsKey(GetADStr(type))) return;
        rewardAdCallback = callBack;
        if (!IsAdReady(type)) { SdkHooks.Ui.ShowToast(SdkTexts.AdLoading); return; }
        // Each request pays its own reward, whatever a later request stores.
        var reward = callBack;
        OpenRewardAd(type, (result, _) =>
        {
            if (result == (int)ADResult.Success) Run(reward);
        });
    }

    public void OpenRewardAd(AdType type, ADCallback? callBackFun, AdStartCallback? adStartFun = null) =>
        Sdk.OpenAd(GetADStr(type), callBackFun, null);

    // ---- interstitials

    public void OpenInsterAd(AdType type, ADCallback? callBackFun = null, AdStartCallback? adStartFun = null)
    {
        if (NoUnaskedAds) return;
        var pos = GetADStr(type);
        if (Sdk.IsAdReady(pos)) Sdk.OpenAd(pos, callBackFun, adStartFun);
    }

    public void OpenDelayInsterAd(AdType type, float time, ADCallback? callBackFun = null, AdStartCallback? adStartFun = null)
    {
        if (NoUnaskedAds) return;
        var pos = GetADStr(type);
        // Ads switched off or a VIP bought during the delay: no interstitial either.
        Timer.SetTimeout(time, () => { if (!NoUnaskedAds) Sdk.OpenAd(pos, callBackFun, adStartFun); });
    }

    public bool IsAdReady(AdType type) => Sdk.IsAdReady(GetADStr(type));

    // ---- native message ads

    public void ShowYsAd(MsgShowType type)
    {
        // A VIP still sees message ads; the player's own switch takes them away.
        if (NoAds || !AdsSwitch.On) return;
        if (CorvelData.isOpenYSAD) return;
        var slot = (int)type >= 0 && (int)type < MsgAds.Length ? MsgAds[(int)type] : null;
        if (slot == null) { CoreManager.Log("ADManger", $"no message ad rectangle for {type}"); return; }
        CorvelData.isOpenYSAD = true;
        Sdk.OpenYsAd(slot.msgAdShowRT, msgAds);
    }

    public void CloseYsAd()
    {
        CorvelData.isOpenYSAD = false;
        Sdk.CloseAd(msgAds);
    }

    public void ShowGameAd(RectTransform? rt, string adsId)
    {
        if (!GameConfig.haveAd || !AdsSwitch.On) return;
        ShowGameAdRT = rt;
        if (!CorvelData.isShowGameAds && !CorvelData.isShowedGameAds) Sdk.OpenYsAd(rt, adsId);
        CorvelData.isShowGameAds = true;
        CorvelData.isShowedGameAds = true;
    }

    public void CloseGameAd(string adsId)
    {
        CorvelData.isShowGameAds = false;
        Sdk.CloseAd(adsId);
    }

    public void OpenBanner()
    {
        if (NoUnaskedAds) return;
        Sdk.OpenAd(bannerAds);
    }

    public void CloseBanner()
    {
        if (Suppressed) return;
        Sdk.CloseAd(bannerAds);
    }

    public void ShowMsgAD(RectTransform? showRect, IReadOnlyList<RectTransform?>? clickRect, ADCallback? callBackFun1, ADCallback? callBackFun2)
    {
        if (!GameConfig.haveAd || !AdsSwitch.On) return;
        Sdk.ShowMsgAD(msgAds, showRect, clickRect, null, callBackFun2);
    }

    public void ShowMsgAD(MsgShowType type, ADCallback? callBackFun1, ADCallback? callBackFun2)
    {
        if (!GameConfig.haveAd || !AdsSwitch.On) return;
        var slot = (int)type >= 0 && (int)type < MsgAds.Length ? MsgAds[(int)type] : null;
        if (slot == null) return;
        Sdk.ShowMsgAD(msgAds, slot.msgAdShowRT, slot.msgAdClickRTS, callBackFun2, callBackFun2);
    }

    public void CloseMSGAD() => Sdk.CloseMSGAD(msgAds);

    public string GetNativeData(string adName) => Sdk.GetNativeData(adName);

    // ---- play time and the frame

    public int GetPlayTime(bool isClean)
    {
        int t = (int)CorvelData.playTime;
        if (isClean) CorvelData.playTime = 0;
        return t;
    }

    protected override void Update()
    {
        // The top panel's own way back; the exit panel on the title and the hub (or with no panel up).
        if (InputState.GetKeyDown(Key.Escape)) UiKeys.Back(SceneObject.Scene, BackKey);
        TimedPlay.Poll();
        float dt = GameTime.DeltaTime;
        if (CorvelData.isPlaying) CorvelData.playTime += dt;
        CorvelData.PlayGameTime += dt;
        if (CPTime != 0 && CorvelData.PlayGameTime > CPTime)
        {
            OpenInsterAd(AdType.active_plaqueA);
            CorvelData.PlayGameTime = 0;
        }
        bool held = InputState.PointerHeld;
        bool down = held && !_pointerWasHeld;
        _pointerWasHeld = held;
        if (down && CorvelData.isShowGameAds && ShowGameAdRT != null && ShowGameAdRT.SceneObject.IsAlive && ShowGameAdRT.LocalScale.X != 0)
        {
            ShowGameAdRT.LocalScale = Vector3.Zero;
            CloseGameAd("mini_video");
        }
    }

    // A round that opened in this frame's routines is told before the next frame's requests.
    protected override void LateUpdate() => TimedPlay.Poll();

    private void BackKey()
    {
        if (SdkHooks.IsSupportExit()) { SdkHooks.OpenExitGame(); return; }
        var canvas = Scene.Active.Find(ExitCanvasName);
        var made = canvas != null ? SdkHooks.LoadResourceTemplate(ExitWindow, canvas.Transform) : null;
        if (made != null || SdkHooks.Ui.ShowExitPanel(ExitWindow, ExitCanvasName)) return;
        // Without the game's panel the player still gets a way out: the SDK's own dialog.
        Log.Warning($"back key: exit panel \"{ExitWindow}\" under \"{ExitCanvasName}\" could not be shown; using the SDK's exit dialog");
        SdkHooks.OpenExitGame();
    }

    // ---- server configuration

    public void GetServerConfig()
    {
        CoreManager.Instance.InitGameConfig(_ =>
        {
            var core = CoreManager.Instance;
            var cp = core.GetConfigValue("cp") ?? "";
            CPTime = int.TryParse(cp.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : 60;
            var shms = core.GetConfigValue("shms") ?? "";
            Shms = shms.Length == 1 ? shms : "0";
        });
    }

    public void OpenMoreGame(Transform? transform)
    {
        if (transform == null) return;
        if (!SdkHooks.IsMoreGameBtn()) { transform.SceneObject.SetActive(false); return; }
        transform.SceneObject.SetActive(true);
        SdkHooks.AddClick?.Invoke(transform.SceneObject, () => SdkHooks.OpenMoreGame());
    }

    // ---- pass-throughs

    public void OpenPrivacyPolicy() => CoreManager.Instance.OpenPrivacyPolicy();
    public void OpenUserAgreement() => CoreManager.Instance.OpenUserAgreement();
    public void OpenFeedback() => CoreManager.Instance.OpenFeedback();

    public string GetFeedbackEmail()
    {
        var mail = CoreManager.Instance.getConfigNorplayValue("Email") ?? "";
        return mail.Length == 0 ? "" : SdkTexts.FeedbackPrefix + mail;
    }

    public void TJCustomEvent(string eventId) => TjManager.Instance.TJCustomEvent(eventId);
    public void TJCustomEvent(string eventId, string label) => TjManager.Instance.TJCustomEvent(eventId, label);
    public void TJCustomEvent(string eventId, IDictionary<string, string> attributes) => TjManager.Instance.TJCustomEvent(eventId, attributes);
    public void TJSendTrackingEvent(string eventId, string jsonData) => TjManager.Instance.TjSendTrackingEvent(eventId, jsonData);
    public void TJSendTrackingEvent(string eventId) => TjManager.Instance.TjSendTrackingEvent(eventId, "");
    public void StartLevel(string level) => TjManager.Instance.StartLevel(level);
    public void FinishLevel(string level, string score) => TjManager.Instance.FinishLevel(level, score);
    public void FailLevel(string level, string score) => TjManager.Instance.FailLevel(level, score);
    public bool IsShowShare() => false;
    public bool IsShowAddIcon() => false;
    public bool IsShowRecord() => false;

    // ---- play runs, shared by the hub and the result screens

    /// <summary>A mode starts: its counter goes up, "self_Start" is sent, and play time runs.</summary>
    public void StartPlayRun(string game)
    {
        int counter = game switch
        {
            "dressup" => ++CorvelData.PlayDressCount,
            "playkilling" => ++CorvelData.PlayPKCount,
            _ => ++CorvelData.PlayLiveCount,
        };
        var level = counter.ToString(CultureInfo.InvariantCulture);
        TJCustomEvent("self_Start", new Dictionary<string, string> { ["game"] = game, ["level"] = level, ["start"] = "1" });
        if (game is "dressup" or "playkilling") StartLevel(level);
        CorvelData.isPlaying = true;
    }

    /// <summary>A mode ends: the level result and "self_InGame" with the whole seconds played.</summary>
    public void EndPlayRun(string game, bool won)
    {
        int counter = game switch
        {
            "dressup" => CorvelData.PlayDressCount,
            "playkilling" => CorvelData.PlayPKCount,
            _ => CorvelData.PlayLiveCount,
        };
        var level = counter.ToString(CultureInfo.InvariantCulture);
        if (won) FinishLevel(level, "100");
        else FailLevel(level, "0");
        TJCustomEvent("self_InGame", new Dictionary<string, string>
        {
            ["game"] = game, ["level"] = level, ["time"] = GetPlayTime(true).ToString(CultureInfo.InvariantCulture),
        });
        CorvelData.isPlaying = false;
    }

    private static void Run(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal static void ResetForTests() => _instance = null;
}

/// <summary>The exit panel's behaviour: "no" and close hide it, "yes" quits. The panel frame binds the buttons.</summary>
[BackKey("noBtn", "Bg/CloseButton")]
public sealed class MyExitPanel : Component
{
    protected override void Start()
    {
        if (SdkHooks.AddClick != null)
        {
            Bind("noBtn", Close);
            Bind("Bg/CloseButton", Close);
            Bind("yesBtn", () => ToolManager.Instance.ApplicationExit());
        }
        AdSpace.ModalHolds++;
        holding = true;
        CorvelSDKControl.Instance.ShowYsAd(MsgShowType.T1);
    }

    private bool holding;

    protected override void OnDestroy()
    {
        if (!holding) return;
        holding = false;
        AdSpace.ModalHolds = Math.Max(0, AdSpace.ModalHolds - 1);
    }

    private void Bind(string path, Action a)
    {
        var t = Transform.Find(path);
        if (t != null) SdkHooks.AddClick!(t.SceneObject, a);
    }

    public void Close()
    {
        CorvelSDKControl.Instance.CloseYsAd();
        SceneObject.Destroy(SceneObject);
    }
}

public sealed class ExitPanel : Component
{
    public void SureClick() => ToolManager.Instance.ApplicationExit();
    public void CancleClick() => SceneObject.SetActive(false);
}

/// <summary>The mini-video ad's place: opens it on its first frame.</summary>
public sealed class miniVideo : Component
{
    protected override void Start() => CorvelSDKControl.Instance.ShowGameAd(RectTransform, "mini_video");
}

/// <summary>The more-games button: shown only when the pay module offers more games.</summary>
public sealed class moreGameBtn : Component
{
    protected override void Start()
    {
        if (!SdkHooks.IsMoreGameBtn()) { SceneObject.SetActive(false); return; }
        SceneObject.SetActive(true);
        SdkHooks.AddClick?.Invoke(SceneObject, () => SdkHooks.OpenMoreGame());
    }
}

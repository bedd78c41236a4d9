using Mirelle.Engine;
using Mirelle.Engine.Storage;

namespace Mirelle.Game;

public enum VibrateType { Short = 0, Medium = 1, Long = 2 }

/// <summary>The game's own native layer: device queries, vibration, telling the activity when an ad plays.</summary>
public class NativePlatformBase
{
    public virtual void PlayVibrate(int milliseconds) { }
    public virtual void SetIsPlayingRewardAdOrInsertAd(bool isPlaying) { }
    public virtual void SetIsRemovedSpAd(bool isRemoved) { }
    /// <summary>Tells the activity a timed round runs (its ads wait for play to pause).</summary>
    public virtual void SetIsTimedPlay(bool isTimed) { }
    public virtual string GetDeviceId() => "";
    public virtual string GetDeviceManu() => "";
    public virtual string GetDeviceBoard() => "";
    public virtual string GetDeviceBrand() => "";
    public virtual string GetDeviceModel() => "";
    public virtual bool GetIsTablet() => Screen.Height > 0 && (float)Screen.Height / Screen.Width < 1.5f;
    public virtual string GetNetwork() => "reachable";
    public virtual string GetCountry() => "China";
    public virtual string GetProvider() => "";
    public virtual string GetLanguage() => "en";
    public virtual bool CanInitAds() => false;
    public virtual void GetAuthorizationState() { }
    public virtual void SetIsPaying(bool b) { }
    public virtual void OpenReview() { }
}

public class IOSNativePlatform { }

/// <summary>The native call class (static methods) and the custom activity of the application.</summary>
public class AndroidNativePlatform : NativePlatformBase
{
    /// <summary>
    /// Both class names are looked up at run time, so they must match the Java classes exactly; a
    /// mismatch shows up as skipped calls, not as a build error.
    /// </summary>
    public const string NativeCallClassName = "com.mirelle.player.NativeCall";
    public const string ActivityClassName = "com.mirelle.player.GameActivity";

    private static NativeClass? NativeCall => NativeBridge.FindClass(NativeCallClassName);

    /// <summary>
    /// Read afresh on each use rather than cached, so a replaced activity is picked up. Gives null
    /// when the class or its static field is missing, or when the field holds no object.
    /// </summary>
    private static NativeObject? Activity
    {
        get
        {
            var c = NativeBridge.FindClass(ActivityClassName);
            return c != null && c.HasField("currentActivity") ? c.GetStatic("currentActivity") as NativeObject : null;
        }
    }

    /// <summary>
    /// Calls a static Java method by name. A missing class gives null silently, a failed call gives
    /// null with a warning, and the callers below turn null into "" or false. Exceptions of other
    /// types still reach the caller.
    /// </summary>
    private static object? Static(string method, params object?[] args)
    {
        var c = NativeCall;
        if (c == null) return null;
        try { return c.CallStatic(method, args); }
        catch (NativeCallException e) { Log.Warning("NativeController " + e.Message); return null; }
    }

    /// <summary>
    /// Does the same for an instance method of the current activity, dropping the call when there
    /// is no activity.
    /// </summary>
    private static void OnActivity(string method, params object?[] args)
    {
        var a = Activity;
        if (a == null) return;
        try { a.Call(method, args); }
        catch (NativeCallException e) { Log.Warning("NativeController " + e.Message); }
    }

    public override void PlayVibrate(int milliseconds) => Static("DoVibrator", milliseconds);
    public override void SetIsPlayingRewardAdOrInsertAd(bool isPlaying) => OnActivity("IsPlayingRewardAdOrInsertAd", isPlaying);
    public override void SetIsRemovedSpAd(bool isRemoved) => OnActivity("IsRemovedSpAd", isRemoved);
    public override void SetIsTimedPlay(bool isTimed) => OnActivity("IsTimedPlay", isTimed);
    public override string GetDeviceId() => "";
    public override string GetDeviceManu() => Static("GetDeviceManu") as string ?? "";
    public override string GetDeviceBoard() => Static("GetDeviceBoard") as string ?? "";
    public override string GetDeviceBrand() => Static("GetPhoneBrand") as string ?? "";
    public override string GetDeviceModel() => Static("GetPhoneModel") as string ?? "";
    public override bool GetIsTablet() => Static("IsTablet") is true;
    public override string GetNetwork() => Static("GetNetwork") as string ?? "";
    public override string GetCountry() => Static("GetCountry") as string ?? "";
    public override string GetProvider() => Static("GetProvider") as string ?? "";
    public override string GetLanguage() => Static("GetLanguage") as string ?? "";
    public override bool CanInitAds() => Static("CanInitAds") is true;
    public override void GetAuthorizationState() { }
    public override void SetIsPaying(bool b) { }
    public override void OpenReview() { }
}

public static class NativeController
{
    private static NativePlatformBase? _platform;

    /// <summary>
    /// Created on first read, so a platform assigned before that is used instead and the Android
    /// one is never built. Assigning null brings the default back on the next read.
    /// </summary>
    public static NativePlatformBase platform
    {
        get => _platform ??= new AndroidNativePlatform();
        set => _platform = value;
    }

    /// <summary>
    /// Gives the length in milliseconds; a value outside the enum gives 0.
    /// </summary>
    public static int Duration(VibrateType type) => type switch
    {
        VibrateType.Short => 30,
        VibrateType.Medium => 100,
        VibrateType.Long => 500,
        _ => 0,
    };

    public static void PlayVibrate(VibrateType type)
    {
        // A missing setting counts as 1, so vibration is on until the stored value becomes
        // something else. Medium then reaches the platform as 100.
        if (Preferences.GetInt("VibratorEnable", 1) != 1) return;
        platform.PlayVibrate(Duration(type));
    }

    public static void SetIsPlayingRewardAdOrInsertAd(bool isPlaying) => platform.SetIsPlayingRewardAdOrInsertAd(isPlaying);
    public static void SetIsRemovedSpAd(bool isRemoved) => platform.SetIsRemovedSpAd(isRemoved);
    public static void SetIsTimedPlay(bool isTimed) => platform.SetIsTimedPlay(isTimed);
    public static string GetDeviceId() => platform.GetDeviceId();
    public static string GetDeviceManu() => platform.GetDeviceManu();
    public static string GetDeviceBoard() => platform.GetDeviceBoard();
    public static string GetDeviceBrand() => platform.GetDeviceBrand();
    public static string GetDeviceModel() => platform.GetDeviceModel();
    public static bool GetIsTablet() => platform.GetIsTablet();
    public static string GetNetwork() => platform.GetNetwork();
    public static string GetCountry() => platform.GetCountry();
    public static string GetProvider() => platform.GetProvider();
    public static string GetLanguage() => platform.GetLanguage();
    public static bool CanInitAds() => platform.CanInitAds();
    public static void GetAuthorizationState() => platform.GetAuthorizationState();
    public static void SetIsPaying(bool b) => platform.SetIsPaying(b);
    public static void OpenReview() => platform.OpenReview();

    internal static void ResetForTests() => _platform = null;
}

/// <summary>
/// Memory is divided as a fraction before rounding up, so 3500 MB is 3.42 GB and reports 4, while
/// exactly 4096 MB also reports 4.
/// </summary>
public static class DeviceUtils
{
    /// <summary>The machine's memory in megabytes; replaced in tests.</summary>
    public static Func<long> SystemMemoryMB { get; set; } = () => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    /// <summary>Memory in whole gigabytes, rounded up.</summary>
    public static int GetDeviceMemory() => (int)Math.Ceiling(SystemMemoryMB() / 1024.0);

    /// <summary>
    /// Compares exact text, so an empty answer, as from a failed native call, also counts as
    /// connected.
    /// </summary>
    public static bool GetIsNetworkConnected() => NativeController.GetNetwork() != "notReachable";
}

/// <summary>Receives the native side's permission to start the ad layer.</summary>
public sealed class NativeCallReceiver : Component
{
    public const string ObjectName = "NativeCallReceiver";

    /// <summary>The receiver object, created when missing.</summary>
    public static NativeCallReceiver Ensure()
    {
        // Repeated calls reuse the object with this name and its component, so no second receiver
        // is made.
        var o = Scene.Active.Find(ObjectName) ?? new SceneObject(ObjectName);
        // Without this the receiver would go away with the scene it was created in, and later
        // native messages would find no target.
        o.KeepAcrossScenes = true;
        return o.GetComponent<NativeCallReceiver>() ?? o.AddComponent<NativeCallReceiver>();
    }

    /// <summary>
    /// The argument is ignored. The call still passes the CanInitAds check, so the message alone
    /// does not start ads.
    /// </summary>
    public void InitAdsMethod(string _) => SDKManager.InitTradPlusAds();

    /// <summary>An SDK part reports its start: the member name of <see cref="SDKInitSuccessType"/>; anything else is ignored.</summary>
    public void SdkInitSuccess(string part)
    {
        // Enum.TryParse also accepts digits, so the name alone is not enough of a test. IsDefined
        // rejects numbers without a member, and int.TryParse rejects digits even when they match
        // one. Matching is case-sensitive.
        if (!Enum.TryParse<SDKInitSuccessType>(part, false, out var t) || !Enum.IsDefined(t) || int.TryParse(part, out _))
        {
            Log.Warning($"SDK start report \"{SdkJson.Clip(part)}\" is not an SDK part; ignored");
            return;
        }
        // A broadcast failure is logged here so that it does not travel back into the caller that
        // delivered the message.
        try { EventCenter.Broadcast(SDKInitType.InitSuccess, t); }
        catch (EventCenterException e) { Log.Error(e.Message); }
    }
}

/// <summary>The SDK layer's start hook, run before the first scene.</summary>
public static class SDKManager
{
    /// <summary>
    /// Order matters: the receiver must exist before the ad attempt, because if CanInitAds is still
    /// false, ads wait for a later InitAdsMethod message to that object.
    /// </summary>
    public static void InitSDK()
    {
        GlobalExcelData.LoadConfigDataTable();
        CoreManager.Log("SDKManager", "初始化SDKID");
        SDKDebugManager.StartRecording();
        NativeCallReceiver.Ensure();
        InitTradPlusAds();
        PayController.Init();
    }

    public static void InitTradPlusAds()
    {
        CoreManager.Log("SDKManager", "初始化TradPlusAds");
        // The permission is asked again on each call, so a refused attempt can simply be repeated.
        if (NativeController.CanInitAds()) AdsController.Init();
    }
}

/// <summary>The social module's platform interface; the base does nothing.</summary>
public class SocialBase
{
    public virtual void init() { }
    /// <summary>
    /// The single point a platform overrides: the public methods below choose the native method
    /// name and arguments and pass them here.
    /// </summary>
    protected virtual void Call(string method, params object?[] args) { }
    public virtual void Login(int type) => Call("login", type);
    public virtual void GetUserInfo(int type) => Call("getUserInfo", type);
    public virtual void Share(IDictionary<string, string> attributes) => Call("share", AndroidBridge.ToHashMap(attributes));
    public virtual void OpenWxCustomer(string companyId, string costumerUrl) => Call("openWxCustomer", companyId, costumerUrl);
}

public class SocialAndroid : SocialBase
{
    /// <summary>
    /// Without a bridge instance the call is dropped silently, so a login started then gets no
    /// reply from here.
    /// </summary>
    protected override void Call(string method, params object?[] args) => AndroidBridge.Instance?.CallFun(method, args);
}

public class SocialUserInfo
{
    public string openid = "", accesstoken = "", nickname = "", headimgUrl = "", unionid = "", userInfo = "";

    public string GetOpenId() => openid;
    public string GetAccessToken() => accesstoken;
    public string GetNickName() => nickname;
    public string GetHeadImgUrl() => headimgUrl;
    public string GetUnionId() => unionid;
    public string GetUserInfo() => userInfo;

    /// <summary>
    /// Looks up a top-level key in the userInfo JSON, parsing it anew on each call. Empty or
    /// malformed text, a root that is not an object, or a missing key gives "".
    /// </summary>
    public string GetValueByKey(string key)
    {
        if (string.IsNullOrEmpty(userInfo)) return "";
        try
        {
            using var d = System.Text.Json.JsonDocument.Parse(userInfo);
            if (d.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object || !d.RootElement.TryGetProperty(key, out var v)) return "";
            // Strings come back unquoted and other values as their JSON text: for
            // {"age":5,"tag":null}, "age" gives "5" and "tag" gives "null". The text is taken out
            // before the document is disposed.
            return v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText();
        }
        catch (System.Text.Json.JsonException) { return ""; }
    }

    public override string ToString() => SdkJson.ToJson(this);
}

/// <summary>The social module's manager (callback object "SocialManager").</summary>
public sealed class SocialManager : SdkManagerBase<SocialManager>
{
    public SocialBase? mInterface;
    public Action<bool, SocialUserInfo?>? loginCallBack;

    public override void init()
    {
        // Keeps an interface assigned beforehand, so a replacement must be set before this runs or
        // be assigned directly.
        mInterface ??= new SocialAndroid();
        mInterface.init();
    }

    /// <summary>
    /// Creates the interface on demand, so the calls below also work when init has not run.
    /// </summary>
    private SocialBase P => mInterface ??= new SocialAndroid();

    /// <summary>
    /// The callback is stored before the native call, so a reply that comes at once finds it. A
    /// second login before the reply replaces the first callback, which is then never called.
    /// </summary>
    public void Login(int type, Action<bool, SocialUserInfo?>? callBack) { loginCallBack = callBack; P.Login(type); }
    public void GetUserInfo(int type) => P.GetUserInfo(type);
    public void Share(IDictionary<string, string> attributes) => P.Share(attributes);
    public void OpenWxCustomer(string companyId, string costumerUrl) => P.OpenWxCustomer(companyId, costumerUrl);

    /// <summary>Login reply: JSON of the user, or blank for a failed login.</summary>
    public void LoginCallBack(string json)
    {
        var cb = loginCallBack;
        // Cleared before the callback runs, so a callback may start another login without losing
        // its new callback, and a duplicate reply is ignored.
        loginCallBack = null;
        if (cb == null) return;
        var info = SdkJson.Read<SocialUserInfo>(json, "Social");
        // Success means that the reply could be read as a user; otherwise the callback gets false
        // and null. Its exceptions are logged and go no further.
        try { cb(info != null, info); }
        catch (Exception e) { Log.Exception(e); }
    }
}

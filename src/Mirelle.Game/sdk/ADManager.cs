using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>
/// NotReady is reported when nothing was opened, and also when a reply carries a result other than
/// 0 or 1.
/// </summary>
public enum ADResult { NotReady = -1, Success = 0, Failed = 1 }

public enum ADRewardStatus { NoReward = 0, Plaque = 1, Stage1 = 2, Stage2 = 3, Stage3 = 4 }

public enum CoolSplash { Show = 0, Error = 1, Close = 2, Loading = 3, OpenSuccess = 4, OpenFail = 5 }

/// <summary>
/// param is null when there is no reply to pass on: the ad was not ready, or no result came in
/// time. Callbacks must allow for that.
/// </summary>
public delegate void ADCallback(int result, ADParam? param);

public delegate void AdStartCallback(bool success, string positionName);

public delegate void CoolSplashDelegate(CoolSplash state);

/// <summary>The native side's ad result.</summary>
public class ADParam
{
    public class Error
    {
        public string errMsg = "", errCode = "", err_code = "";
        /// <summary>
        /// err_code wins; errCode is used when it is empty.
        /// </summary>
        public string GetErrCode() => !string.IsNullOrEmpty(err_code) ? err_code : errCode ?? "";
        public override string ToString() => SdkJson.ToJson(this);
    }

    public string palatformName = "", msg = "", adName = "", adPos = "", adType = "", adSourceType = "";
    /// <summary>
    /// A fresh object starts at adResult 1, so a result that was not filled in counts as failed
    /// rather than as success.
    /// </summary>
    public int adResult = 1, code, ecpm;
    /// <summary>
    /// Here 0 means yes, as GetIsPlayAgain shows, so the initial 1 means no.
    /// </summary>
    public int isPlayAgain = 1;
    public int rewardStatus;
    public string tradeId = "", sid = "", openType = "";
    public int status;
    public Error error = new();

    /// <summary>
    /// This name is the key under which ResultReply looks up the callback. Like the other text
    /// getters, it turns a null field into an empty string.
    /// </summary>
    public string GetPositionName() => adName ?? "";
    public int GetResult() => adResult == 0 ? 0 : adResult == 1 ? 1 : -1;
    public int GetEcpm() => ecpm;
    public string GetSid() => sid ?? "";
    public string GetAgentName() => palatformName ?? "";
    public string GetOpenType() => openType ?? "";
    public string GetTradeId() => tradeId ?? "";
    public bool GetIsPlayAgain() => isPlayAgain == 0;
    /// <summary>
    /// Values outside 1 to 4 mean no reward: 5 and -1 both give 0.
    /// </summary>
    public int GetRewardStatus() => rewardStatus is >= 1 and <= 4 ? rewardStatus : 0;
    public override string ToString() => SdkJson.ToJson(this);
}

/// <summary>The ad module's platform object; the base shows nothing.</summary>
public class ADBase
{
    public virtual void init() { }
    public virtual void SetIsShowPcAd(bool isShow) { }
    public virtual void OpenAd(string adName) { }
    public virtual void OpenAd(string adName, int width, int height, int x, int y) { }
    public virtual void OpenYsAd(string adName, int width, int height, int x, int y) { }
    public virtual void CloseAd(string adName) { }
    public virtual bool IsAdReady(string adName) => false;
    public virtual bool IsAdBeOpenInLevel(string adName, int level) => false;
    public virtual string GetAdPositionParam(string adName, string param) => "";
    public virtual bool IsAdTypeExist(string adType) => false;
    public virtual int GetVideoLimitOpenNum() => 0;
    public virtual string GetNativeData(string posName) => "";
    public virtual void ShowMsgAD(string posName, string rectInfo) { }
    public virtual void CloseMSGAD(string posName) { }
    public virtual void SetHideAdFlag(bool isHide) { }
    public virtual int GetHideAdFlag() => 0;
    public virtual void OpenAutoPos(string pos) { }
    public virtual void CloseAutoPos(string pos) { }
    public virtual int GetBannerHeight(string pos) => 0;
}

/// <summary>
/// Each override forwards to the bridge by native function name. Without a bridge, commands do
/// nothing and queries return the same false, 0 or empty text as the base.
/// </summary>
public class ADAndroid : ADBase
{
    /// <summary>
    /// Read on each call instead of being kept, so a bridge that appears later is picked up.
    /// </summary>
    private static AndroidBridge? B => AndroidBridge.Instance;
    public override void OpenAd(string adName) => B?.CallFun("openAd", adName);
    /// <summary>
    /// Uses the same native function as OpenYsAd, which passes one more argument.
    /// </summary>
    public override void OpenAd(string adName, int width, int height, int x, int y) => B?.CallFun("openYsAd", adName, width, height, x, y);
    public override void OpenYsAd(string adName, int width, int height, int x, int y) => B?.CallFun("openYsAd", adName, width, height, x, y, 1);
    public override void CloseAd(string adName) => B?.CallFun("closeAd", adName);
    public override bool IsAdReady(string adName) => B?.CallFunBool("isAdReady", adName) ?? false;
    public override bool IsAdBeOpenInLevel(string adName, int level) => B?.CallFunBool("isAdBeOpenInLevel", adName, level) ?? false;
    public override string GetAdPositionParam(string adName, string param) => B?.CallFunString("getAdPositionParam", adName, param) ?? "";
    public override bool IsAdTypeExist(string adType) => B?.CallFunBool("isAdTypeExist", adType) ?? false;
    public override int GetVideoLimitOpenNum() => B?.CallFunInt("getVideoLimitOpenNum") ?? 0;
    public override string GetNativeData(string posName) => B?.CallFunString("getNativeData", posName) ?? "";
    public override void ShowMsgAD(string posName, string rectInfo) => B?.CallFun("showMsgAD", posName, rectInfo);
    public override void CloseMSGAD(string posName) => B?.CallFun("closeMSGAD", posName);
    public override void SetHideAdFlag(bool isHide) => B?.CallFun("setHideAdFlag", isHide);
    public override int GetHideAdFlag() => B?.CallFunInt("getHideAdFlag") ?? 0;
    public override void OpenAutoPos(string pos) => B?.CallFun("openAutoPos", pos);
    public override void CloseAutoPos(string pos) => B?.CallFun("closeAutoPos", pos);
    public override int GetBannerHeight(string pos) => B?.CallFunInt("getBannerHeight", pos) ?? 0;
}

/// <summary>A scene rectangle measured in its root canvas: size, distance from the canvas's left and top edges, canvas size.</summary>
public readonly record struct NativeRect(float width, float height, float x, float y, float winWidth, float winHeight);

/// <summary>The SDK's ad module: opens ads by position, keeps their result callbacks and mutes the game while one plays.</summary>
public sealed class ADManager : SdkManagerBase<ADManager>
{
    private const string Tag = "ADManger";

    /// <summary>
    /// The Android version is created if this is still null, so an object set beforehand stays in
    /// use.
    /// </summary>
    public ADBase? mInterface;
    /// <summary>
    /// Callbacks waiting for VideoCallBack, by position. Several for one position are combined into
    /// one delegate, which a single reply uses up.
    /// </summary>
    public readonly Dictionary<string, ADCallback> callFunDt = new();
    public readonly Dictionary<string, AdStartCallback> callOnShowFunDt = new();
    /// <summary>
    /// Callbacks waiting for MsgCallBack; unlike those given to OpenAd, they have no timer and no
    /// hold on the audio.
    /// </summary>
    public readonly Dictionary<string, ADCallback> msgCallFunDt = new();
    public Action<string>? adClickFun;
    public CoolSplashDelegate? coolSplashCallBack;
    /// <summary>
    /// Routines waiting for an ad to become ready. While a position is listed, OpenYsAdWhenReady
    /// turns down another request for it.
    /// </summary>
    public readonly Dictionary<string, Routine> ysEnumDics = new();

    /// <summary>
    /// The pause state to put back, meaningful while _audioSaved is true. The pair is shared by all
    /// positions, not kept per ad.
    /// </summary>
    private bool _savedAudioPause;
    private bool _audioSaved;

    /// <summary>How long an ad with a result callback may stay unanswered: the longest video and 90 s more. After it
    /// the request is given up as failed, so a lost or unreadable result cannot mute the game or block the position.</summary>
    public const float ResultTimeout = 30f + 90f;

    private readonly Dictionary<string, Routine> _resultWaits = new();

    // Full-screen ads on screen now (by position), each holding the game clock with its own give-up wait.
    private readonly Dictionary<string, Routine?> _covering = new(StringComparer.Ordinal);

    /// <summary>The game clock's hold for a full-screen ad at <paramref name="position"/>.</summary>
    public static string HoldReason(string position) => "ad:" + position;

    /// <summary>True while a full-screen ad covers the game.</summary>
    public bool Covered => _covering.Count > 0;

    public override void init()
    {
        mInterface ??= new ADAndroid();
        mInterface.init();
    }

    private ADBase P => mInterface ??= new ADAndroid();

    /// <summary>
    /// Game callbacks run through here, so an exception in one is logged and does not break the
    /// reply handling or routine that called it.
    /// </summary>
    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Mirelle.Engine.Log.Exception(e); }
    }

    // ---- opening and closing

    public void OpenAd(string adName, ADCallback? callBackFun = null, AdStartCallback? adStartFun = null)
    {
        CoreManager.Log(Tag, "OpenAd : " + adName);
        // A banner is opened without asking whether it is ready.
        if (IsAdReady(adName) || adName == "banner")
        {
            // Audio is paused just for a caller that expects a result, since the result or its
            // timeout is what restores it. If it is already paused nothing is saved, so a second
            // ad cannot overwrite the state saved for the first.
            if (callBackFun != null && !SdkAudio.Paused)
            {
                _savedAudioPause = SdkAudio.Paused;
                _audioSaved = true;
                SdkAudio.Paused = true;
            }
            // Registered before the ad opens, so a reply that arrives during the call finds its
            // callback.
            if (callBackFun != null) { AddCallBackFun(callFunDt, adName, callBackFun); WaitForResult(adName); }
            if (adStartFun != null) callOnShowFunDt[adName] = callOnShowFunDt.TryGetValue(adName, out var s) ? s + adStartFun : adStartFun;
            P.OpenAd(adName);
        }
        else if (callBackFun != null)
        {
            Run(() => callBackFun((int)ADResult.NotReady, null));
        }
    }

    /// <summary>
    /// Opening a position again restarts its timer, so callbacks still waiting from the earlier
    /// opening get the full time anew.
    /// </summary>
    private void WaitForResult(string adName)
    {
        if (_resultWaits.Remove(adName, out var old)) StopRoutine(old);
        _resultWaits[adName] = StartRoutine(GiveUpWithoutResult(adName));
    }

    private IEnumerator GiveUpWithoutResult(string adName)
    {
        yield return Wait.Seconds(ResultTimeout);
        _resultWaits.Remove(adName);
        callOnShowFunDt.Remove(adName);
        if (!callFunDt.Remove(adName, out var cb)) yield break;
        CoreManager.Log(Tag, $"no result for \"{adName}\" within {ResultTimeout:0} s; given up as failed, no reward");
        Uncover(adName);
        RestoreAudio();
        Run(() => cb((int)ADResult.Failed, null));
    }

    private static void AddCallBackFun(Dictionary<string, ADCallback> map, string adName, ADCallback? cb)
    {
        if (cb == null) { CoreManager.Log(Tag, "AddCallBackFun callBackFun is null !"); return; }
        map[adName] = map.TryGetValue(adName, out var prev) ? prev + cb : cb;
    }

    public bool IsAdReady(string adName) => P.IsAdReady(adName);

    public void CloseAd(string adName)
    {
        CoreManager.Log(Tag, "CloseAd : " + adName);
        // Stopped first, or the waiting routine could open the ad after it was closed. A result
        // callback and its timer stay, to be settled by the reply or the timeout.
        if (ysEnumDics.Remove(adName, out var r)) StopRoutine(r);
        P.CloseAd(adName);
    }

    /// <summary>
    /// Takes canvas units plus the canvas size, and opens at once: no readiness check, callback or
    /// audio pause.
    /// </summary>
    public void OpenAd(string adName, float width, float height, float x, float y, float winSizeW, float winSizeH)
    {
        var (w, h, px, py) = ToPixels(width, height, x, y, winSizeW, winSizeH);
        P.OpenAd(adName, w, h, px, py);
    }

    public void OpenYsAd(string adName, float width, float height, float x, float y, float winSizeW, float winSizeH)
    {
        var (w, h, px, py) = ToPixels(width, height, x, y, winSizeW, winSizeH);
        LogPixels(w, h, px, py);
        P.OpenYsAd(adName, w, h, px, py);
    }

    /// <summary>
    /// The int overloads take screen pixels and skip the conversion.
    /// </summary>
    public void OpenAd(string adName, int pxWidth, int pxHeight, int pxX, int pxY) => P.OpenAd(adName, pxWidth, pxHeight, pxX, pxY);

    public void OpenYsAd(string adName, int pxWidth, int pxHeight, int pxX, int pxY) => P.OpenYsAd(adName, pxWidth, pxHeight, pxX, pxY);

    public void OpenYsAd(RectTransform? rect, string adName)
    {
        var (w, h, x, y) = PixelRect(rect);
        LogPixels(w, h, x, y);
        P.OpenYsAd(adName, w, h, x, y);
    }

    public void OpenNativeAd(RectTransform? rect, string adName)
    {
        var (w, h, x, y) = PixelRect(rect);
        P.OpenAd(adName, w, h, x, y);
    }

    public void OpenYsAdWhenReady(RectTransform? rect, string positionName)
    {
        if (ysEnumDics.ContainsKey(positionName)) { CoreManager.Log(Tag, "Don't open same positionName repeated!"); return; }
        ysEnumDics[positionName] = StartRoutine(ExecuteWhenAdReady(positionName, () =>
        {
            // The rectangle is measured when the ad opens, so moves made during the wait count;
            // the overload with numbers uses the values given at the call.
            OpenYsAd(rect, positionName);
            ysEnumDics.Remove(positionName);
        }));
        // When the ad is ready at once, the callback may run inside StartRoutine, before the
        // assignment above stores the routine. The finished routine would then stay listed and
        // block the position, so it is taken out here.
        if (ysEnumDics.TryGetValue(positionName, out var r) && !r.IsRunning) ysEnumDics.Remove(positionName);
    }

    public void OpenYsAdWhenReady(string positionName, float width, float height, float x, float y, float winSizeW, float winSizeH)
    {
        if (ysEnumDics.ContainsKey(positionName)) { CoreManager.Log(Tag, "Don't open same positionName repeated!"); return; }
        ysEnumDics[positionName] = StartRoutine(ExecuteWhenAdReady(positionName, () =>
        {
            OpenYsAd(positionName, width, height, x, y, winSizeW, winSizeH);
            ysEnumDics.Remove(positionName);
        }));
        if (ysEnumDics.TryGetValue(positionName, out var r) && !r.IsRunning) ysEnumDics.Remove(positionName);
    }

    /// <summary>
    /// Checks at once and then every second, with no time limit of its own; CloseAd ends a wait
    /// listed in ysEnumDics.
    /// </summary>
    public IEnumerator ExecuteWhenAdReady(string positionName, Action callback)
    {
        while (!IsAdReady(positionName)) yield return Wait.Seconds(1f);
        callback();
    }

    public bool IsAdBeOpenInLevel(string adName, int level) => P.IsAdBeOpenInLevel(adName, level);
    public string GetAdPositionParam(string adName, string param) => P.GetAdPositionParam(adName, param);
    public bool IsAdTypeExist(string adType) => P.IsAdTypeExist(adType);
    public int GetVideoLimitOpenNum() => P.GetVideoLimitOpenNum();
    public void SetIsShowPcAd(bool isShow) => P.SetIsShowPcAd(isShow);
    public void SetWakeAdFlag(bool isHide) => P.SetHideAdFlag(isHide);
    public int GetWakeAdFlag() => P.GetHideAdFlag();
    public void OpenAutoPos(string pos) => P.OpenAutoPos(pos);
    public void CloseAutoPos(string pos) => P.CloseAutoPos(pos);
    public int GetBannerHeight() => P.GetBannerHeight("banner");
    public void RegisterAdClickedCallFun(Action<string>? action) => adClickFun = action;
    public void UnRegisterAdClickedCallFun() => adClickFun = null;
    public void SetCoolSplashCallBack(CoolSplashDelegate? func) => coolSplashCallBack = func;
    public string GetNativeData(string adName) => P.GetNativeData(adName);

    /// <summary>
    /// callBackFun1 is answered by MsgCallBack and callBackFun2 by VideoCallBack. Neither starts a
    /// timer or pauses the audio here.
    /// </summary>
    public void ShowMsgAD(string adName, RectTransform? showRect, IReadOnlyList<RectTransform?>? clickRect, ADCallback? callBackFun1, ADCallback? callBackFun2)
    {
        if (callBackFun1 != null) AddCallBackFun(msgCallFunDt, adName, callBackFun1);
        if (callBackFun2 != null) AddCallBackFun(callFunDt, adName, callBackFun2);
        var clicks = new List<string>();
        if (clickRect != null) foreach (var c in clickRect) clicks.Add(GetRectJson(c));
        var text = "{\"showRect\":" + GetRectJson(showRect) + ",\"clickRect\":[" + string.Join(",", clicks) + "]}";
        P.ShowMsgAD(adName, text);
    }

    public void CloseMSGAD(string adName) => P.CloseMSGAD(adName);

    // ---- rectangles

    /// <summary>The root canvas above a rectangle: the topmost object that maps its children to the screen.</summary>
    public static RectTransform? FindRootCanvas(Transform? rect)
    {
        RectTransform? root = null;
        // Starts at the rectangle itself and goes on past the first canvas found, so of nested
        // canvases the outermost wins. The result is null when there is none, or when the
        // outermost is not a RectTransform.
        for (var p = rect; p != null; p = p.Parent)
        {
            if (!HasCanvas(p)) continue;
            root = p as RectTransform;
        }
        return root;
    }

    private static bool HasCanvas(Transform t)
    {
        foreach (var c in t.SceneObject.GetComponents<Component>())
            if (c is IScreenSpace) return true;
        return false;
    }

    /// <summary>The rectangle in its root canvas's units, measured from the canvas's left and top edges.</summary>
    public static NativeRect ConvertNativeParam(RectTransform? rect)
    {
        var canvas = FindRootCanvas(rect);
        // The default has a window size of 0, which ToPixels turns into four zeros.
        if (rect == null || canvas == null) return default;
        var b1 = rect.Rect;
        // The canvas's own rectangle seen from the measured rectangle.
        Span<Vector2> c = stackalloc Vector2[4];
        canvas.GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var l = rect.InverseTransformPoint(c[i]);
            min = Vector2.Min(min, l);
            max = Vector2.Max(max, l);
        }
        // Values are in the rectangle's local units, where y grows upward, so the top distance is
        // the canvas top minus the rectangle top. A rectangle from (-50, -25) to (50, 25) in a
        // canvas from (-400, -300) to (400, 300) gives size 100 by 50, x 350, y 275 and a window
        // of 800 by 600.
        return new NativeRect(b1.Width, b1.Height, b1.XMin - min.X, max.Y - b1.YMax, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Canvas units to screen pixels, each value truncated toward zero.</summary>
    public static (int w, int h, int x, int y) ToPixels(float width, float height, float x, float y, float winW, float winH)
    {
        // The negated tests catch NaN as well as zero and negative sizes.
        if (!(winW > 0) || !(winH > 0)) return (0, 0, 0, 0);
        // Each axis has its own factor. On a 1600 by 1200 screen an 800 by 600 window gives 2 for
        // both, so 100 by 50 at (350, 275) becomes 200 by 100 at (700, 550).
        float sx = Screen.Width / winW, sy = Screen.Height / winH;
        return (Trunc(sx * width), Trunc(sy * height), Trunc(sx * x), Trunc(sy * y));
    }

    // Truncated toward zero, after absorbing float noise (287.99998 is 288 pixels, not 287).
    private static int Trunc(float v) =>
        float.IsFinite(v) ? (int)Math.Clamp(Math.Truncate(v + (v >= 0 ? 1e-3 : -1e-3)), int.MinValue, int.MaxValue) : 0;

    public static (int w, int h, int x, int y) PixelRect(RectTransform? rect)
    {
        var r = ConvertNativeParam(rect);
        return ToPixels(r.width, r.height, r.x, r.y, r.winWidth, r.winHeight);
    }

    public static string GetRectJson(RectTransform? rect)
    {
        var (w, h, x, y) = PixelRect(rect);
        return string.Create(CultureInfo.InvariantCulture, $"{{\"w\":{w},\"h\":{h},\"x\":{x},\"y\":{y}}}");
    }

    private static void LogPixels(int w, int h, int x, int y) =>
        CoreManager.Log(Tag, string.Format(CultureInfo.InvariantCulture, "openYsAd: w: {0}  h:{1}  x:{2}  y:{3}, {4},{5}", w, h, x, y, Screen.Width, Screen.Height));

    // ---- replies from the native side

    public void VideoCallBack(string param) => ResultReply(param, callFunDt, true);

    public void MsgCallBack(string param) => ResultReply(param, msgCallFunDt, false);

    private void ResultReply(string param, Dictionary<string, ADCallback> map, bool restoreAudio)
    {
        CoreManager.Log(Tag, "VideoCallBack param = " + SdkJson.Clip(param));
        if (string.IsNullOrWhiteSpace(param)) return;
        if (param.Split('#').Length > 5) return;
        var p = SdkJson.Read<ADParam>(param, Tag);
        if (p == null) return;
        var pos = p.GetPositionName();
        // Any result of a full-screen ad means it is gone, with or without a waiting callback.
        if (restoreAudio) Uncover(pos);
        if (!map.Remove(pos, out var cb)) { CoreManager.Log(Tag, $"result for \"{SdkJson.Clip(pos)}\" without a waiting callback"); return; }
        if (restoreAudio)
        {
            if (_resultWaits.Remove(pos, out var wait)) StopRoutine(wait);
            RestoreAudio();
        }
        int result = p.GetResult();
        Run(() => cb(result, p));
    }

    /// <summary>
    /// Does nothing unless OpenAd saved a state, and clears the flag so that one save gives one
    /// restore.
    /// </summary>
    private void RestoreAudio()
    {
        if (!_audioSaved) return;
        _audioSaved = false;
        SdkAudio.Paused = _savedAudioPause;
    }

    public void AdStart(string param)
    {
        var f = SdkFields.Split(param, 2);
        if (f.Length < 2) return;
        bool ok = f[0] == "true";
        if (ok && f[1] != "banner" && Covers(f[1])) Cover(f[1]);
        if (!callOnShowFunDt.Remove(f[1], out var cb)) return;
        Run(() => cb(ok, f[1]));
    }

    /// <summary>The platform's word that the ad at <paramref name="pos"/> hides the game now.</summary>
    public const string CoveringParam = "covering";

    private bool Covers(string pos) => P.GetAdPositionParam(pos, CoveringParam) == "1";

    // A full-screen ad that hides the game holds it as an ad holds an app on a phone: the game's clock stands still
    // under it (the ad runs on real time) until its result comes, its wait is given up, or the game comes back to the
    // front with the ad gone.
    private void Cover(string pos)
    {
        if (_covering.Remove(pos, out var old) && old != null) StopRoutine(old);
        GameTime.Hold(HoldReason(pos));
        _covering[pos] = StartRoutine(UncoverWithoutResult(pos));
    }

    private IEnumerator UncoverWithoutResult(string pos)
    {
        yield return Wait.RealSeconds(ResultTimeout);
        _covering[pos] = null;
        CoreManager.Log(Tag, $"no close of \"{SdkJson.Clip(pos)}\" within {ResultTimeout:0} s; the game runs on");
        Uncover(pos);
    }

    private void Uncover(string pos)
    {
        if (!_covering.Remove(pos, out var wait)) return;
        if (wait != null) StopRoutine(wait);
        GameTime.Release(HoldReason(pos));
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) return;
        foreach (var pos in _covering.Keys.ToArray())
            if (!Covers(pos)) Uncover(pos);
    }

    protected override void OnDisable()
    {
        foreach (var pos in _covering.Keys.ToArray()) Uncover(pos);
        base.OnDisable();
    }

    /// <summary>
    /// The handler stays registered, unlike the per-position callbacks, and gets an empty string
    /// for a null name.
    /// </summary>
    public void AdClicked(string positionName)
    {
        var cb = adClickFun;
        if (cb != null) Run(() => cb(positionName ?? ""));
    }

    public void CoolSplashCallBack(string param)
    {
        var s = SdkFields.Split(param, 2)[0];
        // Show is accepted as a digit or by name, Error and Close by digit, and the other three by
        // name; so "3" is unknown here although Loading has that number.
        CoolSplash? state = s switch
        {
            "0" or "Show" => CoolSplash.Show,
            "1" => CoolSplash.Error,
            "2" => CoolSplash.Close,
            "Loading" => CoolSplash.Loading,
            "OpenSuccess" => CoolSplash.OpenSuccess,
            "OpenFail" => CoolSplash.OpenFail,
            _ => null,
        };
        if (state == null) { CoreManager.Log(Tag, "CoolSplashCallBack unknown state ignored: " + SdkJson.Clip(s)); return; }
        var cb = coolSplashCallBack;
        if (cb != null) Run(() => cb(state.Value));
    }
}

/// <summary>The game's audio pause flag, which ads set while they play: the engine listener's pause by default.</summary>
public static class SdkAudio
{
    /// <summary>
    /// Replace both delegates together: the state read through this one is later written back
    /// through SetPaused.
    /// </summary>
    public static Func<bool> GetPaused { get; set; } = () => Mirelle.Engine.Audio.AudioListener.Pause;
    public static Action<bool> SetPaused { get; set; } = v => Mirelle.Engine.Audio.AudioListener.Pause = v;

    public static bool Paused
    {
        get => GetPaused();
        set => SetPaused(value);
    }

    /// <summary>
    /// Also lifts a pause left on the listener, so one test's mute does not carry over into the
    /// next.
    /// </summary>
    internal static void ResetForTests()
    {
        GetPaused = () => Mirelle.Engine.Audio.AudioListener.Pause;
        SetPaused = v => Mirelle.Engine.Audio.AudioListener.Pause = v;
        Mirelle.Engine.Audio.AudioListener.Pause = false;
    }
}

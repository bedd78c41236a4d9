/*
 * Decides when rewarded ads, interstitials and the banner may play, and leaves the showing to a
 * replaceable platform object whose base class shows nothing. A request passes the static gates,
 * raises an is-playing flag, reports analytics and calls the platform. The platform's answer is
 * brought to the main thread, where the reward is paid or the ad counted, the interstitial
 * interval restarts and the flag drops half a second later. With ads off, a rewarded request skips
 * the platform and pays at once. The pump object has to exist before a platform answers from
 * another thread, so requests create it first.
 */
using System.Collections.Concurrent;
using Mirelle.Engine;
using Mirelle.Engine.Storage;

namespace Mirelle.Game;

/// <summary>
/// The member name, through ToString, is the "type" text of the "reward_ad" event, so renaming a
/// member changes the reported data.
/// </summary>
public enum RewardAdEventType { 展示按钮 = 0, 点击按钮 = 1, 无广告 = 2, 播放广告 = 3, 成功领奖 = 4, 关闭广告 = 5 }

/// <summary>
/// An interstitial request reports 0 when the gate stops it, 0, 1, 2 when no ad is ready, and 0, 1,
/// 3 when one is played.
/// </summary>
public enum InsertAdEventType { 检查插屏是否可播 = 0, 需要播放插屏 = 1, 无广告 = 2, 播放广告 = 3 }

/// <summary>
/// Broadcast with the fixed argument 0 after either counter is saved, so a listener has to read the
/// new count from SDKLocalData.
/// </summary>
public enum AdsEvent { 广告次数变化 = 0 }

/// <summary>Texts the ad glue shows; localisation terms.</summary>
public static class SdkTexts
{
    public const string AdLoading = "广告加载中...";
    public const string FeedbackPrefix = "客服联系：";
}

/// <summary>The pluggable ad platform of <see cref="AdsController"/>. The base has no ads.</summary>
public class AdsPlatformBase
{
    public string rewardId = "", insertId = "", bannerId = "", spId = "";
    public Action<bool>? videoCall;
    public string videoSceneId = "";
    /// <summary>
    /// Cleared at each request; the controller learns the outcome from the callback's argument, not
    /// from here.
    /// </summary>
    public bool haveReward;
    public Action? insertCall;
    public string insertSceneId = "";

    public virtual void InitAdId(string rewardId, string insertId, string bannerId, string spId)
    {
        this.rewardId = rewardId; this.insertId = insertId; this.bannerId = bannerId; this.spId = spId;
    }

    public virtual void InitRewardAd() { }
    public virtual bool IsRewardAdReady() => false;
    /// <summary>
    /// Only records the request and never answers it. An override must see that the callback runs,
    /// or isPlayingRewardAd stays true and the controller refuses later rewarded requests.
    /// </summary>
    public virtual void PlayRewardAd(Action<bool> callback, string sceneId)
    {
        videoCall = callback;
        videoSceneId = sceneId;
        haveReward = false;
    }
    public virtual void InitInsertAd() { }
    public virtual bool IsInsertAdReady() => false;
    public virtual void PlayInsertAd(Action callback, string sceneId)
    {
        insertCall = callback;
        insertSceneId = sceneId;
    }
    public virtual void InitBanner() { }
    public virtual bool IsBannerReady() => false;
    public virtual void ShowBanner() => AdsController.isAutoShowBanner = true;
    public virtual void HideBanner() => AdsController.isAutoShowBanner = false;
    public virtual void ColorLog(string text) => Log.Info(text);
    public virtual void DebugLog(string text) => Log.Info(text);
}

/// <summary>An ad platform over the SDK ad manager, for builds that want <see cref="AdsController"/>'s
/// rewarded ads and interstitials to reach real ads. The reward is paid only on the native side's success.</summary>
public class SdkAdsPlatform : AdsPlatformBase
{
    public SdkAdsPlatform()
    {
        // The ids are the enum member names themselves ("REWARD", "Inster", "Native"), so renaming
        // those members changes the positions asked of the ad manager.
        InitAdId(nameof(AdType.REWARD), nameof(AdType.Inster), "banner", nameof(AdType.Native));
    }

    public override bool IsRewardAdReady() => ADManager.Instance.IsAdReady(rewardId);
    public override bool IsInsertAdReady() => ADManager.Instance.IsAdReady(insertId);
    /// <summary>
    /// Being ready at all times makes the controller open the banner directly instead of only
    /// noting the wish in isAutoShowBanner.
    /// </summary>
    public override bool IsBannerReady() => true;

    public override void PlayRewardAd(Action<bool> callback, string sceneId)
    {
        base.PlayRewardAd(callback, sceneId);
        // A result other than Success still answers, with false, so the controller can run its
        // closing steps without paying.
        ADManager.Instance.OpenAd(rewardId, (result, _) => callback(result == (int)ADResult.Success));
    }

    public override void PlayInsertAd(Action callback, string sceneId)
    {
        base.PlayInsertAd(callback, sceneId);
        // The start report says whether anything was on screen; a refusal or a failed load is not a shown ad.
        bool shown = false;
        ADManager.Instance.OpenAd(insertId, (result, _) =>
        {
            // An ad that started but ended with another result still counts as shown: ok = true,
            // then a non-success result, takes the first branch and restarts the interval.
            if (shown || result == (int)ADResult.Success) callback();
            else AdsController.OnInsertAdNotShown();
        }, (ok, _) => shown = ok);
    }

    public override void ShowBanner()
    {
        base.ShowBanner();
        ADManager.Instance.OpenAd("banner");
    }

    public override void HideBanner()
    {
        base.HideBanner();
        ADManager.Instance.CloseAd("banner");
    }
}

/// <summary>Ad counters and the removed-ads switch, in the engine's preferences.</summary>
public static class SDKLocalData
{
    public static bool IsRemovedAds
    {
        get => Preferences.GetInt("IsRemovedAds", 0) == 1;
        set => Preferences.SetInt("IsRemovedAds", value ? 1 : 0);
    }

    public static int RewardAdShowedCount
    {
        get => Preferences.GetInt("RewardAdShowedCount", 0);
        // Saved before the broadcast, so a listener that reads the count back gets the new value.
        set { Preferences.SetInt("RewardAdShowedCount", value); Broadcast(); }
    }

    public static int IntsertAdShowedCount
    {
        get => Preferences.GetInt("IntsertAdShowedCount", 0);
        set { Preferences.SetInt("IntsertAdShowedCount", value); Broadcast(); }
    }

    private static void Broadcast()
    {
        // The count is already stored here, so an event-centre error is logged rather than
        // breaking off the ad-close steps that raised the count.
        try { EventCenter.Broadcast(AdsEvent.广告次数变化, 0); }
        catch (EventCenterException e) { Log.Error(e.Message); }
    }
}

/// <summary>The rules for rewarded ads, interstitials and the banner over a pluggable platform.</summary>
public static class AdsController
{
    private static AdsPlatformBase _adsInstance = new();
    public static bool isInited;
    public static bool isPlayingInsertAd;
    public static bool isPlayingRewardAd;
    public static bool isAutoShowBanner;
    /// <summary>
    /// Time of the last rewarded request that reached the platform check; 0 means that no spacing
    /// applies.
    /// </summary>
    public static float lastRequestRewardAdTime;
    /// <summary>
    /// Set by Init and by the end of rewarded ads and shown interstitials, so a rewarded video also
    /// pushes back the next interstitial.
    /// </summary>
    public static float lastAdOverTime;
    /// <summary>
    /// Captured, like _mainThreadId, when the class is initialised, so the class has to be touched
    /// first on the main thread for Post to find its way back there.
    /// </summary>
    public static SynchronizationContext? mainThreadSyncContext = SynchronizationContext.Current;
    public static Action? rewardAdCallback;
    public static string rewardAdSource = "";
    public static int insertAdInterval = 60;

    private static int _mainThreadId = Environment.CurrentManagedThreadId;
    private static readonly ConcurrentQueue<Action> Posted = new();

    public static AdsPlatformBase adsInstance
    {
        get => _adsInstance;
        set => _adsInstance = value ?? new AdsPlatformBase();
    }

    public static void Init()
    {
        if (isInited) return;
        isInited = true;
        // Starts the interval at launch: with the default of 60, PlayInsertAd shows nothing in the
        // first 60 units of game time after Init.
        lastAdOverTime = GameTime.Time;
    }

    public static void PlayRewardAd(Action? callBack, string source)
    {
        if (isPlayingRewardAd) return;
        AdsControllerPump.Ensure(); // here on the main thread, in case the platform answers from another one
        // Spaces out requests that found no ad: after one at 10.0, a tap at 11.5 is dropped
        // silently and one at 12.0 goes through. A finished ad resets the time to 0, which lifts
        // the wait.
        if (GameTime.Time - lastRequestRewardAdTime < 2.0f && lastRequestRewardAdTime > 0) return;
        // Stored only after both refusals above, so a dropped tap cannot replace the callback of
        // the video being played.
        rewardAdCallback = callBack;
        rewardAdSource = source ?? "";
        if (GameConfig.haveAd && !SdkHooks.IsLoadEdit())
        {
            AnalyticsController.UploadRewardAdEvent(RewardAdEventType.点击按钮, rewardAdSource);
            lastRequestRewardAdTime = GameTime.Time;
            if (adsInstance.IsRewardAdReady())
            {
                SetIsPlayingRewardAd(true);
                AnalyticsController.UploadRewardAdEvent(RewardAdEventType.播放广告, rewardAdSource);
                adsInstance.PlayRewardAd(OnCloseRewardAd, rewardAdSource);
            }
            else
            {
                AnalyticsController.UploadRewardAdEvent(RewardAdEventType.无广告, rewardAdSource);
                SdkHooks.Ui.ShowToast(SdkTexts.AdLoading);
            }
        }
        else
        {
            // Granted without a video but through the same closing steps, so it also raises the
            // count, restarts the interstitial interval and reports success and close.
            OnCloseRewardAd(true);
        }
    }

    private static void OnCloseRewardAd(bool haveReward) => Post(() =>
    {
        lastRequestRewardAdTime = 0;
        lastAdOverTime = GameTime.Time;
        // The flag outlives the ad by half a second, and PlayRewardAd ignores taps during that
        // time.
        Timer.SetTimeout(0.5f, () => SetIsPlayingRewardAd(false));
        if (haveReward)
        {
            AnalyticsController.UploadRewardAdEvent(RewardAdEventType.成功领奖, rewardAdSource);
            // Take the reward now: a later request must not swap in its own before this one pays.
            var reward = rewardAdCallback;
            rewardAdCallback = null;
            Timer.SetTimeout(0, () => reward?.Invoke());
            SDKLocalData.RewardAdShowedCount += 1;
        }
        // Sent with or without a reward: a paid video reports 4 and then 5, an abandoned one only
        // 5.
        AnalyticsController.UploadRewardAdEvent(RewardAdEventType.关闭广告, rewardAdSource);
    });

    /// <summary>
    /// The bound is inclusive: with the last ad over at 100 and an interval of 60, 159 is refused
    /// and 160 allowed.
    /// </summary>
    public static bool CheckCanPlayInsertAd() => CanPlayInsertAd() && GameTime.Time - lastAdOverTime >= insertAdInterval;

    // The player's own ads switch works as removed ads do: no interstitial, no banner, rewarded videos unchanged.
    public static bool CanPlayInsertAd() => !SdkHooks.IsVip() && GameConfig.haveAd && !SDKLocalData.IsRemovedAds && AdsSwitch.On;

    public static void PlayInsertAd(string source) => InsertAd(source, CheckCanPlayInsertAd);

    /// <summary>
    /// Skips only the interval; VIP, removed ads and the player's switch still block it, and its
    /// close restarts the interval for PlayInsertAd.
    /// </summary>
    public static void PlayNullInsertAd(string source) => InsertAd(source, CanPlayInsertAd);

    /// <summary>
    /// The gate comes as a function so that it is evaluated after the check event is sent; blocked
    /// requests are thus reported too.
    /// </summary>
    private static void InsertAd(string source, Func<bool> gate)
    {
        source ??= "";
        AnalyticsController.UploadInsertAdEvent(InsertAdEventType.检查插屏是否可播, source);
        if (!gate()) return;
        AnalyticsController.UploadInsertAdEvent(InsertAdEventType.需要播放插屏, source);
        if (!adsInstance.IsInsertAdReady())
        {
            AnalyticsController.UploadInsertAdEvent(InsertAdEventType.无广告, source);
            return;
        }
        AdsControllerPump.Ensure();
        // Raised before the platform is called, because a refusal may come back inside that call
        // and clear the flag; raising it afterwards would leave it stuck.
        SetIsPlayingInsertAd(true);
        AnalyticsController.UploadInsertAdEvent(InsertAdEventType.播放广告, source);
        adsInstance.PlayInsertAd(OnCloseInsertAd, source);
    }

    private static void OnCloseInsertAd() => Post(() =>
    {
        Timer.SetTimeout(0.5f, () => SetIsPlayingInsertAd(false));
        lastAdOverTime = GameTime.Time;
        SDKLocalData.IntsertAdShowedCount += 1;
    });

    /// <summary>The platform could not show the interstitial: the flag clears, nothing is counted and the interval
    /// keeps running from the last ad that was shown.</summary>
    public static void OnInsertAdNotShown() => Post(() => SetIsPlayingInsertAd(false));

    public static void ShowBanner()
    {
        // These two cases leave isAutoShowBanner as it was, while removed ads or the player's
        // switch clear it. A banner that is not ready sets it, to remember the wish.
        if (!GameConfig.haveAd || SdkHooks.IsVip()) return;
        if (SDKLocalData.IsRemovedAds || !AdsSwitch.On) { isAutoShowBanner = false; return; }
        if (adsInstance.IsBannerReady()) adsInstance.ShowBanner();
        else isAutoShowBanner = true;
    }

    public static void HideBanner()
    {
        if (!GameConfig.haveAd) return;
        isAutoShowBanner = false;
        adsInstance.HideBanner();
    }

    public static bool IsRewardAdReady() => adsInstance.IsRewardAdReady();
    public static bool IsInsertAdReady() => adsInstance.IsInsertAdReady();
    public static bool IsBannerReady() => adsInstance.IsBannerReady();
    public static bool GetIsPlayingRewardAdOrInsertAd() => isPlayingInsertAd || isPlayingRewardAd;
    public static int GetInsertAdInterval() => 60;

    public static void SetIsPlayingRewardAd(bool b)
    {
        // Must be set before the next line, which sends the combined state: if an interstitial is
        // still up when this turns false, the native side is still told true.
        isPlayingRewardAd = b;
        NativeController.SetIsPlayingRewardAdOrInsertAd(GetIsPlayingRewardAdOrInsertAd());
    }

    public static void SetIsPlayingInsertAd(bool b)
    {
        isPlayingInsertAd = b;
        NativeController.SetIsPlayingRewardAdOrInsertAd(GetIsPlayingRewardAdOrInsertAd());
    }

    /// <summary>Runs on the main thread: through the captured context, at once when already there,
    /// else at the start of the next frame through the engine's message queue.</summary>
    private static void Post(Action a)
    {
        if (mainThreadSyncContext != null) { mainThreadSyncContext.Post(_ => a(), null); return; }
        if (Environment.CurrentManagedThreadId == _mainThreadId) { a(); return; }
        // Queued before the message is sent, so the action is there when the pump runs. The
        // message carries only text, which is why the action travels separately.
        Posted.Enqueue(a);
        NativeMessages.Send(AdsControllerPump.ObjectName, nameof(AdsControllerPump.RunPosted), "");
    }

    internal static void RunPosted()
    {
        // One message empties the whole queue, so a later message may find nothing left, which is
        // harmless.
        while (Posted.TryDequeue(out var a))
        {
            // Caught one by one, so a failing action does not hold back those queued behind it.
            try { a(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void ResetForTests()
    {
        _adsInstance = new AdsPlatformBase();
        isInited = isPlayingInsertAd = isPlayingRewardAd = isAutoShowBanner = false;
        lastRequestRewardAdTime = lastAdOverTime = 0;
        rewardAdCallback = null;
        rewardAdSource = "";
        mainThreadSyncContext = null; // the test runner's context would move the handling to a pool thread
        // Makes the test's thread the main one; with no context set, Post then runs its action at
        // once.
        _mainThreadId = Environment.CurrentManagedThreadId;
        Posted.Clear();
    }
}

/// <summary>Receives the ad-close handling that a platform reported from another thread.</summary>
public sealed class AdsControllerPump : Component
{
    public const string ObjectName = "AdsControllerPump";

    private static AdsControllerPump? _live;

    public static void Ensure()
    {
        // A cached pump serves only while it is alive and in the active scene; otherwise the
        // object is looked up by name, or created.
        if (_live != null && _live.IsAlive && _live.SceneObject.Scene == Scene.Active) return;
        var o = Scene.Active.Find(ObjectName) ?? new SceneObject(ObjectName);
        o.KeepAcrossScenes = true;
        _live = o.GetComponent<AdsControllerPump>() ?? o.AddComponent<AdsControllerPump>();
    }

    public void RunPosted(string _) => AdsController.RunPosted();
}

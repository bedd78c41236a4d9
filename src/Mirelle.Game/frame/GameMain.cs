using System.Collections;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>The scene root: frame rate, touch mode, the store, the language; shows the title screen on its first frame.</summary>
public sealed class GameMain : Component
{
    public static GameMain instance = null!;

    /// <summary>Editor-loading switch; the loader clears it at its first use, bundles are always read.</summary>
    public bool isLoadEdit;

    protected override void OnCreate()
    {
        instance = this;
        Resources.Loader.ClearEditorSwitch = () => isLoadEdit = false;
        SdkHooks.IsLoadEdit = () => isLoadEdit;
        GameTime.TargetFrameRate = 60;
        GameTime.MultiTouchEnabled = false;
        LocalDataManager.Instance.init(null);
        Mirelle.Engine.Storage.Preferences.Open();
        _ = CheckNetWorkManager.Instance;
        PlayerData.SetLanId();
    }

    protected override void Start()
    {
        UiCommBg.Ins.SetShow();
        UiLoading.Ins.SetShow();
    }

    /// <summary>Releases what nothing references, then runs the action (polled at once and then every frame).</summary>
    public void PlayUnLoadAs(Action? action) => StartRoutine(UnloadUnused(action));

    private static IEnumerator UnloadUnused(Action? action)
    {
        var op = UnusedAssets.Unload();
        while (op.KeepWaiting) yield return null;
        action?.Invoke();
    }

    /// <summary>Focus loss: reset play time, write the profile, write the store file.</summary>
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus) return;
        AnalyticsControllerClient.AnalyticsGameOut();
        PlayerData.SaveData();
        LocalDataManager.Instance.SyncGlobleData();
    }
}

/// <summary>Releases assets nothing holds any more. The resource manager frees bundles by count as they are
/// released, so there is nothing left to sweep; the operation completes on the next frame like the engine's.</summary>
public static class UnusedAssets
{
    public static IWait Unload() => new NextFrameOp(GameTime.FrameCount);

    private sealed class NextFrameOp(int frame) : IWait
    {
        public bool KeepWaiting => GameTime.FrameCount <= frame;
    }
}

/// <summary>Connectivity as the SDK reports it; kept across scenes.</summary>
public sealed class CheckNetWorkManager : MonoSingleton<CheckNetWorkManager>
{
    private NativeClass? _activityClass;
    private NativeObject? _activityContext;

    protected override void OnCreate() => SceneObject.KeepAcrossScenes = true;

    /// <summary>The native side's class of the engine's player activity, looked up on first read (null without a native side).</summary>
    public NativeClass? activityClass => _activityClass ??= NativeBridge.FindClass(AndroidBridge.PlayerClassName);

    /// <summary>That class's static "currentActivity", read on first use.</summary>
    public NativeObject? activityContext => _activityContext ??=
        activityClass is { } c && c.HasField("currentActivity") ? c.GetStatic("currentActivity") as NativeObject : null;

    public bool NetWorkState() => DeviceUtils.GetIsNetworkConnected();
}

/// <summary>The screen types the play-time counters count (index into <see cref="PlayerData.GameTime"/>).</summary>
public enum GameType
{
    Hub = 0,
    DressUp = 1,
    SoloLive = 2,
    Pk = 3,
    Photo = 4,
}

/// <summary>Counts seconds per screen type and drives the resource manager every frame, loads and releases.</summary>
public sealed class GameOnlyTime : Component
{
    public static GameOnlyTime instance = null!;
    public int gametypeid = -1;
    public int livetypeid = -1;

    protected override void OnCreate()
    {
        instance = this;
        gametypeid = -1;
    }

    protected override void Start() => StartRoutine(CountSeconds());

    private IEnumerator CountSeconds()
    {
        var second = new SecondsWait();
        while (true)
        {
            yield return second.Restart(1);
            if (gametypeid != -1) PlayerData.GameTime[gametypeid] += 1;
            if (livetypeid != -1) PlayerData.LiveTime[livetypeid] += 1;
        }
    }

    protected override void Update() => Resources.ResourceManager.instance.Update();

    // Frees what was released this frame; without it the release queue only grows.
    protected override void LateUpdate() => Resources.ResourceManager.instance.LateUpdate();

    public void ChangeGameTypeId(int id) => gametypeid = id;

    public void ChangeGameTypeId(GameType type) => gametypeid = (int)type;

    public void ChangeLiveTypeId(int id) => livetypeid = id;
}

using Mirelle.Engine;
using Mirelle.Engine.Audio;
using Mirelle.Engine.Storage;
using Mirelle.Game.Resources;
using Mirelle.Native;
using Mirelle.Tests;

namespace Mirelle.Game.Tests;

/// <summary>What a <see cref="GameWorld"/> starts with.</summary>
public sealed class GameWorldOptions
{
    /// <summary>The desktop native side installed in-process (ads shown on <see cref="GameWorld.Presenter"/>).</summary>
    public bool Sdk { get; init; }
    /// <summary>Settings of the native side; by default ads load at once.</summary>
    public DesktopSdkSettings? SdkSettings { get; init; }
    /// <summary>Ads drawn by the window's own presenter (<see cref="GameWorld.WindowPresenter"/>), which plays its
    /// videos to their length in real time, instead of the test's presenter.</summary>
    public bool WindowAds { get; init; }
    /// <summary>When set: the game's ad switch, with the game's ads going through the SDK's ad manager.</summary>
    public bool? Ads { get; init; }
    /// <summary>A recording audio device.</summary>
    public HeadlessAudioBackend? Audio { get; init; }
    /// <summary>A data folder of an earlier world (a restart); by default a fresh temp folder.</summary>
    public string? DataDir { get; init; }
    /// <summary>Leave the data folder for a later world.</summary>
    public bool KeepData { get; init; }
    public int Width { get; init; } = 1080;
    public int Height { get; init; } = 1920;
    /// <summary>Seconds the clock advances per frame.</summary>
    public float FixedStep { get; init; } = 1f / 60f;
    /// <summary>The SDK layer's statics and the native bridge back to a fresh process too (implied by <see cref="Sdk"/>).</summary>
    public bool FreshSdk { get; init; }
    /// <summary>Start the game's scene (false: an empty headless scene).</summary>
    public bool Boot { get; init; } = true;
    /// <summary>Play as a new player, with the first-run guide's mask over the hub. By default the player has
    /// finished the guide (unless the save says otherwise), so the mask covers nothing a test taps.</summary>
    public bool NewPlayer { get; init; }
}

/// <summary>A fresh run of the real game on the headless host: built content, its own data folder, every static of
/// the game and the SDK layer back to a fresh process, the log captured. Steps are named for what they wait for.</summary>
public sealed class GameWorld : IDisposable
{
    /// <summary>The loading transition from tap to its curtain gone, with room to spare.</summary>
    public const float TransitionSeconds = 2.5f;
    /// <summary>A panel's slide in, with a frame or so to spare.</summary>
    public const float SlideInSeconds = PanelMotion.SlideTime + 0.1f;

    public GameWorldOptions Options { get; }
    public HeadlessHost Host { get; }
    public string DataDir { get; }
    public List<string> Errors { get; } = new();
    public List<string> Logs { get; } = new();
    public HeadlessAdPresenter Presenter { get; } = new();
    public DesktopNativeSide? Side { get; private set; }
    /// <summary>The window's presenter, with <see cref="GameWorldOptions.WindowAds"/>.</summary>
    public WindowAdPresenter? WindowPresenter { get; private set; }

    /// <summary>Leave the data folder for a later world (a restart).</summary>
    public bool KeepData { get; set; }

    private readonly TempFolder folder;
    private readonly bool ownPictures;
    private readonly Action<LogLevel, string> sink;

    public GameWorld(GameWorldOptions? options = null)
    {
        Options = options ?? new GameWorldOptions();
        KeepData = Options.KeepData;
        folder = Options.DataDir != null ? TempFolder.Existing(Options.DataDir) : new TempFolder("test");
        DataDir = folder.Path;
        AppPaths.SetPersistentDataPath(DataDir);
        // Photos stay in the world's folder, unless the test chose a Pictures folder of its own.
        if (AppPaths.PicturesOverride == null) { AppPaths.PicturesOverride = Path.Combine(DataDir, "Pictures"); ownPictures = true; }
        ResetStatics(Options.Sdk || Options.FreshSdk);
        if (Options.Audio != null) AudioListener.Backend = Options.Audio;
        sink = OnLog;
        Log.ToConsole = false;
        Log.Sink += sink;
        Host = new HeadlessHost(Options.Width, Options.Height, Options.FixedStep);
        if (Options.Sdk) InstallNative(Options.SdkSettings ?? new DesktopSdkSettings { ads = new DesktopAdSettings { loadSeconds = 0 }.Unpaced() });
        if (Options.Ads is bool ads)
        {
            GameConfig.haveAd = ads;
            AdsController.adsInstance = new SdkAdsPlatform();
        }
        if (Options.Boot)
        {
            GameScene.Boot();
            AwaitStart();
        }
    }

    /// <summary>Every static the game keeps (and with <paramref name="sdk"/> the SDK layer's), as a fresh process
    /// has it.</summary>
    public static void ResetStatics(bool sdk = true)
    {
        Loader.Reset();
        Mirelle.Engine.UI.ContentErrorScreen.Reset();
        PlayerData.ResetToStartValues();
        LocalDataManager.Instance = new LocalDataManager();
        LocalDataManager.WritesInBackground = false;   // flows read the store file right after a step
        GameRandom.Source = new Random(7);
        Timer.ResetForTests();
        DressData.Instance = new DressData();
        DressTools.Instance = new DressTools();
        FitmentADData.Instance = new FitmentADData();
        DressItemPool.Instance = new DressItemPool();
        DressRoutes.HubReturn = null;
        ForgetPanels();
        if (sdk) ResetSdk();
    }

    /// <summary>The SDK layer's statics and the native bridge.</summary>
    public static void ResetSdk()
    {
        Timer.ResetForTests();
        NativeBridge.Clear();
        AndroidBridge.Reset();
        SdkAudio.ResetForTests();
        AdsController.ResetForTests();
        CorvelData.ResetForTests();
        CorvelSDKControl.ResetForTests();
        NativeController.ResetForTests();
        SdkHooks.ResetForTests();
        GameConfig.ResetForTests();
        ServicesTestReset.ResetForTests();
    }

    // Panels of an earlier world sit in their static fields; a test reading a field sees only this world's.
    private static void ForgetPanels()
    {
        UiCommBg.ins = null;
        UiTip.ins = null;
        UiLoading.ins = null;
        LoadingPanel.ins = null;
        UiMain._ins = null;
        UiSetting.ins = null;
        UiBubble.ins = null;
        DressPanel.ins = null;
        AffirmPanel.ins = null;
        UiDressEnd.ins = null;
        UiGoodDes.ins = null;
        GrowCutPanel.ins = null;
        GrowRewardPanel.ins = null;
        OneLivePanel.ins = null;
        TaskWindows.ins = null;
        OneLiveEndPanel.ins = null;
        LiveEndPanel.ins = null;
        UiRoad.ins = null;
        UiShop.ins = null;
        UiGuideMask.ins = null;
        CutPanel.ins = null;
        LookBookPanel.ins = null;
        LookBookPanel.PendingWear = null;
    }

    public DesktopNativeSide InstallNative(DesktopSdkSettings? settings)
    {
        AndroidBridge.Reset();
        if (Options.WindowAds) WindowPresenter ??= WindowAdPresenter.Create(_ => null);
        Side = DesktopNative.Install(DataDir, settings, WindowPresenter != null ? WindowPresenter : Presenter);
        Side.UrlOpener = _ => true;
        return Side;
    }

    private void OnLog(LogLevel level, string text)
    {
        lock (Logs)
        {
            Logs.Add(text);
            if (level == LogLevel.Error) Errors.Add(text);
        }
    }

    public bool Logged(string part)
    {
        lock (Logs) return Logs.Any(l => l.Contains(part, StringComparison.Ordinal));
    }

    public string StoreFile => LocalDataManager.Instance.globleSetting!.FullPath;

    // ---- named steps -------------------------------------------------------------------------------------

    /// <summary>The first frames after boot: components started and, with the SDK, its start replies handled.</summary>
    public GameWorld AwaitStart()
    {
        Host.StepFrames(Options.Sdk ? 3 : 1);
        return this;
    }

    /// <summary>Taps the title screen's play button and runs the loading transition to its end.</summary>
    public GameWorld TapPlay()
    {
        if (!Options.NewPlayer && EaseUse.GetGlobleData("guideindex", -1) == -1) EaseUse.SetGlobleData("guideindex", 3);
        Host.Tap("UiLoading/bt_next");
        return AfterTransition();
    }

    /// <summary>Past the title, with the hub's entry slide over.</summary>
    public GameWorld AtHub()
    {
        TapPlay();
        return AwaitSlideIn();
    }

    /// <summary>Until a panel's slide in (or out) has ended.</summary>
    public GameWorld AwaitSlideIn()
    {
        Host.Step(SlideInSeconds);
        return this;
    }

    /// <summary>Until a loading transition started now has ended.</summary>
    public GameWorld AfterTransition()
    {
        Host.Step(TransitionSeconds);
        return this;
    }

    public void Dispose()
    {
        Log.Sink -= sink;
        Log.ToConsole = true;
        if (Options.Sdk || Options.FreshSdk)
        {
            // The native side goes with the world; a world without one leaves the bridge's state as it found it.
            NativeBridge.Clear();
            AndroidBridge.Reset();
            GameConfig.haveAd = true;
            AppPaths.SetPersistentDataPath(null);
        }
        if (ownPictures) AppPaths.PicturesOverride = null;
        folder.Keep = KeepData;
        folder.Dispose();
    }
}

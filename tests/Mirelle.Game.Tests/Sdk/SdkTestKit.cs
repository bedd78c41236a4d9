using Mirelle.Engine;
using Mirelle.Engine.Storage;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Sdk;

/// <summary>A fresh headless scene (the game not booted) with the SDK's static state cleared, a temporary data folder
/// and, when asked, the desktop native side installed in-process.</summary>
public sealed class SdkWorld : IDisposable
{
    public readonly GameWorld World;
    public readonly HeadlessHost Host;
    public readonly string DataDir;
    public readonly List<string> Logs;
    public readonly RecordingUi Ui = new();
    public DesktopNativeSide? Side;
    public HeadlessAdPresenter Presenter;

    public SdkWorld(bool native = true, DesktopSdkSettings? settings = null, int width = 1080, int height = 1920)
    {
        World = new GameWorld(new GameWorldOptions { Boot = false, FreshSdk = true, FixedStep = 0.1f, Width = width, Height = height });
        Host = World.Host;
        DataDir = World.DataDir;
        Logs = World.Logs;
        Presenter = World.Presenter;
        SdkHooks.Ui = Ui;
        if (native) Install(settings ?? new DesktopSdkSettings { ads = new DesktopAdSettings { loadSeconds = 0 }.Unpaced() });
    }

    /// <summary>Back to a fresh process for every static of the SDK layer and the native bridge.</summary>
    public static void ResetState() => GameWorld.ResetSdk();

    public DesktopNativeSide Install(DesktopSdkSettings? settings) => Side = World.InstallNative(settings);

    /// <summary>A native reply delivered like the real one: queued, then handled at the start of the next frame.</summary>
    public void Reply(string obj, string method, string text)
    {
        NativeMessages.Send(obj, method, text);
        Host.StepFrame();
    }

    public bool Logged(string part) => World.Logged(part);

    public void Dispose() => World.Dispose();
}

public sealed class RecordingUi : ISdkUi
{
    public readonly List<string> Toasts = new();
    public int ExitPanels;

    public bool ShowExitPanel(string templateName, string canvasName)
    {
        ExitPanels++;
        return true;
    }

    public void ShowToast(string textId) => Toasts.Add(textId);
}

/// <summary>A root canvas of a fixed size in canvas units, centred on the screen like the UI toolkit's.</summary>
public sealed class TestCanvas : Component, IScreenSpace
{
    public System.Numerics.Vector2 WorldToScreen(System.Numerics.Vector2 world) => world;
    public System.Numerics.Vector2 ScreenToWorld(System.Numerics.Vector2 screen) => screen;

    public static RectTransform Make(float w, float h)
    {
        var o = new SceneObject("Canvas", rect: true);
        o.AddComponent<TestCanvas>();
        var rt = o.RectTransform!;
        rt.SizeDelta = new System.Numerics.Vector2(w, h);
        return rt;
    }

    /// <summary>A child rectangle given by its size and its distance from the canvas's left and top edges.</summary>
    public static RectTransform Child(RectTransform canvas, string name, float w, float h, float left, float top)
    {
        var o = SceneObject.CreateUI(name, canvas);
        var rt = o.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(0, 1);
        rt.Pivot = new System.Numerics.Vector2(0, 1);
        rt.SizeDelta = new System.Numerics.Vector2(w, h);
        rt.AnchoredPosition = new System.Numerics.Vector2(left, -top);
        return rt;
    }
}

/// <summary>An ad platform whose readiness the test sets and whose calls it records.</summary>
public sealed class FakeAdPlatform : ADBase
{
    public bool Ready = true;
    public readonly List<string> Calls = new();

    public override bool IsAdReady(string adName) => Ready;
    public override void OpenAd(string adName) => Calls.Add("openAd " + adName);
    public override void OpenYsAd(string adName, int width, int height, int x, int y) => Calls.Add($"openYsAd {adName} {width} {height} {x} {y}");
    public override void CloseAd(string adName) => Calls.Add("closeAd " + adName);
    public override void ShowMsgAD(string posName, string rectInfo) => Calls.Add($"showMsgAD {posName} {rectInfo}");
}

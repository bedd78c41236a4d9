using Mirelle.Engine;
using Mirelle.Engine.Storage;

namespace Mirelle.Game;

/// <summary>The panels the SDK glue needs from the panel frame (exit panel, toasts). The frame plugs its own in.</summary>
public interface ISdkUi
{
    /// <summary>Creates the exit panel template under the named canvas object. False when either is missing.</summary>
    bool ShowExitPanel(string templateName, string canvasName);

    /// <summary>A short text toast; the text is a localisation term.</summary>
    void ShowToast(string textId);
}

/// <summary>Until the panel frame plugs in: every request is logged so nothing is silently lost.</summary>
public sealed class LoggingSdkUi : ISdkUi
{
    public bool ShowExitPanel(string templateName, string canvasName)
    {
        Log.Info($"[SdkUi] exit panel \"{templateName}\" under \"{canvasName}\" asked for; no panel frame installed");
        return false;
    }

    public void ShowToast(string textId) => Log.Info($"[SdkUi] toast: {textId}");
}

/// <summary>Where the ad and analytics glue reaches parts of the game that other modules own.</summary>
public static class SdkHooks
{
    public static ISdkUi Ui { get; set; } = new LoggingSdkUi();

    /// <summary>The subscription state (VIP players see no interstitials or banner).</summary>
    public static Func<bool> IsVip { get; set; } = DefaultIsVip;

    private static bool DefaultIsVip() => SubscriptionData.isVip;

    /// <summary>The scene root's edit-load mode, in which rewarded ads pay at once.</summary>
    public static Func<bool> IsLoadEdit { get; set; } = () => false;

    /// <summary>The pay module's native exit dialog and more-games button.</summary>
    public static Func<bool> IsSupportExit { get; set; } = DefaultIsSupportExit;
    public static Action OpenExitGame { get; set; } = DefaultOpenExitGame;
    public static Func<bool> IsMoreGameBtn { get; set; } = DefaultIsMoreGameBtn;
    public static Action OpenMoreGame { get; set; } = DefaultOpenMoreGame;

    private static bool DefaultIsSupportExit() => PayManager.Instance.IsSupportExit();
    private static void DefaultOpenExitGame() => PayManager.Instance.OpenExitGame();
    private static bool DefaultIsMoreGameBtn() => PayManager.Instance.IsMoreGameBtn();
    private static void DefaultOpenMoreGame() => PayManager.Instance.OpenMoreGame();

    /// <summary>Adds a click listener to the button on an object (adding a button when it has none); the UI toolkit plugs in.</summary>
    public static Action<SceneObject, Action>? AddClick { get; set; }

    /// <summary>Creates an object template of the resources folder by name; null when there is none.</summary>
    public static Func<string, Transform?, SceneObject?> LoadResourceTemplate { get; set; } = (_, _) => null;

    public static Func<string> ActiveSceneName { get; set; } = () => "Main";

    internal static void ResetForTests()
    {
        Ui = new LoggingSdkUi();
        IsVip = DefaultIsVip; IsLoadEdit = () => false; IsSupportExit = DefaultIsSupportExit; OpenExitGame = DefaultOpenExitGame;
        IsMoreGameBtn = DefaultIsMoreGameBtn; OpenMoreGame = DefaultOpenMoreGame; AddClick = null; LoadResourceTemplate = (_, _) => null;
    }
}


using Mirelle.Engine.Storage;

namespace Mirelle.Game;

/// <summary>The player's own ads switch in the settings. Off: the game's ads-off path (every reward at once, no
/// interstitial, banner or message ad). On: the run's configuration decides, with the server and VIP rules.
/// Kept in the engine's preferences, which are written at once, so the choice survives a restart.</summary>
public static class AdsSwitch
{
    public const string Key = "AdsSwitch";

    // The run's own setting (settings file, --no-ads), before the player's switch is laid over it.
    private static bool _configured = true;
    private static bool _forcedOff;

    public static bool On => Preferences.GetInt(Key, 1) != 0;

    /// <summary>Lays the stored switch over the run's setting (at start, and after each change).</summary>
    public static void Apply()
    {
        // haveAd true again means the run's setting was set anew (a fresh run); only our own "off" is not its value.
        if (!_forcedOff || GameConfig.haveAd) _configured = GameConfig.haveAd;
        GameConfig.haveAd = _configured && On;
        _forcedOff = _configured && !On;
    }

    /// <summary>The player flips the switch: off takes down what is on screen at once; on brings the hub's banner back.</summary>
    public static void Set(bool on)
    {
        Preferences.SetInt(Key, on ? 1 : 0);
        Apply();
        if (!CorvelSDKControl.HasInstance) return;
        var c = CorvelSDKControl.Instance;
        if (!on)
        {
            c.CloseBanner();
            c.CloseYsAd();
            c.CloseMSGAD();
            AdsController.isAutoShowBanner = false;
        }
        else if (GameConfig.haveAd && Screens.Hub is { } hub && hub.SceneObject.ActiveInHierarchy)
        {
            c.OpenBanner();
        }
    }

    internal static void ResetForTests()
    {
        _configured = true;
        _forcedOff = false;
    }
}

using Mirelle.Engine.Storage;

namespace Mirelle.Game;

/// <summary>The player's own ads switch in the settings. Off: no ad she did not ask for — no interstitial, no
/// banner, no message ad — as for a VIP; a rewarded video stays her own choice and pays only when watched.
/// Kept in the engine's preferences, which are written at once, so the choice survives a restart. The run's
/// own setting (--no-ads, the settings file) is a different thing and is never changed here.</summary>
public static class AdsSwitch
{
    public const string Key = "AdsSwitch";

    public static bool On => Preferences.GetInt(Key, 1) != 0;

    /// <summary>The player flips the switch: off takes down what is on screen at once; on brings the hub's banner back.</summary>
    public static void Set(bool on)
    {
        Preferences.SetInt(Key, on ? 1 : 0);
        if (!CorvelSDKControl.HasInstance) return;
        var c = CorvelSDKControl.Instance;
        if (!on)
        {
            AdsController.isAutoShowBanner = false;
            c.CloseBanner();
            c.CloseYsAd();
            c.CloseMSGAD();
        }
        else if (GameConfig.haveAd && Screens.Hub is { } hub && hub.SceneObject.ActiveInHierarchy)
        {
            c.OpenBanner();
        }
    }
}

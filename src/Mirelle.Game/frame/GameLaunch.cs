using Mirelle.Engine.Assets;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

/// <summary>What the executable hands the game at start: folders, the run's switches, the native side's
/// installer and the development aids asked for.</summary>
public sealed class GameLaunchOptions
{
    public required string DataDir { get; init; }

    /// <summary>Where gallery pictures go instead of the user's Pictures folder (tests, reviews).</summary>
    public string? PicturesDir { get; init; }

    /// <summary>Command-line switches and value options the game's configuration reads.</summary>
    public IReadOnlyList<string> RunSwitches { get; init; } = [];

    /// <summary>Installs the native SDK side once the configuration is read: whether ads are on, and how its
    /// windows load a sprite from the game's content.</summary>
    public Action<bool, Func<string, Sprite?>>? InstallNative { get; init; }

    /// <summary>MIRELLE_OPEN: a review route to open on a fresh start.</summary>
    public string? OpenRoute { get; init; }

    /// <summary>MIRELLE_SHOW_AD: an ad to ask for after start.</summary>
    public string? ShowAd { get; init; }

    /// <summary>MIRELLE_AUTOPLAY=1: tap play after one second, so a screenshot run reaches the hub.</summary>
    public bool Autoplay { get; init; }
}

/// <summary>The one entry the executable builds the game through: configuration, the native side, the ad
/// platform, the scene, then the development aids.</summary>
public static class GameLaunch
{
    public static void Start(GameLaunchOptions o)
    {
        if (o.PicturesDir != null) GardenTool.PicturesOverride = o.PicturesDir;
        GameConfig.Configure(o.DataDir, o.RunSwitches);
        o.InstallNative?.Invoke(GameConfig.haveAd, p => Loader.LoadAsset<Sprite>(p));
        // On the desktop the game's own ad calls are served by the desktop SDK's ads.
        AdsController.adsInstance = new SdkAdsPlatform();
        GameScene.Boot();
        ReviewRoutes.ShowAdOnStart(o.ShowAd);
        if (o.Autoplay) Timer.SetTimeout(1f, () => UiLoading.ins?.click_play());
        ReviewRoutes.OpenOnStart(o.OpenRoute);
    }
}

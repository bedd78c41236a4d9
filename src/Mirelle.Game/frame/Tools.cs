using System.Diagnostics;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>Platform operations the screens share. The screen-bound members (the grey material, the rating
/// prompt) live beside the screens in another part of this class.</summary>
public sealed partial class Tools : SingleTon<Tools>
{
    /// <summary>The running app's package identifier, used for its store page.</summary>
    public static string PackageIdentifier { get; set; } = "com.brivo.mirelle";

    /// <summary>Hands an address to the system; replaced in tests. Returns false when nothing could open it.</summary>
    public static Func<string, bool> UrlOpener { get; set; } = SystemBrowser.Open;

    /// <summary>Opens the address in the system browser. Only web, mail and store addresses are passed on.</summary>
    public void OpenURL(string url)
    {
        if (!IsOpenable(url))
        {
            Log.Warning($"not opening \"{url}\": only http, https, mailto and market addresses are opened");
            return;
        }
        if (!UrlOpener(url)) Log.Warning($"could not open {url}");
    }

    /// <summary>Opens the store page of this app; the argument is not used.</summary>
    public void OpenAppStore(string appStoreAppID) => OpenURL("market://details?id=" + PackageIdentifier);

    public bool CheckIphone() => false;

    /// <summary>Layout hook for a banner; nothing to adapt on this platform.</summary>
    public void BannerAdaptation(RectTransform? rect, float pos = 0) { }

    /// <summary>Layout hook of the hub's slide animations.</summary>
    public float GetAniEndPos(float endPos, float value) => endPos;

    private static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" or "mailto" or "market";
}

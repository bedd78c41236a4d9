using System.Reflection;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>Marks a static method <c>void (string arg)</c> as the review route <c>MIRELLE_OPEN=name[:arg]</c>.
/// Each screen declares its own route beside its code, so adding a screen touches no shared switch.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ReviewRouteAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Development aid: the screens that can be opened on a fresh start for screenshots and quick looks.</summary>
public static class ReviewRoutes
{
    private static Dictionary<string, Action<string>>? routes;

    public static IReadOnlyDictionary<string, Action<string>> All
    {
        get
        {
            if (routes != null) return routes;
            routes = new Dictionary<string, Action<string>>(StringComparer.Ordinal);
            foreach (var type in typeof(ReviewRoutes).Assembly.GetTypes())
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    foreach (var a in m.GetCustomAttributes<ReviewRouteAttribute>())
                        routes[a.Name] = m.CreateDelegate<Action<string>>();
            return routes;
        }
    }

    /// <summary>MIRELLE_OPEN=name[:arg] on a fresh start: taps play after one second, then, on the hub (with the
    /// first-run guide put away unless the route is the guide itself), opens route <paramref name="what"/>.</summary>
    public static void OpenOnStart(string? what)
    {
        if (string.IsNullOrEmpty(what)) return;
        var parts = what.Split(':');
        string name = parts[0], arg = parts.Length > 1 ? parts[1] : "";
        Timer.SetTimeout(1f, () => UiLoading.ins?.click_play());
        Timer.SetTimeout(3.5f, () =>
        {
            if (name != "guide" && UiGuideMask.ins is { IsAlive: true } guide) guide.Hide();
            TryOpen(name, arg);
        });
    }

    /// <summary>MIRELLE_SHOW_AD=reward|inter|banner asks for that ad three seconds after start (once the desktop
    /// SDK has loaded its ads), so its look can be reviewed in a screenshot.</summary>
    public static void ShowAdOnStart(string? kind)
    {
        if (string.IsNullOrEmpty(kind)) return;
        var sdk = CorvelSDKControl.Instance;
        Action show = kind switch
        {
            "reward" => () => sdk.PlayRewardAd(() => Log.Info("review ad: reward granted"), AdType.REWARD),
            "inter" => () => sdk.OpenInsterAd(AdType.Inster),
            "banner" => sdk.OpenBanner,
            _ => () => Log.Warning($"MIRELLE_SHOW_AD: unknown ad \"{kind}\" (reward, inter, banner)"),
        };
        Timer.SetTimeout(3f, show);
    }

    /// <summary>Opens route <paramref name="name"/>; false (with a warning listing the routes) when there is none.</summary>
    public static bool TryOpen(string name, string arg)
    {
        if (All.TryGetValue(name, out var open)) { open(arg); return true; }
        Log.Warning($"MIRELLE_OPEN: unknown screen \"{name}\" ({string.Join(", ", All.Keys.Order())})");
        return false;
    }
}

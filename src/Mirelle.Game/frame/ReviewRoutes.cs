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

    /// <summary>Opens route <paramref name="name"/>; false (with a warning listing the routes) when there is none.</summary>
    public static bool TryOpen(string name, string arg)
    {
        if (All.TryGetValue(name, out var open)) { open(arg); return true; }
        Log.Warning($"MIRELLE_OPEN: unknown screen \"{name}\" ({string.Join(", ", All.Keys.Order())})");
        return false;
    }
}

namespace Mirelle.Engine.Storage;

/// <summary>Save writes that failed (a full disk, a folder the game may not write): each file's fault is logged once
/// until a write of it works again, and the player is told once a run that progress cannot be saved, and where.
/// The game shows <see cref="Pending"/> when it can and clears it.</summary>
public static class SaveNotices
{
    static readonly object Gate = new();
    static readonly Dictionary<string, string> s_failing = new(StringComparer.Ordinal);
    static bool s_told;

    /// <summary>The folder the player should hear about; null when there is nothing to tell.</summary>
    public static string? Pending { get; private set; }

    /// <summary>A write of <paramref name="path"/> failed: logs it (once while it keeps failing the same way).</summary>
    public static void Failed(string path, string what, Exception e)
    {
        lock (Gate)
        {
            if (s_failing.TryGetValue(path, out var last) && last == e.Message) return;
            s_failing[path] = e.Message;
            Log.Error($"{what} could not be written to {path}: {e.Message}");
            if (s_told) return;
            s_told = true;
            Pending = Path.GetDirectoryName(path) ?? path;
        }
    }

    /// <summary>A write of <paramref name="path"/> worked.</summary>
    public static void Written(string path)
    {
        lock (Gate)
        {
            if (s_failing.Remove(path)) Log.Info($"saved again: {path}");
        }
    }

    /// <summary>The notice was shown.</summary>
    public static void Shown()
    {
        lock (Gate) Pending = null;
    }

    /// <summary>Back to a fresh process (tests).</summary>
    public static void Reset()
    {
        lock (Gate) { s_failing.Clear(); s_told = false; Pending = null; }
    }
}

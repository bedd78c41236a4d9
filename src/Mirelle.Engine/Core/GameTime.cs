namespace Mirelle.Engine;

/// <summary>The frame clock. The host advances it once per frame before anything runs.</summary>
public static class GameTime
{
    /// <summary>Largest unscaled step a frame may take, so a stall does not fast-forward the game.</summary>
    public const float MaxDelta = 0.1f;

    private static float _timeScale = 1f;
    private static readonly HashSet<string> _holds = new(StringComparer.Ordinal);

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>True while something holds the scaled clock (something covers the game, as an ad covers an app on a
    /// phone): scaled time, routines, tweens and timers on it stand still; unscaled time runs on. Separate from the
    /// time scale, which keeps its value.</summary>
    public static bool Held => _holds.Count > 0;

    /// <summary>Holds the scaled clock for <paramref name="reason"/> until that reason is released.</summary>
    public static void Hold(string reason) => _holds.Add(reason ?? "");

    /// <summary>Ends the hold of <paramref name="reason"/>; the clock runs again once no hold is left. True when it held.</summary>
    public static bool Release(string reason) => _holds.Remove(reason ?? "");

    /// <summary>True while <paramref name="reason"/> holds the clock.</summary>
    public static bool IsHeldBy(string reason) => _holds.Contains(reason ?? "");

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float Time { get; private set; }
    public static float UnscaledTime { get; private set; }
    public static int FrameCount { get; private set; }

    /// <summary>Frames per second the window host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>When false only the first pointer counts.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    internal static void Advance(float unscaled)
    {
        if (float.IsNaN(unscaled) || unscaled < 0) unscaled = 0;
        if (unscaled > MaxDelta) unscaled = MaxDelta;
        UnscaledDeltaTime = unscaled;
        DeltaTime = _holds.Count > 0 ? 0 : unscaled * _timeScale;
        UnscaledTime += unscaled;
        Time += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f; _holds.Clear(); DeltaTime = 0; UnscaledDeltaTime = 0; Time = 0; UnscaledTime = 0; FrameCount = 0;
        TargetFrameRate = 60; MultiTouchEnabled = true;
    }
}

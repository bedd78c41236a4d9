namespace Mirelle.Engine;

/// <summary>The frame clock. The host advances it once per frame before anything runs.</summary>
public static class GameTime
{
    /// <summary>Largest unscaled step a frame may take, so a stall does not fast-forward the game.</summary>
    public const float MaxDelta = 0.1f;

    private static float _timeScale = 1f;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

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
        DeltaTime = unscaled * _timeScale;
        UnscaledTime += unscaled;
        Time += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f; DeltaTime = 0; UnscaledDeltaTime = 0; Time = 0; UnscaledTime = 0; FrameCount = 0;
        TargetFrameRate = 60; MultiTouchEnabled = true;
    }
}

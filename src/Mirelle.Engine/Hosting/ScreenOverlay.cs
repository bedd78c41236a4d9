namespace Mirelle.Engine;

/// <summary>How much of the view's bottom edge something drawn above the game covers (a platform's ad strip),
/// in view pixels; layouts keep that strip free of what the player must reach.</summary>
public static class ScreenOverlay
{
    private static int _bottom;

    public static int BottomPx
    {
        get => _bottom;
        set => _bottom = Math.Max(0, value);
    }
}

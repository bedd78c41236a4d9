using System.Numerics;

namespace Mirelle.Engine;

/// <summary>Keys the game and widgets read. Escape is the platform back key.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    S, PageUp, PageDown,
    /// <summary>Either Control key.</summary>
    Control,
}

/// <summary>Receives pointer events in screen pixels (y down). The UI toolkit installs one.</summary>
public interface IPointerRouter
{
    void PointerDown(int pointerId, Vector2 screen);
    void PointerMove(int pointerId, Vector2 screen);
    void PointerUp(int pointerId, Vector2 screen);
    void Wheel(Vector2 screen, float delta);
}

/// <summary>Keyboard, typed text and pointer state of the current frame, fed by the host. Hosts feed pointer positions
/// in window pixels; everything read here and routed on is in view pixels (see <see cref="Screen"/>).</summary>
public static class InputState
{
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> Pressed = new();
    private static readonly HashSet<Key> Released = new();
    private static readonly List<char> Typed = new();

    public static IPointerRouter? Router { get; set; }

    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Where a mouse rests over the view (view pixels), pressed or not; null when it is outside the window
    /// or the host has no hovering pointer.</summary>
    public static Vector2? HoverPosition { get; private set; }

    /// <summary>A mouse moved to a window point (or left the window: null). Touch hosts never call this.</summary>
    public static void Hover(Vector2? window) => HoverPosition = window is { } w ? Screen.WindowToView(w) : null;
    public static bool PointerHeld { get; private set; }
    public static float WheelDelta { get; private set; }

    /// <summary>The primary pointer went down during this frame.</summary>
    public static bool PointerPressedThisFrame { get; private set; }

    /// <summary>Unscaled time of the primary pointer's last press or release (-infinity before any).</summary>
    public static float LastPointerTime { get; private set; } = float.NegativeInfinity;

    public static bool GetKey(Key k) => Held.Contains(k);
    public static bool GetKeyDown(Key k) => Pressed.Contains(k);
    public static bool GetKeyUp(Key k) => Released.Contains(k);

    /// <summary>Characters typed this frame, in order.</summary>
    public static IReadOnlyList<char> TypedChars => Typed;

    public static void KeyDown(Key k)
    {
        if (Held.Add(k)) Pressed.Add(k);
    }

    public static void KeyUp(Key k)
    {
        if (Held.Remove(k)) Released.Add(k);
    }

    public static void Type(char c)
    {
        if (!char.IsControl(c)) Typed.Add(c);
    }

    public static void PointerDown(int id, Vector2 window)
    {
        // A press on the bars beside a boxed view is no press at all.
        if (Screen.Boxed && !Screen.ViewRect.Contains(window)) return;
        var screen = Screen.WindowToView(window);
        if (id == 0) { PointerPosition = screen; PointerHeld = true; PointerPressedThisFrame = true; LastPointerTime = GameTime.UnscaledTime; }
        Router?.PointerDown(id, screen);
    }

    public static void PointerMove(int id, Vector2 window)
    {
        var screen = Screen.WindowToView(window);
        if (id == 0) PointerPosition = screen;
        Router?.PointerMove(id, screen);
    }

    public static void PointerUp(int id, Vector2 window)
    {
        var screen = Screen.WindowToView(window);
        if (id == 0) { PointerPosition = screen; PointerHeld = false; LastPointerTime = GameTime.UnscaledTime; }
        Router?.PointerUp(id, screen);
    }

    public static void Wheel(Vector2 window, float delta)
    {
        var screen = Screen.WindowToView(window);
        WheelDelta += delta;
        Router?.Wheel(screen, delta);
    }

    /// <summary>Clears what only lasts one frame.</summary>
    internal static void EndFrame()
    {
        Pressed.Clear(); Released.Clear(); Typed.Clear(); WheelDelta = 0; PointerPressedThisFrame = false;
    }

    internal static void Reset()
    {
        Held.Clear(); EndFrame(); PointerHeld = false; PointerPosition = default; HoverPosition = null; Router = null;
        LastPointerTime = float.NegativeInfinity;
    }
}

using System.Numerics;
using Mirelle.Engine.Assets;

namespace Mirelle.Engine;

/// <summary>The drawable view in pixels, set by the host. <see cref="Width"/> and <see cref="Height"/> are the view
/// the scene lays out in; the window around it may be wider (see <see cref="MinAspect"/>), in which case the view is
/// centred in it and the bars beside it show <see cref="Backdrop"/>. Pointer input arrives in window pixels and is
/// moved into view pixels by <see cref="WindowToView"/>.</summary>
public static class Screen
{
    public static int Width { get; private set; } = 1080;
    public static int Height { get; private set; } = 1920;

    public static int WindowWidth { get; private set; } = 1080;
    public static int WindowHeight { get; private set; } = 1920;

    /// <summary>The view's top-left corner in window pixels.</summary>
    public static Vector2 ViewOrigin { get; private set; }

    /// <summary>The view in window pixels (y down).</summary>
    public static Rect ViewRect => new(ViewOrigin.X, ViewOrigin.Y, Width, Height);

    /// <summary>True when the window shows bars beside the view.</summary>
    public static bool Boxed => Width != WindowWidth || Height != WindowHeight;

    private static float _minAspect;

    /// <summary>The least height / width the view may have; a wider window is pillarboxed to it. 0 (the default)
    /// lets the view fill any window.</summary>
    public static float MinAspect
    {
        get => _minAspect;
        set
        {
            _minAspect = float.IsFinite(value) && value > 0 ? value : 0;
            SetSize(WindowWidth, WindowHeight);
        }
    }

    /// <summary>What the bars show: a picture drawn to cover the window, darkened by <see cref="BackdropShade"/>.
    /// Null leaves the renderer's clear colour.</summary>
    public static Texture2D? Backdrop { get; set; }

    /// <summary>The part of <see cref="Backdrop"/> to show, in texture coordinates (atlas sprites).</summary>
    public static Rect BackdropUv { get; set; } = new(0, 0, 1, 1);

    /// <summary>0 shows the backdrop as it is, 1 black.</summary>
    public static float BackdropShade { get; set; } = 0.5f;

    /// <summary>Sets the window size; the view is the window, or its centred part of <see cref="MinAspect"/>.</summary>
    public static void SetSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
        var (x, y, w, h) = ViewFor(WindowWidth, WindowHeight, _minAspect);
        Width = w; Height = h;
        ViewOrigin = new Vector2(x, y);
    }

    /// <summary>The centred view of a window with the least aspect (height / width) <paramref name="minAspect"/>.</summary>
    public static (int X, int Y, int Width, int Height) ViewFor(int windowWidth, int windowHeight, float minAspect)
    {
        int ww = Math.Max(1, windowWidth), wh = Math.Max(1, windowHeight);
        if (minAspect <= 0 || (float)wh / ww >= minAspect) return (0, 0, ww, wh);
        int w = Math.Clamp((int)MathF.Round(wh / minAspect), 1, ww);
        return ((ww - w) / 2, 0, w, wh);
    }

    public static Vector2 WindowToView(Vector2 window) => window - ViewOrigin;

    public static Vector2 ViewToWindow(Vector2 view) => view + ViewOrigin;

    public static Rect ViewToWindow(Rect view) => new(view.X + ViewOrigin.X, view.Y + ViewOrigin.Y, view.Width, view.Height);

    /// <summary>Back to a plain window (a new host is a new run).</summary>
    internal static void Reset(int width, int height)
    {
        _minAspect = 0;
        Backdrop = null;
        BackdropUv = new Rect(0, 0, 1, 1);
        SetSize(width, height);
    }
}

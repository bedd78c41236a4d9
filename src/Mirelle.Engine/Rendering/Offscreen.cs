using Mirelle.Engine.Assets;

namespace Mirelle.Engine.Rendering;

/// <summary>Draws a draw list into a picture of its own, away from the screen (thumbnails of things not on it).
/// The window host installs a renderer; the headless host has no GPU and none, so <see cref="Render"/> answers
/// null there and callers keep whatever stands in for the picture.</summary>
public static class Offscreen
{
    /// <summary>Set by a host that can draw off screen: the list (screen pixels, y down, as the frame's), the
    /// picture's size and the colour it starts from; returns RGBA pixels, rows top to bottom.</summary>
    public static Func<DrawList, int, int, Color, Texture2D?>? Renderer { get; set; }

    public static bool Available => Renderer != null;

    /// <summary>The list drawn into a <paramref name="width"/> × <paramref name="height"/> picture, or null when
    /// no renderer is installed or it failed (logged).</summary>
    public static Texture2D? Render(DrawList list, int width, int height, Color background)
    {
        var r = Renderer;
        if (r == null || width <= 0 || height <= 0) return null;
        try { return r(list, width, height, background); }
        catch (Exception e)
        {
            Log.Error($"off-screen render failed: {e.Message}");
            return null;
        }
    }
}

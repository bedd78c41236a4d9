/*
 * Draws small sprites pixel by pixel into a byte array, which then becomes a texture and a sprite.
 * The shape methods measure how far a pixel's centre lies from the outline and turn that into
 * alpha, so edges fade over about a pixel; Gradient only blends by row. Put does the final write
 * of four bytes per pixel. Row 0 is the top of the picture. Nothing is cached: a call makes a new
 * texture, so callers keep the sprite to reuse it.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;

namespace Mirelle.Desktop;

/// <summary>Pictures for the UI demo, drawn in code with soft (anti-aliased) edges.</summary>
internal static class DemoArt
{
    /// <summary>A rounded panel with an outline; its corners make the 9-slice border.</summary>
    public static Sprite Panel(string name, int size, float radius, Color fill, Color outline, float outlineWidth)
    {
        var px = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
                // Signed distance to a rounded box one pixel smaller than the picture on each
                // side. With size 96 and radius 30, the last column gives d = 0.5 and alpha 0, and
                // the next one in gives d = -0.5 and alpha 1.
                var q = Vector2.Abs(p) - new Vector2(half - radius - 1);
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius; // < 0 inside
                float a = Math.Clamp(0.5f - d, 0, 1);
                float edge = Math.Clamp(0.5f - (d + outlineWidth), 0, 1); // 1 well inside the outline
                var c = Color.Lerp(outline, fill, edge);
                // A soft top light.
                float light = 1 + 0.06f * (1 - (float)y / size);
                // The light factor can exceed 1, hence the cap at 1: a white fill stays white
                // while darker colours gain up to 6% at the top.
                Put(px, size, x, y, new Color(MathF.Min(1, c.R * light), MathF.Min(1, c.G * light), MathF.Min(1, c.B * light), c.A * a));
            }
        var tex = new Texture2D(name, size, size, px);
        // The border must hold the whole curve and outline, or slicing would stretch them: radius
        // 30 and outline 5 give 37.
        float b = radius + outlineWidth + 2;
        return Sprite.FromTexture(tex, new Vector4(b, b, b, b));
    }

    public static Sprite Circle(string name, int size, Color fill, Color? ring = null, float ringWidth = 0)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) - r;
                float a = Math.Clamp(0.5f - d, 0, 1);
                // With no ring the fill reaches the edge. For size 150 and ringWidth 6, the blend
                // from ring to fill spans distances 68.5 to 67.5.
                var c = ring is { } rc ? Color.Lerp(rc, fill, Math.Clamp(0.5f - (d + ringWidth), 0, 1)) : fill;
                Put(px, size, x, y, c.WithAlpha(c.A * a));
            }
        return Sprite.FromTexture(new Texture2D(name, size, size, px));
    }

    /// <summary>A thick ring, for the radial fill.</summary>
    public static Sprite Ring(string name, int size, float thickness, Color c)
    {
        var px = new byte[size * size * 4];
        float r = size / 2f - 1;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dist = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f));
                // Product of outer and inner coverage. Size 280 and thickness 34 leave a band
                // between radii 105 and 139.
                float a = Math.Clamp(0.5f - (dist - r), 0, 1) * Math.Clamp(0.5f + (dist - (r - thickness)), 0, 1);
                Put(px, size, x, y, c.WithAlpha(a));
            }
        return Sprite.FromTexture(new Texture2D(name, size, size, px));
    }

    public static Sprite Star(string name, int size, Color c)
    {
        var px = new byte[size * size * 4];
        float ctr = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f - ctr, ctr - y - 0.5f);
                float ang = MathF.Atan2(p.Y, p.X) - MathF.PI / 2;
                float k = MathF.Cos(5 * ang) * 0.5f + 0.5f;
                // The radius swings between 0.45 and 0.95 of the half size, peaking five times
                // with the first peak straight up. Squaring k narrows the points.
                float r = ctr * (0.45f + 0.5f * k * k);
                float a = Math.Clamp((r - p.Length()) * 0.8f, 0, 1);
                Put(px, size, x, y, c.WithAlpha(a));
            }
        return Sprite.FromTexture(new Texture2D(name, size, size, px));
    }

    public static Sprite Gradient(string name, Color top, Color bottom)
    {
        const int w = 4, h = 256;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) Put(px, w, x, y, Color.Lerp(top, bottom, y / (h - 1f)));
        return Sprite.FromTexture(new Texture2D(name, w, h, px));
    }

    private static void Put(byte[] px, int w, int x, int y, Color c)
    {
        // Rows are packed without gaps: w = 4, x = 1, y = 2 starts at byte 36. Clamping keeps the
        // casts below within a byte, and they round down.
        int i = (y * w + x) * 4;
        px[i] = (byte)(Math.Clamp(c.R, 0, 1) * 255); px[i + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
        px[i + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255); px[i + 3] = (byte)(Math.Clamp(c.A, 0, 1) * 255);
    }
}

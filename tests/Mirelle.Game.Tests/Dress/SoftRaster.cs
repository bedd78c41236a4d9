/*
 * Paints on the CPU. Render fills a float buffer with the background, passes the index triples of
 * the mesh commands to Triangle in list order, and rounds to bytes once everything is blended.
 * Triangle tests pixel centres with Cross, interpolates colour and texture coordinates, and blends
 * over what earlier triangles left, so command order decides what ends up in front. Sample
 * supplies the texture colour that tints the interpolated one.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Rendering;

namespace Mirelle.Game.Tests.Dress;

/// <summary>Paints the mesh commands of a draw list into an RGBA buffer (bilinear texture reads, straight-alpha
/// "over" blending), so a test can look at a character without a window. Text and scissors are ignored.</summary>
internal static class SoftRaster
{
    public static byte[] Render(DrawList list, int width, int height, Color background)
    {
        var px = new float[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            px[i * 4] = background.R; px[i * 4 + 1] = background.G; px[i * 4 + 2] = background.B; px[i * 4 + 3] = background.A;
        }
        var v = list.Vertices;
        var idx = list.Indices;
        foreach (var c in list.Commands)
        {
            if (c.Kind != DrawCommandKind.Mesh) continue;
            // Indices that do not complete a triple are dropped: with FirstIndex 0 and IndexCount
            // 7, k takes 0 and 3, and 6 fails because 8 is not below 7.
            for (int k = c.FirstIndex; k + 2 < c.FirstIndex + c.IndexCount; k += 3)
            {
                Triangle(px, width, height, v[idx[k]], v[idx[k + 1]], v[idx[k + 2]], c.Texture);
            }
        }
        var bytes = new byte[width * height * 4];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(MathF.Round(px[i] * 255f), 0, 255);
        return bytes;
    }

    private static void Triangle(float[] px, int w, int h, DrawVertex a, DrawVertex b, DrawVertex c, Texture2D? tex)
    {
        float area = Cross(b.Position - a.Position, c.Position - a.Position);
        // The cross product is twice the signed area. A sliver near zero is skipped because the
        // weights below divide by it.
        if (MathF.Abs(area) < 1e-6f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Position.X, MathF.Min(b.Position.X, c.Position.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.Position.X, MathF.Max(b.Position.X, c.Position.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Position.Y, MathF.Min(b.Position.Y, c.Position.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Position.Y, MathF.Max(b.Position.Y, c.Position.Y))));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Dividing by the signed area gives positive inside weights for either winding.
                // For (0,0), (4,0), (0,4) the area is 16, and the centre (0.5, 0.5) gets 12/16 =
                // 0.75, 0.125 and 0.125.
                float wa = Cross(b.Position - p, c.Position - p) / area;
                float wb = Cross(c.Position - p, a.Position - p) / area;
                float wc = 1 - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0) continue;
                var uv = a.Uv * wa + b.Uv * wb + c.Uv * wc;
                var col = new Color(a.Color.R * wa + b.Color.R * wb + c.Color.R * wc, a.Color.G * wa + b.Color.G * wb + c.Color.G * wc,
                                    a.Color.B * wa + b.Color.B * wb + c.Color.B * wc, a.Color.A * wa + b.Color.A * wb + c.Color.A * wc);
                if (tex != null) col *= Sample(tex, uv);
                if (col.A <= 0) continue;
                int o = (y * w + x) * 4;
                float ia = 1 - col.A;
                px[o] = col.R * col.A + px[o] * ia;
                px[o + 1] = col.G * col.A + px[o + 1] * ia;
                px[o + 2] = col.B * col.A + px[o + 2] * ia;
                px[o + 3] = col.A + px[o + 3] * ia;
            }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static Color Sample(Texture2D t, Vector2 uv)
    {
        // Texel centres lie at half positions, hence the shift: on a texture two wide, u 0.25
        // gives fx 0, purely texel 0. At u 0, ix is -1 and the clamp in At repeats the edge texel.
        float fx = uv.X * t.Width - 0.5f, fy = uv.Y * t.Height - 0.5f;
        int ix = (int)MathF.Floor(fx), iy = (int)MathF.Floor(fy);
        float tx = fx - ix, ty = fy - iy;
        Color At(int x, int y)
        {
            x = Math.Clamp(x, 0, t.Width - 1); y = Math.Clamp(y, 0, t.Height - 1);
            int o = (y * t.Width + x) * 4;
            var p = t.Pixels;
            return new Color(p[o] / 255f, p[o + 1] / 255f, p[o + 2] / 255f, p[o + 3] / 255f);
        }
        return Color.Lerp(Color.Lerp(At(ix, iy), At(ix + 1, iy), tx), Color.Lerp(At(ix, iy + 1), At(ix + 1, iy + 1), tx), ty);
    }
}

using System.Numerics;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Rendering;

namespace Mirelle.Engine.Raylib;

/// <summary>Cuts one textured quad down to the pixels it can change before the rasteriser sees it: trimmed to the
/// part of its image that shows, clipped to the scissor, dropped when a later solid quad hides it, and a large quad
/// mostly under such a quad drawn as the frame around it. Positions and texture coordinates move together through
/// the quad's own affine map (so a rotated or mirrored sprite trims the same way), and only quads of one colour that
/// map their image rect onto a parallelogram are cut; any other quad is kept whole unless it is clearly hidden.</summary>
internal static class QuadCut
{
    /// <summary>Only a quad this large (square pixels) is cut round the solid quads over it: a small one saves
    /// nothing worth more quads.</summary>
    private const float SplitArea = 4096f;
    /// <summary>...and only round a solid quad covering this much of a piece (square pixels).</summary>
    private const float SplitOverlap = 1024f;
    /// <summary>Pieces a quad may be cut into (the output holds four vertices for each).</summary>
    public const int MaxPieces = 16;
    /// <summary>A large quad's image is looked at in a grid of tiles about this many pixels on a side (at most four by
    /// four); tiles with nothing to show are left out. Whole tiles only, so neighbours share their corners exactly.</summary>
    private const float TileSide = 48f;

    /// <summary>The solid rect of the quad a b c d (draw order, as <see cref="DrawList.AddQuad"/> gives them): the
    /// screen rect where it covers what is under it completely, if it is axis-aligned, fully opaque in colour and
    /// its image there is solid. <paramref name="solidImage"/> says the whole image is opaque; otherwise the coverage
    /// decides (none: no solid rect). Quads smaller than <paramref name="minArea"/> are not looked at.</summary>
    internal static bool SolidRect(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d, bool solidImage,
                                   AlphaCoverage? coverage, float padTexels, float minArea, out Rect solid)
    {
        solid = default;
        if (a.Color.A < 0.999f || !SameColour(a, b, c, d) || !Affine(a, b, c, d, out var map) || !map.AxisAligned) return false;
        map.UvBounds(a, b, c, d, out float u0, out float v0, out float u1, out float v1);
        var whole = map.ScreenRect(u0, v0, u1, v1);
        if (whole.Width * whole.Height < minArea) return false;
        if (!solidImage && (coverage == null || !coverage.SolidInside(ref u0, ref v0, ref u1, ref v1, padTexels))) return false;
        solid = map.ScreenRect(u0, v0, u1, v1);
        return solid.Width > 0 && solid.Height > 0;
    }

    /// <summary>Writes what is left of the quad to <paramref name="output"/> (four vertices a piece, in the quad's own
    /// order) and returns the number of pieces: 0 when nothing of it would show, 1 for the quad (maybe cut), up to
    /// <see cref="MaxPieces"/> for what is left round the solid rects over it. <paramref name="hiders"/> are solid rects
    /// drawn after it.</summary>
    internal static int Shape(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d, AlphaCoverage? coverage,
                              float padTexels, bool clipOn, in Rect clip, ReadOnlySpan<Rect> hiders, Span<DrawVertex> output)
    {
        if (!SameColour(a, b, c, d) || !Affine(a, b, c, d, out var map))
        {
            var box = Bounds(a.Position, b.Position, c.Position, d.Position);
            if (clipOn && !box.Overlaps(clip) || Hidden(box, hiders)) return 0;
            output[0] = a; output[1] = b; output[2] = c; output[3] = d;
            return 1;
        }
        map.UvBounds(a, b, c, d, out float u0, out float v0, out float u1, out float v1);
        float ou0 = u0, ov0 = v0, ou1 = u1, ov1 = v1;
        if (coverage != null && !coverage.TrimToVisible(ref u0, ref v0, ref u1, ref v1, padTexels)) return 0;
        if (coverage != null && Tiles(map, coverage, u0, v0, u1, v1, padTexels, out int gu, out int gv, out int shown) && shown < gu * gv)
            return EmitTiles(a, b, c, d, map, coverage, ou0, ov0, u0, v0, u1, v1, padTexels, gu, gv, clipOn, clip, hiders, output);
        if (!map.AxisAligned)
        {
            map.Emit(a, b, c, d, ou0, ov0, u0, v0, u1, v1, output);
            var box = Bounds(output[0].Position, output[1].Position, output[2].Position, output[3].Position);
            return clipOn && !box.Overlaps(clip) || Hidden(box, hiders) ? 0 : 1;
        }
        var r = map.ScreenRect(u0, v0, u1, v1);
        if (clipOn)
        {
            r = r.Intersect(clip);
            if (r.Width <= 0 || r.Height <= 0) return 0;
        }
        if (Hidden(r, hiders)) return 0;
        Span<Rect> pieces = stackalloc Rect[MaxPieces];
        pieces[0] = r;
        int n = r.Width * r.Height >= SplitArea ? Cut(pieces, hiders) : 1;
        for (int i = 0; i < n; i++)
        {
            map.UvOf(pieces[i], out float pu0, out float pv0, out float pu1, out float pv1);
            map.Emit(a, b, c, d, ou0, ov0, pu0, pv0, pu1, pv1, output.Slice(i * 4, 4));
        }
        return n;
    }

    /// <summary>The grid a quad's trimmed image rect is looked at in, and how many of its tiles show anything.
    /// False for a quad too small to be worth it.</summary>
    private static bool Tiles(in Map map, AlphaCoverage coverage, float u0, float v0, float u1, float v1, float pad,
                              out int gu, out int gv, out int shown)
    {
        var o = map.At(u0, v0);
        gu = Math.Clamp((int)(Vector2.Distance(map.At(u1, v0), o) / TileSide), 1, 4);
        gv = Math.Clamp((int)(Vector2.Distance(map.At(u0, v1), o) / TileSide), 1, 4);
        shown = 0;
        if (gu * gv == 1) return false;
        for (int j = 0; j < gv; j++)
            for (int i = 0; i < gu; i++)
                if (coverage.Shows(Lerp(u0, u1, i, gu), Lerp(v0, v1, j, gv), Lerp(u0, u1, i + 1, gu), Lerp(v0, v1, j + 1, gv), pad)) shown++;
        return true;
    }

    private static float Lerp(float a, float b, int i, int n) => i == n ? b : a + (b - a) * i / n;

    /// <summary>The tiles that show, each a piece, clipped and dropped as a whole quad would be.</summary>
    private static int EmitTiles(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d, in Map map, AlphaCoverage coverage,
                                 float ou0, float ov0, float u0, float v0, float u1, float v1, float pad, int gu, int gv,
                                 bool clipOn, in Rect clip, ReadOnlySpan<Rect> hiders, Span<DrawVertex> output)
    {
        int n = 0;
        for (int j = 0; j < gv; j++)
            for (int i = 0; i < gu; i++)
            {
                float tu0 = Lerp(u0, u1, i, gu), tv0 = Lerp(v0, v1, j, gv), tu1 = Lerp(u0, u1, i + 1, gu), tv1 = Lerp(v0, v1, j + 1, gv);
                if (!coverage.Shows(tu0, tv0, tu1, tv1, pad)) continue;
                if (map.AxisAligned)
                {
                    var r = map.ScreenRect(tu0, tv0, tu1, tv1);
                    if (clipOn)
                    {
                        r = r.Intersect(clip);
                        if (r.Width <= 0 || r.Height <= 0) continue;
                        map.UvOf(r, out tu0, out tv0, out tu1, out tv1);
                    }
                    if (Hidden(r, hiders)) continue;
                }
                var piece = output.Slice(n * 4, 4);
                map.Emit(a, b, c, d, ou0, ov0, tu0, tv0, tu1, tv1, piece);
                if (!map.AxisAligned)
                {
                    var box = Bounds(piece[0].Position, piece[1].Position, piece[2].Position, piece[3].Position);
                    if (clipOn && !box.Overlaps(clip) || Hidden(box, hiders)) continue;
                }
                n++;
            }
        return n;
    }

    /// <summary>Takes each solid rect out of the pieces (the one in pieces[0] to begin with), leaving the frame round it:
    /// top, bottom, then the two sides between. A piece stays whole where cutting would pass <see cref="MaxPieces"/>.
    /// Returns the number of pieces.</summary>
    private static int Cut(Span<Rect> pieces, ReadOnlySpan<Rect> hiders)
    {
        int n = 1;
        Span<Rect> frame = stackalloc Rect[4];
        foreach (var h in hiders)
            for (int i = 0; i < n; i++)
            {
                var p = pieces[i];
                var o = p.Intersect(h);
                if (o.Width * o.Height < SplitOverlap) continue;
                int k = 0;
                if (o.Y > p.Y + 0.01f) frame[k++] = new Rect(p.X, p.Y, p.Width, o.Y - p.Y);
                if (o.YMax < p.YMax - 0.01f) frame[k++] = new Rect(p.X, o.YMax, p.Width, p.YMax - o.YMax);
                if (o.X > p.X + 0.01f) frame[k++] = new Rect(p.X, o.Y, o.X - p.X, o.Height);
                if (o.XMax < p.XMax - 0.01f) frame[k++] = new Rect(o.XMax, o.Y, p.XMax - o.XMax, o.Height);
                if (n - 1 + k > pieces.Length) continue;
                // The piece's place takes the first of its frame, the rest go at the end (not looked at again for
                // this rect: they lie outside it).
                pieces[i] = k > 0 ? frame[0] : pieces[n - 1];
                for (int j = 1; j < k; j++) pieces[n++] = frame[j];
                if (k == 0) { n--; i--; }
            }
        return n;
    }

    private static bool SameColour(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d) =>
        a.Color == b.Color && a.Color == c.Color && a.Color == d.Color;

    private static Rect Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Hidden(in Rect r, ReadOnlySpan<Rect> hiders)
    {
        foreach (var h in hiders)
            if (r.X >= h.X && r.Y >= h.Y && r.XMax <= h.XMax && r.YMax <= h.YMax) return true;
        return false;
    }

    /// <summary>How a quad maps its image rect to the screen: P(uv) = a + s·(b − a) + t·(d − a), where s runs along
    /// the texture axis that a → b follows and t along the other.</summary>
    private static bool Affine(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d, out Map map)
    {
        map = default;
        const float Eps = 1e-3f;
        var e1 = b.Uv - a.Uv; var e2 = d.Uv - a.Uv;
        // A parallelogram on both sides, the image rect's edges along the texture's axes.
        if (Vector2.Distance(a.Position + c.Position, b.Position + d.Position) > 0.05f) return false;
        if (Vector2.Distance(a.Uv + c.Uv, b.Uv + d.Uv) > 1e-5f) return false;
        bool sAlongU = MathF.Abs(e1.Y) < 1e-7f && MathF.Abs(e2.X) < 1e-7f && MathF.Abs(e1.X) > 1e-7f && MathF.Abs(e2.Y) > 1e-7f;
        bool sAlongV = MathF.Abs(e1.X) < 1e-7f && MathF.Abs(e2.Y) < 1e-7f && MathF.Abs(e1.Y) > 1e-7f && MathF.Abs(e2.X) > 1e-7f;
        if (!sAlongU && !sAlongV) return false;
        var p1 = b.Position - a.Position; var p2 = d.Position - a.Position;
        if (MathF.Abs(p1.X * p2.Y - p1.Y * p2.X) < 1e-4f) return false;   // no area: nothing to cut
        bool aligned = (MathF.Abs(p1.X) < Eps || MathF.Abs(p1.Y) < Eps) && (MathF.Abs(p2.X) < Eps || MathF.Abs(p2.Y) < Eps);
        map = new Map
        {
            Origin = a.Position, Uv = a.Uv, P1 = p1, P2 = p2, SAlongU = sAlongU,
            Du1 = sAlongU ? e1.X : e2.X, Dv1 = sAlongU ? e2.Y : e1.Y, AxisAligned = aligned,
        };
        return true;
    }

    private struct Map
    {
        public Vector2 Origin, Uv, P1, P2;
        public bool SAlongU, AxisAligned;
        public float Du1, Dv1;   // the u and v spans of the edges the map runs along

        public readonly void UvBounds(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d,
                                      out float u0, out float v0, out float u1, out float v1)
        {
            u0 = MathF.Min(MathF.Min(a.Uv.X, b.Uv.X), MathF.Min(c.Uv.X, d.Uv.X));
            u1 = MathF.Max(MathF.Max(a.Uv.X, b.Uv.X), MathF.Max(c.Uv.X, d.Uv.X));
            v0 = MathF.Min(MathF.Min(a.Uv.Y, b.Uv.Y), MathF.Min(c.Uv.Y, d.Uv.Y));
            v1 = MathF.Max(MathF.Max(a.Uv.Y, b.Uv.Y), MathF.Max(c.Uv.Y, d.Uv.Y));
        }

        public readonly Vector2 At(float u, float v)
        {
            float su = (u - Uv.X) / Du1, sv = (v - Uv.Y) / Dv1;
            return SAlongU ? Origin + su * P1 + sv * P2 : Origin + sv * P1 + su * P2;
        }

        /// <summary>The screen rect of a texture rect (an axis-aligned map only).</summary>
        public readonly Rect ScreenRect(float u0, float v0, float u1, float v1)
        {
            var p = At(u0, v0); var q = At(u1, v1);
            return Rect.FromMinMax(Vector2.Min(p, q), Vector2.Max(p, q));
        }

        /// <summary>The texture rect a screen rect shows (an axis-aligned map only).</summary>
        public readonly void UvOf(in Rect r, out float u0, out float v0, out float u1, out float v1)
        {
            var p = UvAt(new Vector2(r.X, r.Y)); var q = UvAt(new Vector2(r.XMax, r.YMax));
            u0 = MathF.Min(p.X, q.X); u1 = MathF.Max(p.X, q.X);
            v0 = MathF.Min(p.Y, q.Y); v1 = MathF.Max(p.Y, q.Y);
        }

        private readonly Vector2 UvAt(Vector2 pos)
        {
            // Solve pos − origin = s·P1 + t·P2.
            var d = pos - Origin;
            float det = P1.X * P2.Y - P1.Y * P2.X;
            float s = (d.X * P2.Y - d.Y * P2.X) / det, t = (P1.X * d.Y - P1.Y * d.X) / det;
            return SAlongU ? new Vector2(Uv.X + s * Du1, Uv.Y + t * Dv1) : new Vector2(Uv.X + t * Du1, Uv.Y + s * Dv1);
        }

        /// <summary>The four corners of the texture rect [u0, u1] × [v0, v1], each vertex keeping the corner of the
        /// image rect it had (origin corner ou0, ov0 known), with its screen position from the map.</summary>
        public readonly void Emit(in DrawVertex a, in DrawVertex b, in DrawVertex c, in DrawVertex d, float ou0, float ov0,
                                  float u0, float v0, float u1, float v1, Span<DrawVertex> output)
        {
            output[0] = Corner(a, ou0, ov0, u0, v0, u1, v1);
            output[1] = Corner(b, ou0, ov0, u0, v0, u1, v1);
            output[2] = Corner(c, ou0, ov0, u0, v0, u1, v1);
            output[3] = Corner(d, ou0, ov0, u0, v0, u1, v1);
        }

        private readonly DrawVertex Corner(in DrawVertex v, float ou0, float ov0, float u0, float v0, float u1, float v1)
        {
            float u = MathF.Abs(v.Uv.X - ou0) < 1e-7f ? u0 : u1;
            float w = MathF.Abs(v.Uv.Y - ov0) < 1e-7f ? v0 : v1;
            return new DrawVertex(At(u, w), new Vector2(u, w), v.Color);
        }
    }
}

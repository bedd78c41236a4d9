using System.Numerics;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Raylib;
using Mirelle.Engine.Rendering;

namespace Mirelle.Engine.Tests.Window;

/// <summary>The window renderer's cutting of quads to what they can change: trimmed to what their image shows,
/// clipped, hidden or framed round a solid quad, with texture coordinates following the positions.</summary>
public class QuadCutTests
{
    /// <summary>A 64 × 32 image, clear except a solid block at x 16..31, y 8..15 (cells are single pixels here).</summary>
    private static AlphaCoverage Block()
    {
        var px = new byte[64 * 32 * 4];
        for (int y = 8; y < 16; y++)
            for (int x = 16; x < 32; x++) px[(y * 64 + x) * 4 + 3] = 255;
        return AlphaCoverage.Of(px, 64, 32);
    }

    [Theory]
    // area u0 v0 u1 v1 pad -> shows, u0 v0 u1 v1
    [InlineData(0f, 0f, 1f, 1f, 0f, true, 0.25f, 0.25f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 1f, 1f, 2f, true, 14 / 64f, 6 / 32f, 34 / 64f, 18 / 32f)]   // the margin kept for filtering
    [InlineData(0.375f, 0f, 1f, 1f, 0f, true, 0.375f, 0.25f, 0.5f, 0.5f)]           // a slice cutting the block
    [InlineData(0.5f, 0f, 1f, 1f, 0f, false, 0, 0, 0, 0)]                           // a slice with nothing in it
    public void TrimKeepsEveryVisiblePixelOfTheAskedRect(float u0, float v0, float u1, float v1, float pad,
                                                        bool shows, float eu0, float ev0, float eu1, float ev1)
    {
        Assert.Equal(shows, Block().TrimToVisible(ref u0, ref v0, ref u1, ref v1, pad));
        if (!shows) return;
        Assert.Equal([eu0, ev0, eu1, ev1], new[] { u0, v0, u1, v1 });
    }

    [Fact]
    public void TheSolidPartIsFoundInsideWhatIsAskedAndStaysOnTheSafeSide()
    {
        var block = Block();
        float u0 = 0.2f, v0 = 0.2f, u1 = 0.55f, v1 = 0.55f;                 // takes in clear pixels round the block
        Assert.True(block.SolidInside(ref u0, ref v0, ref u1, ref v1, 0));
        Assert.Equal([0.25f, 0.25f, 0.5f, 0.5f], new[] { u0, v0, u1, v1 });
        u0 = 0.25f; v0 = 0.25f; u1 = 0.5f; v1 = 0.5f;
        Assert.True(block.SolidInside(ref u0, ref v0, ref u1, ref v1, 2));   // the margin kept for filtering
        Assert.Equal([18 / 64f, 10 / 32f, 30 / 64f, 14 / 32f], new[] { u0, v0, u1, v1 });
        u0 = 0.5f; v0 = 0f; u1 = 1f; v1 = 1f;                               // nothing solid in it
        Assert.False(block.SolidInside(ref u0, ref v0, ref u1, ref v1, 0));

        // 1000 × 1000 in 16-pixel cells: a soft disc (an edge of half-clear pixels) shows inside its bounds, and its
        // solid part is inside the fully opaque pixels.
        var px = new byte[1000 * 1000 * 4];
        for (int y = 0; y < 1000; y++)
            for (int x = 0; x < 1000; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(500, 400));
                px[(y * 1000 + x) * 4 + 3] = d < 200 ? (byte)255 : d < 210 ? (byte)128 : (byte)0;
            }
        var disc = AlphaCoverage.Of(px, 1000, 1000);
        float a0 = 0, b0 = 0, a1 = 1, b1 = 1;
        Assert.True(disc.TrimToVisible(ref a0, ref b0, ref a1, ref b1, 0));
        Assert.True(a0 <= 0.29f && a1 >= 0.71f && b0 <= 0.19f && b1 >= 0.61f && a1 - a0 < 0.5f && b1 - b0 < 0.5f);
        float s0 = 0, t0 = 0, s1 = 1, t1 = 1;
        Assert.True(disc.SolidInside(ref s0, ref t0, ref s1, ref t1, 0));
        Assert.True(s1 - s0 > 0.2f && t1 - t0 > 0.2f);
        // Every corner of the solid rect lies within the opaque disc.
        foreach (var (x, y) in new[] { (s0, t0), (s1, t0), (s0, t1), (s1, t1) })
            Assert.True(Vector2.Distance(new Vector2(x * 1000, y * 1000), new Vector2(500, 400)) <= 200);
    }

    private static readonly Color Ink = new(1, 0.5f, 0.2f, 0.9f);

    /// <summary>A 100 × 100 quad at (100, 100), image uv 0..1, turned by <paramref name="turns"/> quarter turns and
    /// mirrored if asked: corners in AddQuad's order.</summary>
    private static DrawVertex[] Quad(int turns, bool mirror)
    {
        Vector2[] uv = mirror ? [new(1, 0), new(0, 0), new(0, 1), new(1, 1)] : [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Vector2[] pos = [new(100, 100), new(200, 100), new(200, 200), new(100, 200)];
        var q = new DrawVertex[4];
        for (int i = 0; i < 4; i++) q[i] = new DrawVertex(pos[(i + turns) % 4], uv[i], Ink);
        return q;
    }

    /// <summary>Where the quad shows texture point <paramref name="uv"/>: its bilinear map (affine for these quads).</summary>
    private static Vector2 Where(DrawVertex[] q, Vector2 uv)
    {
        // Texture to corners: solve on the unit square of the quad's own corner order.
        var u0 = q.Min(v => v.Uv.X); var v0 = q.Min(v => v.Uv.Y); var u1 = q.Max(v => v.Uv.X); var v1 = q.Max(v => v.Uv.Y);
        float s = (uv.X - u0) / (u1 - u0), t = (uv.Y - v0) / (v1 - v0);
        Vector2 At(float cu, float cv) => q.First(v => v.Uv.X == cu && v.Uv.Y == cv).Position;
        return (1 - s) * (1 - t) * At(u0, v0) + s * (1 - t) * At(u1, v0) + s * t * At(u1, v1) + (1 - s) * t * At(u0, v1);
    }

    [Theory]
    // case, quarter turns, mirrored -> pieces, covered area
    [InlineData("whole", 0, false, 1, 10000f)]
    [InlineData("trim", 0, false, 1, 100 * 100 / 16f)]       // the block is a quarter of each side
    [InlineData("trim", 1, false, 1, 100 * 100 / 16f)]       // turned: the map moves the cut with it
    [InlineData("trim", 2, true, 1, 100 * 100 / 16f)]        // mirrored and upside down
    [InlineData("clip", 0, false, 1, 5000f)]                 // a scissor over the right half
    [InlineData("clip", 3, true, 1, 5000f)]
    [InlineData("outside", 0, false, 0, 0f)]                 // a scissor elsewhere
    [InlineData("hidden", 1, false, 0, 0f)]                  // under a solid rect drawn later
    [InlineData("frame", 0, false, 4, 10000 - 2500f)]        // a solid rect over its middle
    [InlineData("frame", 1, true, 4, 10000 - 2500f)]
    [InlineData("two", 0, false, 7, 10000 - 2 * 1600f)]       // two solid rects: each taken out of what is left
    [InlineData("blend", 0, false, 1, 10000f)]               // corners of two colours: never cut, only culled
    public void WhatIsLeftShowsEachTexturePointWhereTheQuadShowedIt(string kind, int turns, bool mirror, int pieces, float area)
    {
        var q = Quad(turns, mirror);
        if (kind == "blend") q[2].Color = Color.White;
        var cov = kind == "trim" ? Block() : null;
        bool clipOn = kind is "clip" or "outside";
        var clip = kind == "clip" ? new Rect(150, 0, 500, 500) : new Rect(400, 400, 50, 50);
        Rect[] hiders = kind switch { "hidden" => [new Rect(90, 90, 200, 200)], "frame" => [new Rect(125, 125, 50, 50)],
            "two" => [new Rect(110, 110, 40, 40), new Rect(155, 155, 40, 40)], _ => [] };
        var output = new DrawVertex[QuadCut.MaxPieces * 4];
        int n = QuadCut.Shape(q[0], q[1], q[2], q[3], cov, 0, clipOn, clip, hiders, output);
        Assert.Equal(pieces, n);
        float covered = 0;
        for (int p = 0; p < n; p++)
        {
            var piece = output.AsSpan(p * 4, 4);
            for (int k = 0; k < 4; k++)
            {
                Assert.Equal(q[k].Color, piece[k].Color);
                var want = Where(q, piece[k].Uv);
                Assert.True(Vector2.Distance(want, piece[k].Position) < 0.01f, $"{kind}: vertex {k} of piece {p} at {piece[k].Position}, its uv shows at {want}");
            }
            covered += RaylibRenderer.Area(piece[0].Position, piece[1].Position, piece[2].Position)
                     + RaylibRenderer.Area(piece[0].Position, piece[2].Position, piece[3].Position);
        }
        Assert.Equal(area, covered, 0.5f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]      // turned: tiles follow the quad's own map
    public void ALargeQuadLeavesOutTheTilesOfItsImageThatShowNothing(int turns)
    {
        // Two solid 8 × 8 corners of a 64 × 64 image: trimming keeps it whole, the 4 × 4 grid keeps two tiles.
        var px = new byte[64 * 64 * 4];
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) { px[(y * 64 + x) * 4 + 3] = 255; px[((63 - y) * 64 + 63 - x) * 4 + 3] = 255; }
        var q = Quad(turns, false);
        for (int i = 0; i < 4; i++) q[i].Position = new Vector2(100, 100) + (q[i].Position - new Vector2(100, 100)) * 1.92f;
        var output = new DrawVertex[QuadCut.MaxPieces * 4];
        int n = QuadCut.Shape(q[0], q[1], q[2], q[3], AlphaCoverage.Of(px, 64, 64), 0, false, default, [], output);
        Assert.Equal(2, n);
        for (int k = 0; k < 8; k++)
            Assert.True(Vector2.Distance(Where(q, output[k].Uv), output[k].Position) < 0.01f);
        Assert.Equal(2 * 48 * 48, RaylibRenderer.Area(output[0].Position, output[1].Position, output[2].Position) * 2
                                + RaylibRenderer.Area(output[4].Position, output[5].Position, output[6].Position) * 2, 0.5f);
    }

    [Theory]
    [InlineData(1f, true, true)]
    [InlineData(0.98f, true, false)]      // see-through colour
    [InlineData(1f, false, false)]        // an image with clear pixels and no coverage known
    public void ASolidRectNeedsAnOpaqueColourAndASolidImage(float alpha, bool solidImage, bool solid)
    {
        var q = Quad(0, false);
        for (int i = 0; i < 4; i++) q[i].Color = new Color(1, 1, 1, alpha);
        Assert.Equal(solid, QuadCut.SolidRect(q[0], q[1], q[2], q[3], solidImage, null, 2, 0, out var r));
        if (solid) Assert.Equal(new Rect(100, 100, 100, 100), r);
    }
}

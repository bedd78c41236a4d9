/*
 * Tests two pieces of RaylibRenderer that need no window. The mip tests build chains, stored as
 * one byte array with the levels back to back from largest to smallest, and check sizes, averages
 * and offsets, including chains that leave out the largest levels. The cover tests build small
 * draw lists with Scene and ask LastOpaqueCover for the index of the command that drawing can
 * start from, or -1 if there is none.
 */
using System.Numerics;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Capture;
using Mirelle.Engine.Raylib;
using Mirelle.Engine.Rendering;

namespace Mirelle.Engine.Tests.Window;

/// <summary>The window renderer's CPU-side work: mip levels built on workers and the opaque cover it starts from.</summary>
public class RendererPrepTests
{
    [Fact]
    public void MipChainHalvesDownToOnePixelAndAveragesEachBox()
    {
        // 4 x 2, one channel shown per pixel: the next level averages each 2 x 2 box, the last the whole image.
        byte[] px = new byte[4 * 2 * 4];
        // Two rows of four, written to the first channel only. Level 0 fills 32 bytes, so the next
        // level's two pixels start at bytes 32 and 36 and the last pixel at 40.
        byte[] values = [0, 40, 100, 200, 80, 120, 20, 60];
        for (int i = 0; i < 8; i++) px[i * 4] = values[i];
        var chain = RaylibRenderer.MipChain(px, 4, 2, out int levels);
        Assert.Equal(3, levels);                                   // 4x2, 2x1, 1x1
        Assert.Equal((4 * 2 + 2 * 1 + 1) * 4, chain.Length);
        Assert.Equal(60, chain[32]);                               // (0 + 40 + 80 + 120) / 4
        Assert.Equal(95, chain[36]);                               // (100 + 200 + 20 + 60) / 4
        // The added 2 rounds to nearest: 310 / 4 is 77.5, which plain integer division would cut
        // to 77.
        Assert.Equal(78, chain[40]);                               // (60 + 95 + 60 + 95 + 2) / 4, odd height clamps
    }

    [Fact]
    public void GreyAlphaChainsKeepTwoBytesAPixel()
    {
        var chain = RaylibRenderer.MipChain(new byte[3 * 5 * 2], 3, 5, 2, out int levels);
        // Each side halves rounding down but stops at 1, so 3 stays at 1 while 5 goes to 2 and
        // then 1.
        Assert.Equal(3, levels);                                   // 3x5, 1x2, 1x1
        Assert.Equal((15 + 2 + 1) * 2, chain.Length);
    }

    [Theory]
    [InlineData(7, 5, 0)]
    [InlineData(7, 5, 1)]
    [InlineData(16, 9, 2)]
    [InlineData(1, 6, 2)]
    public void AChainHeldFromALowerLevelMatchesTheFullChainAtEveryLevelItHolds(int w, int h, int first)
    {
        var px = new byte[w * h * 4];
        // Seeding from the size gives the same noise on each run, so a failure can be repeated.
        new Random(w * 31 + h).NextBytes(px);
        // Works on a copy so that both chains surely start from the same pixels.
        var full = RaylibRenderer.MipChain((byte[])px.Clone(), w, h, out int levels);
        var (chain, held) = RaylibRenderer.PrepareFrom(px, w, h, first);
        // The count includes the levels left out, so level numbers mean the same in both chains.
        Assert.Equal(levels, held);
        for (int level = first; level < levels; level++)
        {
            int fw = w, fh = h, lw = w, lh = h;
            // LevelOffset changes the sizes passed by reference to those of the level asked for,
            // hence the fresh copies on each pass. For 7 x 5 held from level 1, level 2 starts at
            // byte 164 in the full chain but at 24 in the held one.
            int inFull = RaylibRenderer.LevelOffset(ref fw, ref fh, 0, level);
            int inHeld = RaylibRenderer.LevelOffset(ref lw, ref lh, first, level);
            Assert.Equal((fw, fh), (lw, lh));
            Assert.Equal(full.AsSpan(inFull, fw * fh * 4).ToArray(), chain.AsSpan(inHeld, lw * lh * 4).ToArray());
        }
        // The held chain is shorter by exactly the skipped levels: for 7 x 5 from level 1, 168 -
        // 140 = 28 bytes. This call overwrites w and h, so it has to come last.
        Assert.Equal(full.Length - RaylibRenderer.LevelOffset(ref w, ref h, 0, first), chain.Length);
    }

    private static Texture2D Opaque() => Texture2D.Decode("bg", PngEncoder.Encode(2, 2, Enumerable.Repeat((byte)255, 16).ToArray()));

    /// <summary>
    /// Makes one mesh command per quad, in drawing order. A scissored quad gets a push and a pop
    /// around it, which shifts the index of its mesh command; without scissors, command and quad
    /// indices are equal.
    /// </summary>
    private static (DrawCommand[] cmds, DrawVertex[] verts, int[] idx) Scene(params (Rect r, Texture2D? t, float alpha, bool scissored)[] quads)
    {
        var cmds = new List<DrawCommand>(); var verts = new List<DrawVertex>(); var idx = new List<int>();
        foreach (var (r, t, alpha, scissored) in quads)
        {
            if (scissored) cmds.Add(new DrawCommand { Kind = DrawCommandKind.PushScissor, Scissor = r });
            int b = verts.Count;
            var col = new Color(1, 1, 1, alpha);
            verts.Add(new(new Vector2(r.X, r.Y), Vector2.Zero, col));
            verts.Add(new(new Vector2(r.XMax, r.Y), Vector2.Zero, col));
            verts.Add(new(new Vector2(r.XMax, r.YMax), Vector2.Zero, col));
            verts.Add(new(new Vector2(r.X, r.YMax), Vector2.Zero, col));
            // FirstIndex must be read before the six indices are added, or the command would point
            // past its own triangles.
            cmds.Add(new DrawCommand { Kind = DrawCommandKind.Mesh, Texture = t, FirstIndex = idx.Count, IndexCount = 6 });
            idx.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
            if (scissored) cmds.Add(new DrawCommand { Kind = DrawCommandKind.PopScissor });
        }
        return (cmds.ToArray(), verts.ToArray(), idx.ToArray());
    }

    [Fact]
    public void DrawingStartsAtTheLastOpaqueQuadThatCoversTheScreen()
    {
        var bg = Opaque();
        _ = bg.Pixels;
        var full = new Rect(-10, -10, 120, 220);
        var (c, v, i) = Scene((full, bg, 1, false), (new Rect(10, 10, 20, 20), bg, 1, false), (full, bg, 1, false), (new Rect(0, 0, 50, 50), null, 1, false));
        // Commands 0 and 2 both cover the 100 x 200 screen and the later one wins. Command 3 is
        // drawn after it but is too small to count.
        Assert.Equal(2, RaylibRenderer.LastOpaqueCover(c, v, i, 100, 200));
    }

    /// <summary>
    /// Each row breaks a single condition and keeps the others, so a failure names the check that
    /// was lost.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0, 0, 100, 200)]    // tinted see-through
    [InlineData(1f, true, 0, 0, 100, 200)]       // inside a scissor
    [InlineData(1f, false, 0, 0, 100, 150)]      // leaves a band uncovered
    [InlineData(1f, false, 5, 0, 100, 200)]      // leaves the left edge
    public void NoCoverWhenSomethingCouldShowThrough(float alpha, bool scissored, float x, float y, float w, float h)
    {
        var bg = Opaque();
        _ = bg.Pixels;
        var (c, v, i) = Scene((new Rect(x, y, w, h), bg, alpha, scissored));
        Assert.Equal(-1, RaylibRenderer.LastOpaqueCover(c, v, i, 100, 200));
    }

    [Fact]
    public void ATextureWithAnyTransparentPixelIsNoCover()
    {
        var px = Enumerable.Repeat((byte)255, 16).ToArray();
        // Byte 7 is the second pixel's alpha, one step below opaque. The quad fits the screen
        // exactly, which leaves the texture as the only reason to reject it.
        px[7] = 254;
        var t = Texture2D.Decode("bg", PngEncoder.Encode(2, 2, px));
        _ = t.Pixels;
        Assert.False(t.IsOpaque);
        var (c, v, i) = Scene((new Rect(0, 0, 100, 200), t, 1, false));
        Assert.Equal(-1, RaylibRenderer.LastOpaqueCover(c, v, i, 100, 200));
    }
}

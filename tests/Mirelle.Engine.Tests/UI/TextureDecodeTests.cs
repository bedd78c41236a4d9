/*
 * Exercises Texture2D from encoded PNG bytes to released pixels. Decode reads the size and rejects
 * non-images straight away, while a damaged body shows up later, when Pixels is read. The tests
 * build their input with Png and hook into the static Log.Sink and Texture2D.PrepareOnWorker,
 * which have to be put back afterwards because they outlive a test.
 */
using Mirelle.Engine.Assets;
using Mirelle.Engine.Capture;

namespace Mirelle.Engine.Tests.UI;

/// <summary>Content images decode on a worker: their size is known at once, damage is still caught.</summary>
[Collection("engine")]
public class TextureDecodeTests
{
    private static byte[] Png(int w, int h, out byte[] px)
    {
        px = new byte[w * h * 4];
        // The cast wraps at 256, so byte 37 is 259 - 256 = 3; neighbouring bytes differ, which
        // exposes swapped channels or shifted rows.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 7);
        return PngEncoder.Encode(w, h, px);
    }

    [Fact]
    public void SizeIsKnownFromTheHeaderAndPixelsArriveIntact()
    {
        var png = Png(5, 3, out var px);
        var t = Texture2D.Decode("a", png);
        Assert.Equal((5, 3), (t.Width, t.Height));
        Assert.True(t.PixelsReleasable);
        Assert.Equal(px, t.Pixels);
        t.ReleasePixels();
        Assert.False(t.HasPixels);
    }

    [Fact]
    public void NotAnImageFailsAtOnceNamingTheAsset()
    {
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode("ui/bad.png", "not an image at all"u8.ToArray()));
        Assert.Contains("ui/bad.png", e.Message);
    }

    [Fact]
    public void ADamagedBodyReadsAsTransparentWithOneErrorLine()
    {
        var png = Png(8, 8, out _);
        var cut = (byte[])png.Clone();
        // The PNG signature (8 bytes), header chunk (25) and the next chunk's length and type (8)
        // make 41; the last 12 bytes are the end chunk.
        for (int i = 41; i < cut.Length - 12; i++) cut[i] = 0xFF;   // header intact, image data garbled
        var lines = new List<string>();
        void Sink(LogLevel level, string m) { if (level == LogLevel.Error) lines.Add(m); }
        Log.Sink += Sink;
        try
        {
            var t = Texture2D.Decode("ui/cut.png", cut);
            Assert.Equal((8, 8), (t.Width, t.Height));
            Assert.All(t.Pixels, b => Assert.Equal(0, b));
            // A second read must not log the error again, which the single line expected below
            // confirms.
            _ = t.Pixels;
        }
        finally { Log.Sink -= Sink; }
        Assert.Single(lines);
        Assert.Contains("ui/cut.png", lines[0]);
    }

    [Fact]
    public void TheRenderersWorkerHookRunsOnceAndItsDataIsHandedOverOnce()
    {
        var png = Png(4, 4, out _);
        int calls = 0;
        // Returning the byte count gives a value to recognise: 4 * 4 pixels of 4 bytes make the 64
        // expected below.
        Texture2D.PrepareOnWorker = (t, px) => { Interlocked.Increment(ref calls); return px.Length; };
        try
        {
            var t = Texture2D.Decode("b", png);
            Assert.Equal(64, t.TakeUploadData());
            Assert.Null(t.TakeUploadData());
            Assert.Equal(1, calls);
        }
        finally { Texture2D.PrepareOnWorker = null; }
    }

    [Fact]
    public void TexturesMadeInCodeKeepTheirPixelsAfterARelease()
    {
        var t = Texture2D.Solid("s", 2, 2, Color.White);
        t.ReleasePixels();
        // Solid has no encoded source to decode again, so the 2 * 2 * 4 bytes must still be there.
        Assert.Equal(16, t.Pixels.Length);
    }
}

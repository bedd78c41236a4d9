/*
 * Checks that encoded PNG pixels survive decoding unchanged and that a frame capture finishes
 * without a window.
 */
using Mirelle.Engine.Assets;
using Mirelle.Engine.Capture;

namespace Mirelle.Engine.Tests.UI;

[Collection("engine")]
public class CaptureTests
{
    [Fact]
    public void PngRoundTripsThroughAStandardDecoder()
    {
        var px = new byte[3 * 2 * 4];
        // The values run from 0 to 253 without wrapping, so swapped channels, rows or altered
        // alpha would show.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 11);
        var png = PngEncoder.Encode(3, 2, px);
        var back = Texture2D.Decode("p", png);
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(px, back.Pixels);
    }

    [Fact]
    public void WithoutAWindowACaptureCompletesAtFrameEndWithTheClampedSize()
    {
        var host = new HeadlessHost(540, 960);
        // Clamped to 540 × 960, X spans 500 to 540 and Y spans 0 to 80, hence 40 × 80.
        var req = FrameCapture.Request(new Rect(500, -20, 100, 100));
        Assert.True(req.KeepWaiting);
        host.StepFrame();
        Assert.True(req.Done);
        Assert.Equal((40, 80), (req.Image!.Width, req.Image.Height));
    }
}

using System.Numerics;
using Mirelle.Engine.UI;

namespace Mirelle.Engine.Tests.UI;

[Collection("engine")]
public class LayoutMathTests
{
    [Theory]
    // screen, match → scale factor, canvas size in canvas units
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1f, 1080f, 1920f)]
    [InlineData(540, 960, 0f, 0.5f, 1080f, 1920f)]
    [InlineData(1536, 2048, 1f, 2048f / 1920f, 1440f, 1920f)]   // tablet: height kept, wider canvas
    [InlineData(1536, 2048, 0f, 1536f / 1080f, 1080f, 1440f)]   // width kept, shorter canvas
    public void ScalerFitsTheReferenceToTheScreen(int w, int h, float match, float scale, float cw, float ch)
    {
        var f = new UiFixture(w, h, match);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        Assert.Equal(cw, f.Canvas.Size.X, 1);
        Assert.Equal(ch, f.Canvas.Size.Y, 1);
        // The canvas covers the whole screen.
        var r = f.Canvas.RectTransform.ScreenRect;
        Assert.Equal(0, r.X, 2); Assert.Equal(0, r.Y, 2);
        Assert.Equal(w, r.Width, 2); Assert.Equal(h, r.Height, 2);
    }

    [Fact]
    public void HalfwayMatchBlendsInLogSpace()
    {
        // Width wants 1536/1080, height 2048/1920; the geometric mean sits between them.
        float s = CanvasScaler.ScaleFor(new Vector2(1080, 1920), 0.5f, 1536, 2048);
        Assert.Equal(MathF.Sqrt(1536f / 1080f * (2048f / 1920f)), s, 4);
    }

    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1536, 2048, 1f)]
    public void AnchorsAndPivotsPlaceRectsOnScreen(int w, int h, float match)
    {
        var f = new UiFixture(w, h, match);
        float s = f.Canvas.ScaleFactor;
        // Top-right corner, pivot at its own top-right, 20 units in from both edges.
        var corner = f.Node("corner", new Vector2(-20, -20), new Vector2(200, 100));
        corner.AnchorMin = corner.AnchorMax = new Vector2(1, 1);
        corner.Pivot = new Vector2(1, 1);
        var r = corner.ScreenRect;
        Assert.Equal(w - 20 * s, r.XMax, 2);
        Assert.Equal(20 * s, r.YMin, 2);
        Assert.Equal(200 * s, r.Width, 2);
        Assert.Equal(100 * s, r.Height, 2);

        // Stretched along the bottom with 50-unit margins and a fixed height: its width follows the canvas.
        var bar = f.Node("bar", Vector2.Zero, Vector2.Zero);
        bar.AnchorMin = new Vector2(0, 0); bar.AnchorMax = new Vector2(1, 0); bar.Pivot = new Vector2(0.5f, 0);
        bar.SizeDelta = new Vector2(-100, 150);
        var b = bar.ScreenRect;
        Assert.Equal(50 * s, b.X, 2);
        Assert.Equal(w - 100 * s, b.Width, 2);
        Assert.Equal(h, b.YMax, 2);
        Assert.Equal(150 * s, b.Height, 2);

        // A child centred in the bar, rotated 90°: its screen box swaps sides.
        var child = UiFixture.Node("child", bar, Vector2.Zero, new Vector2(100, 40));
        child.LocalRotation = 90;
        var c = child.ScreenRect;
        Assert.Equal(40 * s, c.Width, 2);
        Assert.Equal(100 * s, c.Height, 2);
        Assert.Equal(b.Center.X, c.Center.X, 2);
        Assert.Equal(b.Center.Y, c.Center.Y, 2);
    }

    [Fact]
    public void CanvasRefitsWhenTheWindowResizes()
    {
        var f = new UiFixture(1080, 1920, 1f);
        var top = f.Node("top", new Vector2(0, -10), new Vector2(100, 20));
        top.AnchorMin = top.AnchorMax = new Vector2(0.5f, 1);
        top.Pivot = new Vector2(0.5f, 1);
        f.Host.Resize(768, 1024);
        f.Host.StepFrame();
        Assert.Equal(1024f / 1920f, f.Canvas.ScaleFactor, 4);
        Assert.Equal(10 * 1024f / 1920f, top.ScreenRect.YMin, 2);
        Assert.Equal(384, top.ScreenRect.Center.X, 2);
    }

    [Fact]
    public void NativeSizeIsTheSpritesPixelSize()
    {
        var f = new UiFixture();
        var img = UiFixture.Img(f.Node("i", Vector2.Zero, new Vector2(10, 10)));
        img.Sprite = UiFixture.Sprite(64, 32);
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.RectTransform.Size);
    }
}

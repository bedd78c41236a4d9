using System.Numerics;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Capture;
using Mirelle.Engine.Raylib;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.Tests.UI;
using Mirelle.Engine.UI;

namespace Mirelle.Engine.Tests.Window;

/// <summary>Which full-screen veils the window renderer mixes into the layers under them instead of drawing them,
/// found in draw lists the UI toolkit builds.</summary>
[Collection("engine")]
public class VeilFoldTests
{
    private static Texture2D Png(string name, byte alpha)
    {
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = px[i + 1] = px[i + 2] = 255; px[i + 3] = alpha; }
        var t = Texture2D.Decode(name, PngEncoder.Encode(4, 4, px));
        _ = t.Pixels;
        return t;
    }

    /// <summary>Builds the layers named in <paramref name="layers"/> bottom to top on a 1080 × 1920 screen:
    /// cover (opaque background), pic (a small picture), veil (flat full-screen white fill at 60 %), half (a veil
    /// over the middle half of the screen), clipped (a veil inside a full-screen rect mask), mask (the guide's
    /// darkness with a hole), cut (a small picture drawn with the cut-out material). Each layer has a texture named after its position.</summary>
    private static (UiFixture f, Func<int, string> layerOf) Build(string layers)
    {
        var f = new UiFixture(1080, 1920);
        var full = new Vector2(1080, 1920);
        var names = layers.Split(' ');
        for (int i = 0; i < names.Length; i++)
        {
            var kind = names[i];
            var parent = f.Canvas.Transform;
            if (kind == "clipped")
            {
                var clip = UiFixture.Node("clip", parent, Vector2.Zero, full);
                clip.SceneObject.AddComponent<RectMask>();
                parent = clip;
            }
            var size = kind switch { "pic" or "cut" => new Vector2(200, 200), "half" => new Vector2(1080, 960), _ => full };
            var img = UiFixture.Img(UiFixture.Node(kind, parent, Vector2.Zero, size));
            bool white = kind is "veil" or "half" or "clipped" or "mask";
            img.Sprite = Sprite.FromTexture(Png(white ? $"{i}/white.png" : $"{i}/art.png", (byte)(kind == "pic" ? 128 : 255)));
            if (white && kind != "mask") img.Color = new Color(0.1f, 0.05f, 0.15f, 0.6f);
            if (kind is "mask" or "cut")
            {
                var mat = new Material("GuideMask", "cutout");
                mat.SetVector("_Center", new Vector4(100, -300, 0, 0));
                mat.SetFloat("_Slider", kind == "mask" ? 120 : 40);
                img.Material = mat;
                img.Color = new Color(0.12f, 0.06f, 0.16f, 0.78f);
            }
        }
        f.Host.StepFrame();
        return (f, ci => f.Host.DrawList.Commands[ci].Texture!.Name.Split('/')[0]);
    }

    [Theory]
    [InlineData("cover pic veil pic", "2")]
    [InlineData("cover pic veil pic veil pic", "2 4")]     // a dialog over a dialog
    [InlineData("cover pic mask pic", "2")]                // the guide over the hub
    [InlineData("cover veil pic mask pic", "1 3")]
    [InlineData("cover pic mask veil", "2")]               // nothing after the guide's darkness: it needs its own shader
    [InlineData("cover pic cut veil", "")]                 // a cut-out layer under the veil has no veiled variant
    [InlineData("cover pic half pic", "")]                 // over half the screen: drawn as a layer
    [InlineData("cover pic half pic veil", "4")]
    [InlineData("cover pic clipped pic", "2")]             // inside a scissor that lets all of it through
    public void FoldsOnlyVeilsThatCoverTheScreenOverLayersThatCanTakeThem(string layers, string expected)
    {
        var (f, layerOf) = Build(layers);
        var list = f.Host.DrawList;
        int cover = RaylibRenderer.LastOpaqueCover(list.Commands, list.Vertices, list.Indices, 1080, 1920);
        Assert.Equal("0", layerOf(cover));
        Span<int> found = stackalloc int[8];
        int n = RaylibRenderer.FoldableVeils(list.Commands, list.Vertices, list.Indices, cover, 1080, 1920, found);
        var got = new List<string>();
        for (int i = 0; i < n; i++) got.Add(layerOf(found[i]));
        Assert.Equal(expected, string.Join(' ', got));
    }

    [Fact]
    public void TheGuideMaskGivesItsColourAndTheWidthOfItsMeshFade()
    {
        var (f, _) = Build("cover mask");
        var list = f.Host.DrawList;
        var (colour, feather) = RaylibRenderer.MaskShade(list.Commands[1], list.Vertices, list.Indices);
        Assert.Equal(new Vector4(0.12f, 0.06f, 0.16f, 0.78f), colour);
        Assert.Equal(3f, feather, 0.01f);   // the mesh fades from clear to full over three canvas units
    }

    [Theory]
    [InlineData(0.2f, 0.6f, 0.9f, 0.5f, 0.3f)]
    [InlineData(0.9f, 0.1f, 0.0f, 0.4f, 0.4f)]     // a clear first veil
    [InlineData(0.5f, 0.5f, 0.6f, 0.05f, 1f)]      // an opaque second veil
    public void TwoVeilsComposeToTheSameColourAsOneAfterTheOther(float x, float va, float ka, float vb, float kb)
    {
        var a = new Vector4(va, 1 - va, va, ka);
        var b = new Vector4(vb, vb, 1 - vb, kb);
        var one = RaylibRenderer.Compose(a, b);
        for (int ch = 0; ch < 3; ch++)
        {
            float step = Mix(Mix(x, a[ch], a.W), b[ch], b.W);
            Assert.Equal(step, Mix(x, one[ch], one.W), 4);
        }
        static float Mix(float p, float q, float t) => p + (q - p) * t;
    }
}

/*
 * Checks what the UI emits for drawing, without a renderer. Tests build a small canvas tree, step
 * the host for a frame and inspect the commands, vertices and indices of its draw list. Order is
 * read through texture names, so pictures get a texture named after them, while shapes are checked
 * by vertex positions or by the total area of their triangles. The last test calls BuildDrawList
 * directly, to measure the build apart from the rest of a frame.
 */
using System.Numerics;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.UI;

namespace Mirelle.Engine.Tests.UI;

[Collection("engine")]
public class DrawListTests
{
    private static Texture2D Tex(string name) => Texture2D.Solid(name, 4, 4, Color.White);

    private static Image Pic(Transform parent, string name, Texture2D tex, Vector2 pos)
    {
        var img = UiFixture.Img(UiFixture.Node(name, parent, pos, new Vector2(100, 100)));
        img.Sprite = Sprite.FromTexture(tex);
        return img;
    }

    /// <summary>Texture names of the mesh commands, in draw order.</summary>
    private static List<string> Order(DrawList list)
    {
        var names = new List<string>();
        foreach (var c in list.Commands)
            if (c.Kind == DrawCommandKind.Mesh) names.Add(c.Texture?.Name ?? "white");
        return names;
    }

    /// <summary>
    /// Drawing is depth first: a parent comes before its children, and its whole subtree before the
    /// next sibling. Moving a to the end therefore takes a1 along.
    /// </summary>
    [Fact]
    public void SiblingsDrawInOrderAndSetFirstDrawsAboveTheRest()
    {
        var f = new UiFixture();
        var a = Pic(f.Canvas.Transform, "a", Tex("A"), Vector2.Zero);
        Pic(a.Transform, "a1", Tex("A1"), Vector2.Zero);
        Pic(f.Canvas.Transform, "b", Tex("B"), Vector2.Zero);
        Pic(f.Canvas.Transform, "c", Tex("C"), Vector2.Zero);
        f.Host.StepFrame();
        Assert.Equal(["A", "A1", "B", "C"], Order(f.Host.DrawList));

        // The panel convention's SetPanelFirst: last sibling = drawn on top.
        a.Transform.SetAsLastSibling();
        f.Host.StepFrame();
        Assert.Equal(["B", "C", "A", "A1"], Order(f.Host.DrawList));
    }

    /// <summary>
    /// The canvas with the higher sort order is created first, so creation order would give the
    /// opposite result.
    /// </summary>
    [Fact]
    public void CanvasesDrawBySortOrderNotByCreation()
    {
        var host = new HeadlessHost();
        var up = Canvas.Create("UpCanvas", sortOrder: 1);
        var main = Canvas.Create("Canvas", sortOrder: 0);
        Pic(up.Transform, "u", Tex("Up"), Vector2.Zero);
        Pic(main.Transform, "m", Tex("Main"), Vector2.Zero);
        host.StepFrame();
        Assert.Equal(["Main", "Up"], Order(host.DrawList));
    }

    [Fact]
    public void GroupsMultiplyAlphaAndHiddenThingsEmitNothing()
    {
        var f = new UiFixture();
        var outer = f.Node("outer", Vector2.Zero, new Vector2(500, 500));
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiFixture.Node("inner", outer, Vector2.Zero, new Vector2(400, 400));
        inner.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = Pic(inner, "img", Tex("X"), Vector2.Zero);
        img.Color = new Color(1, 0, 0, 0.8f);
        var off = Pic(inner, "off", Tex("Off"), Vector2.Zero);
        off.SceneObject.SetActive(false);
        var disabled = Pic(inner, "disabled", Tex("Disabled"), Vector2.Zero);
        disabled.Enabled = false;
        f.Host.StepFrame();
        var list = f.Host.DrawList;
        Assert.Equal(["X"], Order(list));
        // Nested groups multiply with the image's own alpha: 0.5 × 0.5 × 0.8 = 0.2. Red stays at
        // 1, so fading does not darken the vertex colour.
        Assert.Equal(0.2f, list.Vertices[0].Color.A, 4);
        Assert.Equal(1f, list.Vertices[0].Color.R, 4);
    }

    [Fact]
    public void AMaskWrapsItsChildrenInAScissorOfItsScreenRect()
    {
        var f = new UiFixture(540, 960);
        var view = f.Node("view", new Vector2(0, 0), new Vector2(400, 200));
        view.SceneObject.AddComponent<RectMask>();
        Pic(view, "cell", Tex("Cell"), Vector2.Zero);
        Pic(f.Canvas.Transform, "after", Tex("After"), Vector2.Zero);
        f.Host.StepFrame();
        var kinds = new List<DrawCommandKind>();
        Rect scissor = default;
        foreach (var c in f.Host.DrawList.Commands)
        {
            kinds.Add(c.Kind);
            if (c.Kind == DrawCommandKind.PushScissor) scissor = c.Scissor;
        }
        // The pop has to come before the mesh of the later sibling, or that picture would be
        // clipped as well. The 400 × 200 view becomes 200 × 100 pixels around (270, 480), so its
        // corner is at (170, 430).
        Assert.Equal([DrawCommandKind.PushScissor, DrawCommandKind.Mesh, DrawCommandKind.PopScissor, DrawCommandKind.Mesh], kinds);
        Assert.Equal(new Rect(170, 430, 200, 100), scissor);   // half scale, centred
    }

    [Fact]
    public void QuadsFollowTheFullTransformIntoScreenPixels()
    {
        var f = new UiFixture(540, 960);   // half scale
        var img = Pic(f.Canvas.Transform, "r", Tex("R"), new Vector2(100, 0));
        img.Transform.LocalRotation = 90;   // counter-clockwise in canvas space
        f.Host.StepFrame();
        var v = f.Host.DrawList.Vertices;
        // Top-left corner (-50, 50) turned 90° becomes (-50, -50) around the centre (100, 0),
        // which on screen (y down, centre 270,480, half scale) is (270 + 25, 480 + 25).
        Assert.Equal(295, v[0].Position.X, 3);
        Assert.Equal(505, v[0].Position.Y, 3);
    }

    [Fact]
    public void SlicedImagesKeepTheirCornersAndRadialFillsCoverTheirShare()
    {
        var f = new UiFixture();
        var sliced = UiFixture.Img(f.Node("s", Vector2.Zero, new Vector2(300, 100)));
        sliced.Sprite = UiFixture.Sprite(64, 64, new Vector4(16, 16, 16, 16));
        sliced.Type = ImageType.Sliced;
        f.Host.StepFrame();
        var list = f.Host.DrawList;
        // Slicing splits the picture into a 3 × 3 grid of quads with four vertices each. The
        // borders keep their size in units whatever the size of the rect.
        Assert.Equal(9 * 4, list.VertexCount);
        // First quad is the bottom-left corner: 16 × 16 units, uv 16/64 of the texture.
        var v = list.Vertices;
        Assert.Equal(16, v[1].Position.X - v[0].Position.X, 3);
        Assert.Equal(0.25f, v[1].Uv.X - v[0].Uv.X, 4);

        sliced.Type = ImageType.Filled;
        sliced.FillMethod = FillMethod.Radial360;
        sliced.RectTransform.SizeDelta = new Vector2(200, 200);
        // The area of a turning sector matches its share of a square only at multiples of 45°, so
        // other amounts cannot simply be added to this list. An eighth, for instance, is a
        // triangle of 100 × 100 / 2 = 5000, which is 0.125 × 40000. Zero must leave no area at
        // all.
        foreach (var (amount, share) in new[] { (0.25f, 0.25f), (0.5f, 0.5f), (0.125f, 0.125f), (1f, 1f), (0f, 0f) })
        {
            sliced.FillAmount = amount;
            f.Host.StepFrame();
            Assert.Equal(share * 200 * 200, TriangleArea(f.Host.DrawList), 0);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 100f)]
    [InlineData(-300f, 600f, 150f)]   // off centre, near a corner
    public void ACutOutMaterialLeavesARoundHoleAndCoversTheCorners(float cx, float cy, float r)
    {
        var f = new UiFixture(1080, 1920);
        var mask = UiFixture.Img(f.Node("bg", Vector2.Zero, new Vector2(1080, 1920)));
        var mat = new Material("GuideMask", "cutout");
        mat.SetVector("_Center", new Vector4(cx, cy, 0, 0));
        mat.SetFloat("_Slider", r);
        mask.Material = mat;
        f.Host.StepFrame();
        float hole = MathF.PI * r * r;
        // The scale is 1 here, so canvas units equal pixels, and both circles lie fully inside the
        // screen, which the πr² formula requires. The round edge is built from straight triangle
        // sides, so the area may differ by 0.05 % of the screen, about 1037 square pixels.
        Assert.Equal(1080f * 1920f - hole, TriangleArea(f.Host.DrawList), 1080f * 1920f * 0.0005f);
    }

    private static float TriangleArea(DrawList list)
    {
        float area = 0;
        var v = list.Vertices;
        var idx = list.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]].Position; var b = v[idx[i + 1]].Position; var c = v[idx[i + 2]].Position;
            // Half the absolute cross product gives the area for either winding. Overlapping
            // triangles are counted twice, so a matching total also speaks against overlaps in the
            // mesh.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        var f = new UiFixture();
        var tex = Tex("T");
        for (int i = 0; i < 50; i++)
        {
            var img = Pic(f.Canvas.Transform, "i" + i, tex, new Vector2(i * 3, i * 5));
            var label = UiFixture.Node("l", img.Transform, Vector2.Zero, new Vector2(100, 40)).SceneObject.AddComponent<Label>();
            label.Text = "Label " + i + " 标签";
        }
        f.Host.StepFrames(5);
        // Warm the exact loop first, so one-time lazy work (caches, first calls) is not counted as per-frame.
        for (int i = 0; i < 20; i++) { f.Host.DrawList.Clear(); f.Canvas.BuildDrawList(f.Host.DrawList); }
        // The counter covers only the current thread, so allocations made elsewhere do not disturb
        // it. The list is cleared before every build; otherwise it would keep growing and its
        // storage would have to grow with it. The mixed label text takes the text path through
        // more than Latin letters.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { f.Host.DrawList.Clear(); f.Canvas.BuildDrawList(f.Host.DrawList); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

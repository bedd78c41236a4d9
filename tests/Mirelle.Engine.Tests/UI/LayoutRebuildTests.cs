/*
 * Builds vertical, grid and horizontal layout groups with known child sizes, runs the layout, and
 * compares child positions and content size with sums done by hand. Positions go through TopLeft,
 * which turns pivot-based, y-up coordinates into offsets from the parent's top-left corner. Layout
 * is forced by LayoutRebuilder or the group's own Rebuild, except where a test steps a frame to
 * see the automatic pass.
 */
using System.Numerics;
using Mirelle.Engine.Text;
using Mirelle.Engine.UI;

namespace Mirelle.Engine.Tests.UI;

[Collection("engine")]
public class LayoutRebuildTests
{
    /// <summary>
    /// Adds the child's rect edges to its local position to get them in the parent's space, then
    /// measures from the parent's left and top edges. It ignores scale and rotation, so it suits
    /// only unscaled, unrotated children.
    /// </summary>
    private static Vector2 TopLeft(RectTransform parent, RectTransform child)
    {
        // Offset of the child's top-left corner from the parent's top-left, y down.
        var pr = parent.Rect;
        var cr = child.Rect;
        var lp = child.LocalPosition;
        return new Vector2(lp.X + cr.XMin - pr.XMin, pr.YMax - (lp.Y + cr.YMax));
    }

    [Fact]
    public void VerticalGroupStacksActiveChildrenAndTheFitterGrowsTheContent()
    {
        var f = new UiFixture();
        var content = f.Node("content", Vector2.Zero, new Vector2(500, 10));
        var g = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The last two padding values are top 20 and bottom 30, as the expected sums show. Left
        // and right are equal, so they cancel out when centring.
        g.Spacing = 10; g.Padding = new Padding(5, 5, 20, 30); g.ChildAlignment = TextAlignment.UpperCenter;
        content.SceneObject.AddComponent<ContentSizeFitter>();
        var a = UiFixture.Node("a", content, Vector2.Zero, new Vector2(300, 100));
        // The height of 999 would visibly push b down and inflate the content if inactive children
        // were counted.
        var hidden = UiFixture.Node("hidden", content, Vector2.Zero, new Vector2(300, 999));
        hidden.SceneObject.SetActive(false);
        var b = UiFixture.Node("b", content, Vector2.Zero, new Vector2(200, 50));
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);

        Assert.Equal(new Vector2(100, 20), TopLeft(content, a));        // centred: (500 − 300) / 2
        Assert.Equal(new Vector2(150, 130), TopLeft(content, b));       // 20 + 100 + 10
        Assert.Equal(20 + 100 + 10 + 50 + 30, content.Size.Y, 3);

        // Adding a cell is picked up after the frame's updates without an explicit rebuild.
        UiFixture.Node("c", content, Vector2.Zero, new Vector2(200, 40));
        f.Host.StepFrame();
        Assert.Equal(20 + 100 + 10 + 50 + 10 + 40 + 30, content.Size.Y, 3);
    }

    /// <summary>
    /// Seven cells in three columns need three rows, since a fourth column would take 660 of the
    /// 500 width. With two fixed rows, the columns are 7 / 2 rounded up to 4, even though they
    /// overflow that width.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 0, 7, 3, 3)]          // 3 cells of 150 + 2 gaps of 20 fit 500
    [InlineData(GridConstraint.FixedColumnCount, 2, 7, 2, 4)]
    [InlineData(GridConstraint.FixedRowCount, 2, 7, 4, 2)]
    public void GridFillsRowsFromTheTopLeft(GridConstraint constraint, int count, int cells, int cols, int rows)
    {
        var f = new UiFixture();
        var content = f.Node("grid", Vector2.Zero, new Vector2(500, 10));
        var g = content.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(150, 120); g.Spacing = new Vector2(20, 10);
        g.Constraint = constraint; g.ConstraintCount = count;
        content.SceneObject.AddComponent<ContentSizeFitter>();
        var kids = new List<RectTransform>();
        // Children start at 1×1 so that the later size check proves the grid applied CellSize.
        for (int i = 0; i < cells; i++) kids.Add(UiFixture.Node("c" + i, content, Vector2.Zero, new Vector2(1, 1)));
        g.Rebuild();
        Assert.Equal(cols, g.Columns(cells));
        Assert.Equal(rows * 120 + (rows - 1) * 10, content.Size.Y, 3);
        var last = kids[^1];
        Assert.Equal(new Vector2(150, 120), last.Size);
        // The last cell has index 6: three columns put it at column 0, row 2, offset (0, 260). One
        // step is cell plus gap, 150 + 20 across and 120 + 10 down.
        int lc = (cells - 1) % cols, lr = (cells - 1) / cols;
        Assert.Equal(new Vector2(lc * 170, lr * 130), TopLeft(content, last));
    }

    [Fact]
    public void HorizontalGroupCentresVertically()
    {
        var f = new UiFixture();
        var row = f.Node("row", Vector2.Zero, new Vector2(800, 200));
        var g = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = 16; g.ChildAlignment = TextAlignment.MiddleLeft;
        var a = UiFixture.Node("a", row, Vector2.Zero, new Vector2(100, 100));
        var b = UiFixture.Node("b", row, Vector2.Zero, new Vector2(100, 160));
        g.Rebuild();
        // Each child is centred by its own height: (200 − 100) / 2 = 50 and (200 − 160) / 2 = 20.
        // The second starts at 100 + 16.
        Assert.Equal(new Vector2(0, 50), TopLeft(row, a));
        Assert.Equal(new Vector2(116, 20), TopLeft(row, b));
    }
}

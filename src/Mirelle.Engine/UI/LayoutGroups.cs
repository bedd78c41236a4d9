using System.Numerics;
using Mirelle.Engine.Text;

namespace Mirelle.Engine.UI;

/// <summary>Inner margins of a layout group, canvas units.</summary>
public struct Padding
{
    public float Left, Right, Top, Bottom;

    public Padding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }

    public static Padding All(float p) => new(p, p, p, p);
}

/// <summary>Places the active children of its object. Children keep their own sizes; the group sets their anchors to
/// its top-left corner and their positions. It rebuilds when its children change (checked once a frame, after the
/// frame's updates) or at once through <see cref="Rebuild"/> / <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>.</summary>
public abstract class LayoutGroup : Component, IRequiresRect
{
    private int _signature;

    public Padding Padding { get; set; }
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.UpperLeft;

    /// <summary>Size the children take with padding, canvas units (what a content size fitter applies).</summary>
    public Vector2 PreferredSize { get; protected set; }

    public void Rebuild()
    {
        Arrange();
        if (SceneObject.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter) { fitter.Apply(PreferredSize); Arrange(); }
        _signature = Signature();
    }

    protected abstract void Arrange();

    protected internal override void LateUpdate()
    {
        if (Signature() != _signature) Rebuild();
    }

    /// <summary>A cheap fingerprint of what the arrangement depends on.</summary>
    private int Signature()
    {
        var rt = RectTransform;
        var h = new HashCode();
        h.Add(rt.Size);
        var kids = Transform._children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            h.Add(k.SceneObject.ActiveSelf);
            if (k is RectTransform r) { h.Add(r.SizeDelta); h.Add(r.AnchorMin); h.Add(r.AnchorMax); h.Add(r.Pivot); }
        }
        return h.ToHashCode();
    }

    protected int ActiveChildren(List<RectTransform> into)
    {
        into.Clear();
        var kids = Transform._children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform r && r.SceneObject.ActiveSelf && !r.SceneObject.IsDestroying && r.SceneObject.GetComponent<LayoutIgnore>() == null)
                into.Add(r);
        return into.Count;
    }

    /// <summary>Where a block of this size starts (top-left offset from the group's top-left, y down) for the alignment.</summary>
    protected Vector2 AlignedStart(Vector2 block)
    {
        var size = RectTransform.Size;
        float freeX = size.X - Padding.Left - Padding.Right - block.X;
        float freeY = size.Y - Padding.Top - Padding.Bottom - block.Y;
        int h = (int)ChildAlignment % 3, v = (int)ChildAlignment / 3;
        return new Vector2(Padding.Left + freeX * h * 0.5f, Padding.Top + freeY * v * 0.5f);
    }

    /// <summary>Puts a child's top-left corner at an offset from the group's top-left corner (y down).</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = size;
        var p = child.Pivot;
        child.AnchoredPosition = new Vector2(x + size.X * p.X, -(y + size.Y * (1 - p.Y)));
    }

    /// <summary>A child's own size when its anchors are points; its current size otherwise.</summary>
    protected static Vector2 ChildSize(RectTransform r) => r.AnchorMin == r.AnchorMax ? r.SizeDelta : r.Size;
}

/// <summary>Children in one line, each at its own size, <see cref="Spacing"/> apart; across the line each is placed
/// by the group's alignment.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly List<RectTransform> _kids = new();
    public float Spacing { get; set; }

    /// <summary>Top to bottom rather than left to right.</summary>
    protected abstract bool Vertical { get; }

    protected override void Arrange()
    {
        bool vertical = Vertical;
        int n = ActiveChildren(_kids);
        float along = 0, across = 0;
        for (int i = 0; i < n; i++)
        {
            var s = ChildSize(_kids[i]);
            along += vertical ? s.Y : s.X;
            across = MathF.Max(across, vertical ? s.X : s.Y);
        }
        along += Spacing * Math.Max(0, n - 1);
        var block = vertical ? new Vector2(across, along) : new Vector2(along, across);
        PreferredSize = new Vector2(block.X + Padding.Left + Padding.Right, block.Y + Padding.Top + Padding.Bottom);
        var start = AlignedStart(block);
        // Across the line: 0 start, 1 centre, 2 end of the alignment's other axis.
        int k = vertical ? (int)ChildAlignment % 3 : (int)ChildAlignment / 3;
        float at = vertical ? start.Y : start.X;
        for (int i = 0; i < n; i++)
        {
            var s = ChildSize(_kids[i]);
            if (vertical)
            {
                Place(_kids[i], start.X + (across - s.X) * k * 0.5f, at, s);
                at += s.Y + Spacing;
            }
            else
            {
                Place(_kids[i], at, start.Y + (across - s.Y) * k * 0.5f, s);
                at += s.X + Spacing;
            }
        }
    }
}

/// <summary>Children left to right.</summary>
public class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => false;
}

/// <summary>Children top to bottom.</summary>
public class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool Vertical => true;
}

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, filled row by row from the top-left.</summary>
public class GridLayoutGroup : LayoutGroup
{
    private readonly List<RectTransform> _kids = new();
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;

    /// <summary>Columns for n children under the current constraint and width.</summary>
    public int Columns(int n)
    {
        if (n == 0) return 0;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount: return (int)Math.Ceiling(n / (double)Math.Max(1, ConstraintCount));
            default:
                float inner = RectTransform.Size.X - Padding.Left - Padding.Right;
                int cols = (int)MathF.Floor((inner + Spacing.X + 0.001f) / (CellSize.X + Spacing.X));
                return Math.Clamp(cols, 1, n);
        }
    }

    protected override void Arrange()
    {
        int n = ActiveChildren(_kids);
        int cols = Columns(n);
        int rows = cols == 0 ? 0 : (n + cols - 1) / cols;
        int usedCols = Math.Min(cols, n);
        var block = new Vector2(usedCols * CellSize.X + Math.Max(0, usedCols - 1) * Spacing.X,
                                rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        PreferredSize = new Vector2(cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X + Padding.Left + Padding.Right,
                                    block.Y + Padding.Top + Padding.Bottom);
        var start = AlignedStart(block);
        for (int i = 0; i < n; i++)
        {
            int c = i % cols, r = i / cols;
            Place(_kids[i], start.X + c * (CellSize.X + Spacing.X), start.Y + r * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its rect to the layout group on the same object (a scroll view's content grows with its cells).</summary>
public sealed class ContentSizeFitter : Component, IRequiresRect
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    internal void Apply(Vector2 preferred)
    {
        var rt = RectTransform;
        var size = rt.Size;
        if (HorizontalFit == FitMode.PreferredSize) size.X = preferred.X;
        if (VerticalFit == FitMode.PreferredSize) size.Y = preferred.Y;
        if (size != rt.Size) rt.SetSize(size);
    }
}

/// <summary>Keeps its object out of the parent's layout group.</summary>
public sealed class LayoutIgnore : Component { }

public static class LayoutRebuilder
{
    /// <summary>Rebuilds the layout groups at and below a rect now, innermost first, so sizes flow outwards.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        var kids = root._children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform r && r.SceneObject.ActiveSelf) ForceRebuildLayoutImmediate(r);
        var comps = root.SceneObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.Enabled && !g.IsDestroyed) g.Rebuild();
    }
}

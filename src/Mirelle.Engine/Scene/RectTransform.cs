using System.Numerics;

namespace Mirelle.Engine;

/// <summary>A transform laid out in its parent's rectangle by anchors (0..1 of the parent), a pivot (0..1 of itself),
/// a size delta and an anchored position. Without a rect parent the parent rectangle is empty at the origin.</summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;
    private float _z;

    internal RectTransform(SceneObject owner) : base(owner) { }

    /// <summary>Raised after this rect's size may have changed (layouts, masks, fills listen).</summary>
    public event Action<RectTransform>? Changed;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }

    public float AnchoredX { get => _anchoredPosition.X; set => AnchoredPosition = new Vector2(value, _anchoredPosition.Y); }
    public float AnchoredY { get => _anchoredPosition.Y; set => AnchoredPosition = new Vector2(_anchoredPosition.X, value); }

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Own rectangle in local space (relative to the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return new Vector2(pr.Width * (_anchorMax.X - _anchorMin.X) + _sizeDelta.X,
                               pr.Height * (_anchorMax.Y - _anchorMin.Y) + _sizeDelta.Y);
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>Sets the size along one axis whatever the anchors are.</summary>
    public void SetSize(Vector2 size)
    {
        var pr = ParentRect;
        SizeDelta = new Vector2(size.X - pr.Width * (_anchorMax.X - _anchorMin.X), size.Y - pr.Height * (_anchorMax.Y - _anchorMin.Y));
    }

    public void SetWidth(float w) => SetSize(new Vector2(w, Size.Y));
    public void SetHeight(float h) => SetSize(new Vector2(Size.X, h));

    /// <summary>Anchors stretched to the parent's edges with zero offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        MarkDirty();
    }

    /// <summary>The pivot's position in the parent's space, from anchors and anchored position.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var pr = ParentRect;
            var refX = _anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X;
            var refY = _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y;
            return new Vector3(pr.X + pr.Width * refX + _anchoredPosition.X, pr.Y + pr.Height * refY + _anchoredPosition.Y, _z);
        }
        set
        {
            var cur = LocalPosition;
            _z = value.Z;
            AnchoredPosition = _anchoredPosition + new Vector2(value.X - cur.X, value.Y - cur.Y);
        }
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = WorldMatrix;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>Axis-aligned bounds of the rect in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>Axis-aligned bounds on screen (pixels, y down), through the nearest screen space above.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var space = ScreenSpaces.For(this);
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var s = space.WorldToScreen(c[i]);
                min = Vector2.Min(min, s); max = Vector2.Max(max, s);
            }
            return Rect.FromMinMax(min, max);
        }
    }

    internal override void MarkDirtyFromParent()
    {
        // A parent's size change moves anchored children too.
        MarkDirty();
    }

    protected override void OnChanged() => Changed?.Invoke(this);

    internal void CopyRectFrom(RectTransform src)
    {
        _anchorMin = src._anchorMin; _anchorMax = src._anchorMax; _pivot = src._pivot;
        _sizeDelta = src._sizeDelta; _anchoredPosition = src._anchoredPosition; _z = src._z;
        MarkDirty();
    }
}

/// <summary>Maps world space to screen pixels. A canvas provides one for everything under it.</summary>
public interface IScreenSpace
{
    Vector2 WorldToScreen(Vector2 world);
    Vector2 ScreenToWorld(Vector2 screen);
}

public static class ScreenSpaces
{
    /// <summary>Used where no canvas is above: world origin at the screen's centre, y up, one unit a pixel.</summary>
    public static readonly IScreenSpace Default = new CentredSpace();

    public static IScreenSpace For(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var comps = p.SceneObject.ComponentsRaw;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IScreenSpace s) return s;
        }
        return Default;
    }

    private sealed class CentredSpace : IScreenSpace
    {
        public Vector2 WorldToScreen(Vector2 w) => new(Screen.Width * 0.5f + w.X, Screen.Height * 0.5f - w.Y);
        public Vector2 ScreenToWorld(Vector2 s) => new(s.X - Screen.Width * 0.5f, Screen.Height * 0.5f - s.Y);
    }
}

/*
 * Scrolls by changing the content's AnchoredPosition, and every such change here goes through
 * SetContentPosition, which tells the listeners. Drags, the wheel, ScrollIntoView and the
 * normalised setters move the content at once, while LateUpdate adds the motion over time. During
 * a drag LateUpdate only measures a velocity; once the drag ends it uses that velocity to glide,
 * or springs the content back to an end. GetBounds puts content and view into one space, and
 * OffsetFor turns those bounds into the correction that the movement types apply.
 */
using System.Numerics;

namespace Mirelle.Engine.UI;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>Scrolls a content rect inside a viewport by dragging (with inertia and elastic ends) and by the mouse wheel.
/// Clipping comes from a <see cref="RectMask"/> on the viewport (added when missing).</summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IPointerDownHandler, IRequiresRect
{
    /// <summary>
    /// Canvas units per second: measured while dragging, spent by LateUpdate afterwards.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Pointer and content positions at the start of the drag; OnDrag works from this pair, not
    /// from the previous event.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    private Vector2 _prevPosition;
    private bool _hasPrev;

    public RectTransform? Content { get; set; }
    /// <summary>The clipping window; this object's rect when unset.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        // Before creation the value is only stored, because OnCreate adds the mask then.
        set { _viewport = value; if (_created) EnsureMask(); }
    }
    private RectTransform? _viewport;
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the elastic ends take to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    private RectTransform ViewRect => _viewport ?? RectTransform;

    protected override void OnCreate()
    {
        EnsureMask();
    }

    private void EnsureMask()
    {
        var view = ViewRect.SceneObject;
        if (view.GetComponent<RectMask>() == null) view.AddComponent<RectMask>();
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>The content's anchored position (the scroll offset in canvas units).</summary>
    public Vector2 ContentPosition
    {
        get => Content?.AnchoredPosition ?? Vector2.Zero;
        set => SetContentPosition(value);
    }

    // ---- normalised position: 0 = left/bottom end, 1 = right/top end

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    private float GetNormalized(int axis)
    {
        if (!GetBounds(out var cMin, out var cMax, out var vMin, out var vMax)) return 0;
        float cs = Get(cMax, axis) - Get(cMin, axis), vs = Get(vMax, axis) - Get(vMin, axis);
        // Content that fits leaves nothing to divide by, so the answer is just one end or the
        // other.
        if (cs <= vs) return Get(vMin, axis) > Get(cMin, axis) ? 1 : 0;
        // Hidden length below the view over total hidden length: content 1000 long in a view of
        // 400, starting 150 before it, gives 150 / 600 = 0.25.
        return (Get(vMin, axis) - Get(cMin, axis)) / (cs - vs);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || !GetBounds(out var cMin, out var cMax, out var vMin, out var vMax)) return;
        float cs = Get(cMax, axis) - Get(cMin, axis), vs = Get(vMax, axis) - Get(vMin, axis);
        float hidden = cs - vs;
        // GetNormalized solved for the content's low edge: 0.25 with 600 hidden puts it 150 before
        // the view's. The value isn't limited to 0..1, so one outside that range goes past an end.
        float wantMin = Get(vMin, axis) - value * hidden;
        float delta = wantMin - Get(cMin, axis);
        // Skips moves too small to see, which would otherwise still notify the listeners.
        if (MathF.Abs(delta) < 1e-3f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        SetContentPosition(p);
    }

    // ---- pointer

    public void OnPointerDown(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _pointerStartLocal = ScreenToView(e.Position);
        _contentStart = Content.AnchoredPosition;
        // The first LateUpdate of a drag then only records a position, and velocity is measured
        // from the second one on.
        _hasPrev = false;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var local = ScreenToView(e.Position);
        // Measured from the start of the drag, so the resistance applied below doesn't build up
        // from event to event.
        var pos = _contentStart + (local - _pointerStartLocal);
        if (!Horizontal) pos.X = Content.AnchoredPosition.X;
        if (!Vertical) pos.Y = Content.AnchoredPosition.Y;
        // OffsetFor wants a move relative to where the content is now, not an absolute position.
        var offset = OffsetFor(pos - Content.AnchoredPosition);
        if (MovementType == ScrollMovement.Elastic)
        {
            // Back inside the ends, then out again by a rubber band that gives less the further it is pulled.
            GetBounds(out _, out _, out var vMin, out var vMax);
            var view = vMax - vMin;
            pos += offset;
            // The offset points back inwards, so subtracting its softened size pushes the content
            // outwards again.
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Y);
        }
        else if (MovementType == ScrollMovement.Clamped) pos += offset;
        SetContentPosition(pos);
    }

    /// <summary>
    /// The velocity is kept, so LateUpdate can glide on with it.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        var pos = Content.AnchoredPosition;
        // Wheel away from the user shows what lies above (or to the left).
        float d = -e.ScrollDelta * ScrollSensitivity;
        // When both directions are enabled the wheel scrolls vertically. One notch away from the
        // user at sensitivity 80 lowers the content by 80, or moves it 80 to the right.
        if (Vertical) pos.Y += d; else if (Horizontal) pos.X -= d;
        _velocity = Vector2.Zero;
        // Elastic content stops dead at its ends here; only a drag or a glide stretches past them.
        if (MovementType == ScrollMovement.Clamped || MovementType == ScrollMovement.Elastic) pos += OffsetFor(pos - Content.AnchoredPosition);
        SetContentPosition(pos);
    }

    /// <summary>Scrolls just enough (within the ends) that the target, a rect inside the content, is in view.</summary>
    public void ScrollIntoView(RectTransform target, float margin = 12f)
    {
        if (Content == null) return;
        var view = ViewRect;
        var vr = view.Rect;
        Span<Vector2> c = stackalloc Vector2[4];
        // The target's corners are taken through world space into the viewport's, so a scaled or
        // rotated target is measured by the box around it.
        target.GetWorldCorners(c);
        Matrix3x2.Invert(view.WorldMatrix, out var inv);
        Vector2 tMin = new(float.MaxValue), tMax = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(c[i], inv);
            tMin = Vector2.Min(tMin, p); tMax = Vector2.Max(tMax, p);
        }
        var d = Vector2.Zero;
        if (Vertical)
        {
            // When both edges stick out, the top one decides. With the view's top at 0, a target
            // top at 30 and a margin of 12, the content moves by -42.
            if (tMax.Y + margin > vr.YMax) d.Y = vr.YMax - tMax.Y - margin;
            else if (tMin.Y - margin < vr.YMin) d.Y = vr.YMin - tMin.Y + margin;
        }
        if (Horizontal)
        {
            // Here the left edge is tested first.
            if (tMin.X - margin < vr.XMin) d.X = vr.XMin - tMin.X + margin;
            else if (tMax.X + margin > vr.XMax) d.X = vr.XMax - tMax.X - margin;
        }
        // A target already in view leaves a running glide alone.
        if (d == Vector2.Zero) return;
        // From the viewport's space into the space the content moves in.
        var world = Vector2.TransformNormal(d, view.WorldMatrix);
        var parent = Content.Parent ?? Transform;
        Matrix3x2.Invert(parent.WorldMatrix, out var pinv);
        // The move is a distance, not a point, so TransformNormal leaves out the translation of
        // both matrices.
        var pos = Content.AnchoredPosition + Vector2.TransformNormal(world, pinv);
        _velocity = Vector2.Zero;
        if (MovementType != ScrollMovement.Unrestricted) pos += OffsetFor(pos - Content.AnchoredPosition);
        SetContentPosition(pos);
    }

    // ---- motion

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        // Real time, so scrolling doesn't depend on the game's time scale.
        float dt = GameTime.UnscaledDeltaTime;
        // The velocity below is divided by this.
        if (dt <= 0) return;
        var offset = OffsetFor(Vector2.Zero);
        var pos = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Get(_velocity, axis);
                float o = Get(offset, axis);
                float p = Get(pos, axis);
                // Past an end the spring replaces inertia on that axis, taking over the speed the
                // glide arrived with.
                if (MovementType == ScrollMovement.Elastic && o != 0)
                {
                    float end = p + o;
                    p = SmoothDamp(p, end, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    if (MathF.Abs(end - p) < 0.5f) { p = end; v = 0; } // settle exactly on the end
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 falls to about 367 after half a second and 135 after a whole one.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // Decay alone would never reach zero, so a crawl below one unit per second is
                    // stopped.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                Set(ref _velocity, axis, v);
                Set(ref pos, axis, p);
            }
            if (MovementType == ScrollMovement.Clamped) pos += OffsetFor(pos - Content.AnchoredPosition);
            // An axis that is switched off keeps its place and can't store up speed.
            if (!Horizontal) { pos.X = Content.AnchoredPosition.X; _velocity.X = 0; }
            if (!Vertical) { pos.Y = Content.AnchoredPosition.Y; _velocity.Y = 0; }
            SetContentPosition(pos);
        }
        if (_dragging && Inertia && _hasPrev)
        {
            var newVelocity = (pos - _prevPosition) / dt;
            // Blends over several frames so that one jerky frame doesn't set the glide: at 0.016 s
            // the new sample weighs 0.16. Holding still before release lets the speed die away.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        // Recorded outside drags too, after any move made above.
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    private void SetContentPosition(Vector2 p)
    {
        // An unchanged position raises no event.
        if (Content == null || Content.AnchoredPosition == p) return;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>How far the content must move (after moving by delta) so that it covers the viewport at both ends.</summary>
    private Vector2 OffsetFor(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted || !GetBounds(out var cMin, out var cMax, out var vMin, out var vMax)) return Vector2.Zero;
        // Shifts the bounds as if the move had been made, so callers can test a position before
        // setting it.
        cMin += delta; cMax += delta;
        var off = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            // A disabled axis gets no correction, wherever its content lies.
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            // For a view of 0..400, content at -650..350 falls 50 short of the high end, so the
            // offset is 50.
            float lo = Get(cMin, axis), hi = Get(cMax, axis), vlo = Get(vMin, axis), vhi = Get(vMax, axis);
            float o = 0;
            if (hi - lo < vhi - vlo)
            {
                // Shorter than the view: it rests at the start (top for vertical, left for horizontal).
                o = axis == 1 ? vhi - hi : vlo - lo;
            }
            else if (lo > vlo) o = vlo - lo;
            else if (hi < vhi) o = vhi - hi;
            Set(ref off, axis, o);
        }
        return off;
    }

    /// <summary>Content and view bounds in the viewport's local space.</summary>
    private bool GetBounds(out Vector2 cMin, out Vector2 cMax, out Vector2 vMin, out Vector2 vMax)
    {
        cMin = cMax = vMin = vMax = default;
        // The bounds are all zero in this case.
        if (Content == null) return false;
        var view = ViewRect;
        var vr = view.Rect;
        vMin = vr.Min; vMax = vr.Max;
        Span<Vector2> c = stackalloc Vector2[4];
        Content.GetWorldCorners(c);
        Matrix3x2.Invert(view.WorldMatrix, out var inv);
        cMin = new Vector2(float.MaxValue); cMax = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(c[i], inv);
            cMin = Vector2.Min(cMin, p); cMax = Vector2.Max(cMax, p);
        }
        return true;
    }

    /// <summary>
    /// The result is in the space AnchoredPosition changes in, so differences between two results
    /// can be added to it directly.
    /// </summary>
    private Vector2 ScreenToView(Vector2 screen)
    {
        var world = ScreenSpaces.For(Transform).ScreenToWorld(screen);
        // The content moves in its parent's space.
        var parent = Content?.Parent ?? Transform;
        return parent.InverseTransformPoint(world);
    }

    private static float RubberDelta(float over, float viewSize)
    {
        if (viewSize <= 0) return over;
        // Grows ever more slowly and stays below the view's size: pulled 100 too far in a view of
        // 400, the content shows about 48.
        return (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);
    }

    /// <summary>Critically damped approach of a target in about smoothTime seconds.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when the time is zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x by a fraction that stays between 0 and 1, so a long frame can't make
        // the spring blow up. For 0.1 s and a 0.016 s frame, x is 0.32 and the result about 0.726.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // No overshoot past the target.
        if ((target - current > 0) == (result > target)) { result = target; velocity = 0; }
        return result;
    }

    /// <summary>
    /// Axis 0 is X and any other value is Y, which lets the loops above treat both alike.
    /// </summary>
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static void Set(ref Vector2 v, int axis, float f) { if (axis == 0) v.X = f; else v.Y = f; }
}

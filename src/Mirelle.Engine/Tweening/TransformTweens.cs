using System.Numerics;

namespace Mirelle.Engine.Tweening;

/// <summary>
/// One-line motions of scene objects: <c>icon.ScaleTo(1.1f, 1f).SetEase(Ease.InOutQuart).SetLoops(-1, LoopType.Yoyo)</c>.
/// Every shortcut is bound to the transform's scene object: it dies with it and is killed by
/// <c>KillTweens()</c> or <see cref="TweenManager.Kill"/> given the object or its transform. Values are reached through
/// the object, so a transform that becomes a rect transform keeps being animated.
/// </summary>
public static class TransformTweens
{
    // ---- world position -----------------------------------------------------------------------

    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 world, float duration) =>
        Tween.To(t.SceneObject, static o => o.Transform.Position, static (o, v) => o.Transform.Position = v, world, duration);

    public static Tweener<float> MoveXTo(this Transform t, float worldX, float duration) => Along(t, PositionX, worldX, duration);

    public static Tweener<float> MoveYTo(this Transform t, float worldY, float duration) => Along(t, PositionY, worldY, duration);

    // ---- local position -----------------------------------------------------------------------

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 local, float duration) =>
        Tween.To(t.SceneObject, static o => o.Transform.LocalPosition, static (o, v) => o.Transform.LocalPosition = v, local, duration);

    public static Tweener<float> LocalMoveXTo(this Transform t, float x, float duration) => Along(t, LocalX, x, duration);

    public static Tweener<float> LocalMoveYTo(this Transform t, float y, float duration) => Along(t, LocalY, y, duration);

    // ---- scale and rotation -------------------------------------------------------------------

    /// <summary>Uniform local scale (x, y and z to <paramref name="scale"/>).</summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, float scale, float duration) =>
        t.ScaleTo(new Vector3(scale), duration);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 scale, float duration) =>
        Tween.To(t.SceneObject, static o => o.Transform.LocalScale, static (o, v) => o.Transform.LocalScale = v, scale, duration);

    public static Tweener<float> ScaleXTo(this Transform t, float x, float duration) => Along(t, ScaleX, x, duration);

    public static Tweener<float> ScaleYTo(this Transform t, float y, float duration) => Along(t, ScaleY, y, duration);

    /// <summary>Local rotation about z, degrees counter-clockwise; 360 turns once rather than staying put.</summary>
    public static Tweener<float> RotateTo(this Transform t, float degrees, float duration) =>
        Tween.To(t.SceneObject, static o => o.Transform.LocalRotation, static (o, v) => o.Transform.LocalRotation = v, degrees, duration);

    // ---- rect transforms ----------------------------------------------------------------------

    public static Tweener<Vector2> AnchorPosTo(this RectTransform t, Vector2 anchored, float duration) =>
        Tween.To(t.SceneObject, static o => Rect(o).AnchoredPosition, static (o, v) => Rect(o).AnchoredPosition = v, anchored, duration);

    public static Tweener<float> AnchorPosXTo(this RectTransform t, float x, float duration) =>
        Tween.To(t.SceneObject, static o => Rect(o).AnchoredX, static (o, v) => Rect(o).AnchoredX = v, x, duration);

    public static Tweener<float> AnchorPosYTo(this RectTransform t, float y, float duration) =>
        Tween.To(t.SceneObject, static o => Rect(o).AnchoredY, static (o, v) => Rect(o).AnchoredY = v, y, duration);

    /// <summary>The rect's size, whatever its anchors.</summary>
    public static Tweener<Vector2> SizeTo(this RectTransform t, Vector2 size, float duration) =>
        Tween.To(t.SceneObject, static o => Rect(o).Size, static (o, v) => Rect(o).SetSize(v), size, duration);

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Kills every tween bound to this object (see <see cref="TweenManager.Kill"/>); returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => TweenManager.Kill(t.SceneObject, complete);

    public static int KillTweens(this SceneObject o, bool complete = false) => TweenManager.Kill(o, complete);

    public static bool IsTweening(this Transform t) => TweenManager.IsTweening(t.SceneObject);

    public static bool IsTweening(this SceneObject o) => TweenManager.IsTweening(o);

    // ---- one axis of a vector ----------------------------------------------------------------

    enum Vec { Position, Local, Scale }

    static Vector3 Read(Transform t, Vec v) => v switch
    {
        Vec.Position => t.Position,
        Vec.Local => t.LocalPosition,
        _ => t.LocalScale,
    };

    static void Write(Transform t, Vec v, Vector3 value)
    {
        switch (v)
        {
            case Vec.Position: t.Position = value; break;
            case Vec.Local: t.LocalPosition = value; break;
            default: t.LocalScale = value; break;
        }
    }

    /// <summary>Reads and writes one axis of a transform's vector, leaving the others as they are. Made once per
    /// axis, so a shortcut allocates no closure.</summary>
    sealed class Axis(Vec vec, int axis)
    {
        public readonly Func<SceneObject, float> Get = o =>
        {
            var v = Read(o.Transform, vec);
            return axis == 0 ? v.X : v.Y;
        };

        public readonly Action<SceneObject, float> Set = (o, value) =>
        {
            var v = Read(o.Transform, vec);
            if (axis == 0) v.X = value;
            else v.Y = value;
            Write(o.Transform, vec, v);
        };
    }

    static readonly Axis PositionX = new(Vec.Position, 0), PositionY = new(Vec.Position, 1);
    static readonly Axis LocalX = new(Vec.Local, 0), LocalY = new(Vec.Local, 1);
    static readonly Axis ScaleX = new(Vec.Scale, 0), ScaleY = new(Vec.Scale, 1);

    static Tweener<float> Along(Transform t, Axis axis, float to, float duration) =>
        Tween.To(t.SceneObject, axis.Get, axis.Set, to, duration);

    static RectTransform Rect(SceneObject o) =>
        o.RectTransform ?? throw new InvalidOperationException($"\"{o.Name}\" has no rect transform");
}

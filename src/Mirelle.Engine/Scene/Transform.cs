/*
 * Links scene objects into a tree and turns their local values into world space. The world matrix
 * is cached: a setter calls MarkDirty, which flags this transform and its descendants, and the
 * next WorldMatrix read rebuilds the matrix, pulling in the ancestors it needs. A transform sits
 * either in its parent's child list or in the scene's root list, and SetParent, SetSiblingIndex
 * and DetachForDestroy keep that link and the list in step. LocalPosition is virtual, so the maths
 * here reads the property, not the field.
 */
using System.Numerics;

namespace Mirelle.Engine;

/// <summary>Position, z-rotation (degrees) and scale of a scene object relative to its parent; owns child order.</summary>
public class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    private Matrix3x2 _world;
    private bool _worldDirty = true;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent => _parent;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation about the z axis, degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local to parent matrix (2D part).</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var p = LocalPosition;
            // Vectors are rows here, so the leftmost matrix applies first: scale, rotate, move.
            // With scale 2, rotation 90 and position (10, 0), the point (1, 0) becomes (2, 0),
            // then (0, 2), then (10, 2).
            return Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                 * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
                 * Matrix3x2.CreateTranslation(p.X, p.Y);
        }
    }

    /// <summary>Local to world matrix.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Local comes first and the parent second, by the same row order. Reading the
                // parent's property refreshes any stale ancestor on the way up.
                _world = _parent == null ? LocalMatrix : LocalMatrix * _parent.WorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>World position; z is the sum of local z values.</summary>
    public Vector3 Position
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(m.M31, m.M32, WorldZ());
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            // Brings the target into the parent's space. This needs a parent matrix with an
            // inverse, so no zero x or y scale above. Depth is only a sum: world z 5 under a
            // parent at 2 gives local z 3.
            Matrix3x2.Invert(_parent.WorldMatrix, out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(local.X, local.Y, value.Z - _parent.WorldZ());
        }
    }

    /// <summary>Accumulated rotation in degrees.</summary>
    public float Rotation => _parent == null ? _localRotation : _parent.Rotation + _localRotation;

    /// <summary>Accumulated scale (ignores rotation skew).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>
    /// Adds plain offsets up the chain; scale and rotation do not affect depth.
    /// </summary>
    private float WorldZ() => _parent == null ? LocalPosition.Z : _parent.WorldZ() + LocalPosition.Z;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>Moves under a new parent (null = scene root), last in sibling order.
    /// With worldPositionStays the world position is kept; otherwise the local values are.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        // Setting the same parent again changes nothing, not even the sibling order.
        if (parent == _parent) return;
        // The walk starts at the new parent itself, so parenting a transform to itself is refused
        // too. It runs before any link changes, so a refusal leaves the tree intact.
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"cannot parent \"{Name}\" under its own descendant");
        // Both values depend on the current ancestors, so they are taken before the link is cut.
        var world = Position;
        bool wasActive = SceneObject.ActiveInHierarchy;
        if (_parent != null) _parent._children.Remove(this);
        else SceneObject.Scene.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else SceneObject.Scene.AddRoot(SceneObject);
        OnParentChanged();
        if (worldPositionStays) Position = world;
        // Needed even when the local values stay, because the new parent changes the world matrix.
        MarkDirty();
        // Comes last so that components told of an activity change see the finished tree and
        // position.
        SceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : SceneObject.Scene.RootIndex(SceneObject);

    public void SetSiblingIndex(int index)
    {
        var list = _parent != null ? _parent._children : SceneObject.Scene.RootTransforms;
        // Removed before clamping, so the index counts the list without this transform: moving A
        // to 1 in A, B, C gives B, A, C. Too large an index means last, which SetAsLastSibling
        // relies on.
        list.Remove(this);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a "a/b/c" path of child names (inactive ones included).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        // The bound includes the length so that a trailing slash ends on an empty part. Empty
        // parts are skipped: "a//b" equals "a/b", and an empty path returns this transform.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            if (part.Length > 0)
            {
                Transform? next = null;
                // Takes the first child with the name and does not go back to try a namesake if
                // the rest of the path fails.
                foreach (var c in t._children)
                    if (!c.SceneObject.IsDestroyed && part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
                if (next == null) return null;
                t = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    /// <summary>The path of names from the scene root, "a/b/c".</summary>
    public string GetPath() => _parent == null ? Name : _parent.GetPath() + "/" + Name;

    internal void MarkDirty()
    {
        // A leaf that is already dirty has nothing to flag, but OnChanged still fires for
        // listeners. Otherwise the flag is set before OnChanged, so a handler that reads
        // WorldMatrix gets a fresh value, and the children follow.
        if (_worldDirty && _children.Count == 0) { OnChanged(); return; }
        _worldDirty = true;
        OnChanged();
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirtyFromParent();
    }

    internal virtual void MarkDirtyFromParent() => MarkDirty();

    /// <summary>Called when this transform or one above it changed.</summary>
    protected virtual void OnChanged() { }

    /// <summary>
    /// Only cuts the upward link, without the parent or activity callbacks of SetParent. DestroyNow
    /// has already detached the children by then.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else SceneObject.Scene.RemoveRoot(SceneObject);
        _parent = null;
    }

    internal void CopyLocalFrom(Transform src)
    {
        // Writes the fields directly so that one MarkDirty covers all three. Parent and children
        // are not copied, and a rect transform's own layout values go through CopyRectFrom.
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkDirty();
    }

    public override string ToString() => $"Transform({GetPath()})";
}

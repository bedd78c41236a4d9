using System.Numerics;

namespace Mirelle.Engine.Skeletal;

/// <summary>A bone of a live skeleton: its local pose (set up, then animated) and the world transform derived from it.</summary>
public sealed class Bone
{
    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    // Local pose.
    public float X, Y, Rotation, ScaleX, ScaleY, ShearX, ShearY;

    // World transform in skeleton space: world = (A B; C D) * local + (WorldX, WorldY).
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data; Skeleton = skeleton; Parent = parent;
        SetToSetupPose();
    }

    public void SetToSetupPose()
    {
        var d = Data;
        X = d.X; Y = d.Y; Rotation = d.Rotation; ScaleX = d.ScaleX; ScaleY = d.ScaleY; ShearX = d.ShearX; ShearY = d.ShearY;
    }

    /// <summary>Angle of the bone's x axis in skeleton space, degrees counter-clockwise.</summary>
    public float WorldRotation => MathF.Atan2(C, A) * (180f / MathF.PI);

    public Vector2 WorldPosition => new(WorldX, WorldY);

    public Vector2 LocalToWorld(Vector2 p) => new(A * p.X + B * p.Y + WorldX, C * p.X + D * p.Y + WorldY);

    public Vector2 WorldToLocal(Vector2 p)
    {
        float det = A * D - B * C;
        if (det == 0) return Vector2.Zero;
        float x = p.X - WorldX, y = p.Y - WorldY, inv = 1f / det;
        return new Vector2((D * x - B * y) * inv, (A * y - C * x) * inv);
    }

    internal void UpdateWorldTransform()
    {
        const float deg = MathF.PI / 180f;
        float rx = (Rotation + ShearX) * deg, ry = (Rotation + 90f + ShearY) * deg;
        float la = MathF.Cos(rx) * ScaleX, lb = MathF.Cos(ry) * ScaleY;
        float lc = MathF.Sin(rx) * ScaleX, ld = MathF.Sin(ry) * ScaleY;
        if (Parent == null)
        {
            var s = Skeleton;
            A = la * s.ScaleX; B = lb * s.ScaleX; C = lc * s.ScaleY; D = ld * s.ScaleY;
            WorldX = X * s.ScaleX + s.X; WorldY = Y * s.ScaleY + s.Y;
            return;
        }
        var p = Parent;
        A = p.A * la + p.B * lc; B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc; D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }

    public override string ToString() => Name;
}

/// <summary>A slot of a live skeleton. What the game sets here (attachment, colour) stays until the game
/// changes it; animations only override it for the frame they are applied in.</summary>
public sealed class Slot
{
    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }
    public string Name => Data.Name;
    public int Index => Data.Index;

    /// <summary>The slot's colour (r, g, b, a), multiplied into its attachment when drawn.</summary>
    public Color Color;

    /// <summary>What the slot shows; any attachment object, from any skeleton, or null for nothing.</summary>
    public Attachment? Attachment { get; set; }

    /// <summary>A colourway for what the slot shows, drawn by the "recolour" material (see Material.Recolour);
    /// zero (the default) draws the art's own colours.</summary>
    public System.Numerics.Vector4 Recolour;

    // Per-frame animation layer, reset by AnimationState.Apply.
    internal bool HasAnimationAttachment;
    internal Attachment? AnimationAttachment;
    internal Color AnimationColor = Color.White;

    internal Slot(SlotData data, Skeleton skeleton, Bone bone)
    {
        Data = data; Skeleton = skeleton; Bone = bone;
        SetToSetupPose();
    }

    public void SetColor(float r, float g, float b, float a) { Color = new Color(r, g, b, a); }

    /// <summary>The attachment drawn this frame: an animation key's if one applies, else <see cref="Attachment"/>.</summary>
    public Attachment? DrawnAttachment => HasAnimationAttachment ? AnimationAttachment : Attachment;

    /// <summary>The colour drawn this frame: the slot colour times any animated colour.</summary>
    public Color DrawnColor => Color * AnimationColor;

    public void SetToSetupPose()
    {
        Color = Data.Color;
        Recolour = default;
        Attachment = Data.AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, Data.AttachmentName);
        ClearAnimationLayer();
    }

    internal void ClearAnimationLayer()
    {
        HasAnimationAttachment = false; AnimationAttachment = null; AnimationColor = Color.White;
    }

    public override string ToString() => Name;
}

/// <summary>A posed instance of skeleton data: one per character on screen.</summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private readonly Slot[] _drawOrder;

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;
    public IReadOnlyList<Slot> Slots => _slots;

    // Arrays for the per-frame paths: walking the interfaces would box an enumerator.
    internal Bone[] BoneArray => _bones;
    internal Slot[] SlotArray => _slots;

    /// <summary>Slots back to front. Starts as the data's slot order.</summary>
    public Slot[] DrawOrder => _drawOrder;

    /// <summary>Skin searched first for attachments by name; the data's default skin is searched after it.</summary>
    public Skin? Skin { get; set; }

    /// <summary>Placement of the root in skeleton space (a negative scale mirrors).</summary>
    public float X, Y, ScaleX = 1f, ScaleY = 1f;

    /// <summary>Tint of the whole skeleton.</summary>
    public Color Color = Color.White;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        _bones = new Bone[data.Bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var bd = data.Bones[i];
            _bones[i] = new Bone(bd, this, bd.Parent == null ? null : _bones[bd.Parent.Index]);
        }
        _slots = new Slot[data.Slots.Count];
        for (int i = 0; i < _slots.Length; i++)
        {
            var sd = data.Slots[i];
            _slots[i] = new Slot(sd, this, _bones[sd.Bone.Index]);
        }
        _drawOrder = (Slot[])_slots.Clone();
        UpdateWorldTransform();
    }

    public Bone? FindBone(string name)
    {
        int i = Data.FindBoneIndex(name);
        return i < 0 ? null : _bones[i];
    }

    public Slot? FindSlot(string name)
    {
        int i = Data.FindSlotIndex(name);
        return i < 0 ? null : _slots[i];
    }

    /// <summary>An attachment of this skeleton by slot index and name (own skin first, then the default skin).</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin.GetAttachment(slotIndex, name);

    /// <summary>Shows the named attachment of this skeleton's skins in the slot (null name clears it).
    /// Returns false, changing nothing, when the slot or the attachment does not exist.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null) return false;
        if (attachmentName == null) { slot.Attachment = null; return true; }
        var a = GetAttachment(slot.Index, attachmentName);
        if (a == null) return false;
        slot.Attachment = a;
        return true;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in _bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        for (int i = 0; i < _slots.Length; i++) _drawOrder[i] = _slots[i];
        foreach (var s in _slots) s.SetToSetupPose();
    }

    /// <summary>Poses every bone from its local values; parents come first in the data, so one pass suffices.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in _bones) b.UpdateWorldTransform();
    }

    /// <summary>Bounds of the drawn attachments in skeleton space (Rect.Y is the bottom); empty when nothing shows.</summary>
    public Rect GetBounds()
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        Span<Vector2> v = stackalloc Vector2[4];
        void Add(Vector2 p)
        {
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        foreach (var s in _drawOrder)
        {
            if (s.DrawnAttachment is MeshAttachment mesh && mesh.MaxBoneIndex < _bones.Length)
            {
                for (int i = 0; i < mesh.VertexCount; i++) Add(mesh.WorldVertex(_bones, i));
                continue;
            }
            if (s.DrawnAttachment is not RegionAttachment r) continue;
            r.ComputeWorldVertices(s.Bone, v);
            foreach (var p in v) Add(p);
        }
        return x0 > x1 ? default : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public override string ToString() => $"Skeleton({Data.Name})";
}

using Mirelle.Engine.Assets;

namespace Mirelle.Engine.Skeletal;

/// <summary>A bone's setup pose, local to its parent, in skeleton space (y up, degrees counter-clockwise).</summary>
public sealed class BoneData
{
    public int Index { get; }
    public string Name { get; }
    public BoneData? Parent { get; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1f;
    public float ScaleY { get; init; } = 1f;
    public float ShearX { get; init; }
    public float ShearY { get; init; }

    public BoneData(int index, string name, BoneData? parent)
    {
        if (parent != null && parent.Index >= index) throw new ArgumentException($"bone {name}: parent {parent.Name} must come before it");
        Index = index; Name = name; Parent = parent;
    }

    public override string ToString() => Name;
}

/// <summary>A slot's setup: the bone it follows, its colour and the attachment it shows at setup.
/// The slot's index is its place in the setup draw order.</summary>
public sealed class SlotData
{
    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    public Color Color { get; init; } = Color.White;
    public string? AttachmentName { get; init; }

    public SlotData(int index, string name, BoneData bone) { Index = index; Name = name; Bone = bone; }

    public override string ToString() => Name;
}

/// <summary>Attachments by slot index and name. Attachments are shared objects: a skeleton showing one
/// holds a reference, so one item's art can be worn by any number of characters.</summary>
public sealed class Skin
{
    private static readonly IReadOnlyDictionary<string, Attachment> None = new Dictionary<string, Attachment>();
    private readonly Dictionary<string, Attachment>?[] _bySlot;

    public string Name { get; }

    public Skin(string name, int slotCount) { Name = name; _bySlot = new Dictionary<string, Attachment>?[slotCount]; }

    public int SlotCount => _bySlot.Length;

    public void SetAttachment(int slotIndex, Attachment attachment)
    {
        (_bySlot[slotIndex] ??= new Dictionary<string, Attachment>(StringComparer.Ordinal))[attachment.Name] = attachment;
    }

    /// <summary>The attachment of that name for the slot, or null (also for a slot index out of range).</summary>
    public Attachment? GetAttachment(int slotIndex, string? name)
    {
        if (name == null || (uint)slotIndex >= (uint)_bySlot.Length) return null;
        var d = _bySlot[slotIndex];
        return d != null && d.TryGetValue(name, out var a) ? a : null;
    }

    public IReadOnlyDictionary<string, Attachment> GetAttachments(int slotIndex) =>
        (uint)slotIndex < (uint)_bySlot.Length ? _bySlot[slotIndex] ?? None : None;

    public override string ToString() => $"Skin({Name})";
}

/// <summary>Immutable skeleton description, loaded once per id and shared by every skeleton built from it.</summary>
public sealed class SkeletonData : Asset
{
    private readonly Dictionary<string, int> _boneIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _slotIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Animation> _animations = new(StringComparer.Ordinal);

    public IReadOnlyList<BoneData> Bones { get; }
    public IReadOnlyList<SlotData> Slots { get; }
    public Skin DefaultSkin { get; }
    public IReadOnlyList<Skin> Skins { get; }
    public IReadOnlyList<Animation> Animations { get; }
    public IReadOnlyList<Texture2D> Pages { get; }

    public SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots, Skin defaultSkin,
                        IReadOnlyList<Animation>? animations = null, IReadOnlyList<Texture2D>? pages = null,
                        IReadOnlyList<Skin>? extraSkins = null)
    {
        if (bones.Count == 0) throw new ArgumentException($"skeleton {name}: no bones");
        Name = name; Bones = bones; Slots = slots; DefaultSkin = defaultSkin;
        Animations = animations ?? Array.Empty<Animation>();
        Pages = pages ?? Array.Empty<Texture2D>();
        var skins = new List<Skin> { defaultSkin };
        if (extraSkins != null) skins.AddRange(extraSkins);
        Skins = skins;
        for (int i = 0; i < bones.Count; i++)
        {
            if (bones[i].Index != i) throw new ArgumentException($"skeleton {name}: bone {bones[i].Name} has index {bones[i].Index}, expected {i}");
            if (!_boneIndex.TryAdd(bones[i].Name, i)) throw new ArgumentException($"skeleton {name}: duplicate bone \"{bones[i].Name}\"");
        }
        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].Index != i) throw new ArgumentException($"skeleton {name}: slot {slots[i].Name} has index {slots[i].Index}, expected {i}");
            if (!_slotIndex.TryAdd(slots[i].Name, i)) throw new ArgumentException($"skeleton {name}: duplicate slot \"{slots[i].Name}\"");
        }
        foreach (var a in Animations)
            if (!_animations.TryAdd(a.Name, a)) throw new ArgumentException($"skeleton {name}: duplicate animation \"{a.Name}\"");
    }

    public BoneData? FindBone(string name) => _boneIndex.TryGetValue(name, out var i) ? Bones[i] : null;
    public int FindBoneIndex(string name) => _boneIndex.TryGetValue(name, out var i) ? i : -1;
    public SlotData? FindSlot(string name) => _slotIndex.TryGetValue(name, out var i) ? Slots[i] : null;
    public int FindSlotIndex(string name) => _slotIndex.TryGetValue(name, out var i) ? i : -1;
    public Animation? FindAnimation(string name) => _animations.TryGetValue(name, out var a) ? a : null;

    public Skin? FindSkin(string name)
    {
        foreach (var s in Skins) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Reads a packed "magic.skel_SkeletonData.asset" (see FORMAT.md). Throws InvalidDataException naming the asset.</summary>
    public static SkeletonData Load(byte[] bytes, string name) => SkeletonFormat.Read(bytes, name);

    /// <summary>Builds data from the packed JSON block with already decoded atlas pages.</summary>
    public static SkeletonData FromJson(string json, IReadOnlyList<Texture2D> pages, string name) => SkeletonFormat.ReadJson(json, pages, name);

    protected override void OnUnload()
    {
        foreach (var p in Pages) p.Unload();
    }
}

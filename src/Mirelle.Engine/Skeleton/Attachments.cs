using System.Numerics;
using Mirelle.Engine.Assets;

namespace Mirelle.Engine.Skeletal;

/// <summary>Something a slot can show. Shared and immutable once loaded.</summary>
public abstract class Attachment
{
    public string Name { get; }

    protected Attachment(string name) { Name = name; }

    public override string ToString() => $"{GetType().Name}({Name})";
}

/// <summary>A textured quad fixed in its bone's space.</summary>
public sealed class RegionAttachment : Attachment
{
    private readonly Vector2[] _corners = new Vector2[4];
    private readonly Vector2[] _uvs = new Vector2[4];

    /// <summary>The atlas page; null draws white (handy in tests and for plain shapes).</summary>
    public Texture2D? Texture { get; }

    public Color Color { get; }

    /// <summary>Corners in bone space: top-left, top-right, bottom-right, bottom-left (as seen upright).</summary>
    public ReadOnlySpan<Vector2> Corners => _corners;

    /// <summary>Texture coordinates of the corners, 0..1, v from the top row.</summary>
    public ReadOnlySpan<Vector2> Uvs => _uvs;

    public RegionAttachment(string name, Texture2D? texture, ReadOnlySpan<Vector2> corners, Vector4 uvRect, Color? color = null)
        : base(name)
    {
        if (corners.Length != 4) throw new ArgumentException($"region {name}: needs 4 corners");
        corners.CopyTo(_corners);
        Texture = texture;
        Color = color ?? Color.White;
        _uvs[0] = new Vector2(uvRect.X, uvRect.Y);
        _uvs[1] = new Vector2(uvRect.Z, uvRect.Y);
        _uvs[2] = new Vector2(uvRect.Z, uvRect.W);
        _uvs[3] = new Vector2(uvRect.X, uvRect.W);
    }

    /// <summary>A region from its centre, angle (degrees, counter-clockwise), scale and size in bone space.</summary>
    public static RegionAttachment FromPlacement(string name, Texture2D? texture, Vector4 uvRect, float x, float y, float rotation,
                                                 float scaleX, float scaleY, float width, float height, Color? color = null)
    {
        float r = rotation * (MathF.PI / 180f), cos = MathF.Cos(r), sin = MathF.Sin(r);
        float hw = width * 0.5f * scaleX, hh = height * 0.5f * scaleY;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = new Vector2(-hw, hh); c[1] = new Vector2(hw, hh); c[2] = new Vector2(hw, -hh); c[3] = new Vector2(-hw, -hh);
        for (int i = 0; i < 4; i++)
            c[i] = new Vector2(x + c[i].X * cos - c[i].Y * sin, y + c[i].X * sin + c[i].Y * cos);
        return new RegionAttachment(name, texture, c, uvRect, color);
    }

    /// <summary>Writes the four corners in skeleton space for the bone's current world transform.</summary>
    public void ComputeWorldVertices(Bone bone, Span<Vector2> output)
    {
        for (int i = 0; i < 4; i++) output[i] = bone.LocalToWorld(_corners[i]);
    }
}

/// <summary>A textured triangle mesh whose vertices each follow one or two bones (weights summing to 1), so art can
/// bend between joints: long hair swaying from its root bone to its tip bone, a skirt following the legs.
/// Vertex positions are stored in the setup space of each bone that moves them.</summary>
public sealed class MeshAttachment : Attachment
{
    private readonly int[] _bones;       // 2 per vertex; -1 = unused
    private readonly Vector2[] _local;   // 2 per vertex, in that bone's space
    private readonly float[] _weights;   // 2 per vertex
    private readonly Vector2[] _uvs;
    private readonly int[] _triangles;

    public Texture2D? Texture { get; }
    public Color Color { get; }
    public int VertexCount => _uvs.Length;
    public ReadOnlySpan<Vector2> Uvs => _uvs;
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>Per vertex: bone indices, positions in those bones' spaces and weights (two each; an unused second
    /// influence has bone -1).</summary>
    public MeshAttachment(string name, Texture2D? texture, int[] bones, Vector2[] local, float[] weights, Vector2[] uvs,
                          int[] triangles, Color? color = null) : base(name)
    {
        int n = uvs.Length;
        if (bones.Length != n * 2 || local.Length != n * 2 || weights.Length != n * 2)
            throw new ArgumentException($"mesh {name}: two influences per vertex expected");
        if (triangles.Length % 3 != 0) throw new ArgumentException($"mesh {name}: triangle list is not a multiple of 3");
        foreach (var t in triangles)
            if ((uint)t >= (uint)n) throw new ArgumentException($"mesh {name}: triangle index {t} out of range");
        for (int i = 0; i < n; i++)
            if (bones[i * 2] < 0) throw new ArgumentException($"mesh {name}: vertex {i} has no bone");
        Texture = texture; Color = color ?? Color.White;
        _bones = bones; _local = local; _weights = weights; _uvs = uvs; _triangles = triangles;
        MaxBoneIndex = n == 0 ? -1 : bones.Max();
    }

    /// <summary>Highest bone index used, so a skeleton can be checked to have it.</summary>
    public int MaxBoneIndex { get; }

    /// <summary>Writes the vertices in skeleton space for the skeleton's current bone transforms.</summary>
    public void ComputeWorldVertices(Skeleton skeleton, Span<Vector2> output)
    {
        var bones = skeleton.BoneArray;
        for (int i = 0; i < _uvs.Length; i++) output[i] = WorldVertex(bones, i);
    }

    internal Vector2 WorldVertex(Bone[] bones, int i)
    {
        int b0 = _bones[i * 2], b1 = _bones[i * 2 + 1];
        var p = bones[b0].LocalToWorld(_local[i * 2]) * _weights[i * 2];
        if (b1 >= 0) p += bones[b1].LocalToWorld(_local[i * 2 + 1]) * _weights[i * 2 + 1];
        return p;
    }
}

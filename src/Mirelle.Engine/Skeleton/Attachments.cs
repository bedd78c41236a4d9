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

using System.Numerics;

namespace Mirelle.Engine.Assets;

/// <summary>A region of a texture. Rect is in texture pixels with y measured from the top row;
/// Border is the 9-slice inset in pixels (left, bottom, right, top); Pivot is 0..1 of the rect.</summary>
public sealed class Sprite : Asset
{
    public Texture2D Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }

    public Sprite(string name, Texture2D texture, Rect rect, Vector2? pivot = null, Vector4 border = default)
    {
        Name = name; Texture = texture; Rect = rect; Pivot = pivot ?? new Vector2(0.5f, 0.5f); Border = border;
    }

    public static Sprite FromTexture(Texture2D t, Vector4 border = default) =>
        new(t.Name, t, new Rect(0, 0, t.Width, t.Height), null, border);

    public float Width => Rect.Width;
    public float Height => Rect.Height;
    public bool HasBorder => Border != Vector4.Zero;
}

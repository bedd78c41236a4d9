using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The picture of a dress-up cell: an item thumbnail or a skin swatch, shown at its own size.</summary>
public sealed class ImageItem : UiItemBase
{
    /// <summary>Thumbnails larger than this are scaled down to fit the cell's frame.</summary>
    public const float MaxSide = 184;

    public Image? icon;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        icon = obj.GetComponent<Image>();
    }

    public void SetSprite(Sprite? sprite)
    {
        if (icon == null) return;
        icon.Sprite = sprite;
        icon.Enabled = sprite != null;
        if (sprite == null) return;
        icon.SetNativeSize();
        if (icon.Transform is not RectTransform rt) return;
        var size = rt.SizeDelta;
        float side = MathF.Max(size.X, size.Y);
        if (side > MaxSide) rt.SizeDelta = size * (MaxSide / side);
        rt.AnchoredPosition = Vector2.Zero;
    }
}

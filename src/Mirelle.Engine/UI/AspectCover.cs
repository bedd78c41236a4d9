using System.Numerics;

namespace Mirelle.Engine.UI;

/// <summary>Sizes its rect to cover the parent's rect at the image's aspect (cropping the overflow), so a
/// full-screen picture fills phone and tablet shapes alike without stretching.</summary>
public sealed class AspectCover : Component, IRequiresRect
{
    public float Aspect { get; set; }   // width / height; 0 = the sprite's own

    /// <summary>Which part stays when the picture is cropped top and bottom: 0.5 the middle, 1 the top edge.</summary>
    public float VerticalFocus { get; set; } = 0.5f;

    protected override void OnEnable() => Fit();

    protected internal override void LateUpdate() => Fit();

    private void Fit()
    {
        if (Transform.Parent is not RectTransform parent) return;
        float aspect = Aspect;
        if (aspect <= 0 && SceneObject.GetComponent<Image>()?.Sprite is { } sp && sp.Height > 0) aspect = sp.Width / sp.Height;
        if (aspect <= 0) return;
        var p = parent.Size;
        if (p.X <= 0 || p.Y <= 0) return;
        var size = p.X / p.Y > aspect ? new Vector2(p.X, p.X / aspect) : new Vector2(p.Y * aspect, p.Y);
        var rt = RectTransform;
        if (rt.AnchorMin != rt.AnchorMax) { rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f); }
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (VerticalFocus == 0.5f) return;   // centred: the rect keeps its own position
        float y = -(size.Y - p.Y) * (Math.Clamp(VerticalFocus, 0, 1) - 0.5f);
        if (rt.AnchoredPosition.Y != y) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
    }
}

using Mirelle.Engine.Tweening;

namespace Mirelle.Engine.UI;

/// <summary>One-line motions of widgets: <c>group.FadeTo(0f, 0.6f).SetDelay(0.8f)</c>.
/// Each tween is bound to its component: it dies with it and <see cref="TweenManager.Kill"/> given the component stops it.</summary>
public static class UiTweens
{
    public static Tweener<float> FadeTo(this CanvasGroup g, float alpha, float duration) =>
        Tween.To(g, static c => c.Alpha, static (c, v) => c.Alpha = v, alpha, duration);

    /// <summary>Tweens the alpha of the graphic's colour.</summary>
    public static Tweener<float> FadeTo(this Graphic g, float alpha, float duration) =>
        Tween.To(g, static c => c.Alpha, static (c, v) => c.Alpha = v, alpha, duration);

    public static Tweener<Color> ColorTo(this Graphic g, Color color, float duration) =>
        Tween.To(g, static c => c.Color, static (c, v) => c.Color = v, color, duration);

    public static Tweener<float> FillTo(this Image image, float amount, float duration) =>
        Tween.To(image, static c => c.FillAmount, static (c, v) => c.FillAmount = v, amount, duration);

    /// <summary>Scrolls a scroll view's content to an anchored position.</summary>
    public static Tweener<System.Numerics.Vector2> ContentPositionTo(this ScrollRect s, System.Numerics.Vector2 position, float duration) =>
        Tween.To(s, static c => c.ContentPosition, static (c, v) => { c.StopMovement(); c.ContentPosition = v; }, position, duration);
}

using System.Numerics;
using Mirelle.Engine.Tweening;

namespace Mirelle.Engine.Tests.Tweening;

/// <summary>Starts each test with no tweens; steps the manager in exact binary fractions of a second.</summary>
public abstract class TweenFixture : IDisposable
{
    protected const float Frame = 0.125f;

    protected TweenFixture() => TweenManager.Clear();

    public void Dispose() => TweenManager.Clear();

    /// <summary>Advances both clocks by <paramref name="seconds"/> in frames of <see cref="Frame"/>.</summary>
    protected static void Step(float seconds, float scale = 1f)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) TweenManager.Update(Frame * scale, Frame);
    }

    protected static void AssertNear(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A plain animatable object that can be destroyed.</summary>
    protected sealed class Node : IAlive
    {
        public float X;
        public Vector2 Pos2;
        public Vector3 Pos;
        public Color Tint = Color.White;
        public bool IsAlive { get; set; } = true;
    }

    protected static Tweener<float> MoveX(Node n, float to, float seconds) =>
        Tween.To(n, static n => n.X, static (n, v) => n.X = v, to, seconds);
}

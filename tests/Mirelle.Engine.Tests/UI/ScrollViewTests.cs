/*
 * Drags, flings and wheels a vertical scroll view and checks where its content comes to rest. Make
 * sets up 2000 units of content in a 600-unit view, which gives a travel of 1400. AnchoredY runs
 * from 0 at the top end to 1400 at the bottom, while the normalised position runs the other way,
 * from 1 to 0. Tests that depend on inertia or spring-back step the host until the velocity is
 * zero.
 */
using System.Numerics;
using Mirelle.Engine.UI;

namespace Mirelle.Engine.Tests.UI;

[Collection("engine")]
public class ScrollViewTests
{
    /// <summary>A 600×600 vertical scroll view over 2000 units of content, content top at the view's top.</summary>
    private static (UiFixture f, ScrollRect sr, RectTransform content) Make(ScrollMovement movement = ScrollMovement.Elastic)
    {
        var f = new UiFixture();
        var view = f.Node("view", Vector2.Zero, new Vector2(600, 600));
        UiFixture.Img(view);
        var content = UiFixture.Node("content", view, Vector2.Zero, new Vector2(600, 2000));
        // Anchoring and pivoting at the top edge makes AnchoredY equal the distance scrolled from
        // the top; the expected numbers in the tests rely on this.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        var sr = view.SceneObject.AddComponent<ScrollRect>();
        sr.Content = content;
        sr.MovementType = movement;
        return (f, sr, content);
    }

    [Fact]
    public void AFlingGlidesThenSettlesAndStaysInsideTheEnds()
    {
        var (f, sr, content) = Make();
        // A quick upward flick: 300 units in 5 frames.
        f.Host.Drag(f.Screen(new Vector2(0, -200)), f.Screen(new Vector2(0, 100)), frames: 5);
        float atRelease = content.AnchoredY;
        // Read right after the drag, before any further step lets inertia reduce it.
        Assert.True(sr.Velocity.Y > 0, "the fling keeps some speed");
        f.Host.Step(0.5f);
        Assert.True(content.AnchoredY > atRelease + 20, "it glides on after release");
        Assert.True(f.Host.RunUntil(() => sr.Velocity == Vector2.Zero, 10f), "inertia dies out");
        float rest = content.AnchoredY;
        // Stepping on after the velocity reached zero confirms that the content really rests,
        // hence the exact comparison.
        f.Host.Step(0.5f);
        Assert.Equal(rest, content.AnchoredY);
        Assert.InRange(rest, 0, 1400);   // 2000 content − 600 view
    }

    [Fact]
    public void PulledPastTheEndItSpringsBackExactlyToTheEnd()
    {
        var (f, sr, content) = Make();
        // Drag down at the top: rubber band, less than the finger moved.
        f.Host.Drag(f.Screen(Vector2.Zero), f.Screen(new Vector2(0, -300)), frames: 10);
        // The finger moved 300 down, so elastic movement must let the content follow, but by less
        // than that.
        Assert.InRange(content.AnchoredY, -299, -1);
        // Both conditions are needed: the position alone could be met while passing through zero
        // at speed.
        Assert.True(f.Host.RunUntil(() => MathF.Abs(content.AnchoredY) < 1e-3f && sr.Velocity == Vector2.Zero, 3f), $"stopped at {content.AnchoredY}");
        Assert.Equal(1f, sr.VerticalNormalizedPosition, 3);   // 1 = top end
    }

    [Fact]
    public void ClampedMovementNeverLeavesTheEnds()
    {
        var (f, sr, content) = Make(ScrollMovement.Clamped);
        f.Host.Drag(f.Screen(Vector2.Zero), f.Screen(new Vector2(0, -300)), frames: 10);
        Assert.Equal(0, content.AnchoredY, 3);
        // Three drags of 500 units offer 1500 against a travel of 1400, and the 2 s step lets any
        // glide finish, so the content must meet the bottom limit.
        f.Host.Drag(f.Screen(new Vector2(0, -250)), f.Screen(new Vector2(0, 250)), frames: 2);
        f.Host.Drag(f.Screen(new Vector2(0, -250)), f.Screen(new Vector2(0, 250)), frames: 2);
        f.Host.Drag(f.Screen(new Vector2(0, -250)), f.Screen(new Vector2(0, 250)), frames: 2);
        f.Host.Step(2f);
        Assert.Equal(1400, content.AnchoredY, 2);
        Assert.Equal(0f, sr.VerticalNormalizedPosition, 3);   // 0 = bottom end reached
    }

    [Fact]
    public void WheelAndNormalisedPositionMoveTheContent()
    {
        var (f, sr, content) = Make();
        f.Host.Wheel(f.Screen(Vector2.Zero), -2);   // towards the user: further down the list
        f.Host.StepFrame();
        Assert.Equal(2 * sr.ScrollSensitivity, content.AnchoredY, 2);
        sr.VerticalNormalizedPosition = 0.5f;
        // Half of the 1400 travel; the setter takes effect at once, without a frame.
        Assert.Equal(700, content.AnchoredY, 2);
        sr.VerticalNormalizedPosition = 1f;
        Assert.Equal(0, content.AnchoredY, 2);
        f.Host.Wheel(f.Screen(Vector2.Zero), 3);    // past the top: held at the end
        f.Host.StepFrame();
        Assert.Equal(0, content.AnchoredY, 2);
    }

    [Fact]
    public void ContentShorterThanTheViewRestsAtTheTop()
    {
        var (f, sr, content) = Make();
        // At 300 units the content is half the view's height and has no travel, so the pull of 200
        // must spring back to the top.
        content.SizeDelta = new Vector2(600, 300);
        f.Host.Drag(f.Screen(Vector2.Zero), f.Screen(new Vector2(0, 200)), frames: 10);
        Assert.True(f.Host.RunUntil(() => MathF.Abs(content.AnchoredY) < 1e-3f && sr.Velocity == Vector2.Zero, 3f), $"stopped at {content.AnchoredY}");
    }
}

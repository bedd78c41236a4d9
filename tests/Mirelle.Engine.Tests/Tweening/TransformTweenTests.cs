/*
 * Runs the shortcut tweens of transforms, rects and scene objects through HeadlessHost and reads
 * the resulting scene state. A test builds objects, starts motions, advances the host by Step and
 * then compares positions, scales or tween counts. The host drives the tween manager, so no test
 * here updates it directly. Tween list and time scale are static and outlive a test, which is why
 * Dispose resets both and why the class joins the "engine" collection, whose classes xUnit does
 * not run in parallel with one another.
 */
using System.Numerics;
using Mirelle.Engine.Tweening;

namespace Mirelle.Engine.Tests.Tweening;

/// <summary>Shortcut motions of scene objects, run by the real frame loop of the headless host.</summary>
[Collection("engine")]
public class TransformTweenTests : IDisposable
{
    // 1/16 s: exact in binary and under the clock's largest step.
    readonly HeadlessHost _host = new(fixedStep: 0.0625f);

    public void Dispose()
    {
        // The time scale is static, so without this reset the 0.5 set by the time scale test would
        // slow the tests that follow.
        GameTime.TimeScale = 1f;
        TweenManager.Clear();
    }

    static void Near(float expected, float actual) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_pulse_reads_as_one_line_and_swings_between_its_ends()
    {
        var icon = new SceneObject("icon").Transform;
        // The single float scales all three axes alike. InOutQuart is symmetric, so halfway
        // through the return loop the scale is midway, 1 + 0.1 × 0.5 = 1.05, and after two loops
        // of 1 s it is back at exactly one.
        icon.ScaleTo(1.1f, 1f).SetEase(Ease.InOutQuart).SetLoops(-1, LoopType.Yoyo);

        _host.Step(1f);
        Assert.Equal(new Vector3(1.1f), icon.LocalScale);
        _host.Step(0.5f);
        Near(1.05f, icon.LocalScale.X);
        _host.Step(0.5f);
        Assert.Equal(Vector3.One, icon.LocalScale);
        Assert.True(icon.IsTweening());
    }

    [Fact]
    public void World_moves_land_on_the_world_point_under_a_moved_and_scaled_parent()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(100, 50, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var coin = new SceneObject("coin").Transform;
        coin.SetParent(parent);

        // The target is a world point, so the tween has to end at the local value that the parent
        // maps onto it: (-40 - 100) / 2 = -70 for X and (300 - 50) / 2 = 125 for Y. The later
        // MoveYTo must leave world X at -40.
        coin.MoveTo(new Vector3(-40, 300, 0), 0.5f);
        _host.Step(0.5f);
        var p = coin.Position;
        Near(-40f, p.X);
        Near(300f, p.Y);
        Near(-70f, coin.LocalPosition.X);

        coin.MoveYTo(0f, 0.25f);
        _host.Step(0.25f);
        Near(-40f, coin.Position.X);
        Near(0f, coin.Position.Y);
    }

    [Fact]
    public void Single_axis_moves_keep_the_other_axes()
    {
        var t = new SceneObject("item").Transform;
        t.LocalPosition = new Vector3(5, 6, 7);
        // Two tweens write the same LocalPosition in the same frames, so each may change only its
        // own component. Writing back a whole vector captured at the start would undo the other
        // axis.
        t.LocalMoveYTo(106f, 0.5f);
        t.LocalMoveXTo(-5f, 0.5f);
        t.ScaleYTo(0f, 0.5f);
        t.RotateTo(90f, 0.5f);
        _host.Step(0.5f);
        Assert.Equal(new Vector3(-5, 106, 7), t.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 1), t.LocalScale);
        Assert.Equal(90f, t.LocalRotation);
    }

    [Fact]
    public void Rect_shortcuts_move_the_anchored_position_and_size()
    {
        var panel = SceneObject.CreateUI("panel").RectTransform!;
        panel.AnchoredPosition = new Vector2(0, -230);
        panel.AnchorPosYTo(115f, 0.5f).SetEase(Ease.InOutQuart);
        panel.AnchorPosXTo(570f, 0.5f).SetEase(Ease.Linear);
        panel.SizeTo(new Vector2(300, 40), 0.5f);

        // Halfway, linear X is 570 × 0.5 = 285. Y covers 345 units from -230 and InOutQuart is
        // also at one half there, giving -230 + 172.5 = -57.5.
        _host.Step(0.25f);
        Near(285f, panel.AnchoredX);
        Near(-57.5f, panel.AnchoredY);
        _host.Step(0.25f);
        Assert.Equal(new Vector2(570, 115), panel.AnchoredPosition);
        Assert.Equal(new Vector2(300, 40), panel.Size);

        var box = SceneObject.CreateUI("box").RectTransform!;
        box.AnchorPosTo(new Vector2(10, 20), 0.25f);
        _host.Step(0.25f);
        Assert.Equal(new Vector2(10, 20), box.AnchoredPosition);
    }

    [Fact]
    public void Destroying_an_object_ends_its_tweens_without_completing_them()
    {
        var root = new SceneObject("root").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(root);
        var done = 0;
        root.ScaleTo(2f, 1f).OnComplete(() => done++);
        child.LocalMoveXTo(100f, 1f).OnComplete(() => done++);
        // A delayed call has no target of its own, so SetLink ties its life to the child. None of
        // the three is due at 0.5 s, and the full second after the destroy would finish them all
        // if they were still alive. Destroying the root must end the child's tweens too.
        Tween.DelayedCall(0.75f, () => done++).SetLink(child.SceneObject);
        _host.Step(0.5f);

        SceneObject.Destroy(root.SceneObject);
        _host.Step(1f);
        Assert.Equal(0, done);
        Assert.False(TweenManager.IsTweening(root));
        Assert.False(TweenManager.IsTweening(child));
        Assert.Equal(0, TweenManager.ActiveCount);
    }

    [Fact]
    public void The_global_time_scale_slows_scaled_tweens_only()
    {
        var slow = new SceneObject("slow").Transform;
        var real = new SceneObject("real").Transform;
        slow.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear);
        real.LocalMoveXTo(1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);

        // One second of host time gives the scaled tween 0.5 s, half of its way, while the
        // unscaled one gets the full second and lands exactly.
        GameTime.TimeScale = 0.5f;
        _host.Step(1f);
        Near(0.5f, slow.LocalPosition.X);
        Assert.Equal(1f, real.LocalPosition.X);
    }

    [Fact]
    public void KillTweens_on_a_transform_or_its_object_stops_all_of_its_motions()
    {
        var t = new SceneObject("card").Transform;
        var other = new SceneObject("other").Transform;
        t.LocalMoveXTo(600f, 1f);
        t.ScaleTo(0.8f, 1f);
        other.ScaleTo(0.8f, 1f);
        var s = Tween.Sequence();
        s.Append(t.RotateTo(45f, 1f));
        _host.Step(0.25f);

        // The count of three includes the rotation, although that tween sits inside a sequence.
        // The kill through the scene object of the other transform also completes, so its scale
        // jumps to 0.8.
        Assert.Equal(3, t.KillTweens());
        Assert.False(t.IsTweening());
        Assert.True(other.IsTweening());
        Assert.Equal(1, other.SceneObject.KillTweens(complete: true));
        Assert.Equal(new Vector3(0.8f), other.LocalScale);
    }

    [Fact]
    public void A_transform_that_becomes_a_rect_keeps_being_animated()
    {
        var o = new SceneObject("late");
        o.Transform.LocalMoveXTo(50f, 0.5f);
        _host.Step(0.125f);
        // The tween is 0.125 s into its run when the object turns into a rect. The transform is
        // read again from the object afterwards, so the check looks at what the object uses now.
        o.MakeRect();
        _host.Step(0.5f);
        Assert.Equal(50f, o.Transform.LocalPosition.X);
    }
    [Fact]
    public void Generic_tweens_given_a_transform_are_bound_to_its_object()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        // No link is set here: passing a transform as the target is enough for KillTweens,
        // IsTweening and the destroy check to find the tween.
        Tween.To(a, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, 90f, 1f);
        Tween.To(b, static t => t.LocalRotation, static (t, v) => t.LocalRotation = v, 90f, 1f);
        Assert.True(a.IsTweening());
        Assert.Equal(1, a.KillTweens());

        SceneObject.Destroy(b.SceneObject);
        Assert.False(TweenManager.IsTweening(b)); // gone at once, even before the next tween update
        _host.Step(0.25f);
        Assert.Equal(0, TweenManager.ActiveCount);
    }
}

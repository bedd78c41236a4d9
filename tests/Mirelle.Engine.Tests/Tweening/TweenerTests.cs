/*
 * Exercises the tween engine without a host: tests start tweens with Tween.To, Tween.DelayedCall
 * or the inherited MoveX, advance TweenManager through Step and read back the value, the callbacks
 * or the manager's own queries. Step runs frames of 0.125 s, so the times used are multiples of
 * that and add up without rounding error. The manager's list of running tweens is static; the
 * fixture clears it before and after a test, since a leftover tween would disturb the checks on
 * ActiveCount.
 */
using System.Numerics;
using Mirelle.Engine.Tweening;

namespace Mirelle.Engine.Tests.Tweening;

public class TweenerTests : TweenFixture
{
    /// <summary>
    /// Halfway, alpha has gone from 1 to 0.5 and InOutQuart stands at one half of the vector. The
    /// last checks use exact equality, so even eases that overshoot, such as OutBack, must finish
    /// on the given end value and not on a rounded product.
    /// </summary>
    [Fact]
    public void Reaches_the_end_value_of_each_value_type_exactly()
    {
        float f = 2f;
        var v2 = new Vector2(1, 1);
        var v3 = Vector3.Zero;
        var c = Color.White;
        Tween.To(() => f, x => f = x, 10f, 0.5f).SetEase(Ease.OutBack);
        Tween.To(() => v2, x => v2 = x, new Vector2(-3, 7), 0.5f).SetEase(Ease.InOutElastic);
        Tween.To(() => v3, x => v3 = x, new Vector3(1, 2, 3), 0.5f).SetEase(Ease.InOutQuart);
        Tween.To(() => c, x => c = x, new Color(0.5f, 0.5f, 0.5f, 0f), 0.5f).SetEase(Ease.Linear);

        Step(0.25f);
        AssertNear(0.5f, c.A);
        AssertNear(new Vector3(0.5f, 1f, 1.5f), v3);

        Step(0.25f);
        Assert.Equal(10f, f);
        Assert.Equal(new Vector2(-3, 7), v2);
        Assert.Equal(new Vector3(1, 2, 3), v3);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0f), c);
        Assert.Equal(0, TweenManager.ActiveCount);
    }

    /// <summary>
    /// With a range of 100 over 1 s the expected number is the eased fraction in percent.
    /// InOutQuart at 0.25 is 8 × 0.25⁴ = 0.03125, so 3.125, and at 0.75 it mirrors to 96.875. Any
    /// new time has to be a multiple of 0.125, because Step rounds to whole frames.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 25f)]
    [InlineData(Ease.Linear, 0.5f, 50f)]
    [InlineData(Ease.InQuad, 0.5f, 25f)]
    [InlineData(Ease.OutQuad, 0.5f, 75f)]
    [InlineData(Ease.InOutQuart, 0.25f, 3.125f)]
    [InlineData(Ease.InOutQuart, 0.75f, 96.875f)]
    public void Values_along_the_way_follow_the_ease(Ease ease, float at, float expected)
    {
        var n = new Node();
        MoveX(n, 100f, 1f).SetEase(ease);
        Step(at);
        AssertNear(expected, n.X, 1e-3f);
    }

    /// <summary>
    /// The expected value is computed from DefaultEase itself, so the test still holds if another
    /// default is chosen.
    /// </summary>
    [Fact]
    public void Default_ease_is_used_when_none_is_given()
    {
        var n = new Node();
        var t = MoveX(n, 100f, 1f);
        Assert.Equal(TweenManager.DefaultEase, t.Ease);
        Step(0.5f);
        AssertNear(Easing.Evaluate(TweenManager.DefaultEase, 0.5f) * 100f, n.X, 1e-3f);
    }

    [Fact]
    public void Callbacks_run_in_order_and_completion_exactly_once()
    {
        var n = new Node();
        var log = new List<string>();
        var updates = 0;
        MoveX(n, 1f, 0.5f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => updates++)
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));

        // The tween lasts four frames of the sixteen stepped, and its finishing frame counts as an
        // update too, hence exactly four updates. The kill callback also runs on a natural end,
        // after completion.
        Step(2f);
        Assert.Equal(new[] { "start", "complete", "kill" }, log);
        Assert.Equal(4, updates);

        // Neither a later Kill nor Complete on the finished tween repeats anything.
        TweenManager.Kill(n, complete: true);
        Step(1f);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void A_delay_holds_the_value_and_the_start_is_read_when_the_delay_ends()
    {
        var n = new Node { X = 0 };
        var started = false;
        MoveX(n, 100f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started = true);

        Step(0.375f);
        Assert.Equal(0f, n.X);
        Assert.False(started);

        n.X = 50f; // something else moved it during the delay
        // The first frame uses up the delay and the next four are half of the run. The start is
        // read as 50 at that point, so halfway to 100 is 75; a start read at creation would give
        // 50.
        Step(0.125f + 0.5f);
        Assert.True(started);
        AssertNear(75f, n.X);
        Step(0.5f);
        Assert.Equal(100f, n.X);
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start()
    {
        var n = new Node();
        var steps = 0;
        var done = 0;
        MoveX(n, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, LoopType.Restart)
            .OnStepComplete(() => steps++).OnComplete(() => done++);

        // At 1.25 s the second loop is a quarter done, giving 2.5. At 2.75 s the third is at 7.5,
        // and the last step runs past the end at 3 s, where the final loop counts as a step as
        // well as completing the tween.
        Step(1.25f);
        AssertNear(2.5f, n.X);
        Assert.Equal(1, steps);
        Step(1.5f);
        AssertNear(7.5f, n.X);
        Step(1f);
        Assert.Equal(10f, n.X);
        Assert.Equal(3, steps);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Yoyo_loops_go_forth_and_back_and_end_where_the_last_loop_ends()
    {
        var n = new Node();
        MoveX(n, 10f, 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        Step(0.5f);
        AssertNear(5f, n.X);
        // At 1.25 s the second loop has come back a quarter of the way, 10 - 2.5 = 7.5. With an
        // even number of loops the final value is the start, so completion must not write the end
        // value 10.
        Step(0.75f);
        AssertNear(7.5f, n.X);
        Step(1f);
        Assert.Equal(0f, n.X);
        Assert.False(TweenManager.IsTweening(n));
    }

    [Fact]
    public void Endless_yoyo_keeps_pulsing_and_never_completes()
    {
        var n = new Node { X = 1f };
        var done = false;
        MoveX(n, 1.1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        var min = float.MaxValue;
        var max = float.MinValue;
        // 480 frames of 0.125 s make 60 s. Recording the extremes on every frame shows that the
        // value reaches both ends and does not drift beyond them over many loops.
        for (var i = 0; i < 8 * 60; i++)
        {
            TweenManager.Update(Frame, Frame);
            min = MathF.Min(min, n.X);
            max = MathF.Max(max, n.X);
        }
        Assert.False(done);
        Assert.True(TweenManager.IsTweening(n));
        AssertNear(1f, min);
        AssertNear(1.1f, max);
        AssertNear(1f, n.X); // 60 s is an even number of loops: back at the start

        // Completing an endless tween has no end to jump to; killing still stops it.
        TweenManager.Kill(n, complete: true);
        Assert.False(TweenManager.IsTweening(n));
        Assert.False(done);
    }

    /// <summary>
    /// The change per loop is 3 - 1 = 2. At 0.75 s one and a half loops have run, so 1 + 2 × 1.5 =
    /// 4, and after three loops the value rests at 1 + 6 = 7, beyond the end value given.
    /// </summary>
    [Fact]
    public void Incremental_loops_keep_adding_the_change()
    {
        var n = new Node { X = 1f };
        MoveX(n, 3f, 0.5f).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Step(0.75f);
        AssertNear(4f, n.X);
        Step(1f);
        AssertNear(7f, n.X);
    }

    /// <summary>
    /// The 25 is an offset here, not an end value: 40 + 25 = 65.
    /// </summary>
    [Fact]
    public void Relative_adds_to_the_value_at_the_start()
    {
        var n = new Node { X = 40f };
        MoveX(n, 25f, 0.5f).SetRelative();
        Step(0.5f);
        Assert.Equal(65f, n.X);
    }

    /// <summary>
    /// From writes the start value at once, before any update, so the object does not show its old
    /// value for a frame. Without an argument the given value becomes the start and the current one
    /// the end; with an argument the end stays as given and only the start is replaced.
    /// </summary>
    [Fact]
    public void From_jumps_to_the_given_value_and_tweens_back_to_the_current_one()
    {
        var n = new Node { X = 5f };
        MoveX(n, 0f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(0f, n.X);
        Step(0.5f);
        AssertNear(2.5f, n.X);
        Step(0.5f);
        Assert.Equal(5f, n.X);

        var m = new Node { X = 100f };
        MoveX(m, 10f, 1f).SetEase(Ease.Linear).From(20f);
        Assert.Equal(20f, m.X);
        Step(1f);
        Assert.Equal(10f, m.X);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        var a = new Node();
        var b = new Node();
        MoveX(a, 1f, 1f).SetEase(Ease.Linear);
        MoveX(b, 1f, 1f).SetEase(Ease.Linear).SetUpdate(unscaled: true);

        // Step passes the manager two deltas, scaled and unscaled. At scale 0.5 the first tween
        // receives 0.25 s and the second 0.5 s; at scale 0 only the unscaled one moves on.
        Step(0.5f, scale: 0.5f);
        AssertNear(0.25f, a.X);
        AssertNear(0.5f, b.X);

        Step(0.5f, scale: 0f); // paused game
        AssertNear(0.25f, a.X);
        Assert.Equal(1f, b.X);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end_once()
    {
        var a = new Node();
        var b = new Node();
        var aDone = 0;
        var bDone = 0;
        MoveX(a, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => aDone++);
        var tb = MoveX(b, 10f, 1f).SetEase(Ease.Linear).SetDelay(5f).OnComplete(() => bDone++);
        Step(0.5f);

        TweenManager.Kill(a);
        // Only 0.5 s of the 5 s delay has passed, yet completing jumps straight to the end value.
        // The 2 s stepped afterwards show that completion is not reported again and that the
        // killed tween stays at 5.
        tb.Kill(complete: true);
        Step(2f);

        AssertNear(5f, a.X);
        Assert.Equal(0, aDone);
        Assert.Equal(10f, b.X); // completed before its delay ran out
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void Kill_by_target_takes_every_tween_of_it_and_leaves_others()
    {
        var n = new Node();
        var other = new Node();
        MoveX(n, 1f, 1f);
        Tween.To(n, static n => n.Tint, static (n, c) => n.Tint = c, Color.Black, 1f);
        // A tween built from closures does not know which object it changes, so SetTarget has to
        // name it before a kill by target can find it. The other two pass the node as their target
        // directly.
        Tween.To(() => n.Pos, v => n.Pos = v, Vector3.One, 1f).SetTarget(n);
        MoveX(other, 1f, 1f);

        Assert.True(TweenManager.IsTweening(n));
        Assert.Equal(3, TweenManager.Kill(n));
        Assert.False(TweenManager.IsTweening(n));
        Assert.True(TweenManager.IsTweening(other));
        Step(1f);
        Assert.Equal(0f, n.X);
        Assert.Equal(1f, other.X);
    }

    [Fact]
    public void Kill_by_id_matches_equal_ids()
    {
        var n = new Node();
        MoveX(n, 1f, 1f).SetId("pulse");
        // Both tweens share one node, so a kill count of one shows that the id selects and not the
        // target. The ids are written out again at the kill, so they have to match by value.
        MoveX(n, 1f, 1f).SetId(7);
        Assert.True(TweenManager.IsTweening("pulse"));
        Assert.Equal(1, TweenManager.Kill(7));
        Assert.Equal(1, TweenManager.Kill("pulse"));
        Assert.Equal(0, TweenManager.ActiveCount);
    }

    [Fact]
    public void A_tween_dies_silently_with_its_target()
    {
        var n = new Node();
        var completed = false;
        var killed = false;
        MoveX(n, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true).OnKill(() => killed = true);
        Step(0.5f);

        n.IsAlive = false;
        // Completing would call the setter on a dead object, so liveness must win over the request
        // to complete. Neither callback runs, and the value stays where the last frame left it, at
        // 5.
        TweenManager.Kill(n, complete: true); // must not complete onto a dead object either
        Step(1f);
        AssertNear(5f, n.X);
        Assert.False(completed);
        Assert.False(killed);
        Assert.False(TweenManager.IsTweening(n));
        Assert.Equal(0, TweenManager.ActiveCount);
    }

    /// <summary>
    /// Closures and delayed calls have no target whose life could be checked, so the linked owner
    /// stands in for it. The owner dies at 0.25 s, before the call is due at 0.5 s.
    /// </summary>
    [Fact]
    public void A_linked_owner_ends_closure_tweens_and_delayed_calls()
    {
        var owner = new Node();
        var value = 0f;
        var called = false;
        Tween.To(() => value, v => value = v, 1f, 1f).SetLink(owner);
        Tween.DelayedCall(0.5f, () => called = true).SetLink(owner);
        Step(0.25f);
        owner.IsAlive = false;
        Step(1f);
        Assert.False(called);
        Assert.True(value < 1f);
    }

    /// <summary>
    /// Three frames leave the call pending and the fourth reaches 0.5 s. The extra second shows
    /// that it does not repeat.
    /// </summary>
    [Fact]
    public void Delayed_call_runs_once_after_its_time()
    {
        var calls = 0;
        Tween.DelayedCall(0.5f, () => calls++);
        Step(0.375f);
        Assert.Equal(0, calls);
        Step(0.125f);
        Assert.Equal(1, calls);
        Step(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Pause_holds_the_tween_until_play()
    {
        var n = new Node();
        var t = MoveX(n, 1f, 1f).SetEase(Ease.Linear);
        Step(0.25f);
        // Time spent paused must not be caught up later: the tween resumes from 0.25, and another
        // quarter second takes it to 0.5.
        t.Pause();
        Step(1f);
        AssertNear(0.25f, n.X);
        t.Play();
        Step(0.25f);
        AssertNear(0.5f, n.X);
    }

    [Fact]
    public void A_failing_callback_kills_only_its_own_tween()
    {
        var lines = new List<string>();
        // The error is caught by the manager and logged, so the test reads it through the log
        // sink. Sink and console flag are static, and the finally block puts both back even when
        // an assertion fails.
        void Sink(LogLevel l, string s) { if (l == LogLevel.Error) lines.Add(s); }
        var console = Log.ToConsole;
        Log.ToConsole = false;
        Log.Sink += Sink;
        try
        {
            var bad = new Node();
            var good = new Node();
            // This tween is updated in the same frames as the good one, so an exception that
            // escaped the update loop would also stop the good one from reaching 1.
            MoveX(bad, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
            MoveX(good, 1f, 1f).SetEase(Ease.Linear);
            Step(1f);
            Assert.Equal(1f, good.X);
            Assert.False(TweenManager.IsTweening(bad));
            Assert.Contains(lines, l => l.Contains("boom"));
        }
        finally
        {
            Log.Sink -= Sink;
            Log.ToConsole = console;
        }
    }

    [Fact]
    public void Finished_tweens_are_reused_and_old_handles_do_not_reach_the_new_tween()
    {
        var n = new Node();
        // A finished tween object goes back to a pool and comes out again for the next tween, so a
        // stored Tweener may later stand for another motion. A handle stays with the one tween it
        // was taken from: once that has ended it reports inactive, and its Kill does nothing.
        var first = MoveX(n, 1f, 0.25f);
        var handle = first.Handle;
        Step(0.5f);
        Assert.False(handle.IsActive);

        var second = MoveX(n, 2f, 0.25f);
        Assert.Same(first, second);
        handle.Kill(); // stale: must not touch the new tween
        Assert.True(second.IsActive);
        Step(0.25f);
        Assert.Equal(2f, n.X);

        // Opting out of recycling keeps this object out of the pool, so a kept reference cannot
        // turn into a different tween.
        var kept = MoveX(n, 3f, 0.25f).SetRecyclable(false);
        Step(0.5f);
        Assert.NotSame(kept, MoveX(n, 4f, 0.25f));
    }

    [Fact]
    public void Tweens_started_inside_a_callback_run_from_the_next_frame()
    {
        var n = new Node();
        // The new tween is added while the manager is updating, and must not be advanced in that
        // same frame. Otherwise X would already have left 1 at the first check; instead one later
        // frame of the two brings it to 0.5.
        MoveX(n, 1f, 0.25f).OnComplete(() => MoveX(n, 0f, 0.25f).SetEase(Ease.Linear));
        Step(0.25f);
        Assert.Equal(1f, n.X);
        Step(0.125f);
        AssertNear(0.5f, n.X);
        Step(0.125f);
        Assert.Equal(0f, n.X);
    }
}

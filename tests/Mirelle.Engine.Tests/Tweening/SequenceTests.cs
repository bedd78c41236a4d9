/*
 * Checks how sequences place tweens, intervals and callbacks on one timeline and play them. A test
 * builds a sequence, advances time through StepAndClock or TweenManager.Update, then compares node
 * values and logged callbacks. Building must come before the first update, since a started
 * sequence takes no more items. Node, MoveX, Frame and AssertNear come from outside this class,
 * through its base or namespace. The cases cover large frames, loops, nesting, delays, dead
 * targets, killing and reuse of finished tweens.
 */
using Mirelle.Engine.Tweening;

namespace Mirelle.Engine.Tests.Tweening;

public class SequenceTests : TweenFixture
{
    /// <summary>
    /// Simulated time, advanced by StepAndClock and read by callbacks. It is static, so the
    /// constructor resets it; xUnit runs that before each test.
    /// </summary>
    static float Now;

    /// <summary>
    /// Turns the seconds into a whole number of frames. The clock moves before the update, so a
    /// callback logs the end of the frame it runs in.
    /// </summary>
    void StepAndClock(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Frame);
        for (var i = 0; i < frames; i++) { Now += Frame; TweenManager.Update(Frame, Frame); }
    }

    public SequenceTests() => Now = 0;

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InOutQuad)]
    public void A_callback_at_the_very_end_runs_once_whatever_the_lengths(Ease ease)
    {
        var a = new Node();
        int calls = 0;
        var s = Tween.Sequence();
        s.Append(MoveX(a, 1f, 0.1f).SetEase(Ease.Linear));
        s.Append(MoveX(a, 2f, 0.2f).SetEase(Ease.Linear));   // 0.1 + 0.2 is not exact in floating point
        s.AppendInterval(0.0700001f);
        s.AppendCallback(() => calls++);
        // The ease here bends the time of the whole sequence, on top of the eases of its tweens.
        // The callback sits at the very end, so rounding must neither skip it nor run it twice.
        s.SetEase(ease);
        StepAndClock(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Append_join_insert_and_intervals_place_items_on_the_timeline()
    {
        var a = new Node();
        var b = new Node();
        var c = new Node();
        var d = new Node();
        var s = Tween.Sequence();
        s.Append(MoveX(a, 1f, 1f).SetEase(Ease.Linear));   // 0 .. 1
        s.Join(MoveX(b, 1f, 0.5f).SetEase(Ease.Linear));   // 0 .. 0.5
        s.AppendInterval(0.5f);                           // 1 .. 1.5 nothing
        s.Append(MoveX(c, 1f, 1f).SetEase(Ease.Linear));   // 1.5 .. 2.5
        s.Insert(0.5f, MoveX(d, 1f, 0.5f).SetEase(Ease.Linear)); // 0.5 .. 1
        // The end is that of the item reaching furthest: 1 + 0.5 + 1. The joined and inserted
        // tweens finish earlier and add nothing.
        Assert.Equal(2.5f, s.TimelineDuration);

        StepAndClock(0.25f);
        AssertNear(0.25f, a.X); AssertNear(0.5f, b.X); Assert.Equal(0f, d.X); Assert.Equal(0f, c.X);
        // Now at 0.75: b has been finished since 0.5, and d, started at 0.5, is (0.75 - 0.5) / 0.5
        // = half way.
        StepAndClock(0.5f);
        AssertNear(0.75f, a.X); Assert.Equal(1f, b.X); AssertNear(0.5f, d.X); Assert.Equal(0f, c.X);
        // Now at 1.5, exactly where c starts, so c has not moved yet.
        StepAndClock(0.75f);
        Assert.Equal(1f, a.X); Assert.Equal(1f, d.X); Assert.Equal(0f, c.X);
        StepAndClock(0.5f);
        AssertNear(0.5f, c.X);
        StepAndClock(0.5f);
        Assert.Equal(1f, c.X);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Callbacks_run_at_their_time_and_completion_once()
    {
        var log = new List<(string, float)>();
        var n = new Node();
        var s = Tween.Sequence();
        s.AppendCallback(() => log.Add(("begin", Now)));
        s.Append(MoveX(n, 1f, 0.5f).OnComplete(() => log.Add(("moved", Now))));
        // Added after the move but placed inside it, so callbacks must run by time and not by the
        // order in which they were added.
        s.InsertCallback(0.25f, () => log.Add(("quarter", Now)));
        s.AppendInterval(0.25f);
        s.AppendCallback(() => log.Add(("end", Now)));
        s.OnComplete(() => log.Add(("complete", Now)));

        StepAndClock(2f);
        // The callback at time 0 cannot run before the first update, so it logs the end of that
        // frame, 0.125. At 0.75 the last callback comes before the completion of the sequence.
        Assert.Equal(new[] { ("begin", 0.125f), ("quarter", 0.25f), ("moved", 0.5f), ("end", 0.75f), ("complete", 0.75f) }, log);
    }

    [Fact]
    public void A_big_frame_still_runs_every_callback_and_ends_every_tween()
    {
        var a = new Node();
        var b = new Node();
        var calls = 0;
        var s = Tween.Sequence();
        s.Append(MoveX(a, 5f, 0.3f));
        s.AppendCallback(() => calls++);
        s.Append(MoveX(b, 7f, 0.3f));
        s.AppendCallback(() => calls++);
        // One update far longer than the 0.6 s timeline: items that start and end within it must
        // still reach their exact end values.
        TweenManager.Update(10f, 10f);
        Assert.Equal(5f, a.X);
        Assert.Equal(7f, b.X);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Later_items_read_their_start_when_reached()
    {
        // Two moves of the same value in a row: the second starts where the first ended.
        var n = new Node();
        var s = Tween.Sequence();
        s.Append(MoveX(n, 100f, 0.5f).SetEase(Ease.Linear));
        // Relative to the value found when the move begins, 100, so it ends at 150. Had the start
        // been read while building, when n was at 0, it would end at 50.
        s.Append(MoveX(n, 50f, 0.5f).SetEase(Ease.Linear).SetRelative());
        StepAndClock(0.75f);
        AssertNear(125f, n.X);
        StepAndClock(0.25f);
        Assert.Equal(150f, n.X);
    }

    [Fact]
    public void Prepend_interval_delays_everything()
    {
        var n = new Node();
        var called = 0f;
        var s = Tween.Sequence();
        s.Append(MoveX(n, 1f, 0.5f).SetEase(Ease.Linear));
        s.AppendCallback(() => called = Now);
        // Shifts items that are already in place: the move now runs from 0.5 to 1, and the
        // callback goes from 0.5 to 1.
        s.PrependInterval(0.5f);
        StepAndClock(0.5f);
        Assert.Equal(0f, n.X);
        StepAndClock(0.25f);
        AssertNear(0.5f, n.X);
        StepAndClock(0.5f);
        Assert.Equal(1f, called);
    }

    [Fact]
    public void A_sequence_delay_holds_its_whole_timeline()
    {
        var n = new Node();
        var s = Tween.Sequence().SetDelay(1f);
        s.Append(MoveX(n, 1f, 0.5f).SetEase(Ease.Linear));
        StepAndClock(1f);
        Assert.Equal(0f, n.X);
        StepAndClock(0.25f);
        AssertNear(0.5f, n.X);
    }

    [Fact]
    public void Restart_loops_replay_from_the_start_and_fire_callbacks_each_loop()
    {
        var a = new Node();
        var b = new Node();
        var calls = 0;
        var s = Tween.Sequence().SetLoops(2, LoopType.Restart);
        s.Append(MoveX(a, 1f, 0.5f).SetEase(Ease.Linear));
        s.Append(MoveX(b, 1f, 0.5f).SetEase(Ease.Linear));
        s.AppendCallback(() => calls++);

        // A quarter second into the second loop: a is half way again, and b, which had reached 1,
        // has been set back to 0.
        StepAndClock(1.25f);
        AssertNear(0.5f, a.X);
        Assert.Equal(0f, b.X); // back at its start until reached again
        Assert.Equal(1, calls);
        StepAndClock(0.75f);
        Assert.Equal(1f, a.X);
        Assert.Equal(1f, b.X);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_backwards()
    {
        var a = new Node();
        var b = new Node();
        var s = Tween.Sequence().SetLoops(2, LoopType.Yoyo);
        s.Append(MoveX(a, 1f, 0.5f).SetEase(Ease.Linear));
        s.Append(MoveX(b, 1f, 0.5f).SetEase(Ease.Linear));
        // The way back starts at 1, so 1.25 corresponds to 0.75 on the timeline: a is complete and
        // b is half way.
        StepAndClock(1.25f);
        Assert.Equal(1f, a.X);
        AssertNear(0.5f, b.X); // b heading back, half way
        StepAndClock(0.5f);
        Assert.Equal(0f, b.X);
        AssertNear(0.5f, a.X);
        StepAndClock(0.25f);
        Assert.Equal(0f, a.X);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Nested_sequences_play_inside_their_parent()
    {
        var a = new Node();
        var b = new Node();
        var inner = Tween.Sequence();
        inner.Append(MoveX(b, 1f, 0.5f).SetEase(Ease.Linear));
        var outer = Tween.Sequence();
        outer.Append(MoveX(a, 1f, 0.5f).SetEase(Ease.Linear));
        outer.Append(inner);
        Assert.Equal(1f, outer.TimelineDuration);
        StepAndClock(0.75f);
        Assert.Equal(1f, a.X);
        AssertNear(0.5f, b.X);
        StepAndClock(0.25f);
        Assert.Equal(1f, b.X);
        // Neither the inner nor the outer sequence may stay registered once the outer one has
        // ended.
        Assert.Equal(0, TweenManager.ActiveCount);
    }

    [Fact]
    public void Items_cannot_be_added_once_started_or_twice()
    {
        var console = Log.ToConsole;
        // Silences the console while items are refused. The setting is static, so it is restored
        // even if an assertion fails.
        Log.ToConsole = false;
        try
        {
            var n = new Node();
            var t = MoveX(n, 1f, 1f);
            var s = Tween.Sequence().Append(t);
            var other = Tween.Sequence().Append(t); // already taken: ignored
            Assert.Equal(0f, other.TimelineDuration);
            // A single frame is enough to count as started.
            StepAndClock(0.125f);
            s.Append(MoveX(new Node(), 1f, 1f)); // started: ignored
            Assert.Equal(1f, s.TimelineDuration);
        }
        finally { Log.ToConsole = console; }
    }

    [Fact]
    public void A_sequence_dies_silently_when_everything_it_animates_is_gone()
    {
        var a = new Node();
        var b = new Node();
        var calls = 0;
        var s = Tween.Sequence();
        s.Append(MoveX(a, 1f, 0.5f));
        s.Join(MoveX(b, 1f, 0.5f));
        s.AppendCallback(() => calls++);
        s.OnComplete(() => calls++);
        StepAndClock(0.25f);

        // One dead target does not end the sequence; it goes on as long as another is alive.
        a.IsAlive = false;
        StepAndClock(0.125f);
        Assert.True(s.IsActive); // b still lives

        b.IsAlive = false;
        // Goes well past 0.5, where the callback was due. Neither it nor the completion runs,
        // because the sequence ended early for lack of targets.
        StepAndClock(1f);
        Assert.False(s.IsActive);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Killing_a_target_stops_its_part_and_the_rest_plays_on()
    {
        var a = new Node();
        var b = new Node();
        var ended = false;
        var s = Tween.Sequence();
        s.Append(MoveX(a, 1f, 1f).SetEase(Ease.Linear));
        s.Join(MoveX(b, 1f, 1f).SetEase(Ease.Linear));
        s.AppendCallback(() => ended = true);
        StepAndClock(0.5f);

        Assert.True(TweenManager.IsTweening(a));
        // A tween inside a sequence can be found by its target and counts as one. Killing it
        // freezes a at 0.5 but leaves the timeline's length alone, so the callback at 1 still
        // runs.
        Assert.Equal(1, TweenManager.Kill(a));
        Assert.False(TweenManager.IsTweening(a));
        StepAndClock(1f);
        AssertNear(0.5f, a.X);
        Assert.Equal(1f, b.X);
        Assert.True(ended);
    }

    [Fact]
    public void Kill_with_complete_plays_the_rest_at_once()
    {
        var n = new Node();
        var log = new List<string>();
        var s = Tween.Sequence().SetId("entry");
        s.Append(MoveX(n, 1f, 0.5f));
        s.AppendCallback(() => log.Add("mid"));
        s.Append(MoveX(n, 3f, 0.5f));
        s.OnComplete(() => log.Add("done"));
        StepAndClock(0.25f);

        // The id belongs to the sequence, so the result is 1 however many tweens it holds.
        // Completing runs the remaining callbacks in timeline order before the completion.
        Assert.Equal(1, TweenManager.Kill("entry", complete: true));
        Assert.Equal(3f, n.X);
        Assert.Equal(new[] { "mid", "done" }, log);
        StepAndClock(1f);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_finished_sequence_returns_its_tweens_to_the_pool()
    {
        var n = new Node();
        var t = MoveX(n, 1f, 0.25f);
        Tween.Sequence().Append(t);
        StepAndClock(0.5f);
        Assert.False(t.IsActive);
        // A finished tween object is handed out again, so a reference kept after the end may
        // belong to another animation.
        Assert.Same(t, MoveX(n, 2f, 0.25f));
        // The reused tween must run on its own, with nothing left of its former place in a
        // sequence.
        StepAndClock(0.25f);
        Assert.Equal(2f, n.X);
    }
    [Fact]
    public void A_flash_timeline_shows_its_steps_at_the_stated_times()
    {
        // Dim, hold, boom on, hold, boom off, to white, reward, fade out, close: 1.31 s in all, reward at 0.98 s.
        var block = new Node { Tint = Color.Clear };
        var log = new List<(string, float)>();
        // A local clock, because this test steps in hundredths of a second and bypasses
        // StepAndClock.
        var clock = 0f;
        // Gives only the target colour; the start is whatever tint the block has when the step is
        // reached. The static lambdas capture nothing and get the node as an argument.
        Tweener<Color> ToColour(Color c, float seconds) =>
            Tween.To(block, static n => n.Tint, static (n, v) => n.Tint = v, c, seconds).SetEase(Ease.Linear);
        var s = Tween.Sequence();
        s.Append(ToColour(new Color(0, 0, 0, 100 / 255f), 0.08f));
        s.AppendInterval(0.16f);
        s.AppendCallback(() => log.Add(("boom on", clock)));
        s.AppendInterval(0.41f);
        s.AppendCallback(() => log.Add(("boom off", clock)));
        s.Append(ToColour(Color.White, 0.33f));
        s.AppendCallback(() => log.Add(("reward", clock)));
        s.Append(ToColour(new Color(1, 1, 1, 0), 0.33f));
        s.AppendCallback(() => log.Add(("close", clock)));
        // 0.08 + 0.16 + 0.41 + 0.33 + 0.33 = 1.31; callbacks take no time.
        AssertNear(1.31f, s.TimelineDuration);

        const float dt = 1f / 100f;
        // The 5 s limit ends the loop if the sequence never finishes.
        while (s.IsActive && clock < 5f) { clock += dt; TweenManager.Update(dt, dt); }

        Assert.Equal(new[] { "boom on", "boom off", "reward", "close" }, log.Select(l => l.Item1));
        float[] expected = [0.24f, 0.65f, 0.98f, 1.31f];
        // A callback runs in the first frame that reaches its time and may log up to one frame
        // late, so the tolerance is one frame plus rounding.
        for (var i = 0; i < expected.Length; i++) AssertNear(expected[i], log[i].Item2, dt + 1e-4f);
        Assert.Equal(new Color(1, 1, 1, 0), block.Tint);
    }
}

/*
 * Checks how routines started on a component advance, wait, nest and stop. Each test gets a
 * headless host and one component from Make, starts local iterator functions as routines, and then
 * moves time only by stepping the host, so results depend on step lengths and not on the wall
 * clock. The iterators report through captured locals that the test reads between steps. Time
 * scale and holds are static state on GameTime, so these tests must not run beside others that
 * touch the clock.
 */
using System.Collections;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;

namespace Mirelle.Engine.Tests.Core;

[Collection("engine")]
public class RoutineTests
{
    private sealed class Host : Component { }

    /// <summary>
    /// The scene object gets no reference to the host, yet tests count its routines through
    /// host.Scene, so the host has to be built first. Time advances in steps of 0.1 s.
    /// </summary>
    private static (HeadlessHost, Host) Make()
    {
        var h = new HeadlessHost(fixedStep: 0.1f);
        var c = new SceneObject("host").AddComponent<Host>();
        return (h, c);
    }

    [Fact]
    public void ScaledWaitFollowsTheTimeScale()
    {
        var (host, c) = Make();
        GameTime.TimeScale = 0.5f;
        float? resumedAt = null;
        IEnumerator Body() { yield return Wait.Seconds(1f); resumedAt = GameTime.UnscaledTime; }
        c.StartRoutine(Body());
        // At half speed 1.9 s of real time is 0.95 s of game time, just short of the wait; the
        // next 0.2 s brings it to 1.05 s. The asserted range allows for the step size and float
        // rounding.
        host.Step(1.9f);
        Assert.Null(resumedAt);
        host.Step(0.2f);
        Assert.NotNull(resumedAt);
        Assert.InRange(resumedAt!.Value, 1.99f, 2.11f);
    }

    [Fact]
    public void RealSecondsIgnoreTheTimeScale()
    {
        var (host, c) = Make();
        GameTime.TimeScale = 0f;
        bool done = false;
        IEnumerator Body() { yield return Wait.RealSeconds(0.5f); done = true; }
        c.StartRoutine(Body());
        // Game time stands still at scale 0, so only a wait on the unscaled clock can end here.
        host.Step(0.6f);
        Assert.True(done);
    }

    [Fact]
    public void AHeldClockStopsScaledWaitsAndTweensButNotRealTimeAndKeepsItsScale()
    {
        var (host, c) = Make();
        GameTime.TimeScale = 0.5f;
        bool scaled = false, real = false;
        IEnumerator Scaled() { yield return Wait.Seconds(0.5f); scaled = true; }
        IEnumerator Real() { yield return Wait.RealSeconds(0.5f); real = true; }
        c.StartRoutine(Scaled());
        c.StartRoutine(Real());
        var node = new SceneObject("moved");
        node.Transform.LocalMoveTo(new System.Numerics.Vector3(100, 0, 0), 1f).SetEase(Mirelle.Engine.Tweening.Ease.Linear);
        host.Step(0.4f);                                   // 0.2 s of game time
        // Two holds under different names: releasing one must not restart the clock, which the 0.3
        // s step between the releases checks.
        GameTime.Hold("cover");
        GameTime.Hold("other");
        float x = node.Transform.LocalPosition.X, t = GameTime.Time;
        host.Step(3f);
        Assert.Equal((false, true), (scaled, real));
        Assert.Equal(x, node.Transform.LocalPosition.X);
        Assert.Equal(t, GameTime.Time);
        Assert.Equal(0.5f, GameTime.TimeScale);
        Assert.True(GameTime.Release("cover"));
        host.Step(0.3f);
        Assert.False(scaled);                               // one hold is left
        GameTime.Release("other");
        host.Step(0.7f);
        Assert.True(scaled);                                // 0.2 + 0.35 s of game time: it resumed where it was
        // The linear tween covers 100 units per game second, so 0.55 s puts it near 55.
        Assert.InRange(node.Transform.LocalPosition.X, 50, 60);
    }

    [Fact]
    public void NestedRoutinesAndConditionsResumeInOrder()
    {
        var (host, c) = Make();
        var log = new List<string>();
        bool flag = false;
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner-end"); }
        IEnumerator Outer()
        {
            log.Add("start");
            yield return Inner();
            log.Add("after-inner");
            yield return Wait.Until(() => flag);
            log.Add("after-flag");
        }
        var r = c.StartRoutine(Outer());
        // StartRoutine runs the body up to its first wait before it returns, nested iterator
        // included, so both entries exist before a frame is stepped.
        Assert.Equal(["start", "inner"], log);
        host.StepFrame();
        // The end of Inner costs no extra frame: Outer goes on in the same one, up to Wait.Until.
        Assert.Equal(["start", "inner", "inner-end", "after-inner"], log);
        host.StepFrames(3);
        Assert.True(r.IsRunning);
        flag = true;
        host.StepFrame();
        Assert.Equal("after-flag", log[^1]);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void YieldingARoutineWaitsForIt()
    {
        var (host, c) = Make();
        bool done = false;
        IEnumerator Slow() { yield return Wait.Seconds(0.3f); }
        IEnumerator Outer() { yield return c.StartRoutine(Slow()); done = true; }
        c.StartRoutine(Outer());
        // 0.2 s is short of the inner 0.3 s wait, and 0.5 s in total is past it.
        host.Step(0.2f);
        Assert.False(done);
        host.Step(0.3f);
        Assert.True(done);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stopall")]
    public void RoutinesStopWithTheirHost(string how)
    {
        var (host, c) = Make();
        int ticks = 0;
        IEnumerator Body() { while (true) { ticks++; yield return null; } }
        c.StartRoutine(Body());
        host.StepFrames(3);
        int before = ticks;
        switch (how)
        {
            case "deactivate": c.SceneObject.SetActive(false); break;
            case "destroy": SceneObject.Destroy(c.SceneObject); break;
            case "stopall": c.StopAllRoutines(); break;
        }
        host.StepFrames(3);
        // One further tick is tolerated after the stop, but the routine must be gone from the
        // scene's count.
        Assert.InRange(ticks, before, before + 1);
        Assert.Equal(0, host.Scene.RoutineCount);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void StopAllStopsEveryRoutineOfTheHost(int count)
    {
        var (host, c) = Make();
        var ticks = new int[count];
        IEnumerator Loop(int k) { while (true) { ticks[k]++; yield return null; } }
        for (int k = 0; k < count; k++) c.StartRoutine(Loop(k));
        host.StepFrames(2);
        c.StopAllRoutines();
        var before = (int[])ticks.Clone();
        host.StepFrames(3);
        // Stricter than the test above: StopAllRoutines is called between frames, so not one more
        // tick is allowed for any loop.
        Assert.Equal(before, ticks);
        Assert.Equal(0, host.Scene.RoutineCount);
    }

    [Fact]
    public void StopOneLeavesOthersRunningAndAThrowingRoutineEndsAlone()
    {
        var (host, c) = Make();
        int a = 0, b = 0;
        IEnumerator A() { while (true) { a++; yield return null; } }
        IEnumerator B() { while (true) { b++; yield return null; } }
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var ra = c.StartRoutine(A());
        c.StartRoutine(B());
        c.StartRoutine(Bad());
        host.StepFrames(2);
        c.StopRoutine(ra);
        host.StepFrames(2);
        // Starting a routine counts as the first tick: A has 1 + 2 frames, B has 1 + 4. Bad throws
        // on its first resume without disturbing either, which leaves B as the one routine
        // counted.
        Assert.Equal(3, a);
        Assert.Equal(5, b);
        Assert.Equal(1, host.Scene.RoutineCount);
    }
}

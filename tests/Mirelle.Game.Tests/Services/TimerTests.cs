/*
 * Tests the two schedulers, the frame-driven Timer and the tick-driven TimerTask, for when actions
 * run, how often, and whether they are gone afterwards. Timer tests advance a headless host in
 * steps of a tenth of a second, while the TimerTask test calls HeartBeat itself. Both schedulers
 * keep static state, so it has to be emptied before a test counts anything.
 */
using System.Collections;
using Mirelle.Engine;
using Zub.Extend;

namespace Mirelle.Game.Tests.Services;

[Collection("engine")]
public class TimerTests
{
    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit creates the class anew for each test, so each one starts with a fresh host and a reset
    /// Timer.
    /// </summary>
    public TimerTests()
    {
        _host = new HeadlessHost(fixedStep: 0.1f);
        Timer.ResetForTests();
    }

    /// <summary>
    /// Lets a test run code inside a component's Update, at that exact point of the frame.
    /// </summary>
    private sealed class Caller : Component
    {
        public Action? OnUpdate;
        protected override void Update() => OnUpdate?.Invoke();
    }

    [Fact]
    public void ZeroDelayFromAnUpdateRunsInThatFramesPassAndFromAnActionInTheSamePass()
    {
        Timer.SetTimeout(999, () => { }); // the timer node exists before the caller
        _host.StepFrame();
        int frame = -1, nestedFrame = -1;
        var caller = new SceneObject("c").AddComponent<Caller>();
        // The handler removes itself first, so the timeout is requested only once although two
        // frames follow.
        caller.OnUpdate = () =>
        {
            caller.OnUpdate = null;
            Timer.SetTimeout(0, () =>
            {
                frame = GameTime.FrameCount;
                Timer.SetTimeout(0, () => nestedFrame = GameTime.FrameCount);
            });
        };
        _host.StepFrames(2);
        // One frame ran before the caller existed, so its first Update falls in frame 2.
        Assert.Equal(2, frame);      // updates run before routines: the same frame
        Assert.Equal(frame, nestedFrame);
    }

    [Fact]
    public void IntervalRunsItsCountOncePerSecondThenIsGone()
    {
        var runs = new List<float>();
        int tag = Timer.SetInterval(1, () => runs.Add(GameTime.Time), false, 15);
        Assert.Equal(1001, tag);
        _host.Step(20);
        Assert.Equal(15, runs.Count);
        // The upper bounds leave room for one extra step of 0.1 seconds, since a run can only
        // happen on a frame.
        Assert.InRange(runs[0], 0.99f, 1.11f);
        Assert.InRange(runs[14] - runs[13], 0.99f, 1.11f);
        Assert.Null(Timer.GetTimer(tag));
        Assert.Equal(0, Timer.ActiveCount);
    }

    [Fact]
    public void ImmediateSingleRunHappensInsideTheCallAndLeavesNoTask()
    {
        int runs = 0;
        int tag = Timer.SetInterval(2, () => runs++, true, 1);
        Assert.Equal(1, runs);
        Assert.Null(Timer.GetTimer(tag));
        _host.Step(5);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void CallerLateMergesRepeatedCallsAndClearsWork()
    {
        int late = 0;
        void F() => late++;
        Timer.CallerLate(F);
        Timer.CallerLate(F);
        _host.StepFrames(2);
        Assert.Equal(1, late);
        Timer.CallerLate(F);    // after it ran, it can be asked for again
        _host.StepFrame();
        Assert.Equal(2, late);

        int a = 0;
        Action inc = () => a++;
        Timer.SetInterval(0.1f, inc, false, 0);
        var t = Timer.SetInterval(0.1f, () => a += 100, false, 0);
        Timer.ClearTimer(t);
        _host.StepFrames(3);
        Timer.ClearTimer(inc);
        int seen = a;
        _host.StepFrames(3);
        Assert.Equal(seen, a);
        // Three frames at the interval's own length give about three runs, with one either way for
        // rounding. The cleared timer adds 100 per run, so a single stray run would break the
        // range.
        Assert.InRange(seen, 2, 4);
    }

    [Fact]
    public void AFailingActionIsLoggedAndThePassGoesOn()
    {
        int ok = 0;
        Timer.SetTimeout(0.1f, () => throw new InvalidOperationException("boom"));
        Timer.SetTimeout(0.1f, () => ok++);
        Timer.SetInterval(0.1f, () => ok += 10, false, 3);
        _host.Step(1);
        // One from the timeout after the failing one, plus three interval runs of ten each.
        Assert.Equal(31, ok);
    }

    [Fact]
    public void SdkTaskRunsAtTicksThreeAndSixThenIsRemovedAtNine()
    {
        TimerTask.taskList.Clear();
        var got = new List<(int tick, int arg)>();
        int tick = 0;
        TimerTask.AddTask(3, r => got.Add((tick, r)), "pay", 2);
        // The loop variable is the one the callback captured, so each entry records the tick in
        // which it ran.
        for (tick = 1; tick <= 8; tick++) TimerTask.HeartBeat();
        // The argument is the number of runs still to come: 1, then 0. The task stays listed after
        // its last run and leaves at the next due tick.
        Assert.Equal([(3, 1), (6, 0)], got);
        Assert.True(TimerTask.HaveTargetTask("pay"));
        TimerTask.HeartBeat();
        Assert.False(TimerTask.HaveTargetTask("pay"));

        TimerTask.AddTask(1, _ => { }, "x", 0);
        TimerTask.HeartBeat();
        Assert.Empty(TimerTask.taskList);   // zero runs: removed at its first due tick
    }
}

/*
 * Times single host frames over a scene that never runs out of work. Setup attaches the
 * components, adds the tweens through FrameLoopSetup and steps ten frames, so first-frame work
 * stays outside the measurement.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;

namespace Mirelle.Bench;

/// <summary>One headless frame with a busy scene: 2,000 updating components, 500 running tweens and 200 waiting routines.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void Update() => Angle += GameTime.DeltaTime;
    }

    private sealed class Waiter : Component
    {
        protected override void Start() => StartRoutine(Body());
        private static IEnumerator Body()
        {
            while (true) yield return Wait.Seconds(1e9f);
        }
    }

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("n" + i);
            o.AddComponent<Spinner>();
            // The first 200 objects carry both components, so the waiters add routines without
            // adding objects.
            if (i < 200) o.AddComponent<Waiter>();
        }
        FrameLoopSetup.AddTweens(_host, 500);
        _host.StepFrames(10);
    }

    [Benchmark]
    public void Frame() => _host.StepFrame();
}

internal static class FrameLoopSetup
{
    /// <summary>Starts endless tweens on scene objects; filled in where the tweening library is referenced.</summary>
    public static void AddTweens(HeadlessHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var t = new SceneObject("t" + i).Transform;
            // Durations run from 1 to 2.5 seconds in seven steps (i = 8 gives 1.25), so the tweens
            // don't all turn round on the same frame. Each pass declares its own t, so the two
            // lambdas keep hold of their own transform.
            Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, new Vector3(100, 50, 0), 1f + i % 7 * 0.25f)
                .SetEase(Ease.InOutQuart).SetLoops(-1, LoopType.Yoyo).SetTarget(t.SceneObject);
        }
    }
}

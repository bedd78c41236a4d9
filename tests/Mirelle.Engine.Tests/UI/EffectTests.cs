/*
 * Advances particle effects and a pulsing scale animation through simulated time and compares what
 * remains with values worked out from rate and lifetime. Each test adds one component to a fresh
 * fixture and sets its fields before the first step. Host.StepFrame runs a single frame, while
 * Host.Step covers a span of seconds.
 */
using System.Numerics;
using Mirelle.Engine.UI;

namespace Mirelle.Engine.Tests.UI;

[Collection("engine")]
public class EffectTests
{
    [Fact]
    public void ABurstFadesOutOverItsLifeAndLeavesNothing()
    {
        var f = new UiFixture();
        var p = f.Node("par", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<ParticleEffect>();
        p.SetSeed(7);
        p.Burst = 10; p.Duration = 0.2f; p.Lifetime = new Vector2(0.5f, 0.5f); p.Speed = new Vector2(100, 100);
        f.Host.StepFrame();
        Assert.Equal(10, p.ParticleCount);
        // With minimum and maximum lifetime both 0.5 s, the particles age together, so 0.25 s
        // should leave alpha near 0.5.
        f.Host.Step(0.25f);
        float alpha = f.Host.DrawList.Vertices[0].Color.A;
        Assert.InRange(alpha, 0.4f, 0.6f);                       // half-way through its life
        f.Host.Step(0.3f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.HasParticles);
    }

    [Fact]
    public void AContinuousEffectKeepsEmittingWhileLooping()
    {
        var f = new UiFixture();
        var p = f.Node("par", Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<ParticleEffect>();
        p.Burst = 0; p.Rate = 20; p.Loop = true; p.Duration = 0.5f; p.Lifetime = new Vector2(0.3f, 0.3f);
        f.Host.Step(2f);
        // The steady count is 20 × 0.3 = 6; the range allows for frame timing.
        Assert.InRange(p.ParticleCount, 4, 8);                   // 20 per second living 0.3 s
        p.Stop();
        f.Host.Step(0.5f);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void AttentionPulseRunsOnlyWhileEnabledAndRestoresTheScale()
    {
        var f = new UiFixture();
        var rt = f.Node("btn", Vector2.Zero, new Vector2(100, 100));
        rt.LocalScale = new Vector3(2, 2, 1);
        var anim = rt.SceneObject.AddComponent<AttentionAnimator>();
        anim.Period = 1f; anim.PulseScale = 1.1f;
        // Half the 1 s period is the peak: 2 × 1.1 = 2.2, so the pulse multiplies the scale set
        // beforehand.
        f.Host.Step(0.5f);
        Assert.Equal(2.2f, rt.LocalScale.X, 2);                  // top of the pulse
        anim.Enabled = false;
        Assert.Equal(new Vector3(2, 2, 1), rt.LocalScale);
        f.Host.Step(0.3f);
        Assert.Equal(new Vector3(2, 2, 1), rt.LocalScale);
    }
}

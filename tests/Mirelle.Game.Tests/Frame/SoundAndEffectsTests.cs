/*
 * Checks SoundHelper's music and effect sources and ClickPar's coin flights and stars, without
 * real sound. Each test first installs a HeadlessAudioBackend, then boots a GameHarness, and reads
 * plays from the backend's History or looks at the pools directly. Host.Step moves the simulated
 * clock, so clips end and pooled items go idle without real waiting.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Audio;

namespace Mirelle.Game.Tests.Frame;

/// <summary>
/// Shares the "engine" collection because the audio backend, SoundHelper and ClickPar are all
/// reached through statics.
/// </summary>
[Collection("engine")]
public class SoundAndEffectsTests
{
    /// <summary>
    /// Call this before making the harness: GameHarness passes no audio option, so the world keeps
    /// the backend it finds, and sounds played during boot are recorded too.
    /// </summary>
    private static HeadlessAudioBackend Backend()
    {
        var b = new HeadlessAudioBackend();
        AudioListener.Backend = b;
        return b;
    }

    [Fact]
    public void MusicDoesNotRestartForTheSameTrackAndSwitchesOnTheSameSource()
    {
        var backend = Backend();
        using var g = new GameHarness();
        var s = SoundHelper.Ins;
        // The second argument picks the channel: 1 plays on the single backSource, while the
        // effect tests pass 2 and get a source from otherAudio.
        s.PlaySound("bgm_main", 1, 1);
        var source = s.backSource;
        g.Host.Step(0.5f);
        s.PlaySound("bgm_main", 1, 1);
        // History gains an entry per play, so a restart of the same track would show up as a
        // second one.
        Assert.Single(backend.History, p => p.Clip.Contains("bgm_main"));
        s.PlaySound("bgm_pk", 1, 1);
        Assert.Same(source, s.backSource);
        Assert.True(s.backSource!.Loop);
        Assert.Contains("bgm_pk", backend.History[^1].Clip);
    }

    [Fact]
    public void EffectSourcesArePooledAndReturnAfterTheirClip()
    {
        Backend();
        using var g = new GameHarness();
        var s = SoundHelper.Ins;
        s.PlaySound("click", 2, 1);
        s.PlaySound("click", 2, 1);
        Assert.Equal(2, s.otherAudio.Count(a => a.SceneObject.ActiveSelf));   // both busy: a second source plays
        Assert.Equal(SoundHelper.EffectSources, s.otherAudio.Count);          // from a pool made whole at once
        float len = SoundHelper.LoadSound("click")!.Length;
        // The extra quarter second gives the sources time to be switched off after the clip has
        // ended.
        g.Host.Step(len + 0.25f);
        Assert.All(s.otherAudio, a => Assert.False(a.SceneObject.ActiveSelf));
        s.PlaySound("star", 2, 1);
        Assert.Single(s.otherAudio, a => a.SceneObject.ActiveSelf);           // an idle one is reused
        // More effects at once than sources: the oldest is taken over, the pool does not grow.
        for (int i = 0; i < SoundHelper.EffectSources + 3; i++) s.PlaySound("click", 2, 1);
        Assert.Equal(SoundHelper.EffectSources, s.otherAudio.Count);
        Assert.All(s.otherAudio, a => Assert.True(a.SceneObject.ActiveSelf));
        g.Host.Step(len + 0.25f);
        Assert.All(s.otherAudio, a => Assert.False(a.SceneObject.ActiveSelf));
    }

    [Fact]
    public void SoundTimeFollowsTheEffectSwitchAndTheClip()
    {
        Backend();
        using var g = new GameHarness();
        var s = SoundHelper.Ins;
        float len = SoundHelper.LoadSound("complete")!.Length;
        Assert.Equal(len + 0.5f, s.GetSoundTime("complete", 0.5f), 3);
        // A clip that cannot be found counts as 1 second, so adding 0.5 gives 1.5.
        Assert.Equal(1.5f, s.GetSoundTime("no_such_sound", 0.5f), 3);
        s.otherSoundEnable = false;
        // With effects switched off the same call gives 4 instead of the clip's length plus 0.5.
        Assert.Equal(4f, s.GetSoundTime("complete", 0.5f), 3);
    }

    /// <summary>
    /// A negative nub credits its absolute value. For -25, ten equal whole shares of 2 would bring
    /// only 20, so the row fails if the remaining 5 are lost.
    /// </summary>
    [Theory]
    [InlineData(-25, 25)]    // the last coin brings the remainder
    [InlineData(-24, 24)]
    [InlineData(-100, 100)]
    public void CoinFlightCreditsTheWholeAmountWithTenCounterEvents(int nub, int credited)
    {
        Backend();
        using var g = new GameHarness();
        int events = 0;
        Action onDiamond = () => events++;
        EventCenter.AddListener(CommonEventName.UpdateDiamond, onDiamond);
        try
        {
            int before = PlayerData.Diamond;
            bool done = false;
            ClickPar.ins.ShowCoinAni(Vector3.Zero, new Vector3(300, 800, 0), nub, () => done = true);
            // RunUntil gives false when the limit passes, so a flight that never ends fails the
            // test instead of hanging it.
            Assert.True(g.Host.RunUntil(() => done, 5));
            Assert.Equal(before + credited, PlayerData.Diamond);
            Assert.Equal(10, events);
        }
        finally { EventCenter.RemoveListener(CommonEventName.UpdateDiamond, onDiamond); }
    }

    [Fact]
    public void AFourthFlightWaitsForAFreeOneAndStillCompletes()
    {
        Backend();
        using var g = new GameHarness();
        int done = 0;
        for (int i = 0; i < 4; i++) ClickPar.ins.ShowCoinAni(Vector3.Zero, new Vector3(0, 500, 0), -10, () => done++);
        // Three flights run at once and the fourth is queued. The item count of 3 at the end shows
        // that it reused a finished flight's item.
        Assert.Equal(1, ClickPar.ins.WaitingFlights);
        Assert.True(g.Host.RunUntil(() => done == 4, 8));
        Assert.Equal(3, ClickPar.ins.CoinAniItem.Count);
    }

    /// <summary>
    /// Two calls make two items, and two more make four although the first two are idle again. Of
    /// the last six calls, two grow the pool to its limit of 6, two take the idle items and two
    /// find nothing free.
    /// </summary>
    [Fact]
    public void StarPoolGrowsOnEveryCallUntilFullEvenWithIdleItems()
    {
        Backend();
        using var g = new GameHarness();
        var par = ClickPar.ins;
        par.ShowStar(Vector3.Zero);
        par.ShowStar(Vector3.Zero);
        g.Host.Step(2.2f);
        Assert.Equal(2, par.clickParItems.Count);
        Assert.All(par.clickParItems, i => Assert.False(i.isuse));
        par.ShowStar(Vector3.Zero);
        par.ShowStar(Vector3.Zero);
        Assert.Equal(4, par.clickParItems.Count);
        for (int i = 0; i < 6; i++) par.ShowStar(Vector3.Zero);
        Assert.Equal(6, par.clickParItems.Count);                // full: the rest are dropped
        Assert.All(par.clickParItems, i => Assert.True(i.isuse));
    }

    [Fact]
    public void ATouchShowsAStarWithTheClickSound()
    {
        var backend = Backend();
        using var g = new GameHarness();
        g.Host.Tap(new Vector2(200, 300));
        // One tap must add exactly one star, so the press and the release may not each make their
        // own.
        Assert.Single(ClickPar.ins.clickParItems);
        Assert.Contains(backend.History, p => p.Clip.Contains("click"));
    }
}

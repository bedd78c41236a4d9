using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>Whether a timed round runs: a duel from its first choice window to its verdict, a solo live while its
/// seconds count down on air. The native side hears each change (the activity's timed-play flag) and lets no ad
/// the player did not ask for cover one. Read from the screens, so their own rules stay as they are.</summary>
public static class TimedPlay
{
    private static bool _told;

    /// <summary>True while a duel's steps or a solo live's countdown run on screen.</summary>
    public static bool Running => DuelRunning || SoloLiveRunning;

    private static bool DuelRunning =>
        UiLive.ins is { IsAlive: true } duel && duel.SceneObject.ActiveInHierarchy && (duel.InSteps || duel.WindowOpen);

    private static bool SoloLiveRunning =>
        OneLiveEndPanel.ins is { IsAlive: true } live && live.SceneObject.ActiveInHierarchy && live.liveTime > 0;

    /// <summary>What the native side was told last.</summary>
    public static bool Told => _told;

    /// <summary>Tells the native side when the state changed (the ad control calls this twice a frame).</summary>
    public static void Poll()
    {
        bool now = Running;
        if (now == _told) return;
        _told = now;
        NativeController.SetIsTimedPlay(now);
    }

    internal static void ResetForTests() => _told = false;
}

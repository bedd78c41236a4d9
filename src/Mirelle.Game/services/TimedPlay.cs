using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>Whether a timed round runs: a duel from its case screen to its verdict, a solo live while its
/// seconds count down on air. The native side hears each change (the activity's timed-play flag) and lets no ad
/// the player did not ask for cover one. Read from the screens, so their own rules stay as they are.</summary>
public static class TimedPlay
{
    private static bool _told;

    /// <summary>True while a duel's steps or a solo live's countdown run on screen.</summary>
    public static bool Running => DuelRunning || SoloLiveRunning;

    // The case screen starts the duel by itself a few seconds after its spin, and the versus intro leads straight
    // into the first window: both count as the duel.
    private static bool DuelRunning =>
        Shown(UiChooseCase.ins) || Shown(UiLiveBgin.ins) || (Shown(UiLive.ins) && !UiLive.ins!.Finished);

    private static bool SoloLiveRunning => Shown(OneLiveEndPanel.ins) && OneLiveEndPanel.ins!.liveTime > 0;

    private static bool Shown(Component? panel) =>
        panel is { IsAlive: true } p && p.SceneObject.Scene == Scene.Active && p.SceneObject.ActiveInHierarchy;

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

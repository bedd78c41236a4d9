using Mirelle.Engine.Rendering;
using Mirelle.Engine.Tweening;

namespace Mirelle.Engine;

/// <summary>Runs the frame loop. The window host and the headless host differ only in input, clock and drawing.</summary>
public abstract class Host
{
    protected Host(int screenWidth, int screenHeight)
    {
        // A new host is a new run: whatever the previous one left in its scene is gone.
        Scene.ActiveOrNull?.DestroyAll();
        GameTime.Reset();
        InputState.Reset();
        NativeMessages.Clear();
        TweenManager.Clear();
        Screen.Reset(screenWidth, screenHeight);
        UI.UiKeys.Reset();
        Scene = new Scene();
        Scene.Active = Scene;
        Current = this;
    }

    public static Host? Current { get; private set; }

    public Scene Scene { get; }

    public DrawList DrawList { get; } = new();

    public IRenderer? Renderer { get; set; }

    public bool HasFocus { get; private set; } = true;

    public bool QuitRequested { get; private set; }

    /// <summary>The process exit code the run ends with (non-zero after a fault the player was shown).</summary>
    public int ExitCode { get; set; }

    /// <summary>Raised after a frame has been built (and drawn, in the window host).</summary>
    public event Action? FrameEnded;

    /// <summary>Input and window events for this frame.</summary>
    protected virtual void PollInput() { }

    /// <summary>One frame in the fixed order every host shares.</summary>
    public void RunFrame(float unscaledDelta)
    {
        var t = PhaseTicks;
        if (t != null) t[0] = System.Diagnostics.Stopwatch.GetTimestamp();
        PollInput();
        GameTime.Advance(unscaledDelta);
        NativeMessages.Deliver(Scene);
        if (t != null) t[1] = System.Diagnostics.Stopwatch.GetTimestamp();
        Scene.RunStarts();
        if (t != null) t[2] = System.Diagnostics.Stopwatch.GetTimestamp();
        Scene.RunUpdates();
        if (t != null) t[3] = System.Diagnostics.Stopwatch.GetTimestamp();
        Scene.RunRoutines();
        if (t != null) t[4] = System.Diagnostics.Stopwatch.GetTimestamp();
        TweenManager.Update(GameTime.DeltaTime, GameTime.UnscaledDeltaTime);
        Scene.RunLateUpdates();
        Scene.FlushDestroys();
        if (t != null) t[5] = System.Diagnostics.Stopwatch.GetTimestamp();
        Scene.BuildDrawList(DrawList);
        if (t != null) t[6] = System.Diagnostics.Stopwatch.GetTimestamp();
        Renderer?.Render(DrawList, Screen.Width, Screen.Height);
        if (t != null) t[7] = System.Diagnostics.Stopwatch.GetTimestamp();
        InputState.EndFrame();
        FrameEnded?.Invoke();
    }

    /// <summary>Names of the frame's phases as <see cref="PhaseTicks"/> times them (each ends at the next stamp).</summary>
    public static readonly string[] PhaseNames = ["input", "starts", "updates", "routines", "tweens and late", "draw list", "render"];

    /// <summary>When set (a measured run), each frame stamps the start of every phase and the end of the last here.</summary>
    public long[]? PhaseTicks { get; set; }

    /// <summary>Delivers a change of window focus to every component (the game saves on focus loss).</summary>
    public void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        HasFocus = focus;
        Scene.BroadcastFocus(focus);
    }

    /// <summary>Focus loss first so progress is saved, then the loop ends.</summary>
    public void Quit()
    {
        SetFocus(false);
        QuitRequested = true;
    }

    /// <summary>The window's new size in pixels (the view follows, see <see cref="Screen"/>).</summary>
    public void Resize(int width, int height) => Screen.SetSize(width, height);
}

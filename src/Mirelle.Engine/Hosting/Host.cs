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
        PollInput();
        GameTime.Advance(unscaledDelta);
        NativeMessages.Deliver(Scene);
        Scene.RunStarts();
        Scene.RunUpdates();
        Scene.RunRoutines();
        TweenManager.Update(GameTime.DeltaTime, GameTime.UnscaledDeltaTime);
        Scene.RunLateUpdates();
        Scene.FlushDestroys();
        Scene.BuildDrawList(DrawList);
        Renderer?.Render(DrawList, Screen.Width, Screen.Height);
        InputState.EndFrame();
        FrameEnded?.Invoke();
    }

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

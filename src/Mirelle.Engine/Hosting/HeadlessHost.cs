using System.Numerics;

namespace Mirelle.Engine;

/// <summary>The frame loop without a window, GPU or sound: a fixed clock, injected input and scene reads for tests.</summary>
public sealed class HeadlessHost : Host
{
    private readonly Queue<Action> _pendingInput = new();

    public HeadlessHost(int screenWidth = 1080, int screenHeight = 1920, float fixedStep = 1f / 60f) : base(screenWidth, screenHeight)
    {
        FixedStep = fixedStep;
    }

    public float FixedStep { get; set; }

    protected override void PollInput()
    {
        while (_pendingInput.Count > 0) _pendingInput.Dequeue()();
    }

    public void StepFrame() => RunFrame(FixedStep);

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) RunFrame(FixedStep);
    }

    /// <summary>Runs frames of the fixed step until this much unscaled time has passed.</summary>
    public void Step(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FixedStep - 1e-4f));
        StepFrames(frames);
    }

    /// <summary>Steps until the condition holds; false if it did not within the timeout (unscaled seconds).</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        float t = 0;
        while (!condition())
        {
            if (t >= timeoutSeconds) return false;
            StepFrame();
            t += FixedStep;
        }
        return true;
    }

    // ---- input, applied at the start of the next frame like real input. Points are window pixels: the same as
    // screen pixels unless the view is boxed (Screen.MinAspect), then Screen.ViewToWindow of a drawn point.

    public void PointerDown(Vector2 screen, int id = 0) => _pendingInput.Enqueue(() => InputState.PointerDown(id, screen));
    public void PointerMove(Vector2 screen, int id = 0) => _pendingInput.Enqueue(() => InputState.PointerMove(id, screen));
    public void PointerUp(Vector2 screen, int id = 0) => _pendingInput.Enqueue(() => InputState.PointerUp(id, screen));
    public void Wheel(Vector2 screen, float delta) => _pendingInput.Enqueue(() => InputState.Wheel(screen, delta));
    /// <summary>A mouse resting at a window point (null: it left the window).</summary>
    public void Hover(Vector2? window) => _pendingInput.Enqueue(() => InputState.Hover(window));

    /// <summary>Press and release at a screen point, a frame apart.</summary>
    public void Tap(Vector2 screen, int id = 0)
    {
        PointerDown(screen, id);
        StepFrame();
        PointerUp(screen, id);
        StepFrame();
    }

    /// <summary>Taps the centre of a node's rect, e.g. "UiMain/ButtonRoot/Bt_Live". Throws if the node is missing or inactive.</summary>
    public void Tap(string path)
    {
        var o = Node(path) ?? throw new InvalidOperationException($"no node \"{path}\"");
        if (!o.ActiveInHierarchy) throw new InvalidOperationException($"node \"{path}\" is inactive");
        Tap(Screen.ViewToWindow(ScreenRect(o).Center));
    }

    /// <summary>Presses a key while another is held (Control+S).</summary>
    public void KeyChord(Key modifier, Key key)
    {
        _pendingInput.Enqueue(() => InputState.KeyDown(modifier));
        StepFrame();
        KeyPress(key);
        _pendingInput.Enqueue(() => InputState.KeyUp(modifier));
        StepFrame();
    }

    /// <summary>A drag from one point to another over a number of frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10, int id = 0)
    {
        PointerDown(from, id);
        StepFrame();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames), id);
            StepFrame();
        }
        PointerUp(to, id);
        StepFrame();
    }

    public void KeyPress(Key key)
    {
        _pendingInput.Enqueue(() => InputState.KeyDown(key));
        StepFrame();
        _pendingInput.Enqueue(() => InputState.KeyUp(key));
        StepFrame();
    }

    public void TypeText(string text)
    {
        _pendingInput.Enqueue(() => { foreach (var c in text) InputState.Type(c); });
        StepFrame();
    }

    // ---- reads

    /// <summary>A node by path: the first segment is found anywhere in the scene (inactive included), the rest as child names.</summary>
    public SceneObject? Node(string path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var root = Scene.Find(first) ?? Scene.FindIncludingInactive(first);
        if (root == null || slash < 0) return root;
        return root.Transform.Find(path[(slash + 1)..])?.SceneObject;
    }

    public bool IsActive(string path) => Node(path)?.ActiveInHierarchy == true;

    public static Rect ScreenRect(SceneObject o)
    {
        if (o.Transform is RectTransform rt) return rt.ScreenRect;
        var p = o.Transform.Position;
        var s = ScreenSpaces.For(o.Transform).WorldToScreen(new Vector2(p.X, p.Y));
        return new Rect(s.X, s.Y, 0, 0);
    }

    public Rect ScreenRect(string path) => ScreenRect(Node(path) ?? throw new InvalidOperationException($"no node \"{path}\""));
}

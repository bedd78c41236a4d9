using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mirelle.Engine.UI;

/// <summary>The UI state of one scene: its root canvases, the pointers and the focused input field.
/// Pointer events reach it through <see cref="InputState.Router"/>.</summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Scene, UiSystem> Systems = new();
    private static readonly Router TheRouter = new();

    /// <summary>Screen pixels a pointer must move before a press becomes a drag.</summary>
    public static float DragThreshold { get; set; } = 10f;

    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private int _primary = -1;
    private int _downFrame = -1;

    public static UiSystem For(Scene scene) => Systems.GetValue(scene, _ => new UiSystem());

    public static UiSystem Current => For(Scene.Active);

    /// <summary>The router that hosts feed; installed when the first canvas is enabled.</summary>
    public static IPointerRouter PointerRouter => TheRouter;

    internal static void InstallRouter()
    {
        if (InputState.Router == null) InputState.Router = TheRouter;
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The input field that receives typed text, or null.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>True in the frame after the primary pointer went down (what touch effects react to).</summary>
    public bool PointerWentDown => _downFrame == GameTime.FrameCount;

    // ---- the resting mouse: which click target it is over, refreshed once a frame by the canvases

    private int _hoverFrame = -1, _hoverRaycastFrame = -1000;
    private float _hoverClick = float.NegativeInfinity;
    private Vector2? _hoverAt;
    private Button? _litButton;

    /// <summary>The object under the resting mouse that takes clicks (a button or any click handler), or null.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>True when the resting mouse is over something that clicks (the window shows a hand cursor).</summary>
    public bool HoversClickable => Hovered != null && (Hovered.GetComponent<Button>() is not { } b || b.IsInteractable());

    internal void TickHover()
    {
        int frame = GameTime.FrameCount;
        if (frame == _hoverFrame) return;
        _hoverFrame = frame;
        var at = InputState.HoverPosition;
        // Look again when the mouse moves or clicks (a click may open a panel under it); a still mouse costs nothing,
        // so a steady frame stays free of the raycast's work.
        float clicked = InputState.LastPointerTime;
        if (at == _hoverAt && clicked == _hoverClick && frame - _hoverRaycastFrame != 20) return;
        _hoverAt = at;
        _hoverClick = clicked;
        if (frame - _hoverRaycastFrame != 20) _hoverRaycastFrame = frame;   // once more a moment after, when slides have settled
        Hovered = at is { } p ? OwnerOf<IPointerClickHandler>(Raycast(p)?.SceneObject) : null;
        var lit = Hovered?.GetComponent<Button>();
        if (lit == _litButton) return;
        if (_litButton != null && _litButton.IsAlive) _litButton.SetLit(false);
        _litButton = lit;
        lit?.SetLit(true);
    }

    internal void AddCanvas(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void SetFocus(InputField? field)
    {
        if (Focused == field) return;
        var old = Focused;
        Focused = field;
        old?.LostFocus();
    }

    /// <summary>The topmost raycast target at a screen point over every canvas, top canvas first.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        Canvas? best = null;
        Graphic? hit = null;
        // Highest sort order first; among equals the later registered draws on top.
        Span<bool> tried = _canvases.Count <= 64 ? stackalloc bool[_canvases.Count] : new bool[_canvases.Count];
        for (int round = 0; round < _canvases.Count; round++)
        {
            best = null;
            int bi = -1;
            for (int i = 0; i < _canvases.Count; i++)
            {
                if (tried[i]) continue;
                var c = _canvases[i];
                if (best == null || c.SortOrder >= best.SortOrder) { best = c; bi = i; }
            }
            if (best == null) break;
            tried[bi] = true;
            if (!best.IsActiveAndEnabled) continue;
            best.UpdateLayout();
            hit = UiTree.Raycast(best.Transform, best.ScreenToWorld(screen), screen);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The nearest component of type T at or above the object (active and enabled), up to the canvas root.</summary>
    public static T? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i].IsActiveAndEnabled) return h;
        }
        return null;
    }

    private static SceneObject? OwnerOf<T>(SceneObject? from) where T : class => (FindHandler<T>(from) as Component)?.SceneObject;

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p)) _pointers[id] = p = new PointerEventData { PointerId = id };
        return p;
    }

    private bool Counts(int id) => GameTime.MultiTouchEnabled || _primary < 0 || _primary == id;

    internal void Down(int id, Vector2 screen)
    {
        if (!Counts(id)) return;
        if (!GameTime.MultiTouchEnabled) _primary = id;
        if (id == _primary || _primary < 0) _downFrame = GameTime.FrameCount + 1; // the host advances the frame right after input
        var p = Pointer(id);
        p.Active = true;
        p.Position = p.PressPosition = screen;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.DragTarget = null;
        var hit = Raycast(screen);
        p.RaycastTarget = hit?.SceneObject;
        var downOwner = OwnerOf<IPointerDownHandler>(p.RaycastTarget);
        p.PressTarget = downOwner ?? OwnerOf<IPointerClickHandler>(p.RaycastTarget);
        p.EligibleForClick = p.PressTarget != null;

        // A press anywhere but on the focused field ends its editing.
        if (Focused != null && (p.PressTarget == null || p.PressTarget != Focused.SceneObject)) SetFocus(null);

        if (downOwner != null) Send<IPointerDownHandler>(downOwner, h => h.OnPointerDown(p));
    }

    internal void Move(int id, Vector2 screen)
    {
        if (!Counts(id) || !_pointers.TryGetValue(id, out var p) || !p.Active) return;
        p.Delta = screen - p.Position;
        p.Position = screen;
        if (!p.Dragging)
        {
            if (Vector2.Distance(screen, p.PressPosition) < DragThreshold) return;
            var dragOwner = OwnerOf<IDragHandler>(p.RaycastTarget);
            if (dragOwner == null) return;
            p.Dragging = true;
            p.DragTarget = dragOwner;
            if (p.PressTarget != null && p.PressTarget != dragOwner)
            {
                // The drag takes the pointer: the pressed control lets go and will not click.
                var pressed = p.PressTarget;
                p.EligibleForClick = false;
                p.PressTarget = null;
                Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(p));
            }
            Send<IBeginDragHandler>(dragOwner, h => h.OnBeginDrag(p));
        }
        if (p.DragTarget != null) Send<IDragHandler>(p.DragTarget, h => h.OnDrag(p));
    }

    internal void Up(int id, Vector2 screen)
    {
        if (!Counts(id) || !_pointers.TryGetValue(id, out var p) || !p.Active) return;
        if (id == _primary) _primary = -1;
        p.Delta = screen - p.Position;
        p.Position = screen;
        p.Active = false;
        var pressed = p.PressTarget;
        if (pressed != null) Send<IPointerUpHandler>(pressed, h => h.OnPointerUp(p));
        if (pressed != null && p.EligibleForClick)
        {
            var under = Raycast(screen)?.SceneObject;
            var clickOwner = OwnerOf<IPointerClickHandler>(under);
            if (clickOwner == pressed) Send<IPointerClickHandler>(pressed, h => h.OnPointerClick(p));
        }
        if (p.Dragging && p.DragTarget != null) Send<IEndDragHandler>(p.DragTarget, h => h.OnEndDrag(p));
        p.Dragging = false;
        p.DragTarget = null;
        p.PressTarget = null;
        p.EligibleForClick = false;
    }

    internal void Scroll(Vector2 screen, float delta)
    {
        var hit = Raycast(screen);
        var owner = OwnerOf<IScrollHandler>(hit?.SceneObject);
        if (owner == null) return;
        var p = Pointer(-100);
        p.Position = screen;
        p.ScrollDelta = delta;
        Send<IScrollHandler>(owner, h => h.OnScroll(p));
    }

    private static void Send<T>(SceneObject target, Action<T> call) where T : class
    {
        if (!target.IsAlive) return;
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].IsActiveAndEnabled)
            {
                try { call(h); } catch (Exception e) { Log.Exception(e); }
            }
        }
    }

    private sealed class Router : IPointerRouter
    {
        public void PointerDown(int pointerId, Vector2 screen) => Current.Down(pointerId, screen);
        public void PointerMove(int pointerId, Vector2 screen) => Current.Move(pointerId, screen);
        public void PointerUp(int pointerId, Vector2 screen) => Current.Up(pointerId, screen);
        public void Wheel(Vector2 screen, float delta) => Current.Scroll(screen, delta);
    }
}

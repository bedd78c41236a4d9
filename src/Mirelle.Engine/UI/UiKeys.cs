using System.Collections.Concurrent;
using System.Numerics;

namespace Mirelle.Engine.UI;

/// <summary>What the back key does on a panel: clicks the first of these buttons (paths below the panel's object)
/// that is shown and interactable. With none listed, or none shown, the key is taken and nothing happens (a screen
/// that has no way back at that moment). <see cref="Root"/> marks a root screen, where the key goes to the caller's
/// fallback.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class BackKeyAttribute : Attribute
{
    public BackKeyAttribute(params string[] buttons) { Buttons = buttons; }

    public string[] Buttons { get; }

    public bool Root { get; set; }
}

/// <summary>A component that may take the back key before the panels under it: true when it took it. With a
/// <see cref="BackKeyAttribute"/> as well it is a panel, and a false answer goes on to the attribute.</summary>
public interface IBackKeyHandler
{
    bool OnBackKey();
}

/// <summary>A key that clicks a button of the panel while the panel is the top one (1, 2, 3 for three options;
/// Control+S to save).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class HotKeyAttribute : Attribute
{
    public HotKeyAttribute(Key key, string button) { Key = key; Button = button; }

    public Key Key { get; }
    public string Button { get; }
    /// <summary>Only with a Control key held.</summary>
    public bool Control { get; set; }
}

public enum BackKeyResult { Clicked, Handled, Blocked, Fallback }

/// <summary>Keyboard use of panels. The top panel is the highest drawn active object that declares its back key
/// (<see cref="BackKeyAttribute"/>); the back key, hot keys and the arrow-key focus
/// all act on it, so a key never reaches a panel under a dialog. The arrow keys move a focus between the top panel's
/// buttons by where they are drawn, scrolling a scroll view to show the focused one; Enter clicks it.</summary>
public static class UiKeys
{
    private sealed record Declared(BackKeyAttribute? Back, HotKeyAttribute[] Hot, bool Handler)
    {
        public bool IsPanel => Back != null || Handler;
    }

    private static readonly ConcurrentDictionary<Type, Declared> Types = new();
    private static readonly ConcurrentDictionary<Type, BackKeyAttribute> Registered = new();

    private static Button? _focus;

    /// <summary>Declares a panel's back key from outside its class (same meaning as the attribute).</summary>
    public static void RegisterBack(Type panel, BackKeyAttribute back)
    {
        Registered[panel] = back;
        Types.TryRemove(panel, out _);
    }

    private static Declared Of(Type t) => Types.GetOrAdd(t, type => new Declared(
        Registered.TryGetValue(type, out var r) ? r : (BackKeyAttribute?)Attribute.GetCustomAttribute(type, typeof(BackKeyAttribute)),
        (HotKeyAttribute[])Attribute.GetCustomAttributes(type, typeof(HotKeyAttribute)),
        typeof(IBackKeyHandler).IsAssignableFrom(type)));

    /// <summary>The button with the keyboard focus, or null.</summary>
    public static Button? Focus => _focus is { } f && f.IsAlive && f.SceneObject.ActiveInHierarchy ? f : null;

    // ---- the top panel

    /// <summary>The component that declares the top panel (with <see cref="BackKeyAttribute"/>), or null when no
    /// declared panel is shown.</summary>
    public static Component? TopPanel(Scene scene)
    {
        foreach (var c in DeclaredTopDown(scene))
            if (Of(c.GetType()).Back != null) return c;
        return null;
    }

    /// <summary>Declared components from the top down: panels, and handlers that may take the key first.</summary>
    private static IEnumerable<Component> DeclaredTopDown(Scene scene)
    {
        var found = new List<Component>();
        foreach (var canvas in CanvasesTopFirst(scene)) Collect(canvas.Transform, found);
        return found;
    }

    private static List<Canvas> CanvasesTopFirst(Scene scene)
    {
        var all = UiSystem.For(scene).Canvases;
        var order = new List<(Canvas C, int I)>(all.Count);
        for (int i = 0; i < all.Count; i++) if (all[i].IsActiveAndEnabled) order.Add((all[i], i));
        // Highest sort order first; among equals the later registered draws on top.
        order.Sort((a, b) => a.C.SortOrder != b.C.SortOrder ? b.C.SortOrder.CompareTo(a.C.SortOrder) : b.I.CompareTo(a.I));
        return order.ConvertAll(x => x.C);
    }

    /// <summary>Declared components of a subtree in top-down drawing order (children above their parent, later
    /// siblings above earlier ones), stopping below the first panel with a back key: nothing under it counts.</summary>
    private static bool Collect(Transform t, List<Component> into)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed || Hidden(o)) return false;
        var kids = t._children;
        for (int i = kids.Count - 1; i >= 0; i--)
            if (Collect(kids[i], into)) return true;
        var comps = o._components;
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (!comps[i].IsActiveAndEnabled) continue;
            var d = Of(comps[i].GetType());
            if (!d.IsPanel) continue;
            into.Add(comps[i]);
            if (d.Back != null) return true;
        }
        return false;
    }

    /// <summary>Faded out to nothing or scaled to nothing: not shown, whatever its active flag says.</summary>
    private static bool Hidden(SceneObject o)
    {
        if (o.Transform.LocalScale.X == 0 || o.Transform.LocalScale.Y == 0) return true;
        var g = o.GetComponent<CanvasGroup>();
        return g != null && g.Enabled && g.Alpha <= 0.01f;
    }

    // ---- the back key

    /// <summary>The back key: the top panel's back button, handler or root fallback; the fallback too when no
    /// declared panel is shown.</summary>
    public static BackKeyResult Back(Scene scene, Action fallback)
    {
        foreach (var c in DeclaredTopDown(scene))
        {
            if (c is IBackKeyHandler h && h.OnBackKey()) return BackKeyResult.Handled;
            if (Of(c.GetType()).Back is not { } back) continue;   // a handler that let the key pass
            if (back.Root) { fallback(); return BackKeyResult.Fallback; }
            foreach (var path in back.Buttons)
                if (ShownButton(c.Transform, path) is { } b) { b.Click(); return BackKeyResult.Clicked; }
            return BackKeyResult.Blocked;
        }
        fallback();
        return BackKeyResult.Fallback;
    }

    private static Button? ShownButton(Transform root, string path)
    {
        var t = root.Find(path);
        if (t == null || !t.SceneObject.ActiveInHierarchy) return null;
        var b = t.SceneObject.GetComponent<Button>();
        return b != null && b.IsActiveAndEnabled && b.IsInteractable() ? b : null;
    }

    // ---- hot keys and the arrow-key focus

    /// <summary>This frame's hot keys, arrows and Enter, acting on the top panel. Call once a frame.</summary>
    public static void Update(Scene scene)
    {
        if (InputState.PointerPressedThisFrame) SetFocus(null);   // the mouse took over
        if (UiSystem.For(scene).Focused != null) return;             // typing into a field
        bool any = false;
        for (var k = Key.Left; k <= Key.Down; k++) any |= InputState.GetKeyDown(k);
        any |= InputState.GetKeyDown(Key.Enter);
        for (var k = Key.Digit0; k <= Key.S; k++) any |= InputState.GetKeyDown(k);
        if (!any) return;

        var top = TopPanel(scene);
        if (top != null && HotKey(top)) return;
        if (InputState.GetKeyDown(Key.Enter))
        {
            if (Focus is { } f && InScope(f, top)) f.Click();
            return;
        }
        Vector2 dir = InputState.GetKeyDown(Key.Left) ? new(-1, 0) : InputState.GetKeyDown(Key.Right) ? new(1, 0)
            : InputState.GetKeyDown(Key.Up) ? new(0, -1) : InputState.GetKeyDown(Key.Down) ? new(0, 1) : default;
        if (dir != default) Move(scene, top, dir);
    }

    private static bool HotKey(Component top)
    {
        bool ctrl = InputState.GetKey(Key.Control);
        foreach (var h in Of(top.GetType()).Hot)
        {
            if (!InputState.GetKeyDown(h.Key) || h.Control != ctrl) continue;
            if (ShownButton(top.Transform, h.Button) is { } b) { b.Click(); return true; }
        }
        return false;
    }

    private static bool InScope(Button b, Component? top) =>
        top == null || b.Transform == top.Transform || b.Transform.IsChildOf(top.Transform);

    private static void SetFocus(Button? b)
    {
        if (_focus == b) return;
        if (_focus != null && _focus.IsAlive) _focus.SetKeyFocus(false);
        _focus = b;
        if (b == null) return;
        b.SetKeyFocus(true);
        FocusRing.Follow(b);
    }

    /// <summary>Moves the focus to the nearest button in a direction (screen pixels, y down); the first press
    /// focuses the button nearest the mouse, or the view's centre.</summary>
    public static void Move(Scene scene, Component? top, Vector2 dir)
    {
        var candidates = new List<(Button B, Rect R)>();
        if (top != null) Collect(top.Transform, 1f, candidates);
        else foreach (var c in CanvasesTopFirst(scene)) Collect(c.Transform, 1f, candidates);
        if (candidates.Count == 0) { SetFocus(null); return; }

        var current = Focus is { } f && InScope(f, top) ? f : null;
        Button? best = null;
        float bestScore = float.MaxValue;
        if (current == null)
        {
            var from = InputState.HoverPosition ?? new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
            foreach (var (b, r) in candidates)
            {
                float d = Vector2.DistanceSquared(r.Center, from);
                if (d < bestScore) { bestScore = d; best = b; }
            }
        }
        else
        {
            var at = HeadlessHost.ScreenRect(current.SceneObject).Center;
            foreach (var (b, r) in candidates)
            {
                if (b == current) continue;
                var v = r.Center - at;
                float along = Vector2.Dot(v, dir);
                if (along < 4f) continue;
                float across = MathF.Abs(v.X * dir.Y - v.Y * dir.X);
                // Straight ahead wins over nearer but off to the side.
                float score = along + across * 2.5f;
                if (score < bestScore) { bestScore = score; best = b; }
            }
            if (best == null) return;   // at the edge: stay
        }
        SetFocus(best);
        if (best != null) ScrollToShow(best);
    }

    private static void Collect(Transform t, float alpha, List<(Button, Rect)> into)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed || o.Transform.LocalScale.X == 0 || o.Transform.LocalScale.Y == 0) return;
        var g = o.GetComponent<CanvasGroup>();
        if (g != null && g.Enabled)
        {
            alpha *= g.Alpha;
            if (!g.Interactable || !g.BlocksRaycasts) return;
        }
        if (alpha <= 0.01f) return;
        var b = o.GetComponent<Button>();
        if (b != null && b.IsActiveAndEnabled && b.IsInteractable() && o.Transform is RectTransform rt)
        {
            var r = rt.ScreenRect;
            // A backdrop that closes a dialog when tapped covers the view; it is no place for a focus.
            bool backdrop = r.Width * r.Height > 0.6f * Screen.Width * Screen.Height;
            if (r.Width > 1 && r.Height > 1 && !backdrop) into.Add((b, r));
        }
        var kids = t._children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], alpha, into);
    }

    private static void ScrollToShow(Button b)
    {
        for (var p = b.Transform.Parent; p != null; p = p.Parent)
        {
            var sr = p.SceneObject.GetComponent<ScrollRect>();
            if (sr != null && sr.IsActiveAndEnabled && b.Transform is RectTransform rt) { sr.ScrollIntoView(rt); return; }
        }
    }

    internal static void Reset()
    {
        _focus = null;
    }
}

/// <summary>The frame drawn around the button with the keyboard focus, above everything on its canvas.</summary>
internal sealed class FocusRing : Graphic
{
    private const string RingName = "KeyFocusRing";
    private static readonly Color Outer = new(1f, 1f, 1f, 0.95f), Inner = new(0.93f, 0.35f, 0.62f, 1f);

    /// <summary>The ring on the focused button's root canvas, drawn last.</summary>
    public static void Follow(Button b)
    {
        Transform? root = null;
        for (var p = b.Transform; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() != null) root = p;
        if (root == null) return;
        var ring = root.Find(RingName)?.SceneObject;
        if (ring == null)
        {
            ring = SceneObject.CreateUI(RingName, root);
            ring.AddComponent<FocusRing>().RaycastTarget = false;
        }
        ring.Transform.SetAsLastSibling();
    }

    public override bool HitTest(Vector2 world) => false;

    protected internal override void Draw(UiDrawContext ctx, float groupAlpha)
    {
        if (UiKeys.Focus is not { } f || f.Transform is not RectTransform rt) return;
        var r = rt.ScreenRect;
        Frame(ctx, r, 7, 3, Outer);
        Frame(ctx, r, 5, 3, Inner);
    }

    /// <summary>Four bars <paramref name="width"/> thick, <paramref name="grow"/> pixels outside the rect.</summary>
    private static void Frame(UiDrawContext ctx, Rect r, float grow, float width, Color c)
    {
        float x0 = r.X - grow, y0 = r.Y - grow, x1 = r.XMax + grow, y1 = r.YMax + grow;
        Bar(ctx, x0, y0, x1, y0 + width, c);
        Bar(ctx, x0, y1 - width, x1, y1, c);
        Bar(ctx, x0, y0 + width, x0 + width, y1 - width, c);
        Bar(ctx, x1 - width, y0 + width, x1, y1 - width, c);
    }

    private static void Bar(UiDrawContext ctx, float x0, float y0, float x1, float y1, Color c) =>
        ctx.List.AddQuad(null, null, new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1),
            Vector2.Zero, Vector2.One, c);
}

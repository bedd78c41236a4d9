using System.Numerics;
using Mirelle.Engine.Rendering;

namespace Mirelle.Engine.UI;

/// <summary>Scales a canvas from its reference resolution to the screen. Match 0 keeps the width, 1 the height;
/// values between blend the two in log space so a change of aspect spreads over both sides.</summary>
public sealed class CanvasScaler : Component, IRequiresRect
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    private float _match;
    public float MatchWidthOrHeight { get => _match; set => _match = Math.Clamp(value, 0f, 1f); }

    public static float ScaleFor(Vector2 reference, float match, int screenWidth, int screenHeight)
    {
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / reference.X);
        float lh = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }
}

/// <summary>The root of a UI tree. Its rect covers the screen in canvas units (origin at the centre, y up);
/// everything below it is drawn in sibling order, canvases in ascending <see cref="SortOrder"/>.</summary>
public sealed class Canvas : Component, ISceneDrawer, IScreenSpace, IRequiresRect
{
    private int _sortOrder;
    private int _lastW = -1, _lastH = -1;
    private float _lastScale = -1;
    private bool _registered;
    private Scene? _scene;
    private readonly UiDrawContext _ctx = new();

    /// <summary>A root canvas object with a scaler: reference 1080 × 1920, matching width (0) or height (1).</summary>
    public static Canvas Create(string name, int sortOrder = 0, float matchWidthOrHeight = 0f, Vector2? referenceResolution = null)
    {
        var o = new SceneObject(name, rect: true);
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        if (referenceResolution is { } r) scaler.ReferenceResolution = r;
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.UpdateLayout();
        return c;
    }

    public int SortOrder
    {
        get => _sortOrder;
        set => _sortOrder = value;
    }

    public int DrawOrder => _sortOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas size in canvas units (the reference resolution stretched to the screen's aspect).</summary>
    public Vector2 Size => RectTransform.Size;

    /// <summary>True for a canvas with no canvas above it: it draws itself. A nested canvas draws with its root.</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.SceneObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    protected override void OnEnable()
    {
        _scene = SceneObject.Scene;
        if (!IsRoot) return;
        _scene.RegisterDrawer(this);
        UiSystem.For(_scene).AddCanvas(this);
        _registered = true;
        UiSystem.InstallRouter();
        UpdateLayout();
    }

    protected override void OnDisable()
    {
        if (!_registered || _scene == null) return;
        _scene.UnregisterDrawer(this);
        UiSystem.For(_scene).RemoveCanvas(this);
        _registered = false;
    }

    protected internal override void Update()
    {
        UpdateLayout();
        if (_registered && _scene != null) UiSystem.For(_scene).TickHover();
    }

    /// <summary>Refits the canvas rect to the screen. Cheap when nothing changed; every reader of canvas geometry calls it.</summary>
    public void UpdateLayout()
    {
        if (!_registered) return;
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        float s = scaler != null ? CanvasScaler.ScaleFor(scaler.ReferenceResolution, scaler.MatchWidthOrHeight, Screen.Width, Screen.Height) : 1f;
        if (s <= 0 || float.IsNaN(s)) s = 1f;
        if (s == _lastScale && Screen.Width == _lastW && Screen.Height == _lastH) return;
        _lastScale = s; _lastW = Screen.Width; _lastH = Screen.Height;
        ScaleFactor = s;
        var rt = RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalRotation = 0;
        rt.LocalScale = Vector3.One;
        rt.SizeDelta = new Vector2(Screen.Width / s, Screen.Height / s);
    }

    /// <summary>Canvas (world) units to screen pixels.</summary>
    public Matrix3x2 CanvasToScreen
    {
        get
        {
            var root = RootCanvas;
            float s = root.ScaleFactor;
            return new Matrix3x2(s, 0, 0, -s, Screen.Width * 0.5f, Screen.Height * 0.5f);
        }
    }

    private Canvas RootCanvas
    {
        get
        {
            if (_registered) return this;
            Canvas? top = null;
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.SceneObject.GetComponent<Canvas>() is { } c) top = c;
            return top ?? this;
        }
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        float s = RootCanvas.ScaleFactor;
        return new Vector2(Screen.Width * 0.5f + world.X * s, Screen.Height * 0.5f - world.Y * s);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float s = RootCanvas.ScaleFactor;
        return new Vector2((screen.X - Screen.Width * 0.5f) / s, (Screen.Height * 0.5f - screen.Y) / s);
    }

    public void BuildDrawList(DrawList list)
    {
        UpdateLayout();
        _ctx.Begin(list, CanvasToScreen);
        UiTree.Draw(Transform, 1f, _ctx);
    }
}

/// <summary>What a graphic needs to emit itself: the list, the canvas-to-screen matrix and the current clip.</summary>
public sealed class UiDrawContext
{
    private readonly Stack<Rect> _clips = new();

    public DrawList List { get; private set; } = null!;
    public Matrix3x2 CanvasToScreen { get; private set; }
    public bool HasClip => _clips.Count > 0;
    public Rect Clip => _clips.Count > 0 ? _clips.Peek() : new Rect(0, 0, Screen.Width, Screen.Height);

    internal void Begin(DrawList list, Matrix3x2 canvasToScreen)
    {
        List = list; CanvasToScreen = canvasToScreen; _clips.Clear();
    }

    /// <summary>Local space of a transform to screen pixels.</summary>
    public Matrix3x2 ToScreen(Transform t) => t.WorldMatrix * CanvasToScreen;

    internal void PushClip(Rect screen)
    {
        var r = _clips.Count > 0 ? _clips.Peek().Intersect(screen) : screen;
        _clips.Push(r);
        List.PushScissor(r);
    }

    internal void PopClip()
    {
        _clips.Pop();
        List.PopScissor();
    }
}

/// <summary>Components drawn after their object's children (the input field's caret).</summary>
internal interface IAfterChildrenDrawer
{
    void DrawAfterChildren(UiDrawContext ctx, float alpha);
}

/// <summary>Walks a canvas tree for drawing and for raycasts, honouring active flags, groups and masks.</summary>
internal static class UiTree
{
    public static void Draw(Transform t, float alpha, UiDrawContext ctx)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o._components;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is CanvasGroup g && g.Enabled && !c.IsDestroyed) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (c is RectMask m && m.Enabled && !c.IsDestroyed) mask = m;
        }
        if (alpha <= 0f) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed && (mask == null || mask.ShowGraphic(gr)))
            {
                try { gr.Draw(ctx, alpha); } catch (Exception e) { Log.Exception(e); }
            }
        }
        if (mask != null)
        {
            var r = mask.RectTransform.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0 || (ctx.HasClip && ctx.Clip.Intersect(r).Width <= 0)) return;
            ctx.PushClip(r);
        }
        var kids = t._children;
        for (int i = 0; i < kids.Count; i++) Draw(kids[i], alpha, ctx);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IAfterChildrenDrawer d && comps[i].Enabled) d.DrawAfterChildren(ctx, alpha);
        if (mask != null) ctx.PopClip();
    }

    /// <summary>The topmost raycast target under a point (canvas/world coordinates), or null.</summary>
    public static Graphic? Raycast(Transform t, Vector2 world, Vector2 screen)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        var comps = o._components;
        bool clipChildren = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is CanvasGroup g && !g.BlocksRaycasts) return null;
            if (c is RectMask m && !m.RectTransform.ScreenRect.Contains(screen)) clipChildren = true;
        }
        if (!clipChildren)
        {
            var kids = t._children;
            for (int i = kids.Count - 1; i >= 0; i--)
            {
                var hit = Raycast(kids[i], world, screen);
                if (hit != null) return hit;
            }
        }
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is Graphic gr && gr.Enabled && !gr.IsDestroyed && gr.RaycastTarget && gr.HitTest(world)) return gr;
        }
        return null;
    }
}

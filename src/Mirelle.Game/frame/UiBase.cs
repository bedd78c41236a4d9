using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>Base of every full panel: a component on the panel's root object.</summary>
/// <remarks>A panel keeps the static <c>LoadPath</c>, <c>ins</c> and <c>Ins</c> names, each one line:
/// <code>
/// public static string LoadPath = "Assets/Brivo/Prefabs/UiX";
/// public static UiX? ins;
/// public static UiX Ins => Load(ref ins, LoadPath);
/// public override void Hide() => Unload(ref ins);      // unloading style; keeping panels use base.Hide
/// </code>
/// In <c>Init</c> it binds its nodes with <see cref="Bind{T}"/>, wires buttons with <see cref="BindButton"/> and
/// subscribes to the bus with <see cref="Listen(Enum, Action)"/>; the subscriptions go when the panel unloads.</remarks>
public class UiBase : Component
{
    public SceneObject? obj;

    // The path this panel was loaded from (null when it was made by hand), and the bus subscriptions to undo.
    private string? loadedPath;
    private List<(Enum Code, Delegate Handler)>? listening;

    public virtual void Init(SceneObject obj) => this.obj = obj;

    public virtual void Show() => obj?.SetActive(true);

    public virtual void Hide() => obj?.SetActive(false);

    public Vector3 GetLocolPos() => obj != null && obj.IsAlive ? obj.Transform.LocalPosition : Vector3.Zero;

    public Vector3 GetWorldPos() => obj != null && obj.IsAlive ? obj.Transform.Position : Vector3.Zero;

    public Transform? GetTransform() => obj != null && obj.IsAlive ? obj.Transform : null;

    /// <summary>Draws the panel above its siblings.</summary>
    public void SetPanelFirst() => obj?.Transform.SetAsLastSibling();

    public void SetPanelByIndex() => obj?.Transform.SetSiblingIndex(1000);

    // ---- loading and unloading -----------------------------------------------------------------------------

    /// <summary>The panel in <paramref name="ins"/>, loaded (and its Init run) when there is none or it was unloaded.
    /// <paramref name="up"/> puts it on "UpCanvas", above every panel of the main canvas.</summary>
    protected static T Load<T>(ref T? ins, string path, bool up = false) where T : UiBase
    {
        if (Gone(ins)) ins = LoadPanel<T>(path, up);
        return ins!;
    }

    /// <summary>Loads the panel ahead of its first showing, inactive, so that showing it later only switches it on
    /// (a gift's effect panel in the middle of a live). A panel already loaded is left as it is.</summary>
    protected static void LoadAhead<T>(ref T? ins, string path) where T : UiBase
    {
        if (!Gone(ins)) return;
        ins = LoadPanel<T>(path);
        ins.obj?.SetActive(false);
    }

    /// <summary>Loads the panel of <paramref name="path"/> (cached by the panel manager) and runs its Init.</summary>
    protected static T LoadPanel<T>(string path, bool up = false) where T : UiBase
    {
        var o = up ? UiManager.instance.LoadUpUi(path, false) : UiManager.instance.LoadUi(path, false);
        var c = o.GetComponent<T>() ?? throw new InvalidOperationException($"panel {path} has no {typeof(T).Name}");
        c.loadedPath = path;
        c.Init(o);
        return c;
    }

    /// <summary>A helper that lives across scenes (not a panel: sound, for one) in <paramref name="ins"/>: made from
    /// its template when there is none or it was destroyed (a bare object named after the type when the template or
    /// the panel manager is missing), then set up once with <paramref name="setup"/>.</summary>
    public static T LoadKept<T>(ref T? ins, string path, Action<T> setup) where T : Component, new()
    {
        if (ins != null && ins.IsAlive) return ins;
        var ui = UiManager.instance;
        var o = (ui != null && ui.IsAlive ? ui.Load3dItem(path, null) : null) ?? new SceneObject(typeof(T).Name);
        o.KeepAcrossScenes = true;
        ins = o.GetComponent<T>() ?? o.AddComponent<T>();
        setup(ins);
        return ins;
    }

    /// <summary>No panel to use: none loaded, unloaded, or left behind in a scene that is no longer the active one.</summary>
    protected static bool Gone(UiBase? ins) =>
        ins == null || !ins.IsAlive || ins.SceneObject.IsDestroyed || ins.SceneObject.Scene != Scene.Active;

    /// <summary>The unloading hide: deactivates the panel, drops its bus subscriptions and routines, clears
    /// <paramref name="ins"/> when it names this panel and unloads the object, so the next <c>Ins</c> loads a fresh
    /// one. A second call does nothing.</summary>
    protected void Unload<T>(ref T? ins) where T : UiBase
    {
        if (ReferenceEquals(ins, this)) ins = null;
        StopListening();
        if (obj == null || !obj.IsAlive) return;
        StopAllRoutines();
        obj.SetActive(false);
        var panels = UiManager.instance.PanelDic;
        if (loadedPath != null && panels.TryGetValue(loadedPath, out var cached) && cached == obj)
            UiManager.instance.UnLoadPanel(loadedPath);
    }

    protected override void OnDestroy()
    {
        // A panel destroyed without its Hide (a scene reset, a loading transition) must not leave handlers behind.
        StopListening();
        base.OnDestroy();
    }

    // ---- binding nodes -------------------------------------------------------------------------------------

    private string PanelName => "panel " + (loadedPath != null ? $"{GetType().Name} ({loadedPath})" : GetType().Name);

    /// <summary>The node at <paramref name="path"/> below the panel root; a missing node names the panel and path.</summary>
    protected SceneObject Node(string path) => Binding.Node(obj, path, PanelName);

    /// <summary>The component <typeparamref name="T"/> of the node at <paramref name="path"/>; fails naming the
    /// panel, path and component when either is missing.</summary>
    protected T Bind<T>(string path) where T : Component => Binding.Get<T>(obj, path, PanelName);

    /// <summary>The rect transform of the node at <paramref name="path"/>.</summary>
    protected RectTransform BindRect(string path) => Binding.Rect(obj, path, PanelName);

    /// <summary>The button at <paramref name="path"/>, its click wired to <paramref name="onClick"/>.</summary>
    protected Button BindButton(string path, Action onClick)
    {
        var b = Bind<Button>(path);
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>For nodes a template may leave out: the component, or null when the node or component is absent.</summary>
    protected T? BindOptional<T>(string path) where T : Component => obj?.Transform.Find(path)?.SceneObject.GetComponent<T>();

    /// <summary>For nodes a template may leave out: the node, or null.</summary>
    protected SceneObject? NodeOptional(string path) => obj?.Transform.Find(path)?.SceneObject;

    // ---- bus subscriptions ---------------------------------------------------------------------------------

    /// <summary>Subscribes to a bus event until the panel unloads.</summary>
    protected void Listen(Enum code, Action handler) => Subscribe(code, handler, () => EventCenter.AddListener(code, handler));

    protected void Listen<A>(Enum code, Action<A> handler) => Subscribe(code, handler, () => EventCenter.AddListener(code, handler));

    protected void Listen<A, B>(Enum code, Action<A, B> handler) => Subscribe(code, handler, () => EventCenter.AddListener(code, handler));

    private void Subscribe(Enum code, Delegate handler, Action add)
    {
        add();
        (listening ??= new()).Add((code, handler));
    }

    private void StopListening()
    {
        if (listening == null) return;
        foreach (var (code, handler) in listening)
        {
            // The bus may have been emptied meanwhile (tests do it between worlds); only a handler still there goes.
            if (!EventCenter.m_EventTable.TryGetValue(code, out var d) || d == null) continue;
            var left = Delegate.Remove(d, handler);
            if (left == null) EventCenter.m_EventTable.Remove(code);
            else EventCenter.m_EventTable[code] = left;
        }
        listening = null;
    }
}

/// <summary>Base of the parts inside a panel (cells, counters, rigs): a plain object bound to a node.</summary>
public class UiItemBase
{
    public SceneObject? obj;
    public RectTransform? recttrans;

    public virtual void Init(SceneObject obj)
    {
        this.obj = obj;
        recttrans = obj.Transform as RectTransform;
    }

    public virtual void Show() => obj?.SetActive(true);

    public virtual void Hide() => obj?.SetActive(false);

    private bool Alive => obj != null && obj.IsAlive;

    public Vector3 GetLocolPos() => Alive ? obj!.Transform.LocalPosition : Vector3.Zero;

    public Vector3 GetWorldPos() => Alive ? obj!.Transform.Position : Vector3.Zero;

    public Transform? GetTransform() => Alive ? obj!.Transform : null;

    public RectTransform? GetRectTransfrom() => Alive ? recttrans : null;

    public void SetPanelFirst() => obj?.Transform.SetAsLastSibling();

    private string ItemName => "item " + GetType().Name + (obj != null ? $" (\"{obj.Name}\")" : "");

    /// <summary>The node at <paramref name="path"/> below the item's node; a missing node names the item and path.</summary>
    protected SceneObject Node(string path) => Binding.Node(obj, path, ItemName);

    /// <summary>The component <typeparamref name="T"/> of the node at <paramref name="path"/>; fails naming the item,
    /// path and component when either is missing.</summary>
    protected T Bind<T>(string path) where T : Component => Binding.Get<T>(obj, path, ItemName);

    /// <summary>For nodes a template may leave out: the component, or null.</summary>
    protected T? BindOptional<T>(string path) where T : Component => obj?.Transform.Find(path)?.SceneObject.GetComponent<T>();
}

/// <summary>Finding a panel's or item's nodes by path, failing with the owner and the path named.</summary>
internal static class Binding
{
    public static SceneObject Node(SceneObject? root, string path, string owner) =>
        (root ?? throw new InvalidOperationException($"{owner}: bound before Init")).Transform.Find(path)?.SceneObject
        ?? throw new InvalidOperationException($"{owner}: no node \"{path}\"");

    public static T Get<T>(SceneObject? root, string path, string owner) where T : Component =>
        Node(root, path, owner).GetComponent<T>()
        ?? throw new InvalidOperationException($"{owner}: node \"{path}\" has no {typeof(T).Name}");

    public static RectTransform Rect(SceneObject? root, string path, string owner) =>
        Node(root, path, owner).Transform as RectTransform
        ?? throw new InvalidOperationException($"{owner}: node \"{path}\" is not a UI node");
}

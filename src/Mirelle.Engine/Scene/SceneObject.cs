namespace Mirelle.Engine;

/// <summary>A node of the scene: a name, an active flag, a transform and components.</summary>
public sealed class SceneObject : IAlive
{
    private bool _activeSelf = true;
    internal readonly List<Component> _components = new();

    /// <summary>Creates an object at the root of the active scene.</summary>
    public SceneObject(string name = "Object", bool rect = false) : this(Scene.Active, name, rect) { }

    public SceneObject(Scene scene, string name, bool rect)
    {
        Scene = scene;
        Name = name;
        Transform = rect ? new RectTransform(this) : new Transform(this);
        scene.AddRoot(this);
    }

    /// <summary>Creates a UI object (with a rect transform) under a parent.</summary>
    public static SceneObject CreateUI(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, rect: true);
        if (parent != null) o.Transform.SetParent(parent);
        return o;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>Kept when the scene is cleared.</summary>
    public bool KeepAcrossScenes { get; set; }

    /// <summary>Destroy was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed && !IsDestroying;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    internal IReadOnlyList<Component> ComponentsRaw => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActive(now, true);
    }

    private void PropagateActive(bool now, bool origin)
    {
        // Children whose own flag is off do not change state.
        if (!origin && !_activeSelf) return;
        if (now)
        {
            for (int i = 0; i < _components.Count; i++) _components[i].HierarchyActivated();
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) _components[i].HierarchyDeactivated();
        }
        var kids = Transform._children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.PropagateActive(now, false);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        AttachComponent(c);
        c.RunCreated();
        return c;
    }

    /// <summary>Adds without lifecycle calls; used while a template is being built.</summary>
    internal void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"\"{Name}\" is destroyed");
        if (c is IRequiresRect && this.Transform is not Engine.RectTransform) MakeRect();
        c.Attach(this);
        _components.Add(c);
        Scene.RegisterComponent(c);
    }

    /// <summary>Swaps a plain transform for a rect transform, keeping parent, children and local values.</summary>
    public RectTransform MakeRect()
    {
        if (this.Transform is Engine.RectTransform existing) return existing;
        var old = Transform;
        var rt = new RectTransform(this);
        var parent = old.Parent;
        int index = old.GetSiblingIndex();
        var list = parent != null ? parent._children : Scene.RootTransforms;
        list[index] = rt;
        rt._parent = parent;
        foreach (var c in old._children)
        {
            rt._children.Add(c);
            c._parent = rt;
        }
        old._children.Clear();
        rt.LocalRotation = old.LocalRotation;
        rt.LocalScale = old.LocalScale;
        Transform = rt;
        rt.LocalPosition = old.LocalPosition;
        return rt;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>Searches this object, then its descendants depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var c = GetComponent<T>();
            if (c != null) return c;
        }
        foreach (var child in Transform._children)
        {
            var c = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy) GetComponents(results);
        foreach (var child in Transform._children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        GetComponentsInChildren(l, includeInactive);
        return l.ToArray();
    }

    /// <summary>Searches this object, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Marks this object and its descendants for removal at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroying || obj.IsDestroyed) return;
        obj.Scene.QueueDestroy(obj);
    }

    public static void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.IsDestroying) return;
        c.SceneObject.Scene.QueueDestroy(c);
    }

    /// <summary>Destroys at once; for tools and tests, never inside a frame's component loop.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Scene.DestroyNow(obj);
    }

    /// <summary>Copies an object and its subtree (components and their fields), under a parent.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => ObjectCloner.Clone(original, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Clone(original.SceneObject, parent, out var map);
        return (T)map[original];
    }

    /// <summary>Finds an active object by name anywhere in the active scene.</summary>
    public static SceneObject? Find(string name) => Scene.Active.Find(name);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

/// <summary>Marks components that need a rect transform; adding one converts the object.</summary>
public interface IRequiresRect { }

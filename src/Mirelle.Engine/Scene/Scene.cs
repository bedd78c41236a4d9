/*
 * Keeps the tree's roots and flat lists of components, and runs the frame over those lists instead
 * of walking the tree. RegisterComponent files a component under the hooks its type overrides, and
 * QueueStart holds it until RunStarts; the update passes then skip whatever has not started or is
 * not enabled. Destruction has two steps: QueueDestroy only marks, and FlushDestroys later tears
 * objects down through DestroyNow and compacts the lists. Destroyed entries stay in the registries
 * until that compaction, so the passes, which loop by index, rely on it happening between them.
 */
using Mirelle.Engine.Rendering;

namespace Mirelle.Engine;

/// <summary>Draws part of the scene into the frame's draw list (canvases do). Lower order draws first.</summary>
public interface ISceneDrawer
{
    int DrawOrder { get; }
    void BuildDrawList(DrawList list);
}

/// <summary>The one scene: root objects, the component registry and the per-frame passes.</summary>
public sealed class Scene
{
    private static Scene? _active;

    public static Scene Active
    {
        // Reading creates a scene when there is none, so code that must not bring one to life
        // reads ActiveOrNull instead.
        get => _active ??= new Scene();
        set => _active = value;
    }

    internal static Scene? ActiveOrNull => _active;

    internal readonly List<Transform> RootTransforms = new();
    private readonly List<Component?> _updaters = new();
    private readonly List<Component?> _lateUpdaters = new();
    private readonly List<Component?> _all = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    internal readonly List<Routine> Routines = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<ISceneDrawer> _drawers = new();
    /// <summary>
    /// Set when a component is destroyed; tells FlushDestroys that the registries hold dead entries
    /// to sweep out.
    /// </summary>
    private bool _registryDirty;

    /// <summary>
    /// Shared by all scenes, as the answer depends only on the type; reflection then runs once per
    /// component type.
    /// </summary>
    private static readonly Dictionary<Type, (bool update, bool late)> HookCache = new();

    public IReadOnlyList<Transform> Roots => RootTransforms;

    public int ComponentCount => _all.Count;

    public int RoutineCount => Routines.Count;

    internal void AddRoot(SceneObject o) => RootTransforms.Add(o.Transform);

    internal void RemoveRoot(SceneObject o) => RootTransforms.Remove(o.Transform);

    internal int RootIndex(SceneObject o) => RootTransforms.IndexOf(o.Transform);

    internal void RegisterComponent(Component c)
    {
        _all.Add(c);
        var (u, l) = Hooks(c.GetType());
        if (u) _updaters.Add(c);
        if (l) _lateUpdaters.Add(c);
    }

    private static (bool, bool) Hooks(Type t)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(t, out var h)) return h;
            var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
            // GetMethod returns the most derived parameterless Update, so a declaring type of
            // Component means nothing overrides it. A type that overrides only LateUpdate yields
            // (false, true) and costs nothing in the update pass.
            bool u = t.GetMethod("Update", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            bool l = t.GetMethod("LateUpdate", flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            h = (u, l);
            HookCache[t] = h;
            return h;
        }
    }

    internal void QueueStart(Component c)
    {
        // The flag lives on the component, which rules out duplicates without searching the queue.
        if (c._inStartQueue) return;
        c._inStartQueue = true;
        _startQueue.Add(c);
    }

    public void RegisterDrawer(ISceneDrawer d)
    {
        if (!_drawers.Contains(d)) _drawers.Add(d);
    }

    public void UnregisterDrawer(ISceneDrawer d) => _drawers.Remove(d);

    // ---- lookup

    /// <summary>An active, living object with this name, searched depth-first from the roots in order.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            // Splits at the first slash: "a/b/c" finds "a" at any depth, then follows "b/c" from
            // there. Only the first "a" is tried. The path walk also sees inactive objects, hence
            // the check on the result.
            int slash = name.IndexOf('/');
            var root = Find(name[..slash]);
            var t = root?.Transform.Find(name[(slash + 1)..]);
            return t != null && t.SceneObject.ActiveInHierarchy ? t.SceneObject : null;
        }
        for (int i = 0; i < RootTransforms.Count; i++)
        {
            var r = FindIn(RootTransforms[i], name, false);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Like Find but also sees inactive objects.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        for (int i = 0; i < RootTransforms.Count; i++)
        {
            var r = FindIn(RootTransforms[i], name, true);
            if (r != null) return r;
        }
        return null;
    }

    private static SceneObject? FindIn(Transform t, string name, bool inactive)
    {
        var o = t.SceneObject;
        if (!o.IsAlive) return null;
        // Testing the object's own flag is enough, because the walk comes down from a root and has
        // already stopped at any inactive ancestor. Returning here skips the whole subtree.
        if (!inactive && !o.ActiveSelf) return null;
        if (o.Name == name) return o;
        var kids = t._children;
        for (int i = 0; i < kids.Count; i++)
        {
            var r = FindIn(kids[i], name, inactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Every component of type T on active objects, in creation order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        // Appends without clearing the caller's list. Null entries fail the type test, so the
        // second lookup is only reached for a real component.
        for (int i = 0; i < _all.Count; i++)
            if (_all[i] is T t && _all[i]!.IsActiveAndEnabled) results.Add(t);
    }

    // ---- frame passes (the host calls these in order)

    internal void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.Clear();
        // Works on a copy, so a component queued by another's start waits for the next call
        // instead of changing the list being walked.
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startBatch)
        {
            // Cleared before the checks, so a component skipped here as inactive can be queued
            // again later.
            c._inStartQueue = false;
            if (c.IsDestroyed || c.Started) continue;
            if (!c.IsActiveAndEnabled) continue; // starts when it is next enabled
            try { c.RunStart(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void RunUpdates()
    {
        // The count is fixed up front: components added by an Update wait for the next pass. The
        // list may grow during the loop but must not shrink, or the index would run past its end.
        int n = _updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updaters[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            // Caught per component, so one failure is logged and the rest still update.
            try { c.Update(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void RunRoutines()
    {
        int n = Routines.Count;
        for (int i = 0; i < n; i++) Routines[i].Tick();
        // Finished routines are removed only after the loop, which keeps the indices steady; those
        // started by a Tick get their first one in the next pass.
        Routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void RunLateUpdates()
    {
        int n = _lateUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _lateUpdaters[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            try { c.LateUpdate(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void BroadcastFocus(bool focus)
    {
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            // Wider than the update passes: a component that is disabled or not yet started is
            // told as well, as long as its object is active.
            var c = _all[i];
            if (c == null || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) continue;
            try { c.OnFocusChanged(focus); } catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void BuildDrawList(DrawList list)
    {
        list.Clear();
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < _drawers.Count; i++)
        {
            var d = _drawers[i];
            int j = i - 1;
            // The strict comparison leaves equal orders in registration order. With orders 0, 10,
            // 5 the 10 moves one place right and 5 takes its slot, giving 0, 5, 10.
            while (j >= 0 && _drawers[j].DrawOrder > d.DrawOrder) { _drawers[j + 1] = _drawers[j]; j--; }
            _drawers[j + 1] = d;
        }
        for (int i = 0; i < _drawers.Count; i++)
        {
            try { _drawers[i].BuildDrawList(list); } catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---- destroy

    internal void QueueDestroy(SceneObject o)
    {
        // Makes IsAlive false at once, so name searches skip the object although its teardown
        // waits for FlushDestroys.
        o.IsDestroying = true;
        _destroyObjects.Add(o);
    }

    internal void QueueDestroy(Component c)
    {
        c.IsDestroying = true;
        _destroyComponents.Add(c);
    }

    internal void FlushDestroys()
    {
        if (_destroyComponents.Count > 0)
        {
            // Count is read on each turn, so a component queued by another's teardown in this loop
            // is handled in the same loop.
            for (int i = 0; i < _destroyComponents.Count; i++) DestroyComponent(_destroyComponents[i]);
            _destroyComponents.Clear();
        }
        // Destroying can queue more (OnDestroy that destroys others): loop until settled.
        while (_destroyObjects.Count > 0)
        {
            // Copied and cleared first because DestroyNow may queue more objects. One already
            // destroyed along with its parent returns early there.
            var batch = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        if (_registryDirty) CompactRegistries();
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.IsDestroying = true;
        // Children first, like unwinding a tree.
        var kids = o.Transform._children;
        // Runs backwards because each child removes itself from this list when it detaches; the
        // component loop does so for the same reason.
        for (int i = kids.Count - 1; i >= 0; i--) DestroyNow(kids[i].SceneObject);
        for (int i = o._components.Count - 1; i >= 0; i--) DestroyComponent(o._components[i]);
        // Set only after the components are torn down, so their teardown code still sees an object
        // that is not yet destroyed.
        o.IsDestroyed = true;
        o.Transform.DetachForDestroy();
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.RunDestroy();
        c.IsDestroying = false;
        // Leaves the object's own list at once but stays in the scene registries, whose indices a
        // running pass may be using.
        c.SceneObject._components.Remove(c);
        _registryDirty = true;
    }

    private void CompactRegistries()
    {
        _registryDirty = false;
        // RemoveAll keeps the survivors in order, so creation order and update order hold.
        _all.RemoveAll(static c => c == null || c.IsDestroyed);
        _updaters.RemoveAll(static c => c == null || c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c == null || c.IsDestroyed);
    }

    /// <summary>Destroys everything, kept objects too: the run this scene belonged to is over.</summary>
    public void DestroyAll()
    {
        // Iterates over a copy, since each destroyed root removes itself from RootTransforms.
        foreach (var t in RootTransforms.ToArray()) DestroyNow(t.SceneObject);
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        _startQueue.Clear();
        Routines.Clear();
        CompactRegistries();
    }

    /// <summary>Destroys every root object not kept across scenes.</summary>
    public void Clear()
    {
        // Only the root's own flag counts; one set on a child does not save it. This compacts
        // straight away, so it belongs outside the frame passes.
        foreach (var t in RootTransforms.ToArray())
            if (!t.SceneObject.KeepAcrossScenes) DestroyNow(t.SceneObject);
        CompactRegistries();
    }
}

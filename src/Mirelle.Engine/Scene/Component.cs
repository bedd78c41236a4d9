using System.Collections;

namespace Mirelle.Engine;

/// <summary>Behaviour attached to a scene object. Override the hooks you need:
/// OnCreate (once, when first active), OnEnable/OnDisable, Start (before the first Update),
/// Update, LateUpdate, OnDestroy, OnFocusChanged.</summary>
public abstract class Component : IAlive
{
    private bool _enabled = true;
    private SceneObject? _owner;
    internal bool _created, _started, _enabledCalled;
    internal bool _inStartQueue;
    internal List<Routine>? _routines;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    public Transform Transform => SceneObject.Transform;

    public RectTransform RectTransform => SceneObject.Transform as RectTransform ?? SceneObject.MakeRect();

    public string Name => _owner?.Name ?? GetType().Name;

    public bool IsDestroyed { get; internal set; }

    public bool IsDestroying { get; internal set; }

    public bool IsAlive => !IsDestroyed && !IsDestroying && _owner != null && _owner.IsAlive;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_owner == null || !_owner.ActiveInHierarchy || IsDestroyed) return;
            if (value) { EnsureCreated(); CallEnable(); }
            else CallDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _owner != null && _owner.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => _owner = owner;

    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnFocusChanged(bool hasFocus) { }

    internal void RunCreated()
    {
        if (!_owner!.ActiveInHierarchy) return;
        EnsureCreated();
        if (_enabled && !IsDestroyed) CallEnable();
    }

    private void EnsureCreated()
    {
        if (_created) return;
        _created = true;
        try { OnCreate(); } catch (Exception e) { Log.Exception(e); }
    }

    private void CallEnable()
    {
        if (_enabledCalled) return;
        _enabledCalled = true;
        if (!_started) SceneObject.Scene.QueueStart(this);
        try { OnEnable(); } catch (Exception e) { Log.Exception(e); }
    }

    private void CallDisable()
    {
        if (!_enabledCalled) return;
        _enabledCalled = false;
        try { OnDisable(); } catch (Exception e) { Log.Exception(e); }
    }

    internal void HierarchyActivated()
    {
        if (IsDestroyed) return;
        EnsureCreated();
        if (_enabled) CallEnable();
    }

    internal void HierarchyDeactivated()
    {
        StopAllRoutines();
        CallDisable();
    }

    internal void RunStart()
    {
        if (_started) return;
        _started = true;
        Start();
    }

    internal bool Started => _started;

    internal void RunDestroy()
    {
        StopAllRoutines();
        if (_enabledCalled) CallDisable();
        IsDestroyed = true;
        if (_created)
        {
            try { OnDestroy(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---- routines

    /// <summary>Runs a stepwise routine hosted by this component. It stops when the host is destroyed
    /// or its object deactivated. Yield null for one frame, a wait from <see cref="Wait"/>, any IWait,
    /// another IEnumerator (runs nested) or a Routine (waits for it).</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled && !(_owner != null && _owner.ActiveInHierarchy))
            throw new InvalidOperationException($"routine cannot start: \"{Name}\" is inactive");
        var r = new Routine(this, routine);
        (_routines ??= new List<Routine>()).Add(r);
        SceneObject.Scene.Routines.Add(r);
        r.Step(); // runs to its first yield at once
        return r;
    }

    public void StopRoutine(Routine? r)
    {
        if (r == null || r.Host != this) return;
        r.Stop();
    }

    public void StopAllRoutines()
    {
        if (_routines == null) return;
        // Stop removes the routine from the list: walk it from the end so none is skipped.
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (i < _routines.Count) _routines[i].Stop();
        _routines.Clear();
    }

    internal void RoutineFinished(Routine r) => _routines?.Remove(r);

    public override string ToString() => $"{GetType().Name}({Name})";
}

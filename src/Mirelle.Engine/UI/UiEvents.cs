using System.Numerics;

namespace Mirelle.Engine.UI;

/// <summary>A list of listeners run in the order they were added; a listener that throws is logged and the rest still run.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Indexed so a listener may add or remove listeners while it runs.
        for (int i = 0; i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            try { l(); } catch (Exception e) { Log.Exception(e); }
        }
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            try { l(value); } catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>One pointer's state as handlers see it. Positions are screen pixels (y down).</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel notches, positive away from the user.</summary>
    public float ScrollDelta { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>The object that took the press (a down or click handler), null if none.</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The raycast target that was hit first.</summary>
    public SceneObject? RaycastTarget { get; internal set; }
    internal bool EligibleForClick;
    internal SceneObject? DragTarget;
    internal bool Active;
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/*
 * Keeps one combined delegate per event code and calls it synchronously when that code is
 * broadcast. AddListener and RemoveListener pass through Add and Remove, which check the
 * delegate's type against the stored one before changing the table, while Broadcast looks the
 * delegate up through Target. The first listener on a code fixes its argument types until the last
 * one is removed. A mismatch at any of these points throws EventCenterException, but broadcasting
 * a code without an entry does nothing.
 */
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>A misuse of the event bus: listeners of different argument types on one code.</summary>
public sealed class EventCenterException : Exception
{
    public EventCenterException(string message) : base(message) { }
}

/// <summary>The typed event bus. A code is a value of any enumeration (type and value both count); all listeners
/// of one code share one action type; listeners run in the order they were added, before Broadcast returns.
/// Main thread only.</summary>
public static class EventCenter
{
    /// <summary>
    /// Add leaves a null value only for the moment between reserving a key and storing the
    /// delegate, and Remove drops the key with its last listener.
    /// </summary>
    public static readonly Dictionary<Enum, Delegate?> m_EventTable = new();

    private static void OnListenerAdding(Enum eventType, Delegate callBack)
    {
        if (!m_EventTable.TryGetValue(eventType, out var d))
        {
            m_EventTable.Add(eventType, null);
            d = null;
        }
        // A mismatch needs an existing delegate, so this throw leaves the table as it was.
        if (d != null && d.GetType() != callBack.GetType())
            throw new EventCenterException(
                $"尝试为事件{eventType}添加不同类型的委托，当前事件所对应委托是{d.GetType()}，要添加的委托类型为{callBack.GetType()}");
    }

    private static void OnListenerRemoving(Enum eventType, Delegate callBack)
    {
        // Removing a code's sole listener twice ends here, because the first removal already
        // dropped the key.
        if (!m_EventTable.TryGetValue(eventType, out var d))
        {
            var msg = $"移除监听错误：没有事件码{eventType}";
            Log.Warning(msg);
            throw new EventCenterException(msg);
        }
        if (d == null)
        {
            Log.Warning($"移除监听错误：事件{eventType}没有对应的委托");
            return;
        }
        if (d.GetType() != callBack.GetType())
            throw new EventCenterException(
                $"移除监听错误：尝试为事件{eventType}移除不同类型的委托，当前委托类型为{d.GetType()}，要移除的委托类型为{callBack.GetType()}");
    }

    private static void Add(Enum eventType, Delegate callBack)
    {
        // Checked before the key is reserved, so a null callback leaves no empty entry behind.
        ArgumentNullException.ThrowIfNull(callBack);
        OnListenerAdding(eventType, callBack);
        m_EventTable[eventType] = Delegate.Combine(m_EventTable[eventType], callBack);
    }

    private static void Remove(Enum eventType, Delegate callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        OnListenerRemoving(eventType, callBack);
        // Takes out one match, the last added, so a listener added twice needs two removals. A
        // callback of the right type that was never added changes nothing and raises no error.
        var left = Delegate.Remove(m_EventTable[eventType], callBack);
        // Dropping the key also lets the code take a different action type afterwards.
        if (left == null) m_EventTable.Remove(eventType);
        else m_EventTable[eventType] = left;
    }

    private static T? Target<T>(Enum eventType) where T : Delegate
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return null;
        // The exact action type: variance would let an Action<object> listener take a Broadcast<string>.
        if (d != null && d.GetType() == typeof(T)) return (T)d;
        throw new EventCenterException($"广播事件错误：事件{eventType}对应的委托有不同类型");
    }

    public static void AddListener(Enum eventType, Action callBack) => Add(eventType, callBack);
    public static void AddListener<T>(Enum eventType, Action<T> callBack) => Add(eventType, callBack);
    public static void AddListener<T, X>(Enum eventType, Action<T, X> callBack) => Add(eventType, callBack);
    public static void AddListener<T, X, Y>(Enum eventType, Action<T, X, Y> callBack) => Add(eventType, callBack);
    public static void AddListener<T, X, Y, Z>(Enum eventType, Action<T, X, Y, Z> callBack) => Add(eventType, callBack);
    public static void AddListener<T, X, Y, Z, W>(Enum eventType, Action<T, X, Y, Z, W> callBack) => Add(eventType, callBack);

    public static void RemoveListener(Enum eventType, Action callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T>(Enum eventType, Action<T> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T, X>(Enum eventType, Action<T, X> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T, X, Y>(Enum eventType, Action<T, X, Y> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T, X, Y, Z>(Enum eventType, Action<T, X, Y, Z> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T, X, Y, Z, W>(Enum eventType, Action<T, X, Y, Z, W> callBack) => Remove(eventType, callBack);

    /// <summary>
    /// Delegates are immutable, so a listener added or removed during the call counts from the next
    /// broadcast. An exception in one listener skips those after it and reaches the caller.
    /// </summary>
    public static void Broadcast(Enum eventType) => Target<Action>(eventType)?.Invoke();
    /// <summary>
    /// T comes from the argument's compile-time type: passing 5 looks for Action&lt;int&gt;, and
    /// throws if the listeners are Action&lt;long&gt;.
    /// </summary>
    public static void Broadcast<T>(Enum eventType, T arg1) => Target<Action<T>>(eventType)?.Invoke(arg1);
    public static void Broadcast<T, X>(Enum eventType, T arg1, X arg2) => Target<Action<T, X>>(eventType)?.Invoke(arg1, arg2);
    public static void Broadcast<T, X, Y>(Enum eventType, T arg1, X arg2, Y arg3) =>
        Target<Action<T, X, Y>>(eventType)?.Invoke(arg1, arg2, arg3);
    public static void Broadcast<T, X, Y, Z>(Enum eventType, T arg1, X arg2, Y arg3, Z arg4) =>
        Target<Action<T, X, Y, Z>>(eventType)?.Invoke(arg1, arg2, arg3, arg4);
    public static void Broadcast<T, X, Y, Z, W>(Enum eventType, T arg1, X arg2, Y arg3, Z arg4, W arg5) =>
        Target<Action<T, X, Y, Z, W>>(eventType)?.Invoke(arg1, arg2, arg3, arg4, arg5);
}

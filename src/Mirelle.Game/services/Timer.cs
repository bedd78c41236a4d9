/*
 * Keeps delayed and repeating actions as pooled task objects in static lists, so they belong to no
 * scene. SetInterval, which SetTimeout and CallerLate go through, fills a task and makes sure a
 * node exists; the node's routine calls RunPass each frame to run what is due. Remove and RunPass
 * hand a task that leaves the list to Recycle, which also frees its action's entry in lateChannel.
 * Nothing is locked, so calls belong on the thread that runs the passes.
 */
using System.Collections;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>Delayed and repeating actions in engine seconds, tested once a frame on the "TimerNode" object.</summary>
public sealed class Timer : Component
{
    public sealed class TimerTask
    {
        public int tag;
        public float life;
        public float expirationTime;
        /// <summary>
        /// Runs left. At 1 the next run is the last; a start value of 0 or less counts down away
        /// from 1, so the task repeats until cleared.
        /// </summary>
        public long count;
        public Action? func;

        /// <summary>
        /// Lookups give out a copy, since the live object goes back to the pool and later serves
        /// another timer under a new tag.
        /// </summary>
        internal TimerTask Copy() => new() { tag = tag, life = life, expirationTime = expirationTime, count = count, func = func };
    }

    private static readonly List<TimerTask> m_activeTaskCls = new();
    private static readonly Queue<TimerTask> m_freeTaskCls = new();
    private static readonly HashSet<Action> lateChannel = new();
    private static int m_tagCount = 1000;
    private static bool m_inited;
    private static Timer? _node;

    public static int SetTimeout(float delay, Action func) => SetInterval(delay, func, false, 1);

    public static int SetInterval(float interval, Action func, bool immediate, long times)
    {
        var task = m_freeTaskCls.Count > 0 ? m_freeTaskCls.Dequeue() : new TimerTask();
        task.life = interval;
        task.func = func;
        task.expirationTime = GameTime.Time + interval;
        task.count = times;
        task.tag = ++m_tagCount;
        EnsureNode();
        // The immediate run uses up one of the times: 3 leaves 2 for later passes, 1 leaves 0 and
        // the task never enters the list, while 0 becomes -1 and repeats.
        if (immediate)
        {
            task.count--;
            Run(func);
            if (task.count == 0)
            {
                int tag = task.tag;
                Recycle(task);
                return tag;
            }
        }
        m_activeTaskCls.Add(task);
        return task.tag;
    }

    /// <summary>Runs the action once on the next pass; asking again before it ran changes nothing.</summary>
    public static void CallerLate(Action func)
    {
        if (!lateChannel.Add(func)) return;
        SetTimeout(0, func);
    }

    public static TimerTask? GetTimer(int tag)
    {
        foreach (var t in m_activeTaskCls) if (t.tag == tag) return t.Copy();
        return null;
    }

    public static TimerTask? GetTimer(Action func)
    {
        foreach (var t in m_activeTaskCls) if (Equals(t.func, func)) return t.Copy();
        return null;
    }

    public static void ClearTimer(int tag)
    {
        for (int i = 0; i < m_activeTaskCls.Count; i++)
        {
            if (m_activeTaskCls[i].tag != tag) continue;
            Remove(i);
            return;
        }
    }

    public static void ClearTimer(Action func)
    {
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = m_activeTaskCls.Count - 1; i >= 0; i--)
            if (Equals(m_activeTaskCls[i].func, func)) Remove(i);
    }

    /// <summary>Removes every task whose action belongs to an object of the target's class (closures nested in it included).</summary>
    public static void ClearTimer(object target)
    {
        if (target is Action a) { ClearTimer(a); return; }
        var name = target.GetType().FullName ?? "";
        for (int i = m_activeTaskCls.Count - 1; i >= 0; i--)
        {
            // An action on a static method has no target and stays. Otherwise the class name up to
            // the first '+' is compared, so "Game.Shop+Inner" counts as "Game.Shop", and timers of
            // other instances of that class go too.
            var owner = m_activeTaskCls[i].func?.Target;
            if (owner == null) continue;
            var n = owner.GetType().FullName ?? "";
            int plus = n.IndexOf('+');
            if (plus >= 0) n = n[..plus];
            if (n == name) Remove(i);
        }
    }

    public static void ClearTimers()
    {
        for (int i = m_activeTaskCls.Count - 1; i >= 0; i--) Remove(i);
        lateChannel.Clear();
    }

    /// <summary>Active task count, for checks.</summary>
    public static int ActiveCount => m_activeTaskCls.Count;

    private static void Remove(int i)
    {
        var t = m_activeTaskCls[i];
        m_activeTaskCls.RemoveAt(i);
        Recycle(t);
    }

    private static void Recycle(TimerTask t)
    {
        // Dropping the entry lets CallerLate take this action again, even from inside its own run,
        // as RunPass recycles first. Clearing func keeps the pool from holding the action's object
        // alive.
        if (t.func != null) lateChannel.Remove(t.func);
        t.func = null;
        m_freeTaskCls.Enqueue(t);
    }

    private static void EnsureNode()
    {
        if (_node != null && _node.IsAlive) return;
        var o = new SceneObject("TimerNode");
        _node = o.AddComponent<Timer>();
    }

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossScenes = true;
        m_inited = true;
        StartRoutine(Pass());
    }

    private static IEnumerator Pass()
    {
        while (true)
        {
            RunPass();
            yield return null;
        }
    }

    internal static void RunPass()
    {
        if (m_activeTaskCls.Count == 0) return;
        float now = GameTime.Time;
        // Count is read anew at each step, so a task added by an action here is reached in this
        // same pass and runs if already due.
        for (int i = 0; i < m_activeTaskCls.Count; i++)
        {
            var t = m_activeTaskCls[i];
            if (now < t.expirationTime) continue;
            // Take the action before the task object can be handed out again by a call inside it.
            var func = t.func;
            if (t.count == 1)
            {
                m_activeTaskCls.RemoveAt(i);
                i--;
                Recycle(t);
            }
            else
            {
                // Counted from this run, not from the missed due time: a 1 s task due at 10.0 but
                // run at 10.2 is next due at 11.2.
                t.expirationTime = GameTime.Time + t.life;
                t.count--;
            }
            if (func != null) Run(func);
        }
    }

    private static void Run(Action func)
    {
        try { func(); }
        catch (Exception e) { Log.Exception(e); } // one failing action must not stop the timer
    }

    /// <summary>Forgets all state; for a fresh scene in tests.</summary>
    internal static void ResetForTests()
    {
        m_activeTaskCls.Clear(); m_freeTaskCls.Clear(); lateChannel.Clear(); m_tagCount = 1000; m_inited = false; _node = null;
    }

    internal static bool Inited => m_inited;
}

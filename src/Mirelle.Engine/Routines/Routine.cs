using System.Collections;

namespace Mirelle.Engine;

/// <summary>Something a routine can wait on; it resumes once KeepWaiting is false.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits a routine can yield.</summary>
public static class Wait
{
    /// <summary>Seconds of scaled game time.</summary>
    public static IWait Seconds(float seconds) => new ScaledSeconds(GameTime.Time + seconds);

    /// <summary>Seconds of real time, unaffected by the time scale.</summary>
    public static IWait RealSeconds(float seconds) => new RealSecondsWait(GameTime.UnscaledTime + seconds);

    /// <summary>Resumes on the next frame (same as yielding null).</summary>
    public static IWait Frame => NextFrame.Instance;

    public static IWait Until(Func<bool> condition) => new UntilWait(condition, false);

    public static IWait While(Func<bool> condition) => new UntilWait(condition, true);

    /// <summary>Until work on a worker thread is done. On a host with a fixed clock (headless) it is done at the next
    /// frame, waiting for the worker if needed, so a run replays frame for frame; a window never waits on it.</summary>
    public static IWait Work(Task work) => new WorkWait(work);

    private sealed class WorkWait(Task work) : IWait
    {
        bool _polled;
        public bool KeepWaiting
        {
            get
            {
                if (!_polled) { _polled = true; return true; }
                if (Host.Current is HeadlessHost && !work.IsCompleted)
                    try { work.Wait(); } catch (AggregateException) { }   // the failure is the caller's to read
                return !work.IsCompleted;
            }
        }
    }

    private sealed class ScaledSeconds(float end) : IWait
    {
        public bool KeepWaiting => GameTime.Time < end;
    }

    private sealed class RealSecondsWait(float end) : IWait
    {
        public bool KeepWaiting => GameTime.UnscaledTime < end;
    }

    internal sealed class NextFrame : IWait
    {
        public static readonly NextFrame Instance = new();
        public bool KeepWaiting => false;
    }

    private sealed class UntilWait(Func<bool> condition, bool invert) : IWait
    {
        public bool KeepWaiting => condition() == invert;
    }
}

/// <summary>A scaled-seconds wait that a routine keeps and restarts, so a loop that waits every second allocates nothing.</summary>
public sealed class SecondsWait : IWait
{
    private float _end;

    /// <summary>Starts the wait anew from now.</summary>
    public SecondsWait Restart(float seconds)
    {
        _end = GameTime.Time + seconds;
        return this;
    }

    public bool KeepWaiting => GameTime.Time < _end;
}

/// <summary>A running stepwise routine. Nested enumerators run on a stack inside the same routine.</summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private object? _waitingOn;
    private int _resumeFrame;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        _stack.Push(body);
    }

    public Component Host { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>A routine is itself a wait: yielding it waits until it ends.</summary>
    public bool KeepWaiting => IsRunning;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        _waitingOn = null;
        Host.RoutineFinished(this);
    }

    /// <summary>Called once a frame by the scene; resumes when the current wait is over.</summary>
    internal void Tick()
    {
        if (!IsRunning) return;
        if (!Host.IsAlive) { Stop(); return; }
        if (GameTime.FrameCount < _resumeFrame) return;
        switch (_waitingOn)
        {
            case null: break;
            case IWait w when w.KeepWaiting: return;
        }
        Step();
    }

    internal void Step()
    {
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }
            if (!IsRunning) return; // stopped from inside
            if (!moved)
            {
                _stack.Pop();
                continue; // resume the outer one in the same frame
            }
            var y = top.Current;
            switch (y)
            {
                case null:
                case Wait.NextFrame:
                    _waitingOn = null;
                    _resumeFrame = GameTime.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IWait w:
                    _waitingOn = w;
                    _resumeFrame = 0;
                    if (!w.KeepWaiting) { _resumeFrame = GameTime.FrameCount + 1; }
                    return;
                default:
                    _waitingOn = null;
                    _resumeFrame = GameTime.FrameCount + 1;
                    return;
            }
        }
        if (IsRunning) Stop();
    }
}

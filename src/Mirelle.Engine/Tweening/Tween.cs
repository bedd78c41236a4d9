using System.Numerics;

namespace Mirelle.Engine.Tweening;

/// <summary>
/// A running animation: a single value (<see cref="Tweener{T}"/>), a timeline (<see cref="Sequence"/>) or a delayed call.
/// Created through the static entry points here or the shortcut extensions, configured with the fluent
/// <c>Set…</c>/<c>On…</c> calls of <see cref="TweenSettings"/>, advanced by <see cref="TweenManager.Update"/>.
/// </summary>
/// <remarks>
/// Tween objects are pooled: once a tween has finished or been killed, its object may be reused by a later tween.
/// Keep a <see cref="TweenHandle"/> (<see cref="Handle"/>) rather than the tween itself when it must be reached
/// after it may have ended, or opt out with <c>SetRecyclable(false)</c>.
/// </remarks>
public abstract class Tween
{
    // Settings.
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal Func<float, float>? customEase;
    internal bool unscaled;
    internal bool isRelative;
    internal bool recyclable = true;
    internal object? target;
    internal IAlive? link;
    internal object? id;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    // State.
    internal double elapsed;          // top level only: seconds since it was added, delay included
    internal double lastPos = -1;     // last rendered position (delay excluded); -1 before the first render
    internal int lastLoop;
    internal bool started, completed, paused;
    internal bool killed;
    internal Sequence? parent;
    internal int version;

    private protected Tween() { }

    // ---- entry points -------------------------------------------------------------------------

    /// <summary>Tweens any float reached through a getter and a setter.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        DelegateTweener<float>.Create(getter, setter, endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        DelegateTweener<Vector2>.Create(getter, setter, endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        DelegateTweener<Vector3>.Create(getter, setter, endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        DelegateTweener<Color>.Create(getter, setter, endValue, duration);

    /// <summary>
    /// Tweens a value of <paramref name="target"/> through accessors that take the target, so static lambdas can be
    /// used and nothing is captured. The tween is bound to the target: it is found and killed by it, and dies with it
    /// when the target is an <see cref="IAlive"/>.
    /// </summary>
    public static Tweener<float> To<TTarget>(TTarget target, Func<TTarget, float> getter, Action<TTarget, float> setter, float endValue, float duration)
        where TTarget : class => TargetTweener<TTarget, float>.Create(target, getter, setter, endValue, duration);

    public static Tweener<Vector2> To<TTarget>(TTarget target, Func<TTarget, Vector2> getter, Action<TTarget, Vector2> setter, Vector2 endValue, float duration)
        where TTarget : class => TargetTweener<TTarget, Vector2>.Create(target, getter, setter, endValue, duration);

    public static Tweener<Vector3> To<TTarget>(TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter, Vector3 endValue, float duration)
        where TTarget : class => TargetTweener<TTarget, Vector3>.Create(target, getter, setter, endValue, duration);

    public static Tweener<Color> To<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color endValue, float duration)
        where TTarget : class => TargetTweener<TTarget, Color>.Create(target, getter, setter, endValue, duration);

    /// <summary>An empty timeline to fill with Append/Join/Insert; it starts playing on the next update.</summary>
    public static Sequence Sequence() => Tweening.Sequence.Create();

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of scaled time (or unscaled with SetUpdate(true)).</summary>
    public static Tween DelayedCall(float seconds, Action action) => CallTween.Create(seconds, action);

    // ---- state --------------------------------------------------------------------------------

    /// <summary>Seconds of one loop.</summary>
    public float Duration => duration;
    public float Delay => delay;
    /// <summary>Loop count; -1 for endless.</summary>
    public int Loops => loops;
    public LoopType LoopType => loopType;
    public Ease Ease => ease;
    public object? Target => target;
    public object? Id => id;
    public bool IsUnscaled => unscaled;
    /// <summary>Seconds of all loops, without the delay; infinity for endless loops.</summary>
    public float FullDuration => EffectiveLoops < 0 ? float.PositiveInfinity : duration * EffectiveLoops;
    /// <summary>False once killed or finished (a finished tween is killed at once).</summary>
    public bool IsActive => !killed;
    public bool IsPlaying => !killed && !paused && !completed;
    public bool IsComplete => completed;
    public bool IsStarted => started;
    /// <summary>A reference that stays safe after this tween object has been recycled.</summary>
    public TweenHandle Handle => new(this, version);

    internal int EffectiveLoops => duration <= 0f ? 1 : loops == 0 ? 1 : loops;

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Stops the tween. With <paramref name="complete"/>, it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        // Completing would run the end state and callbacks on an object that is gone.
        if (BoundState() == TargetState.Gone) { killed = true; return; }
        if (complete) CompleteNow();
        if (killed) return;
        killed = true;
        onKill?.Invoke();
    }

    /// <summary>Jumps to the end (completion callbacks run) and ends the tween. Endless loops have no end: nothing happens.</summary>
    public void Complete()
    {
        if (killed || completed) return;
        CompleteNow();
        if (completed && !killed && parent == null) { killed = true; onKill?.Invoke(); }
    }

    public void Pause() => paused = true;
    public void Play() => paused = false;

    internal void CompleteNow()
    {
        if (completed || killed || EffectiveLoops < 0) return;
        if (parent == null) elapsed = delay + FullDuration;
        Render(FullDuration, silent: false);
    }

    // ---- stepping -----------------------------------------------------------------------------

    /// <summary>Top-level step by this frame's delta.</summary>
    internal void Advance(double dt)
    {
        if (dt > 0) elapsed += dt;
        if (elapsed < delay) return;
        Render(elapsed - delay, silent: false);
        if (completed && !killed) { killed = true; onKill?.Invoke(); }
    }

    /// <summary>Shows the tween at <paramref name="pos"/> seconds after its start (delay excluded), running the callbacks crossed.</summary>
    internal virtual void Render(double pos, bool silent)
    {
        if (!started && !BeginRender(silent)) return;
        var at = LoopPoint.At(pos, duration, EffectiveLoops);
        var loop = at.Loop;
        float t = duration <= 0f || at.Done ? 1f : (float)(at.Local / duration);
        lastPos = at.Pos;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;

        if (!silent)
        {
            while (lastLoop < loop)
            {
                lastLoop++;
                onStepComplete?.Invoke();
                if (killed) return;
            }
        }
        lastLoop = loop;

        Apply(EaseAt(t), loop);
        EndRender(at.Done, silent);
    }

    /// <summary>The first render's start-up and start action; false when that action killed the tween.</summary>
    private protected bool BeginRender(bool silent)
    {
        started = true;
        Startup();
        if (!silent) onStart?.Invoke();
        return !killed;
    }

    /// <summary>After the value is shown: the update action, and at the end the completion work and actions.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private protected void EndRender(bool done, bool silent)
    {
        if (!silent) { onUpdate?.Invoke(); if (killed) return; }
        if (!done) { completed = false; return; }
        if (completed) return;
        completed = true;
        if (silent) return;
        onStepComplete?.Invoke();
        if (killed) return;
        Completed();
        if (killed) return;
        onComplete?.Invoke();
    }

    internal float EaseAt(float t) => customEase != null ? (t <= 0f ? 0f : t >= 1f ? 1f : customEase(t)) : Easing.Evaluate(ease, t);

    /// <summary>First render: read start values.</summary>
    internal virtual void Startup() { }

    /// <summary>Sets the animated value for eased progress <paramref name="e"/> in loop <paramref name="loop"/>.</summary>
    internal virtual void Apply(float e, int loop) { }

    /// <summary>Own completion work, before the OnComplete action.</summary>
    internal virtual void Completed() { }

    /// <summary>Whether what the tween is bound to still lives.</summary>
    internal virtual TargetState BoundState() => link == null ? TargetState.Unbound : link.IsAlive ? TargetState.Alive : TargetState.Gone;

    internal bool Matches(object key) =>
        ReferenceEquals(target, key) || ReferenceEquals(link, key) || (id != null && id.Equals(key));

    /// <summary>Kills this tween, or nested tweens, matching <paramref name="key"/>; returns how many.</summary>
    internal virtual int KillMatching(object key, bool complete)
    {
        if (killed || !Matches(key)) return 0;
        Kill(complete);
        return 1;
    }

    internal virtual bool IsTweening(object key) => !killed && Matches(key) && BoundState() != TargetState.Gone;

    internal void Bind(object? newTarget)
    {
        target = newTarget;
        // A transform lives and dies with its scene object.
        link = newTarget as IAlive ?? (newTarget as Transform)?.SceneObject;
    }

    // ---- pooling ------------------------------------------------------------------------------

    internal void Init(float seconds)
    {
        killed = false;
        duration = seconds < 0f || float.IsNaN(seconds) ? 0f : seconds;
        ease = TweenManager.DefaultEase;
        recyclable = TweenManager.Recycling;
        TweenManager.Add(this);
    }

    internal virtual void ResetState()
    {
        delay = 0; duration = 0; loops = 1; loopType = LoopType.Restart; ease = Ease.Linear; customEase = null;
        unscaled = false; isRelative = false; recyclable = true; target = null; link = null; id = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        elapsed = 0; lastPos = -1; lastLoop = 0; started = completed = paused = false; parent = null;
        // A pooled object reads as killed, so a stale reference to it does nothing until it is handed out again.
        killed = true;
        version++;
    }

    /// <summary>Resets and returns the object to its pool (a killed tween the manager no longer holds).</summary>
    internal void Recycle()
    {
        var reuse = recyclable;
        ResetState();
        if (reuse) ReturnToPool();
    }

    internal abstract void ReturnToPool();

    public override string ToString() => $"{GetType().Name}(target {target?.ToString() ?? "none"}, {duration}s, {(killed ? "killed" : completed ? "complete" : started ? "running" : "waiting")})";
}

/// <summary>Where a position (seconds from the start, delay excluded) falls among a tween's loops.</summary>
internal readonly struct LoopPoint
{
    /// <summary>The position, never below 0.</summary>
    public readonly double Pos;
    public readonly int Loop;
    /// <summary>Seconds into <see cref="Loop"/>: the loop's whole length once the last loop is over, 0 for a tween
    /// without length.</summary>
    public readonly double Local;
    /// <summary>At or past the end of the last loop (a tween without length is done at once).</summary>
    public readonly bool Done;

    private LoopPoint(double pos, int loop, double local, bool done) { Pos = pos; Loop = loop; Local = local; Done = done; }

    /// <param name="loops">The loop count, below 0 for endless.</param>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static LoopPoint At(double pos, float duration, int loops)
    {
        var d = (double)duration;
        if (d <= 0) return new LoopPoint(pos, 0, 0, true);
        if (loops > 0 && pos >= d * loops) return new LoopPoint(pos, loops - 1, d, true);
        if (pos < 0) pos = 0;
        var loop = (int)(pos / d);
        return new LoopPoint(pos, loop, pos - loop * d, false);
    }
}

/// <summary>What a tween is bound to: nothing that can die, something alive, or only things that are gone.</summary>
internal enum TargetState
{
    Unbound,
    Alive,
    Gone,
}

/// <summary>A tween reference that knows when the tween it named has ended, even after the object was reused.</summary>
public readonly struct TweenHandle
{
    readonly Tween? _tween;
    readonly int _version;

    internal TweenHandle(Tween tween, int version) { _tween = tween; _version = version; }

    public bool IsActive => _tween != null && _tween.version == _version && !_tween.killed;

    public void Kill(bool complete = false)
    {
        if (IsActive) _tween!.Kill(complete);
    }

    public void Complete()
    {
        if (IsActive) _tween!.Complete();
    }
}

/// <summary>Per-thread pool of one tween class.</summary>
internal static class TweenPool<T> where T : Tween, new()
{
    [ThreadStatic] static Stack<T>? t_items;

    public static T Rent()
    {
        var s = t_items;
        return s != null && s.Count > 0 ? s.Pop() : new T();
    }

    public static void Return(T item) => (t_items ??= new Stack<T>()).Push(item);

    public static int Count => t_items?.Count ?? 0;
}

/// <summary>A tween that only waits and then calls.</summary>
internal sealed class CallTween : Tween
{
    Action? _action;

    public static CallTween Create(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var t = TweenPool<CallTween>.Rent();
        t._action = action;
        t.Init(seconds);
        // The wait is a delay-free timer of the given length; ease does not matter.
        return t;
    }

    internal override void Completed() => _action?.Invoke();

    internal override void ResetState()
    {
        base.ResetState();
        _action = null;
    }

    internal override void ReturnToPool() => TweenPool<CallTween>.Return(this);
}

namespace Mirelle.Engine.Tweening;

/// <summary>Fluent settings for any tween; each returns the tween itself so one motion reads as one line.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        if (!t.killed) { t.ease = ease; t.customEase = null; }
        return t;
    }

    /// <summary>A curve of our own: maps 0..1 to eased progress (it should map 0 to 0 and 1 to 1).</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (!t.killed) t.customEase = curve;
        return t;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (once, not per loop).</summary>
    public static T SetDelay<T>(this T t, float seconds) where T : Tween
    {
        if (t.killed || t.started || InSequence(t, nameof(SetDelay))) return t;
        t.delay = seconds > 0 ? seconds : 0;
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: endlessly).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (t.killed || InSequence(t, nameof(SetLoops))) return t;
        t.loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t.loopType = type;
        return t;
    }

    /// <summary>The end value is added to the value at the start instead of replacing it.</summary>
    public static T SetRelative<T>(this T t, bool relative = true) where T : Tween
    {
        if (!t.killed && !t.started) t.isRelative = relative;
        return t;
    }

    /// <summary>With <paramref name="unscaled"/>, the tween runs on real time and ignores the global time scale.</summary>
    public static T SetUpdate<T>(this T t, bool unscaled) where T : Tween
    {
        if (!t.killed) t.unscaled = unscaled;
        return t;
    }

    /// <summary>An id to find or kill the tween by (<see cref="TweenManager.Kill"/>).</summary>
    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        if (!t.killed) t.id = id;
        return t;
    }

    /// <summary>Binds the tween to <paramref name="target"/>: found and killed by it, and dead with it when it is an <see cref="IAlive"/>.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        if (!t.killed) t.Bind(target);
        return t;
    }

    /// <summary>Dies (silently) with <paramref name="owner"/> and is killed with it, without changing the target.</summary>
    public static T SetLink<T>(this T t, IAlive? owner) where T : Tween
    {
        if (!t.killed) t.link = owner;
        return t;
    }

    /// <summary>False keeps this tween's object from being reused after it ends, for callers that hold on to it.</summary>
    public static T SetRecyclable<T>(this T t, bool recyclable) where T : Tween
    {
        if (!t.killed) t.recyclable = recyclable;
        return t;
    }

    // A sequence places its items by their length when they are added; changing it later would desync the timeline.
    static bool InSequence(Tween t, string setting)
    {
        if (t.parent == null) return false;
        Log.Warning($"Tweening: {setting} on {t} ignored: set it before adding the tween to a sequence");
        return true;
    }

    public static T OnStart<T>(this T t, Action? action) where T : Tween
    {
        if (!t.killed) t.onStart = action;
        return t;
    }

    /// <summary>Runs after every frame in which the value changed.</summary>
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween
    {
        if (!t.killed) t.onUpdate = action;
        return t;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween
    {
        if (!t.killed) t.onStepComplete = action;
        return t;
    }

    /// <summary>Runs once when the tween reaches its end (never when killed without completing or when its target dies).</summary>
    public static T OnComplete<T>(this T t, Action? action) where T : Tween
    {
        if (!t.killed) t.onComplete = action;
        return t;
    }

    /// <summary>Runs when the tween is killed or ends (not when its target dies: the target is gone).</summary>
    public static T OnKill<T>(this T t, Action? action) where T : Tween
    {
        if (!t.killed) t.onKill = action;
        return t;
    }
}

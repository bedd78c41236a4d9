using System.Numerics;
using System.Runtime.CompilerServices;

namespace Mirelle.Engine.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/> (float, Vector2, Vector3 or Color).</summary>
public abstract class Tweener<T> : Tween where T : struct
{
    internal T startValue, endValue, changeValue, endInput;
    internal bool fromSet;

    private protected Tweener() { }

    /// <summary>The value at the start (known once the tween has started or after From).</summary>
    public T StartValue => startValue;
    /// <summary>The value at the end (for relative tweens, known once the tween has started).</summary>
    public T EndValue => started || fromSet ? endValue : endInput;

    internal abstract T GetValue();
    internal abstract void SetValue(T value);

    /// <summary>
    /// Plays backwards: jumps at once to the given end value (added to the current one when relative) and tweens back
    /// to the current value.
    /// </summary>
    public Tweener<T> From()
    {
        if (killed || started) return this;
        var current = GetValue();
        endValue = current;
        startValue = isRelative ? TweenMath.Add(current, endInput) : endInput;
        fromSet = true;
        SetValue(startValue);
        return this;
    }

    /// <summary>Starts at <paramref name="fromValue"/> (set at once) instead of the current value.</summary>
    public Tweener<T> From(T fromValue)
    {
        if (killed || started) return this;
        startValue = fromValue;
        endValue = isRelative ? TweenMath.Add(fromValue, endInput) : endInput;
        fromSet = true;
        SetValue(startValue);
        return this;
    }

    /// <summary>Changes the end value; while running, the rest of the tween heads from the start value to it.</summary>
    public Tweener<T> ChangeEndValue(T newEnd)
    {
        if (killed) return this;
        endInput = newEnd;
        if (started || fromSet)
        {
            endValue = isRelative ? TweenMath.Add(startValue, newEnd) : newEnd;
            changeValue = TweenMath.Sub(endValue, startValue);
        }
        return this;
    }

    internal override void Startup()
    {
        if (!fromSet)
        {
            startValue = GetValue();
            endValue = isRelative ? TweenMath.Add(startValue, endInput) : endInput;
        }
        changeValue = TweenMath.Sub(endValue, startValue);
    }

    internal override void Apply(float e, int loop)
    {
        var f = loopType == LoopType.Incremental ? loop + e : e;
        SetValue(TweenMath.Mad(startValue, changeValue, f));
    }

    internal void SetupValues(T end, float seconds)
    {
        endInput = end;
        endValue = end;
        Init(seconds);
    }

    internal override void ResetState()
    {
        base.ResetState();
        startValue = endValue = changeValue = endInput = default;
        fromSet = false;
    }
}

/// <summary>Reaches its value through closures.</summary>
internal sealed class DelegateTweener<T> : Tweener<T> where T : struct
{
    Func<T>? _getter;
    Action<T>? _setter;

    public static DelegateTweener<T> Create(Func<T> getter, Action<T> setter, T end, float seconds)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = TweenPool<DelegateTweener<T>>.Rent();
        t._getter = getter;
        t._setter = setter;
        t.SetupValues(end, seconds);
        return t;
    }

    internal override T GetValue() => _getter!();
    internal override void SetValue(T value) => _setter!(value);

    internal override void ResetState()
    {
        base.ResetState();
        _getter = null;
        _setter = null;
    }

    internal override void ReturnToPool() => TweenPool<DelegateTweener<T>>.Return(this);
}

/// <summary>Reaches its value through accessors given the target, so shortcuts capture nothing.</summary>
internal sealed class TargetTweener<TTarget, T> : Tweener<T> where TTarget : class where T : struct
{
    TTarget? _target;
    Func<TTarget, T>? _getter;
    Action<TTarget, T>? _setter;

    public static TargetTweener<TTarget, T> Create(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = TweenPool<TargetTweener<TTarget, T>>.Rent();
        t._target = target;
        t._getter = getter;
        t._setter = setter;
        t.Bind(target);
        t.SetupValues(end, seconds);
        return t;
    }

    internal override T GetValue() => _getter!(_target!);
    internal override void SetValue(T value) => _setter!(_target!, value);

    internal override void ResetState()
    {
        base.ResetState();
        _target = null;
        _getter = null;
        _setter = null;
    }

    internal override void ReturnToPool() => TweenPool<TargetTweener<TTarget, T>>.Return(this);
}

/// <summary>Arithmetic on the supported value types without boxing: the type tests fold away per instantiation.</summary>
internal static class TweenMath
{
    public static T Add<T>(T a, T b) where T : struct
    {
        if (typeof(T) == typeof(float)) return Out<T, float>(In<T, float>(a) + In<T, float>(b));
        if (typeof(T) == typeof(Vector2)) return Out<T, Vector2>(In<T, Vector2>(a) + In<T, Vector2>(b));
        if (typeof(T) == typeof(Vector3)) return Out<T, Vector3>(In<T, Vector3>(a) + In<T, Vector3>(b));
        if (typeof(T) == typeof(Color)) return Out<T, Vector4>(In<T, Vector4>(a) + In<T, Vector4>(b));
        throw new NotSupportedException(typeof(T).Name);
    }

    public static T Sub<T>(T a, T b) where T : struct
    {
        if (typeof(T) == typeof(float)) return Out<T, float>(In<T, float>(a) - In<T, float>(b));
        if (typeof(T) == typeof(Vector2)) return Out<T, Vector2>(In<T, Vector2>(a) - In<T, Vector2>(b));
        if (typeof(T) == typeof(Vector3)) return Out<T, Vector3>(In<T, Vector3>(a) - In<T, Vector3>(b));
        if (typeof(T) == typeof(Color)) return Out<T, Vector4>(In<T, Vector4>(a) - In<T, Vector4>(b));
        throw new NotSupportedException(typeof(T).Name);
    }

    /// <summary>a + b·f.</summary>
    public static T Mad<T>(T a, T b, float f) where T : struct
    {
        if (typeof(T) == typeof(float)) return Out<T, float>(In<T, float>(a) + In<T, float>(b) * f);
        if (typeof(T) == typeof(Vector2)) return Out<T, Vector2>(In<T, Vector2>(a) + In<T, Vector2>(b) * f);
        if (typeof(T) == typeof(Vector3)) return Out<T, Vector3>(In<T, Vector3>(a) + In<T, Vector3>(b) * f);
        if (typeof(T) == typeof(Color)) return Out<T, Vector4>(In<T, Vector4>(a) + In<T, Vector4>(b) * f);
        throw new NotSupportedException(typeof(T).Name);
    }

    // Color is four floats R, G, B, A laid out like a Vector4.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static TOut In<TIn, TOut>(TIn v) where TIn : struct where TOut : struct => Unsafe.As<TIn, TOut>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static TIn Out<TIn, TOut>(TOut v) where TIn : struct where TOut : struct => Unsafe.As<TOut, TIn>(ref v);
}

/*
 * Turns a normalised time into eased progress with a pure function of an Ease value and t.
 * Evaluate settles both ends first, then picks a formula by ease; elastic and bounce curves go
 * through private helpers, and the Out and InOut exponentials call Evaluate again with InExpo.
 * Back and elastic curves leave the 0..1 range on the way, so callers must accept values outside
 * it.
 */
namespace Mirelle.Engine.Tweening;

/// <summary>Easing curves (Robert Penner's set). Names are the ones content and screens use.</summary>
public enum Ease
{
    /// <summary>
    /// Being first makes Linear the default value. TryParse also accepts numbers ("4" gives
    /// InQuad), so reordering members changes what such text means.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// Sequence tests only for Yoyo, playing odd loops (counted from 0) backward; it rewinds its items
/// for both other values, so Incremental acts like Restart there.
/// </summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops alternate forward and backward.</summary>
    Yoyo,
    /// <summary>Each loop continues from where the last one ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>Evaluates an <see cref="Ease"/> at normalised time t (0..1); every curve maps 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    /// <summary>
    /// Makes InBack dip to about -0.1 near t = 0.42, and OutBack overshoot to about 1.1.
    /// </summary>
    const float BackS = 1.70158f;
    /// <summary>
    /// InOutBack halves its output, so it needs a larger constant to keep the overshoot at about
    /// 0.1.
    /// </summary>
    const float BackS2 = BackS * 1.525f;
    const float HalfPi = MathF.PI / 2f;
    const float ElasticPeriod = 0.3f;
    /// <summary>
    /// Measured in the doubled time of each half, so one swing spans 0.225 of the whole tween.
    /// </summary>
    const float ElasticPeriodInOut = 0.45f;

    public static float Evaluate(Ease ease, float t)
    {
        // The elastic formulas miss their far end by about 0.0005, so these two returns are what
        // make the ends exact.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            // The factor 4 makes both halves meet at 0.5, since 4 * 0.5^3 = 0.5; the quartic and
            // quintic use 8 and 16 likewise.
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);

            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Quart(1f - t);

            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { var u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * t * t * t * t * t : 1f - 16f * Quart(1f - t) * (1f - t);

            // The exponential curves are shifted and scaled so they meet 0 and 1 exactly instead of 2^-10 off.
            case Ease.InExpo: return (MathF.Pow(2f, 10f * (t - 1f)) - Expo0) / (1f - Expo0);
            case Ease.OutExpo: return 1f - Evaluate(Ease.InExpo, 1f - t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * Evaluate(Ease.InExpo, 2f * t) : 1f - 0.5f * Evaluate(Ease.InExpo, 2f - 2f * t);

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { var u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - Sq(2f * t - 2f)) + 1f);

            case Ease.InElastic: return InElastic(t, ElasticPeriod);
            case Ease.OutElastic: return ElasticOut(t, ElasticPeriod);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? 0.5f * InElastic(2f * t, ElasticPeriodInOut)
                    : 0.5f * ElasticOut(2f * t - 1f, ElasticPeriodInOut) + 0.5f;

            case Ease.InBack: return t * t * ((BackS + 1f) * t - BackS);
            case Ease.OutBack: { var u = t - 1f; return u * u * ((BackS + 1f) * u + BackS) + 1f; }
            case Ease.InOutBack:
            {
                var u = 2f * t;
                if (u < 1f) return 0.5f * (u * u * ((BackS2 + 1f) * u - BackS2));
                u -= 2f;
                return 0.5f * (u * u * ((BackS2 + 1f) * u + BackS2) + 2f);
            }

            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * BounceOut(2f * t - 1f) + 0.5f;

            // An undefined enum value moves linearly instead of throwing.
            default: return t;
        }
    }

    /// <summary>Parses an ease name as written in content ("InOutQuart"); unknown names give false.</summary>
    public static bool TryParse(string? name, out Ease ease) =>
        Enum.TryParse(name, ignoreCase: true, out ease) && Enum.IsDefined(ease);

    static readonly float Expo0 = MathF.Pow(2f, -10f);

    static float Sq(float x) => x * x;
    static float Cube(float x) => x * x * x;
    static float Quart(float x) => x * x * x * x;

    static float ElasticOut(float t, float period)
    {
        // A quarter-period shift puts the sine at -1 when t = 0, so the result starts at 1 - 1 =
        // 0.
        var s = period / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / period) + 1f;
    }

    static float InElastic(float t, float period)
    {
        var s = period / 4f;
        var u = t - 1f;
        return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / period));
    }

    static float BounceOut(float t)
    {
        // n equals d squared, so each parabola reaches 1 where the next begins. For t = 0.5 the
        // second applies: 0.125^2 + 0.75 = 0.765625.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

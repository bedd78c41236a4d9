/*
 * Plays keyframed motion onto a live Skeleton. An Animation runs a list of timelines, and each
 * timeline turns a time into a value for one property of one bone or slot. Timeline finds the
 * current key and an eased fraction through Locate; the subclasses interpolate their own values
 * with it and blend the result into the bone or slot by alpha. Since blending starts from whatever
 * pose is there, AnimationState.Apply resets bones and slot layers before applying its tracks in
 * order. Only local values change here, so Skeleton.UpdateWorldTransform must follow.
 */
namespace Mirelle.Engine.Skeletal;

/// <summary>
/// Linear must stay the zero value: a timeline built without curves leaves its type array zeroed
/// and relies on that meaning linear.
/// </summary>
public enum CurveType : byte { Linear, Stepped, Bezier }

/// <summary>How a key moves on to the next one.</summary>
public readonly struct Curve
{
    public CurveType Type { get; }
    public float X1 { get; }
    public float Y1 { get; }
    public float X2 { get; }
    public float Y2 { get; }

    /// <summary>
    /// Private, so a Bézier curve can only come from the factory below, whose clamped x values Ease
    /// depends on.
    /// </summary>
    private Curve(CurveType type, float x1, float y1, float x2, float y2) { Type = type; X1 = x1; Y1 = y1; X2 = x2; Y2 = y2; }

    public static readonly Curve Linear = new(CurveType.Linear, 0, 0, 1, 1);
    public static readonly Curve Stepped = new(CurveType.Stepped, 0, 0, 1, 1);

    /// <summary>A cubic Bézier from (0,0) to (1,1) with control points (x1,y1) and (x2,y2), x = time, y = value.
    /// x is clamped to 0..1 so time never runs backwards.</summary>
    public static Curve Bezier(float x1, float y1, float x2, float y2) =>
        new(CurveType.Bezier, Math.Clamp(x1, 0f, 1f), y1, Math.Clamp(x2, 0f, 1f), y2);
}

/// <summary>Key times and curves shared by every timeline kind. Bézier curves are sampled once at load,
/// so evaluating a key costs a short table walk and no allocation.</summary>
public abstract class Timeline
{
    /// <summary>
    /// Each key owns 17 points, or 34 floats, in the sample table, so key 2 starts at float 68.
    /// Sampling and lookup must use the same layout.
    /// </summary>
    internal const int BezierSegments = 16;

    private readonly float[] _times;
    private readonly CurveType[] _curveTypes;
    /// <summary>
    /// Stays null until some key has a Bézier curve. Other keys' blocks are left unfilled, and Ease
    /// returns before reading them.
    /// </summary>
    private readonly float[]? _bezier;   // per key: (BezierSegments + 1) x,y pairs

    /// <summary>What the timeline drives; two timelines with equal targets drive the same property.</summary>
    public abstract TimelineTarget Target { get; }

    public ReadOnlySpan<float> Times => _times;
    public int KeyCount => _times.Length;
    public float Duration => _times.Length == 0 ? 0 : _times[^1];

    protected Timeline(float[] times, Curve[]? curves)
    {
        if (times.Length == 0) throw new ArgumentException("a timeline needs at least one key");
        // Strictly rising times keep the division in Locate from hitting zero. The negated
        // comparison also rejects NaN, which a plain <= test would let through.
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] > times[i - 1])) throw new ArgumentException($"key times must increase (key {i}: {times[i]} after {times[i - 1]})");
        if (curves != null && curves.Length != times.Length) throw new ArgumentException("one curve per key");
        // The array is kept, not copied, so a caller that changes it later would bypass the order
        // check above.
        _times = times;
        _curveTypes = new CurveType[times.Length];
        if (curves == null) return;
        for (int i = 0; i < curves.Length; i++)
        {
            // The last key needs a curve to match the count, but it is never used for easing,
            // because Locate returns before Ease there.
            _curveTypes[i] = curves[i].Type;
            if (curves[i].Type != CurveType.Bezier) continue;
            _bezier ??= new float[times.Length * (BezierSegments + 1) * 2];
            SampleBezier(curves[i], _bezier.AsSpan(i * (BezierSegments + 1) * 2, (BezierSegments + 1) * 2));
        }
    }

    private static void SampleBezier(Curve c, Span<float> output)
    {
        for (int k = 0; k <= BezierSegments; k++)
        {
            // The start point (0,0) contributes nothing, so only three weights are needed. With
            // control points (0.5,0) and (0.5,1), k = 8 gives s = 0.5 and weights 0.375, 0.375 and
            // 0.125, hence the point (0.5, 0.5).
            float s = k / (float)BezierSegments, u = 1 - s;
            float b1 = 3 * u * u * s, b2 = 3 * u * s * s, b3 = s * s * s;
            output[k * 2] = b1 * c.X1 + b2 * c.X2 + b3;
            output[k * 2 + 1] = b1 * c.Y1 + b2 * c.Y2 + b3;
        }
    }

    /// <summary>The key at or before <paramref name="time"/> and the eased fraction towards the next key
    /// (-1 when time is before the first key: the caller holds the first value).</summary>
    protected int Locate(float time, out float fraction)
    {
        var t = _times;
        fraction = 0;
        if (time < t[0]) return -1;
        // At or past the last key the fraction stays 0 and there is no next key, so callers must
        // check for the last index before reading i + 1. A single-key timeline always leaves by
        // one of these two returns.
        if (time >= t[^1]) return t.Length - 1;
        // Binary search: last key with t[i] <= time.
        int lo = 0, hi = t.Length - 1;
        // Keeps t[lo] <= time < t[hi]. For keys 0, 1, 2, 4 and time 3, lo moves 0, 1, 2 while hi
        // stays 3; the fraction is then (3 - 2) / (4 - 2) = 0.5.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (t[mid] <= time) lo = mid; else hi = mid;
        }
        float f = (time - t[lo]) / (t[lo + 1] - t[lo]);
        fraction = Ease(lo, f);
        return lo;
    }

    /// <summary>
    /// Maps linear progress f between two keys to value progress. Bézier y values are not clamped,
    /// so the result may leave 0..1 and overshoot the keys.
    /// </summary>
    private float Ease(int key, float f)
    {
        switch (_curveTypes[key])
        {
            // Zero progress makes the interpolating callers return this key's value until the next
            // key is reached.
            case CurveType.Stepped: return 0;
            case CurveType.Linear: return f;
        }
        var s = _bezier.AsSpan(key * (BezierSegments + 1) * 2, (BezierSegments + 1) * 2);
        // Sampled x values do not decrease, so the first one at or above f closes the segment
        // holding f, and y is interpolated along that segment. The x == px test avoids dividing by
        // a zero width.
        for (int k = 1; k <= BezierSegments; k++)
        {
            float x = s[k * 2];
            if (x < f) continue;
            float px = s[(k - 1) * 2], py = s[(k - 1) * 2 + 1], y = s[k * 2 + 1];
            return x == px ? y : py + (y - py) * (f - px) / (x - px);
        }
        return s[BezierSegments * 2 + 1];
    }

    /// <summary>Applies the timeline's value at <paramref name="time"/>, blended into the current pose by alpha (1 = fully).</summary>
    public abstract void Apply(Skeleton skeleton, float time, float alpha);
}

public enum TimelineKind : byte { Rotate, Translate, Scale, Attachment, Color }

/// <summary>
/// Value equality lets AnimationState.SetAnimation see which timelines of the outgoing animation
/// the new one also keys. Index counts bones or slots depending on Kind, so bone 2 and slot 2 never
/// match.
/// </summary>
public readonly record struct TimelineTarget(TimelineKind Kind, int Index);

/// <summary>Degrees added to the bone's setup rotation.</summary>
public sealed class RotateTimeline : Timeline
{
    private readonly float[] _angles;
    public int BoneIndex { get; }
    public override TimelineTarget Target => new(TimelineKind.Rotate, BoneIndex);

    public RotateTimeline(int boneIndex, float[] times, float[] angles, Curve[]? curves = null) : base(times, curves)
    {
        if (angles.Length != times.Length) throw new ArgumentException("one angle per key");
        BoneIndex = boneIndex; _angles = angles;
    }

    /// <summary>
    /// Angles are interpolated as plain numbers, with no shortest-way wrapping: halfway from 350 to
    /// 10 is 180, not 0. Keys must be authored to turn the intended way.
    /// </summary>
    public float ValueAt(float time)
    {
        int i = Locate(time, out float f);
        if (i < 0) return _angles[0];
        if (i == _angles.Length - 1) return _angles[i];
        return _angles[i] + (_angles[i + 1] - _angles[i]) * f;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        float target = bone.Data.Rotation + ValueAt(time);
        // Moves the current rotation towards the target by alpha. With setup 30, key angle 20 and
        // current 30, the target is 50, and alpha 0.25 gives 35.
        bone.Rotation += (target - bone.Rotation) * alpha;
    }
}

/// <summary>Two values per key; shared by translate and scale.</summary>
public abstract class PairTimeline : Timeline
{
    /// <summary>
    /// Interleaved: key i has x at i * 2 and y at i * 2 + 1.
    /// </summary>
    private readonly float[] _xy;
    public int BoneIndex { get; }

    protected PairTimeline(int boneIndex, float[] times, float[] xy, Curve[]? curves) : base(times, curves)
    {
        if (xy.Length != times.Length * 2) throw new ArgumentException("two values per key");
        BoneIndex = boneIndex; _xy = xy;
    }

    public (float X, float Y) ValueAt(float time)
    {
        int i = Locate(time, out float f);
        // Before the first key f is 0, so using key 0 here holds its value through the return
        // below.
        if (i < 0) i = 0;
        float x = _xy[i * 2], y = _xy[i * 2 + 1];
        // The last-key test prevents reading past the array; f == 0 merely skips needless
        // interpolation, as on stepped keys.
        if (i == KeyCount - 1 || f == 0) return (x, y);
        return (x + (_xy[i * 2 + 2] - x) * f, y + (_xy[i * 2 + 3] - y) * f);
    }
}

/// <summary>An offset added to the bone's setup position, in its parent's space.</summary>
public sealed class TranslateTimeline : PairTimeline
{
    public override TimelineTarget Target => new(TimelineKind.Translate, BoneIndex);

    public TranslateTimeline(int boneIndex, float[] times, float[] xy, Curve[]? curves = null) : base(boneIndex, times, xy, curves) { }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        var (x, y) = ValueAt(time);
        // The key is an offset from setup, not from the current position: setup 10, key 4 and a
        // bone still at 10 give 12 at alpha 0.5.
        bone.X += (bone.Data.X + x - bone.X) * alpha;
        bone.Y += (bone.Data.Y + y - bone.Y) * alpha;
    }
}

/// <summary>Factors multiplied into the bone's setup scale.</summary>
public sealed class ScaleTimeline : PairTimeline
{
    public override TimelineTarget Target => new(TimelineKind.Scale, BoneIndex);

    public ScaleTimeline(int boneIndex, float[] times, float[] xy, Curve[]? curves = null) : base(boneIndex, times, xy, curves) { }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var bone = skeleton.BoneArray[BoneIndex];
        var (x, y) = ValueAt(time);
        // A factor of 1 means the setup scale: setup 2 with key 1.5 aims for 3.
        bone.ScaleX += (bone.Data.ScaleX * x - bone.ScaleX) * alpha;
        bone.ScaleY += (bone.Data.ScaleY * y - bone.ScaleY) * alpha;
    }
}

/// <summary>Stepped attachment changes of a slot, resolved against the data's default skin at load.</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly string?[] _names;
    /// <summary>
    /// Looked up once, so changing Skeleton.Skin later does not alter what these keys show.
    /// </summary>
    private readonly Attachment?[] _attachments;
    public int SlotIndex { get; }
    public override TimelineTarget Target => new(TimelineKind.Attachment, SlotIndex);

    public AttachmentTimeline(int slotIndex, float[] times, string?[] names, Skin skin) : base(times, null)
    {
        if (names.Length != times.Length) throw new ArgumentException("one name per key");
        SlotIndex = slotIndex; _names = names;
        _attachments = new Attachment?[names.Length];
        for (int i = 0; i < names.Length; i++) _attachments[i] = skin.GetAttachment(slotIndex, names[i]);
    }

    public string? NameAt(float time)
    {
        int i = Locate(time, out _);
        return _names[Math.Max(i, 0)];
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        // Attachments cannot be blended, so they switch at half weight. In a crossfade the
        // incoming key takes the slot once the mix reaches 0.5; below that, whatever was applied
        // earlier stays.
        if (alpha < 0.5f) return;
        int i = Math.Max(Locate(time, out _), 0);
        var slot = skeleton.SlotArray[SlotIndex];
        // The flag is separate from the attachment because a null key must hide the slot; without
        // it, DrawnAttachment would fall back to the game's own attachment.
        slot.HasAnimationAttachment = true;
        slot.AnimationAttachment = _attachments[i];
    }
}

/// <summary>A colour multiplied onto the slot's own colour.</summary>
public sealed class ColorTimeline : Timeline
{
    private readonly Color[] _colors;
    public int SlotIndex { get; }
    public override TimelineTarget Target => new(TimelineKind.Color, SlotIndex);

    public ColorTimeline(int slotIndex, float[] times, Color[] colors, Curve[]? curves = null) : base(times, curves)
    {
        if (colors.Length != times.Length) throw new ArgumentException("one colour per key");
        SlotIndex = slotIndex; _colors = colors;
    }

    public Color ValueAt(float time)
    {
        int i = Locate(time, out float f);
        if (i < 0) return _colors[0];
        if (i == _colors.Length - 1) return _colors[i];
        return Color.Lerp(_colors[i], _colors[i + 1], f);
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        var slot = skeleton.SlotArray[SlotIndex];
        // AnimationState.Apply resets this colour to white each frame, so a partial alpha fades
        // from no tint, or from what an earlier track left. The slot's own Color is untouched and
        // multiplied in by DrawnColor.
        slot.AnimationColor = Color.Lerp(slot.AnimationColor, ValueAt(time), alpha);
    }
}

/// <summary>A named set of timelines.</summary>
public sealed class Animation
{
    private readonly Timeline[] _timelines;

    public string Name { get; }
    public float Duration { get; }
    public IReadOnlyList<Timeline> Timelines => _timelines;

    public Animation(string name, IReadOnlyList<Timeline> timelines, float? duration = null)
    {
        Name = name;
        // Copied so the order is fixed: AnimationState keeps per-timeline arrays matched to this
        // list by index.
        _timelines = timelines.ToArray();
        float d = 0;
        foreach (var t in _timelines) d = MathF.Max(d, t.Duration);
        // An explicit duration wins over the latest key time. A longer one holds the last keys
        // until the end; a shorter one cuts off later keys. NaN needs its own test below because
        // NaN < 0 is false.
        Duration = duration ?? d;
        if (Duration < 0 || float.IsNaN(Duration)) throw new ArgumentException($"animation {name}: bad duration {Duration}");
    }

    /// <summary>Applies the pose at <paramref name="time"/> (wrapped when looping) over the skeleton's current pose.</summary>
    public void Apply(Skeleton skeleton, float time, bool loop, float alpha = 1f)
    {
        time = LocalTime(time, loop);
        foreach (var t in _timelines) t.Apply(skeleton, time, alpha);
    }

    /// <summary>
    /// When alphaPerTimeline is given it replaces alpha entirely and needs an entry for each
    /// timeline, in list order. AnimationState uses it to fade out an old animation while keeping
    /// properties the new one also keys at full weight.
    /// </summary>
    internal void Apply(Skeleton skeleton, float time, bool loop, float alpha, float[]? alphaPerTimeline)
    {
        time = LocalTime(time, loop);
        for (int i = 0; i < _timelines.Length; i++)
            _timelines[i].Apply(skeleton, time, alphaPerTimeline == null ? alpha : alphaPerTimeline[i]);
    }

    internal float LocalTime(float time, bool loop)
    {
        // Covers single-pose animations, where the remainder by zero would be NaN.
        if (Duration <= 0) return 0;
        // With duration 2, time 5 gives 1, and time 2 gives 0: an exact loop end already shows the
        // start.
        if (loop) return time % Duration;
        return MathF.Min(time, Duration);
    }

    /// <summary>
    /// Linear scan, run for each outgoing timeline when a crossfade is set up rather than every
    /// frame.
    /// </summary>
    internal bool Keys(TimelineTarget target)
    {
        foreach (var t in _timelines) if (t.Target == target) return true;
        return false;
    }

    public override string ToString() => $"Animation({Name}, {Duration}s)";
}

namespace Mirelle.Engine.Skeletal;

/// <summary>Crossfade durations between animations of one skeleton data.</summary>
public sealed class AnimationStateData
{
    private readonly Dictionary<(string, string), float> _mix = new();

    public SkeletonData SkeletonData { get; }

    /// <summary>Seconds used when no pair is set. Short enough to read as a cut, long enough not to pop.</summary>
    public float DefaultMix { get; set; }

    public AnimationStateData(SkeletonData data, float defaultMix = 0.15f) { SkeletonData = data; DefaultMix = defaultMix; }

    public void SetMix(string from, string to, float seconds) => _mix[(from, to)] = Math.Max(0, seconds);

    public float GetMix(Animation from, Animation to) => _mix.TryGetValue((from.Name, to.Name), out var d) ? d : DefaultMix;
}

/// <summary>One animation playing on a track. Handlers attached to <see cref="Complete"/> belong to this entry only.</summary>
public sealed class TrackEntry
{
    private int _completions;
    internal bool[]? SharedWithNext;   // per timeline of this entry, when it is faded out: does the next entry key the same thing
    internal float[]? FadeAlphas;

    public Animation Animation { get; }
    public string AnimationName => Animation.Name;
    public int TrackIndex { get; }
    public bool Loop { get; set; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds played since the entry started (not wrapped).</summary>
    public float TrackTime { get; set; }

    public float Duration => Animation.Duration;

    /// <summary>The time inside the animation: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime => Animation.LocalTime(TrackTime, Loop);

    /// <summary>The entry being faded out under this one, if a mix runs.</summary>
    public TrackEntry? MixingFrom { get; internal set; }
    public float MixDuration { get; set; }
    public float MixTime { get; internal set; }

    /// <summary>True once a one-off entry has reached its end (it then holds its last pose).</summary>
    public bool IsComplete => !Loop && _completions > 0;

    /// <summary>Raised at every loop end of a looping entry, and once at the end of a one-off entry.</summary>
    public event Action<TrackEntry>? Complete;

    internal TrackEntry(Animation animation, int track, bool loop) { Animation = animation; TrackIndex = track; Loop = loop; }

    /// <summary>How many completions the time step from..to crosses.</summary>
    internal int CountCompletions(float from, float to)
    {
        float d = Duration;
        if (!Loop)
        {
            if (_completions > 0 || to < d) return 0;
            return 1;
        }
        if (d <= 0) return to > from || _completions == 0 ? 1 : 0;
        int n = (int)MathF.Floor(to / d) - (int)MathF.Floor(from / d);
        return Math.Max(n, 0);
    }

    internal void RaiseComplete(AnimationState state)
    {
        _completions++;
        // A faulty handler is logged, not allowed to stop the character's animation.
        try { Complete?.Invoke(this); } catch (Exception e) { Log.Exception(e); }
        try { state.RaiseComplete(this); } catch (Exception e) { Log.Exception(e); }
    }

    public override string ToString() => $"TrackEntry({AnimationName}, loop {Loop}, t {TrackTime:0.###})";
}

/// <summary>Plays animations on tracks over a skeleton. Track 0 is the body; higher tracks apply on top.</summary>
public sealed class AnimationState
{
    private TrackEntry?[] _tracks = new TrackEntry?[1];

    public AnimationStateData Data { get; }
    public float TimeScale { get; set; } = 1f;

    /// <summary>Raised after an entry's own <see cref="TrackEntry.Complete"/> handlers.</summary>
    public event Action<TrackEntry>? Complete;

    public AnimationState(AnimationStateData data) { Data = data; }
    public AnimationState(SkeletonData data) : this(new AnimationStateData(data)) { }

    public int TrackCount => _tracks.Length;

    public TrackEntry? GetCurrent(int track) => (uint)track < (uint)_tracks.Length ? _tracks[track] : null;

    /// <summary>Plays the named animation, replacing the track's entry. Logs and returns null, changing
    /// nothing, when the skeleton has no such animation.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var a = Data.SkeletonData.FindAnimation(name);
        if (a == null)
        {
            Log.Error($"skeleton {Data.SkeletonData.Name}: no animation \"{name}\"");
            return null;
        }
        return SetAnimation(track, a, loop);
    }

    public TrackEntry SetAnimation(int track, Animation animation, bool loop)
    {
        if (track < 0) throw new ArgumentOutOfRangeException(nameof(track));
        if (track >= _tracks.Length) Array.Resize(ref _tracks, track + 1);
        var entry = new TrackEntry(animation, track, loop);
        var prev = _tracks[track];
        if (prev != null)
        {
            float mix = Data.GetMix(prev.Animation, animation);
            if (mix > 0)
            {
                prev.MixingFrom = null;      // only one level of fade: an older one is dropped
                entry.MixingFrom = prev;
                entry.MixDuration = mix;
                var tl = prev.Animation.Timelines;
                prev.SharedWithNext = new bool[tl.Count];
                prev.FadeAlphas = new float[tl.Count];
                for (int i = 0; i < tl.Count; i++) prev.SharedWithNext[i] = animation.Keys(tl[i].Target);
            }
        }
        _tracks[track] = entry;
        return entry;
    }

    internal void RaiseComplete(TrackEntry e) => Complete?.Invoke(e);

    public void ClearTrack(int track)
    {
        if ((uint)track < (uint)_tracks.Length) _tracks[track] = null;
    }

    public void ClearTracks() => Array.Clear(_tracks);

    /// <summary>Advances time and raises completions. A handler may set a new animation; the new entry starts next frame.</summary>
    public void Update(float deltaSeconds)
    {
        float dt = deltaSeconds * TimeScale;
        for (int t = 0; t < _tracks.Length; t++)
        {
            var e = _tracks[t];
            if (e == null) continue;
            float step = dt * e.TimeScale;
            if (e.MixingFrom is { } from)
            {
                from.TrackTime += dt * from.TimeScale;
                e.MixTime += dt;
                if (e.MixTime >= e.MixDuration) e.MixingFrom = null;
            }
            float before = e.TrackTime;
            e.TrackTime += step;
            int n = e.CountCompletions(before, e.TrackTime);
            for (int k = 0; k < n && _tracks[t] == e; k++) e.RaiseComplete(this);
        }
    }

    /// <summary>Poses the skeleton: bones from their setup pose, slot animation layer cleared, then each track applied.
    /// Call <see cref="Skeleton.UpdateWorldTransform"/> afterwards.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        foreach (var s in skeleton.SlotArray) s.ClearAnimationLayer();
        for (int t = 0; t < _tracks.Length; t++)
        {
            var e = _tracks[t];
            if (e == null) continue;
            if (e.MixingFrom is { } from && e.MixDuration > 0)
            {
                float mix = Math.Clamp(e.MixTime / e.MixDuration, 0f, 1f);
                var alphas = from.FadeAlphas!;
                var shared = from.SharedWithNext!;
                for (int i = 0; i < alphas.Length; i++) alphas[i] = shared[i] ? 1f : 1f - mix;
                from.Animation.Apply(skeleton, from.TrackTime, from.Loop, 1f, alphas);
                e.Animation.Apply(skeleton, e.TrackTime, e.Loop, mix, null);
            }
            else
            {
                e.Animation.Apply(skeleton, e.TrackTime, e.Loop, 1f, null);
            }
        }
    }
}

namespace Mirelle.Engine.Tweening;

/// <summary>
/// A timeline of tweens, intervals and callbacks, read top to bottom like the timeline it plays:
/// <c>s.Append(a); s.Join(b); s.Insert(0.5f, c); s.AppendCallback(done);</c>.
/// Items can only be added before the sequence starts (its first update). Tweens added to a sequence are driven by
/// it and no longer run on their own: they follow the sequence's clock (scaled or unscaled) and pause with it, and
/// endless loops inside a sequence play once.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Item> _items = new();
    double _end;          // length of one loop of the timeline
    double _lastAt;       // where the last item was placed, for Join
    double _prevTime = -1; // timeline time last rendered in the current loop; -1 before the loop's first render
    int _curLoop;

    internal static Sequence Create()
    {
        var s = TweenPool<Sequence>.Rent();
        s.Init(0f);
        s.ease = Ease.Linear; // a timeline plays its items at their own pace unless asked otherwise
        return s;
    }

    /// <summary>Seconds of one loop of the timeline.</summary>
    public float TimelineDuration => (float)_end;

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween) => Place(_end, tween);

    /// <summary>Adds <paramref name="tween"/> at the time of the last item added, so both play together.</summary>
    public Sequence Join(Tween tween) => Place(_lastAt, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/> from the start.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Place(Math.Max(0, atSeconds), tween);

    /// <summary>Adds <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Shift(ItemLength(tween));
        return Place(0, tween);
    }

    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit() || !(seconds > 0)) return this;
        _lastAt = _end;
        _end += seconds;
        duration = (float)_end;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (!CanEdit() || !(seconds > 0)) return this;
        Shift(seconds);
        _lastAt = 0;
        return this;
    }

    public Sequence AppendCallback(Action callback) => PlaceCallback(_end, callback);

    public Sequence InsertCallback(float atSeconds, Action callback) => PlaceCallback(Math.Max(0, atSeconds), callback);

    public Sequence JoinCallback(Action callback) => PlaceCallback(_lastAt, callback);

    // ---- building -----------------------------------------------------------------------------

    Sequence Place(double at, Tween tween)
    {
        if (!CanAdd(tween)) return this;
        if (tween.loops < 0) tween.loops = 1;
        tween.parent = this;
        TweenManager.Detach(tween);
        _items.Add(new Item { At = at, Tween = tween });
        _lastAt = at;
        var end = at + ItemLength(tween);
        if (end > _end) _end = end;
        duration = (float)_end;
        return this;
    }

    Sequence PlaceCallback(double at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanEdit()) return this;
        _items.Add(new Item { At = at, Callback = callback });
        _lastAt = at;
        if (at > _end) { _end = at; duration = (float)_end; }
        return this;
    }

    static double ItemLength(Tween t) => t.delay + (double)t.duration * (t.EffectiveLoops < 0 ? 1 : t.EffectiveLoops);

    void Shift(double by)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            it.At += by;
            _items[i] = it;
        }
        _end += by;
        _lastAt += by;
        duration = (float)_end;
    }

    bool CanEdit()
    {
        if (killed) return false;
        if (started)
        {
            Log.Warning("Tweening: a sequence cannot be changed once it has started; item ignored");
            return false;
        }
        return true;
    }

    bool CanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanEdit()) return false;
        if (tween == this || tween.parent != null || tween.started || tween.killed)
        {
            Log.Warning($"Tweening: {tween} cannot join a sequence (it is running, finished or already in one); ignored");
            return false;
        }
        return true;
    }

    // ---- playing ------------------------------------------------------------------------------

    internal override void Startup()
    {
        // Stable insertion sort by time: items at the same time keep the order they were added in.
        for (var i = 1; i < _items.Count; i++)
        {
            var it = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].At > it.At) { _items[j + 1] = _items[j]; j--; }
            _items[j + 1] = it;
        }
    }

    internal override void Render(double pos, bool silent)
    {
        if (!started && !BeginRender(silent)) return;
        var at = LoopPoint.At(pos, duration, EffectiveLoops);
        var loop = at.Loop;
        var d = (double)duration;
        lastPos = at.Pos;

        // Play out every loop passed since the last render so callbacks and end states are not skipped.
        while (_curLoop < loop)
        {
            RenderLoop(_curLoop, d, silent);
            if (killed) return;
            _curLoop++;
            lastLoop = _curLoop;
            if (!silent) { onStepComplete?.Invoke(); if (killed) return; }
            if (loopType != LoopType.Yoyo) Rewind();
        }
        if (loop < _curLoop) { _curLoop = loop; lastLoop = loop; Rewind(); }

        RenderLoop(loop, at.Local, silent);
        if (killed) return;
        EndRender(at.Done, silent);
    }

    /// <summary>Shows loop <paramref name="loop"/> at <paramref name="local"/> seconds into it.</summary>
    void RenderLoop(int loop, double local, bool silent)
    {
        var d = (double)duration;
        var backward = loopType == LoopType.Yoyo && (loop & 1) == 1;
        double time;
        if (d <= 0) time = 0;
        else if (ease == Ease.Linear && customEase == null) time = backward ? d - local : local; // exact item times
        else
        {
            var t = (float)(local / d);
            time = EaseAt(backward ? 1f - t : t) * d;
        }
        // The end of a loop is the timeline's exact end: the float duration may fall short of a callback placed there.
        if (d > 0 && local >= d) time = backward ? 0 : _end;
        var prev = _prevTime;
        _prevTime = time;

        if (time >= prev)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var it = _items[i];
                if (it.Callback != null)
                {
                    if (prev < it.At && it.At <= time)
                    {
                        if (!silent) { it.Callback(); if (killed) return; }
                    }
                    continue;
                }
                var tw = it.Tween!;
                if (tw.killed || (tw.link != null && !tw.link.IsAlive)) continue;
                var childPos = time - it.At - tw.delay;
                if (childPos < 0) continue;
                if (tw.completed && childPos >= tw.FullDuration) continue;
                tw.Render(childPos, silent);
                if (killed) return;
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var it = _items[i];
                if (it.Callback != null)
                {
                    if (time <= it.At && it.At < prev)
                    {
                        if (!silent) { it.Callback(); if (killed) return; }
                    }
                    continue;
                }
                var tw = it.Tween!;
                if (!tw.started || tw.killed || (tw.link != null && !tw.link.IsAlive)) continue;
                var childPos = time - it.At - tw.delay;
                if (childPos < 0) childPos = 0;
                if (tw.lastPos == childPos) continue;
                tw.Render(childPos, silent);
                if (killed) return;
            }
        }
    }

    /// <summary>Back to the start for a restart loop: children return to their start values, latest first.</summary>
    void Rewind()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var tw = _items[i].Tween;
            if (tw == null || !tw.started || tw.killed || (tw.link != null && !tw.link.IsAlive)) continue;
            if (tw is Sequence s) s.RewindNested();
            else tw.Render(0, silent: true);
            tw.completed = false;
            tw.lastLoop = 0;
            tw.lastPos = -1;
        }
        _prevTime = -1;
    }

    void RewindNested()
    {
        Rewind();
        _curLoop = 0;
    }

    internal override TargetState BoundState()
    {
        if (link != null) return link.IsAlive ? TargetState.Alive : TargetState.Gone;
        var state = TargetState.Unbound;
        for (var i = 0; i < _items.Count; i++)
        {
            var tw = _items[i].Tween;
            if (tw == null) continue;
            var s = tw.BoundState();
            if (s == TargetState.Alive) return s;
            if (s == TargetState.Gone) state = s;
        }
        return state;
    }

    internal override int KillMatching(object key, bool complete)
    {
        if (killed) return 0;
        if (Matches(key)) { Kill(complete); return 1; }
        var count = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var tw = _items[i].Tween;
            if (tw != null) count += tw.KillMatching(key, complete);
        }
        return count;
    }

    internal override bool IsTweening(object key)
    {
        if (killed || BoundState() == TargetState.Gone) return false;
        if (Matches(key)) return true;
        for (var i = 0; i < _items.Count; i++)
        {
            var tw = _items[i].Tween;
            if (tw != null && !tw.completed && tw.IsTweening(key)) return true;
        }
        return false;
    }

    internal override void ResetState()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var tw = _items[i].Tween;
            if (tw == null) continue;
            tw.killed = true;
            tw.Recycle();
        }
        _items.Clear();
        _end = 0;
        _lastAt = 0;
        _prevTime = -1;
        _curLoop = 0;
        base.ResetState();
    }

    internal override void ReturnToPool() => TweenPool<Sequence>.Return(this);
}

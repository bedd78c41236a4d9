namespace Mirelle.Engine.Tweening;

/// <summary>
/// Runs every tween. The frame loop calls <see cref="Update"/> once per frame; tweens belong to the thread that
/// created them (the main thread), so tests on parallel threads do not see each other's tweens.
/// </summary>
public static class TweenManager
{
    [ThreadStatic] static List<Tween?>? t_active;
    [ThreadStatic] static bool t_updating;

    static List<Tween?> Active => t_active ??= new List<Tween?>(128);

    /// <summary>The ease of new tweens that are not given one.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether finished tween objects are reused by later tweens (see <see cref="Tween"/> on references).</summary>
    public static bool Recycling { get; set; } = true;

    /// <summary>Tweens running on their own (not counting those inside sequences), including ones waiting out a delay.</summary>
    public static int ActiveCount
    {
        get
        {
            var list = Active;
            var n = 0;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is { killed: false, parent: null }) n++;
            return n;
        }
    }

    /// <summary>Advances every tween: unscaled ones by <paramref name="unscaledDelta"/>, the rest by <paramref name="scaledDelta"/>.</summary>
    public static void Update(float scaledDelta, float unscaledDelta)
    {
        if (t_updating) return;
        var list = Active;
        t_updating = true;
        try
        {
            // Tweens created during this pass start on the next frame.
            var count = list.Count;
            for (var i = 0; i < count; i++)
            {
                var t = list[i];
                if (t == null || t.killed || t.parent != null) continue;
                if (t.BoundState() == TargetState.Gone)
                {
                    // Its target is gone: stop without completing, since completion work would touch a dead object.
                    t.killed = true;
                    continue;
                }
                if (t.paused) continue;
                try
                {
                    t.Advance(t.unscaled ? unscaledDelta : scaledDelta);
                }
                catch (Exception e)
                {
                    Log.Error($"Tweening: {t} failed and was killed: {e.Message}");
                    Log.Exception(e);
                    t.killed = true;
                }
            }
        }
        finally
        {
            t_updating = false;
        }
        Compact(list);
    }

    /// <summary>Kills every tween bound to <paramref name="targetOrId"/> (its target, linked owner or id), also inside sequences.</summary>
    /// <returns>How many tweens were killed.</returns>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return KillTopLevel(Key(targetOrId), complete);
    }

    /// <summary>Kills every tween; with <paramref name="complete"/>, each finite one first jumps to its end.</summary>
    public static int KillAll(bool complete = false) => KillTopLevel(null, complete);

    // The live top-level tweens present now (not those their kill callbacks start): all of them when key is null,
    // else those matching it, nested ones included.
    static int KillTopLevel(object? key, bool complete)
    {
        var list = Active;
        var count = list.Count;
        var killed = 0;
        for (var i = 0; i < count; i++)
        {
            var t = list[i];
            if (t == null || t.killed || t.parent != null) continue;
            if (key != null) killed += t.KillMatching(key, complete);
            else { t.Kill(complete); killed++; }
        }
        return killed;
    }

    /// <summary>True while a tween bound to <paramref name="targetOrId"/> is running or waiting.</summary>
    public static bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        targetOrId = Key(targetOrId);
        var list = Active;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t == null || t.killed || t.parent != null) continue;
            if (t.IsTweening(targetOrId)) return true;
        }
        return false;
    }

    /// <summary>Drops every tween at once, without callbacks (for tests and scene resets).</summary>
    public static void Clear()
    {
        var list = Active;
        for (var i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t == null) continue;
            t.killed = true;
            if (t.parent == null && !t_updating) t.Recycle();
        }
        if (t_updating) return; // the running pass compacts
        list.Clear();
    }

    // Shortcut tweens are bound to the scene object, so its transform names them too.
    static object Key(object k) => k is Transform t ? t.SceneObject : k;

    internal static void Add(Tween t) => Active.Add(t);

    /// <summary>Takes a tween out of the run list (it now belongs to a sequence). The slot is emptied, not removed, so a running pass is not disturbed.</summary>
    internal static void Detach(Tween t)
    {
        var list = Active;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], t)) { list[i] = null; return; }
        }
    }

    static void Compact(List<Tween?> list)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var t = list[r];
            if (t == null) continue;
            if (t.parent != null) continue;
            if (t.killed) { t.Recycle(); continue; }
            list[w++] = t;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }
}

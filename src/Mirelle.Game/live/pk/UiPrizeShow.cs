using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>A full-screen gift effect for a gift row. Several can overlap; each switches its own effect off after
/// its own time. <see cref="Hide"/> switches every effect off and unloads.</summary>
public sealed class UiPrizeShow : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiPrizeShow";
    public static UiPrizeShow? ins;

    public static UiPrizeShow Ins => Load(ref ins, LoadPath);

    /// <summary>Loaded, not shown: the first gift of a show then costs no loading.</summary>
    public static void LoadAhead() => LoadAhead(ref ins, LoadPath);

    /// <summary>Effect objects by child name: every child of the root except the first (the dimming layer).</summary>
    public Dictionary<string, SceneObject> ParPrize = new(StringComparer.Ordinal);
    public SceneObject? bg_black;
    public bool isplaying;
    // A later showing of the same effect restarts its time; the earlier timer must not end it early.
    private readonly Dictionary<string, int> showing = new(StringComparer.Ordinal);
    // Effects on screen that dim it; the dimming layer shows while there is one.
    private readonly HashSet<string> dimming = new(StringComparer.Ordinal);
    // Each effect's place in the template, and the scale it grows to there.
    private readonly Dictionary<string, Vector2> homes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> fullScale = new(StringComparer.Ordinal);
    /// <summary>Room kept above a duel's option panel, in layout units.</summary>
    public const float PanelMargin = 24, HeaderRoom = 300;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        bg_black = obj.Transform.Find("bg_black")?.SceneObject;
        var kids = obj.Transform.Children;
        for (int i = 1; i < kids.Count; i++)
        {
            var o = kids[i].SceneObject;
            ParPrize[o.Name] = o;
            if (o.Transform is RectTransform r) homes[o.Name] = r.AnchoredPosition;
            o.SetActive(false);
        }
        bg_black?.SetActive(false);
    }

    public void SetShow(GiftExcelItem config)
    {
        Show();
        if (config.ShowType == 1)
        {
            if (ParPrize.TryGetValue(config.ShowTypeParam, out var effect))
            {
                SoundHelper.Ins.PlaySound(config.Sound, SoundType.Effect, 1);
                Play(config, effect);
            }
            else Log.Warning($"gift effect: no effect \"{config.ShowTypeParam}\" (Gift row {config.id})");
        }
        SetPanelFirst();
    }

    // One end per effect, made once: a showing kills the one before it (and its sequence), so only the latest
    // showing's end is ever pending.
    private readonly Dictionary<string, Action> ends = new(StringComparer.Ordinal);

    private void Play(GiftExcelItem config, SceneObject effect)
    {
        string name = config.ShowTypeParam;
        int mine = showing.TryGetValue(name, out var n) ? n + 1 : 1;
        showing[name] = mine;
        if (!ends.TryGetValue(name, out var end)) ends[name] = end = () => End(name, showing.TryGetValue(name, out var m) ? m : 0, effect);
        isplaying = true;
        effect.KillTweens();
        effect.SetActive(false);
        effect.SetActive(true);   // particles restart on enable
        effect.Transform.SetAsLastSibling();
        var t = effect.Transform;
        float full = Place(effect);
        t.LocalScale = new Vector3(0.2f * full, 0.2f * full, 1);
        t.LocalRotation = -12;
        t.ScaleTo(full, 0.45f).SetEase(Ease.OutBack);
        t.RotateTo(0, 0.45f).SetEase(Ease.OutBack);
        var glow = t.Find("rays");
        glow?.RotateTo(360, 6f).SetEase(Ease.Linear).SetLoops(-1).SetRelative();
        // Over an open choice the screen is not dimmed: the options must stay readable.
        bool dim = config.Mask == 1 && ChoicePanel() == null;
        if (dim) dimming.Add(name);
        else dimming.Remove(name);
        UpdateDim();
        float time = Math.Max(0, config.ShowTime);
        Tween.Sequence().SetTarget(effect)
            .AppendInterval(Math.Max(0, time - 0.3f))
            .Append(t.ScaleTo(0f, 0.3f).SetEase(Ease.InBack))
            .AppendCallback(end);
    }

    private void End(string name, int mine, SceneObject effect)
    {
        if (!showing.TryGetValue(name, out var cur) || cur != mine) return;
        effect.KillTweens();
        effect.SetActive(false);
        dimming.Remove(name);
        UpdateDim();
        isplaying = false;
        foreach (var e in ParPrize.Values) isplaying |= e.ActiveSelf;
    }

    /// <summary>The duel's option panel while it waits for the player, else null.</summary>
    private static RectTransform? ChoicePanel() =>
        UiLive.ins is { IsAlive: true, ChoiceOpen: true } live && live.ChooseRoot?.Transform is RectTransform r ? r : null;

    /// <summary>Puts an effect at its template place, or, while a duel's choice is open, into the room between the
    /// option panel and the live header, shrunk to fit. Returns the scale it should grow to.</summary>
    private float Place(SceneObject effect)
    {
        if (effect.Transform is not RectTransform t) return 1;
        string name = effect.Name;
        if (homes.TryGetValue(name, out var home)) t.AnchoredPosition = home;
        float full = 1;
        var panel = ChoicePanel();
        if (panel != null && obj?.Transform is RectTransform root)
        {
            Span<Vector2> c = stackalloc Vector2[4];
            panel.GetWorldCorners(c);
            float panelTop = float.MinValue;
            foreach (var p in c) panelTop = MathF.Max(panelTop, root.InverseTransformPoint(p).Y);
            float bottom = panelTop + PanelMargin, top = root.Rect.YMax - HeaderRoom;
            float room = MathF.Max(0, top - bottom), size = MathF.Max(1, t.Rect.Height);
            full = MathF.Min(1, room / size);
            // The effect's pivot is its centre: centre it in the room.
            float centre = (bottom + top) / 2;
            float now = root.InverseTransformPoint(t.TransformPoint(new Vector2(t.Rect.XMin + t.Rect.Width / 2, t.Rect.YMin + t.Rect.Height / 2))).Y;
            t.AnchoredPosition = new Vector2(t.AnchoredPosition.X, t.AnchoredPosition.Y + centre - now);
        }
        fullScale[name] = full;
        return full;
    }

    /// <summary>The duel opened a choice: effects still playing move clear of the option panel and the dimming lifts.</summary>
    public void KeepClearOfChoice()
    {
        if (ChoicePanel() == null) return;
        foreach (var (name, effect) in ParPrize)
        {
            if (!effect.ActiveSelf) continue;
            float before = fullScale.TryGetValue(name, out var f) ? f : 1, full = Place(effect);
            var s = effect.Transform.LocalScale;
            effect.Transform.LocalScale = new Vector3(s.X * full / before, s.Y * full / before, 1);
        }
        dimming.Clear();
        UpdateDim();
    }

    private void UpdateDim()
    {
        if (bg_black == null) return;
        bool on = dimming.Count > 0;
        if (on == bg_black.ActiveSelf) return;
        bg_black.SetActive(on);
        if (on && bg_black.GetComponent<Image>() is { } img)
        {
            img.Alpha = 0;
            img.FadeTo(0.55f, 0.25f);
        }
    }

    /// <summary>The effects on screen now, by name.</summary>
    public IEnumerable<string> Playing => ParPrize.Where(p => p.Value.ActiveSelf).Select(p => p.Key);

    public override void Hide()
    {
        // A panel left behind by an earlier scene only drops its static.
        if (obj == null || !obj.IsAlive) { Unload(ref ins); return; }
        foreach (var e in ParPrize.Values) { e.KillTweens(); e.SetActive(false); }
        dimming.Clear();
        bg_black?.SetActive(false);
        isplaying = false;
        Unload(ref ins);
    }
}

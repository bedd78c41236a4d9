/*
 * Plays named effect objects from the panel's own children, each on its own timer. SetShow looks
 * the effect up by the gift row's parameter, Play pops it in and schedules End, and End switches
 * it off unless a later showing of the same effect has taken over. Overlapping effects share one
 * dimming layer, which is counted rather than simply switched.
 */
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

    public static UiPrizeShow Ins
    {
        get
        {
            if (Gone(ins)) ins = LoadPanel<UiPrizeShow>(LoadPath);
            return ins!;
        }
    }

    /// <summary>Effect objects by child name: every child of the root except the first (the dimming layer).</summary>
    public Dictionary<string, SceneObject> ParPrize = new(StringComparer.Ordinal);
    public SceneObject? bg_black;
    public bool isplaying;
    // A later showing of the same effect restarts its time; the earlier timer must not end it early.
    private readonly Dictionary<string, int> showing = new(StringComparer.Ordinal);
    /// <summary>
    /// How many showings hold the dimming layer; it goes off only when this is back at zero.
    /// </summary>
    private int dimmers;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        bg_black = obj.Transform.Find("bg_black")?.SceneObject;
        var kids = obj.Transform.Children;
        // Starts at 1 to leave out the dimming layer. If two children share a name, the later one
        // is kept.
        for (int i = 1; i < kids.Count; i++)
        {
            var o = kids[i].SceneObject;
            ParPrize[o.Name] = o;
            o.SetActive(false);
        }
        bg_black?.SetActive(false);
    }

    public void SetShow(GiftExcelItem config)
    {
        Show();
        // Other show types play nothing here, though the panel is still shown and brought to the
        // front.
        if (config.ShowType == 1)
        {
            if (ParPrize.TryGetValue(config.ShowTypeParam, out var effect))
            {
                SoundHelper.Ins.PlaySound(config.Sound, 2, 1);
                Play(config, effect);
            }
            else Log.Warning($"gift effect: no effect \"{config.ShowTypeParam}\" (Gift row {config.id})");
        }
        SetPanelFirst();
    }

    private void Play(GiftExcelItem config, SceneObject effect)
    {
        string name = config.ShowTypeParam;
        // Numbers the showings of one effect. A second showing gets 2, so an End carrying 1 finds
        // a mismatch and leaves the effect running.
        int mine = showing.TryGetValue(name, out var n) ? n + 1 : 1;
        showing[name] = mine;
        isplaying = true;
        effect.KillTweens();
        effect.SetActive(false);
        effect.SetActive(true);   // particles restart on enable
        // The newest effect draws over those still playing.
        effect.Transform.SetAsLastSibling();
        var t = effect.Transform;
        t.LocalScale = new Vector3(0.2f, 0.2f, 1);
        t.LocalRotation = -12;
        t.ScaleTo(1f, 0.45f).SetEase(Ease.OutBack);
        t.RotateTo(0, 0.45f).SetEase(Ease.OutBack);
        var glow = t.Find("rays");
        // Turns a full circle every 6 s without end; effects without this child simply go without
        // it.
        glow?.RotateTo(360, 6f).SetEase(Ease.Linear).SetLoops(-1).SetRelative();
        bool dim = config.Mask == 1;
        if (dim) SetDim(+1);
        float time = Math.Max(0, config.ShowTime);
        // The shrink is part of the show time: 3 s means a 2.7 s wait and 0.3 s of shrinking.
        // Times under 0.3 s still take the whole shrink.
        Tween.Sequence().SetTarget(effect)
            .AppendInterval(Math.Max(0, time - 0.3f))
            .Append(t.ScaleTo(0f, 0.3f).SetEase(Ease.InBack))
            .AppendCallback(() => End(name, mine, effect, dim));
    }

    private void End(string name, int mine, SceneObject effect, bool dim)
    {
        // Comes before the number check because the dimming was taken by this showing, whichever
        // one owns the effect now.
        if (dim) SetDim(-1);
        if (!showing.TryGetValue(name, out var cur) || cur != mine) return;
        effect.KillTweens();
        effect.SetActive(false);
        // Other effects may still be on, so the flag is read from all of them.
        isplaying = ParPrize.Values.Any(e => e.ActiveSelf);
    }

    private void SetDim(int change)
    {
        dimmers = Math.Max(0, dimmers + change);
        if (bg_black == null) return;
        var img = bg_black.GetComponent<Image>();
        // Fades in only from the off state, so a second dimming effect does not make the layer
        // flicker.
        if (dimmers > 0 && !bg_black.ActiveSelf)
        {
            bg_black.SetActive(true);
            if (img != null) { img.Alpha = 0; img.FadeTo(0.55f, 0.25f); }
        }
        else if (dimmers == 0) bg_black.SetActive(false);
    }

    /// <summary>The effects on screen now, by name.</summary>
    public IEnumerable<string> Playing => ParPrize.Where(p => p.Value.ActiveSelf).Select(p => p.Key);

    public override void Hide()
    {
        if (obj == null || !obj.IsAlive) return;
        foreach (var e in ParPrize.Values) { e.KillTweens(); e.SetActive(false); }
        bg_black?.SetActive(false);
        isplaying = false;
        base.Hide();
        if (ins == this) ins = null;
        if (UiManager.instance.PanelDic.ContainsKey(LoadPath)) UiManager.instance.UnLoadPanel(LoadPath);
    }
}

/*
 * Loads a panel on demand and plays it as one coroutine that starts tweens, then waits out their
 * lengths. Init binds the nodes by path; SetShow shows the panel, stores the callback, fills both
 * headers and starts PlayAni, which finishes with Hide. The waits add up to 2.9 seconds, and the
 * callback runs after 2.2 of them. A picture node that is not found stays null and its steps are
 * skipped, while the waits stay the same.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The versus intro between the case choice and the duel: two halves close in, the headers collide, the VS
/// flashes; at its midpoint the duel opens underneath, then the halves part and the intro unloads.</summary>
[BackKey]
public sealed class UiLiveBgin : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiLiveBgin";
    /// <summary>
    /// Reading this field does not load the panel, as reading Ins does.
    /// </summary>
    public static UiLiveBgin? ins;

    public static UiLiveBgin Ins => Load(ref ins, LoadPath);

    public PeopleLiveItem peopleLive1Item = new();
    public PeopleLiveItem peopleLive2Item = new();
    public Transform? left;
    public Transform? right;
    public Image? line;
    public Image? vs;
    public SceneObject? par;
    public Action? action;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        // Without the node, the item's Icon and name stay null and its SetItem changes nothing.
        if (t.Find("LiveRoleItem0") is { } a) peopleLive1Item.Init(a.SceneObject);
        if (t.Find("LiveRoleItem1") is { } b) peopleLive2Item.Init(b.SceneObject);
        left = t.Find("img0");
        right = t.Find("img1");
        line = t.Find("img2")?.SceneObject.GetComponent<Image>();
        vs = t.Find("img3")?.SceneObject.GetComponent<Image>();
        // A child of the vs node, so turning vs off at the end takes this effect with it.
        par = t.Find("img3/effect_sehuan")?.SceneObject;
    }

    /// <summary>Plays the intro with the case screen's two streamers; <paramref name="m_action"/> runs at its midpoint.</summary>
    public void SetShow(Action m_action)
    {
        Show();
        SetPanelFirst();
        action = m_action;
        // Read through ins, not Ins, so asking for the streamers does not load the case screen.
        var cs = UiChooseCase.ins;
        var own = cs?.roleown;
        var ai = cs?.roleai;
        peopleLive1Item.SetItem(UiSetting.ShownName(own?.name ?? PlayerData.name), own?.iconindex ?? PlayerData.iconindex);
        // The made-up rival's icon is 1 to 12, as Range leaves out its upper bound.
        if (ai != null) peopleLive2Item.SetItem(ai.name, ai.iconindex);
        else
        {
            // Opened without the case screen (a review route): a rival made up the way the case screen makes one.
            peopleLive2Item.SetItem(GlobalExcelData.randomNameExcelData.RandomName(GameRandom.Source), GameRandom.Range(1, 13));
        }
        StartRoutine(PlayAni());
    }

    public IEnumerator PlayAni()
    {
        var p1 = peopleLive1Item.obj?.Transform;
        var p2 = peopleLive2Item.obj?.Transform;
        peopleLive1Item.Hide();
        peopleLive2Item.Hide();
        line?.SceneObject.SetActive(false);
        vs?.SceneObject.SetActive(false);
        par?.SetActive(false);
        left?.SceneObject.SetActive(true);
        right?.SceneObject.SetActive(true);
        if (left != null) { left.LocalPosition = new Vector3(535, 2286, 0); left.LocalMoveTo(new Vector3(0, -31, 0), 0.4f); }
        if (right != null) { right.LocalPosition = new Vector3(-669, -2858, 0); right.LocalMoveTo(new Vector3(0, 39, 0), 0.4f); }
        yield return Wait.Seconds(0.4f);

        if (line != null)
        {
            line.SceneObject.SetActive(true);
            // Only alpha changes, so the tint is kept and the fade starts from clear.
            line.Color = line.Color with { A = 0 };
            line.FadeTo(1, 0.2f);
        }
        yield return Wait.Seconds(0.2f);

        peopleLive1Item.Show();
        peopleLive2Item.Show();
        if (p1 != null) { p1.LocalPosition = new Vector3(-1303, 74, 0); p1.LocalMoveTo(new Vector3(-128, 74, 0), 0.4f); }
        if (p2 != null) { p2.LocalPosition = new Vector3(1527, 74, 0); p2.LocalMoveTo(new Vector3(149, 74, 0), 0.4f); }
        yield return Wait.Seconds(0.4f);

        // The hit squeezes the width to 1.6, 80% of the resting 2; the next step restores it.
        p1?.ScaleTo(new Vector3(1.6f, 2, 2), 0.1f);
        p2?.ScaleTo(new Vector3(1.6f, 2, 2), 0.1f);
        SoundHelper.Ins.PlaySound("collide", SoundType.Effect, 1);
        if (vs != null)
        {
            vs.SceneObject.SetActive(true);
            vs.Transform.LocalScale = Vector3.Zero;
            vs.Color = vs.Color with { A = 0 };
            vs.FadeTo(1, 0.2f).SetEase(Ease.InSine);
            // Grows across the next two waits, 0.1 + 0.3 seconds, so it reaches 2 just as the
            // shrink to 1 starts.
            vs.Transform.ScaleTo(2, 0.4f).SetEase(Ease.InSine);
        }
        yield return Wait.Seconds(0.1f);

        p1?.ScaleTo(new Vector3(2, 2, 2), 0.1f);
        p2?.ScaleTo(new Vector3(2, 2, 2), 0.1f);
        p1?.LocalMoveTo(new Vector3(-271, 374, 0), 0.3f);
        p2?.LocalMoveTo(new Vector3(263, -366, 0), 0.3f);
        yield return Wait.Seconds(0.3f);

        par?.SetActive(true);
        vs?.Transform.ScaleTo(1, 0.1f).SetEase(Ease.InSine);
        yield return Wait.Seconds(0.8f);

        action?.Invoke();
        action = null;
        // The callback may open a panel that takes the front; this one must cover it again until
        // the halves part.
        SetPanelFirst();
        yield return Wait.Seconds(0.2f);

        vs?.SceneObject.SetActive(false);
        line?.SceneObject.SetActive(false);
        // Only X moves, so each piece keeps its height: the first header slides from -271 to -1400
        // at Y 374.
        left?.LocalMoveXTo(-1400, 0.5f);
        p1?.LocalMoveXTo(-1400, 0.5f);
        right?.LocalMoveXTo(1400, 0.5f);
        p2?.LocalMoveXTo(1400, 0.5f);
        yield return Wait.Seconds(0.5f);

        Hide();
    }

    public override void Hide()
    {
        Unload(ref ins);
    }

    [ReviewRoute("pkvs")]
    private static void Open(string arg)
    {
        // The inner lambda is the intro's callback, so this route reads UiLive.Ins only when that
        // runs.
        Screens.PkScreenForReview(music: false, () => Ins.SetShow(() => UiLive.Ins.SetShow(PlayerData.Level)));
    }
}

/// <summary>A streamer's header in the versus intro: head icon and name.</summary>
public sealed class PeopleLiveItem : UiItemBase
{
    public Image? Icon;
    public Label? name;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        Icon = obj.Transform.Find("head")?.SceneObject.GetComponent<Image>();
        name = obj.Transform.Find("textname")?.SceneObject.GetComponent<Label>();
    }

    public void SetItem(string m_name, int roleid)
    {
        if (name != null) name.Text = m_name;
        // The path ends in the plain number: roleid 7 loads HeadIconPath followed by 7, whatever
        // the device's culture.
        if (Icon != null) Icon.Sprite = UiManager.instance.LoadSprite(RoleItem.HeadIconPath + roleid.ToString(CultureInfo.InvariantCulture));
    }
}

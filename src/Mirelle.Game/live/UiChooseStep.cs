/*
 * Runs a small panel with two choices and a close button, where one flag lets a single tap through
 * per opening. SetShow clears that flag and scales the border in; the click handlers set it before
 * handing over to Screens or to the closing animation. Hide is passed along as a callback, so the
 * panel unloads when the route taken calls it.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>A small chooser between a solo live and a PK duel, popped over the hub.</summary>
[BackKey("Border/Bt_Close")]
public sealed class UiChooseStep : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiChooseStep";
    public static UiChooseStep? ins;

    public static UiChooseStep Ins => Load(ref ins, LoadPath);

    public Button? bt_one;
    public Button? bt_two;
    public SceneObject? border;
    public Button? bt_hide;

    // One choice per opening: a second tap during the pop-out would start a second route.
    private bool choosing;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        border = t.Find("Border")?.SceneObject;
        bt_one = t.Find("Border/Bt_one")?.SceneObject.GetComponent<Button>();
        bt_two = t.Find("Border/Bt_two")?.SceneObject.GetComponent<Button>();
        bt_hide = t.Find("Border/Bt_Close")?.SceneObject.GetComponent<Button>();
        bt_one?.OnClick.AddListener(ClickOne);
        bt_two?.OnClick.AddListener(ClickTwo);
        bt_hide?.OnClick.AddListener(ClickClose);
    }

    public void SetShow()
    {
        Show();
        SetPanelFirst();
        choosing = false;
        UiAni(true, null);
        // With zero fans the close button is switched off, so the panel itself shows just the two
        // choices.
        bt_hide?.SceneObject.SetActive(PlayerData.Fans != 0);
    }

    /// <summary>Pops the chooser in (true) or out (false), then runs <paramref name="action"/>.</summary>
    public void UiAni(bool show, Action? action)
    {
        // Without a border there is nothing to animate, but the action still runs, since closing
        // hangs on it.
        if (border == null) { action?.Invoke(); return; }
        var t = border.Transform;
        t.KillTweens();
        // The start scale is set outright, so reopening during a pop-out still grows from zero.
        t.LocalScale = show ? Vector3.Zero : Vector3.One;
        t.ScaleTo(show ? 1 : 0, 0.5f).OnComplete(action);
    }

    public void ClickOne()
    {
        if (choosing) return;
        choosing = true;
        // Hands over the pop-out itself, so Screens picks its moment and what follows it.
        Screens.ChooserToSoloLive(next => UiAni(false, next), Hide);
    }

    public void ClickTwo()
    {
        if (choosing) return;
        choosing = true;
        Screens.ChooserToPkCase(Hide);
    }

    public void ClickClose()
    {
        if (choosing) return;
        choosing = true;
        UiAni(false, () =>
        {
            Screens.ShowHub();
            Hide();
        });
    }

    public override void Hide()
    {
        Unload(ref ins);
    }

    [ReviewRoute("pkstep")]
    private static void Open(string arg) => Ins.SetShow();
}

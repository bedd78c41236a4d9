using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The duel's pause prompt: the duel runs on at half speed behind it; resume, or leave to the hub without
/// any reward or settlement. It is hidden, not unloaded, between openings.</summary>
[BackKey("panel/bt_next")]
public sealed class UiPKTip : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiPKTip";
    public static UiPKTip? ins;

    public static UiPKTip Ins => Load(ref ins, LoadPath);

    public const float BehindScale = 0.5f;

    public Button? bt_next;
    public Button? bt_ok;
    public Label? text_head;
    public Label? text_value;
    /// <summary>How many times the tip was opened.</summary>
    public int WatchAdNub;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        bt_next = t.Find("panel/bt_next")?.SceneObject.GetComponent<Button>();
        bt_ok = t.Find("panel/bt_ok")?.SceneObject.GetComponent<Button>();
        text_head = t.Find("panel/head/text_head")?.SceneObject.GetComponent<Label>();
        text_value = t.Find("panel/txt_value")?.SceneObject.GetComponent<Label>();
        bt_next?.OnClick.AddListener(ClickNext);
        bt_ok?.OnClick.AddListener(ClickOk);
    }

    public void SetShow()
    {
        bool wasOpen = obj != null && obj.ActiveSelf;
        Show();
        WatchAdNub++;
        SetPanelFirst();
        if (wasOpen) return;
        // Every opening slows the duel and shows the advert, not only the first; a duel outside its steps (the
        // opening, the speeches) keeps full speed.
        GameTime.TimeScale = UiLive.ins is { IsAlive: true, InSteps: false } ? 1 : BehindScale;
        CorvelSDKControl.Instance.ShowYsAd(MsgShowType.T1);
    }

    /// <summary>"bt_ok": leave the duel for the hub; nothing is paid and no duel is counted.</summary>
    public void ClickOk()
    {
        GameTime.TimeScale = 1;
        Hide();
        CorvelSDKControl.Instance.CloseYsAd();
        UiLive.ins?.Hide();
        UiPrizeShow.ins?.Hide();
        UiSpeakToast.ins?.Hide();
        UiBubble.ins?.Hide();
        Screens.PkTipToHub();
    }

    /// <summary>"bt_next": back to the duel at its own speed: half inside a choice window (which may have opened or
    /// closed behind the tip) until its use button, full otherwise.</summary>
    public void ClickNext()
    {
        GameTime.TimeScale = UiLive.ins is { IsAlive: true } live ? live.DuelTimeScale : 1;
        Hide();
        CorvelSDKControl.Instance.CloseYsAd();
    }

    /// <summary>The duel handed over to its result or went away: an open tip goes with it, at full speed.</summary>
    internal void CloseWithDuel()
    {
        if (obj == null || !obj.ActiveSelf) return;
        GameTime.TimeScale = 1;
        Hide();
        CorvelSDKControl.Instance.CloseYsAd();
    }
}

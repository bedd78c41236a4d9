/*
 * Shows a solo-live task in one shared window that slides up, waits and fades away. SetShow fills
 * the labels and starts the entrance; once the slide ends, a timer is armed. That timer or a tap
 * reaches Close, which broadcasts the event OneLivePanel answers by leaving, then fades out into
 * Hide, where the shared instance is unloaded.
 */
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The solo-live task: a viewer's request with the box reward. It closes on a tap or by itself; closed
/// from the pre-live room it sends the player to dress for the task.</summary>
[BackKey("clickBtn")]
public sealed class TaskWindows : UiBase
{
    public static string LoadPath = DressAssetsPath.TaskWindows;
    public static TaskWindows? ins;

    public static TaskWindows Ins => Load(ref ins, LoadPath);

    /// <summary>
    /// Counted from the end of the 0.5 s slide, so an untouched window starts closing about 6.5 s
    /// after SetShow.
    /// </summary>
    public const float StayTime = 6f;
    public const float StartY = -200, RestY = 100;

    public Label? hintText;
    public Label? diamondText;
    public Label? nameText;
    public Button? clickBtn;
    public bool isClick;
    public bool isani;

    private CanvasGroup? group;
    private Image? head;
    /// <summary>
    /// Id of the pending timer, or -1 for none; 0 counts as a valid id.
    /// </summary>
    private int autoClose = -1;


    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        hintText = BindOptional<Label>("hintText");
        diamondText = BindOptional<Label>("diamondText");
        nameText = BindOptional<Label>("roleName");
        clickBtn = BindOptional<Button>("clickBtn");
        group = obj.GetComponent<CanvasGroup>();
        head = BindOptional<Image>("head");
        clickBtn?.OnClick.AddListener(Close);
    }

    public void SetShow(int hintID, int diamond, string nameStr)
    {
        Show();
        SetPanelFirst();
        if (hintText != null) hintText.Text = LocalizationManager.GetTranslation(hintID.ToString(CultureInfo.InvariantCulture));
        if (diamondText != null) diamondText.Text = diamond.ToString(CultureInfo.InvariantCulture);
        if (nameText != null) nameText.Text = nameStr;
        // The viewer who asks gets a face of her own.
        if (head != null) head.Sprite = UiManager.instance.LoadSprite(RoleItem.HeadIconPath + GameRandom.Range(1, 13).ToString(CultureInfo.InvariantCulture));
        // Only the pre-live room listens; from the dress-up screen's tip button the raise goes unheard.
        isClick = true;
        isani = false;
        if (clickBtn != null) clickBtn.Interactable = true;
        var t = obj!.Transform;
        // A slide left over from an earlier SetShow would pull against the new one and arm its own
        // timer on finishing.
        t.KillTweens();
        t.LocalPosition = new Vector3(0, StartY, 0);
        if (group != null)
        {
            group.Alpha = 0;
            Tween.To(group, g => g.Alpha, (g, a) => g.Alpha = a, 1f, 0.3f).SetEase(Ease.Linear).SetLink(group);
        }
        t.LocalMoveYTo(RestY, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
        {
            // A tap during the slide has already begun the closing, so no timer may be armed then.
            if (!IsAlive || isani) return;
            var self = this;
            autoClose = Timer.SetTimeout(StayTime, () => { if (self.IsAlive) self.Close(); });
        });
    }

    /// <summary>Tap or timer; runs once per showing.</summary>
    public void Close()
    {
        if (isani || obj == null || !obj.IsAlive) return;
        isani = true;
        if (clickBtn != null) clickBtn.Interactable = false;
        if (autoClose >= 0) Timer.ClearTimer(autoClose);
        autoClose = -1;
        // Sent before the fade: the room's exit takes 0.2 + 0.5 = 0.7 s and the fade 0.3 s, so
        // they overlap.
        if (isClick) EventCenter.Broadcast(DressEnumType.OneLiveShowDressBtn);
        // With no group there is no fade whose completion could call Hide, so it is called
        // directly.
        if (group == null || !group.IsAlive)
        {
            Hide();
            return;
        }
        Tween.To(group, g => g.Alpha, (g, a) => g.Alpha = a, 0f, 0.3f).SetEase(Ease.Linear).SetLink(group).OnComplete(Hide);
    }

    public override void Hide()
    {
        // Hide can also be called without Close, so it cancels the timer itself; after Close this
        // does nothing.
        if (autoClose >= 0) Timer.ClearTimer(autoClose);
        autoClose = -1;
        Unload(ref ins);
    }
}

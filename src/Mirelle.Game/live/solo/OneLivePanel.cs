using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The pre-live room of a solo live: the streamer in her base outfit before the level's backdrop, the
/// audience chatting, then the task window and off to dressing for the task.</summary>
[BackKey]
public sealed class OneLivePanel : UiBase
{
    public static string LoadPath = DressAssetsPath.OneLivePanel;
    public static OneLivePanel? ins;

    public static OneLivePanel Ins => Load(ref ins, LoadPath);

    // Header slide: the role item rests at 540 (centred full-screen node) and waits at 100; the diamond counter
    // rests at 0 from the right edge and waits at 285.
    public const float RoleOut = 100, RoleOver = 570, RoleIn = 540;
    public const float CoinOut = 285, CoinOver = 30, CoinIn = 0;
    public const float DressBtnOut = 110, DressBtnIn = -140;
    public const float TaskDelay = 5f;
    /// <summary>The comment row of the room's audience.</summary>
    public const int RoomTalkList = 888;

    public CoinItem? coinItem;
    public RoleItem? fansItem;
    public SceneObject? mb;
    public Button? dressBtn;
    public AttentionAnimator? dressAni;
    public CanvasGroup? arrow;

    private RectTransform? roleRect, coinRect, dressRect;
    private bool leaving;
    // The task came due while the room was sliding away: it opens over the dress-up screen once that is up.
    private LiveQuestExcelItem? taskDue;


    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        if (t.Find("coinItem") is { } c) coinItem = new CoinItem(c.SceneObject);
        if (t.Find("roleItem") is { } r) fansItem = new RoleItem(r.SceneObject);
        mb = t.Find("mb")?.SceneObject;
        dressBtn = BindOptional<Button>("dressBtn");
        dressAni = BindOptional<AttentionAnimator>("dressBtn");
        arrow = BindOptional<CanvasGroup>("roleItem/LiveArrow");
        roleRect = t.Find("roleItem") as RectTransform;
        coinRect = t.Find("coinItem") as RectTransform;
        dressRect = dressBtn?.Transform as RectTransform;
        dressBtn?.OnClick.AddListener(DressBtnCallBack);

        Listen(DressEnumType.AddFans, AddFans);
        Listen(DressEnumType.OneLiveShowDressBtn, ShowDressBtn);
        Listen(CommonEventName.UpdateFans, () => fansItem?.fanitem?.SetItem(1, true, -1));
        Listen(CommonEventName.UpdateDiamond, () => coinItem?.SetItem(0, false, -1));
    }

    public void SetShow()
    {
        Show();
        leaving = false;
        var level = DressData.Instance.GetLevelItem(false)
            ?? throw new ConfigTableException($"table \"LiveQuest\" has no row {PlayerData.OneLevel} (solo-live level)");
        UiCommBg.Ins.SetItem(DressAssetsPath.DressUI + "live" + level.BackImg);
        if (roleRect != null) roleRect.AnchoredPosition = new Vector2(RoleOut, -960);
        if (coinRect != null) coinRect.AnchoredPosition = new Vector2(CoinOut, 0);
        if (dressRect != null) dressRect.AnchoredPosition = new Vector2(DressBtnOut, 125);
        if (dressAni != null) dressAni.Enabled = false;
        DressTools.isPlayArrow = false;
        if (arrow != null) arrow.Alpha = 0;
        coinItem?.SetItem(0, false, -1);

        // Every solo live starts from the base outfit, and that is what is saved.
        var spine = DressData.Instance.GetSpine() ?? DressPanel.EnsureMainCharacter();
        spine.ClearAllSlotData();
        spine.DressBody();
        DressData.Instance.SaveDressBody();

        fansItem?.SetItem(PlayerData.name, PlayerData.Fans, PlayerData.iconindex);
        DressTools.PlayOneDressBodyScale(0, null);
        mb?.SetActive(true);

        var seq = Tween.Sequence().SetTarget(obj);
        seq.Append(roleRect!.AnchorPosXTo(RoleOver, 0.5f).SetEase(Ease.Linear));
        seq.Join(coinRect!.AnchorPosXTo(CoinOver, 0.5f).SetEase(Ease.Linear));
        seq.Append(roleRect!.AnchorPosXTo(RoleIn, 0.2f).SetEase(Ease.Linear));
        seq.Join(coinRect!.AnchorPosXTo(CoinIn, 0.2f).SetEase(Ease.Linear));
        seq.OnComplete(() => EntryDone(level, spine));
    }

    private void EntryDone(LiveQuestExcelItem level, SpinePeoPleItem spine)
    {
        if (!IsAlive) return;
        UiBubble.Ins.PlayBubbleByPoeple(level.Bubble, spine, 0, 1);
        UiSpeakToast.Ins.SetShow(RoomTalkList);
        // Left running on purpose when the player leaves first: the task then opens over the dress-up screen she
        // went to, but never over the hub or anything after dressing.
        var self = this;
        Timer.SetTimeout(TaskDelay, () =>
        {
            if (self.IsAlive && !self.leaving) ShowTask(level);
            else if (self.IsAlive) self.taskDue = level;
            else if (DressingForTheTask()) ShowTask(level);
        });
        mb?.SetActive(false);
    }

    /// <summary>Each comment shown brings one to three fans and blinks the arrow beside the fan count.</summary>
    public void AddFans()
    {
        PlayerData.CostFans(GameRandom.Range(1, 4));
        if (arrow != null) DressTools.PlayArrowAni(arrow);
    }

    public void ShowDressBtn() => PlayEndAni();

    public void DressBtnCallBack() => PlayEndAni();

    private void PlayEndAni()
    {
        if (leaving || obj == null || !obj.IsAlive) return;
        leaving = true;
        Screens.PrepareDressUp();   // built while the room slides away
        if (dressAni != null) dressAni.Enabled = false;
        HideTicker();
        mb?.SetActive(true);
        var seq = Tween.Sequence().SetTarget(obj);
        seq.Append(roleRect!.AnchorPosXTo(RoleOver, 0.2f).SetEase(Ease.Linear));
        seq.Join(coinRect!.AnchorPosXTo(CoinOver, 0.2f).SetEase(Ease.Linear));
        seq.Join(dressRect!.AnchorPosXTo(DressBtnIn, 0.2f).SetEase(Ease.Linear));
        seq.Append(roleRect!.AnchorPosXTo(RoleOut, 0.5f).SetEase(Ease.Linear));
        seq.Join(coinRect!.AnchorPosXTo(CoinOut, 0.5f).SetEase(Ease.Linear));
        seq.Join(dressRect!.AnchorPosXTo(DressBtnOut, 0.5f).SetEase(Ease.Linear));
        seq.OnComplete(() =>
        {
            DressData.Instance.PanelType = DressPanelType.OneLive;
            DressPanel.Ins.SetShow(DressPanelType.OneLive);
            mb?.SetActive(false);
            if (taskDue is { } due) ShowTask(due);
            taskDue = null;
            Hide();
        });
    }

    private static void ShowTask(LiveQuestExcelItem level) =>
        TaskWindows.Ins.SetShow(level.LanguageID, level.Reward, DressTools.GetRandomName(true));

    // The solo live's dress-up screen is up, with no task window on it and no move away under way.
    private static bool DressingForTheTask() =>
        DressPanel.ins is { IsAlive: true } d && d.SceneObject.ActiveInHierarchy
        && DressData.Instance.PanelType == DressPanelType.OneLive
        && TaskWindows.ins == null && OneLiveEndPanel.ins == null
        && !(LoadingPanel.ins is { IsAlive: true } l && l.SceneObject.ActiveInHierarchy);

    internal static void HideTicker()
    {
        if (UiSpeakToast.ins is { IsAlive: true } t && !t.SceneObject.IsDestroyed) t.Hide();
    }

    public override void Hide()
    {
        leaving = true;
        Unload(ref ins);
    }
}

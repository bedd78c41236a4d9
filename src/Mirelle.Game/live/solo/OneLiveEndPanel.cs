/*
 * Runs a timed solo live from its entrance to the result. Init builds an action button per id in
 * the level row and registers the listeners; Show resets the state, slides the bars in and starts
 * the one-second ticker. A tap travels from LiveActionItem through EventCenter to PlayAction,
 * which blocks further taps with isAction until ActionDone. Tick counts liveTime down and at zero
 * sets ended, which stops actions and guide, and opens LiveEndPanel. The live stays loaded under
 * the result, whose Collect hides it; Hide then clears the timers that are left.
 */
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The solo live itself: fifteen seconds on air, the action bar at the bottom; every action makes her
/// pose and brings fans, the audience chats and gifts, and at zero the result opens.</summary>
[BackKey]
public sealed class OneLiveEndPanel : UiBase
{
    public static string LoadPath = DressAssetsPath.OneLiveEndPanel;
    public static OneLiveEndPanel? ins;

    public static OneLiveEndPanel Ins => Load(ref ins, LoadPath);

    public const int LiveSeconds = 15;
    public const float ContentOut = -230, ContentIn = 115;
    /// <summary>The live's idle loop, played again when an action ends.</summary>
    public const int LiveIdle = 999;
    /// <summary>
    /// Seconds from an accepted action to the guide's return; each accepted action starts the wait
    /// again.
    /// </summary>
    public const float GuideDelay = 5f;

    public ObjectTemplate? liveActionItem;
    public CoinItem? coinItem;
    public RoleItem? fansItem;
    public SceneObject? mb;
    public SceneObject? likeEmoji;
    public RectTransform? ItemScroll;
    public Transform? panel;
    public Label? timeText;
    public CanvasGroup? arrow;
    public List<LiveActionItem> actionArr = new();
    public int liveTime;
    public bool isAction;

    private RectTransform? roleRect, coinRect;
    /// <summary>
    /// Timer ids, with −1 for none running. A callback that has fired puts its own field back to
    /// −1, so a spent id is not cleared later.
    /// </summary>
    private int ticker = -1, guideTimer = -1, actionTimer = -1;
    /// <summary>
    /// Set when the countdown reaches zero, while the panel is still loaded. It keeps late taps,
    /// ticks and the entrance callback from acting under the result.
    /// </summary>
    private bool ended;
    // The tick and the action end are made once, so a running live allocates nothing per tick.
    private Action? tick, actionDone, showGuide;
    private static readonly string[] TimeTexts = MakeTimeTexts();

    /// <summary>
    /// Builds one text per remaining second, 0 to 15 inclusive, hence the extra slot; liveTime is
    /// then the index. The minutes are fixed at "00", so this holds for a live shorter than a
    /// minute.
    /// </summary>
    private static string[] MakeTimeTexts()
    {
        var t = new string[LiveSeconds + 1];
        for (int i = 0; i <= LiveSeconds; i++) t[i] = TimeText(i);
        return t;
    }

    /// <summary>"00:15" … "00:09" … "00:00".</summary>
    public static string TimeText(int seconds) =>
        (seconds < 10 ? "00:0" : "00:") + seconds.ToString(CultureInfo.InvariantCulture);


    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        liveActionItem = Resources.Loader.LoadAsset<ObjectTemplate>(DressAssetsPath.LiveActionItem + UiManager.TemplateExtension)
            ?? throw new InvalidOperationException($"template not found: {DressAssetsPath.LiveActionItem}");
        if (t.Find("coinItem") is { } c) coinItem = new CoinItem(c.SceneObject);
        if (t.Find("roleItem") is { } r) fansItem = new RoleItem(r.SceneObject);
        mb = t.Find("mb")?.SceneObject;
        likeEmoji = t.Find("likeEmoji")?.SceneObject;
        ItemScroll = t.Find("content") as RectTransform;
        panel = t.Find("content/panel");
        timeText = BindOptional<Label>("content/timeBan/Text");
        arrow = BindOptional<CanvasGroup>("roleItem/LiveArrow");
        roleRect = t.Find("roleItem") as RectTransform;
        coinRect = t.Find("coinItem") as RectTransform;
        tick = Tick;
        actionDone = ActionDone;
        showGuide = ShowGuide;

        // A missing level row stops the load here, before a live without actions could open.
        var level = DressData.Instance.GetLevelItem(false)
            ?? throw new ConfigTableException($"table \"LiveQuest\" has no row {PlayerData.OneLevel} (solo-live level)");
        if (panel != null)
        {
            // The row's ids are joined by '_': "1_2_5" would give three buttons in that order. The
            // order matters to ShowGuide, which points at the third.
            foreach (var id in DressText.ParseIds(level.Animation, '_', $"LiveQuest row {level.id} Animation"))
            {
                var o = liveActionItem.Instantiate(panel);
                o.Transform.LocalScale = Vector3.One;
                var item = new LiveActionItem();
                item.Init(o);
                item.SetItem(id);
                actionArr.Add(item);
            }
            // Laid out once, after the buttons are all in place.
            panel.SceneObject.GetComponent<HorizontalLayoutGroup>()?.Rebuild();
        }

        // Registered on load and not in Show, so a repeated Show does not make one tap count
        // twice.
        Listen<int>(DressEnumType.PlayOneLiveEndAction, PlayAction);
        Listen(DressEnumType.AddFans, AddFans);
        Listen(CommonEventName.UpdateFans, () => fansItem?.fanitem?.SetItem(1, true, -1));
        Listen(CommonEventName.UpdateDiamond, () => coinItem?.SetItem(0, false, -1));
    }

    public override void Show()
    {
        base.Show();
        // The action bar sits where the banner would; the result brings the banner back.
        AdsController.HideBanner();
        // The state and the start positions are reset before the entrance tweens are built, as
        // those run from where the bars stand now.
        ended = false;
        isAction = false;
        liveTime = LiveSeconds;
        if (timeText != null) timeText.Text = TimeTexts[liveTime];
        if (ItemScroll != null) ItemScroll.AnchoredPosition = new Vector2(0, ContentOut);
        if (roleRect != null)
        {
            roleRect.AnchoredPosition = new Vector2(OneLivePanel.RoleOut, -960);
            roleRect.LocalScale = Vector3.One;
            roleRect.SceneObject.SetActive(true);
        }
        if (coinRect != null)
        {
            coinRect.AnchoredPosition = new Vector2(OneLivePanel.CoinOut, 0);
            coinRect.LocalScale = Vector3.One;
            coinRect.SceneObject.SetActive(true);
        }
        DressTools.isPlayArrow = false;
        if (arrow != null) arrow.Alpha = 0;
        coinItem?.SetItem(0, false, -1);
        fansItem?.SetItem(PlayerData.name, PlayerData.Fans, PlayerData.iconindex);
        mb?.SetActive(true);
        likeEmoji?.SetActive(false);

        var level = DressData.Instance.GetLevelItem(false);
        // The bars run past their resting place in 0.5 s and settle in another 0.2 s. The entrance
        // thus takes 0.7 s and is over before the first tick at one second.
        var seq = Tween.Sequence().SetTarget(obj);
        seq.Append(roleRect!.AnchorPosXTo(OneLivePanel.RoleOver, 0.5f).SetEase(Ease.Linear));
        seq.Join(ItemScroll!.AnchorPosYTo(ContentIn, 0.5f).SetEase(Ease.InOutQuart));
        seq.Join(coinRect!.AnchorPosXTo(OneLivePanel.CoinOver, 0.5f).SetEase(Ease.Linear));
        seq.Append(roleRect!.AnchorPosXTo(OneLivePanel.RoleIn, 0.2f).SetEase(Ease.Linear));
        seq.Join(coinRect!.AnchorPosXTo(OneLivePanel.CoinIn, 0.2f).SetEase(Ease.Linear));
        seq.OnComplete(() =>
        {
            // The panel may have been hidden, or the live may have ended, before the entrance
            // completed.
            if (!IsAlive || ended) return;
            if (level != null) UiSpeakToast.Ins.SetShow(level.Comment);
            ShowGuide();
            mb?.SetActive(false);
            likeEmoji?.SetActive(true);
        });

        DressData.Instance.GetDressFans();
        // A repeated Show would otherwise leave the old ticker running and count two seconds at a
        // time.
        if (ticker >= 0) Timer.ClearTimer(ticker);
        // Fifteen calls take liveTime from 15 to 0, so the last call is the one that ends the
        // live.
        ticker = Timer.SetInterval(1f, tick!, false, LiveSeconds);
    }

    private void Tick()
    {
        if (!IsAlive || ended) return;
        liveTime -= 1;
        // Clamped because the table has entries for 0 to 15 and nothing beyond.
        if (timeText != null) timeText.Text = TimeTexts[Math.Clamp(liveTime, 0, LiveSeconds)];
        if (liveTime > 0) return;
        // Set before the result opens, so nothing started from here on can play an action or bring
        // the guide back.
        ended = true;
        ticker = -1;
        coinItem?.Hide();
        fansItem?.Hide();
        NodeOptional("liveTag")?.SetActive(false);   // off the air: the result's title takes the top
        if (coinRect != null) coinRect.LocalScale = Vector3.Zero;
        if (roleRect != null) roleRect.LocalScale = Vector3.Zero;
        // Hidden because the result shows a rig of its own; LiveEndPanel turns this one on again
        // after the reward is collected.
        HubPeople()?.SetActive(false);
        ItemScroll?.AnchorPosYTo(ContentOut, 0.5f).SetEase(Ease.InOutQuart).OnComplete(() =>
        {
            if (!IsAlive) return;
            ClearGuide();
            likeEmoji?.SetActive(false);
        });
        OneLivePanel.HideTicker();
        // The panel does not hide itself here: the result copies the outfit from DressData's
        // current rig, and Collect closes the live later.
        LiveEndPanel.Ins.Show();
    }

    /// <summary>The hub's character root; the live hides it while the result shows its own rig.</summary>
    internal static SceneObject? HubPeople() => Screens.HubPeople();

    /// <summary>Handler of an action button: one action at a time.</summary>
    public void PlayAction(int action)
    {
        // A tap during a running action or after the end is dropped, not queued.
        if (isAction || ended) return;
        var row = GlobalExcelData.moveAnimeExcelData.GetMoveAnimeExcelItem(action);
        var spine = DressData.Instance.GetSpine();
        if (row == null || spine == null) return;
        isAction = true;
        // The old guide timer goes before the new id is stored; otherwise its id would be lost and
        // the hand could appear early.
        ClearGuide();
        guideTimer = Timer.SetTimeout(GuideDelay, showGuide!);

        PlayerData.CostFans(DressData.Instance.fansNum);
        float d = spine.SetAnimationForLive(action, true, false);
        // After d seconds ActionDone opens the bar for the next tap and returns her to the idle
        // loop.
        if (d != 0) actionTimer = Timer.SetTimeout(d, actionDone!);

        // With a ShowChance of 30, the rolls 0 to 29 bring a chat bubble, picked at random from
        // the row's ids. A failed roll or a row without chats plays the action's sound instead.
        if (GameRandom.Range(0, 100) < row.ShowChance && !string.IsNullOrEmpty(row.ChatID))
        {
            var chats = DressText.ParseIds(row.ChatID, '_', $"MoveAnime row {action} ChatID");
            if (chats.Count > 0) UiBubble.Ins.PlayBubbleByPoeple(chats[GameRandom.Range(0, chats.Count)], spine, 0, 1);
        }
        else
        {
            SoundHelper.Ins.PlaySound(row.MoveAnimeID, SoundType.Effect, 1);
        }
    }

    /// <summary>
    /// Frees the bar before the alive check, so the flag is cleared even when there is no panel
    /// left to animate.
    /// </summary>
    private void ActionDone()
    {
        actionTimer = -1;
        isAction = false;
        if (!IsAlive) return;
        DressData.Instance.GetSpine()?.SetAnimationForLive(LiveIdle, false, true);
    }

    public void AddFans()
    {
        // The upper bound is left out, as in the list pick in PlayAction, so this adds 1, 2 or 3
        // fans.
        PlayerData.CostFans(GameRandom.Range(1, 4));
        if (arrow != null) DressTools.PlayArrowAni(arrow);
    }

    // The guide's hand over the third action, shown when the player has not tapped an action for a while.
    private void ShowGuide()
    {
        guideTimer = -1;
        if (!IsAlive || ended || actionArr.Count == 0) return;
        // Index 2 is the third button; a level with two actions falls back to its last one, index
        // 1.
        var target = actionArr[Math.Min(2, actionArr.Count - 1)].obj;
        if (target == null || !target.IsAlive) return;
        UiGuideMask.Ins.SetShow(4, target.Transform);
    }

    /// <summary>
    /// Stops a waiting guide and closes an open one. It goes through ins, because Ins would load
    /// the mask just to hide it.
    /// </summary>
    private void ClearGuide()
    {
        if (guideTimer >= 0) Timer.ClearTimer(guideTimer);
        guideTimer = -1;
        if (UiGuideMask.ins is { IsAlive: true } guide && !guide.SceneObject.IsDestroyed && guide.SceneObject.ActiveSelf) guide.Hide();
    }

    public override void Hide()
    {
        // Pending timers would otherwise call into a panel that is already unloaded.
        foreach (var id in new[] { ticker, guideTimer, actionTimer })
            if (id >= 0) Timer.ClearTimer(id);
        ticker = guideTimer = actionTimer = -1;
        isAction = false;
        var spine = DressData.Instance.GetSpine();
        if (spine != null)
        {
            // Puts the outfit the rig wears back on it after the live's poses. A copy is passed,
            // so the rig's own dictionary is not source and target at once.
            spine.spineData.InitBodyData(new Dictionary<int, int>(spine.spineData.DressBodyDataDic));
            spine.DressBody();
        }
        Unload(ref ins);
    }
}

/// <summary>One action button of the live: its pose icon on a round frame; a tap asks the live to play it.</summary>
public sealed class LiveActionItem : UiItemBase
{
    public const string Frame = DressAssetsPath.DressUI + "live02_action01";
    public const string IconPrefix = DressAssetsPath.DressUI + "live_action";

    public Image? spr;
    public int action;

    /// <summary>
    /// Has to run before SetItem, which puts the icon on the image found here.
    /// </summary>
    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        spr = obj.Transform.Find("spr")?.SceneObject.GetComponent<Image>();
        if (obj.GetComponent<Image>() is { } frame) frame.Sprite = UiManager.instance.LoadSprite(Frame);
        obj.GetComponent<Button>()?.OnClick.AddListener(Click);
    }

    /// <summary>
    /// An id without a row throws while the live is still loading, not at a later tap. The icon's
    /// name ends in the row's ImgID, so 3 gives "live_action3".
    /// </summary>
    public void SetItem(int actionID)
    {
        action = actionID;
        var row = GlobalExcelData.moveAnimeExcelData.GetMoveAnimeExcelItem(actionID)
            ?? throw new ConfigTableException($"table \"MoveAnime\" has no row {actionID} (a solo-live action)");
        if (spr != null) spr.Sprite = UiManager.instance.LoadSprite(IconPrefix + row.ImgID.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The button holds no reference to the live: the event carries the id, and the listener from
    /// the panel's Init passes it to PlayAction.
    /// </summary>
    private void Click() => EventCenter.Broadcast(DressEnumType.PlayOneLiveEndAction, action);
}

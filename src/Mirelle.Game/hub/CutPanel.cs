/*
 * Runs photo mode from entry to unload. Init binds the prefab's nodes and builds the pose and
 * background cells, each of which receives this panel; SetShow then resets the choices and slides
 * the bars in. ChooseAction and ChooseBg change the scene behind the interface, while ClickShot
 * starts a routine that clears the screen, steps the capture and passes the photo to the preview.
 * Three flags tie these together: uiHidden keeps the eye pair's state, shooting blocks a second
 * shot, and closing blocks both a shot and a second Close. Leaving runs Close, the slide out,
 * Finish and Hide, in that order.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Capture;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>Photo mode: six poses, a row of backgrounds, the eye pair that hides and restores the interface, and
/// the shutter that takes the picture and opens the preview. Destroyed and unloaded when it closes.</summary>
[BackKey("cutPanel/closeBtn", "leftPanel/closeBtn")]
public sealed class CutPanel : UiBase
{
    public static string LoadPath = "Assets/Dress/Prefabs/Main/CutPanel";
    public static CutPanel? ins;

    public static CutPanel Ins => Load(ref ins, LoadPath);

    public const string cutBgItem = "Assets/Dress/Prefabs/Main/Item/CutBgItem";
    public const string BgPicture = "Assets/Brivo/DynamicAssets/Ui/bgitem/";
    /// <summary>
    /// Pose ids run from 5 to 10 and double as the number in the cell's node name and as the
    /// animation id.
    /// </summary>
    public const int FirstPose = 5, PoseCount = 6;
    public const int IdleAnime = 999;

    public Button? closeBtn, eyeOnBtn, eyeOffBtn, shotBtn;
    public ScrollRect? actionScroll, bgScroll;
    public RectTransform? left, right, bgRect;
    public SceneObject? mb, panel;
    public SaveImageItem? saveImage;
    public CutActionItem[] actionArr = [];
    public CutBgItem[] bgArr = [];
    /// <summary>
    /// -1 matches no pose id, so the first tap on any pose counts as a change.
    /// </summary>
    public int actionID = -1;
    /// <summary>
    /// Index 0 counts as chosen from the start, so tapping that cell first does nothing.
    /// </summary>
    public int bgID;

    // Side bars and the background row: where they rest, where they overshoot to, where they wait off screen.
    private const float SideIn = 100, SideOver = 130, SideOut = 150;
    private const float BgIn = 360, BgOut = -160;
    private const float SlideTime = PanelMotion.SlideTime, SettleTime = 0.2f;

    /// <summary>
    /// Holds only what the eye pair chose. Shoot hides the parts through HideUI and leaves this
    /// alone, which lets it restore the earlier state.
    /// </summary>
    private bool uiHidden;
    /// <summary>
    /// Set by Close and cleared in SetShow.
    /// </summary>
    private bool closing;
    private bool shooting;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        closeBtn = BindOptional<Button>("leftPanel/closeBtn");
        eyeOnBtn = BindOptional<Button>("rightPanel/eyeOnBtn");
        eyeOffBtn = BindOptional<Button>("rightPanel/eyeOffBtn");
        shotBtn = BindOptional<Button>("rightPanel/shotBtn");
        actionScroll = BindOptional<ScrollRect>("leftPanel/actionScroll");
        bgScroll = BindOptional<ScrollRect>("bgScroll");
        left = t.Find("leftPanel") as RectTransform;
        right = t.Find("rightPanel") as RectTransform;
        bgRect = t.Find("bgScroll") as RectTransform;
        mb = t.Find("mb")?.SceneObject;
        panel = t.Find("panel")?.SceneObject;
        if (t.Find("cutPanel") is { } preview)
        {
            // The preview gets Close as a callback, so it can end the whole of photo mode and not
            // just itself.
            saveImage = new SaveImageItem(preview.SceneObject, this, Close);
            saveImage.Hide();
        }
        closeBtn?.OnClick.AddListener(Close);
        eyeOnBtn?.OnClick.AddListener(CutShow);
        eyeOffBtn?.OnClick.AddListener(CutHide);
        shotBtn?.OnClick.AddListener(ClickShot);
        eyeOffBtn?.SceneObject.SetActive(true);
        eyeOnBtn?.SceneObject.SetActive(false);

        var poses = new List<CutActionItem>();
        var poseRoot = actionScroll?.Content ?? t;
        // A missing cell is logged and skipped, so an index into actionArr need not equal id -
        // FirstPose.
        for (int id = FirstPose; id < FirstPose + PoseCount; id++)
        {
            if (poseRoot.Find("action" + id.ToString(CultureInfo.InvariantCulture)) is { } cell)
                poses.Add(new CutActionItem(cell.SceneObject, id, this));
            else Log.Warning($"photo: no pose cell action{id}");
        }
        actionArr = poses.ToArray();

        var bgs = new List<CutBgItem>();
        var bgRoot = bgScroll?.Content ?? t;
        for (int i = 0; i < BackgroundCount(); i++)
        {
            var cell = UiManager.instance.LoadItem(cutBgItem, bgRoot);
            // All cells share one template, so one failed load ends the loop; bgArr keeps the
            // cells made so far.
            if (cell == null) { Log.Error($"photo: no template {cutBgItem}"); break; }
            cell.SetActive(true);
            bgs.Add(new CutBgItem(cell, i, this));
        }
        bgArr = bgs.ToArray();
        if (bgRoot.SceneObject.GetComponent<HorizontalLayoutGroup>() is { } row) row.Rebuild();
    }


    /// <summary>How many backgrounds (<see cref="Constants.PhotoBackgroundCount"/>).</summary>
    public static int BackgroundCount() => Constants.PhotoBackgroundCount;

    /// <summary>
    /// The ids must be reset before RefreshCells, which draws the selection from them.
    /// </summary>
    public void SetShow()
    {
        Show();
        SetPanelFirst();
        closing = false;
        actionID = -1;
        bgID = 0;
        RefreshCells();
        // Applies the photo framing to her body; Finish undoes it with PlayMainBodyScale.
        DressTools.PlayCutBodyScale(0, null);
        MoveShadow(true);
        PlayEntry();
    }

    // Her floor shadow in the hub rides up and down with her, so she never floats above it.
    private float? shadowRest;

    private void MoveShadow(bool up)
    {
        var stand = DressData.Instance.GetSpine()?.GetTransform()?.Parent;
        if (stand?.Parent?.Find("shadow") is not { } shadow) return;
        // The rest height is read once, before the first move. Reading it again later would take a
        // raised shadow for a resting one.
        shadowRest ??= shadow.LocalPosition.Y;
        // The framing offset is scaled by the stand: with rest -300, offset 100 and scale 0.5 the
        // shadow goes to -250, and back to -300 on the way down.
        float y = shadowRest.Value + (up ? DressTools.CutFraming().Y * stand.LocalScale.Y : 0);
        shadow.LocalMoveYTo(y, up ? 0.2f : 0.5f).SetEase(Ease.InOutQuart);
    }

    private void RefreshCells()
    {
        foreach (var a in actionArr) a.Refresh(actionID);
        foreach (var b in bgArr) b.Refresh(bgID);
    }

    /// <summary>
    /// mb is active just while the bars move. If a bar or the row is missing, the slide is skipped
    /// and mb goes off at once.
    /// </summary>
    private void PlayEntry()
    {
        mb?.SetActive(true);
        if (left == null || right == null || bgRect == null) { mb?.SetActive(false); return; }
        left.AnchoredPosition = new Vector2(-SideOut, left.AnchoredPosition.Y);
        right.AnchoredPosition = new Vector2(SideOut, right.AnchoredPosition.Y);
        bgRect.AnchoredPosition = new Vector2(bgRect.AnchoredPosition.X, BgOut);
        // Append starts a step and Join runs beside it: both bars slide from 150 outside to 130
        // inside while the background row rises, then the bars settle back to 100. The right bar
        // mirrors the left with negated X.
        var seq = Tween.Sequence().SetLink(this);
        seq.Append(left.AnchorPosXTo(SideOver, SlideTime).SetEase(Ease.Linear));
        seq.Join(bgRect.AnchorPosYTo(BgIn, SlideTime).SetEase(Ease.InOutQuart));
        seq.Join(right.AnchorPosXTo(-SideOver, SlideTime).SetEase(Ease.Linear));
        seq.Append(left.AnchorPosXTo(SideIn, SettleTime).SetEase(Ease.Linear));
        seq.Join(right.AnchorPosXTo(-SideIn, SettleTime).SetEase(Ease.Linear));
        seq.AppendCallback(() => mb?.SetActive(false));
    }

    // ---- choosing ---------------------------------------------------------------------------------------

    public void ChooseAction(int id)
    {
        // Tapping the chosen pose again neither restarts it nor reports it to analytics.
        if (id == actionID) return;
        actionID = id;
        AnalyticsControllerClient.AnalyticsClickAction(id);
        var spine = DressData.Instance.GetSpine();
        if (spine != null)
        {
            spine.SetAnimationForLive(id, false, false);
            // Track 0 is read right after the pose starts, so HoldPose watches this very entry and
            // can tell when another has replaced it.
            if (spine.AnimationState.GetCurrent(0) is { } entry) StartRoutine(HoldPose(spine, entry));
        }
        foreach (var a in actionArr) a.Refresh(actionID);
    }

    /// <summary>Share of a pose's length where she holds it: past the move into it, before the move back.</summary>
    public const float PoseHold = 0.65f;

    // The pose plays once and stays at its held moment, so the picture can catch it.
    private static IEnumerator HoldPose(SpinePeoPleItem spine, Mirelle.Engine.Skeletal.TrackEntry entry)
    {
        bool Current() => ReferenceEquals(spine.AnimationState.GetCurrent(0), entry);
        // A pose 2 seconds long is held at 1.3. The wait also ends when another animation takes
        // the track, so the routine does not linger.
        yield return Wait.Until(() => !Current() || entry.TrackTime >= entry.Duration * PoseHold);
        // Checked again because the wait may have ended through a replacement; a time scale of 0
        // then freezes her in place.
        if (Current()) entry.TimeScale = 0;
    }

    public void ChooseBg(int index)
    {
        if (index == bgID) return;
        bgID = index;
        AnalyticsControllerClient.AnalyticsClickBg(index);
        // The picture's name is the index itself, so index 3 loads the path ending in "bgitem/3".
        UiCommBg.Ins.SetItem(BgPicture + index.ToString(CultureInfo.InvariantCulture));
        foreach (var b in bgArr) b.Refresh(bgID);
    }

    // ---- the interface on and off -----------------------------------------------------------------------

    public bool IsUiHidden => uiHidden;

    public void HideUI() => SetUiParts(false);

    public void ShowUI() => SetUiParts(true);

    /// <summary>
    /// The right bar is left out on purpose: it carries the eye button that brings the interface
    /// back.
    /// </summary>
    private void SetUiParts(bool on)
    {
        left?.SceneObject.SetActive(on);
        bgRect?.SceneObject.SetActive(on);
        panel?.SetActive(on);
    }

    public void CutHide()
    {
        uiHidden = true;
        HideUI();
        SoundHelper.Ins.PlaySound("photo", SoundType.Effect, 1);
        CorvelSDKControl.Instance.CloseBanner();
        eyeOnBtn?.SceneObject.SetActive(true);
        eyeOffBtn?.SceneObject.SetActive(false);
    }

    public void CutShow()
    {
        uiHidden = false;
        eyeOnBtn?.SceneObject.SetActive(false);
        eyeOffBtn?.SceneObject.SetActive(true);
        ShowUI();
        CorvelSDKControl.Instance.OpenBanner();
    }

    // ---- the shutter ------------------------------------------------------------------------------------

    /// <summary>Takes the picture: everything of this screen goes for the one frame that is read, so the photo
    /// holds only her and the background; then the preview opens.</summary>
    public void ClickShot()
    {
        if (shooting || closing) return;
        shooting = true;
        SoundHelper.Ins.PlaySound("photo", SoundType.Effect, 1);
        StartRoutine(Shoot());
    }

    private IEnumerator Shoot()
    {
        // Remembered so that a player who had hidden the interface gets it back hidden, with the
        // banner still closed.
        bool wasHidden = uiHidden;
        HideUI();
        // HideUI does not cover this bar, so it is switched off separately.
        right?.SceneObject.SetActive(false);
        // The tap's own sparkle is not part of the picture.
        if (ClickPar.ins is { IsAlive: true } fx)
            foreach (var p in fx.clickParItems)
                if (p.obj is { } o && o.IsAlive && o.ActiveSelf) o.SetActive(false);
        if (!wasHidden) CorvelSDKControl.Instance.CloseBanner();
        Texture2D? photo = null;
        var capture = GardenTool.SaveCanvasPicture(null, null, t => photo = t);
        // The capture is stepped by hand, not yielded whole, so this loop can see its request
        // finish. The flash then starts after the pixels are read and stays out of the photo; the
        // remaining steps wait half a second and deliver the image.
        while (capture.MoveNext())
        {
            yield return capture.Current;
            if (capture.Current is CaptureRequest { Done: true }) Flash();
        }
        right?.SceneObject.SetActive(true);
        if (!wasHidden)
        {
            ShowUI();
            CorvelSDKControl.Instance.OpenBanner();
        }
        shooting = false;
        if (photo != null && saveImage != null) saveImage.SetItem(photo);
    }

    public bool IsShooting => shooting;

    // A white flash over the screen once the picture is taken.
    private void Flash()
    {
        if (obj?.Transform.Find("flash")?.SceneObject.GetComponent<Image>() is not { } flash) return;
        flash.SceneObject.SetActive(true);
        // Last among its siblings, so it draws over the rest of the panel.
        flash.Transform.SetAsLastSibling();
        flash.Alpha = 0.85f;
        // The 0.35 second fade fits inside the capture's half-second wait, so it ends before the
        // interface returns.
        Tween.To(flash, f => f.Alpha, (f, a) => f.Alpha = a, 0f, 0.35f).SetEase(Ease.OutQuad).SetLink(flash)
            .OnComplete(() => flash.SceneObject.SetActive(false));
    }

    // ---- leaving ----------------------------------------------------------------------------------------

    public void Close()
    {
        if (closing) return;
        closing = true;
        if (closeBtn != null) closeBtn.Interactable = false;
        mb?.SetActive(true);
        DressData.Instance.GetSpine()?.SetAnimationForLive(IdleAnime, false, true);
        UiCommBg.Ins.SetDefault();
        // Must come before uiHidden is cleared: the banner is reopened here only if the eye had
        // closed it.
        if (uiHidden) CorvelSDKControl.Instance.OpenBanner();
        uiHidden = false;
        // The parts have to be active again for their slide out to be seen.
        ShowUI();
        if (left == null || right == null || bgRect == null) { Finish(); return; }
        var seq = Tween.Sequence().SetLink(this);
        // The entry in reverse: from 100 out to 130, then off screen to 150 beyond the edge.
        // Finish waits for the end, since it unloads the panel.
        seq.Append(left.AnchorPosXTo(SideOver, SettleTime).SetEase(Ease.Linear));
        seq.Join(right.AnchorPosXTo(-SideOver, SettleTime).SetEase(Ease.Linear));
        seq.Append(left.AnchorPosXTo(-SideOut, SlideTime).SetEase(Ease.Linear));
        seq.Join(right.AnchorPosXTo(SideOut, SlideTime).SetEase(Ease.Linear));
        seq.Join(bgRect.AnchorPosYTo(BgOut, SlideTime).SetEase(Ease.InOutQuart));
        seq.AppendCallback(Finish);
    }

    private void Finish()
    {
        StopAllRoutines();
        eyeOffBtn?.SceneObject.SetActive(true);
        eyeOnBtn?.SceneObject.SetActive(false);
        Hide();
        DressTools.PlayMainBodyScale(0, null);
        // Still works after Hide, as it needs only the remembered rest height and the hub's own
        // nodes.
        MoveShadow(false);
        Screens.PhotoToHub();
    }

    public override void Hide()
    {
        // A repeated call, once the object is gone, ends here.
        if (obj == null || !obj.IsAlive) return;
        base.Hide();
        if (ins == this) ins = null;
        if (UiManager.instance.PanelDic.ContainsKey(LoadPath)) UiManager.instance.UnLoadPanel(LoadPath);
    }

    [ReviewRoute("photo")]
    private static void OpenForReview(string arg)
    {
        if (Screens.Hub is not { } hub) { Log.Warning("photo: the hub is not up"); return; }
        if (UiGuideMask.ins is { IsAlive: true } guide) guide.Hide();
        if (UiBubble.ins is { IsAlive: true } bubble) bubble.Hide();
        hub.ClickCut();
        if (arg is "hidden" or "preview" or "pose" or "saved")
        {
            // The delay lets the entry slide finish. The inner delays count from this callback, so
            // the shutter comes 2.8 seconds after opening and the save 4.4.
            Tween.DelayedCall(1.2f, () =>
            {
                // Reads ins and not Ins, which would load the panel again if it had closed
                // meanwhile.
                if (ins == null) return;
                ins.ChooseAction(FirstPose + 2);
                ins.ChooseBg(3);
                if (arg == "hidden") ins.CutHide();
                if (arg is not ("preview" or "saved")) return;
                // The shutter once she holds the pose; the save once the preview is up.
                Tween.DelayedCall(1.6f, () => ins?.ClickShot());
                if (arg == "saved") Tween.DelayedCall(3.2f, () => ins?.saveImage?.SavePhoto());
            });
        }
    }
}

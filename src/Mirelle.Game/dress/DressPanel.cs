/*
 * Runs the dress-up screen from slide-in to unload. Init binds the nodes, builds one tab per slot
 * row and subscribes to the events that item cells broadcast; Show then picks the mode's buttons
 * and first category, starts the slide and fills the grid. Mode, open category, zoom state and the
 * cell list live in DressData, which the cells read too, so they must be set before
 * UpdateDressGroup. Trying clothes on changes only the character's own map; saving copies it to
 * the saved outfit, and closing redraws from that. Both ways out slide the screen away first and
 * reach Hide through a callback.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The dress-up screen: category tabs, the item grid, the character's change effects and zoom, and
/// reset / random / save (free dressing) or the task box and go-live button (solo-live dressing).</summary>
[BackKey("leftPanel/backBtn")]
[HotKey(Key.S, "rightPanel/saveBtn", Control = true)]
public sealed class DressPanel : UiBase
{
    public static string LoadPath = DressAssetsPath.DressPanel;
    public static DressPanel? ins;

    public static DressPanel Ins => Load(ref ins, LoadPath);

    /// <summary>Builds the screen hidden while the hub slides away, so its opening only shows it.</summary>
    public static void LoadAhead() => LoadAhead(ref ins, LoadPath);

    /// <summary>The category folder of slot k: "…/thumb/k_SlotName/".</summary>
    public static string CategoryFolder(int slot) =>
        DressAssetsPath.thumb + slot.ToString(CultureInfo.InvariantCulture) + "_" + GlobalExcelData.slotExcelData.GetSlotName(slot) + "/";

    /// <summary>The tab icon of slot k (the selected one adds "_sel").</summary>
    public static string TabSprite(int slot) =>
        DressAssetsPath.thumb + DressAssetsPath.DressType + "/" + slot.ToString(CultureInfo.InvariantCulture) + "_" + GlobalExcelData.slotExcelData.GetSlotName(slot);

    public Button? backBtn, resetBtn, randomBtn, saveBtn, pkBtn, tipBtn;
    public ScrollRect? TypeScroll, ItemScroll;
    public SceneObject? faceEffect, allDress, mb;
    public DressCoinCounter coinItem = new();
    public SceneObject? SourceRoot;
    public SkeletonGraphic? BodySpine;
    public Image? SoureceFile;
    public RectTransform? GetIcon;
    public ObjectTemplate? typeItem;
    public OneLiveBtnItem liveBtn = new();
    /// <summary>
    /// Set once the reward box starts to open. While it is set, a finished fill neither changes the
    /// box animation nor starts another payout.
    /// </summary>
    public bool isplaybox;
    /// <summary>
    /// Canvas height, taken in Init. The sheet waits this far below the centre and both slides
    /// travel this distance.
    /// </summary>
    public float height;

    private RectTransform? panel, leftPanel, rightPanel;
    /// <summary>The colourways of the worn item of the open category, over the grid.</summary>
    public readonly ColourwayStrip colourways = new();
    /// <summary>
    /// The grid's bounds before the strip is added: gridTop is the upper edge of its area,
    /// gridPadTop its own top padding. A gridPadTop of -1 means the strip was never built, and
    /// RefreshColourways then does nothing.
    /// </summary>
    private float gridTop, gridPadTop = -1;
    private GridLayoutGroup? grid;
    /// <summary>
    /// Kept so that a new outfit change can stop the fill still running for the previous one.
    /// </summary>
    private Tween? fillTween;

    // Save (free dressing) and go-live (solo live) share one spot at the bottom right of the side column.
    private static readonly Vector2 ActionButtonAt = new(-148, -1150);
    // The side columns: slid in past their place with the sheet, then settled; on the way out pulled in, then off.
    private const float SideOvershoot = 130, SideRest = 100, SideOff = 200, SideTime = 0.2f;
    // The task box's progress mark runs from MarkBottom over MarkSpan as the request is to the box's threshold.
    private const float MarkSpan = 520, MarkBottom = -231;
    // Scrolls back to the start when the screen opens (tabs) and on a category change (items).
    private const float TabScrollTime = 0.2f, ItemScrollTime = 0.1f;
    // The task fill moves in FillTime; the box opens, its diamonds fly after BoxOpenTime, it closes BoxFlyTime later.
    private const float FillTime = 0.1f, BoxOpenTime = 1f, BoxFlyTime = 0.4f;

    /// <summary>
    /// Builds everything that does not depend on the mode, since LoadAhead may run this well before
    /// the screen is shown. What differs between free and solo-live dressing is left to ChooseUI.
    /// </summary>
    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        backBtn = BindButton("leftPanel/backBtn", CloseBtnCallBack);
        tipBtn = BindButton("leftPanel/tipBtn", TipBtnCallBack);
        resetBtn = BindButton("rightPanel/resetBtn", ResetBtnCallBack);
        randomBtn = BindButton("rightPanel/randomBtn", RandomBtnCallBack);
        BindButton("rightPanel/codeCopyBtn", OutfitCode.CopyCurrent);
        BindButton("rightPanel/codePasteBtn", () => OutfitCode.PasteToCurrent());
        // The look book buttons may be absent from the layout; then no listener is added and the
        // rest works as before.
        BindOptional<Button>("rightPanel/looksBtn")?.OnClick.AddListener(() => LookBookPanel.Ins.SetShow(LookBookFrom.Dress));
        BindOptional<Button>("rightPanel/keepBtn")?.OnClick.AddListener(LookBookPanel.KeepCurrent);
        saveBtn = BindButton("rightPanel/saveBtn", SaveBtnCallBack);
        pkBtn = BindButton("rightPanel/pkBtn", OneLiveEndCallBack);
        TypeScroll = Bind<ScrollRect>("panel/DressType");
        ItemScroll = Bind<ScrollRect>("panel/ItemScroll");
        faceEffect = Node("effectPanel/faceEffect");
        allDress = Node("effectPanel/effect_huanzhuang");
        mb = Node("mb");
        SourceRoot = Node("leftPanel/SourceRoot");
        BodySpine = Bind<SkeletonGraphic>("leftPanel/SourceRoot/sourceslin/box");
        SoureceFile = Bind<Image>("leftPanel/SourceRoot/sourceslin");
        GetIcon = BindRect("leftPanel/SourceRoot/sourceslin/geticon");
        panel = BindRect("panel");
        leftPanel = BindRect("leftPanel");
        rightPanel = BindRect("rightPanel");
        grid = ItemScroll.Content?.SceneObject.GetComponent<GridLayoutGroup>();

        saveBtn.RectTransform.AnchoredPosition = ActionButtonAt;
        pkBtn.RectTransform.AnchoredPosition = ActionButtonAt;
        t.LocalPosition = new Vector3(0, PanelMotion.BannerLift, 0);
        liveBtn.Init(pkBtn.SceneObject);
        coinItem.Init(Node("rightPanel/coinItem"));

        // Item cells send PlayBodyDressAni and IsOneLiveEnd after a tap, so they need no reference
        // to this screen.
        Listen<BigEquipType>(DressEnumType.UpdateDressGroup, UpdateDressGroup);
        Listen(DressEnumType.PlayBodyDressAni, PlayBodyDressAni);
        Listen(DressEnumType.IsOneLiveEnd, IsOneLiveEnd);
        Listen(CommonEventName.UpdateDiamond, UpdateDiamondCallBack);

        var root = UiManager.instance.RectTransform;
        height = root.Height;
        if (panel != null)
        {
            // With both anchors on one point, SizeDelta is the real size, so the sheet covers the
            // canvas exactly. It is then parked one height down, where the slide-in starts.
            panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
            panel.SizeDelta = new Vector2(root.Width, root.Height);
            panel.LocalPosition = new Vector3(0, -height, 0);
        }
        FitGridColumns(root.Width);

        typeItem = Resources.Loader.LoadAsset<ObjectTemplate>(DressAssetsPath.TypeItem + UiManager.TemplateExtension);
        var dd = DressData.Instance;
        // DressData outlives the screen, so tabs of an earlier opening are dropped first.
        // Otherwise the numbering below would go on from the old count.
        dd.TypeList.Clear();
        var tabParent = TypeScroll?.Content;
        if (typeItem != null && tabParent != null)
        {
            foreach (var row in GlobalExcelData.slotExcelData.items ?? Array.Empty<SlotExcelItem>())
            {
                var o = typeItem.Instantiate(tabParent);
                o.Transform.LocalScale = Vector3.One;
                o.SetActive(true);
                var tab = new TypeItem();
                // Tabs are numbered from 1 in row order. This matches BigEquipType, where Body is
                // 1, only as long as the slot rows are in that order.
                tab.InitItem(o, dd.TypeList.Count + 1);
                dd.PutTypeItem(tab);
            }
        }
        else Log.Error($"dress-up: tab template {DressAssetsPath.TypeItem} or the tab row is missing");
        if (ItemScroll?.Content != null) DressItemPool.Instance.SetParent(ItemScroll.Content);
        BuildColourways();
        dd.isDressShow = true;
    }

    // The strip sits over the top of the grid's area; while it shows, the grid's first row starts below it.
    // (The grid's own rect is left alone: the ad space resizes it.)
    private void BuildColourways()
    {
        if (panel == null || ItemScroll == null || grid == null) return;
        var area = ItemScroll.RectTransform;
        // Position plus height gives the upper edge, which holds for an area anchored and pivoted
        // at its bottom. At Y 40 and height 900, gridTop is 940.
        gridTop = area.AnchoredPosition.Y + area.SizeDelta.Y;
        // The untouched padding is remembered, so showing the strip repeatedly never adds its
        // height twice.
        gridPadTop = grid.Padding.Top;
        colourways.Build(panel);
        if (colourways.recttrans is not { } r) return;
        // Anchored to the sheet's bottom centre with its pivot at the top, the strip hangs down
        // from 4 units below gridTop, over the space the extra padding frees.
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0);
        r.Pivot = new Vector2(0.5f, 1);
        r.AnchoredPosition = new Vector2(0, gridTop - 4);
    }

    /// <summary>Shows or hides the colourway strip for the open category's worn item.</summary>
    public void RefreshColourways()
    {
        if (grid == null || gridPadTop < 0) return;
        bool shown = colourways.Refresh(DressData.Instance.currentOpenGroup);
        var pad = grid.Padding;
        // Computed from the original padding and not the current one, so the result is the same
        // however often this runs.
        float top = gridPadTop + (shown ? ColourwayStrip.Height : 0);
        // Skips the rebuild when the strip's visibility has not changed, for example when another
        // item is put on in the same category.
        if (pad.Top == top) return;
        grid.Padding = new Padding(pad.Left, pad.Right, top, pad.Bottom);
        grid.Rebuild();   // padding is not among what the group watches
    }

    /// <summary>As many cell columns as the grid's width holds (five on a phone, more on a tablet).</summary>
    private void FitGridColumns(float canvasWidth)
    {
        if (grid == null) return;
        float usable = canvasWidth - grid.Padding.Left - grid.Padding.Right;
        // n columns need n cells and n - 1 gaps, so one gap is added to the width before dividing.
        // With usable width 1000, cells of 180 and gaps of 20, 1020 / 200 gives 5. At least one
        // column is kept on a very narrow canvas.
        int cols = Math.Max(1, (int)((usable + grid.Spacing.X) / (grid.CellSize.X + grid.Spacing.X)));
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = cols;
    }

    /// <summary>Opens the screen in a mode: the hub's dress-up button passes Normal, the solo-live room OneLive.</summary>
    public void SetShow(DressPanelType mode)
    {
        // Must come before Show, because ChooseUI and every cell's InitItem read the mode from
        // DressData.
        DressData.Instance.PanelType = mode;
        Show();
    }

    public override void Show()
    {
        base.Show();
        // The character has to exist before the grid is filled, since the worn marks, the zoom and
        // the look book all work on it.
        if (DressData.Instance.GetSpine() == null) EnsureMainCharacter();
        var dd = DressData.Instance;
        dd.InitDressItemUIData();
        // Sets currentOpenGroup, which the UpdateDressGroup call below takes as its argument, and
        // resets the zoom state so that call applies a zoom afresh.
        ChooseUI();
        PlayStartAni();
        UpdateDressGroup(dd.currentOpenGroup);
        TypeScroll?.ContentPositionTo(Vector2.Zero, TabScrollTime);
        LookBookPanel.WearPending();
    }

    /// <summary>The hub owns the main character; without one (a dress-up opened on its own) a stand-in is made
    /// behind the screen from the saved outfit.</summary>
    public static SpinePeoPleItem EnsureMainCharacter()
    {
        var dd = DressData.Instance;
        // A character whose scene object was destroyed counts as missing and is replaced.
        if (dd.MainSpine != null && dd.MainSpine.obj != null && dd.MainSpine.obj.IsAlive) return dd.MainSpine;
        var ui = UiManager.instance;
        var holder = SceneObject.CreateUI("MainBody", ui.Transform);
        holder.Transform.SetSiblingIndex(1);
        var spine = new SpinePeoPleItem(holder.Transform, DressAssetsPath.DefaultSpineID);
        spine.InitData(DressData.StartPeopleID, -1);
        // The map is copied so that trying clothes on does not write into the saved outfit, which
        // ChangedSlotCount and RedrawFromSaved depend on.
        spine.spineData.InitBodyData(new Dictionary<int, int>(dd.MainBodyDataDic), dd.MainBodyVariants);
        spine.DressBody();
        dd.MainSpine = spine;
        return spine;
    }

    /// <summary>
    /// Puts the screen into its mode at each opening. Every element one branch switches on is
    /// switched off by the other, or set there by its own rule, because the same objects serve both
    /// modes.
    /// </summary>
    private void ChooseUI()
    {
        var dd = DressData.Instance;
        // 0 matches neither zoom target, so the next ChangeBodyAni runs in full even if the
        // category is of the same kind as last time.
        dd.bodyType = 0;
        liveBtn.SetItem();
        GameOnlyTime.instance?.ChangeLiveTypeId(0);
        if (dd.PanelType == DressPanelType.OneLive)
        {
            SetActive(tipBtn, true);
            SetActive(pkBtn, true);
            coinItem.obj?.SetActive(true);
            SetActive(saveBtn, false);
            IsOneLiveEnd();
            // Index 0 is the first tab, skin colours. It is hidden in solo-live dressing, which is
            // why that mode opens on Hair.
            dd.SetTypeItemShow(0, false);
            dd.currentOpenGroup = BigEquipType.Hair;
            SourceRoot?.SetActive(true);
            if (SoureceFile != null) SoureceFile.FillAmount = 0;
            BodySpine?.AnimationState?.SetAnimation(0, "idle", true);
            SetActive(randomBtn, false);
            SetActive(backBtn, true);
            var level = dd.GetLevelItem(false);
            // Complete is also the divisor, so a task with 0 leaves the mark where it is. A
            // request of 300 against 400 puts it at 0.75 * 520 - 231 = 159.
            if (GetIcon != null && level != null && level.Complete > 0)
                GetIcon.LocalPosition = new Vector3(0, (float)level.Request / level.Complete * MarkSpan + MarkBottom, 0);
        }
        else
        {
            SetActive(tipBtn, false);
            SetActive(pkBtn, false);
            coinItem.obj?.SetActive(false);
            SetActive(saveBtn, true);
            dd.SetTypeItemShow(0, true);
            dd.currentOpenGroup = BigEquipType.Body;
            SourceRoot?.SetActive(false);
            // While DressSourceNub is 0 there is neither a back nor a random button, so the player
            // is led to the save button.
            bool dressedBefore = PlayerData.DressSourceNub != 0;
            SetActive(backBtn, dressedBefore);
            SetActive(randomBtn, dressedBefore);
        }
    }

    private static void SetActive(Component? c, bool on) => c?.SceneObject.SetActive(on);

    // ---- the grid

    public void UpdateDressGroup(BigEquipType bigID)
    {
        var dd = DressData.Instance;
        var content = ItemScroll?.Content;
        if (content == null) return;
        DressItemPool.Instance.SetParent(content);
        IReadOnlyList<int> source = SourceIds(bigID);
        var cells = dd.TargetDressList;
        int i = 0;
        for (; i < cells.Count && i < source.Count; i++)
        {
            var cell = (DressItem)cells[i];
            // Stops the old pop-in and clears the old item's state before the cell takes its new
            // id.
            cell.Clean();
            cell.InitItem(content, source[i], i);
        }
        for (; i < source.Count; i++)
        {
            var cell = DressItemPool.Instance.Get(source[i], i);
            // If the pool can give no cell the grid stays shorter than the list; no null entry
            // gets into TargetDressList.
            if (cell == null) break;
            cells.Add(cell);
        }
        // Runs from the end so that RemoveAt does not shift cells still to be visited.
        for (int k = cells.Count - 1; k >= source.Count; k--)
        {
            DressItemPool.Instance.Remove((DressItem)cells[k]);
            cells.RemoveAt(k);
        }
        dd.UpdateTypeItem();
        dd.UpdateDressItemSelect();
        RefreshColourways();
        // A fling still rolling from the previous category would work against the scroll back to
        // the start.
        ItemScroll!.StopMovement();
        ItemScroll.ContentPositionTo(Vector2.Zero, ItemScrollTime);
        ChangeBodyAni();
    }

    /// <summary>
    /// One buffer for all calls: the list SourceIds returns is valid only until its next call and
    /// must not be kept.
    /// </summary>
    private readonly List<int> sourceIds = new();

    private IReadOnlyList<int> SourceIds(BigEquipType bigID)
    {
        sourceIds.Clear();
        if (bigID == BigEquipType.Body)
        {
            foreach (var c in GlobalExcelData.colorExcelData.items ?? Array.Empty<ColorExcelItem>()) sourceIds.Add(c.id);
            return sourceIds;
        }
        var dic = DressData.Instance.DressItemDataDic;
        // A category without items gets an empty list stored for it, so the grid is simply
        // emptied.
        if (!dic.TryGetValue(bigID, out var list)) dic[bigID] = list = new List<DressUpExcelItem>();
        foreach (var d in list) sourceIds.Add(d.id);
        return sourceIds;
    }

    // ---- change effect, task progress and the box

    public void PlayBodyDressAni()
    {
        SoundHelper.Ins.PlaySound("change_dressup", SoundType.Effect, 1);
        var dd = DressData.Instance;
        bool full = GlobalExcelData.slotExcelData.GetFullBody((int)dd.currentOpenGroup) == 1;
        var effect = full ? allDress : faceEffect;
        if (effect != null)
        {
            // Switching the node off and on again restarts an effect that is still active from the
            // previous change.
            effect.SetActive(false);
            effect.SetActive(true);
        }
        if (dd.PanelType != DressPanelType.OneLive || SoureceFile == null) return;
        var level = dd.GetLevelItem(false);
        if (level == null || level.Complete <= 0) return;
        int s = dd.isGameOverSource();
        // Stops the earlier fill, whose completion would otherwise judge the box by an outdated
        // score.
        fillTween?.Kill();
        var fill = SoureceFile;
        fillTween = fill.FillTo((float)s / level.Complete, FillTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            // The tween can end after the screen is gone or while the box is already opening; both
            // cases are ignored.
            if (isplaybox || !IsAlive) return;
            // With Request 300 and Complete 400, a score of 250 keeps the box idle, 300 makes it
            // shake and 400 opens it.
            if (s >= level.Complete) StartRoutine(OpenBox(level.Reward));
            else BodySpine?.AnimationState?.SetAnimation(0, s < level.Request ? "idle" : "shake", true);
        });
    }

    private IEnumerator OpenBox(int reward)
    {
        // Set before the first wait, so changing clothes during the opening animation cannot start
        // a second payout.
        isplaybox = true;
        BodySpine?.AnimationState?.SetAnimation(0, "open", false);
        yield return Wait.Seconds(BoxOpenTime);
        var from = BodySpine?.Transform.Position ?? Vector3.Zero;
        var to = coinItem.IconPosition();
        // A gain is passed as a negative cost: a reward of 50 becomes -50. If the flying-coin
        // effect is not available, the diamonds are booked directly and the player still gets
        // them.
        if (ClickPar.ins != null && ClickPar.ins.IsAlive) ClickPar.ins.ShowCoinAni(from, to, -reward, null);
        else PlayerData.CostDiamond(-reward);
        yield return Wait.Seconds(BoxFlyTime);
        BodySpine?.AnimationState?.SetAnimation(0, "open_end", false);
    }

    /// <summary>
    /// Sets the go-live button's look by whether the task is met. Besides being an event handler it
    /// is called directly after reset, random and opening, which send no event themselves.
    /// </summary>
    public void IsOneLiveEnd() => liveBtn.SetType(DressData.Instance.isGameOver());

    public void UpdateDiamondCallBack()
    {
        if (DressData.Instance.PanelType == DressPanelType.OneLive) coinItem.Refresh();
    }

    // ---- entry, exit, zoom

    private void PlayStartAni()
    {
        coinItem.Refresh();
        mb?.SetActive(true);
        // With a column or the sheet missing there is no slide that could end, so the mask is
        // taken away here.
        if (panel == null || leftPanel == null || rightPanel == null) { mb?.SetActive(false); return; }
        var seq = PanelMotion.SlideIn(panel, mb, obj, height);
        // The first two steps run along with the sheet's slide, bringing the columns to 130 and
        // -130. The appended pair then settles them at 100 and -100.
        seq.Join(leftPanel.AnchorPosXTo(SideOvershoot, PanelMotion.SlideTime).SetEase(Ease.Linear));
        seq.Join(rightPanel.AnchorPosXTo(-SideOvershoot, PanelMotion.SlideTime).SetEase(Ease.Linear));
        seq.Append(leftPanel.AnchorPosXTo(SideRest, SideTime).SetEase(Ease.Linear));
        seq.Join(rightPanel.AnchorPosXTo(-SideRest, SideTime).SetEase(Ease.Linear));
    }

    /// <summary>
    /// The callers leave the screen in the callback, so it is invoked even when a part is missing
    /// and nothing can slide.
    /// </summary>
    public void PlayEndAni(Action? call)
    {
        mb?.SetActive(true);
        if (panel == null || leftPanel == null || rightPanel == null) { call?.Invoke(); return; }
        // The target is the screen object so that HideMaskUnlessAnimating sees it tweening and
        // keeps the mask during the exit.
        var seq = Tween.Sequence().SetEase(Ease.Linear).SetTarget(obj);
        seq.Append(leftPanel.AnchorPosXTo(SideOvershoot, SideTime).SetEase(Ease.Linear));
        seq.Join(rightPanel.AnchorPosXTo(-SideOvershoot, SideTime).SetEase(Ease.Linear));
        seq.Append(panel.LocalMoveYTo(-height, PanelMotion.SlideTime).SetEase(PanelMotion.SlideEase));
        // The columns go from 130 back through their place to 200 beyond the edge while the sheet
        // drops by the full height.
        seq.Join(leftPanel.AnchorPosXTo(-SideOff, PanelMotion.SlideTime).SetEase(Ease.Linear));
        seq.Join(rightPanel.AnchorPosXTo(SideOff, PanelMotion.SlideTime).SetEase(Ease.Linear));
        seq.OnComplete(() => call?.Invoke());
    }

    /// <summary>Whole-body categories show all of her, the others zoom in; a switch of the same kind keeps the zoom.</summary>
    public void ChangeBodyAni()
    {
        var dd = DressData.Instance;
        // 1 shows the whole body, 2 is the close view. Moving from hair to glasses keeps 2, if
        // neither slot is marked full-body, and returns below without animating.
        int target = GlobalExcelData.slotExcelData.GetFullBody((int)dd.currentOpenGroup) == 1 ? 1 : 2;
        if (dd.bodyType == target) return;
        dd.bodyType = target;
        if (dd.GetSpine() == null) return;
        mb?.SetActive(true);
        DressTools.PlayMainBodyScale(target, HideMaskUnlessAnimating);
    }

    /// <summary>
    /// Called when the zoom ends, which may be after the screen was unloaded; hence the check that
    /// the object is alive.
    /// </summary>
    private void HideMaskUnlessAnimating()
    {
        if (obj == null || !obj.IsAlive) return;
        // The entry or exit slide keeps the mask until it ends.
        if (obj.IsTweening()) return;
        mb?.SetActive(false);
    }

    // ---- buttons

    public void ResetBtnCallBack()
    {
        var spine = DressData.Instance.GetSpine();
        if (SoureceFile != null) SoureceFile.FillAmount = 0;
        if (spine != null)
        {
            // Clears the outfit data first, then DressBody draws the result. The cells and the
            // go-live button are refreshed last, as they read that data.
            spine.ClearAllSlotData();
            spine.DressBody();
        }
        DressData.Instance.UpdateDressItemSelect();
        IsOneLiveEnd();
    }

    public void RandomBtnCallBack()
    {
        var dd = DressData.Instance;
        var spine = dd.GetSpine();
        if (spine == null) return;
        // The old outfit is cleared before the new one is chosen, drawn and shown in the grid, in
        // that order.
        spine.ClearAllSlot();
        dd.RandomBodyData();
        spine.DressBody();
        dd.UpdateDressItemSelect();
        IsOneLiveEnd();
    }

    /// <summary>Slots of the worn outfit that differ from the saved one.</summary>
    public static int ChangedSlotCount()
    {
        var dd = DressData.Instance;
        var now = dd.GetSpine()?.spineData.DressBodyDataDic;
        if (now == null) return 0;
        int n = 0;
        foreach (var p in now)
        {
            // A slot with no saved entry counts as -1, so a worn entry of -1 there is no change.
            // Saved hair 201 and shoes 301 against worn hair 202 and bag 501 gives 3: hair
            // differs, the bag is new, the shoes are gone.
            int saved = dd.MainBodyDataDic.TryGetValue(p.Key, out var v) ? v : -1;
            if (saved != p.Value) n++;
        }
        // Only slots missing from the worn map are looked at here, so no slot is counted twice.
        foreach (var p in dd.MainBodyDataDic)
            if (!now.ContainsKey(p.Key) && p.Value != -1) n++;
        return n;
    }

    public void SaveBtnCallBack()
    {
        var sdk = CorvelSDKControl.Instance;
        int count = CorvelData.PlayDressCount;
        string level = count.ToString(CultureInfo.InvariantCulture);
        sdk.TJCustomEvent("self_InGame", new Dictionary<string, string>
        {
            ["game"] = "dressup",
            ["level"] = level,
            ["time"] = sdk.GetPlayTime(true).ToString(CultureInfo.InvariantCulture),
        });
        CorvelData.isPlaying = false;
        sdk.FinishLevel(level, "100");

        // With this setting at "0" the outfit is saved at once, without the change count or the
        // result screen.
        if (sdk.Shms == "0")
        {
            ClickSaveChanel();
            return;
        }
        // Four or more changed slots lead to the result screen. With up to three the outfit is
        // saved directly, except while DressSourceNub is 0: then a toast appears and the screen
        // stays open.
        bool changed = ChangedSlotCount() > 3;
        if (!changed && PlayerData.DressSourceNub != 0) ClickSaveChanel();
        else if (!changed) DressTools.Instance.ShowToastTip(ToastType.LangID, "222");
        else UiDressEnd.Ins.SetShow(DressData.Instance.GetMainDicSorce());
    }

    /// <summary>Saves the outfit and goes back to the hub; the dress result screen ends here too.</summary>
    public void ClickSaveChanel()
    {
        SoundHelper.Ins.PlaySound("complete", SoundType.Effect, 1);
        AdsController.PlayInsertAd("保存按钮插屏");
        var dd = DressData.Instance;
        // Saving must come before RedrawFromSaved, which reads the saved outfit and would
        // otherwise put the old clothes back on.
        dd.SaveDressBody();
        RedrawFromSaved();
        PlayEndAni(BackToHub);
    }

    /// <summary>
    /// Puts the saved outfit back on the character. After a save this is the new outfit; on closing
    /// without one it discards what was tried on. Works on a copy, so later changes leave the saved
    /// map alone.
    /// </summary>
    private static void RedrawFromSaved()
    {
        var dd = DressData.Instance;
        var spine = dd.GetSpine();
        if (spine == null) return;
        spine.spineData.InitBodyData(new Dictionary<int, int>(dd.MainBodyDataDic), dd.MainBodyVariants);
        spine.DressBody();
    }

    /// <summary>
    /// Hands Hide to the screen change, so this screen is unloaded as part of the move to the hub.
    /// </summary>
    private void BackToHub() => Screens.DressUpToHub(Hide);

    public void CloseBtnCallBack()
    {
        UiTip.Ins.SetShow("1026", 4, null, () =>
        {
            // The question is answered some time later, when the screen may already be gone.
            if (!IsAlive) return;
            UiCommBg.Ins.SetDefault();
            RedrawFromSaved();
            PlayEndAni(BackToHub);
        }, null);
    }

    public void TipBtnCallBack()
    {
        var level = DressData.Instance.GetLevelItem(false);
        if (level == null) return;
        TaskWindows.Ins.SetShow(level.LanguageID, level.Reward, DressTools.GetRandomName(false));
    }

    public void OneLiveEndCallBack()
    {
        var dd = DressData.Instance;
        // Until the task is met the button only points a guide bubble at itself; nothing is saved
        // and the screen stays.
        if (!dd.isGameOver())
        {
            if (pkBtn != null) UiGuideMask.GuideBubbleAt(666, liveBtn.GetBubblePos(), pkBtn.Transform.Parent!);
            return;
        }
        // Saved before the slide starts; unlike closing, this way out asks no question and keeps
        // the outfit.
        dd.SaveDressBody();
        UiGuideMask.HideGuideBubble();
        SoundHelper.Ins.PlaySound("complete", SoundType.Effect, 1);
        AdsController.PlayInsertAd("回直播间插屏");
        PlayEndAni(() => Screens.SoloDressUpToLive(Hide));
    }

    public override void Hide()
    {
        var dd = DressData.Instance;
        dd.isDressShow = false;
        FitmentADData.Instance.SaveFirstDress();
        // Cells go back to the pool before the screen is unloaded, so the next opening reuses them.
        foreach (var c in dd.TargetDressList) DressItemPool.Instance.Remove((DressItem)c);
        // The loop returned the cells to the pool but left them in TargetDressList. DressData
        // lives on after the screen, so its state is cleaned separately.
        dd.Clean();
        Unload(ref ins);
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>Screens the dress-up screen hands over to; each screen installs itself when it exists.</summary>
public static class DressRoutes
{
    /// <summary>The hub's return animation.</summary>
    public static Action? HubReturn;

    /// <summary>The shop at a suit (−1 = the first suit not owned).</summary>
    public static void OpenShop(int suitID) => UiShop.Ins.SetShow(suitID);
}

/// <summary>The dress-up screen: category tabs, the item grid, the character's change effects and zoom, and
/// reset / random / save (free dressing) or the task box and go-live button (solo-live dressing).</summary>
[BackKey("leftPanel/backBtn")]
[HotKey(Key.S, "rightPanel/saveBtn", Control = true)]
public sealed class DressPanel : UiBase
{
    public static string LoadPath = DressAssetsPath.DressPanel;
    public static DressPanel? ins;

    public static DressPanel Ins
    {
        get
        {
            if (Gone(ins)) ins = LoadPanel<DressPanel>(LoadPath);
            return ins!;
        }
    }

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
    public bool isplaybox;
    public float height;

    private RectTransform? panel, leftPanel, rightPanel;
    private GridLayoutGroup? grid;
    private Tween? fillTween;
    private readonly Action<BigEquipType> onUpdateGroup;
    private readonly Action onBodyAni, onOneLiveEnd, onDiamond;

    public DressPanel()
    {
        onUpdateGroup = UpdateDressGroup;
        onBodyAni = PlayBodyDressAni;
        onOneLiveEnd = IsOneLiveEnd;
        onDiamond = UpdateDiamondCallBack;
    }

    private T? Find<T>(string path) where T : Component => obj!.Transform.Find(path)?.SceneObject.GetComponent<T>();

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        backBtn = Find<Button>("leftPanel/backBtn");
        tipBtn = Find<Button>("leftPanel/tipBtn");
        resetBtn = Find<Button>("rightPanel/resetBtn");
        randomBtn = Find<Button>("rightPanel/randomBtn");
        saveBtn = Find<Button>("rightPanel/saveBtn");
        pkBtn = Find<Button>("rightPanel/pkBtn");
        TypeScroll = Find<ScrollRect>("panel/DressType");
        ItemScroll = Find<ScrollRect>("panel/ItemScroll");
        faceEffect = t.Find("effectPanel/faceEffect")?.SceneObject;
        allDress = t.Find("effectPanel/effect_huanzhuang")?.SceneObject;
        mb = t.Find("mb")?.SceneObject;
        SourceRoot = t.Find("leftPanel/SourceRoot")?.SceneObject;
        BodySpine = Find<SkeletonGraphic>("leftPanel/SourceRoot/sourceslin/box");
        SoureceFile = Find<Image>("leftPanel/SourceRoot/sourceslin");
        GetIcon = t.Find("leftPanel/SourceRoot/sourceslin/geticon") as RectTransform;
        panel = t.Find("panel") as RectTransform;
        leftPanel = t.Find("leftPanel") as RectTransform;
        rightPanel = t.Find("rightPanel") as RectTransform;
        grid = ItemScroll?.Content?.SceneObject.GetComponent<GridLayoutGroup>();

        if (saveBtn?.Transform is RectTransform sr) sr.AnchoredPosition = new Vector2(-110, -1150);
        if (pkBtn?.Transform is RectTransform pr) pr.AnchoredPosition = new Vector2(-110, -1150);
        t.LocalPosition = new Vector3(0, 90, 0);
        if (pkBtn != null) liveBtn.Init(pkBtn.SceneObject);
        var coin = t.Find("rightPanel/coinItem");
        if (coin != null) coinItem.Init(coin.SceneObject);

        backBtn?.OnClick.AddListener(CloseBtnCallBack);
        resetBtn?.OnClick.AddListener(ResetBtnCallBack);
        randomBtn?.OnClick.AddListener(RandomBtnCallBack);
        saveBtn?.OnClick.AddListener(SaveBtnCallBack);
        pkBtn?.OnClick.AddListener(OneLiveEndCallBack);
        tipBtn?.OnClick.AddListener(TipBtnCallBack);
        EventCenter.AddListener(DressEnumType.UpdateDressGroup, onUpdateGroup);
        EventCenter.AddListener(DressEnumType.PlayBodyDressAni, onBodyAni);
        EventCenter.AddListener(DressEnumType.IsOneLiveEnd, onOneLiveEnd);
        EventCenter.AddListener(CommonEventName.UpdateDiamond, onDiamond);

        var root = UiManager.instance.RectTransform;
        height = root.Height;
        if (panel != null)
        {
            panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
            panel.SizeDelta = new Vector2(root.Width, root.Height);
            panel.LocalPosition = new Vector3(0, -height, 0);
        }
        FitGridColumns(root.Width);

        typeItem = Resources.Loader.LoadAsset<ObjectTemplate>(DressAssetsPath.TypeItem + UiManager.TemplateExtension);
        var dd = DressData.Instance;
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
                tab.InitItem(o, dd.TypeList.Count + 1);
                dd.PutTypeItem(tab);
            }
        }
        else Log.Error($"dress-up: tab template {DressAssetsPath.TypeItem} or the tab row is missing");
        if (ItemScroll?.Content != null) DressItemPool.Instance.SetParent(ItemScroll.Content);
        dd.isDressShow = true;
    }

    /// <summary>As many cell columns as the grid's width holds (five on a phone, more on a tablet).</summary>
    private void FitGridColumns(float canvasWidth)
    {
        if (grid == null) return;
        float usable = canvasWidth - grid.Padding.Left - grid.Padding.Right;
        int cols = Math.Max(1, (int)((usable + grid.Spacing.X) / (grid.CellSize.X + grid.Spacing.X)));
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = cols;
    }

    /// <summary>Opens the screen in a mode: the hub's dress-up button passes Normal, the solo-live room OneLive.</summary>
    public void SetShow(DressPanelType mode)
    {
        DressData.Instance.PanelType = mode;
        Show();
    }

    public override void Show()
    {
        base.Show();
        if (DressData.Instance.GetSpine() == null) EnsureMainCharacter();
        var dd = DressData.Instance;
        dd.InitDressItemUIData();
        ChooseUI();
        PlayStartAni();
        UpdateDressGroup(dd.currentOpenGroup);
        TypeScroll?.ContentPositionTo(Vector2.Zero, 0.2f);
    }

    /// <summary>The hub owns the main character; without one (a dress-up opened on its own) a stand-in is made
    /// behind the screen from the saved outfit.</summary>
    public static SpinePeoPleItem EnsureMainCharacter()
    {
        var dd = DressData.Instance;
        if (dd.MainSpine != null && dd.MainSpine.obj != null && dd.MainSpine.obj.IsAlive) return dd.MainSpine;
        var ui = UiManager.instance;
        var holder = SceneObject.CreateUI("MainBody", ui.Transform);
        holder.Transform.SetSiblingIndex(1);
        var spine = new SpinePeoPleItem(holder.Transform, DressAssetsPath.DefaultSpineID);
        spine.InitData(DressData.StartPeopleID, -1);
        spine.spineData.InitBodyData(new Dictionary<int, int>(dd.MainBodyDataDic));
        spine.DressBody();
        dd.MainSpine = spine;
        return spine;
    }

    private void ChooseUI()
    {
        var dd = DressData.Instance;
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
            dd.SetTypeItemShow(0, false);
            dd.currentOpenGroup = BigEquipType.Hair;
            SourceRoot?.SetActive(true);
            if (SoureceFile != null) SoureceFile.FillAmount = 0;
            BodySpine?.AnimationState?.SetAnimation(0, "idle", true);
            SetActive(randomBtn, false);
            SetActive(backBtn, true);
            var level = dd.GetLevelItem(false);
            if (GetIcon != null && level != null && level.Complete > 0)
                GetIcon.LocalPosition = new Vector3(0, (float)level.Request / level.Complete * 520 - 231, 0);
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
            cell.Clean();
            cell.InitItem(content, source[i], i);
        }
        for (; i < source.Count; i++)
        {
            var cell = DressItemPool.Instance.Get(source[i], i);
            if (cell == null) break;
            cells.Add(cell);
        }
        for (int k = cells.Count - 1; k >= source.Count; k--)
        {
            DressItemPool.Instance.Remove((DressItem)cells[k]);
            cells.RemoveAt(k);
        }
        dd.UpdateTypeItem();
        dd.UpdateDressItemSelect();
        ItemScroll!.StopMovement();
        ItemScroll.ContentPositionTo(Vector2.Zero, 0.1f);
        ChangeBodyAni();
    }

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
        if (!dic.TryGetValue(bigID, out var list)) dic[bigID] = list = new List<DressUpExcelItem>();
        foreach (var d in list) sourceIds.Add(d.id);
        return sourceIds;
    }

    // ---- change effect, task progress and the box

    public void PlayBodyDressAni()
    {
        SoundHelper.Ins.PlaySound("change_dressup", 2, 1);
        var dd = DressData.Instance;
        bool full = GlobalExcelData.slotExcelData.GetFullBody((int)dd.currentOpenGroup) == 1;
        var effect = full ? allDress : faceEffect;
        if (effect != null)
        {
            effect.SetActive(false);
            effect.SetActive(true);
        }
        if (dd.PanelType != DressPanelType.OneLive || SoureceFile == null) return;
        var level = dd.GetLevelItem(false);
        if (level == null || level.Complete <= 0) return;
        int s = dd.isGameOverSource();
        fillTween?.Kill();
        var fill = SoureceFile;
        fillTween = fill.FillTo((float)s / level.Complete, 0.1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (isplaybox || !IsAlive) return;
            if (s >= level.Complete) StartRoutine(OpenBox(level.Reward));
            else BodySpine?.AnimationState?.SetAnimation(0, s < level.Request ? "idle" : "shake", true);
        });
    }

    private IEnumerator OpenBox(int reward)
    {
        isplaybox = true;
        BodySpine?.AnimationState?.SetAnimation(0, "open", false);
        yield return Wait.Seconds(1f);
        var from = BodySpine?.Transform.Position ?? Vector3.Zero;
        var to = coinItem.IconPosition();
        if (ClickPar.ins != null && ClickPar.ins.IsAlive) ClickPar.ins.ShowCoinAni(from, to, -reward, null);
        else PlayerData.CostDiamond(-reward);
        yield return Wait.Seconds(0.4f);
        BodySpine?.AnimationState?.SetAnimation(0, "open_end", false);
    }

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
        if (panel == null || leftPanel == null || rightPanel == null) { mb?.SetActive(false); return; }
        var seq = Tween.Sequence().SetEase(Ease.Linear).SetTarget(obj);
        seq.Append(panel.LocalMoveYTo(0, 0.5f).SetEase(Ease.InOutQuart));
        seq.Join(leftPanel.AnchorPosXTo(130, 0.5f).SetEase(Ease.Linear));
        seq.Join(rightPanel.AnchorPosXTo(-130, 0.5f).SetEase(Ease.Linear));
        seq.Append(leftPanel.AnchorPosXTo(100, 0.2f).SetEase(Ease.Linear));
        seq.Join(rightPanel.AnchorPosXTo(-100, 0.2f).SetEase(Ease.Linear));
        // The sequence's own end: a callback placed exactly at its end can be missed by float rounding.
        seq.OnComplete(() => mb?.SetActive(false));
    }

    public void PlayEndAni(Action? call)
    {
        mb?.SetActive(true);
        if (panel == null || leftPanel == null || rightPanel == null) { call?.Invoke(); return; }
        var seq = Tween.Sequence().SetEase(Ease.Linear).SetTarget(obj);
        seq.Append(leftPanel.AnchorPosXTo(130, 0.2f).SetEase(Ease.Linear));
        seq.Join(rightPanel.AnchorPosXTo(-130, 0.2f).SetEase(Ease.Linear));
        seq.Append(panel.LocalMoveYTo(-height, 0.5f).SetEase(Ease.InOutQuart));
        seq.Join(leftPanel.AnchorPosXTo(-200, 0.5f).SetEase(Ease.Linear));
        seq.Join(rightPanel.AnchorPosXTo(200, 0.5f).SetEase(Ease.Linear));
        seq.OnComplete(() => call?.Invoke());
    }

    /// <summary>Whole-body categories show all of her, the others zoom in; a switch of the same kind keeps the zoom.</summary>
    public void ChangeBodyAni()
    {
        var dd = DressData.Instance;
        int target = GlobalExcelData.slotExcelData.GetFullBody((int)dd.currentOpenGroup) == 1 ? 1 : 2;
        if (dd.bodyType == target) return;
        dd.bodyType = target;
        if (dd.GetSpine() == null) return;
        mb?.SetActive(true);
        DressTools.PlayMainBodyScale(target, HideMaskUnlessAnimating);
    }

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
            int saved = dd.MainBodyDataDic.TryGetValue(p.Key, out var v) ? v : -1;
            if (saved != p.Value) n++;
        }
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

        if (sdk.Shms == "0")
        {
            ClickSaveChanel();
            return;
        }
        bool changed = ChangedSlotCount() > 3;
        if (!changed && PlayerData.DressSourceNub != 0) ClickSaveChanel();
        else if (!changed) DressTools.Instance.ShowToastTip(ToastType.LangID, "222");
        else UiDressEnd.Ins.SetShow(DressData.Instance.GetMainDicSorce());
    }

    /// <summary>Saves the outfit and goes back to the hub; the dress result screen ends here too.</summary>
    public void ClickSaveChanel()
    {
        SoundHelper.Ins.PlaySound("complete", 2, 1);
        AdsController.PlayInsertAd("保存按钮插屏");
        var dd = DressData.Instance;
        dd.SaveDressBody();
        RedrawFromSaved();
        PlayEndAni(BackToHub);
    }

    private static void RedrawFromSaved()
    {
        var dd = DressData.Instance;
        var spine = dd.GetSpine();
        if (spine == null) return;
        spine.spineData.InitBodyData(new Dictionary<int, int>(dd.MainBodyDataDic));
        spine.DressBody();
    }

    private void BackToHub()
    {
        SoundHelper.Ins.PlaySound("bgm_main", 1, 1);
        Hide();
        DressTools.PlayMainBodyScale(0, null);
        DressRoutes.HubReturn?.Invoke();
    }

    public void CloseBtnCallBack()
    {
        UiTip.Ins.SetShow("1026", 4, null, () =>
        {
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
        if (!dd.isGameOver())
        {
            if (pkBtn != null) SoloLiveGuide.ShowBubble(666, liveBtn.GetBubblePos(), pkBtn.Transform.Parent!);
            return;
        }
        dd.SaveDressBody();
        SoloLiveGuide.HideBubble();
        SoundHelper.Ins.PlaySound("complete", 2, 1);
        AdsController.PlayInsertAd("回直播间插屏");
        PlayEndAni(() => LoadingPanel.Ins.SetShow(Hide, () =>
        {
            DressTools.PlayOneDressBodyScale(0, null);
            OneLiveEndPanel.Ins.Show();
        }));
    }

    public override void Hide()
    {
        var dd = DressData.Instance;
        dd.isDressShow = false;
        FitmentADData.Instance.SaveFirstDress();
        // Cells go back to the pool before the screen is unloaded, so the next opening reuses them.
        foreach (var c in dd.TargetDressList) DressItemPool.Instance.Remove((DressItem)c);
        dd.Clean();
        EventCenter.RemoveListener(DressEnumType.UpdateDressGroup, onUpdateGroup);
        EventCenter.RemoveListener(DressEnumType.PlayBodyDressAni, onBodyAni);
        EventCenter.RemoveListener(DressEnumType.IsOneLiveEnd, onOneLiveEnd);
        EventCenter.RemoveListener(CommonEventName.UpdateDiamond, onDiamond);
        if (obj == null || !obj.IsAlive) return;
        base.Hide();
        if (ins == this) ins = null;
        if (UiManager.instance.PanelDic.ContainsKey(LoadPath)) UiManager.instance.UnLoadPanel(LoadPath);
    }
}

/// <summary>The diamond counter of the dress-up screen: the count beside a diamond icon.</summary>
public sealed class DressCoinCounter : UiItemBase
{
    public Label? nub;
    public Transform? icon;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        nub = obj.Transform.Find("nub")?.SceneObject.GetComponent<Label>();
        icon = obj.Transform.Find("icon");
    }

    public void Refresh()
    {
        if (nub != null) nub.Text = PlayerData.Diamond.ToString(CultureInfo.InvariantCulture);
    }

    public Vector3 IconPosition() => icon?.Position ?? GetWorldPos();
}

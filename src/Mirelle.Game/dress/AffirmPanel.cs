using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>Unlock confirmation for one item: pay its diamonds or watch a video; closing puts the outfit back.</summary>
[BackKey("panel/ItemScroll/bg/clsoeBtn", "clickBtn")]
public sealed class AffirmPanel : UiBase
{
    public static string LoadPath = DressAssetsPath.AffirmPanel;
    public static AffirmPanel? ins;

    public static AffirmPanel Ins
    {
        get
        {
            if (Gone(ins)) ins = LoadPanel<AffirmPanel>(LoadPath);
            return ins!;
        }
    }

    public Dictionary<int, int> OldDic = new();
    public DressUpExcelItem? dressData;
    public Button? goldBtn, videoBtn, closeBtn, clickBtn;
    public Image? goldImage, gold;
    public Label? goldText, hintText;
    public SceneObject? mb;
    public float height;
    private RectTransform? panel;
    private bool leaving;

    private T? Find<T>(string path) where T : Component => obj!.Transform.Find(path)?.SceneObject.GetComponent<T>();

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        goldBtn = Find<Button>("panel/ItemScroll/bg/goldBtn");
        videoBtn = Find<Button>("panel/ItemScroll/bg/videoBtn");
        closeBtn = Find<Button>("panel/ItemScroll/bg/clsoeBtn");
        clickBtn = Find<Button>("clickBtn");
        goldImage = Find<Image>("panel/ItemScroll/bg/goldBtn");
        gold = Find<Image>("panel/ItemScroll/bg/goldBtn/Image");
        goldText = Find<Label>("panel/ItemScroll/bg/goldBtn/Text");
        hintText = Find<Label>("panel/ItemScroll/bg/Text");
        mb = obj.Transform.Find("mb")?.SceneObject;
        panel = obj.Transform.Find("panel") as RectTransform;
        height = UiManager.instance.RectTransform.Height;
        goldBtn?.OnClick.AddListener(ClickGold);
        videoBtn?.OnClick.AddListener(ClickVideo);
        closeBtn?.OnClick.AddListener(ClickClose);
        clickBtn?.OnClick.AddListener(ClickClose);
    }

    public void SetShow(int dressID, Dictionary<int, int> dic)
    {
        Show();
        SetPanelFirst();
        leaving = false;
        OldDic = new Dictionary<int, int>(dic);
        dressData = GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(dressID);
        int cost = dressData?.Cost ?? 0;
        string c = cost.ToString(CultureInfo.InvariantCulture);
        if (goldText != null) goldText.Text = c;
        if (hintText != null) hintText.Text = LocalizationManager.GetTranslation("1303") + c;
        bool afford = PlayerData.Diamond >= cost;
        if (goldBtn != null) goldBtn.Interactable = afford;
        var mat = afford ? null : Tools.Instance.GetUIGray();
        if (goldImage != null) goldImage.Material = mat;
        if (gold != null) gold.Material = mat;
        var root = UiManager.instance.RectTransform;
        if (panel != null)
        {
            panel.SizeDelta = new Vector2(root.Width, root.Height);
            panel.LocalPosition = new Vector3(0, -height, 0);
            mb?.SetActive(true);
            panel.LocalMoveYTo(0, 0.5f).SetEase(Ease.InOutQuart).OnComplete(() => mb?.SetActive(false));
        }
    }

    public void ClickGold()
    {
        if (leaving || dressData == null) return;
        if (!PlayerData.CostDiamond(dressData.Cost)) return;
        EventCenter.Broadcast(CommonEventName.UpdateDiamond);
        Reward();
    }

    public void ClickVideo()
    {
        if (leaving) return;
        AdsController.PlayRewardAd(() => { if (!leaving && IsAlive) Reward(); }, "钻石不足激励广告");
    }

    private void Reward()
    {
        if (dressData == null) return;
        var spine = DressData.Instance.GetSpine();
        spine?.spineData.PutDressItemID(dressData.id, dressData.id);
        DressData.Instance.PutUnlockID(dressData.id);
        Exit();
    }

    public void ClickClose()
    {
        if (leaving) return;
        var spine = DressData.Instance.GetSpine();
        if (spine != null)
        {
            spine.ClearAllSlot();
            spine.spineData.InitBodyData(new Dictionary<int, int>(OldDic));
            spine.DressBody();
        }
        Exit();
    }

    private void Exit()
    {
        leaving = true;
        mb?.SetActive(true);
        void Done()
        {
            mb?.SetActive(false);
            EventCenter.Broadcast(DressEnumType.IsOneLiveEnd);
            DressData.Instance.UpdateDressItemSelect();
            Hide();
        }
        if (panel == null) { Done(); return; }
        panel.LocalMoveYTo(-height, 0.5f).SetEase(Ease.InOutQuart).OnComplete(Done);
    }
}

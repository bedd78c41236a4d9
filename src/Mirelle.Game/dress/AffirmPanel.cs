/*
 * Offers one item for diamonds or a rewarded video, and either grants it or undoes the try-on.
 * SetShow has to run first, as it records the outfit and colourways to return to and looks up the
 * item's row and price. A successful payment or the video's callback goes through Reward, which
 * puts the item on and unlocks it, while closing restores what was recorded. Both ways end in
 * Exit, whose leaving flag makes further clicks do nothing until SetShow clears it.
 */
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>Unlock confirmation for one item: pay its diamonds or watch a video; closing puts the outfit back.</summary>
[BackKey("panel/ItemScroll/bg/clsoeBtn", "clickBtn")]
public sealed class AffirmPanel : UiBase
{
    public static string LoadPath = DressAssetsPath.AffirmPanel;
    public static AffirmPanel? ins;

    public static AffirmPanel Ins => Load(ref ins, LoadPath);

    public Dictionary<int, int> OldDic = new();
    private Dictionary<int, int> oldVariants = new();
    public DressUpExcelItem? dressData;
    public Button? goldBtn, videoBtn, closeBtn, clickBtn;
    public Image? goldImage, gold;
    public Label? goldText, hintText;
    public SceneObject? mb;
    public float height;
    private RectTransform? panel;
    private bool leaving;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        const string card = "panel/ItemScroll/bg/";
        goldBtn = BindButton(card + "goldBtn", ClickGold);
        videoBtn = BindButton(card + "videoBtn", ClickVideo);
        closeBtn = BindButton(card + "clsoeBtn", ClickClose);
        clickBtn = BindButton("clickBtn", ClickClose);
        goldImage = Bind<Image>(card + "goldBtn");
        gold = Bind<Image>(card + "goldBtn/Image");
        goldText = Bind<Label>(card + "goldBtn/Text");
        hintText = Bind<Label>(card + "Text");
        mb = Node("mb");
        panel = BindRect("panel");
        height = UiManager.instance.RectTransform.Height;
    }

    public void SetShow(int dressID, Dictionary<int, int> dic)
    {
        Show();
        SetPanelFirst();
        leaving = false;
        // A copy, so that changes made to the caller's dictionary while the panel is open cannot
        // alter the outfit that closing restores.
        OldDic = new Dictionary<int, int>(dic);
        // The colourways come from the character as she is at opening; with no character there is
        // nothing to record and the dictionary is empty.
        oldVariants = new Dictionary<int, int>(DressData.Instance.GetSpine()?.spineData.Variants ?? new Dictionary<int, int>());
        dressData = GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(dressID);
        int cost = dressData?.Cost ?? 0;
        string c = cost.ToString(CultureInfo.InvariantCulture);
        if (goldText != null) goldText.Text = c;
        if (hintText != null) hintText.Text = LocalizationManager.GetTranslation("1303") + c;
        bool afford = PlayerData.Diamond >= cost;
        if (goldBtn != null) goldBtn.Interactable = afford;
        // Null is assigned on purpose when the price can be met: it removes the grey left by an
        // earlier opening. With a cost of 50, 49 diamonds grey the button and 50 do not.
        var mat = afford ? null : Tools.Instance.GetUIGray();
        if (goldImage != null) goldImage.Material = mat;
        if (gold != null) gold.Material = mat;
        var root = UiManager.instance.RectTransform;
        if (panel != null)
        {
            panel.SizeDelta = new Vector2(root.Width, root.Height);
            PanelMotion.SlideIn(panel, mb, obj, height);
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
        // The callback runs later, when the panel may already be closing or gone, so both
        // conditions are checked again before anything is granted.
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
            // The tried-on look is cleared first and the recorded data loaded next, because
            // DressBody draws from what spineData holds at that moment.
            spine.ClearAllSlot();
            spine.spineData.InitBodyData(new Dictionary<int, int>(OldDic), oldVariants);
            spine.DressBody();
        }
        Exit();
    }

    private void Exit()
    {
        // Set before the slide starts, so a second click during the animation cannot pay or close
        // again. Done, which refreshes the item cells and hides the panel, runs when the slide
        // ends, or at once without a panel.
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
        PanelMotion.SlideOut(panel, mb, obj, height, Done);
    }
}

/*
 * Pays out one dressing result, in three stages on a single panel instance. SetShow raises the
 * stored progress, then draws the prizes one at a time, each draw reading PrizeId and each shown
 * prize being added to it. ClickAd may extend that same list once, after a video. Both closing
 * buttons end in Grant, which pays exactly what PrizeId holds, unlocks a milestone from the
 * progress already stored, unloads the panel and triggers the dress panel's save. The granted and
 * doubled flags keep late or repeated clicks from paying twice.
 */
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The dress result: the outfit score, one to three prizes (doubled by a video), the two-stage dress
/// progress towards two milestone items; collecting grants everything and completes the save.</summary>
[BackKey("Root/Bt_No")]
public sealed class UiDressEnd : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiDressEnd";
    public static UiDressEnd? ins;

    public static UiDressEnd Ins => Load(ref ins, LoadPath);

    public const int FirstMilestoneItem = 149001725;
    public const int SecondMilestoneItem = 149001726;
    /// <summary>
    /// Marks diamonds in PrizeId, where other entries are item ids, so it must stay a value that no
    /// item id uses.
    /// </summary>
    public const int DiamondPrize = -1;
    public const int DiamondPrizeAmount = 50;

    // Scores from which two and three prizes are given.
    public const int TwoPrizeScore = 100, ThreePrizeScore = 150;
    // Dress progress: each result adds a step up to the cap; each milestone is one span.
    public const int ProgressStep = 25, ProgressCap = 200, ProgressSpan = 100;

    // Entry: the card pops from PopFrom to full size; each prize pops after the card, one after another.
    private const float PopFrom = 0.6f, PopTime = 0.35f;
    /// <summary>
    /// Cell i starts its pop at 0.25 + 0.08 * i seconds, so cell 0 starts at 0.25 and cell 3 at
    /// 0.49.
    /// </summary>
    private const float PrizePopTime = 0.3f, PrizePopDelay = 0.25f, PrizePopStagger = 0.08f;
    // The collect button sits under the prize rows: one row, or two once a video doubled the prizes.
    private static readonly Vector3 GetButtonOneRow = new(0, -590, 0), GetButtonTwoRows = new(0, -590, 0);
    private const int PrizesPerRow = 3;

    /// <summary>
    /// Icons 0 and 1 belong to the first milestone, 2 and 3 to the second; only 1 and 3 have their
    /// fill changed.
    /// </summary>
    public Image?[] CenterIcon = new Image?[4];
    /// <summary>
    /// Six cells hold the largest case, three prizes doubled.
    /// </summary>
    public PrizeCell[] pirzeItems = new PrizeCell[6];
    public DressCoinCounter coinItem = new();
    public Label? SourceText, GetInText;
    public Button? Bt_Ad, Bt_Next, Bt_Get;
    public int PrizeNub;
    /// <summary>
    /// Entry i is the prize shown in cell i. The list is both the exclusion list for further draws
    /// and the list that Grant pays.
    /// </summary>
    public List<int> PrizeId = new();
    /// <summary>
    /// Once granted is set, neither a click nor a late video callback changes or pays the prizes.
    /// </summary>
    private bool granted, doubled;

    /// <summary>One prize cell: picture, the "new" mark and the count text.</summary>
    public sealed class PrizeCell
    {
        public SceneObject? obj;
        public Image? icon;
        public SceneObject? NewBorder;
        public Label? nub;
    }

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        for (int i = 0; i < CenterIcon.Length; i++) CenterIcon[i] = Bind<Image>("Root/icon" + i);
        for (int i = 0; i < pirzeItems.Length; i++)
        {
            var c = "Root/Item" + i;
            pirzeItems[i] = new PrizeCell
            {
                obj = Node(c),
                icon = Bind<Image>(c + "/icon"),
                NewBorder = Node(c + "/new"),
                nub = Bind<Label>(c + "/nub"),
            };
        }
        coinItem.Init(Node("CoinItem"));
        SourceText = Bind<Label>("Root/nub");
        GetInText = Bind<Label>("Root/SorceBigNub");
        Bt_Ad = BindButton("Root/Bt_Ad", ClickAd);
        Bt_Next = BindButton("Root/Bt_No", ClickNext);
        Bt_Get = BindButton("Root/Bt_Rev", ClickGet);
        // Requested while binding, not in SetShow; closed again when a video doubles the prizes or
        // when they are granted.
        CorvelSDKControl.Instance.ShowYsAd(MsgShowType.T2);
        CorvelSDKControl.Instance.OpenDelayInsterAd(AdType.extra_win, 1f);
    }

    /// <summary>
    /// The thresholds are inclusive: 99 gives 1, 100 and 149 give 2, 150 gives 3.
    /// </summary>
    public static int PrizeCount(int dressSource) => dressSource < TwoPrizeScore ? 1 : dressSource < ThreePrizeScore ? 2 : 3;

    public void SetShow(int DressSource)
    {
        Show();
        SetPanelFirst();
        coinItem.Refresh();
        if (SourceText != null) SourceText.Text = DressSource.ToString(CultureInfo.InvariantCulture);
        // Progress counts when the result is shown, not when it is collected, and must rise before
        // ShowProgress and Grant read it. From 175 it goes to 200 and then stays there.
        if (PlayerData.DressSourceNub < ProgressCap) PlayerData.DressSourceNub += ProgressStep;
        PrizeNub = PrizeCount(DressSource);
        PrizeId.Clear();
        for (int i = 0; i < pirzeItems.Length; i++)
        {
            // The draw runs before ShowPrize records it, so each draw excludes the cells before
            // it.
            if (i < PrizeNub) ShowPrize(i, GetPrizeId());
            else pirzeItems[i].obj?.SetActive(false);
        }
        ShowProgress();
        Bt_Get?.SceneObject.SetActive(false);
        PanelMotion.PopIn(Node("Root").Transform, PopFrom, PopTime);
    }

    /// <summary>One prize: an item id of <c>DressupReward</c> row 1 not yet drawn in this result, or −1 (50 diamonds)
    /// by its weight. An item is never offered twice in one result; diamonds may be.</summary>
    public int GetPrizeId()
    {
        var row = GlobalExcelData.dressupRewardExcelData.GetDressupRewardExcelItem(1);
        var ids = row == null ? new List<int>() : DressText.ParseIds(row.RewardID, '_', "DressupReward row 1 RewardID");
        // Distinct stops an id listed twice from having a double chance. Items already unlocked
        // stay in the draw; they only lack the "new" mark.
        ids = ids.Distinct().Where(id => !PrizeId.Contains(id)).ToList();
        int k = Math.Max(0, row?.DiamondInput ?? 0);
        // With no row, or with no ids left and no diamond weight, the prize falls back to
        // diamonds, so a cell always gets one.
        if (ids.Count + k == 0) return DiamondPrize;
        int a = GameRandom.Range(0, k + ids.Count);
        // With 4 ids left and a weight of 2, a from 0 to 3 picks an item and anything higher gives
        // diamonds. Each item drawn shortens ids, so a positive weight counts for more in later
        // draws.
        return a < ids.Count ? ids[a] : DiamondPrize;
    }

    private void ShowPrize(int i, int prize)
    {
        PrizeId.Add(prize);
        var cell = pirzeItems[i];
        cell.obj?.SetActive(true);
        if (prize == DiamondPrize)
        {
            if (cell.icon != null) SetIcon(cell.icon, UiManager.instance.LoadSprite("Assets/Brivo/UI/icons/ico_diamond"));
            if (cell.nub != null) { cell.nub.Text = "x" + DiamondPrizeAmount; cell.nub.SceneObject.SetActive(true); }
            cell.NewBorder?.SetActive(false);
        }
        else
        {
            int slot = GlobalExcelData.dressUpExcelData.GetSlotID(prize);
            if (cell.icon != null) SetIcon(cell.icon, UiManager.instance.LoadSprite(DressPanel.CategoryFolder(slot) + prize));
            if (cell.nub != null) { cell.nub.Text = ""; cell.nub.SceneObject.SetActive(false); }
            cell.NewBorder?.SetActive(!DressData.Instance.GetUnlockID(prize));
        }
        if (cell.obj != null)
        {
            var tr = cell.obj.Transform;
            // Zero scale keeps the cell invisible through its delay, until the tween starts.
            tr.LocalScale = Vector3.Zero;
            tr.ScaleTo(1f, PrizePopTime).SetDelay(PrizePopDelay + PrizePopStagger * i).SetEase(Ease.OutBack);
        }
    }

    private static void SetIcon(Image icon, Mirelle.Engine.Assets.Sprite? sp)
    {
        icon.Sprite = sp;
        icon.PreserveAspect = true;
        // An image without a sprite is switched off rather than drawn empty.
        icon.Enabled = sp != null;
    }

    private void ShowProgress()
    {
        int n = PlayerData.DressSourceNub;
        float x;
        // Exactly 100 still shows the first stage, at 100%; 125 shows the second at 25%.
        if (n <= ProgressSpan)
        {
            SetIconActive(0, true); SetIconActive(1, true);
            SetIconActive(2, false); SetIconActive(3, false);
            x = n / (float)ProgressSpan;
            // The fill is the share still missing: progress 25 gives x = 0.25, a fill of 0.75 and
            // the text "25%".
            if (CenterIcon[1] != null) CenterIcon[1]!.FillAmount = 1 - x;
        }
        else
        {
            SetIconActive(0, false); SetIconActive(1, false);
            SetIconActive(2, true); SetIconActive(3, true);
            x = (n - ProgressSpan) / (float)ProgressSpan;
            if (CenterIcon[3] != null) CenterIcon[3]!.FillAmount = 1 - x;
        }
        if (GetInText != null) GetInText.Text = ((int)(x * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void SetIconActive(int i, bool on) => CenterIcon[i]?.SceneObject.SetActive(on);

    public void ClickAd()
    {
        if (granted || doubled) return;
        CorvelSDKControl.Instance.PlayRewardAd(() =>
        {
            // Checked again because the panel may have been collected or closed while the video
            // played.
            if (granted || doubled || !IsAlive) return;
            doubled = true;
            Bt_Get?.SceneObject.SetActive(true);
            Bt_Ad?.SceneObject.SetActive(false);
            Bt_Next?.SceneObject.SetActive(false);
            int old = PrizeNub;
            PrizeNub *= 2;
            // Only the added cells are drawn, so the prizes already shown stay: 2 become 4 by
            // filling cells 2 and 3.
            for (int i = old; i < PrizeNub && i < pirzeItems.Length; i++) ShowPrize(i, GetPrizeId());
            if (Bt_Get != null) Bt_Get.Transform.LocalPosition = PrizeNub > PrizesPerRow ? GetButtonTwoRows : GetButtonOneRow;
            CorvelSDKControl.Instance.CloseYsAd();
        }, AdType.double_mfzs);
    }

    public void ClickNext() => Grant();

    public void ClickGet() => Grant();

    private void Grant()
    {
        if (granted) return;
        // Set before anything is paid, so a second click finds it and returns.
        granted = true;
        var dd = DressData.Instance;
        foreach (var p in PrizeId)
        {
            // The method takes a cost, so a negative amount adds diamonds.
            if (p == DiamondPrize) PlayerData.CostDiamond(-DiamondPrizeAmount);
            else dd.PutUnlockID(p);
        }
        // Only the higher milestone reached is unlocked: 100 to 199 gives the first, 200 the
        // second.
        if (PlayerData.DressSourceNub >= 2 * ProgressSpan) dd.PutUnlockID(SecondMilestoneItem);
        else if (PlayerData.DressSourceNub >= ProgressSpan) dd.PutUnlockID(FirstMilestoneItem);
        CorvelSDKControl.Instance.CloseYsAd();
        Hide();
        // Comes after the unlocks so that they are in place when the save runs; without an open
        // dress panel this step is skipped.
        DressPanel.ins?.ClickSaveChanel();
        RatingPrompt.AfterDressResult();
    }

    public override void Hide() => Unload(ref ins);

    /// <summary>Review route: the dress result for a score of 160.</summary>
    [ReviewRoute("dressend")]
    private static void OpenForReview(string arg) => Ins.SetShow(160);
}

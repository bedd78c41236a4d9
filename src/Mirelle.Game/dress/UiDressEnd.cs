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

    public static UiDressEnd Ins
    {
        get
        {
            if (Gone(ins)) ins = LoadPanel<UiDressEnd>(LoadPath);
            return ins!;
        }
    }

    public const int FirstMilestoneItem = 149001725;
    public const int SecondMilestoneItem = 149001726;
    public const int DiamondPrize = -1;
    public const int DiamondPrizeAmount = 50;

    public Image?[] CenterIcon = new Image?[4];
    public PrizeCell[] pirzeItems = new PrizeCell[6];
    public DressCoinCounter coinItem = new();
    public Label? SourceText, GetInText;
    public Button? Bt_Ad, Bt_Next, Bt_Get;
    public int PrizeNub;
    public List<int> PrizeId = new();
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
        var t = obj.Transform;
        for (int i = 0; i < CenterIcon.Length; i++) CenterIcon[i] = t.Find("Root/icon" + i)?.SceneObject.GetComponent<Image>();
        for (int i = 0; i < pirzeItems.Length; i++)
        {
            var c = t.Find("Root/Item" + i);
            pirzeItems[i] = new PrizeCell
            {
                obj = c?.SceneObject,
                icon = c?.Find("icon")?.SceneObject.GetComponent<Image>(),
                NewBorder = c?.Find("new")?.SceneObject,
                nub = c?.Find("nub")?.SceneObject.GetComponent<Label>(),
            };
        }
        var coin = t.Find("CoinItem");
        if (coin != null) coinItem.Init(coin.SceneObject);
        SourceText = t.Find("Root/nub")?.SceneObject.GetComponent<Label>();
        GetInText = t.Find("Root/SorceBigNub")?.SceneObject.GetComponent<Label>();
        Bt_Ad = t.Find("Root/Bt_Ad")?.SceneObject.GetComponent<Button>();
        Bt_Next = t.Find("Root/Bt_No")?.SceneObject.GetComponent<Button>();
        Bt_Get = t.Find("Root/Bt_Rev")?.SceneObject.GetComponent<Button>();
        Bt_Ad?.OnClick.AddListener(ClickAd);
        Bt_Next?.OnClick.AddListener(ClickNext);
        Bt_Get?.OnClick.AddListener(ClickGet);
        CorvelSDKControl.Instance.ShowYsAd(MsgShowType.T2);
        CorvelSDKControl.Instance.OpenDelayInsterAd(AdType.extra_win, 1f);
    }

    public static int PrizeCount(int dressSource) => dressSource < 100 ? 1 : dressSource < 150 ? 2 : 3;

    public void SetShow(int DressSource)
    {
        Show();
        SetPanelFirst();
        coinItem.Refresh();
        if (SourceText != null) SourceText.Text = DressSource.ToString(CultureInfo.InvariantCulture);
        if (PlayerData.DressSourceNub < 200) PlayerData.DressSourceNub += 25;
        PrizeNub = PrizeCount(DressSource);
        PrizeId.Clear();
        for (int i = 0; i < pirzeItems.Length; i++)
        {
            if (i < PrizeNub) ShowPrize(i, GetPrizeId());
            else pirzeItems[i].obj?.SetActive(false);
        }
        ShowProgress();
        Bt_Get?.SceneObject.SetActive(false);
        PopIn();
    }

    private void PopIn()
    {
        var root = obj?.Transform.Find("Root");
        if (root == null) return;
        root.LocalScale = new Vector3(0.6f, 0.6f, 1);
        root.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
    }

    /// <summary>One prize: an item id of <c>DressupReward</c> row 1, or −1 (50 diamonds) by its weight.</summary>
    public int GetPrizeId()
    {
        var row = GlobalExcelData.dressupRewardExcelData.GetDressupRewardExcelItem(1);
        var ids = row == null ? new List<int>() : DressText.ParseIds(row.RewardID, '_', "DressupReward row 1 RewardID");
        int k = Math.Max(0, row?.DiamondInput ?? 0);
        if (ids.Count + k == 0) return DiamondPrize;
        int a = GameRandom.Range(0, k + ids.Count);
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
            tr.LocalScale = Vector3.Zero;
            tr.ScaleTo(1f, 0.3f).SetDelay(0.25f + 0.08f * i).SetEase(Ease.OutBack);
        }
    }

    private static void SetIcon(Image icon, Mirelle.Engine.Assets.Sprite? sp)
    {
        icon.Sprite = sp;
        icon.PreserveAspect = true;
        icon.Enabled = sp != null;
    }

    private void ShowProgress()
    {
        int n = PlayerData.DressSourceNub;
        float x;
        if (n <= 100)
        {
            SetIconActive(0, true); SetIconActive(1, true);
            SetIconActive(2, false); SetIconActive(3, false);
            x = n / 100f;
            if (CenterIcon[1] != null) CenterIcon[1]!.FillAmount = 1 - x;
        }
        else
        {
            SetIconActive(0, false); SetIconActive(1, false);
            SetIconActive(2, true); SetIconActive(3, true);
            x = (n - 100) / 100f;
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
            if (granted || doubled || !IsAlive) return;
            doubled = true;
            Bt_Get?.SceneObject.SetActive(true);
            Bt_Ad?.SceneObject.SetActive(false);
            Bt_Next?.SceneObject.SetActive(false);
            int old = PrizeNub;
            PrizeNub *= 2;
            for (int i = old; i < PrizeNub && i < pirzeItems.Length; i++) ShowPrize(i, GetPrizeId());
            if (Bt_Get != null) Bt_Get.Transform.LocalPosition = PrizeNub > 3 ? new Vector3(0, -779, 0) : new Vector3(0, -612, 0);
            CorvelSDKControl.Instance.CloseYsAd();
        }, AdType.double_mfzs);
    }

    public void ClickNext() => Grant();

    public void ClickGet() => Grant();

    private void Grant()
    {
        if (granted) return;
        granted = true;
        var dd = DressData.Instance;
        foreach (var p in PrizeId)
        {
            if (p == DiamondPrize) PlayerData.CostDiamond(-DiamondPrizeAmount);
            else dd.PutUnlockID(p);
        }
        if (PlayerData.DressSourceNub >= 200) dd.PutUnlockID(SecondMilestoneItem);
        else if (PlayerData.DressSourceNub >= 100) dd.PutUnlockID(FirstMilestoneItem);
        CorvelSDKControl.Instance.CloseYsAd();
        Hide();
        DressPanel.ins?.ClickSaveChanel();
        RatingPrompt.AfterDressResult();
    }

    public override void Hide()
    {
        if (obj == null || !obj.IsAlive) return;
        base.Hide();
        if (ins == this) ins = null;
        if (UiManager.instance.PanelDic.ContainsKey(LoadPath)) UiManager.instance.UnLoadPanel(LoadPath);
    }
}

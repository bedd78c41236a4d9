using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The shop of whole suits, one card per DressShop row: bought with diamonds (price above 100) or with that
/// many rewarded videos; an owned suit dresses her at once. Opened over the hub or the dress-up screen; unloaded on close.</summary>
[BackKey("UiRoot/Bt_Close")]
public sealed partial class UiShop : UiBase
{
    public static string LoadPath = "Assets/Brivo/Prefabs/UiShop";
    public static UiShop? ins;

    public static UiShop Ins => Load(ref ins, LoadPath);

    public const int CardCount = 9;
    public const string TitleTerm = "1031";
    public const string DressTerm = "1012";
    public const int NotAffordableTerm = 555;
    /// <summary>Prices above this are diamonds; this or less is a count of rewarded videos.</summary>
    public const int VideoPriceLimit = 100;

    // The list's anchored y that shows card i at the top: first card at 610, one card every 730.
    private const float ListTop = 610f, CardPitch = 730f, ListEdge = 15f;
    private const float PopTime = 0.5f;

    public ShopItem[] shopItems = new ShopItem[CardCount];
    public RectTransform? border;
    public Label? texthead;
    public RectTransform? content;
    public Button? bt_close;

    private CoinItem? diamondItem;
    private ScrollRect? scroll;
    private bool leaving;
    private readonly Action updateDiamond;

    public UiShop() => updateDiamond = () => diamondItem?.SetItem(0, false, -1);

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        var t = obj.Transform;
        for (int i = 0; i < CardCount; i++)
        {
            var cell = t.Find("UiRoot/ScrollView/Viewport/Content/" + i.ToString(CultureInfo.InvariantCulture));
            shopItems[i] = new ShopItem(this);
            if (cell != null) shopItems[i].Init(cell.SceneObject);
        }
        border = BindRect("UiRoot");
        texthead = Bind<Label>("UiRoot/headText");
        content = BindRect("UiRoot/ScrollView/Viewport/Content");
        bt_close = BindButton("UiRoot/Bt_Close", ClickClose);
        scroll = Bind<ScrollRect>("UiRoot/ScrollView");
        if (NodeOptional("UiRoot/CoinItem") is { } coin) diamondItem = new CoinItem(coin);
        Listen(CommonEventName.UpdateDiamond, updateDiamond);
    }

    private static DressShopExcelItem[] Rows => GlobalExcelData.dressShopExcelData.items ?? Array.Empty<DressShopExcelItem>();

    /// <summary>Opens the shop at the first suit not owned (-1) or at the card whose suit is <paramref name="needsetid"/>.</summary>
    public void SetShow(int needsetid)
    {
        Show();
        SetPanelFirst();
        leaving = false;
        UiAni(true, null);
        if (texthead != null) texthead.Text = LocalizationManager.GetTranslation(TitleTerm);
        diamondItem?.SetItem(0, false, -1);

        var rows = Rows;
        int target = -1;
        for (int i = 0; i < CardCount; i++)
        {
            if (i >= rows.Length)
            {
                shopItems[i].Hide();
                continue;
            }
            bool owned = shopItems[i].SetShow(rows[i]);
            if (needsetid == -1 ? !owned && target == -1 : rows[i].PeopleID == needsetid) target = i;
        }
        if (content != null)
        {
            // The list is as long as the rows it shows.
            content.SizeDelta = new Vector2(content.SizeDelta.X, ListEdge * 2 + CardPitch * Math.Min(rows.Length, CardCount));
            scroll?.StopMovement();
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, ListTop + CardPitch * Math.Max(target, 0));
        }
    }

    /// <summary>Refreshes every card (after a purchase some may no longer be affordable).</summary>
    public void UpdateItem()
    {
        var rows = Rows;
        for (int i = 0; i < CardCount && i < rows.Length; i++) shopItems[i].SetShow(rows[i]);
        diamondItem?.SetItem(0, false, -1);
    }

    /// <summary>True just shows the window at full size; false shrinks it away in 0.5 s, then runs <paramref name="action"/>.</summary>
    public void UiAni(bool uitype, Action? action)
    {
        if (border == null)
        {
            action?.Invoke();
            return;
        }
        border.KillTweens();
        border.LocalScale = Vector3.One;
        if (uitype)
        {
            action?.Invoke();
            return;
        }
        var tw = border.ScaleTo(0f, PopTime).SetEase(Ease.InBack);
        if (action != null) tw.OnComplete(action);
    }

    public void ClickClose()
    {
        if (leaving) return;
        leaving = true;
        UiAni(false, Hide);
    }

    /// <summary>An owned card's dress button: she puts on the whole suit and goes to (or stays in) dress-up.</summary>
    public void ClickDress(int peopleId)
    {
        if (leaving) return;
        leaving = true;
        CorvelSDKControl.Instance.OpenInsterAd(AdType.activity_fail);
        UiAni(false, () =>
        {
            AnalyticsControllerClient.AnalyticsUiOpen("一键换装");
            var hub = UiRoad.Hub;
            hub?.MainPoeple?.DressBody(peopleId);
            if (ClickPar.ins != null && ClickPar.ins.IsAlive) ClickPar.ins.ShowYun(Vector3.Zero, 0, 0);
            Hide();
            if (!DressData.Instance.isDressShow) hub?.ClickDressUp();
        });
    }

    /// <summary>The not-affordable bubble above a price button.</summary>
    public void ShowNotAffordable(Transform button)
    {
        var bubbles = UiBubble.Ins;
        var local = Vector3.Zero;
        if (bubbles.checkpos != null)
        {
            bubbles.checkpos.Position = button.Position;
            local = bubbles.checkpos.LocalPosition;
        }
        bubbles.PlayBubble(NotAffordableTerm, new Vector2(local.X, local.Y + 200), 1, 3f, 0, 2);
    }

    public override void Hide()
    {
        if (obj == null || !obj.IsAlive) return;
        // An open dress-up grid drops the shop badges of what was just bought.
        DressData.Instance.UpdateDressItemSelect();
        EventCenter.Broadcast(DressEnumType.IsOneLiveEnd);
        Unload(ref ins);
    }

    /// <summary>Review route: the shop with some diamonds (MIRELLE_OPEN=shop[:PeopleID]).</summary>
    [ReviewRoute("shop")]
    static void OpenForReview(string arg)
    {
        if (PlayerData.Diamond < 700) PlayerData.CostDiamond(PlayerData.Diamond - 700);
        Ins.SetShow(int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : -1);
    }
}

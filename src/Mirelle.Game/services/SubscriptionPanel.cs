/*
 * Shows the VIP offer and passes its buttons on to PayController, the legal pages or Hide. Ins
 * loads the panel on demand and SetShow opens it, so callers go through Ins.SetShow(). Init binds
 * the nodes and fills in prices from the purchase table, and InitUI then sets the look from
 * SubscriptionData.isVip. InitUI runs on each SetShow and again on OnSubscribeBuy, which
 * SubscriptionData.BuyVIPOver broadcasts, so an open panel locks itself once VIP is granted. Hide
 * unloads the panel and clears the shared isShow flag.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The VIP offer: week and year subscriptions through the store, restore, and the legal pages.</summary>
[BackKey("bg/closeBtn")]
public sealed class SubscriptionPanel : UiBase
{
    public static string LoadPath = DressAssetsPath.SubscriptionPanel;
    public static SubscriptionPanel? ins;

    /// <summary>The legal pages; set from the game's settings.</summary>
    public static string PrivacyPolicyUrl = "https://brivo.games/mirelle/privacy";
    public static string TermsOfUseUrl = "https://brivo.games/mirelle/terms";

    /// <summary>
    /// Loads through ins when read; code that must not bring the panel up reads ins itself and
    /// handles null.
    /// </summary>
    public static SubscriptionPanel Ins => Load(ref ins, LoadPath);

    public Label? weekText, weekText2, yearText, yearText2, hintText2, hintText;
    public Button? closeBtn, yearBtn, weekBtn, poBtn, termBtn, restoreBtn;
    public AttentionAnimator? weekAni;
    public Image? weekImage;

    private const float TermsGap = 16;
    /// <summary>
    /// Id of the pending timer that reveals the close button; SetShow replaces it and Hide cancels
    /// it.
    /// </summary>
    private int _closeTimer;
    private ScrollRect? _terms;
    private SceneObject? _more;
    private Color _priceColor;
    private static readonly Color LockedPrice = Color.FromHex("#8F819F");

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        weekText = Bind<Label>("bg/weekBtn/Text1");
        weekText2 = Bind<Label>("bg/weekBtn/Text2");
        yearText = Bind<Label>("bg/yearBtn/Text1");
        yearText2 = Bind<Label>("bg/yearBtn/Text2");
        hintText2 = Bind<Label>("bg/HintScrollRect/Viewport/Content/hintText2");
        hintText = Bind<Label>("bg/HintScrollRect/Viewport/Content/hintText");
        closeBtn = BindButton("bg/closeBtn", Hide);
        yearBtn = BindButton("bg/yearBtn", OnYearBuyBtnClick);
        weekBtn = BindButton("bg/weekBtn", OnWeekBuyBtnClick);
        poBtn = BindButton("bg/poBtn", () => Tools.Instance.OpenURL(PrivacyPolicyUrl));
        termBtn = BindButton("bg/termBtn", () => Tools.Instance.OpenURL(TermsOfUseUrl));
        restoreBtn = BindButton("bg/restoreBtn", RestoreCallBack);
        weekAni = Bind<AttentionAnimator>("bg/weekBtn");
        weekImage = Bind<Image>("bg/weekBtn/Image");
        Listen(DressEnumType.OnSubscribeBuy, InitUI);
        _terms = NodeOptional("bg/HintScrollRect")?.GetComponent<ScrollRect>();
        _more = NodeOptional("bg/HintScrollRect/more");
        // Taken before InitUI can tint the labels, because InitUI puts this colour back on both
        // prices for a non-VIP.
        _priceColor = weekText.Color;

        var table = GlobalExcelData.purchaseExcelData;
        SetPrice(weekText, weekText2, table?.GetPurchaseExcelItem(1));
        SetPrice(yearText, yearText2, table?.GetPurchaseExcelItem(3));
    }

    /// <summary>Text1 the price paid, Text2 the price before the offer (empty when there is no offer).</summary>
    private static void SetPrice(Label? now, Label? before, PurchaseExcelItem? row)
    {
        // Without a table row the labels keep the text they already have.
        if (row == null) return;
        // With PriceDis "$5" and PriceOri "$8", Text1 reads "$5", Text2 reads "$8" and Strike
        // shows; with PriceDis empty, Text1 reads "$8", Text2 is blank and Strike is hidden.
        bool offer = !string.IsNullOrEmpty(row.PriceDis);
        if (now != null) now.Text = offer ? row.PriceDis : row.PriceOri;
        if (before != null)
        {
            before.Text = offer ? row.PriceOri : "";
            before.Transform.Parent?.Find("Strike")?.SceneObject.SetActive(offer);
        }
    }

    public void SetShow()
    {
        Show();
        SetPanelFirst();
        SubscriptionData.Instance.isShow = true;
        SubscriptionData.Instance.AddOpenVIPIndex();
        DressTools.OpenPanelAnimation(obj!.Transform, null);
        InitUI();
        var close = closeBtn;
        if (close != null)
        {
            close.SceneObject.SetActive(false);
            var img = close.SceneObject.GetComponent<Image>();
            if (img != null) img.Alpha = 0;
            // Drops the timer of an earlier SetShow, so that only the newest one reveals the
            // button, a second after this call.
            Timer.ClearTimer(_closeTimer);
            _closeTimer = Timer.SetTimeout(1f, () =>
            {
                // The panel may be gone by the time the timer fires.
                if (!close.IsAlive) return;
                close.SceneObject.SetActive(true);
                img?.FadeTo(1f, 1f).SetLink(img);
            });
        }
    }

    // The terms are as long as their language makes them: the scroll content follows the text, and an arrow
    // shows while more of it lies below the view.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (hintText == null || _terms?.Content is not { } content || _terms.Viewport is not { } view) return;
        var rt = hintText.RectTransform;
        // Rounding up gives a whole number that stays equal from frame to frame, so the exact
        // comparison below resizes only when the text height really changes.
        float h = MathF.Ceiling(hintText.PreferredHeight) + TermsGap;
        if (rt.SizeDelta.Y != h)
        {
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, h);
            // The text sits below the content's top by -Y. At Y = -40 with a preferred height of
            // 200.3, h is 201 + 16 = 217 and the content becomes 257 high.
            content.SizeDelta = new Vector2(content.SizeDelta.X, -rt.AnchoredPosition.Y + h);
        }
        // The one-unit margin keeps the arrow off when the text practically fits, and 0.02 counts
        // as the bottom, since the position falls towards 0 there.
        bool more = content.Rect.Height > view.Rect.Height + 1 && _terms.VerticalNormalizedPosition > 0.02f;
        if (_more != null && _more.ActiveSelf != more) _more.SetActive(more);
    }

    /// <summary>Greys and locks the buy buttons for a VIP.</summary>
    public void InitUI()
    {
        // The purchase event can arrive when the panel's object is no longer alive.
        if (obj == null || !obj.IsAlive) return;
        bool vip = SubscriptionData.isVip;
        var grey = vip ? Tools.Instance.GetUIGray() : null;
        foreach (var b in new[] { yearBtn, weekBtn })
        {
            if (b == null) continue;
            var img = b.SceneObject.GetComponent<Image>();
            if (img != null) img.Material = grey;
            b.Interactable = !vip;
        }
        if (weekImage != null) weekImage.Material = grey;
        foreach (var l in new[] { weekText, yearText }) if (l != null) l.Color = vip ? LockedPrice : _priceColor;
        NodeOptional("bg/vipOn")?.SetActive(vip);
        NodeOptional("bg/Title")?.SetActive(!vip);   // the badge takes the header's place
        if (weekAni != null)
        {
            weekAni.Enabled = !vip;
            // Disabling the animator may stop it mid-pulse, so the scale is put back by hand.
            if (vip) weekAni.Transform.LocalScale = Vector3.One;
        }
    }

    public void OnWeekBuyBtnClick() => Buy(1);

    public void OnYearBuyBtnClick() => Buy(3);

    /// <summary>
    /// Takes a purchase table row, 1 for the week and 3 for the year, the same rows
    /// SubscriptionData.IsSubscription checks. A missing table or empty id ends in a toast and no
    /// purchase request.
    /// </summary>
    private static void Buy(int row)
    {
        if (SubscriptionData.isVip) return;
        var id = GlobalExcelData.purchaseExcelData?.GetStringID(row);
        if (string.IsNullOrEmpty(id)) { SdkHooks.Ui.ShowToast(PayController.TextStoreUnavailable); return; }
        PayController.Buy(id);
    }

    public void RestoreCallBack() => PayController.Restore();

    public override void Hide()
    {
        SubscriptionData.Instance.isShow = false;
        Timer.ClearTimer(_closeTimer);
        Unload(ref ins);
    }

    /// <summary>"vip" the offer; "vip:on" as a VIP sees it; "vip:buy" with the store's confirmation of the week.</summary>
    [ReviewRoute("vip")]
    private static void Review(string arg)
    {
        // Runs before SetShow so that its InitUI already sees isVip as true; VIP then stays on for
        // the run.
        if (arg == "on") SubscriptionData.BuyVIPOver();
        Ins.SetShow();
        // Uses ins, not Ins, so a panel closed within that second is not loaded again just to be
        // clicked.
        if (arg == "buy") Timer.SetTimeout(1f, () => ins?.OnWeekBuyBtnClick());
    }
}

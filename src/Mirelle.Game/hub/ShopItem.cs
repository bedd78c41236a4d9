/*
 * Sells suits in the shop, for diamonds or for a number of watched videos, with the row's price
 * deciding which. ShopItem.SetShow draws a row and picks the button to offer; ClickBuy either
 * spends diamonds at once or plays a rewarded ad whose callback counts the video. Both ways end in
 * Grant, which records ownership and plays the presentation. Ownership is read from
 * PlayerData.hasshop and from the per-suit video counts in the preferences, so the two must be
 * kept in step.
 */
using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Storage;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

public sealed partial class UiShop
{
    /// <summary>The card background of a shop row: "…/UI/shop/card_" + ImageID.</summary>
    public const string CardPicture = "Assets/Brivo/UI/shop/card_";
    public const string DiamondIcon = "Assets/Brivo/UI/icons/ico_diamond";
    public const string VideoIcon = "Assets/Brivo/UI/icons/ico_video";
    public const string DiamondButton = "Assets/Brivo/UI/common/btn_primary";
    public const string VideoButton = "Assets/Brivo/UI/common/btn_small_butter";
    public const string OwnedTerm = "1061";
    public const string DiamondWayTerm = "1062";
    public const string VideoWayTerm = "1063";

    /// <summary>
    /// Price has two meanings: up to and including VideoPriceLimit it is the number of videos to
    /// watch, above it a diamond amount.
    /// </summary>
    public static bool IsVideoPrice(int price) => price <= VideoPriceLimit;

    /// <summary>Videos watched toward a suit, kept in the player preferences under "ShopItem " + PeopleID.</summary>
    public static int GetAdCount(int peopleId) => Preferences.GetInt(AdCountKey(peopleId), 0);

    public static void SetAdCount(int peopleId, int count) => Preferences.SetInt(AdCountKey(peopleId), count);

    /// <summary>
    /// The key is part of the stored data: PeopleID 12 gives "ShopItem 12". Changing the format
    /// would lose the progress players already have. Rows sharing a PeopleID share one count.
    /// </summary>
    public static string AdCountKey(int peopleId) => "ShopItem " + peopleId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a row counts as owned: bought, or its videos all watched.</summary>
    public static bool Owned(DressShopExcelItem row) =>
        PlayerData.hasshop.Contains(row.id) || (IsVideoPrice(row.Price) && GetAdCount(row.PeopleID) >= row.Price);

    /// <summary>Grants a row's suit: owned from now on, its items unlocked, the unlock presentation played.</summary>
    private static void Grant(DressShopExcelItem row)
    {
        // The check keeps a row id from being listed twice when Grant meets a suit that is already
        // recorded.
        if (!PlayerData.hasshop.Contains(row.id)) PlayerData.hasshop.Add(row.id);
        DressData.Instance.SaveSuitID(row.PeopleID);
        GrowCutPanel.Ins.SetShow(row.PeopleID);
    }

    /// <summary>One suit card: its picture and name, and either the price button, the not-affordable button or,
    /// once owned, the dress button with the owned mark.</summary>
    public sealed class ShopItem : UiItemBase
    {
        public SceneObject? mask;
        public SceneObject? geticon;
        public Button? bt_buy;
        public Button? bt_dress;
        public Button? bt_nobuy;
        public Label? itemname;
        public Label? buynub;
        public Label? nobuynub;
        public Label? dresstext;
        /// <summary>
        /// The row on display, null until the first SetShow; the click handlers do nothing for a
        /// purchase or dressing while it is null.
        /// </summary>
        public DressShopExcelItem? m_DressShopExcelItem;

        private readonly UiShop shop;
        private Image? card, suit, buyBg, buyIcon;
        private Label? way, ownedText;

        /// <summary>
        /// Only stores the shop; Init has to be called with a node before the card can draw or
        /// react to clicks.
        /// </summary>
        public ShopItem(UiShop shop) => this.shop = shop;

        public override void Init(SceneObject obj)
        {
            base.Init(obj);
            var t = obj.Transform;
            mask = t.Find("Mask")?.SceneObject;
            geticon = t.Find("geticon")?.SceneObject;
            bt_buy = BindOptional<Button>("Bt_Buy");
            bt_dress = BindOptional<Button>("Bt_Dress");
            bt_nobuy = BindOptional<Button>("Bt_NoBuy");
            itemname = BindOptional<Label>("text");
            buynub = BindOptional<Label>("Bt_Buy/text");
            nobuynub = BindOptional<Label>("Bt_NoBuy/text");
            dresstext = BindOptional<Label>("Bt_Dress/text");
            card = BindOptional<Image>("card");
            suit = BindOptional<Image>("card/suit");
            buyBg = bt_buy?.SceneObject.GetComponent<Image>();
            buyIcon = BindOptional<Image>("Bt_Buy/icon");
            way = BindOptional<Label>("way");
            ownedText = BindOptional<Label>("Mask/text");
            bt_buy?.OnClick.AddListener(ClickBuy);
            bt_dress?.OnClick.AddListener(ClickDress);
            bt_nobuy?.OnClick.AddListener(ClickNoBuy);
        }


        /// <summary>The videos watched toward this card's suit.</summary>
        public int AdCount
        {
            get => m_DressShopExcelItem == null ? 0 : GetAdCount(m_DressShopExcelItem.PeopleID);
            set { if (m_DressShopExcelItem != null) SetAdCount(m_DressShopExcelItem.PeopleID, value); }
        }

        /// <summary>Shows a row; true when its suit counts as owned.</summary>
        public bool SetShow(DressShopExcelItem row)
        {
            m_DressShopExcelItem = row;
            // A card without a node still reports ownership, but draws nothing and does not record
            // a suit earned by videos.
            if (obj == null) return Owned(row);
            Show();
            string price = row.Price.ToString(CultureInfo.InvariantCulture);
            if (buynub != null) buynub.Text = price;
            if (nobuynub != null) nobuynub.Text = price;
            if (dresstext != null) dresstext.Text = LocalizationManager.GetTranslation(DressTerm);
            if (itemname != null) itemname.Text = LocalizationManager.GetTranslation(row.NameID.ToString(CultureInfo.InvariantCulture));
            if (ownedText != null) ownedText.Text = LocalizationManager.GetTranslation(OwnedTerm);
            if (card != null) card.Sprite = UiManager.instance.LoadSprite(CardPicture + row.ImageID.ToString(CultureInfo.InvariantCulture));
            if (suit != null) suit.Sprite = UiManager.instance.LoadSprite(UiRoad.RoadItem.SuitPicture + row.PeopleID.ToString(CultureInfo.InvariantCulture));
            bool video = IsVideoPrice(row.Price);
            if (way != null) way.Text = LocalizationManager.GetTranslation(video ? VideoWayTerm : DiamondWayTerm);
            if (buyBg != null) buyBg.Sprite = UiManager.instance.LoadSprite(video ? VideoButton : DiamondButton);
            if (buyIcon != null) buyIcon.Sprite = UiManager.instance.LoadSprite(video ? VideoIcon : DiamondIcon);

            if (Owned(row))
            {
                // Videos completed in a run that ended before the profile was saved still own the suit.
                if (!PlayerData.hasshop.Contains(row.id))
                {
                    // Records the suit as Grant does, but without opening GrowCutPanel, so merely
                    // drawing the shop plays no presentation.
                    PlayerData.hasshop.Add(row.id);
                    DressData.Instance.SaveSuitID(row.PeopleID);
                }
                Set(bt_buy, false);
                Set(bt_nobuy, false);
                Set(bt_dress, true);
                mask?.SetActive(true);
                geticon?.SetActive(true);
                way?.SceneObject.SetActive(false);
                return true;
            }
            mask?.SetActive(false);
            geticon?.SetActive(false);
            Set(bt_dress, false);
            way?.SceneObject.SetActive(true);
            if (!video)
            {
                // A balance equal to the price is enough: 100 diamonds buy a suit costing 100.
                // Exactly one of the two buttons is shown.
                bool affordable = PlayerData.Diamond >= row.Price;
                Set(bt_buy, affordable);
                Set(bt_nobuy, !affordable);
            }
            else
            {
                // Replaces the plain price set above with progress, such as "1/3" after one of
                // three videos. The buy button stays available, since watching needs no balance.
                if (buynub != null) buynub.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", AdCount, row.Price);
                Set(bt_buy, true);
                Set(bt_nobuy, false);
            }
            return false;
        }

        private static void Set(Button? b, bool on) => b?.SceneObject.SetActive(on);

        public void ClickBuy()
        {
            var row = m_DressShopExcelItem;
            // Ownership is checked again at the tap, because the card may have been drawn before
            // the suit was obtained.
            if (row == null || Owned(row)) return;
            if (!IsVideoPrice(row.Price))
            {
                // The button is only offered when affordable; a count changed meanwhile gets the bubble instead.
                if (!PlayerData.CostDiamond(row.Price))
                {
                    // The cards are refreshed before the bubble is placed at bt_nobuy, the button
                    // that SetShow offers when diamonds are short.
                    shop.UpdateItem();
                    if (bt_nobuy != null) shop.ShowNotAffordable(bt_nobuy.Transform);
                    return;
                }
                // Reached only once CostDiamond has returned true; Grant then records the suit,
                // and the refresh after it redraws the cards from the new ownership and balance.
                AnalyticsControllerClient.AnalyticsGetPeople(row.PeopleID);
                Grant(row);
                shop.UpdateItem();
                return;
            }
            // The callback captures the row chosen at the tap, so the reward reaches that suit
            // even if this card shows another row by then.
            CorvelSDKControl.Instance.PlayRewardAd(() => VideoWatched(row), AdType.shop_mfzs);
        }

        // The reward counts even when the shop was closed while the video played: the count is the row's, not the card's.
        private void VideoWatched(DressShopExcelItem row)
        {
            int count = GetAdCount(row.PeopleID);
            // Stops the count at the price and keeps a late callback from granting the suit a
            // second time.
            if (count >= row.Price) return;
            count += 1;
            // Stored before Grant, so the finished count alone already makes Owned true and
            // SetShow can complete the record later. At price 3, a stored count of 2 becomes 3
            // here and the suit is granted.
            SetAdCount(row.PeopleID, count);
            // A video purchase costs videos only, never diamonds.
            if (count >= row.Price)
            {
                AnalyticsControllerClient.AnalyticsGetPeople(row.PeopleID);
                Grant(row);
            }
            // Redraws only a living card that still shows this row. Grant has already run, so
            // SetShow finds the row listed and goes straight to the owned look.
            if (obj != null && obj.IsAlive && m_DressShopExcelItem == row) SetShow(row);
        }

        public void ClickNoBuy()
        {
            // The bubble is anchored to the tapped button; no diamonds are spent and the card
            // stays as it is.
            if (bt_nobuy != null) shop.ShowNotAffordable(bt_nobuy.Transform);
        }

        public void ClickDress()
        {
            if (m_DressShopExcelItem != null) shop.ClickDress(m_DressShopExcelItem.PeopleID);
        }
    }
}

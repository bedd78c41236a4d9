/*
 * Each DressItem is set up by InitItem, which takes its category from DressData.currentOpenGroup
 * and decides sprite, badges and visibility, then hands over to OnSelete for the state that
 * changes while the screen is open. OnSelete compares the cell's id with the outfit map of the
 * character, so the map, not the cell, decides what is worn. OnClick reads the badges back to
 * choose between shop, video and wearing, then broadcasts events that the dress-up screen listens
 * to. Clean empties a cell before it is reused. The group and mode in DressData must therefore be
 * set before InitItem runs.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>One cell of the dress-up grid: an item (or a skin colour in category 1) with its frame and badges.
/// A badge counts as shown when its group's alpha is 1.</summary>
public sealed class DressItem : UiItemBase, IDressItem
{
    public Transform? trans;
    public ImageItem imageItem = new();
    public Image? bg;
    public CanvasGroup? check, vip, ad, diamond, spr, levelBan, heart, shopIcon;
    public Button? clickBtn;
    public int index = -1;
    /// <summary>
    /// -1 marks an empty cell, which OnSelete and OnClick leave alone. In category 1 this is a
    /// colour id, otherwise an item id.
    /// </summary>
    public int id = -1;
    /// <summary>
    /// True while the cell's id is the worn one. OnClick flips it, but OnSelete recomputes it from
    /// the outfit map.
    /// </summary>
    public bool isClick;
    /// <summary>
    /// Null for skin colours and empty cells, so readers fall back to the category or to 0.
    /// </summary>
    public DressUpExcelItem? dressData;

    /// <summary>The category the cell was last set up for (1 = skin colours).</summary>
    private int category;

    public override void Init(SceneObject obj)
    {
        base.Init(obj);
        trans = obj.Transform;
        bg = Bind<Image>("bg");
        imageItem.Init(Node("spr"));
        check = Bind<CanvasGroup>("check");
        vip = Bind<CanvasGroup>("vip");
        ad = Bind<CanvasGroup>("ad");
        diamond = Bind<CanvasGroup>("diamond");
        spr = Bind<CanvasGroup>("spr");
        levelBan = Bind<CanvasGroup>("levelBan");
        heart = Bind<CanvasGroup>("heart");
        shopIcon = Bind<CanvasGroup>("shopIcon");
        clickBtn = obj.GetComponent<Button>();
    }

    /// <summary>Frames and badge art from the category folder of the item the cell is made for; set once.</summary>
    public void SetFrameSprites(int slot)
    {
        string folder = DressPanel.CategoryFolder(slot);
        var ui = UiManager.instance;
        if (bg != null) bg.Sprite = ui.LoadSprite(folder + "dressup_frm_nml");
        SetBadgeSprite(check, folder + "dressup_frm_sel");
        SetBadgeSprite(vip, folder + "icon_vip");
        SetBadgeSprite(ad, folder + "icon_ad");
        SetBadgeSprite(diamond, folder + "icon_diamond");
        SetBadgeSprite(heart, folder + "icon_recommend");
        // Despite its name levelBan carries the recommendation frame; InitItem lights it together
        // with heart and it locks nothing.
        SetBadgeSprite(levelBan, folder + "dressup_frm_recommend");
        SetBadgeSprite(shopIcon, folder + "icon_diamond");
    }

    private static void SetBadgeSprite(CanvasGroup? g, string sprite)
    {
        var img = g?.SceneObject.GetComponent<Image>();
        if (img != null) img.Sprite = UiManager.instance.LoadSprite(sprite);
    }

    /// <summary>
    /// A missing badge counts as not shown, so a cell without shopIcon or ad goes straight to
    /// wearing when tapped.
    /// </summary>
    public static bool Shown(CanvasGroup? g) => g != null && g.Alpha >= 1;

    private static void Set(CanvasGroup? g, bool shown)
    {
        if (g != null) g.Alpha = shown ? 1 : 0;
    }

    /// <summary>Sets the cell up under <paramref name="ts"/> for item or colour <paramref name="dressID"/> at grid
    /// position <paramref name="PosIndex"/>.</summary>
    public void InitItem(Transform ts, int dressID, int PosIndex)
    {
        if (obj == null) return;
        var dd = DressData.Instance;
        category = (int)dd.currentOpenGroup;
        index = PosIndex;
        id = dressID;
        // The parent has to be right before the sibling index is set, because the index counts
        // among that parent's children.
        if (trans!.Parent != ts) trans.SetParent(ts);
        trans.SetSiblingIndex(PosIndex);
        bool shown = true;
        if (category == (int)BigEquipType.Body)
        {
            dressData = null;
            HideAllBadges();
            imageItem.SetSprite(UiManager.instance.LoadSprite(DressPanel.CategoryFolder(1) + dressID));
        }
        else
        {
            dressData = GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(dressID);
            imageItem.SetSprite(UiManager.instance.LoadSprite(DressPanel.CategoryFolder(category) + dressID));
            // With ads on, unlock type 1 gets the video badge (lit later, in OnSelete), type 2 the
            // VIP badge and type 3 the shop badge. A missing row counts as 0, which has no badge.
            int unlock = dressData?.UnlockType ?? 0;
            bool recommended = dd.PanelType == DressPanelType.OneLive && dd.isBrivo(dressID);
            Set(heart, recommended);
            Set(levelBan, recommended);
            Set(diamond, false);
            if (GameConfig.haveAd)
            {
                Set(vip, unlock == 2 && !SubscriptionData.isVip);   // a VIP wears VIP items like free ones
                Set(shopIcon, unlock == 3);
                Set(ad, false);
            }
            else
            {
                // Without ads nothing is locked; the recommendation marks are not locks and stay.
                Set(vip, false);
                Set(shopIcon, false);
                Set(ad, false);
            }
            // An item with Show 0 appears only once it is unlocked. A lit VIP badge then overrules
            // both tests, so that cell is hidden even when Show is 1.
            shown = (dressData?.Show ?? 0) == 1 || dd.GetUnlockID(dressID);
            if (Shown(vip)) shown = false;
        }
        Set(spr, true);
        obj.SetActive(shown);
        // Needs id, category and dressData from above; it also lights the ad badge that was just
        // cleared.
        UpdateSelect();
        if (shown)
        {
            trans.KillTweens();
            trans.LocalScale = Vector3.Zero;
            // The delay makes the cells pop in one after another: position 0 starts at once,
            // position 10 after 0.2 seconds.
            trans.ScaleTo(1f, 0.02f).SetDelay(0.02f * PosIndex).SetEase(Ease.InOutQuart);
        }
    }

    private void HideAllBadges()
    {
        Set(vip, false); Set(ad, false); Set(diamond, false);
        Set(levelBan, false); Set(heart, false); Set(shopIcon, false);
    }

    /// <summary>Back to an empty cell, before parking or a new set-up.</summary>
    public void Clean()
    {
        id = -1;
        index = -1;
        isClick = false;
        dressData = null;
        // A pop-in stopped halfway would leave the cell small, so the scale is put back to one
        // after the tween is killed.
        trans?.KillTweens();
        if (trans != null) trans.LocalScale = Vector3.One;
    }

    public void UpdateSelect() => OnSelete();

    /// <summary>Refreshes the selected frame and the unlock badges.</summary>
    public void OnSelete()
    {
        if (obj == null || !obj.IsAlive || id == -1) return;
        var dd = DressData.Instance;
        // Without a character the saved outfit stands in for the worn one.
        var map = dd.GetSpine()?.spineData.DressBodyDataDic ?? dd.MainBodyDataDic;
        if (category == (int)BigEquipType.Body)
        {
            bool on = map.TryGetValue((int)BigEquipType.Body, out var c) && c == id;
            Set(check, on);
            isClick = on;
            return;
        }
        int slot = dressData?.SlotID ?? category;
        isClick = map.TryGetValue(slot, out var worn) && worn == id;
        Set(check, isClick);
        ShowColourway(dd);
        if (GameConfig.haveAd)
        {
            // Lit first and cleared again below if the item is unlocked, so a video watched while
            // the screen is open takes effect at the next refresh.
            if ((dressData?.UnlockType ?? 0) == 1) Set(ad, true);
            if (dd.GetUnlockID(id))
            {
                Set(ad, false);
                Set(shopIcon, false);
            }
        }
        Set(diamond, false);
    }

    // The worn item's cell shows the colourway she wears it in; every other cell its own colours.
    private void ShowColourway(DressData dd)
    {
        if (imageItem.icon == null) return;
        var spine = dd.GetSpine();
        // Needs isClick from OnSelete to be current: a cell that is not worn uses variant 0.
        int variant = spine == null || !isClick ? 0 : spine.spineData.GetVariant(id);
        imageItem.icon.Recolour = GlobalExcelData.itemColourExcelData.GetRecolour(id, variant);
    }

    /// <summary>A tap: open the shop, unlock by video, or wear / take off / tint.</summary>
    public void OnClick()
    {
        if (id == -1) return;
        var dd = DressData.Instance;
        if (Shown(shopIcon))
        {
            int suit = dressData?.SuitID ?? 0;
            DressRoutes.OpenShop(suit == 0 ? -1 : suit);
            return;
        }
        if (Shown(ad))
        {
            // The cell can be given another item while the video plays, so the id is kept here. If
            // it no longer matches, the watched item is still unlocked but nothing is put on.
            int wanted = id;
            CorvelSDKControl.Instance.PlayRewardAd(() =>
            {
                if (obj == null || !obj.IsAlive || id != wanted) { dd.PutUnlockID(wanted); return; }
                // The badge must go before OnClick is called again, or that call would start
                // another video instead of wearing the item.
                Set(ad, false);
                dd.PutUnlockID(wanted);
                OnClick();
            }, AdType.dj_mfzs);
            return;
        }
        var spine = dd.GetSpine();
        if (spine == null) return;
        SoundHelper.Ins.PlaySound("change_dressup", SoundType.Effect, 1);
        if (category == (int)BigEquipType.Body)
        {
            DressTools.PlayBodyAction(20);
            EventCenter.Broadcast(DressEnumType.PlayBodyDressAni);
            spine.SetColor(id);
            spine.SetColorData(id);
            dd.UpdateDressItemSelect();
        }
        else
        {
            isClick = !isClick;
            if (isClick)
            {
                if (GlobalExcelData.slotExcelData.GetFullBody(dressData?.SlotID ?? category) == 1) DressTools.PlayBodyAction(20);
                spine.TakeOn(id, true);
            }
            else
            {
                spine.TakeOff(id);
            }
            // Sent after the change, because the screen's handler works out the task progress when
            // it receives this event.
            EventCenter.Broadcast(DressEnumType.PlayBodyDressAni);
            dd.UpdateDressItemSelect();
        }
        EventCenter.Broadcast(DressEnumType.IsOneLiveEnd);
    }
}

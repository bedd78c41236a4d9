/*
 * Draws one stage banner of the road screen and forwards its dress button to the owning UiRoad.
 * The constructor stores the road and binds the node's children once; SetItem can then be called
 * repeatedly to show another stage. Each SetItem sets both the earned and the locked parts, so
 * nothing from the previous stage stays visible.
 */
using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

public sealed partial class UiRoad
{
    /// <summary>One stage banner: earned (type 2) with its dress button, or locked (type 0) with its fan threshold.</summary>
    public sealed class RoadItem : UiItemBase
    {
        /// <summary>The stage character's suit shown on the banner: "…/Ui/suit/" + People id.</summary>
        public const string SuitPicture = "Assets/Brivo/DynamicAssets/Ui/suit/";

        public SceneObject? geticon;
        public SceneObject? unlockicon;
        public Image? icon;
        public Button? bt_get;
        public Button? bt_dress;
        public Label? bttext;
        public Label? text_nub;
        public SceneObject? AniRoot;
        public SceneObject? icondefault;
        public SceneObject? light;
        public SceneObject? hands;
        /// <summary>
        /// Kept from the last SetItem call together with peopleid and id; of the three, ClickDress
        /// reads only peopleid.
        /// </summary>
        public int needfansnub;
        public int peopleid;
        public int id;

        private readonly UiRoad road;
        private Image? suit;
        private SceneObject? lockMark;

        public RoadItem(SceneObject node, UiRoad road)
        {
            this.road = road;
            Init(node);
        }

        public override void Init(SceneObject obj)
        {
            base.Init(obj);
            var t = obj.Transform;
            // Children are looked up with null-tolerant chains, so a banner lacking one of them
            // still works and the later steps for that part are skipped.
            geticon = t.Find("icon_get")?.SceneObject;
            unlockicon = t.Find("icon_noget")?.SceneObject;
            icon = obj.GetComponent<Image>();
            bt_get = t.Find("Bt_Get")?.SceneObject.GetComponent<Button>();
            bt_dress = t.Find("Bt_Dress")?.SceneObject.GetComponent<Button>();
            bttext = t.Find("Bt_Dress/headText")?.SceneObject.GetComponent<Label>();
            text_nub = t.Find("neednub")?.SceneObject.GetComponent<Label>();
            AniRoot = t.Find("AniRoot")?.SceneObject;
            icondefault = t.Find("AniRoot/Defani")?.SceneObject;
            light = t.Find("AniRoot/Light")?.SceneObject;
            hands = t.Find("Bt_Get/hands")?.SceneObject;
            suit = t.Find("window/suit")?.SceneObject.GetComponent<Image>();
            lockMark = t.Find("lock")?.SceneObject;
            // Registered once per Init; a second Init on the same node would add the listener
            // again and make one tap call the road twice.
            bt_dress?.OnClick.AddListener(ClickDress);
        }

        /// <summary>
        /// Only type 2 counts as earned, and any other value draws the locked look. With type 2,
        /// m_id 5 and m_peopleid 12, the banner is BannerEarned plus "5" and the suit picture is
        /// SuitPicture plus "12".
        /// </summary>
        public void SetItem(int type, int m_id, int m_peopleid, int neednub)
        {
            Show();
            AniRoot?.SetActive(false);
            id = m_id;
            peopleid = m_peopleid;
            needfansnub = neednub;
            if (bttext != null) bttext.Text = LocalizationManager.GetTranslation(DressTerm);
            if (text_nub != null) text_nub.Text = neednub.ToString(CultureInfo.InvariantCulture);
            bool earned = type == 2;
            string number = m_id.ToString(CultureInfo.InvariantCulture);
            if (icon != null) icon.Sprite = UiManager.instance.LoadSprite((earned ? BannerEarned : BannerLocked) + number);
            unlockicon?.SetActive(!earned);
            geticon?.SetActive(earned);
            // Hidden for earned and locked banners alike; an earned one offers bt_dress instead.
            bt_get?.SceneObject.SetActive(false);
            bt_dress?.SceneObject.SetActive(earned);
            lockMark?.SetActive(!earned);
            if (suit != null)
            {
                suit.Sprite = UiManager.instance.LoadSprite(SuitPicture + m_peopleid.ToString(CultureInfo.InvariantCulture));
                // A locked suit is a silhouette to look forward to.
                suit.Color = earned ? Color.White : new Color(0.42f, 0.36f, 0.52f, 0.55f);
            }
        }

        /// <summary>
        /// Reads peopleid at the moment of the tap, so a reused banner dresses the suit it shows
        /// now.
        /// </summary>
        public void ClickDress() => road.ClickDress(peopleid);
    }
}

/*
 * Draws a strip of colour dots for the item worn in one dress-up slot and applies the colourway
 * that is tapped. Build runs first and creates the label, ring and a fixed pool of dots, all
 * hidden. Refresh then reads the worn item and its variant from the current character, shows as
 * many dots as there are colourways and records the item in ItemId. A tap goes to Choose, which
 * changes the character and calls Refresh again, so the strip keeps no copy of the chosen variant.
 */
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Text;
using Mirelle.Engine.Tweening;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>The colourways of the item worn in the open category, as a row of fabric dots over the item grid;
/// a tap redraws the character in that colourway. Hidden when the category's slot is empty or offers one colourway.</summary>
public sealed class ColourwayStrip : UiItemBase
{
    public const string DotSprite = "Assets/Brivo/UI/dress/colourway_dot";
    public const string RingSprite = "Assets/Brivo/UI/dress/colourway_ring";
    public const string PillSprite = "Assets/Brivo/UI/dress/colourway_pill";

    /// <summary>Canvas units the strip takes from the top of the grid while it shows.</summary>
    public const float Height = 104;
    /// <summary>
    /// Step is centre to centre, so 72-unit dots sit 14 apart; the 92-unit ring stands out 10 units
    /// around a full-size dot.
    /// </summary>
    private const float Dot = 72, Step = 86, Ring = 92, LabelWidth = 150, Pad = 22;
    /// <summary>
    /// Size of the dot pool; Refresh caps its count here, so colourways from index 10 up get no
    /// dot.
    /// </summary>
    private const int MaxDots = 10;

    /// <summary>
    /// A dot's index is its variant number, with 0 the item's own colours.
    /// </summary>
    private readonly List<(SceneObject Node, Image Dot, Button Button)> dots = new();
    private Image? ring;
    private Label? label;
    private RectTransform? rect;

    /// <summary>The item the strip shows, or −1 while hidden.</summary>
    public int ItemId { get; private set; } = -1;

    /// <summary>
    /// Call once, before Refresh: a second call would append ten more dots whose indexes no longer
    /// match their variants.
    /// </summary>
    public void Build(Transform parent)
    {
        var o = SceneObject.CreateUI("colourways", parent);
        Init(o);
        rect = o.Transform as RectTransform;
        var bg = o.AddComponent<Image>();
        bg.Sprite = UiManager.instance.LoadSprite(PillSprite);
        bg.Type = ImageType.Sliced;

        var l = SceneObject.CreateUI("label", o.Transform);
        label = l.AddComponent<Label>();
        label.FontSize = 30;
        label.Color = new Color(0.36f, 0.25f, 0.09f, 1f);
        label.Alignment = TextAlignment.MiddleCenter;
        var lr = (RectTransform)l.Transform;
        lr.AnchorMin = lr.AnchorMax = new Vector2(0, 0.5f);
        lr.Pivot = new Vector2(0, 0.5f);
        lr.SizeDelta = new Vector2(LabelWidth, Height - 20);
        lr.AnchoredPosition = new Vector2(Pad, 0);

        var r = SceneObject.CreateUI("ring", o.Transform);
        ring = r.AddComponent<Image>();
        ring.Sprite = UiManager.instance.LoadSprite(RingSprite);
        // The ring lies over the chosen dot, so it must let taps through to the button below.
        ring.RaycastTarget = false;
        ((RectTransform)r.Transform).SizeDelta = new Vector2(Ring, Ring);

        for (int i = 0; i < MaxDots; i++)
        {
            var d = SceneObject.CreateUI("dot" + i.ToString(CultureInfo.InvariantCulture), o.Transform);
            var img = d.AddComponent<Image>();
            img.Sprite = UiManager.instance.LoadSprite(DotSprite);
            var dr = (RectTransform)d.Transform;
            dr.AnchorMin = dr.AnchorMax = new Vector2(0, 0.5f);
            dr.SizeDelta = new Vector2(Dot, Dot);
            dr.AnchoredPosition = new Vector2(Pad + LabelWidth + Step * i + Step / 2, 0);
            var b = d.AddComponent<Button>();
            // Copied per pass because the lambda would otherwise share i, and every dot would
            // choose 10 once the loop ends.
            int variant = i;
            b.OnClick.AddListener(() => Choose(variant));
            dots.Add((d, img, b));
        }
        // The ring was created before the dots; moving it last draws it over them.
        r.Transform.SetAsLastSibling();
        o.SetActive(false);
    }

    /// <summary>Shows the colourways of what the character wears in <paramref name="slot"/>; false when hidden.</summary>
    public bool Refresh(BigEquipType slot)
    {
        var spine = DressData.Instance.GetSpine();
        int id = spine == null || !HasColourways(slot) ? -1 : spine.spineData.GetDressItemID((int)slot);
        // GetCount includes the item's own colours, so an item without a palette gives 1 and the
        // strip hides.
        int count = id > 0 ? Math.Min(MaxDots, GlobalExcelData.itemColourExcelData.GetCount(id)) : 1;
        bool show = id > 0 && count > 1;
        ItemId = show ? id : -1;
        obj?.SetActive(show);
        if (!show || rect == null) return false;

        // Three colourways give 44 + 150 + 258 = 452 units.
        float width = Pad * 2 + LabelWidth + Step * count;
        rect.SizeDelta = new Vector2(width, Height);
        if (label != null) label.Text = LocalizationManager.GetTranslation("7401");
        // spine cannot be null here, since show needs an id above 0.
        int chosen = spine!.spineData.GetVariant(id);
        for (int i = 0; i < dots.Count; i++)
        {
            var (node, img, _) = dots[i];
            node.SetActive(i < count);
            if (i >= count) continue;
            img.Color = GlobalExcelData.itemColourExcelData.GetSwatch(id, i);
            node.Transform.LocalScale = new Vector3(i == chosen ? 1f : 0.86f);
        }
        if (ring != null)
        {
            var rr = ring.RectTransform;
            rr.AnchorMin = rr.AnchorMax = new Vector2(0, 0.5f);
            // Same formula as the dots in Build: variant 2 lands at 22 + 150 + 172 + 43 = 387.
            rr.AnchoredPosition = new Vector2(Pad + LabelWidth + Step * chosen + Step / 2, 0);
        }
        return true;
    }

    /// <summary>Skin, face and mouth keep their own colours.</summary>
    public static bool HasColourways(BigEquipType slot) =>
        slot is not (BigEquipType.Body or BigEquipType.Face or BigEquipType.Mouth);

    /// <summary>Puts colourway <paramref name="variant"/> on the shown item.</summary>
    public void Choose(int variant)
    {
        var spine = DressData.Instance.GetSpine();
        if (spine == null || ItemId <= 0) return;
        // Tapping the current colourway ends here, with no sound or redraw.
        if (spine.spineData.GetVariant(ItemId) == variant) return;
        if (!spine.SetVariant(ItemId, variant)) return;
        SoundHelper.Ins.PlaySound("click", SoundType.Effect, 1);
        var slot = (BigEquipType)GlobalExcelData.dressUpExcelData.GetSlotID(ItemId);
        // Must precede the tween below, because Refresh sets each visible dot's scale and would
        // overwrite the 0.8 starting size.
        Refresh(slot);
        foreach (var cell in DressData.Instance.TargetDressList) cell.UpdateSelect();
        if (variant >= dots.Count) return;
        var t = dots[variant].Node.Transform;
        t.LocalScale = new Vector3(0.8f);
        t.ScaleTo(1f, 0.18f).SetEase(Ease.OutBack);
    }
}

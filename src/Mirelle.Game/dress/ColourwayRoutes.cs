using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>Review views of the colourways: the dress-up strip on a category, and a sheet of items in every colourway.</summary>
public static class ColourwayRoutes
{
    private const float AdBand = 220;

    /// <summary>"colours:slot[:variant]": dress-up on that category, its first free item worn in the colourway.</summary>
    [ReviewRoute("colours")]
    static void Open(string arg)
    {
        var parts = arg.Split(':');
        int slot = parts.Length > 0 && int.TryParse(parts[0], out var s) ? s : (int)BigEquipType.Dress;
        int variant = parts.Length > 1 && int.TryParse(parts[1], out var v) ? v : 2;
        Screens.DressUpForReview(DressPanelType.Normal);
        Timer.SetTimeout(1.5f, () =>
        {
            var spine = DressData.Instance.GetSpine();
            var item = GlobalExcelData.dressUpExcelData.items!.FirstOrDefault(d => d.SlotID == slot && d.Show == 1 && d.UnlockType == 0);
            if (spine == null || item == null) return;
            if (spine.spineData.GetDressItemID(slot) != item.id) spine.TakeOn(item.id, true);
            spine.SetVariant(item.id, variant);
            DressData.Instance.currentOpenGroup = (BigEquipType)slot;
            DressPanel.ins?.UpdateDressGroup((BigEquipType)slot);
        });
    }

    /// <summary>"colourhub:1": the hub's character with an item in every clothing and accessory slot, each in its
    /// last colourway ("colourhub:0": the same outfit in its own colours), for comparing frame costs.</summary>
    [ReviewRoute("colourhub")]
    static void Hub(string arg)
    {
        var rig = Screens.Hub?.MainPoeple;
        if (rig == null) return;
        foreach (var slot in new[] { 2, 6, 7, 8, 10, 11, 12, 13, 14, 15, 16 })
        {
            var item = GlobalExcelData.dressUpExcelData.items!.FirstOrDefault(d => d.SlotID == slot && d.Show == 1);
            if (item == null) continue;
            if (rig.spineData.GetDressItemID(slot) != item.id) rig.TakeOn(item.id, true);
            if (!arg.StartsWith('0')) rig.SetVariant(item.id, GlobalExcelData.itemColourExcelData.GetCount(item.id) - 1);
        }
    }

    /// <summary>"colourwaysheet:id,id,…": each item in every colourway, one row an item, on the starting outfit.</summary>
    [ReviewRoute("colourwaysheet")]
    static void Sheet(string arg)
    {
        var ids = arg.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(x => int.TryParse(x, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0)
            .Where(i => i > 0).Take(4).ToList();
        if (ids.Count == 0) ids = new List<int> { 149020001, 149050001, 149070001 };
        var root = SceneObject.CreateUI("ColourwaySheet", UiManager.instance.Transform);
        var rt = (RectTransform)root.Transform;
        rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.SizeDelta = Vector2.Zero;
        root.Transform.SetAsLastSibling();
        var bg = root.AddComponent<Image>();
        bg.Color = new Color(0.98f, 0.95f, 0.97f, 1f);
        float w = UiManager.instance.RectTransform.Width, h = UiManager.instance.RectTransform.Height;
        for (int row = 0; row < ids.Count; row++)
        {
            int id = ids[row];
            int count = GlobalExcelData.itemColourExcelData.GetCount(id);
            for (int v = 0; v < count; v++)
            {
                var stand = SceneObject.CreateUI("stand", root.Transform);
                // The rig stands on its origin; the bottom band is left to the ad space.
                float rowH = (h - AdBand) / ids.Count;
                float x = -w / 2 + w / count * (v + 0.5f), y = h / 2 - rowH * (row + 1) + rowH * 0.04f;
                stand.Transform.LocalPosition = new Vector3(x, y, 0);
                float scale = MathF.Min(w / count / 330f, rowH / 1900f);
                stand.Transform.LocalScale = new Vector3(scale, scale, 1);
                var rig = new SpinePeoPleItem(stand.Transform, DressAssetsPath.DefaultSpineID);
                rig.InitData(DressData.StartPeopleID, -1);
                rig.DressBody();
                rig.TakeOn(id, true);
                rig.SetVariant(id, v);
            }
        }
    }
}

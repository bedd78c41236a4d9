using System.Text;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Skeletal;
using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Dress;

/// <summary>The real game with a fresh outfit model, and small clothing skeletons made on the spot: each item is one
/// root bone and one square attachment per named body slot, so tests see exactly which slots an item fills.</summary>
internal sealed class DressWorld : IDisposable
{
    public const int Shirt = 149060002, DefaultShirt = 149060001;
    public const int Jeans = 149080002, DefaultPants = 149080004;
    public const int Coat = 149070001, Skirt = 149090001, Hat = 149110001, Shoes = 149100001, Hair = 149020001;

    public GameHarness Game { get; }

    public DressWorld(bool readProfile = false)
    {
        DressData.Instance = new DressData();
        DressTools.Instance = new DressTools();
        DressTools.isPlayArrow = false;
        DressTools.nowNpcName = "npc";
        Game = new GameHarness();
        if (readProfile) Game.TapPlay();         // the play button reads the profile
    }

    /// <summary>Registers the test clothing under their real item ids (the panel manager's cache is where the rig looks).</summary>
    public void AddFixtureItems()
    {
        Item(Shirt, "lsts_body", "lsts_armR_up", "lsts_armR_down", "lsts_armL_up", "lsts_armL_down");
        Item(DefaultShirt, "lsts_body", "lsts_armR_up", "lsts_armL_up");
        Item(Jeans, "pants_hips", "pants_legR_up", "pants_legL_up");
        Item(DefaultPants, "pants_hips");
        Item(Coat, "coat_body", "coat_armR_up", "coat_armL_up", "coat_back");
        Item(Skirt, "skirt");
        Item(Hat, "headacc");
        Item(Shoes, "shoeR", "shoeL");
        Item(Hair, "hair_back", "hair_front");
    }

    public static SkeletonData Item(int id, params string[] slots)
    {
        var json = new StringBuilder("{\"bones\":[{\"name\":\"root\"}],\"slots\":[");
        json.AppendJoin(",", slots.Select(s => $"{{\"name\":\"{s}\",\"bone\":0,\"attachment\":\"{s}_{id}\"}}"));
        json.Append("],\"skins\":{\"default\":{");
        json.AppendJoin(",", slots.Select(s => $"\"{s}\":{{\"{s}_{id}\":{{\"x\":0,\"y\":0,\"width\":10,\"height\":10}}}}"));
        json.Append("}}}");
        var data = SkeletonData.FromJson(json.ToString(), Array.Empty<Texture2D>(), id.ToString());
        UiManager.instance.SpineDic[id] = data;
        return data;
    }

    public SpinePeoPleItem NewRig()
    {
        var rig = new SpinePeoPleItem(UiManager.instance.Transform, DressAssetsPath.DefaultSpineID);
        DressData.Instance.MainSpine = rig;
        return rig;
    }

    /// <summary>A rig wearing nothing but skin colour 2 (every slot −1) plus the given slot_item pairs.</summary>
    public SpinePeoPleItem Bare(params (int slot, int item)[] worn)
    {
        var rig = NewRig();
        var map = rig.spineData.DressBodyDataDic;
        map.Clear();
        map[1] = 2;
        for (int s = 2; s <= 16; s++) map[s] = -1;
        foreach (var (slot, item) in worn) map[slot] = item;
        rig.DressBody();
        return rig;
    }

    /// <summary>The attachment name each slot shows, for comparing pictures.</summary>
    public static string Picture(SpinePeoPleItem rig) =>
        string.Join(";", rig._Skeleton.Slots.Select(s => s.Name + "=" + (s.Attachment?.Name ?? "-") + "@" + s.Color));

    public static string? Shows(SpinePeoPleItem rig, string slot) => rig.GetSlot(slot)?.Attachment?.Name;

    public void Dispose()
    {
        DressData.Instance = new DressData();
        Game.Dispose();
    }
}

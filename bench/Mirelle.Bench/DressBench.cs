/*
 * Times repeated calls to DressBody on one character rig whose item skeletons are made in memory
 * instead of loaded. Setup boots the game on a headless host in a temporary folder, puts a
 * generated skeleton into SpineDic for each worn item, then writes the outfit into the rig's slot
 * map. The ids in that map are the same ids used as SpineDic keys, so both must come from the
 * Outfit table. The benchmark changes nothing in the map, so each call redraws the same outfit.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Skeletal;
using Mirelle.Engine.Storage;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>Redrawing the real body from a full sixteen-slot outfit once every item skeleton is cached
/// (target: under 0.2 ms). The items are stand-ins with the slots each kind of garment fills.</summary>
[MemoryDiagnoser]
public class DressBench
{
    private HeadlessHost _host = null!;
    private string _dir = null!;
    private SpinePeoPleItem _rig = null!;

    /// <summary>
    /// An item of -1 means nothing worn: it gets no skeleton, but Setup still writes -1 to the map.
    /// These fifteen rows cover slots 2 to 16; Setup fills slot 1 itself.
    /// </summary>
    private static readonly (int slot, int item, string[] slots)[] Outfit =
    {
        (2, 149020001, new[] { "hair_back", "hair_sideR", "hair_sideL", "hair_front" }),
        (3, 149030001, new[] { "eyes", "brows" }),
        (4, 149040001, new[] { "mouth" }),
        (5, -1, Array.Empty<string>()),
        (6, 149060002, new[] { "lsts_body", "lsts_armR_up", "lsts_armR_down", "lsts_armL_up", "lsts_armL_down" }),
        (7, 149070001, new[] { "coat_back", "coat_body", "coat_armR_up", "coat_armR_down", "coat_armL_up", "coat_armL_down" }),
        (8, 149080002, new[] { "pants_legR_down", "pants_legL_down", "pants_legR_up", "pants_legL_up", "pants_hips" }),
        (9, -1, Array.Empty<string>()),
        (10, 149100001, new[] { "shoeR", "shoeL" }),
        (11, 149110001, new[] { "headacc" }),
        (12, 149120001, new[] { "glasses" }),
        (13, 149130001, new[] { "earrings" }),
        (14, 149140001, new[] { "necklace" }),
        (15, 149150001, new[] { "bag" }),
        (16, 149160001, new[] { "wings" }),
    };

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "mirelle-bench-" + Guid.NewGuid().ToString("N"));
        // Both paths are redirected before Boot, so the run's files go to the temporary folder.
        AppPaths.SetPersistentDataPath(_dir);
        AppPaths.PicturesOverride = Path.Combine(_dir, "Pictures");
        Log.ToConsole = false;
        _host = new HeadlessHost(1080, 1920);
        GameScene.Boot();
        _host.StepFrame();
        foreach (var (_, item, slots) in Outfit)
            if (item != -1) UiManager.instance.SpineDic[item] = Item(item, slots);
        _rig = new SpinePeoPleItem(UiManager.instance.Transform, DressAssetsPath.DefaultSpineID);
        var map = _rig.spineData.DressBodyDataDic;
        map[1] = 3;
        foreach (var (slot, item, _) in Outfit) map[slot] = item;
        // One call before measuring keeps first-time work out of the results.
        _rig.DressBody();
        _host.StepFrame();
    }

    /// <summary>
    /// Names go into the JSON unescaped, so they must hold no quotes or backslashes. "mouth" gives
    /// one slot on bone 0 showing attachment "mouth", a 10 by 10 region in the default skin.
    /// </summary>
    private static SkeletonData Item(int id, string[] slots)
    {
        var json = new StringBuilder("{\"bones\":[{\"name\":\"root\"}],\"slots\":[");
        json.AppendJoin(",", slots.Select(s => $"{{\"name\":\"{s}\",\"bone\":0,\"attachment\":\"{s}\"}}"));
        json.Append("],\"skins\":{\"default\":{");
        json.AppendJoin(",", slots.Select(s => $"\"{s}\":{{\"{s}\":{{\"x\":0,\"y\":0,\"width\":10,\"height\":10}}}}"));
        json.Append("}}}");
        return SkeletonData.FromJson(json.ToString(), Array.Empty<Texture2D>(), id.ToString());
    }

    [Benchmark]
    public void DressBody() => _rig.DressBody();

    [GlobalCleanup]
    public void Cleanup()
    {
        // A folder that is missing or still in use raises an IOException, which is ignored; other
        // errors surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

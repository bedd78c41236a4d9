/*
 * Rebuilds the asset paths the game asks for and checks that each is in the bundles. Wanted yields
 * them from fixed names and number ranges first, then from the rows of the Excel tables; the test
 * removes duplicates and asks Loader about each one. The tables are read while Wanted is being
 * enumerated, so the harness has to exist before that starts. A new kind of art path needs its own
 * line in Wanted, or it goes unchecked.
 */
using Mirelle.Engine.Assets;
using Mirelle.Game.Resources;
using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Resources;

/// <summary>Every sprite, material, effect and skeleton path the game builds, from fixed names and from table values,
/// is in the shipped bundles. A missing one would only show at run time as an empty image.</summary>
[Collection("engine")]
public class ArtPathsTests
{
    private const string Ui = "Assets/Brivo/DynamicAssets/Ui/";
    private const string Thumb = "Assets/Dress/DynamicAssets/thumb/";

    private static IEnumerable<string> Wanted()
    {
        yield return Ui + "bgitem/0.png";
        for (int i = 1; i <= 13; i++) yield return Ui + "headicon/head" + i + ".png";
        for (int i = 1; i <= 9; i++) yield return Ui + "item/comment" + i + ".png";
        yield return Ui + "item/icon_people.png";
        yield return Ui + "item/icon_diamond.png";
        for (int i = 1; i <= 3; i++) yield return Ui + "uiroad/pk_img_score0" + i + ".png";
        for (int i = 1; i <= 4; i++) yield return Ui + "uichooseaction/action" + i + ".png";
        yield return Thumb + "DressUI/live02_action01.png";
        yield return Thumb + "CutUI/camera_frm_scene.png";
        yield return Thumb + "CutUI/camera_frm_scene_sel.png";
        yield return "Assets/Dress/DynamicAssets/Shader/UIGray.mat";
        yield return "Assets/Brivo/PrizePar/Prefab/effect_huanzhuang.tpl";

        foreach (var pk in GlobalExcelData.pKLevelExcelData.items)
        {
            // Only the part before the first "_" names the picture: "theme1_2001_2101" gives
            // item/theme1.png.
            yield return Ui + "item/" + pk.TopicTheme.Split('_')[0] + ".png";
            yield return Ui + "bgitem/" + pk.Img + ".png";
            yield return Ui + "choosecase/" + pk.Img + ".png";
        }
        foreach (var t in GlobalExcelData.trophyExcelData.items)
        {
            yield return Ui + "uiroad/banner_rec_" + t.id + ".png";
            yield return Ui + "uiroad/banner_lock_" + t.id + ".png";
        }
        foreach (var q in GlobalExcelData.liveQuestExcelData.items)
            yield return Thumb + "DressUI/live" + q.BackImg + ".png";
        // Rows with an ImgID of zero or less add no path.
        foreach (var m in GlobalExcelData.moveAnimeExcelData.items)
            if (m.ImgID > 0) yield return Thumb + "DressUI/live_action" + m.ImgID + ".png";
        // One constant holds several backgrounds joined by "_"; each must exist both as the full
        // picture and as its CutUI counterpart.
        foreach (var bg in (GlobalExcelData.constantExcelData.GetParam1(19) ?? "").Split('_'))
        {
            yield return Ui + "bgitem/" + bg + ".png";
            yield return Thumb + "CutUI/" + bg + ".png";
        }
        foreach (var s in GlobalExcelData.slotExcelData.items)
        {
            yield return Thumb + "DressType/" + s.id + "_" + s.SlotName + ".png";
            yield return Thumb + "DressType/" + s.id + "_" + s.SlotName + "_sel.png";
        }
        // Maps a slot id to its thumbnail folder, named id_SlotName. A repeated slot id throws
        // here, and an item whose SlotID has no slot row throws at the lookup below, so broken
        // tables stop the test before any path is compared.
        var folders = GlobalExcelData.slotExcelData.items.ToDictionary(s => s.id, s => Thumb + s.id + "_" + s.SlotName + "/");
        // Colours have no SlotID of their own here; their thumbnails are looked up in the folder
        // of slot 1.
        foreach (var c in GlobalExcelData.colorExcelData.items) yield return folders[1] + c.id + ".png";
        foreach (var d in GlobalExcelData.dressUpExcelData.items)
        {
            yield return folders[d.SlotID] + d.id + ".png";
            yield return Spine(d.id);
        }
        // Body is an id in the same spine folder layout as the dress items, so a body that is also
        // an item repeats a path, which Distinct drops.
        foreach (var p in GlobalExcelData.peopleExcelData.items) yield return Spine(p.Body);
    }

    private static string Spine(int id) => "Assets/Brivo/DynamicAssets/spine/" + id + "/magic.skel_SkeletonData.asset";

    [Fact]
    public void EveryPathTheGameBuildsIsShipped()
    {
        using var g = new GameHarness();
        // Wanted is lazy: ToList is what runs it, after the harness on the line above has been
        // created.
        var wanted = Wanted().Distinct().ToList();
        // With empty row tables little more than the 37 fixed paths would remain, and the check
        // below could pass having tested almost nothing.
        Assert.True(wanted.Count > 500, $"only {wanted.Count} paths: the tables did not load");
        // Gathers all the missing paths, so one run shows the whole list.
        var missing = wanted.Where(p => !Loader.Contains(p)).ToList();
        Assert.True(missing.Count == 0, "missing from the bundles:\n" + string.Join("\n", missing));
    }
}

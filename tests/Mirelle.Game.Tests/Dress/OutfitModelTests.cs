/*
 * Checks the outfit data behind the dressing screen: the saved outfit, owned items, category
 * lists, random outfits and scores, and then the toasts, names and motions of DressTools. Most
 * tests act on DressData.Instance, which DressWorld replaces on creation, so it has to be read
 * after the world is made. Saving, randomising and scoring take no rig and work on the one
 * registered by NewRig or Bare, so a rig must exist before those calls. Expected values come from
 * the game's own tables where possible and follow changes to them.
 */
using Mirelle.Engine;

namespace Mirelle.Game.Tests.Dress;

[Collection("engine")]
public class OutfitModelTests
{
    /// <summary>
    /// Returns a list of pairs and not a dictionary, so comparing with it also checks the order of
    /// the slots.
    /// </summary>
    private static List<KeyValuePair<int, int>> StartOutfit() =>
        DressText.ParseOutfit(GlobalExcelData.peopleExcelData.GetPeopleExcelItem(10000)!.InitialDressUp, "test");

    [Fact]
    public void FirstStartWearsTheStartingSuitIncludingEmptySlots()
    {
        using var w = new DressWorld(readProfile: true);
        var saved = DressData.Instance.MainBodyDataDic.ToList();
        Assert.Equal(StartOutfit(), saved);
        Assert.Equal(16, saved.Count);
        // Empty slots are stored as -1 and not left out, which is why the count is 16.
        Assert.Contains(new KeyValuePair<int, int>(5, -1), saved);
        Assert.Empty(DressData.Instance.UnlockList);
    }

    [Fact]
    public void SavedOutfitAndUnlocksComeBackOnTheNextStart()
    {
        using var w = new DressWorld();
        var d = DressData.Instance;
        d.Init();
        var rig = w.NewRig();
        rig.spineData.InitBodyData(d.MainBodyDataDic);
        rig.spineData.PutDressIDForType(2, 149020004);
        // SaveDressBody gets no outfit passed in: it takes the hair changed on the main rig just
        // above.
        d.SaveDressBody();
        d.PutUnlockID(149070004);
        // Writes the profile out before both singletons are replaced; unsaved values would be lost
        // with them.
        LocalDataManager.Instance.SyncGlobleData();

        DressData.Instance = new DressData();
        LocalDataManager.Instance = new LocalDataManager();
        // The profile has to be loaded before DressData.Init, which reads the outfit and the
        // unlocks from it.
        LocalDataManager.Instance.init(null);
        DressData.Instance.Init();
        Assert.Equal(149020004, DressData.Instance.MainBodyDataDic[2]);
        Assert.Equal(16, DressData.Instance.MainBodyDataDic.Count);
        Assert.Equal(new[] { 149070004 }, DressData.Instance.UnlockList);
    }

    [Fact]
    public void UnlockingAnOwnedItemWritesNothing()
    {
        using var w = new DressWorld();
        var d = DressData.Instance;
        var doc = LocalDataManager.Instance.globleData;
        d.PutUnlockID(149070004);
        Assert.Equal(new List<int> { 149070004 }, doc.Read(DressAssetsPath.UnlockDressList, new List<int>()));
        doc.Delete(DressAssetsPath.UnlockDressList);     // any write would bring the key back
        d.PutUnlockID(149070004);
        Assert.False(doc.HasKey(DressAssetsPath.UnlockDressList));
        Assert.Single(d.UnlockList);
        Assert.True(d.GetUnlockID(149070004));
    }

    [Fact]
    public void SuitUnlockSkipsTheSkinColourAndEmptySlots()
    {
        using var w = new DressWorld();
        var d = DressData.Instance;
        d.SaveSuitID(20001);   // 1_7&2_149020008&3_149030002&4_149040001&5_149050004&6_-1&…&14_149140005&15_149150002&16_-1
        // Ids come out in the order of the suit text. The 7 in slot 1 is a colour number, so
        // treating it as an item would put a false id in the list.
        Assert.Equal(new[] { 149020008, 149030002, 149040001, 149050004, 149100009, 149140005, 149150002 }, d.UnlockList);
        Assert.DoesNotContain(7, d.UnlockList);
        Assert.DoesNotContain(-1, d.UnlockList);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void IpItemsAreListedOnlyWithTheOnlineSwitchOn(string shms, bool listed)
    {
        using var w = new DressWorld();
        // The switch lives in a shared object, so its value is kept and put back in the finally
        // block for the tests that follow.
        string before = CorvelSDKControl.Instance.Shms;
        CorvelSDKControl.Instance.Shms = shms;
        try
        {
            var d = DressData.Instance;
            d.InitDressItemUIData();
            var all = d.DressItemDataDic.Values.SelectMany(l => l).ToList();
            var ip = GlobalExcelData.dressUpExcelData.items.Where(i => i.IPDressup == 1).ToList();
            // Without such items in the table the loop below would check nothing and still pass.
            Assert.NotEmpty(ip);
            foreach (var i in ip) Assert.Equal(listed, all.Contains(i));
            // The total catches ordinary items that went missing, which the loop over the IP items
            // cannot see.
            Assert.Equal(GlobalExcelData.dressUpExcelData.items.Length - (listed ? 0 : ip.Count), all.Count);
            // table order inside a category
            var hair = d.DressItemDataDic[BigEquipType.Hair];
            Assert.Equal(hair.OrderBy(i => Array.IndexOf(GlobalExcelData.dressUpExcelData.items, i)), hair);
        }
        finally { CorvelSDKControl.Instance.Shms = before; }
    }

    [Fact]
    public void SoloLiveListsRecommendedItemsFirstInEachCategory()
    {
        using var w = new DressWorld();
        var d = DressData.Instance;
        var rec = DressText.ParseIds(d.GetLevelItem(false)!.DressupID, '_', "test");
        var table = GlobalExcelData.dressUpExcelData.items;
        int Pos(DressUpExcelItem i) => Array.IndexOf(table, i);
        // PanelType has to be set before InitDressItemUIData, because the lists are ordered when
        // they are built.
        d.PanelType = DressPanelType.OneLive;
        d.InitDressItemUIData();
        bool sawLate = false;
        foreach (var id in rec)
        {
            var cat = d.DressItemDataDic[(BigEquipType)GlobalExcelData.dressUpExcelData.GetSlotID(id)];
            int k = cat.FindIndex(i => i.id == id);
            // Everything ahead of a recommended item must itself be recommended, so the
            // recommended ones form one block at the front.
            Assert.True(cat.Take(k).All(i => rec.Contains(i.id)), $"{id} comes after an item that is not recommended");
            var rest = cat.Where(i => !rec.Contains(i.id)).ToList();
            Assert.Equal(rest.OrderBy(Pos), rest);
            // Turns true when a plain item of the same slot stands earlier in the table, meaning
            // plain table order would have failed. Without one such case the test would prove
            // nothing about the sorting.
            sawLate |= table.Any(i => i.SlotID == cat[0].SlotID && !rec.Contains(i.id) && Pos(i) < Pos(cat[k]));
        }
        Assert.True(sawLate);        // at least one recommended item stands behind others in the table

        // Going back to the normal panel must rebuild the lists in table order, with nothing left
        // of the recommended block.
        d.PanelType = DressPanelType.Normal;
        d.InitDressItemUIData();
        foreach (var list in d.DressItemDataDic.Values) Assert.Equal(list.OrderBy(Pos), list);
    }

    [Fact]
    public void RandomOutfitsHoldOnlyListedItemsThePlayerOwns()
    {
        using var w = new DressWorld();
        var d = DressData.Instance;
        d.Init();
        d.PutUnlockID(149070004);            // an owned video coat may come up
        var rig = w.NewRig();
        rig.spineData.InitBodyData(d.MainBodyDataDic);
        var table = GlobalExcelData.dressUpExcelData;
        bool sawOwnedPaid = false;
        // Many draws are needed because the owned coat, 149070004, appears only by chance and has
        // to be seen at least once.
        for (int n = 0; n < 300; n++)
        {
            d.RandomBodyData();
            var map = rig.GetSpineDressData();
            Assert.Equal(Enumerable.Range(1, 16), map.Keys);
            Assert.True(GlobalExcelData.colorExcelData.GetIsRandomColor(map[1]));
            foreach (var (slot, item) in map)
            {
                // Slot 1 holds a colour number and -1 means empty; neither has a row in the
                // clothing table.
                if (slot == 1 || item == -1) continue;
                var row = table.GetDressUpExcelItem(item)!;
                Assert.Equal(slot, row.SlotID);
                Assert.Equal(1, row.Show);
                Assert.True(row.UnlockType == 0 || d.GetUnlockID(item), $"{item} is not owned");
                sawOwnedPaid |= item == 149070004;
            }
            // Colour, hair, slots 3 and 4 and the shoes must be filled in every draw; the other
            // slots may stay empty.
            foreach (var always in new[] { 1, 2, 3, 4, 10 }) Assert.NotEqual(-1, map[always]);
        }
        Assert.True(sawOwnedPaid);
    }

    [Fact]
    public void SoloLiveScoreAddsFiveForEachWornRecommendedItemEvenAtScoreZero()
    {
        using var w = new DressWorld();
        var d = DressData.Instance;
        var rec = DressText.ParseIds(d.GetLevelItem(false)!.DressupID, '_', "test");
        // The two recommended items must sit in different slots, and neither in slot 2, because
        // Bare lets a later pair overwrite an earlier one.
        int zero = rec[0], other = rec[1];
        int plain = GlobalExcelData.dressUpExcelData.items.First(i => i.SlotID == 2 && !rec.Contains(i.id)).id;
        var rig = w.Bare((GlobalExcelData.dressUpExcelData.GetSlotID(zero), zero),
                         (GlobalExcelData.dressUpExcelData.GetSlotID(other), other), (2, plain));
        // A score of zero is forced so that the bonus is shown to depend on wearing the item and
        // not on its score.
        GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(zero)!.Score = 0;
        int o = d.GetDressScore(other), h = d.GetDressScore(plain);
        // With o = 30 and h = 20 the total is 0 + 5 + 30 + 5 + 20 = 60, while GetMainDicSorce,
        // without the bonus, gives 50.
        Assert.Equal(0 + 5 + o + 5 + h, d.isGameOverSource());
        Assert.Equal(o + h + 10, d.score);
        Assert.Equal(o + h, d.GetMainDicSorce());
        d.GetDressFans();
        Assert.Equal(7, d.fansNum);
        Assert.Equal(d.score >= d.GetLevelItem(false)!.Request, d.isGameOver());
    }

    /// <summary>
    /// In order: a pair without a value, a value that is no number, an empty pair, a pair with
    /// three parts, a slot given twice, and a space inside a number.
    /// </summary>
    [Theory]
    [InlineData("1_2&2")]
    [InlineData("1_2&2_x")]
    [InlineData("1_2&&3_4")]
    [InlineData("1_2&2_3_4")]
    [InlineData("1_2&1_3")]
    [InlineData("1_ 2")]
    public void MalformedOutfitTextIsAConfigurationErrorNamingTheText(string text)
    {
        var e = Assert.Throws<ConfigTableException>(() => new SpineItemData().InitBodyData(text));
        Assert.Contains(text, e.Message);
    }

    [Fact]
    public void ToastPoolGrowsToSevenAndDropsTheEighth()
    {
        using var w = new DressWorld();
        var tools = DressTools.Instance;
        for (int i = 0; i < 8; i++) tools.ShowToastTip(ToastType.Text, "msg" + i);
        Assert.Equal(7, tools.toastTipList.Count);
        Assert.All(tools.toastTipList, t => Assert.True(t.isShow && t.obj.ActiveSelf));
        // The texts are msg0 to msg6: the eighth message is dropped and does not replace a toast
        // still on screen.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "msg" + i), tools.toastTipList.Select(t => t.Text));
        Assert.Equal("UpCanvas", tools.toastTipList[0].obj.Transform.Parent!.Name);

        w.Game.Host.Step(1.2f);
        // Halfway through the rise, 300 * 1.2 / 2.4 = 150, which is the middle of the accepted
        // range.
        var y = tools.toastTipList[0].obj.Transform.LocalPosition.Y;
        Assert.InRange(y, 130, 170);                     // linear rise to 300 over 2.4 s
        w.Game.Host.Step(1.3f);
        Assert.All(tools.toastTipList, t => Assert.False(t.isShow || t.obj.ActiveSelf));
        // All seven toasts are hidden by now, so the first is used again and the pool does not
        // grow. LangID makes the text a translation key.
        tools.ShowToastTip(ToastType.LangID, "9003");
        Assert.Equal(7, tools.toastTipList.Count);
        Assert.Equal(Mirelle.Engine.Localization.LocalizationManager.GetTranslation("9003"), tools.toastTipList[0].Text);
    }

    [Fact]
    public void RandomNameStaysUntilReset()
    {
        using var w = new DressWorld();
        // The DressWorld constructor sets the current name to "npc". False returns the current
        // name, true draws a new one and keeps it.
        Assert.Equal("npc", DressTools.GetRandomName(false));
        var name = DressTools.GetRandomName(true);
        Assert.Contains(GlobalExcelData.randomNameExcelData.items, r => r.Name == name);
        Assert.Equal(name, DressTools.GetRandomName(false));
    }
}

/// <summary>
/// Samples animations at chosen moments by stepping the host clock, so each check depends on the
/// sum of the steps before it, and changing one step shifts all later ones.
/// </summary>
[Collection("engine")]
public class DressToolsMotionTests
{
    [Fact]
    public void ArrowBlinksOnceAndIgnoresCallsWhileBlinking()
    {
        using var w = new DressWorld();
        var arrow = SceneObject.CreateUI("arrow", UiManager.instance.Transform).AddComponent<Mirelle.Engine.UI.CanvasGroup>();
        DressTools.PlayArrowAni(arrow);
        Assert.True(DressTools.isPlayArrow);
        w.Game.Host.Step(0.25f);
        Assert.InRange(arrow.Alpha, 0.4f, 0.6f);
        // A restart would set alpha back to 0, so a value still near one half shows that the call
        // was ignored.
        DressTools.PlayArrowAni(arrow);                 // ignored: no restart from 0
        Assert.InRange(arrow.Alpha, 0.4f, 0.6f);
        w.Game.Host.Step(0.55f);
        Assert.Equal(1f, arrow.Alpha);                  // held through the delay
        // At 1.3 s in total the arrow is fading out again; at 1.6 s it is gone and the flag is
        // free for the next blink.
        w.Game.Host.Step(0.5f);
        Assert.True(arrow.Alpha < 0.6f);
        w.Game.Host.Step(0.3f);
        Assert.Equal(0f, arrow.Alpha);
        Assert.False(DressTools.isPlayArrow);
    }

    [Fact]
    public void DialogPopsInBehindAFadingMaskAndTakesInputWhenSettled()
    {
        using var w = new DressWorld();
        var panel = SceneObject.CreateUI("panel", UiManager.instance.Transform);
        var group = panel.AddComponent<Mirelle.Engine.UI.CanvasGroup>();
        var mb = SceneObject.CreateUI("mb", panel.Transform).AddComponent<Mirelle.Engine.UI.Image>();
        var bg = SceneObject.CreateUI("bg", panel.Transform);
        bool done = false;
        // Only the panel's transform is passed, so the mask "mb", the body "bg" and the
        // CanvasGroup must already be in place under or on it.
        DressTools.OpenPanelAnimation(panel.Transform, () => done = true);
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(0f, bg.Transform.LocalScale.X);
        // After 0.25 s the body has grown past its final size to 1.1 and the mask has reached
        // black at alpha 0.4.
        w.Game.Host.Step(0.25f);
        Assert.Equal(1.1f, bg.Transform.LocalScale.X, 2);
        Assert.Equal(0.4f, mb.Color.A, 2);
        Assert.Equal(0f, mb.Color.R);
        w.Game.Host.Step(0.1f);
        Assert.Equal(1.1f, bg.Transform.LocalScale.X, 2);   // the pause before settling
        Assert.False(done);
        // At 0.7 s in total the body has shrunk back to 1, and only now may the callback have run
        // and input be accepted.
        w.Game.Host.Step(0.35f);
        Assert.Equal(1f, bg.Transform.LocalScale.X, 2);
        Assert.True(done && group.BlocksRaycasts);
    }
}

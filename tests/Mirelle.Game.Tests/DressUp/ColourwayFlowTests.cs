/*
 * Drives the dress-up screen through a DressUpWorld, tapping scene nodes by path, then checks the
 * result in the variant number held by spineData, the recolour vector on the rig's slots and the
 * commands of the drawn frame. A colourway is an index into the item's palette, stored per item
 * id, and index 0 means the item's own colours, a zero vector. Restart tests build two worlds in
 * turn over one data directory: the first must keep its data and quit before the second reads it.
 * The shared "engine" collection keeps these tests from running in parallel with others in it,
 * which matters because the game state sits in static singletons.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Rendering;

namespace Mirelle.Game.Tests.DressUp;

/// <summary>Colourways on the real game and content: the strip over the grid, the rig and draw list, the saved
/// choice across a restart, older stores, bad values, forgetting on a change and random outfits.</summary>
[Collection("engine")]
public class ColourwayFlowTests
{
    /// <summary>
    /// Takes the first item in table order that is listed and has unlock type 0, so one tap on its
    /// cell wears it with no video in between. First throws if a slot has no such item.
    /// </summary>
    private static int FirstFreeItem(int slot) =>
        GlobalExcelData.dressUpExcelData.items!.First(d => d.SlotID == slot && d.Show == 1 && d.UnlockType == 0).id;

    private static ItemColourExcelData Palette => GlobalExcelData.itemColourExcelData;

    /// <summary>
    /// The colourway strip belongs to the open category, so a test must be on the item's tab before
    /// it can tap a dot.
    /// </summary>
    private static void OpenOn(DressUpWorld w, int slot)
    {
        w.Open();
        Tab(w, slot);
    }

    /// <summary>The tab's own click (tabs past the first few are scrolled out of view).</summary>
    private static void Tab(DressUpWorld w, int slot)
    {
        DressData.Instance.TypeList.Cast<TypeItem>().Single(t => t.index == slot).ClickCallBack();
        // Gives the tab change time to finish before the caller looks at cells or the strip.
        w.Host.Step(0.8f);
    }

    /// <summary>The recolour values every drawn slot of the item's art carries on the rig.</summary>
    private static List<Vector4> RigRecolours(SpinePeoPleItem rig, int id)
    {
        // The item's own skeleton tells which slots it fills. Those names are then looked up on
        // the rig, so a slot the rig lacks fails the test through the null dereference.
        var data = UiManager.instance.LoadSpine(id)!;
        return data.Slots.Where(s => s.AttachmentName != null).Select(s => rig.GetSlot(s.Name)!.Recolour).ToList();
    }

    [Fact]
    public void EveryGarmentAndAccessoryOffersItsOwnAndAtLeastFiveMoreAndSkinFaceMouthNone()
    {
        foreach (var d in GlobalExcelData.dressUpExcelData.items!)
        {
            // The count includes index 0, the item's own colours, so 6 means its own plus five
            // more. Slots 1, 3 and 4 must have exactly that one entry.
            int n = Palette.GetCount(d.id);
            if (d.SlotID is 1 or 3 or 4) Assert.Equal(1, n);
            else Assert.True(n >= 6, $"item {d.id} has {n} colourways");
            Assert.Equal(Vector4.Zero, Palette.GetRecolour(d.id, 0));
        }
    }

    [Fact]
    public void TheWornItemsCellShowsTheChosenColourwayAndOtherCellsTheirOwn()
    {
        using var w = new DressUpWorld();
        int dress = FirstFreeItem(5);
        // Same slot and same filter as the first dress, so both cells stand in one grid and
        // wearing one replaces the other.
        int other = GlobalExcelData.dressUpExcelData.items!.First(d => d.SlotID == 5 && d.Show == 1 && d.UnlockType == 0 && d.id != dress).id;
        w.Shms = "0";
        OpenOn(w, 5);
        w.TapCell(w.Cell(dress));
        w.Tap("DressPanel/panel/colourways/dot3");
        // The number in the dot's name is the palette index: dot3 must give the icon the vector of
        // GetRecolour(dress, 3).
        Assert.Equal(Palette.GetRecolour(dress, 3), w.Cell(dress).imageItem.icon!.Recolour);
        Assert.Equal(Vector4.Zero, w.Cell(other).imageItem.icon!.Recolour);
        w.Tap("DressPanel/panel/colourways/dot0");                        // back to its own colours
        Assert.Equal(Vector4.Zero, w.Cell(dress).imageItem.icon!.Recolour);
        w.Tap("DressPanel/panel/colourways/dot2");
        w.TapCell(w.Cell(other));                                          // wearing another: the first is plain again
        Assert.Equal(Vector4.Zero, w.Cell(dress).imageItem.icon!.Recolour);
    }

    [Fact]
    public void AChosenColourwayDrawsOnTheRigIsSavedBesideTheOutfitAndSurvivesARestart()
    {
        string dir;
        int dress = FirstFreeItem(5);
        Dictionary<int, int> outfit;
        // The data directory has to outlive this world, because the second world below opens it
        // again.
        using (var w = new DressUpWorld(keepData: true))
        {
            dir = w.Game.DataDir;
            w.Shms = "0";
            OpenOn(w, 5);
            Assert.False(w.Host.IsActive("DressPanel/panel/colourways"));     // no dress worn yet
            w.TapCell(w.Cell(dress));
            Assert.Equal(dress, w.Worn[5]);
            Assert.True(w.Host.IsActive("DressPanel/panel/colourways"));
            // dot5 is the sixth choice, counting from dot0, which is the smallest palette a dress
            // may have.
            Assert.True(w.Host.IsActive("DressPanel/panel/colourways/dot5"));

            w.Tap("DressPanel/panel/colourways/dot3");
            var want = Palette.GetRecolour(dress, 3);
            // Without this check a palette entry equal to zero would let the rig comparison below
            // pass even if nothing had been recoloured.
            Assert.NotEqual(Vector4.Zero, want);
            Assert.Equal(3, w.Main.spineData.GetVariant(dress));
            Assert.All(RigRecolours(w.Main, dress), r => Assert.Equal(want, r));
            // The frame's draw list carries the colourway for the window's recolour shader.
            w.Host.StepFrame();
            Assert.Contains(w.Host.DrawList.Commands.ToArray(), c => c.Material?.Shader == "recolour" && c.Params == want);

            // Other categories keep their own strip; hair is always worn.
            Tab(w, 2);
            Assert.True(w.Host.IsActive("DressPanel/panel/colourways"));
            // The dress still has colourway 3 here, so 0 for the hair shows that a choice stays
            // with its item and does not spread to other worn ones.
            Assert.Equal(0, w.Main.spineData.GetVariant(w.Worn[2]));
            Tab(w, 3);
            Assert.False(w.Host.IsActive("DressPanel/panel/colourways"));      // the face keeps its colours

            // A copy, since it is compared again after this world has been disposed.
            outfit = new Dictionary<int, int>(w.Worn);
            w.Tap("DressPanel/rightPanel/saveBtn");
            w.Host.Step(1.2f);
            // The outfit key holds only slot to item pairs. Colourways go under a key of their
            // own, so the outfit's stored form does not change when one is chosen.
            Assert.Equal(outfit, EaseUse.GetGlobleData(DressAssetsPath.MainBodyData, new Dictionary<int, int>()));
            w.Host.Quit();
        }
        using var again = new DressUpWorld(dataDir: dir);
        Assert.Equal(outfit, DressData.Instance.MainBodyDataDic);             // the outfit key reads as before
        // Keyed by item id, unlike the outfit, which is keyed by slot.
        Assert.Equal(3, DressData.Instance.MainBodyVariants[dress]);
        // The hub's character is checked before the dress-up screen opens, so the colourway must
        // have come from the store at start-up.
        var hub = UiMain._ins!.MainPoeple!;
        Assert.Equal(3, hub.spineData.GetVariant(dress));
        Assert.All(RigRecolours(hub, dress), r => Assert.Equal(Palette.GetRecolour(dress, 3), r));
        OpenOn(again, 5);
        // Opening the screen must not reset the colourway that was loaded.
        Assert.Equal(3, again.Main.spineData.GetVariant(dress));
    }

    [Fact]
    public void PhotoModeShowsTheSavedColourway()
    {
        int dress = FirstFreeItem(5);
        using var w = new DressUpWorld();
        w.Shms = "0";
        OpenOn(w, 5);
        w.TapCell(w.Cell(dress));
        w.Tap("DressPanel/panel/colourways/dot2");
        w.Tap("DressPanel/rightPanel/saveBtn");
        w.Host.Step(1.2f);
        // Saving may already have unloaded the panel, hence the null check.
        DressPanel.ins?.Hide();
        UiMain.Ins.SetShow(true);
        w.Host.Step(1f);
        w.Host.Tap("UiMain/Bt_Cam");
        Assert.True(w.Host.RunUntil(() => CutPanel.ins is { IsAlive: true }, 3), "photo mode opens");
        w.Host.Step(1f);
        var want = Palette.GetRecolour(dress, 2);
        // Photo mode is judged by what it draws: some command must use the recolour shader with
        // exactly the dress's second palette entry as its parameters.
        Assert.Contains(w.Host.DrawList.Commands.ToArray(), c => c.Material?.Shader == "recolour" && c.Params == want);
    }

    /// <summary>
    /// Each row writes one raw value to the store and restarts. Only an index inside the palette
    /// survives: 2 stays 2, while 99 and -4 read as 0, as does a missing key.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]       // a store written before colourways: no key at all
    [InlineData(2, 2)]
    [InlineData(99, 0)]         // beyond the item's palette
    [InlineData(-4, 0)]
    [InlineData(0, 0)]
    public void StoredColourwaysReadAsTheItemsOwnUnlessWithinItsPalette(int? stored, int expected)
    {
        string dir;
        int hat = FirstFreeItem(11);
        using (var w = new DressUpWorld(keepData: true))
        {
            dir = w.Game.DataDir;
            // Starts from the current outfit and sets slot 11 over it, so the other slots keep
            // valid items.
            var outfit = new Dictionary<int, int>(DressData.Instance.MainBodyDataDic) { [11] = hat };
            EaseUse.SetGlobleData(DressAssetsPath.MainBodyData, outfit);
            // The same value is stored for the hat and for hair 149020001, so the check covers two
            // items at once. For null nothing is written and the key stays absent.
            if (stored is int v) EaseUse.SetGlobleData(DressAssetsPath.MainBodyVariants, new Dictionary<int, int> { [hat] = v, [149020001] = v });
            w.Host.Quit();
        }
        using var again = new DressUpWorld(dataDir: dir);
        var hub = UiMain._ins!.MainPoeple!;
        Assert.Equal(hat, hub.spineData.GetDressItemID(11));
        Assert.Equal(expected, hub.spineData.GetVariant(hat));
        Assert.All(RigRecolours(hub, hat), r => Assert.Equal(Palette.GetRecolour(hat, expected), r));
        // Skips slot 1 and empty slots, which hold -1. With 2 stored, the hair must report 2 and
        // items that had no stored entry must report 0.
        foreach (var p in hub.spineData.DressBodyDataDic)
            if (p.Value > 0 && p.Value != hat && p.Key != 1)
                Assert.Equal(p.Value == 149020001 ? expected : 0, hub.spineData.GetVariant(p.Value));
        // Out-of-range values must be absorbed quietly, without an error being logged.
        Assert.Empty(again.Game.Errors);
    }

    [Theory]
    [InlineData("another")]
    [InlineData("off")]
    [InlineData("same")]
    public void WearingAnotherOrTakingOffForgetsTheColourway(string change)
    {
        using var w = new DressUpWorld();
        OpenOn(w, 11);
        // Two hats that a plain tap can wear: the first gets the colourway and the second replaces
        // it in the "another" case.
        var hats = GlobalExcelData.dressUpExcelData.items!.Where(d => d.SlotID == 11 && d.Show == 1 && d.UnlockType == 0).Take(2).Select(d => d.id).ToArray();
        w.TapCell(w.Cell(hats[0]));
        w.Tap("DressPanel/panel/colourways/dot4");
        Assert.Equal(4, w.Main.spineData.GetVariant(hats[0]));
        switch (change)
        {
            case "another": w.TapCell(w.Cell(hats[1])); break;
            case "off": w.TapCell(w.Cell(hats[0])); break;
            case "same": w.Tap("DressPanel/panel/colourways/dot0"); break;
        }
        // Own colours are kept as the absence of an entry, not as a stored 0, so even picking dot0
        // on a hat that stays worn must leave the dictionary empty.
        Assert.Empty(w.Main.spineData.Variants);
        Assert.Equal(0, w.Main.spineData.GetVariant(hats[0]));
        if (change == "another")
        {
            Assert.Equal(hats[1], w.Worn[11]);
            Assert.All(RigRecolours(w.Main, hats[1]), r => Assert.Equal(Vector4.Zero, r));
        }
        if (change == "off")
        {
            // Slot 11 goes back to -1, the mark of an empty slot, and with nothing worn there the
            // strip has nothing to offer.
            Assert.Equal(-1, w.Worn[11]);
            Assert.False(w.Host.IsActive("DressPanel/panel/colourways"));
        }
    }

    [Fact]
    public void RandomOutfitsPickColourwaysOnlyFromEachItemsPaletteAndTableSuitsWearTheirOwn()
    {
        using var w = new DressUpWorld();
        w.Open();
        var seen = new HashSet<int>();
        // Many draws, so that the spread check after the loop does not hinge on a few lucky picks.
        for (int i = 0; i < 150; i++)
        {
            DressData.Instance.RandomBodyData();
            var data = w.Main.spineData;
            foreach (var p in data.Variants)
            {
                // An entry may exist only for an item worn now, so each new outfit has to drop the
                // entries of the last one.
                Assert.Contains(p.Key, data.DressBodyDataDic.Values);
                // Stored indexes start at 1 because 0 is never kept. With a palette of 6 the
                // allowed range is 1 to 5.
                Assert.InRange(p.Value, 1, Palette.GetCount(p.Key) - 1);
                seen.Add(p.Value);
            }
        }
        Assert.True(seen.Count >= 4, "random outfits should use several colourways");

        // A suit from the tables is dressed in its own colourways.
        w.Main.DressBody(40001);
        // The last random outfit may have left colourways behind, so the suit has to clear them.
        Assert.Empty(w.Main.spineData.Variants);
        foreach (var id in w.Worn.Where(p => p.Key != 1 && p.Value > 0).Select(p => p.Value))
            Assert.All(RigRecolours(w.Main, id), r => Assert.Equal(Vector4.Zero, r));
    }

    [Fact]
    public void AColourwayLeavesScoresAsTheyAre()
    {
        using var w = new DressUpWorld();
        OpenOn(w, 5);
        int dress = FirstFreeItem(5);
        w.TapCell(w.Cell(dress));
        // Both scores are read with the dress already on, so the colourway is the only thing that
        // differs when they are read again.
        int score = DressData.Instance.GetMainDicSorce(), solo = DressData.Instance.isGameOverSource();
        w.Tap("DressPanel/panel/colourways/dot2");
        Assert.Equal(2, w.Main.spineData.GetVariant(dress));
        Assert.Equal(score, DressData.Instance.GetMainDicSorce());
        Assert.Equal(solo, DressData.Instance.isGameOverSource());
    }

    [Fact]
    public void OutfitCodesCarryColourwaysAndCodesWithoutThemStillPaste()
    {
        using var w = new DressUpWorld();
        OpenOn(w, 5);
        int dress = FirstFreeItem(5);
        w.TapCell(w.Cell(dress));
        w.Tap("DressPanel/panel/colourways/dot4");
        int hair = w.Worn[2];
        // Set directly on the rig, because the open strip belongs to the dress's tab and not to
        // the hair's.
        w.Main.SetVariant(hair, 2);

        w.Tap("DressPanel/rightPanel/codeCopyBtn");
        var code = Clipboard.GetText();
        var outfit = OutfitCode.Decode(code, out var colourways, out var why);
        Assert.True(outfit != null, why);
        // Only slots up to 16 are compared, as those are the ones a code carries. Sorting removes
        // any difference in dictionary order.
        Assert.Equal(w.Worn.Where(p => p.Key <= 16).OrderBy(p => p.Key), outfit!.OrderBy(p => p.Key));
        // Just the two recoloured items appear; worn items in their own colours are left out of
        // the decoded dictionary.
        Assert.Equal(new Dictionary<int, int> { [dress] = 4, [hair] = 2 }, colourways);
        // The same look in its own colours is the earlier version, byte for byte.
        var plain = OutfitCode.Encode(w.Worn);
        Assert.Equal(plain, OutfitCode.Encode(w.Worn, new Dictionary<int, int>()));
        Assert.NotEqual(plain, code);
        // Index 99 lies beyond the dress's palette, so Apply refuses the whole code and returns
        // null instead of an outfit.
        Assert.Null(OutfitCode.Apply(OutfitCode.Encode(w.Worn, new Dictionary<int, int> { [dress] = 99 }), w.Worn, out _, out why));

        // Change both, then paste the code back: the colourways return.
        w.Tap("DressPanel/panel/colourways/dot1");
        // Both items now differ from the code, so the values checked after pasting can only have
        // come from it.
        w.Main.SetVariant(hair, 0);
        Clipboard.SetText(code);
        w.Tap("DressPanel/rightPanel/codePasteBtn");
        Assert.Equal(4, w.Main.spineData.GetVariant(dress));
        Assert.Equal(2, w.Main.spineData.GetVariant(hair));
        Assert.All(RigRecolours(w.Main, dress), r => Assert.Equal(Palette.GetRecolour(dress, 4), r));

        // A code of the earlier version pastes, its items in their own colours.
        Clipboard.SetText(plain);
        w.Tap("DressPanel/rightPanel/codePasteBtn");
        Assert.Contains(DressUpWorld.Text(OutfitCode.TermWorn), w.Toasts);
        Assert.Equal(dress, w.Worn[5]);
        // The rig held 4 and 2 just before, so a code without colourways must clear them, not
        // leave them standing.
        Assert.Equal(0, w.Main.spineData.GetVariant(dress));
        Assert.Equal(0, w.Main.spineData.GetVariant(hair));
        Assert.All(RigRecolours(w.Main, dress), r => Assert.Equal(Vector4.Zero, r));
    }
}

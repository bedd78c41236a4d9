/*
 * Plays the dress-up screen through a DressUpWorld: each test opens it in some mode, taps nodes,
 * tabs or cells by path, steps the host so that slides and videos can finish, and then reads the
 * worn and saved state. The worn outfit (w.Worn) and the saved one
 * (DressData.Instance.MainBodyDataDic) are separate; a save brings them together, and leaving
 * without one restores the saved outfit. PlayerData.DressSourceNub and the Shms switch are set up
 * first where the save and leave rules depend on them. The "engine" collection keeps these tests
 * from overlapping others that use the same static singletons.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game.Tests.DressUp;

/// <summary>The dress-up screen on the real game and content: modes, tabs, taps on cells, videos, the task box,
/// the zoom and the save rules.</summary>
[Collection("engine")]
public class DressUpFlowTests
{
    /// <summary>Items of slots that are empty in the starting outfit, one per slot.</summary>
    private static readonly int[] FreeSlots = [11, 12, 13, 14, 15];

    /// <summary>
    /// Unlock type 0 marks items that need no video or purchase, and Show == 1 those that are
    /// listed. Throws if the slot has none.
    /// </summary>
    private static int FirstFreeItem(int slot) =>
        GlobalExcelData.dressUpExcelData.items!.First(d => d.SlotID == slot && d.Show == 1 && d.UnlockType == 0).id;

    /// <summary>
    /// Writes straight into the rig's data and redraws once, with no taps. The saved outfit is
    /// untouched, so each slot counts as changed. At most five slots can change, the length of
    /// FreeSlots.
    /// </summary>
    private static void ChangeSlots(DressUpWorld w, int n)
    {
        foreach (var slot in FreeSlots.Take(n)) w.Main.spineData.PutDressIDForType(slot, FirstFreeItem(slot));
        w.Main.DressBody();
    }

    /// <summary>
    /// The two rows sit on either side of the limit: three changed slots are refused with a toast,
    /// four open the result screen.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void FirstSaveAfterInstallNeedsFourChangedSlotsAndReportsFirst(int changed, bool opensResult)
    {
        using var w = new DressUpWorld();
        w.Shms = "1";
        w.Open();
        // Zero is the state of a fresh install, in which the back and random buttons stay hidden
        // and saving is the only way on.
        Assert.Equal(0, PlayerData.DressSourceNub);
        Assert.False(w.Host.IsActive("DressPanel/leftPanel/backBtn"));
        Assert.False(w.Host.IsActive("DressPanel/rightPanel/randomBtn"));
        Assert.True(w.Host.IsActive("DressPanel/rightPanel/saveBtn"));
        ChangeSlots(w, changed);
        Assert.Equal(changed, DressPanel.ChangedSlotCount());

        w.Tap("DressPanel/rightPanel/saveBtn");
        // Both events are expected in either row, so they are reported even when the save is then
        // refused.
        var names = w.AnalyticsNames();
        Assert.Contains("self_InGame", names);
        Assert.Contains("finishLevel", names);
        if (opensResult)
        {
            Assert.True(w.Host.IsActive("UiDressEnd/Root/Bt_Ad"));
            Assert.Empty(w.Toasts);
        }
        else
        {
            Assert.Equal([DressUpWorld.Text("222")], w.Toasts);
            Assert.Null(UiDressEnd.ins);
            Assert.NotNull(DressPanel.ins);            // stays on the screen, nothing saved
            // The changed hat is still worn on the rig but has not reached the saved outfit.
            Assert.NotEqual(w.Worn[11], DressData.Instance.MainBodyDataDic[11]);
        }
    }

    [Fact]
    public void WithTheSwitchOffASaveGoesStraightBackAndTheOutfitSurvivesARestart()
    {
        string dir;
        int hat = FirstFreeItem(11);
        using (var w = new DressUpWorld(keepData: true))
        {
            dir = w.Game.DataDir;
            w.Shms = "0";
            w.Open();
            int returned = 0;
            // Replaces the return to the hub with a counter, so the test can tell that it is
            // called exactly once.
            DressRoutes.HubReturn = () => returned++;
            // A single changed slot is enough here, although the first save with the switch on
            // needs four.
            ChangeSlots(w, 1);
            w.Tap("DressPanel/rightPanel/saveBtn");
            w.Host.Step(1.2f);
            // Unloading follows the closing slide, which is why the host is stepped 1.2 s first.
            Assert.Null(DressPanel.ins);               // unloaded
            Assert.Null(w.Host.Node("DressPanel"));
            Assert.Equal(1, returned);
            Assert.Equal(hat, DressData.Instance.MainBodyDataDic[11]);
            w.Host.Quit();
        }
        using var again = new DressUpWorld(dataDir: dir);
        Assert.Equal(hat, DressData.Instance.MainBodyDataDic[11]);
        again.Open();
        // Checks the rig as well as the store: the opened screen must dress the character from the
        // saved outfit.
        Assert.Equal(hat, again.Worn[11]);
    }

    [Fact]
    public void TheHubsDressUpButtonOpensTheScreenAndASaveSlidesTheHubBackIn()
    {
        using var w = new DressUpWorld();
        w.Shms = "0";
        int before = CorvelData.PlayDressCount;
        w.Tap("UiMain/ButtonRoot/Bt_DressUp");
        w.Host.Step(1.5f);
        Assert.NotNull(DressPanel.ins);
        Assert.Equal(DressPanelType.Normal, DressData.Instance.PanelType);
        // The screen borrows the hub's own rig and not a copy, so whatever it does to that rig,
        // such as zooming, has to be undone before the hub returns.
        Assert.Same(UiMain._ins!.MainPoeple, w.Main);              // the hub's character is dressed
        Assert.Equal(before + 1, CorvelData.PlayDressCount);
        // The id is 1 while dressing and must be back at 0 once the hub is shown.
        Assert.Equal(1, GameOnlyTime.instance.gametypeid);
        w.Tap("DressPanel/rightPanel/saveBtn");
        w.Host.Step(1.5f);
        Assert.Null(DressPanel.ins);
        Assert.True(w.Host.IsActive("UiMain/ButtonRoot/Bt_DressUp"));
        Assert.Equal(0, GameOnlyTime.instance.gametypeid);
        Assert.Equal(1f, w.Main.GetTransform()!.LocalScale.X, 2);   // zoomed back
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void SoloLiveDressingHidesTheColourTabAndOpensOnHairWithRecommendedFirst()
    {
        using var w = new DressUpWorld();
        w.Open(DressPanelType.OneLive);
        var dd = DressData.Instance;
        Assert.Equal(BigEquipType.Hair, dd.currentOpenGroup);
        // Entry 0 of TypeList is the colour tab and entry 1 is hair, which is why the highlight is
        // checked on entry 1 below.
        Assert.False(((TypeItem)dd.TypeList[0]).obj!.ActiveSelf);
        Assert.True(w.Host.IsActive("DressPanel/leftPanel/SourceRoot"));
        Assert.True(w.Host.IsActive("DressPanel/rightPanel/pkBtn"));
        Assert.False(w.Host.IsActive("DressPanel/rightPanel/saveBtn"));
        Assert.False(w.Host.IsActive("DressPanel/rightPanel/randomBtn"));
        // Slot 2 is hair, so the grid must already be filled for the group the screen opened on.
        Assert.All(w.Cells, c => Assert.Equal(2, c.dressData!.SlotID));
        Assert.Equal(1f, ((TypeItem)dd.TypeList[1]).check!.Alpha);
    }

    [Fact]
    public void ATapOnTheOpenTabChangesNothing()
    {
        using var w = new DressUpWorld();
        w.Open();
        w.TapTab(2);
        var before = w.Cells;
        var ids = before.Select(c => c.id).ToList();
        int zoom = DressData.Instance.bodyType;
        w.TapTab(2);
        // Compares the cells themselves and then their ids, so a grid that was rebuilt or refilled
        // with other items would be noticed.
        Assert.Equal(before, w.Cells);
        Assert.Equal(ids, w.Cells.Select(c => c.id));
        // A cell caught in an appearing animation would have another scale, so full size shows
        // that none was started again.
        Assert.All(w.Cells.Where(c => c.obj!.ActiveSelf), c => Assert.Equal(Vector3.One, c.trans!.LocalScale));
        Assert.Equal(zoom, DressData.Instance.bodyType);
    }

    [Fact]
    public void AWornItemTappedAgainGivesItsSlotTheDefault()
    {
        using var w = new DressUpWorld();
        w.Open();
        w.TapTab(2);
        var other = w.Cell(149020002);
        w.TapCell(other);
        Assert.Equal(149020002, w.Worn[2]);
        Assert.True(other.isClick);
        Assert.Equal(1f, other.check!.Alpha);
        // Tapping a worn item takes it off. Hair has a default in the Slot table, so the slot
        // falls back to 149020001, whereas slot 11 would go to -1.
        w.TapCell(other);
        Assert.Equal(149020001, w.Worn[2]);              // the Slot table's default hair, never bare
        Assert.False(other.isClick);
        Assert.Equal(1f, w.Cell(149020001).check!.Alpha);
    }

    [Fact]
    public void AnAdItemUnlockedByAVideoIsWornAtOnceAndStaysUnlocked()
    {
        const int adHair = 149020005;
        using var w = new DressUpWorld();
        w.Open();
        w.TapTab(2);
        var cell = w.Cell(adHair);
        Assert.Equal(1f, cell.ad!.Alpha);
        w.TapCell(cell);
        Assert.Equal("dj_mfzs", w.Presenter.Current!.Position);
        Assert.NotEqual(adHair, w.Worn[2]);              // nothing before the video ends
        // Closing the video early must give nothing: the item is not worn and its badge stays.
        w.Presenter.CloseEarly();
        w.Host.StepFrames(3);
        Assert.NotEqual(adHair, w.Worn[2]);
        Assert.Equal(1f, cell.ad.Alpha);

        w.TapCell(cell);
        w.FinishVideo();
        Assert.Equal(adHair, w.Worn[2]);
        Assert.Equal(0f, cell.ad.Alpha);
        // The unlock is recorded by item id, apart from the cell's badge, so it can outlast the
        // grid.
        Assert.True(DressData.Instance.GetUnlockID(adHair));

        // Closing and reopening shows that the missing badge comes from the recorded unlock and
        // not from a cell that was merely changed in place.
        DressPanel.ins!.Hide();
        w.Host.StepFrames(2);
        w.Open();
        w.TapTab(2);
        Assert.Equal(0f, w.Cell(adHair).ad!.Alpha);
    }

    [Fact]
    public void WithoutAdsEveryListedItemIsWornWithoutABadge()
    {
        using var w = new DressUpWorld(ads: false);
        w.Open();
        w.TapTab(2);
        // With ads off, all three kinds of badge must be invisible on each cell, whatever its
        // unlock type.
        Assert.All(w.Cells, c => Assert.True(c.ad!.Alpha == 0 && c.vip!.Alpha == 0 && c.shopIcon!.Alpha == 0));
        Assert.Contains(w.Cells, c => c.dressData!.UnlockType == 2 && c.obj!.ActiveSelf);   // VIP items are listed
        // Unlock type 1 is the kind that would otherwise start a video, so wearing it with no
        // current video proves the gate is gone.
        var locked = w.Cells.First(c => c.dressData!.UnlockType == 1);
        w.TapCell(locked);
        Assert.Null(w.Presenter.Current);
        Assert.Equal(locked.id, w.Worn[2]);
    }

    [Fact]
    public void ReachingCompleteOpensTheBoxAndPaysTheRewardOnce()
    {
        using var w = new DressUpWorld();
        w.Open(DressPanelType.OneLive);
        var dd = DressData.Instance;
        var level = dd.GetLevelItem()!;
        // The balance before any reward, against which a second payment would show.
        int start = PlayerData.Diamond;
        // Best items of every clothing slot, then one real tap raises the change.
        foreach (var slot in new[] { 3, 4, 6, 8, 10, 11, 12, 13, 14 })
        {
            var best = GlobalExcelData.dressUpExcelData.items!.Where(d => d.SlotID == slot && d.Show == 1).MaxBy(d => d.Score)!;
            w.Main.TakeOn(best.id, true);
        }
        // The score is already high enough, but TakeOn alone does not open the box; the tap on a
        // cell does.
        Assert.True(dd.isGameOverSource() >= level.Complete);
        // An unworn, visible cell without an ad badge, so the tap wears it at once and no video
        // gets in the way.
        var hair = w.Cells.First(c => !c.isClick && c.obj!.ActiveSelf && c.ad!.Alpha == 0);
        w.TapCell(hair);
        Assert.True(DressPanel.ins!.isplaybox);
        w.Host.Step(4f);
        Assert.Equal(start + level.Reward, PlayerData.Diamond);
        Assert.Equal("open_end", DressPanel.ins.BodySpine!.AnimationState!.GetCurrent(0)!.AnimationName);

        // Taking the hair off and on runs the score check again after the box was opened. The
        // balance must still be start plus one reward.
        w.TapCell(hair);                                   // off again, and on
        w.TapCell(hair);
        w.Host.Step(4f);
        Assert.Equal(start + level.Reward, PlayerData.Diamond);
        Assert.Equal(1f, DressPanel.ins.SoureceFile!.FillAmount, 2);
    }

    [Theory]
    [InlineData(1, 2, true)]     // whole body → close-up
    [InlineData(2, 3, false)]    // close-up → close-up
    [InlineData(5, 10, false)]   // whole body → whole body
    [InlineData(3, 6, true)]     // close-up → whole body
    public void WholeBodyAndCloseUpCategoriesZoom(int from, int to, bool zooms)
    {
        using var w = new DressUpWorld();
        w.Open();
        w.TapTab(from);
        // The rig's own transform carries the zoom, so comparing its scale before and after the
        // tab change shows whether it moved.
        var t = w.Main.GetTransform()!;
        var scale = t.LocalScale;
        int type = DressData.Instance.bodyType;
        w.TapTab(to);
        // Zoom must follow a change between whole body and close-up, not every tab change: 1 to 2
        // zooms, while 2 to 3 and 5 to 10 keep the scale.
        Assert.Equal(zooms, DressData.Instance.bodyType != type);
        Assert.Equal(zooms, MathF.Abs(t.LocalScale.X - scale.X) > 0.1f);
        // The Slot table decides the target: a slot whose full-body value is 1 uses the whole-body
        // scale, others the close-up one, compared to two decimals.
        Assert.Equal(GlobalExcelData.slotExcelData.GetFullBody(to) == 1 ? DressTools.WholeBodyScale : DressTools.CloseUpScale, t.LocalScale.X, 2);
        Assert.False(w.Host.IsActive("DressPanel/mb"));
    }

    [Fact]
    public void TheGridScrollsByDragAndByWheel()
    {
        using var w = new DressUpWorld();
        w.Open();
        w.TapTab(5);
        var scroll = DressPanel.ins!.ItemScroll!;
        var view = HeadlessHost.ScreenRect(scroll.SceneObject);
        // A wheel step of -3 raises the content's Y, moving on through the grid. The drag by +120
        // must then bring it down again.
        w.Host.Wheel(view.Center, -3);
        w.Host.Step(0.5f);
        float afterWheel = scroll.ContentPosition.Y;
        Assert.True(afterWheel > 10, $"wheel moved the grid to {afterWheel}");
        w.Host.Drag(view.Center, view.Center + new Vector2(0, 120));
        w.Host.Step(0.8f);
        Assert.True(scroll.ContentPosition.Y < afterWheel);
    }

    [Fact]
    public void LeavingAsksFirstAndPutsTheSavedOutfitBack()
    {
        using var w = new DressUpWorld();
        // Any earlier score lifts the first-install rule; without it the back button would be
        // hidden and the leave prompt could not be reached.
        PlayerData.DressSourceNub = 25;
        w.Open();
        Assert.True(w.Host.IsActive("DressPanel/leftPanel/backBtn"));
        var saved = new Dictionary<int, int>(DressData.Instance.MainBodyDataDic);
        // Unsaved changes give the leave prompt something to throw away.
        ChangeSlots(w, 2);
        w.Tap("DressPanel/leftPanel/backBtn");
        Assert.True(w.Host.IsActive("UiTip/bt_next"));
        w.Tap("UiTip/bt_next");
        w.Host.Step(1.2f);
        Assert.Null(DressPanel.ins);
        // Both sides are checked: the rig has to drop the two changes, and the saved outfit must
        // not have picked them up.
        Assert.Equal(saved, w.Worn);
        Assert.Equal(saved, DressData.Instance.MainBodyDataDic);
        Assert.Empty(w.Game.Errors);
    }

    [Fact]
    public void KeepDressingAfterTheLeavePromptsAdLeavesTheGridAsItWas()
    {
        using var w = new DressUpWorld();
        PlayerData.DressSourceNub = 25;
        w.Open();
        var grid = w.Host.Node("DressPanel/panel/ItemScroll")!.Transform as RectTransform;
        var before = grid!.Rect;
        // Counts cells active in the hierarchy, so cells hidden through a parent are left out.
        int cells = w.Cells.Count(c => c.obj!.ActiveInHierarchy);
        ChangeSlots(w, 2);
        w.Tap("DressPanel/leftPanel/backBtn");
        Assert.True(w.Host.IsActive("UiTip/bt_ok"));
        Assert.NotEmpty(w.Presenter.NativeAds);                 // the prompt's own ad, over the grid's lower rows
        foreach (var b in new[] { "UiTip/bt_ok/value", "UiTip/bt_next/value" })
        {
            var label = w.Host.Node(b)!.GetComponent<Label>()!;
            Assert.Equal(1, label.Layout.LineCount);             // "Keep dressing" on one line, inside its button
        }
        // Time passes with the prompt and its ad showing, so a late change to the grid's layout
        // would be caught.
        w.Host.Step(0.5f);
        Assert.Equal(before, grid.Rect);
        w.Tap("UiTip/bt_ok");
        w.Host.Step(1f);
        // Back to the room the bottom ads leave now (the banner may have gone meanwhile), with every cell there.
        Assert.True(grid.Rect.Height >= before.Height, $"the grid is {grid.Rect.Height} high");
        Assert.Equal(cells, w.Cells.Count(c => c.obj!.ActiveInHierarchy));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheUnlockDialogSellsForDiamondsOrPutsTheOutfitBack(bool buy)
    {
        using var w = new DressUpWorld();
        w.Open();
        // Affordable with the starting diamonds and in slot 11, which the starting outfit leaves
        // empty.
        var item = GlobalExcelData.dressUpExcelData.items!.First(d => d.Cost > 0 && d.Cost <= PlayerData.Diamond && d.SlotID == 11);
        // A copy, because the dialog gets it as the outfit to go back to and the worn one is
        // changed below.
        var before = new Dictionary<int, int>(w.Worn);
        var dialog = AffirmPanel.Ins;
        dialog.SetShow(item.id, before);
        // The dialog slides in, and a tap on its buttons has to wait until they are in place.
        w.Game.World.AwaitSlideIn();
        Assert.Equal(DressUpWorld.Text("1303") + item.Cost, dialog.hintText!.Text);
        Assert.True(dialog.goldBtn!.Interactable);
        int diamonds = PlayerData.Diamond;
        w.Main.TakeOn(item.id, true);                        // tried on meanwhile
        w.Tap(buy ? "AffirmPanel/panel/ItemScroll/bg/goldBtn" : "AffirmPanel/panel/ItemScroll/bg/clsoeBtn");
        w.Host.Step(0.7f);
        Assert.False(dialog.obj!.ActiveSelf);
        Assert.Equal(buy, DressData.Instance.GetUnlockID(item.id));
        // With 100 diamonds and a cost of 30, buying leaves 70 and closing leaves 100.
        Assert.Equal(buy ? diamonds - item.Cost : diamonds, PlayerData.Diamond);
        if (buy) Assert.Equal(item.id, w.Worn[11]);
        else Assert.Equal(before, w.Worn);
    }

    [Fact]
    public void TheUnlockDialogGreysTheGoldButtonWhenDiamondsAreShort()
    {
        using var w = new DressUpWorld();
        w.Open();
        // Emptied before the dialog opens, so that any item with a cost above zero is out of reach
        // when the button is set up.
        PlayerData.Diamond = 0;
        var item = GlobalExcelData.dressUpExcelData.items!.First(d => d.Cost > 0);
        AffirmPanel.Ins.SetShow(item.id, w.Worn);
        w.Game.World.AwaitSlideIn();
        Assert.False(AffirmPanel.ins!.goldBtn!.Interactable);
        // A material on the image is what greys the button.
        Assert.NotNull(AffirmPanel.ins.goldImage!.Material);
        // The tap goes to a button that is not interactable, so it must neither unlock nor sell
        // the item.
        w.Tap("AffirmPanel/panel/ItemScroll/bg/goldBtn");
        Assert.False(DressData.Instance.GetUnlockID(item.id));
    }
}

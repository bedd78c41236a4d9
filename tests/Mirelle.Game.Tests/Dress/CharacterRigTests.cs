/*
 * Drives a character rig through dressing, undressing and animation, then checks two separate
 * results: the outfit map in spineData and the attachments the skeleton's slots show. The two can
 * differ on purpose, since an unsaved change touches the picture while a redraw goes back to the
 * map. Each test opens a fresh DressWorld, which replaces static singletons such as
 * DressData.Instance, so the class has to stay in the "engine" collection and not run beside other
 * tests of it. NewRig also registers the rig as MainSpine, which matters for the static DressTools
 * calls, as they are passed no rig.
 */
using Mirelle.Engine;
using static Mirelle.Game.Tests.Dress.DressWorld;

namespace Mirelle.Game.Tests.Dress;

[Collection("engine")]
public class CharacterRigTests
{
    private static DressWorld World()
    {
        // The constructor has to run first: it starts the game, and AddFixtureItems writes into
        // UiManager.instance.SpineDic. The caller owns the result and disposes it with "using".
        var w = new DressWorld();
        w.AddFixtureItems();
        return w;
    }

    [Fact]
    public void TheRealBodyBuildsWithItsSkinSlotsAndRestsInItsDefaultAnimation()
    {
        using var w = World();
        var rig = w.NewRig();
        rig.InitData(10000, -1);
        Assert.Equal("149000101", rig.obj!.Name);
        Assert.Equal(1, rig.defaultAnimationid);
        Assert.Equal("idle", rig.AnimationState.GetCurrent(0)!.AnimationName);
        var names = rig.BodySlots.Select(s => s.Name).ToList();
        Assert.Contains("torso", names);
        Assert.Contains("handL5", names);
        // A clothing slot must not be among the body slots, or undressing could not be told from
        // losing skin.
        Assert.DoesNotContain("coat_body", names);
        Assert.Equal(names.Distinct(), names);

        rig.DressBody();
        Assert.NotNull(rig.GetSlot("torso")!.Attachment);                 // skin stays
        // The table's hex text has no leading "#", so it is added before parsing. Two slots far
        // apart, upper left arm and right hand, must both take skin colour 2.
        var c = Mirelle.Engine.Color.FromHex("#" + GlobalExcelData.colorExcelData.GetColor(2));
        Assert.Equal(c, rig.GetSlot("armL_up")!.Color);
        Assert.Equal(c, rig.GetSlot("handR4")!.Color);
        Assert.DoesNotContain(w.Game.Errors, e => e.Contains("character") || e.Contains("149000101"));
    }

    [Fact]
    public void ACoatOverNoShirtBringsTheShirtDefaultsAndThenTheTrouserDefaults()
    {
        using var w = World();
        var rig = w.Bare();
        rig.TakeOn(Coat, true);
        var map = rig.GetSpineDressData();
        // Bare leaves slots 2 to 16 at -1, so the coat in slot 7 finds no shirt and brings
        // 149060001 into slot 6. That shirt in turn finds nothing below and brings 149080004 into
        // slot 8.
        Assert.Equal((Coat, DefaultShirt, DefaultPants), (map[7], map[6], map[8]));
        Assert.Equal("coat_body_" + Coat, Shows(rig, "coat_body"));
        Assert.Equal("lsts_body_" + DefaultShirt, Shows(rig, "lsts_body"));
        Assert.Equal("pants_hips_" + DefaultPants, Shows(rig, "pants_hips"));
    }

    [Theory]
    [InlineData(Skirt, 9, true, false)]     // a skirt over no shirt: shirt defaults
    [InlineData(Jeans, 8, true, false)]     // trousers over no shirt: shirt defaults
    [InlineData(Shirt, 6, false, true)]     // a shirt over nothing below: trouser defaults
    public void BottomsAndShirtsCompleteEachOther(int item, int slot, bool shirtDefaults, bool pantsDefaults)
    {
        using var w = World();
        var rig = w.Bare();
        rig.TakeOn(item, true);
        var map = rig.GetSpineDressData();
        Assert.Equal(item, map[slot]);
        // The guards skip the slot the item itself fills. Jeans check only slot 6, the shirt
        // checks only slot 8, and the skirt checks both: slot 6 gets 149060001 and slot 8 stays
        // -1, because a skirt needs no trousers.
        if (slot != 6) Assert.Equal(shirtDefaults ? DefaultShirt : -1, map[6]);
        if (slot != 8) Assert.Equal(pantsDefaults ? DefaultPants : -1, map[8]);
    }

    [Fact]
    public void TrousersOverAShirtAddNothingAndASkirtTakesTheTrousersOff()
    {
        using var w = World();
        var rig = w.Bare((6, Shirt));
        rig.TakeOn(Jeans, true);
        // Slot 6 still holds 149060002 and not the default 149060001, which shows that defaults
        // fill only an empty slot.
        Assert.Equal((Shirt, Jeans, -1), (rig.spineData.GetDressItemID(6), rig.spineData.GetDressItemID(8), rig.spineData.GetDressItemID(9)));
        rig.TakeOn(Skirt, true);                      // Slot 9 clears 9, 5 and 8
        Assert.Equal((-1, Skirt), (rig.spineData.GetDressItemID(8), rig.spineData.GetDressItemID(9)));
        Assert.Null(Shows(rig, "pants_hips"));
        Assert.Equal("skirt_" + Skirt, Shows(rig, "skirt"));
    }

    [Fact]
    public void TakingOffTrousersDressesTheDefaultsAndASlotWithoutDefaultsStaysBare()
    {
        using var w = World();
        var rig = w.Bare((6, Shirt), (8, Jeans), (7, Coat));
        rig.TakeOff(Jeans);
        Assert.Equal(DefaultPants, rig.spineData.GetDressItemID(8));
        Assert.Equal("pants_hips_" + DefaultPants, Shows(rig, "pants_hips"));
        // The default trousers have no leg attachment while the jeans do, so an empty leg slot
        // proves that the jeans were cleared and not merely drawn over at the hips.
        Assert.Null(Shows(rig, "pants_legR_up"));

        rig.TakeOff(Coat);                            // Coat defaults are "0"
        Assert.Equal(-1, rig.spineData.GetDressItemID(7));
        Assert.Null(Shows(rig, "coat_body"));
        Assert.Null(Shows(rig, "coat_back"));
    }

    [Fact]
    public void AnUnsavedTakeOnIsDroppedByTheNextRedraw()
    {
        using var w = World();
        var rig = w.Bare((6, Shirt), (8, Jeans));
        // With false as the second argument the hat is drawn but slot 11 of the map keeps -1.
        rig.TakeOn(Hat, false);
        Assert.Equal("headacc_" + Hat, Shows(rig, "headacc"));
        Assert.Equal(-1, rig.spineData.GetDressItemID(11));
        rig.TakeOn(Skirt, false);                     // the clash removal is recorded all the same
        Assert.Equal(-1, rig.spineData.GetDressItemID(8));
        Assert.Equal(-1, rig.spineData.GetDressItemID(9));
        // DressBody draws from the map, where slots 9 and 11 are still -1, so both unsaved items
        // vanish.
        rig.DressBody();
        Assert.Null(Shows(rig, "headacc"));
        Assert.Null(Shows(rig, "skirt"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SleevesComeBackAfterTheCoatOnlyWhileTheShirtBodyShows(bool shirtStillShows)
    {
        using var w = World();
        var rig = w.Bare((6, Shirt), (8, Jeans));
        rig.TakeOn(Coat, true);
        Assert.Equal("lsts_armR_up_" + Shirt, Shows(rig, "lsts_armR_up"));   // hidden only one frame later
        // The coat hides the sleeves on the frame after TakeOn, so without this step they would
        // still show.
        w.Game.Host.StepFrame();
        // The rig's lsts_body is a list of the sleeve slots to hide; the slot named "lsts_body" is
        // the shirt's torso and is not what gets hidden here.
        foreach (var s in rig.lsts_body) Assert.Null(Shows(rig, s));
        // A hidden attachment is kept in slotUnload under its slot name, which is what lets the
        // sleeves return later.
        Assert.Equal("lsts_armL_down_" + Shirt, rig.slotUnload["lsts_armL_down"]!.Name);

        // Emptying the torso slot stands for a shirt that is gone. TakeOff must then leave the
        // sleeves hidden, or they would float without a body.
        if (!shirtStillShows) rig.GetSlot("lsts_body")!.Attachment = null;
        rig.TakeOff(Coat);
        foreach (var s in rig.lsts_body)
            Assert.Equal(shirtStillShows ? s + "_" + Shirt : null, Shows(rig, s));
    }

    [Fact]
    public void ACoatOverNoShirtHidesNothingWhenItsSleevesHaveNothingToCover()
    {
        using var w = World();
        var rig = w.Bare();
        Item(DefaultShirt, "lsts_armR_up");      // a shirt default with no body part: "lsts_body" stays empty
        // Emptied after the default shirt is registered anew and before TakeOn, so the rig cannot
        // draw from an entry made with the earlier skeleton.
        rig.skeletonDict.Clear();
        rig.TakeOn(Coat, true);
        w.Game.Host.StepFrame();
        Assert.Equal("lsts_armR_up_" + DefaultShirt, Shows(rig, "lsts_armR_up"));
        Assert.Empty(rig.slotUnload);
    }

    [Fact]
    public void RedrawingTwiceGivesTheSamePicture()
    {
        using var w = World();
        var rig = w.Bare((2, Hair), (6, Shirt), (7, Coat), (8, Jeans), (10, Shoes), (11, Hat));
        // Colour 5 replaces the 2 that Bare sets. Picture includes slot colours, so the comparison
        // also covers the skin tint.
        rig.spineData.PutDressIDForType(1, 5);
        rig.DressBody();
        w.Game.Host.StepFrame();
        var first = Picture(rig);
        rig.TakeOff(Hat);
        rig.TakeOn(Hat, false);
        rig.TakeOn(Skirt, false);
        // The unsaved hat left slot 11 empty, and the skirt cleared slot 8 even though it was not
        // saved. Both ids are written back so that the map again equals the one behind the first
        // picture.
        rig.spineData.PutDressIDForType(11, Hat);
        rig.spineData.PutDressIDForType(8, Jeans);
        rig.DressBody();
        w.Game.Host.StepFrame();
        Assert.Equal(first, Picture(rig));
        rig.DressBody();
        w.Game.Host.StepFrame();
        Assert.Equal(first, Picture(rig));
        Assert.Null(Shows(rig, "lsts_armR_up"));      // the coat's clash rule ran again after each redraw
    }

    [Fact]
    public void ASuitPutOnDirectlyLeavesTheOutfitMapAlone()
    {
        using var w = World();
        var rig = w.Bare((11, Hat));
        // ToList takes a snapshot; comparing the live map with itself would pass whatever SetSpine
        // did.
        var before = rig.GetSpineDressData().ToList();
        Item(149020008, "hair_front");             // People row 20001's hair
        rig.SetSpine(20001);
        Assert.Equal("hair_front_149020008", Shows(rig, "hair_front"));
        Assert.Equal("headacc_" + Hat, Shows(rig, "headacc"));    // nothing cleared, no rule applied
        Assert.Equal(before, rig.GetSpineDressData().ToList());
        Assert.Equal(20001, rig.roleid);

        // Unlike SetSpine, DressBody with a suit id loads the suit into the map first: the hat
        // goes, slot 2 becomes 149020008 and slot 1 becomes colour 7.
        rig.DressBody(20001);
        Assert.Null(Shows(rig, "headacc"));
        Assert.Equal(149020008, rig.spineData.GetDressItemID(2));
        Assert.Equal(7, rig.spineData.GetDressItemID(1));
    }

    [Fact]
    public void AnItemWithoutSkeletonIsNotWornAndTakingItOffChangesNothing()
    {
        using var w = World();
        // Every shipped item has art now: a cached miss stands for an id whose skeleton data is missing.
        UiManager.instance.SpineDic[149120001] = null;
        var rig = w.Bare((12, 149120001));
        var before = Picture(rig);
        rig.TakeOff(149120001);                   // glasses without art
        // The map still names the glasses because TakeOff stops at an item without a skeleton.
        Assert.Equal(149120001, rig.spineData.GetDressItemID(12));
        Assert.Equal(before, Picture(rig));
    }

    [Fact]
    public void AnActionDoesNotInterruptAnotherAndReturnsToTheRestingLoop()
    {
        using var w = World();
        var rig = w.NewRig();
        rig.InitData(10000, -1);
        // SetAnimation returns whether the animation was started. The second argument marks a
        // resting loop; false plays a single action.
        Assert.True(rig.SetAnimation(23, false));                 // shy
        Assert.Equal("shy", rig.AnimationState.GetCurrent(0)!.AnimationName);
        Assert.False(rig.SetAnimation(11, false));                // wave: refused while shy plays
        Assert.Equal("shy", rig.AnimationState.GetCurrent(0)!.AnimationName);
        float d = rig.AnimationState.GetCurrent(0)!.Duration;
        // The wait is limited to the action's own length plus one second, so a rig that never
        // returns to idle fails the test and does not hang it.
        Assert.True(w.Game.Host.RunUntil(() => rig.AnimationState.GetCurrent(0)!.AnimationName == "idle", d + 1));
        Assert.True(rig.AnimationState.GetCurrent(0)!.Loop);
        Assert.True(rig.SetAnimation(11, false));
        Assert.Equal("wave", rig.AnimationState.GetCurrent(0)!.AnimationName);
        Assert.True(rig.SetAnimation(1, true));                  // a new resting loop always plays
        Assert.Equal("idle", rig.AnimationState.GetCurrent(0)!.AnimationName);
        // The live variant returns a time in place of a bool: 2 for this call, and the started
        // animation's own duration for the next one, which passes true.
        Assert.Equal(2f, rig.SetAnimationForLive(11, false, false));
        float held = rig.SetAnimationForLive(23, true, false);
        Assert.Equal(rig.AnimationState.GetCurrent(0)!.Duration, held);
        Assert.Equal("shy", rig.AnimationState.GetCurrent(0)!.AnimationName);
    }

    [Fact]
    public void TheSparkleTimerIsNotRestartedWhileItRuns()
    {
        using var w = World();
        var rig = w.NewRig();
        rig.PlayGuanghuan();
        var timer = rig.SparkleRoutine;
        Assert.True(rig.isguanghuanplay);
        w.Game.Host.Step(1.0f);
        rig.PlayGuanghuan();
        Assert.Same(timer, rig.SparkleRoutine);
        // This is 1.6 s after the first call but only 0.6 s after the second. Had the second call
        // restarted the 1.5 s timer, the flag would still be set.
        w.Game.Host.Step(0.6f);
        Assert.False(rig.isguanghuanplay);                       // 1.5 s after the first call
        Assert.False(timer!.IsRunning);
        rig.PlayGuanghuan();
        Assert.NotSame(timer, rig.SparkleRoutine);
    }

    [Fact]
    public void RandomBodyActionsPlayOnTheMainCharacterAtTheirChance()
    {
        using var w = World();
        var rig = w.NewRig();
        rig.InitData(10000, -1);
        // A chance of 0 must leave the resting loop untouched.
        DressTools.PlayBodyAction(0);
        Assert.Equal("idle", rig.AnimationState.GetCurrent(0)!.AnimationName);
        // The loop ends at the first action; 40 is only a bound, so the test ends even if idle
        // never gives way.
        for (int i = 0; i < 40 && rig.AnimationState.GetCurrent(0)!.AnimationName == "idle"; i++) DressTools.PlayBodyAction(100);
        var actions = new[] { 21, 22, 23 }.Select(GlobalExcelData.moveAnimeExcelData.GetMoveAnimeID);
        Assert.Contains(rig.AnimationState.GetCurrent(0)!.AnimationName, actions);
    }

    [Fact]
    public void ZoomsMoveAndScaleTheMainCharacter()
    {
        using var w = World();
        var rig = w.NewRig();
        var t = rig.GetTransform()!;
        bool done = false;
        DressTools.PlayMainBodyScale(2, () => done = true);
        // The zoom runs over time, so the clock is moved past its end before the callback, scale
        // and height are read.
        w.Game.Host.Step(0.6f);
        Assert.True(done);
        Assert.Equal(DressTools.CloseUpScale, t.LocalScale.X, 3);
        Assert.Equal(DressTools.CloseUpY, t.LocalPosition.Y, 1);
        DressTools.PlayMainBodyScale(1, null);
        w.Game.Host.Step(0.6f);
        Assert.Equal(DressTools.WholeBodyScale, t.LocalScale.X, 3);
        Assert.Equal(DressTools.WholeBodyY, t.LocalPosition.Y, 1);
        DressTools.PlayMainBodyScale(-1, null);
        // No step comes before this check: for -1, and for the call below, the values have to be
        // in place as soon as the call returns.
        Assert.Equal((1f, 0f), (t.LocalScale.X, t.LocalPosition.Y));
        DressTools.PlayOneDressBodyScale(0, null);
        Assert.Equal((0.888889f, -100f), (t.LocalScale.X, t.LocalPosition.Y));
    }
}

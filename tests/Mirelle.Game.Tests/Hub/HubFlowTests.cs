/*
 * Exercises the hub screen from the first arrival through its counters, captions, pose drawer,
 * character taps, speech lines, slides and unloading. A harness brings the world to the hub, the
 * tests tap nodes by path or call the hub directly, and time moves when the host is stepped.
 * Results are read from the scene, from static player data and from the event table whose
 * listeners refresh the hub. Values the hub loads on opening have to be stored before AtHub is
 * called. Waits are chosen around animation lengths, so a changed slide or pose length can break a
 * test that looks unrelated.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Audio;
using Mirelle.Engine.Localization;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Hub;

[Collection("engine")]
public class HubFlowTests
{
    private const string Hub = "UiMain";

    /// <summary>
    /// With keep set, the data folder stays after disposal so that a second harness can open it
    /// through dataDir. The flag is set before the hub opens, in the initializer.
    /// </summary>
    private static GameHarness AtHub(string? dataDir = null, bool keep = false)
    {
        var g = new GameHarness(dataDir: dataDir) { KeepData = keep };
        g.World.AtHub();
        return g;
    }

    // The layer of an earlier run stays in its static field; only this run's counts.
    private static UiBubble? Bubbles() => UiBubble.ins is { IsAlive: true } b && !b.SceneObject.IsDestroyed ? b : null;

    /// <summary>
    /// Counts the handlers behind one event code. A code that was not registered, or whose last
    /// handler left a null delegate, gives 0.
    /// </summary>
    private static int Listeners(CommonEventName code) =>
        EventCenter.m_EventTable.TryGetValue(code, out var d) ? d?.GetInvocationList().Length ?? 0 : 0;

    [Fact]
    public void PlayLandsOnTheHubWithTheSavedOutfitHeaderCountersAndCaptions()
    {
        // Installed before the harness starts, so that music started on the way to the hub is in
        // its history.
        var audio = new HeadlessAudioBackend();
        AudioListener.Backend = audio;
        using var g = new GameHarness();
        // Builds a default outfit, copies it and changes two slots. The copy goes into the save,
        // and the hub has to pick it up from there and not from the defaults.
        DressData.Instance = new DressData();
        DressData.Instance.InitBodyData();
        var saved = new Dictionary<int, int>(DressData.Instance.MainBodyDataDic) { [2] = 149020004, [10] = -1 };
        EaseUse.SetGlobleData(DressAssetsPath.MainBodyData, saved);
        EaseUse.SetGlobleData("name", "Rosalind");
        EaseUse.SetGlobleData("iconindex", 5);
        g.World.AtHub();

        var hub = UiMain._ins!;
        Assert.NotNull(hub);
        Assert.True(g.Host.IsActive(Hub + "/peopleroot/stand/149000101"));
        // The hub's character is registered as the shared one, the very same object, so other
        // screens pose the character seen here.
        Assert.Same(hub.MainPoeple, DressData.Instance.MainSpine);
        Assert.Equal(saved, hub.MainPoeple!.spineData.DressBodyDataDic);
        Assert.Equal("idle", hub.MainPoeple.AnimationState.GetCurrent(0)!.AnimationName);
        Assert.Equal("Rosalind", g.Host.LabelText(Hub + "/RoleItem/textname"));
        // Two counters share a node name: the one under RoleItem shows fans, 0 at the start, and
        // the one directly under the hub shows diamonds, starting at 200.
        Assert.Equal("0", g.Host.LabelText(Hub + "/RoleItem/CoinItem/value"));
        Assert.Equal("200", g.Host.LabelText(Hub + "/CoinItem/value"));
        // Compared by ending, so the folder in front of the sprite name does not matter.
        Assert.EndsWith("headicon/head5.png", g.Host.SpriteName(Hub + "/RoleItem/head"));
        Assert.EndsWith("icon_diamond.png", g.Host.SpriteName(Hub + "/CoinItem/icon"));
        Assert.EndsWith("icon_people.png", g.Host.SpriteName(Hub + "/RoleItem/CoinItem/icon"));
        // Walks the hub's own table of node and term pairs, so a caption added there is checked
        // without a change here.
        foreach (var (node, term) in UiMain.Captions)
            Assert.Equal(LocalizationManager.GetTranslation(term), g.Host.LabelText(Hub + "/" + node));
        Assert.False(g.Host.IsActive(Hub + "/ActionRoot"));
        Assert.True(g.Host.IsTappable(Hub + "/Bt_Play"));
        // A button counts when a tap would reach it, which a visible but covered one fails. The
        // name is passed along to tell which one broke.
        foreach (var b in new[] { "ButtonRoot/Bt_Live", "ButtonRoot/Bt_OnLive", "ButtonRoot/Bt_DressUp", "Bt_Vip", "Bt_Shop",
                                  "Bt_Trophy", "Bt_Cam", "Bt_Action", "RoleItem/bt_setting" })
            Assert.True(g.Host.IsTappable(Hub + "/" + b), b);
        Assert.Contains(audio.History, p => p.Clip.Contains("bgm_main"));
        Assert.Equal(0, GameOnlyTime.instance.gametypeid);
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void CurrencyChangesRefreshTheCountersThroughTheBus()
    {
        using var g = AtHub();
        // The two calls have opposite signs: CostFans adds, taking the fans from 0 to 150, while
        // CostDiamond takes away, 200 - 50 = 150.
        PlayerData.CostFans(150);
        Assert.Equal("150", g.Host.LabelText(Hub + "/RoleItem/CoinItem/value"));
        Assert.True(PlayerData.CostDiamond(50));
        Assert.Equal("150", g.Host.LabelText(Hub + "/CoinItem/value"));
        PlayerData.CostDiamond(-25);                             // a credit
        Assert.Equal("175", g.Host.LabelText(Hub + "/CoinItem/value"));
        // More than the 175 on hand: the call returns false, takes nothing, and the counter keeps
        // both its number and its colour.
        Assert.False(PlayerData.CostDiamond(1000));
        Assert.Equal("175", g.Host.LabelText(Hub + "/CoinItem/value"));
        Assert.Equal(CoinItem.NumberColor, g.Host.Node(Hub + "/CoinItem/value")!.GetComponent<Label>()!.Color);
    }

    [Fact]
    public void ALanguageSwitchReReadsEveryCaption()
    {
        using var g = AtHub();
        var langs = LocalizationManager.GetAllLanguages(true);
        // ToList reads the labels now. Left lazy, the query would run after the switch and compare
        // the new texts with themselves.
        var before = UiMain.Captions.Select(c => g.Host.LabelText(Hub + "/" + c.Node)).ToList();
        // Picks a language other than the current one: index 1 when the first is active, otherwise
        // index 0. The list has to hold at least two.
        int other = langs.IndexOf(LocalizationManager.CurrentLanguage) == 0 ? 1 : 0;
        // The language changes first and the broadcast follows, because the captions are looked up
        // again when the event arrives.
        LocalizationManager.SetLanguageAndCode(langs[other], langs[other], true, false);
        EventCenter.Broadcast(CommonEventName.UpdateLa, other);
        for (int i = 0; i < UiMain.Captions.Length; i++)
        {
            var now = g.Host.LabelText(Hub + "/" + UiMain.Captions[i].Node);
            Assert.Equal(LocalizationManager.GetTranslation(UiMain.Captions[i].Term), now);
            if (UiMain.Captions[i].Term != "1001") Assert.NotEqual(before[i], now);   // "VIP" reads the same in both
        }
    }

    [Fact]
    public void ThePoseDrawerOpensSelectsClosesAndTheChoiceSurvivesFocusLossAndRestart()
    {
        // Declared outside the block because the second run needs the folder after the first
        // harness is gone.
        string dir;
        using (var g = AtHub(keep: true))
        {
            dir = g.DataDir;
            Assert.Equal(1, PlayerData.ChoosePoseIndex);         // the configured default
            g.Host.Tap(Hub + "/Bt_Action");
            // Long enough for the drawer to finish growing; the scale check below expects the full
            // height.
            g.Host.Step(0.25f);
            Assert.True(g.Host.IsActive(Hub + "/ActionRoot"));
            Assert.Equal(1f, g.Host.Node(Hub + "/ActionRoot/BgRroot")!.Transform.LocalScale.Y, 3);
            // Cells count from 0 and poses from 1: cell 0 is pose 1, and cell 2 is pose 3 with the
            // icon action3.png.
            Assert.True(g.Host.IsActive(Hub + "/ActionRoot/BgRroot/0/Select"));
            Assert.EndsWith("action3.png", g.Host.SpriteName(Hub + "/ActionRoot/BgRroot/2/icon"));

            g.Host.Tap(Hub + "/ActionRoot/BgRroot/2");
            Assert.Equal(3, PlayerData.ChoosePoseIndex);
            Assert.True(g.Host.IsActive(Hub + "/ActionRoot/BgRroot/2/Select"));
            Assert.False(g.Host.IsActive(Hub + "/ActionRoot/BgRroot/2/Unselect"));
            Assert.False(g.Host.IsActive(Hub + "/ActionRoot/BgRroot/0/Select"));
            g.Host.StepFrame();
            Assert.Equal("peace", UiMain._ins!.MainPoeple!.AnimationState.GetCurrent(0)!.AnimationName);  // played at once

            g.Host.Tap(Hub + "/Bt_Action");
            g.Host.Step(0.25f);
            Assert.False(g.Host.IsActive(Hub + "/ActionRoot"));
            // The run ends by losing focus, as a phone app does when it is sent to the background.
            // The next run has to find pose 3 in the kept folder.
            g.Host.SetFocus(false);
        }
        using var again = AtHub(dataDir: dir);
        Assert.Equal(3, PlayerData.ChoosePoseIndex);
        // Checks the cells as well as the stored number: the mark has to sit on pose 3 and be gone
        // from the default.
        Assert.True(UiMain._ins!.poseItems[2].Selobj!.ActiveSelf);
        Assert.False(UiMain._ins.poseItems[0].Selobj!.ActiveSelf);
    }

    [Fact]
    public void APoseCellGivesUpItsPressedLookOnTouchAndNamesItselfOnClick()
    {
        using var g = AtHub();
        g.Host.Tap(Hub + "/Bt_Action");
        g.Host.Step(0.25f);
        var cell = UiMain._ins!.poseItems[1];
        int touched = 0;
        SceneObject? clicked = null;
        // Both callbacks just record, which lets the two halves of a tap be told apart.
        cell.click!.OnSelectCallback = () => touched++;
        cell.click.OnPointUp = o => clicked = o;
        var at = g.Host.ScreenRect(Hub + "/ActionRoot/BgRroot/1").Center;
        // Press and release are sent separately with a frame between them. After the press the
        // cell has reported the touch, but is neither pressed nor shrunk and has not clicked.
        g.Host.PointerDown(at);
        g.Host.StepFrame();
        Assert.Equal(1, touched);
        Assert.False(cell.click.IsPressed);
        Assert.Equal(Vector3.One, cell.obj!.Transform.LocalScale);
        Assert.Null(clicked);
        g.Host.PointerUp(at);
        g.Host.StepFrame();
        Assert.Same(cell.obj, clicked);
        // Cell 1 stands for pose 2, chosen on release.
        Assert.Equal(2, PlayerData.ChoosePoseIndex);
    }

    [Theory]
    [InlineData("ButtonRoot/Bt_Live")]
    [InlineData("ButtonRoot/Bt_OnLive")]
    [InlineData("ButtonRoot/Bt_DressUp")]
    public void EachPlayRouteCountsItsPlayAndMarksAGameInProgress(string button)
    {
        using var g = AtHub();
        // Cleared first, since the flag is static and could still be true from an earlier game.
        CorvelData.isPlaying = false;
        var counts = (CorvelData.PlayPKCount, CorvelData.PlayLiveCount, CorvelData.PlayDressCount);
        g.Host.Tap(Hub + "/" + button);
        var expected = button switch
        {
            "ButtonRoot/Bt_Live" => (counts.PlayPKCount + 1, counts.PlayLiveCount, counts.PlayDressCount),
            "ButtonRoot/Bt_OnLive" => (counts.PlayPKCount, counts.PlayLiveCount + 1, counts.PlayDressCount),
            _ => (counts.PlayPKCount, counts.PlayLiveCount, counts.PlayDressCount + 1),
        };
        // The three counters are compared as one, so a route that counted another route's play
        // fails as well.
        Assert.Equal(expected, (CorvelData.PlayPKCount, CorvelData.PlayLiveCount, CorvelData.PlayDressCount));
        Assert.True(CorvelData.isPlaying);
        Assert.False(g.Host.IsActive(Hub + "/Bt_Play"));          // the hub is sliding out
    }

    [Fact]
    public void ChoosingTheSelectedPoseAgainDoesNothing()
    {
        using var g = AtHub();
        var hub = UiMain._ins!;
        // The pose is already selected, so the call has to end early: the idle keeps playing, and
        // this run does not even get a bubble layer.
        hub.ChoosePose(PlayerData.ChoosePoseIndex);
        g.Host.StepFrame();
        Assert.Equal("idle", hub.MainPoeple!.AnimationState.GetCurrent(0)!.AnimationName);
        Assert.Null(Bubbles());
    }

    [Theory]
    [InlineData(100)]   // always the line, but only when the pose really starts
    [InlineData(0)]     // always the voice sound, even over a pose still playing
    public void TappingTheCharacterPlaysThePoseThenALineOrItsSound(int chance)
    {
        var audio = new HeadlessAudioBackend();
        AudioListener.Backend = audio;
        using var g = AtHub();
        // A running total for the whole process, so the test compares the difference at its end.
        int missBefore = Mirelle.Game.Resources.Loader.MissCount;
        // Changed after the hub is up and before the first tap, so each roll in this test uses the
        // forced chance.
        GlobalExcelData.moveAnimeExcelData.GetMoveAnimeExcelItem(11)!.ShowChance = chance;   // pose 1 = row 11
        // Both local functions count afresh on each call. Lines gives 0 while this run has no
        // bubble layer.
        int Sounds() => audio.History.Count(p => p.Clip.Contains("interactive11"));
        int Lines() => Bubbles()?.bubbleItems.Count(b => b.isuse) ?? 0;
        g.Host.Tap(Hub + "/Bt_Play");
        g.Host.StepFrame();
        Assert.Equal("wave", UiMain._ins!.MainPoeple!.AnimationState.GetCurrent(0)!.AnimationName);
        // The second tap lands on a pose still playing. At chance 100 no pose starts, so the lines
        // stay at 1; at chance 0 the sound plays again and makes 2.
        g.Host.Tap(Hub + "/Bt_Play");                            // she is still waving
        g.Host.StepFrame();
        if (chance == 100)
        {
            Assert.Equal(1, Lines());
            // Row 11 has two possible lines, so either text is accepted, but exactly one bubble
            // may be in use.
            var shown = UiBubble.ins!.bubbleItems.Single(b => b.isuse).txt_value!.Text;
            Assert.Contains(shown, new[] { "4001", "4002" }.Select(LocalizationManager.GetTranslation));   // row 11's chat lines
            Assert.Equal(0, Sounds());
        }
        else
        {
            Assert.Equal(0, Lines());
            Assert.Equal(2, Sounds());
        }
        // Waits for the wave to end, so that the next tap really starts a pose. The 2 lines
        // expected after it also need the first bubble to be still open, so the pose has to be
        // shorter than the line's time.
        Assert.True(g.Host.RunUntil(() => UiMain._ins.MainPoeple.AnimationState.GetCurrent(0)!.AnimationName == "idle", 6));
        g.Host.Tap(Hub + "/Bt_Play");
        g.Host.StepFrame();
        Assert.Equal(chance == 100 ? 2 : 0, Lines());
        Assert.Equal(0, Mirelle.Game.Resources.Loader.MissCount - missBefore);
    }

    [Fact]
    public void AHubLineSitsBesideTheCharactersHeadAndClosesAfterItsTime()
    {
        using var g = AtHub();
        var hub = UiMain._ins!;
        hub.ShowPoseLine(1);                                     // row 1: beside a character, left tail, 3.5 s
        var b = UiBubble.ins!.bubbleItems[0];
        // The marker is read twice, in the bubble layer's local space for placing the bubble and
        // in world space for comparing it with the character.
        var feet = UiBubble.ins.checkpos!.LocalPosition;
        var rigAt = hub.MainPoeple!.GetWorldPos();
        Assert.Equal(rigAt.X, UiBubble.ins.checkpos.Position.X, 2);     // the marker went to her feet
        Assert.Equal(rigAt.Y, UiBubble.ins.checkpos.Position.Y, 2);
        Assert.True(b.isuse);
        Assert.True(b.leftar!.ActiveSelf);
        Assert.False(b.rightar!.ActiveSelf);
        // The bubble stands 195 to the right of the marker and 980 above it, so feet at (0, -400)
        // would put it at (195, 580).
        Assert.Equal(new Vector3(feet.X + 195, feet.Y + 900 + 80, 0), b.obj!.Transform.LocalPosition);
        // 3.3 s is just short of the line's 3.5 s, and the next half second brings it to 3.8, past
        // the end.
        g.Host.Step(3.3f);
        Assert.True(b.obj.ActiveSelf);
        g.Host.Step(0.5f);
        Assert.False(b.isuse);
        Assert.False(b.obj.ActiveSelf);
    }

    [Fact]
    public void AFourthLineWhileThreeShowIsDropped()
    {
        using var g = AtHub();
        var hub = UiMain._ins!;
        // The layer has three bubbles, filled in order. The fourth call finds none free and must
        // not push out a line that is showing.
        for (int i = 0; i < 4; i++) hub.ShowPoseLine(i + 1);
        var texts = UiBubble.ins!.bubbleItems.Select(b => b.txt_value!.Text).ToList();
        Assert.Equal(new[] { "4001", "4002", "4003" }.Select(LocalizationManager.GetTranslation), texts);
        // Hiding the layer frees the bubbles at once, without waiting for their times to run out.
        UiBubble.Ins.Hide();
        Assert.All(UiBubble.ins!.bubbleItems, b => Assert.False(b.isuse || b.obj!.ActiveSelf));
    }

    [Fact]
    public void HidingUnloadsTheHubAndItsListenersAndTheNextInsBuildsAFreshOne()
    {
        using var g = AtHub();
        var first = UiMain._ins!;
        // Counted with the hub open and stored at once. Each number has to fall by exactly one
        // after the hide and return, not double, with the second hub.
        var counts = new[] { CommonEventName.UpdateFans, CommonEventName.UpdateDiamond, CommonEventName.UpdateLa }.Select(Listeners).ToArray();
        first.Hide();
        g.Host.StepFrame();
        // Reads the _ins field because the Ins property would build a new hub and hide the unload.
        Assert.Null(UiMain._ins);
        Assert.Null(g.Host.Node(Hub));
        Assert.True(first.SceneObject.IsDestroyed);
        // The shared reference has to go with the hub, or other screens would pose a destroyed
        // character.
        Assert.Null(DressData.Instance.MainSpine);
        Assert.Equal(counts[0] - 1, Listeners(CommonEventName.UpdateFans));
        Assert.Equal(counts[1] - 1, Listeners(CommonEventName.UpdateDiamond));
        Assert.Equal(counts[2] - 1, Listeners(CommonEventName.UpdateLa));
        // The events go out with no hub listening. A handler left behind would work on destroyed
        // labels, and an error it logged would show in the check at the end.
        PlayerData.CostFans(10);                                 // reaches nothing of the old hub
        PlayerData.CostDiamond(5);
        EventCenter.Broadcast(CommonEventName.UpdateLa, 0);

        // Reading Ins builds the second hub.
        UiMain.Ins.SetShow(false);
        var second = UiMain._ins!;
        Assert.NotSame(first, second);
        Assert.Equal(counts[0], Listeners(CommonEventName.UpdateFans));
        // These 10 fans came in while no hub existed, so the number was read when the hub was
        // built. The next 5 arrive through the event and make 15.
        Assert.Equal("10", g.Host.LabelText(Hub + "/RoleItem/CoinItem/value"));
        PlayerData.CostFans(5);
        Assert.Equal("15", g.Host.LabelText(Hub + "/RoleItem/CoinItem/value"));
        Assert.Same(second.MainPoeple, DressData.Instance.MainSpine);
        Assert.Single(g.Host.Node(Hub + "/peopleroot/stand")!.Transform.Children, c => c.SceneObject.Name == "149000101");   // no leftover
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void ALeavingRouteSlidesOutCountsOnceAndOpensItsScreen()
    {
        using var g = AtHub();
        var hub = UiMain._ins!;
        var shop = g.Host.Node(Hub + "/Bt_Shop")!.Transform as RectTransform;
        Assert.Equal(new Vector2(-96, -665), shop!.AnchoredPosition);   // a slide ends 10 below the placed spot
        // Puts the controls at their placed spots directly, with no slide: y is -655 here against
        // -665 after one.
        hub.SetUiPos(true);
        Assert.Equal(new Vector2(-96, -655), shop.AnchoredPosition);

        int before = CorvelData.PlayLiveCount;
        g.Host.Tap(Hub + "/ButtonRoot/Bt_OnLive");
        Assert.False(g.Host.IsActive(Hub + "/Bt_Play"));
        // Called directly because the tap's own path may be blocked by now. The handler itself has
        // to ignore the repeat, and the counter shows that it did.
        hub.ClickOnLive();                                         // a second tap during the slide
        Assert.Equal(before + 1, CorvelData.PlayLiveCount);
        Assert.True(CorvelData.isPlaying);
        // Stops shortly before the end of the slide, so the range accepts the last stretch before
        // the final -390.
        g.Host.Step(0.45f);
        Assert.InRange(hub.DownRoot!.AnchoredPosition.Y, -390, -350);     // nearly out
        // The slide ends in the solo live's loading transition; one room opens for the two taps.
        Assert.True(g.Host.RunUntil(() => OneLivePanel.ins is { IsAlive: true }, 5), "the solo-live room opens");
        Assert.Equal(before + 1, CorvelData.PlayLiveCount);
    }

    [Fact]
    public void ASlideOutEndsAtTheOutPositionsBeforeItsAction()
    {
        using var g = AtHub();
        var hub = UiMain._ins!;
        var seen = new List<Vector2>();
        // The action records the positions at the moment it runs. Run too early, it would note
        // points along the way; not run at all, it would leave the list empty, and both fail the
        // comparison. The order of the controls here has to match the order of the expected
        // values.
        hub.UiAni(false, () => seen.AddRange(new[] { hub.roleItem!.GetRectTransfrom()!, hub.Bt_Vip!, hub.Bt_Shop!.RectTransform,
            hub.Bt_Action!.RectTransform, hub.Bt_Cam!.RectTransform, hub.Bt_Trophy!.RectTransform, hub.DownRoot!,
            hub.dimonditem!.GetRectTransfrom()! }.Select(r => r.AnchoredPosition)));
        Assert.False(g.Host.IsActive(Hub + "/Bt_Play"));
        g.Host.Step(0.55f);
        Assert.Equal(new Vector2[] { new(0, -960), new(96, -424), new(96, -665), new(-96, -906), new(-96, -692), new(-96, -461),
            new(0, -390), new(285, 0) }, seen);
    }

    /// <summary>
    /// Rows give the stage recorded earlier, the fans now, whether the road opens, and the stage
    /// recorded afterwards. With 700 fans two starts are passed, 150 and 600, so the stage becomes
    /// 2; it was 0, so the road opens.
    /// </summary>
    [Theory]
    [InlineData(-1, 10000, false, -1)]   // never left for a live: no automatic road
    [InlineData(0, 100, false, 0)]       // still before the first stage's start
    [InlineData(0, 700, true, 2)]        // crossed 150 and 600: the stage beginning at 1500 is next
    [InlineData(3, 50000, false, 3)]     // above every stage: nothing to record
    public void TheRoadOpensOnlyWhenTheFansCrossedIntoANewStage(int begin, int fans, bool road, int after)
    {
        using var g = AtHub();
        // Set once the hub is up, so nothing it does while opening can change these values before
        // the check.
        PlayerData.BeginPlayNub = begin;
        PlayerData.Fans = fans;
        Assert.Equal(road, UiMain._ins!.CheckNeedShowRoad());
        Assert.Equal(after, PlayerData.BeginPlayNub);
    }

    /// <summary>
    /// A stage begins exactly at its start: 149 fans are still stage 0 and 150 are stage 1. The
    /// stage is recorded even from -1, the value with which the road check above stays closed.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(149, 0)]
    [InlineData(150, 1)]
    [InlineData(41999, 9)]
    public void LeavingForALiveRecordsTheStage(int fans, int stage)
    {
        using var g = AtHub();
        PlayerData.BeginPlayNub = -1;
        PlayerData.Fans = fans;
        UiMain._ins!.CheckFansShowRoad();
        Assert.Equal(stage, PlayerData.BeginPlayNub);
    }
}

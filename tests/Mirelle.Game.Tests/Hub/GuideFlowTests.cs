/*
 * Walks the hub's guide mask through a headless run of the game: step order, the hole cut over a
 * button, dismissal, the pointing hand, a finished guide, and the guide bubble. A test builds its
 * own world, taps nodes by path and reads the results back from static state such as
 * UiGuideMask.ins, PlayerData and CorvelData. Which steps may be offered is decided by the static
 * StepReady hook, so a test that replaces it does so before the world reaches the hub, where the
 * return check runs. Saved progress is seeded before that point for the same reason.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.UI;

namespace Mirelle.Game.Tests.Hub;

/// <summary>
/// xUnit does not run classes of one collection at the same time. That is needed here because the
/// mask, the player data and the event table live in static fields shared by the whole process.
/// </summary>
[Collection("engine")]
public class GuideFlowTests : IDisposable
{
    /// <summary>
    /// StepReady is static, so a replacement would outlive its test. xUnit makes a new instance per
    /// test case and disposes it afterwards, which puts the default back before the next one
    /// starts.
    /// </summary>
    public void Dispose() => UiGuideMask.StepReady = UiGuideMask.DefaultStepReady;

    private const string Guide = "UiGuideMask";

    /// <summary>A fresh player on the hub once its slide-in (and so the return check) is over. Every step counts
    /// as ready, so the PK and solo-live steps can be walked before those screens exist.</summary>
    private static GameWorld FreshAtHub()
    {
        // Set before AtHub, because the slide-in ends in the check that asks this hook.
        UiGuideMask.StepReady = _ => true;
        return new GameWorld(new GameWorldOptions { Sdk = true, NewPlayer = true }).AtHub();
    }

    /// <summary>
    /// Reads the static again on each use, so it follows a mask that was rebuilt. It needs a hub
    /// that has already brought the mask up.
    /// </summary>
    private static UiGuideMask Mask => UiGuideMask.ins!;

    /// <summary>
    /// False for three cases: no mask yet, one left from a dead scene, and a living one that is
    /// hidden.
    /// </summary>
    private static bool GuideShown => UiGuideMask.ins is { IsAlive: true } m && m.SceneObject.ActiveSelf;

    private static string GuideBubbleText(GameWorld g) => g.Host.LabelText("UiBubble/GuideBubbleItem/Text_Value") ?? "";

    /// <summary>Brings the hub back in as the screens that return to it do (the loaded hub, or a fresh one).</summary>
    private static void ReturnToHub(GameWorld g)
    {
        // Gives the route just taken time to slide the hub out and open its screen; coming back
        // earlier would cut into that slide.
        g.Host.Step(1.5f);
        // The dress-up route leaves this panel open; the null check covers routes that have not
        // created one.
        DressPanel.ins?.Hide();
        // Ins, unlike the _ins field, builds a hub when the old one has been unloaded. The wait
        // below outlasts the slide-in, so the return check has run when this method ends.
        UiMain.Ins.SetShow(true);
        g.Host.Step(0.7f);
    }

    [Fact]
    public void TheStepsComeInOrderOnReturnsAndEachCopyDoesWhatTheRealButtonDoes()
    {
        using var g = FreshAtHub();
        {
            // After is the guideindex expected once the step's button was tapped: the player
            // starts at 0, the first tap makes it 1, and the third makes it 3, which ends the
            // guide.
            var steps = new[]
            {
                (Button: "Bt_DressUp", Term: "4507", After: 1),
                (Button: "Bt_Live", Term: "4508", After: 2),
                (Button: "Bt_OnLive", Term: "4509", After: 3),
            };
            foreach (var (button, term, after) in steps)
            {
                Assert.True(GuideShown, button);
                Assert.True(g.Host.IsActive(Guide + "/bg"));
                Assert.Equal(LocalizationManager.GetTranslation(term), GuideBubbleText(g));
                // Assert.Single hands back the one copy, kept so that its destruction can be
                // checked after the list is emptied.
                var copy = Assert.Single(Mask.MaskBtList);
                var real = g.Host.Node("UiMain/ButtonRoot/" + button)!;
                // Centres are compared on screen, to one decimal, because the copy and the real
                // button hang under different parents and their local positions do not compare.
                Assert.Equal(HeadlessHost.ScreenRect(real).Center.X, HeadlessHost.ScreenRect(copy).Center.X, 1);
                Assert.Equal(HeadlessHost.ScreenRect(real).Center.Y, HeadlessHost.ScreenRect(copy).Center.Y, 1);
                // Taken before the tap. The tuple's fields take the names of the properties, which
                // the switch below uses.
                var counts = (CorvelData.PlayDressCount, CorvelData.PlayPKCount, CorvelData.PlayLiveCount);

                // The path leads to the copy under the mask, not to the hub's own button.
                g.Host.Tap(Guide + "/" + button);

                Assert.Equal(after, PlayerData.guideindex);
                Assert.Empty(Mask.MaskBtList);
                Assert.True(copy.IsDestroyed || !copy.IsAlive);
                Assert.False(GuideShown);
                Assert.False(UiBubble.ins!.SceneObject.ActiveSelf);
                // The hub's own route ran exactly once: its play counter moved by one.
                var expected = button switch
                {
                    "Bt_DressUp" => (counts.PlayDressCount + 1, counts.PlayPKCount, counts.PlayLiveCount),
                    "Bt_Live" => (counts.PlayDressCount, counts.PlayPKCount + 1, counts.PlayLiveCount),
                    _ => (counts.PlayDressCount, counts.PlayPKCount, counts.PlayLiveCount + 1),
                };
                // Comparing the three counters together also catches a tap that moved a second
                // route's counter.
                Assert.Equal(expected, (CorvelData.PlayDressCount, CorvelData.PlayPKCount, CorvelData.PlayLiveCount));
                if (button == "Bt_DressUp")
                {
                    g.Host.Step(0.8f);
                    Assert.True(DressPanel.ins is { IsAlive: true } d && d.SceneObject.ActiveSelf);
                    Assert.Equal(DressPanelType.Normal, DressData.Instance.PanelType);
                }
                // Runs after the last step too, so the checks below the loop see a real return
                // with the guide finished.
                ReturnToHub(g);
            }
            Assert.Equal(3, PlayerData.guideindex);
            Assert.False(GuideShown);                                  // the guide is over
            Assert.True(g.Errors.Count == 0, string.Join("\n", g.Errors));
        }
    }

    [Fact]
    public void TheHoleSitsOnTheButtonWithHalfItsWidthInTheMaterialAndInTheDrawList()
    {
        using var g = FreshAtHub();
        var button = UiMain._ins!.Bt_DressUp!;
        var mat = Mask.MaskMat!;
        var rt = button.RectTransform;
        // Maps the button's origin and the point one unit to its right into the mask image's
        // space. Their distance is the number of mask units per button unit, so a button 200 wide
        // at a scale of 0.5 needs a half width of 50.
        float scale = Vector2.Distance(Mask.MaskImg!.Transform.InverseTransformPoint(rt.TransformPoint(Vector2.Zero)),
                                       Mask.MaskImg.Transform.InverseTransformPoint(rt.TransformPoint(Vector2.UnitX)));
        Assert.Equal(rt.Rect.Width * scale / 2, mat.GetFloat("_Slider"), 2);
        var centre = Mask.MaskImg.Transform.InverseTransformPoint(new Vector2(button.Transform.Position.X, button.Transform.Position.Y));
        Assert.Equal(centre.X, mat.GetVector("_Center").X, 2);
        Assert.Equal(centre.Y, mat.GetVector("_Center").Y, 2);
        Assert.Equal(0, mat.GetFloat("Shape"));

        // The frame's draw list carries the hole in screen pixels for the window's shader.
        g.Host.StepFrame();
        // Stays null when no command uses the cutout shader; with several, the last one in draw
        // order is kept.
        DrawCommand? cut = null;
        foreach (var c in g.Host.DrawList.Commands)
            if (c.Material?.Shader == "cutout") cut = c;
        Assert.NotNull(cut);
        var screen = HeadlessHost.ScreenRect(button.SceneObject);
        // X and Y hold the hole's centre and Z half its width. These are screen pixels, whereas
        // the material values above are in the mask image's local units.
        Assert.Equal(screen.Center.X, cut!.Value.Params.X, 1);
        Assert.Equal(screen.Center.Y, cut.Value.Params.Y, 1);
        Assert.Equal(screen.Width / 2, cut.Value.Params.Z, 1);
        Assert.True(cut.Value.Params.W > 0);
        // Everything but the copy is behind the mask.
        Assert.False(g.Host.IsTappable("UiMain/ButtonRoot/Bt_Live"));
        Assert.True(g.Host.IsTappable(Guide + "/Bt_DressUp"));
    }

    [Fact]
    public void ADismissedStepComesBackOnTheNextReturnWithoutStackingCopies()
    {
        using var g = FreshAtHub();
        // Closing the mask drops its copies but leaves guideindex at 0, so the same step is still
        // due at the next return.
        Mask.Hide();                                             // another screen closed the guide
        Assert.Empty(Mask.MaskBtList);
        Assert.Equal(0, PlayerData.guideindex);
        UiMain._ins!.UiAni(true, null);
        g.Host.Step(0.7f);
        Assert.True(GuideShown);
        Assert.Single(Mask.MaskBtList);
        // Step 1 is already up, so this call has to replace its copy and not add a second.
        Mask.SetShow(1);                                         // shown again over itself
        Assert.Single(Mask.MaskBtList);
        // Counts the nodes in the scene as well as the list: a list that was cleared without
        // destroying its objects would pass the check above and still leave two buttons.
        g.Host.StepFrame();
        Assert.Equal(1, g.Host.Node(Guide)!.Transform.Children.Count(c => c.SceneObject.Name == "Bt_DressUp" && !c.SceneObject.IsDestroyed));
    }

    [Fact]
    public void TheHandStepCountsEveryShowingAndPointsOnlyAtAControlThatIsThere()
    {
        using var g = FreshAtHub();
        // A fresh player arrives with the first step showing; it is put away so that the hand
        // starts from a clean mask.
        Mask.Hide();
        var target = UiMain._ins!.Bt_Cam!.Transform;
        int before = PlayerData.gametimes[1];
        // Step 4 takes the hand's path: no dark background and no button copy, just the hand at
        // the target's position plus HandOffset.
        Mask.SetShow(4, target);
        Assert.Equal(before + 1, PlayerData.gametimes[1]);
        Assert.True(g.Host.IsActive(Guide + "/handsicon"));
        Assert.False(g.Host.IsActive(Guide + "/bg"));
        Assert.Equal(target.Position + UiGuideMask.HandOffset, Mask.hands!.Transform.Position);
        Assert.Empty(Mask.MaskBtList);
        Mask.SetShow(4);                                         // no control to point at: counted, no hand
        Assert.Equal(before + 2, PlayerData.gametimes[1]);
        Assert.False(g.Host.IsActive(Guide + "/handsicon"));
        // With nothing stored, index 1 does not exist. The showing has to make room for it and
        // count from zero, giving 1.
        PlayerData.gametimes = [];                               // a damaged save
        Mask.SetShow(4);
        Assert.Equal(1, PlayerData.gametimes[1]);
    }

    /// <summary>
    /// 3 is the value the last step leaves behind. 7 lies past it, so the end has to be a limit and
    /// not one exact value.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void NoGuideOnceItIsOver(int index)
    {
        using var g = new GameWorld(new GameWorldOptions { Sdk = true, NewPlayer = true });
        // Written before AtHub, as the check at the end of the slide-in reads it.
        EaseUse.SetGlobleData("guideindex", index);
        g.AtHub();
        Assert.False(GuideShown);
        Assert.True(g.Host.IsTappable("UiMain/ButtonRoot/Bt_Live"));
    }

    [Fact]
    public void AStepWhoseScreenIsMissingIsNotOffered()
    {
        // With guideindex 1 the next step is 2, and the hook answers true for 1 alone. The guide
        // would show if the hook were asked about the finished step instead of the coming one.
        UiGuideMask.StepReady = step => step == 1;
        using var g = new GameWorld(new GameWorldOptions { Sdk = true, NewPlayer = true });
        EaseUse.SetGlobleData("guideindex", 1);
        g.AtHub();
        Assert.False(GuideShown);
        Assert.Equal(1, PlayerData.guideindex);                  // kept for when the screen is there
    }

    [Fact]
    public void TheDressUpScreensGuideBubbleShowsAtItsPointAndHides()
    {
        using var g = FreshAtHub();
        var hub = UiMain._ins!;
        var parent = hub.Bt_Cam!.Transform;
        // The point is local to the parent given. Id 666 leads to the line whose text is term
        // 4506.
        UiGuideMask.GuideBubbleAt(666, new Vector3(20, 30, 0), parent);
        var item = UiBubble.ins!.GuideItem!;
        Assert.True(item.obj!.ActiveSelf);
        Assert.Equal(LocalizationManager.GetTranslation("4506"), GuideBubbleText(g));
        // Converts the local point (20, 30) to world space, since the bubble sits in another layer
        // and can be compared there alone.
        var at = parent.TransformPoint(new Vector2(20, 30));
        Assert.Equal(at.X, item.obj.Transform.Position.X, 2);
        Assert.Equal(at.Y, item.obj.Transform.Position.Y, 2);
        UiGuideMask.HideGuideBubble();
        Assert.False(item.obj.ActiveSelf);
    }

    [Fact]
    public void TheLiveShowsTheHandAtItsThirdActionCountsItAndHidesItOnAnAction()
    {
        // The live is reached in play order: open the room, take a task, dress, go live. The
        // counter is read before the last call, because the hand can come up any time after it.
        using var s = new Live.SoloLive();
        s.TapSoloLive();
        s.TakeTask();
        s.Dress(0);
        int before = PlayerData.gametimes[1];
        s.GoLive();
        Assert.True(s.Host.RunUntil(() => s.Host.IsActive(Guide + "/handsicon"), 3), "the hand shows");
        Assert.Equal(before + 1, PlayerData.gametimes[1]);
        Assert.False(s.Host.IsActive(Guide + "/bg"));                    // no mask over the live
        var third = OneLiveEndPanel.ins!.actionArr[2].obj!.Transform;
        Assert.Equal(third.Position + UiGuideMask.HandOffset, Mask.hands!.Transform.Position);
        // Casts at the control's centre and accepts a hit on something inside it, so a hand that
        // caught the ray would fail here.
        var hit = UiSystem.For(s.Host.Scene).Raycast(HeadlessHost.ScreenRect(third.SceneObject).Center);
        Assert.True(hit != null && hit.Transform.IsChildOf(third));      // the hand does not block it
        // Tapped by screen point and not by path, so the input meets whatever lies on top there.
        s.Host.Tap(HeadlessHost.ScreenRect(third.SceneObject).Center);
        s.Host.StepFrame();
        Assert.False(GuideShown);
        // The hand comes back after GuideDelay without an action; the 4 on top is slack. Its
        // return counts as another showing, hence before + 2.
        Assert.True(s.Host.RunUntil(() => s.Host.IsActive(Guide + "/handsicon"), OneLiveEndPanel.GuideDelay + 4), "the hand comes back");
        Assert.Equal(before + 2, PlayerData.gametimes[1]);
    }
}

/*
 * Sends simulated pointer input at overlapping UI nodes and checks which one receives it, by
 * counting button clicks or recording handler calls. Fixture.Button returns the button with a
 * function that reads its click count, so asserts compare running totals across several taps in
 * one test. Points are given in canvas units from the centre and converted by Screen before they
 * reach the host. The cases cover sibling and canvas order, bubbling, canvas groups, masks, drags
 * and multi-touch.
 */
using System.Numerics;
using Mirelle.Engine.UI;

namespace Mirelle.Engine.Tests.UI;

[Collection("engine")]
public class PointerRoutingTests
{
    /// <summary>
    /// Logs the calls in arrival order, which click counters cannot show. It needs a raycast
    /// graphic on the same node or below it to be hit.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
    }

    [Fact]
    public void TapOnANodePathClicksItsButtonOnce()
    {
        var f = new UiFixture();
        var root = f.Node("UiMain", Vector2.Zero, new Vector2(1080, 1920));
        var bar = UiFixture.Node("ButtonRoot", root, new Vector2(0, -800), new Vector2(1080, 200));
        // The bar sits 800 units below the centre, so the tap must work out the button's position
        // through its parents rather than from its own zero offset.
        var (_, clicks) = f.Button("Bt_Live", bar, Vector2.Zero, new Vector2(300, 150));
        f.Host.Tap("UiMain/ButtonRoot/Bt_Live");
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void TopmostSiblingTakesThePointerAndEventsBubbleToTheNearestHandler()
    {
        var f = new UiFixture();
        var (_, under) = f.Button("under", f.Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        // Created second under the same parent, so it is the later sibling and drawn on top.
        var (_, over) = f.Button("over", f.Canvas.Transform, Vector2.Zero, new Vector2(200, 200));
        // A child image of the upper button: the hit goes to it and bubbles up to the button.
        UiFixture.Img(UiFixture.Node("icon", f.Host.Node("over")!.Transform, Vector2.Zero, new Vector2(50, 50)));
        f.Host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal((0, 1), (under(), over()));
        // Outside the upper one but inside the lower one.
        f.Host.Tap(f.Screen(new Vector2(150, 150)));
        Assert.Equal((1, 1), (under(), over()));
        // Moving the lower one last in sibling order puts it on top.
        f.Host.Node("under")!.Transform.SetAsLastSibling();
        f.Host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal((2, 1), (under(), over()));
    }

    [Fact]
    public void DownUpAndClickArriveInOrderAndReleaseElsewhereDoesNotClick()
    {
        var f = new UiFixture();
        var rt = f.Node("r", Vector2.Zero, new Vector2(200, 200));
        UiFixture.Img(rt);
        var rec = rt.SceneObject.AddComponent<Recorder>();
        // A tap yields all three events, with the click after the release.
        f.Host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal(["down", "up", "click"], rec.Events);
        rec.Events.Clear();
        f.Host.PointerDown(f.Screen(Vector2.Zero));
        f.Host.StepFrame();
        // The release point is outside the node's half size of 100. The pressed node still gets
        // its up event, so it can leave the pressed state, but no click follows.
        f.Host.PointerUp(f.Screen(new Vector2(500, 500)));
        f.Host.StepFrame();
        Assert.Equal(["down", "up"], rec.Events);
    }

    [Fact]
    public void CanvasGroupsPassRaycastsThroughOrSwitchOffInteraction()
    {
        var f = new UiFixture();
        var (_, under) = f.Button("under", f.Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        var panel = f.Node("panel", Vector2.Zero, new Vector2(600, 600));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        // Same size and place as the lower button but later in order, so the group's settings
        // alone decide which of the two is clicked.
        var (_, inPanel) = f.Button("inPanel", panel, Vector2.Zero, new Vector2(400, 400));

        f.Host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal((0, 1), (under(), inPanel()));

        group.BlocksRaycasts = false;     // the whole panel is see-through for the pointer
        f.Host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal((1, 1), (under(), inPanel()));

        group.BlocksRaycasts = true;
        group.Interactable = false;       // still blocks, but its button does not click
        // Neither total moves: the panel's button refuses the click, and the one below is not
        // reached.
        f.Host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal((1, 1), (under(), inPanel()));
    }

    [Fact]
    public void MaskedChildrenAreNotHitOutsideTheMask()
    {
        var f = new UiFixture();
        var (_, under) = f.Button("under", f.Canvas.Transform, new Vector2(0, 300), new Vector2(400, 400));
        // The mask shows y from −100 to 100. The cell below it in the tree spans −100 to 500 and
        // the other button 100 to 500, so a tap at y = 300 is inside both rects but outside the
        // mask.
        var view = f.Node("view", Vector2.Zero, new Vector2(400, 200));
        view.SceneObject.AddComponent<RectMask>();
        // Tall child sticking out of the mask upwards, over the other button.
        var (_, inside) = f.Button("cell", view, new Vector2(0, 200), new Vector2(300, 600));
        f.Host.Tap(f.Screen(new Vector2(0, 300)));   // clipped part of the cell
        Assert.Equal((1, 0), (under(), inside()));
        f.Host.Tap(f.Screen(new Vector2(0, 0)));     // visible part
        Assert.Equal((1, 1), (under(), inside()));
    }

    [Fact]
    public void UpperCanvasIsAboveTheMainCanvasWhateverTheCreationOrder()
    {
        // The upper canvas is created first on purpose; if creation order decided, the main canvas
        // would win the tap. This test makes its own host and canvases to control that order.
        var host = new HeadlessHost();
        var up = Canvas.Create("UpCanvas", sortOrder: 1);
        var main = Canvas.Create("Canvas", sortOrder: 0);
        int a = 0, b = 0;
        UiFixture.Img(UiFixture.Node("u", up.Transform, Vector2.Zero, new Vector2(200, 200))).SceneObject.AddComponent<Button>().OnClick.AddListener(() => a++);
        UiFixture.Img(UiFixture.Node("m", main.Transform, Vector2.Zero, new Vector2(200, 200))).SceneObject.AddComponent<Button>().OnClick.AddListener(() => b++);
        host.Tap(main.WorldToScreen(Vector2.Zero));
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void DragStartedOnAButtonScrollsTheViewAndCancelsTheClick()
    {
        var f = new UiFixture();
        var view = f.Node("view", Vector2.Zero, new Vector2(600, 600));
        UiFixture.Img(view);
        // Content of 2000 centred in a view of 600 leaves 700 units of travel each way, so a
        // 150-unit drag stays clear of the ends.
        var content = UiFixture.Node("content", view, Vector2.Zero, new Vector2(600, 2000));
        var sr = view.SceneObject.AddComponent<ScrollRect>();
        sr.Content = content;
        var (button, clicks) = f.Button("cell", content, Vector2.Zero, new Vector2(500, 200));
        float y0 = content.AnchoredY;
        // The press lands on the button, but the drag is handed to the scroll view above it in the
        // tree, which takes over and drops the press. The movement check asks for only 100 of the
        // 150 units, leaving slack.
        f.Host.Drag(f.Screen(Vector2.Zero), f.Screen(new Vector2(0, 150)), frames: 10);
        Assert.Equal(0, clicks());
        Assert.False(button.IsPressed);
        Assert.True(content.AnchoredY > y0 + 100, $"content moved to {content.AnchoredY}");
    }

    [Fact]
    public void WithMultiTouchOffOnlyTheFirstPointerCounts()
    {
        var f = new UiFixture();
        GameTime.MultiTouchEnabled = false;
        var (_, left) = f.Button("left", f.Canvas.Transform, new Vector2(-300, 0), new Vector2(200, 200));
        var (_, right) = f.Button("right", f.Canvas.Transform, new Vector2(300, 0), new Vector2(200, 200));
        f.Host.PointerDown(f.Screen(new Vector2(-300, 0)), id: 0);
        // This press arrives while pointer 0 is still down, so it is ignored, and so is its
        // release over the right button. Pointer 0 still completes its click on the left.
        f.Host.PointerDown(f.Screen(new Vector2(300, 0)), id: 1);
        f.Host.StepFrame();
        f.Host.PointerUp(f.Screen(new Vector2(300, 0)), id: 1);
        f.Host.PointerUp(f.Screen(new Vector2(-300, 0)), id: 0);
        f.Host.StepFrame();
        Assert.Equal((1, 0), (left(), right()));
        // The second finger works once the first has lifted.
        f.Host.Tap(f.Screen(new Vector2(300, 0)), id: 1);
        Assert.Equal(1, right());
    }

    [Fact]
    public void InactiveAndNonRaycastGraphicsDoNotBlock()
    {
        var f = new UiFixture();
        var (_, under) = f.Button("under", f.Canvas.Transform, Vector2.Zero, new Vector2(400, 400));
        // Both images are larger than the button and come later in order, so either would take the
        // tap if it counted. One has raycasts off, the other is inactive.
        var deco = UiFixture.Img(f.Node("deco", Vector2.Zero, new Vector2(600, 600)), raycast: false);
        var hidden = UiFixture.Img(f.Node("hidden", Vector2.Zero, new Vector2(600, 600)));
        hidden.SceneObject.SetActive(false);
        f.Host.Tap(f.Screen(Vector2.Zero));
        Assert.Equal(1, under());
        Assert.NotNull(deco);
    }

    [Fact]
    public void TouchEffectsSeeThePointerGoDownForOneFrame()
    {
        var f = new UiFixture();
        var ui = UiSystem.For(f.Host.Scene);
        f.Host.PointerDown(f.Screen(Vector2.Zero));
        f.Host.StepFrame();
        Assert.True(ui.PointerWentDown);
        // The pointer is still held here, so the flag marks the frame of the press and not the
        // held state.
        f.Host.StepFrame();
        Assert.False(ui.PointerWentDown);
    }
}

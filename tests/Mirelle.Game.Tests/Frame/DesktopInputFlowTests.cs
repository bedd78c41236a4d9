/*
 * Plays the game through key presses, mouse moves and window sizes on the headless host, and
 * checks which panels are open afterwards. Each test builds its own GameWorld, usually goes to the
 * hub with AtHub, and opens a screen by a tap or through Route, which skips the buttons. Escape
 * presses the key, waits out the closing animation and checks that exit panels do not pile up;
 * Open and ExitPanels then tell what is left on screen. Positions need care: drawn rectangles are
 * in view coordinates, while the mouse works in window coordinates, so Screen.ViewToWindow stands
 * between them.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game.Tests.Frame;

/// <summary>The game with a keyboard and a mouse in a desktop window: Escape as the back key on every screen,
/// a window of any shape, the arrow keys and hot keys.</summary>
[Collection("engine")]
public class DesktopInputFlowTests
{
    /// <summary>
    /// Accepts null and destroyed panels, so it can be asked after a screen has closed. A panel
    /// that still exists but is hidden, itself or through a parent, counts as closed.
    /// </summary>
    private static bool Open(UiBase? p) => p != null && p.IsAlive && p.obj is { } o && o.IsAlive && o.ActiveInHierarchy;

    /// <summary>
    /// Counts by the start of the name among the canvas's direct children, whether active or not,
    /// so a closed exit panel has to be gone from the canvas and not merely hidden.
    /// </summary>
    private static int ExitPanels(GameWorld w) =>
        w.Host.Node("UpCanvas")!.Transform.Children.Count(c => c.SceneObject.Name.StartsWith("ExitPanel", StringComparison.Ordinal));

    /// <summary>
    /// The wait is part of the press: callers check the screen right after it and would otherwise
    /// catch a panel halfway through closing.
    /// </summary>
    private static void Escape(GameWorld w)
    {
        w.Host.KeyPress(Key.Escape);
        w.Host.Step(1.2f);   // a closing slide or fade
        Assert.True(ExitPanels(w) <= 1, "two exit panels");
    }

    /// <summary>
    /// The exit panel brings an ad of its own at the bottom of the window. The test takes the
    /// height of a hub button before, during and after, so a layout pushed up by the ad, or not put
    /// back, shows as a changed y.
    /// </summary>
    [Fact]
    public void TheExitPanelsAdLeavesTheHubUnderItWhereItWas()
    {
        using var w = new GameWorld(new GameWorldOptions { Sdk = true, Ads = true });
        w.AtHub();
        w.Host.Step(1f);
        var buttons = w.Host.Node("UiMain/ButtonRoot/Bt_Live")!.Transform as RectTransform;
        float y = buttons!.AnchoredY;
        Escape(w);
        Assert.Equal(1, ExitPanels(w));
        Assert.NotEmpty(w.Presenter.NativeAds);      // the panel's own ad, at the bottom of the window
        w.Host.Step(0.5f);
        Assert.Equal(y, buttons.AnchoredY);
        Escape(w);
        Assert.Equal(0, ExitPanels(w));
        w.Host.Step(0.5f);
        Assert.Equal(y, buttons.AnchoredY);
    }

    /// <summary>Opens a screen straight from the hub, as its button would.</summary>
    internal static void Route(GameWorld w, string name, string arg = "")
    {
        // Call it with the hub open, since the photo and duel routes go through the hub's
        // instance. Only "photo" looks at arg, and an unknown name throws, so a misspelt route
        // cannot pass as a screen that did nothing.
        switch (name)
        {
            case "shop": UiShop.Ins.SetShow(-1); break;
            case "road": UiRoad.Ins.SetShow(-1); break;
            case "vip": SubscriptionPanel.Ins.SetShow(); break;
            case "sdkdebug": SDKDebugManager.Toggle(); break;
            case "photo":
                // The preview is reached in two steps: photo mode gets 1.5 seconds to come up
                // before the shutter is pressed. The picture may come later still, so the caller
                // waits for it.
                UiMain._ins!.ClickCut();
                if (arg == "preview")
                {
                    w.Host.Step(1.5f);
                    CutPanel.ins!.ClickShot();
                }
                break;
            // Both duel routes hide the hub first, so a test on them cannot expect to find the hub
            // open after Escape.
            case "pkduel": UiMain._ins!.Hide(); UiLive.Ins.SetShow(PlayerData.Level); break;
            case "pk": UiMain._ins!.Hide(); UiChooseCase.Ins.SetShow(PlayerData.Level); break;
            default: throw new ArgumentException(name);
        }
        w.Host.Step(1.2f);
    }

    /// <summary>What Escape does, screen by screen: once, and again where the first press opened or left something.</summary>
    public static TheoryData<string> Screens => new()
    {
        "title", "hub", "poses", "settings", "shop", "road", "vip", "sdkdebug", "photo", "photo preview", "dress",
        "pk tip", "pk duel", "case choice", "unlock", "dress result", "rating",
    };

    /// <summary>
    /// Every case starts in a new world. The switch brings up one screen, presses Escape and checks
    /// both what closed and what stayed, and nearly all cases also check that no exit panel came up
    /// on top.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void EscapeTakesTheScreensWayBackAndNeverStacksADialog(string screen)
    {
        using var w = new GameWorld(new GameWorldOptions { Sdk = true });
        // The title is the one screen that lies before the hub, so its case runs without going
        // there.
        if (screen != "title") w.AtHub();
        switch (screen)
        {
            case "title":
            case "hub":
                Escape(w);
                Assert.Equal(1, ExitPanels(w));
                Escape(w);                                       // the second press closes it
                Assert.Equal(0, ExitPanels(w));
                Assert.True(screen == "title" ? Open(UiLoading.ins) : Open(UiMain._ins));
                break;
            case "poses":
                w.Host.Tap("UiMain/Bt_Action");
                w.Host.Step(0.4f);
                // Makes sure the poses are open first, or the check after Escape would pass
                // without anything having closed.
                Assert.True(w.Host.IsActive("UiMain/ActionRoot"));
                Escape(w);
                Assert.False(w.Host.IsActive("UiMain/ActionRoot"));
                Assert.Equal(0, ExitPanels(w));
                break;
            case "settings":
                UiSetting.Ins.SetShow();
                w.Host.Step(0.6f);
                Escape(w);
                Assert.False(Open(UiSetting.ins));
                Assert.Equal(0, ExitPanels(w));
                break;
            case "shop": Closes(w, "shop", () => UiShop.ins); break;
            case "road": Closes(w, "road", () => UiRoad.ins); break;
            case "vip": Closes(w, "vip", () => SubscriptionPanel.ins); break;
            case "sdkdebug":
                Route(w, "sdkdebug");
                Assert.True(SDKDebugManager.IsOpen);
                Escape(w);
                Assert.False(SDKDebugManager.IsOpen);
                Assert.Equal(0, ExitPanels(w));
                break;
            case "photo": Closes(w, "photo", () => CutPanel.ins); break;
            case "photo preview":
                // Escape has two layers to undo here, one per press: first the picture, then photo
                // mode itself.
                Route(w, "photo", "preview");
                // The shutter's capture waits for a frame with every texture drawn, so the preview can take a moment.
                Assert.True(w.Host.RunUntil(() => CutPanel.ins?.saveImage?.obj?.ActiveInHierarchy == true, 5), "the preview opens");
                Escape(w);                                       // the preview goes, photo mode stays
                Assert.False(CutPanel.ins!.saveImage!.obj!.ActiveInHierarchy);
                Assert.True(Open(CutPanel.ins));
                Escape(w);
                Assert.False(Open(CutPanel.ins));
                break;
            case "dress":
                PlayerData.DressSourceNub = 1;                   // dressed before: the screen has its back button
                w.Host.Tap("UiMain/ButtonRoot/Bt_DressUp");
                w.AfterTransition();
                Assert.True(Open(DressPanel.ins));
                Escape(w);                                       // the back button asks first
                Assert.True(Open(UiTip.ins));
                Escape(w);                                       // and Escape on the question stays
                Assert.False(Open(UiTip.ins));
                Assert.True(Open(DressPanel.ins));
                Assert.Equal(0, ExitPanels(w));
                break;
            case "pk tip":
                Route(w, "pkduel");
                w.Host.Step(1f);
                Escape(w);                                       // the duel's return button opens the tip
                Assert.True(Open(UiPKTip.ins));
                Escape(w);                                       // and Escape on the tip goes back to the duel
                Assert.False(Open(UiPKTip.ins));
                Assert.True(Open(UiLive.ins));
                Assert.Equal(0, ExitPanels(w));
                break;
            case "pk duel":
            case "case choice":
                Route(w, screen == "pk duel" ? "pkduel" : "pk");
                // A function and not a reference, so the panel is looked up again after Escape and
                // a replaced or cleared instance is noticed.
                Func<UiBase?> panel = screen == "pk duel" ? () => UiLive.ins : () => UiChooseCase.ins;
                Assert.True(Open(panel()));
                // The duel answers the first press with its tip, so it takes a second one to be
                // back where it began. The case choice ignores the key, and one press is enough to
                // show it.
                if (screen == "pk duel") { Escape(w); Escape(w); }  // tip open and closed again
                else Escape(w);                                  // no way back from the case choice: nothing
                Assert.True(Open(panel()));
                Assert.Equal(0, ExitPanels(w));
                break;
            case "unlock":
                GrowRewardPanel.Ins.SetShow(50001);
                w.Host.Step(1.5f);
                Escape(w);
                Assert.False(Open(GrowRewardPanel.ins));
                Assert.Equal(0, ExitPanels(w));
                break;
            case "dress result":
                UiDressEnd.Ins.SetShow(160);
                // The result screen brings in its button only after a while, so the key is pressed
                // once the button is there and has had a second more to settle.
                Assert.True(w.Host.RunUntil(() => w.Host.IsActive("UiDressEnd/Root/Bt_No"), 6));
                w.Host.Step(1f);
                Escape(w);
                // Added to the wait inside Escape, because leaving the result takes longer than
                // closing an ordinary panel.
                w.Host.Step(3f);
                Assert.False(Open(UiDressEnd.ins));
                Assert.Equal(0, ExitPanels(w));
                break;
            case "rating":
                Tools.openPraise();
                Assert.True(w.Host.RunUntil(() => w.Host.IsActive("UiGoodDes/Root/Bt_Close"), 5));
                Assert.True(Open(UiGoodDes.ins));
                Escape(w);
                Assert.False(Open(UiGoodDes.ins));
                Assert.Equal(0, ExitPanels(w));
                break;
        }
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// For screens that lie over the hub: one press must close the screen, bring no exit panel and
    /// leave the hub open. The first assertion matters, as a screen that never opened would
    /// otherwise pass as closed.
    /// </summary>
    private static void Closes(GameWorld w, string route, Func<UiBase?> panel)
    {
        Route(w, route);
        Assert.True(Open(panel()), route + " did not open");
        Escape(w);
        Assert.False(Open(panel()), route + " is still open");
        Assert.Equal(0, ExitPanels(w));
        Assert.True(Open(UiMain._ins));
    }

    // ---- the window's shape

    [Theory]
    [InlineData(1920, 1080, true)]    // 16:9
    [InlineData(1080, 1920, false)]   // 9:16, the phone shape itself
    [InlineData(1024, 768, true)]     // 4:3
    [InlineData(2520, 1080, true)]    // 21:9
    public void AClickAtAButtonsDrawnCentreReachesItInAnyWindowShape(int width, int height, bool boxed)
    {
        using var w = new GameWorld(new GameWorldOptions { Width = width, Height = height, Sdk = true });
        w.AtHub();
        Assert.Equal(boxed, Screen.Boxed);
        // Screen is the view inside the window. In a wide window the view is narrowed until its
        // height is at least WidestView times its width; the 0.01 allows for rounding to whole
        // pixels.
        Assert.True((float)Screen.Height / Screen.Width >= DesktopFrame.WidestView - 0.01f);
        // The pad layout is expected in a boxed view, or when height over width is under 1.77. The
        // phone shape stays just above that: 1920 / 1080 is about 1.778.
        Assert.Equal(boxed || (float)height / width < 1.77f, UiManager.instance.IsPad);
        // The whole layout is on screen: the hub's corners are inside the view.
        var hub = w.Host.ScreenRect("UiMain");
        Assert.True(hub.Width <= Screen.Width + 1 && hub.Height <= Screen.Height + 1);

        var settings = w.Host.Node("UiMain/RoleItem/bt_setting")!;
        // The button's rectangle is in view coordinates but a tap takes window coordinates.
        // Without the conversion the tap would miss by the width of the bar in a boxed window.
        var drawn = Screen.ViewToWindow(HeadlessHost.ScreenRect(settings).Center);
        Assert.True(drawn.X > 0 && drawn.X < width && drawn.Y > 0 && drawn.Y < height);
        w.Host.Tap(drawn);
        w.Host.Step(0.6f);
        Assert.True(Open(UiSetting.ins));

        if (boxed)
        {
            // The bars show the background; a click on them is no click.
            Assert.NotNull(Screen.Backdrop);
            // Settings is closed again first, so that a click wrongly let through from the bars
            // would be seen opening it.
            w.Host.KeyPress(Key.Escape);
            w.Host.Step(0.6f);
            Assert.False(Open(UiSetting.ins));
            // Half of the view's left offset is the middle of the left bar, at the same height as
            // the button.
            w.Host.Tap(new Vector2(Screen.ViewOrigin.X * 0.5f, drawn.Y));
            w.Host.Tap(new Vector2(drawn.X - Screen.ViewOrigin.X, drawn.Y));   // where it would be without the bars
            w.Host.Step(0.6f);
            Assert.False(Open(UiSetting.ins));
        }
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Goes from the phone shape to a wide window and back in one world, so the layout has to be
    /// chosen on each resize and not only at the start.
    /// </summary>
    [Fact]
    public void AResizedWindowPicksItsLayoutAgain()
    {
        using var w = new GameWorld(new GameWorldOptions { Width = 540, Height = 960, Sdk = true });
        w.AtHub();
        Assert.False(UiManager.instance.IsPad);
        w.Host.Resize(1600, 900);
        w.Host.StepFrames(2);
        Assert.True(UiManager.instance.IsPad);
        // The view keeps the full height of 900 and gets three quarters of it as width: 900 * 0.75
        // = 675. The rest of the 1600 goes to the bars.
        Assert.Equal((675, 900), (Screen.Width, Screen.Height));
        var up = w.Host.Node("UpCanvas")!.GetComponent<CanvasScaler>()!;
        Assert.Equal(1f, up.MatchWidthOrHeight);
        w.Host.Resize(540, 960);
        w.Host.StepFrames(2);
        Assert.False(UiManager.instance.IsPad);
        Assert.False(Screen.Boxed);
    }

    // ---- keys

    [Fact]
    public void TheArrowKeysAndEnterChooseAnItemInTheDressUpGrid()
    {
        using var w = new GameWorld(new GameWorldOptions { Sdk = true });
        w.AtHub();
        w.Host.Tap("UiMain/ButtonRoot/Bt_DressUp");
        w.AfterTransition();
        var worn = DressData.Instance.GetSpine()!.spineData.DressBodyDataDic;
        // A copy, because worn is the rig's live dictionary and would change together with the
        // outfit it is compared with.
        var before = worn.ToDictionary();
        w.Host.KeyPress(Key.Down);                               // the first press puts the focus down
        // Where the focus lands first depends on the layout, so up to four more presses are
        // allowed to reach the grid. The loop ends as soon as it is there.
        for (int i = 0; i < 4 && !InGrid(UiKeys.Focus); i++) w.Host.KeyPress(Key.Down);
        Assert.True(InGrid(UiKeys.Focus), "the focus never reached the grid: " + UiKeys.Focus?.SceneObject.Transform.GetPath());
        var first = UiKeys.Focus;
        w.Host.KeyPress(Key.Right);
        // Both halves are needed: the focus must move to another button, and that button must
        // still be an item in the grid.
        Assert.True(InGrid(UiKeys.Focus) && UiKeys.Focus != first);
        w.Host.KeyPress(Key.Enter);
        w.Host.Step(0.5f);
        Assert.NotEqual(before, worn.ToDictionary());          // she wears what was chosen
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The path alone is not enough, since the lookbook has an ItemScroll too. The button must also
    /// sit under the dress-up panel, and without focus or without that panel the answer is false.
    /// </summary>
    private static bool InGrid(Button? b) =>
        b != null && DressPanel.ins?.obj is { } o && b.Transform.GetPath().Contains("/ItemScroll/", StringComparison.Ordinal)
        && b.Transform.IsChildOf(o.Transform);

    /// <summary>
    /// The digit on the key is one more than the index of the option. The key only marks the
    /// option, shown by its Bt_Apple button, and Enter applies it, after which the button is gone.
    /// </summary>
    [Theory]
    [InlineData(Key.Digit1, 0)]
    [InlineData(Key.Digit2, 1)]
    [InlineData(Key.Digit3, 2)]
    public void OneTwoThreePickAnOptionInADuel(Key key, int option)
    {
        using var w = new GameWorld(new GameWorldOptions { Sdk = true });
        w.AtHub();
        Route(w, "pkduel");
        var live = UiLive.ins!;
        // The options come up only some time into the duel, so the test waits up to 15 seconds for
        // the choice to open and for this option's button to be active.
        Assert.True(w.Host.RunUntil(() => live.WindowOpen && live.ChooseDress[option].Bt_Choose is { } b && b.SceneObject.ActiveInHierarchy, 15));
        live.ChooseDress[option].m_isad = false;                // not an option behind a video
        w.Host.KeyPress(key);
        Assert.Equal(option, live.CurChooseIndex);
        Assert.True(w.Host.IsActive($"UiLive/ChooseRoot/Choose{option}/Bt_Apple"));
        w.Host.KeyPress(Key.Enter);                              // and Enter puts it on
        Assert.False(w.Host.IsActive($"UiLive/ChooseRoot/Choose{option}/Bt_Apple"));
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// A second listener on the save button counts the clicks, so the test sees that the shortcut
    /// goes through the button, whatever saving itself does.
    /// </summary>
    [Fact]
    public void ControlSSavesTheLookOnTheDressUpScreen()
    {
        using var w = new GameWorld(new GameWorldOptions { Sdk = true });
        w.AtHub();
        w.Host.Tap("UiMain/ButtonRoot/Bt_DressUp");
        w.AfterTransition();
        int clicks = 0;
        DressPanel.ins!.saveBtn!.OnClick.AddListener(() => clicks++);
        w.Host.KeyPress(Key.S);                                  // S alone is no save
        Assert.Equal(0, clicks);
        w.Host.KeyChord(Key.Control, Key.S);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TheRestingMouseLightsTheButtonUnderIt()
    {
        using var w = new GameWorld(new GameWorldOptions { Sdk = true });
        w.AtHub();
        var shop = w.Host.Node("UiMain/Bt_Shop")!;
        // The scale is taken before the mouse arrives, so the end of the test can tell whether the
        // button went back to exactly its old size.
        var scale = shop.Transform.LocalScale;
        w.Host.Hover(Screen.ViewToWindow(HeadlessHost.ScreenRect(shop).Center));
        w.Host.StepFrames(2);
        Assert.True(shop.GetComponent<Button>()!.IsLit);
        Assert.True(UiSystem.Current.HoversClickable);
        w.Host.Hover(null);
        // Leaving gets more frames than arriving, which gives the scale time to return before it
        // is compared.
        w.Host.StepFrames(8);
        Assert.False(shop.GetComponent<Button>()!.IsLit);
        Assert.Equal(scale, shop.Transform.LocalScale);
    }
}

/// <summary>
/// Turns the wheel over each scroll view that has something to scroll and records whether its
/// content moved. It borrows Route from the tests above to open the screens, and shares their
/// collection because the engine's state is static.
/// </summary>
[Collection("engine")]
public class WheelFlowTests
{
    /// <summary>Every scroll view on these screens whose content is longer than its window moves under the wheel.</summary>
    [Theory]
    [InlineData("dress")]
    [InlineData("shop")]
    [InlineData("road")]
    [InlineData("photo")]
    [InlineData("vip")]
    public void TheWheelScrollsEveryScrollViewOfAScreen(string screen)
    {
        using var w = new GameWorld(new GameWorldOptions { Sdk = true });
        w.AtHub();
        // Route has no entry for the dress-up screen, so that one is opened by its hub button and
        // waits for the transition.
        if (screen == "dress") { w.Host.Tap("UiMain/ButtonRoot/Bt_DressUp"); w.AfterTransition(); }
        else { DesktopInputFlowTests.Route(w, screen); w.Host.Step(1f); }
        var views = new List<ScrollRect>();
        w.Host.Scene.FindAll(views);
        var moved = new List<string>();
        var stuck = new List<string>();
        foreach (var v in views.Where(v => v.IsActiveAndEnabled && v.Content != null))
        {
            var view = v.Viewport ?? v.RectTransform;
            var r = view.ScreenRect;
            var c = v.Content!.ScreenRect;
            // Compares along one axis only, the vertical one if the view scrolls that way. More
            // than 2 units must stick out: content 1200 high in a window of 1000 is tested,
            // content of 1001 is not.
            bool longer = v.Vertical ? c.Height > r.Height + 2 : c.Width > r.Width + 2;
            // Views narrower than 2 units are passed over as well, since there is hardly any area
            // to hold the mouse over.
            if (!longer || r.Width < 2) continue;
            var before = v.Content.AnchoredPosition;
            // Towards the far end: down a vertical list (wheel towards the user), right along a row.
            w.Host.Wheel(Screen.ViewToWindow(r.Center), -3);
            w.Host.StepFrames(3);
            (v.Content.AnchoredPosition != before ? moved : stuck).Add(v.SceneObject.Transform.GetPath());
        }
        // Collecting the paths first means that a failure names every view that stood still, not
        // just the first.
        Assert.Empty(stuck);
        // Guards against an empty pass: if no view on the screen were long enough to test, the
        // list of stuck ones would be empty too.
        Assert.NotEmpty(moved);
    }
}

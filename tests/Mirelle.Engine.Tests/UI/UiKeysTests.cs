/*
 * Drives UiKeys through a scene with stacked panels, where the BackKey attribute on a component
 * declares its object as a panel. The back key test calls UiKeys.Back directly and hides objects
 * step by step, so that each call meets a different top panel or button. The arrow test instead
 * puts a Keys component in the scene and sends presses through the host. Clicks, the returned
 * result and the fallback count together show who received a key.
 */
using System.Numerics;
using Mirelle.Engine.UI;

namespace Mirelle.Engine.Tests.UI;

/// <summary>The back key and the arrow-key focus act on the top declared panel only.</summary>
[Collection("engine")]
public class UiKeysTests
{
    /// <summary>
    /// The paths are relative to the panel and tried in order: the nested button wins while it is
    /// shown, otherwise the panel's own close button is used.
    /// </summary>
    [BackKey("inner/close", "close")]
    private sealed class Dialog : Component;

    /// <summary>
    /// A root panel names no button, so the back key ends in the caller's fallback.
    /// </summary>
    [BackKey(Root = true)]
    private sealed class Home : Component;

    /// <summary>Something drawn over everything that takes the key only while it covers the game (an ad).</summary>
    private sealed class Cover : Component, IBackKeyHandler
    {
        public bool Covering;
        /// <summary>
        /// Returning false lets the key pass on to the panels below; true consumes it.
        /// </summary>
        public bool OnBackKey() => Covering;
    }

    [Fact]
    public void TheBackKeyGoesToTheTopPanelsFirstShownButtonOrPassesAHandlerThatLetsItBy()
    {
        var f = new UiFixture();
        int fallbacks = 0;
        var home = f.Node("home", Vector2.Zero, new Vector2(1080, 1920)).SceneObject;
        home.AddComponent<Home>();
        var dialog = f.Node("dialog", Vector2.Zero, new Vector2(600, 600)).SceneObject;
        dialog.AddComponent<Dialog>();
        var (close, closes) = f.Button("close", dialog.Transform, new Vector2(0, -200), new Vector2(100, 100));
        var inner = UiFixture.Node("inner", dialog.Transform, Vector2.Zero, new Vector2(300, 300)).SceneObject;
        var (_, innerCloses) = f.Button("close", inner.Transform, Vector2.Zero, new Vector2(80, 80));
        // Sort order 100 puts this canvas above the fixture's, so the cover is asked before the
        // dialog.
        var over = Canvas.Create("Over", sortOrder: 100);
        var cover = over.SceneObject.AddComponent<Cover>();
        f.Host.StepFrame();

        Assert.Equal(BackKeyResult.Clicked, UiKeys.Back(f.Host.Scene, () => fallbacks++));
        Assert.Equal((1, 0), (innerCloses(), closes()));                  // the inner dialog's close first
        // Hiding the parent is enough to take its close button out of the running, although the
        // button itself stays active.
        inner.SetActive(false);
        UiKeys.Back(f.Host.Scene, () => fallbacks++);
        Assert.Equal(1, closes());
        cover.Covering = true;                                            // nothing under the cover hears it
        Assert.Equal(BackKeyResult.Handled, UiKeys.Back(f.Host.Scene, () => fallbacks++));
        Assert.Equal(1, closes());
        cover.Covering = false;
        close.SceneObject.SetActive(false);                               // no way back shown: taken, nothing happens
        Assert.Equal(BackKeyResult.Blocked, UiKeys.Back(f.Host.Scene, () => fallbacks++));
        dialog.SetActive(false);                                          // the root screen: the fallback
        Assert.Equal(BackKeyResult.Fallback, UiKeys.Back(f.Host.Scene, () => fallbacks++));
        home.SetActive(false);                                            // nothing declared: the fallback too
        Assert.Equal(BackKeyResult.Fallback, UiKeys.Back(f.Host.Scene, () => fallbacks++));
        // Just the two Fallback results ran the callback; a Blocked or Handled key that also ran
        // it would raise this count.
        Assert.Equal(2, fallbacks);
    }

    /// <summary>What the game's frame does each frame.</summary>
    private sealed class Keys : Component
    {
        /// <summary>
        /// UiKeys has to be polled from a running component, otherwise the host's key presses would
        /// never reach it.
        /// </summary>
        protected internal override void Update() => UiKeys.Update(SceneObject.Scene);
    }

    [Fact]
    public void TheArrowsMoveTheFocusByWhereButtonsAreDrawnAndNeverLeaveTheTopPanel()
    {
        var f = new UiFixture();
        var under = f.Node("under", Vector2.Zero, new Vector2(1080, 1920)).SceneObject;
        under.AddComponent<Home>();
        var (below, _) = f.Button("below", under.Transform, new Vector2(0, -700), new Vector2(200, 200));
        var dialog = f.Node("dialog", Vector2.Zero, new Vector2(800, 800)).SceneObject;
        dialog.AddComponent<Dialog>();
        // The dialog's centre is (0, 0), with left, mid and right in a row. The right button sits
        // 10 higher and the up button 40 off centre, so moves must tolerate buttons that are not
        // exactly aligned.
        var (left, _) = f.Button("left", dialog.Transform, new Vector2(-250, 0), new Vector2(150, 150));
        var (mid, _) = f.Button("mid", dialog.Transform, new Vector2(0, 0), new Vector2(150, 150));
        var (right, rights) = f.Button("right", dialog.Transform, new Vector2(250, 10), new Vector2(150, 150));
        var (up, _) = f.Button("up", dialog.Transform, new Vector2(40, 250), new Vector2(150, 150));
        new SceneObject("keys").AddComponent<Keys>();
        f.Host.StepFrame();

        f.Host.KeyPress(Key.Right);                                       // the first press: nearest the centre
        Assert.Same(mid, UiKeys.Focus);
        f.Host.KeyPress(Key.Right);
        Assert.Same(right, UiKeys.Focus);
        f.Host.KeyPress(Key.Right);                                       // at the edge it stays
        Assert.Same(right, UiKeys.Focus);
        f.Host.KeyPress(Key.Up);
        Assert.Same(up, UiKeys.Focus);
        f.Host.KeyPress(Key.Down);
        // Two presses are sent because the first can still land on a button in the dialog; the
        // second would reach the one at y = -700 if panels were ignored.
        f.Host.KeyPress(Key.Down);                                        // the button under the dialog is out of reach
        Assert.NotSame(below, UiKeys.Focus);
        f.Host.KeyPress(Key.Left);
        f.Host.KeyPress(Key.Left);
        Assert.Same(left, UiKeys.Focus);
        // From left, the first press reaches mid and the second right, so Enter must click the
        // right button exactly once.
        f.Host.KeyPress(Key.Right);
        f.Host.KeyPress(Key.Right);
        f.Host.KeyPress(Key.Enter);
        Assert.Equal(1, rights());
    }
}

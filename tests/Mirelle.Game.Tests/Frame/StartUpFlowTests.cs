/*
 * Runs the game's start on a headless host: title screen, loading transition, profile storage, pad
 * layout, panel reuse, tip dialog and exit panel. A test builds a GameHarness, whose GameWorld
 * resets the game's statics, boots the scene and steps one frame, so the title can be tapped at
 * once. The test then drives it with taps, keys and clock steps of 1/60 second, and reads results
 * from the node tree, the panels' static fields and the store file. Profile checks need TapPlay
 * first, because the title leaves the profile unread.
 */
using Mirelle.Engine;
using Mirelle.Engine.UI;
using Mirelle.Game.Resources;

namespace Mirelle.Game.Tests.Frame;

/// <summary>
/// xUnit runs the tests of one collection one after another. The panels, player data and loader are
/// static, so two worlds at once would overwrite each other's state.
/// </summary>
[Collection("engine")]
public class StartUpFlowTests
{
    [Fact]
    public void BootShowsTheTitleOverTheBackgroundAndPlayRunsTheTransition()
    {
        using var g = new GameHarness();
        Assert.True(g.Host.IsActive("UiCommBg/bg"));
        Assert.True(g.Host.IsActive("UiLoading/bt_next"));
        Assert.NotNull(UiCommBg.ins!.imagebg!.Sprite);
        Assert.False(PlayerData.IsGuide || PlayerData.Fans != 0); // the profile is not read yet
        Assert.True(File.Exists(g.StoreFile));                   // the store is created at start

        var order = new List<string>();
        // Records the call that opens the hub, so the order can be checked at the end.
        UiMainEntry.ShowHub = () => order.Add("open");
        g.Host.Step(2.2f);                                       // two whole seconds on the title
        g.Host.Tap("UiLoading/bt_next");
        // Also passes if the panel is already gone, since null falls back to 2.
        Assert.Equal(2, UiLoading.ins?.time ?? 2);
        Assert.True(g.Host.IsActive("UpCanvas/LoadingPanel"));
        g.World.AfterTransition();
        Assert.Equal(["open"], order);
        Assert.Null(UiLoading.ins);
        Assert.Null(g.Host.Node("UiLoading"));                   // unloaded, not just hidden
        Assert.False(g.Host.IsActive("UpCanvas/LoadingPanel"));   // kept, hidden
        Assert.Equal(0, Loader.MissCount);
        Assert.Empty(g.Errors);
        UiMainEntry.ShowHub = null;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void TransitionRunsCloseBeforeOpenAndSkipsMissingActions(bool withClose, bool withOpen)
    {
        using var g = new GameHarness();
        var order = new List<string>();
        var frames = new List<int>();
        // An action left out is passed as null. With (false, true), for example, close is null and
        // only "open" may be recorded.
        LoadingPanel.Ins.SetShow(withClose ? () => { order.Add("close"); frames.Add(GameTime.FrameCount); } : null,
            withOpen ? () => { order.Add("open"); frames.Add(GameTime.FrameCount); } : null);
        g.Host.Step(0.4f);
        Assert.Empty(order);                                     // the curtain is not opaque yet
        // Now 0.7 s in: the curtain covers the screen, and both actions must have run behind it
        // while it is still active.
        g.Host.Step(0.3f);
        var expected = new List<string>();
        if (withClose) expected.Add("close");
        if (withOpen) expected.Add("open");
        Assert.Equal(expected, order);
        if (withClose && withOpen) Assert.True(frames[1] > frames[0], "the old screen's close and the new one's build share a frame");
        Assert.True(LoadingPanel.ins!.obj!.ActiveSelf);
        // At 1.4 s in total the curtain must be hidden again, well inside TransitionSeconds (2.5
        // s).
        g.Host.Step(0.7f);
        Assert.False(LoadingPanel.ins!.obj!.ActiveSelf);
    }

    [Fact]
    public void FocusLossOnTheTitleWritesTheFileButNoProfileKey()
    {
        using var g = new GameHarness();
        var before = File.ReadAllBytes(g.StoreFile);
        PlayerData.Fans = 1234;                                  // not saved: the profile was never read
        // Saving here would put start values and this 1234 over the stored profile, so both the
        // key and the file's bytes are checked.
        g.Host.SetFocus(false);
        Assert.False(LocalDataManager.Instance.globleData.HasKey("Fans"));
        Assert.Equal(before, File.ReadAllBytes(g.StoreFile));
    }

    [Fact]
    public void AProfileChangeSurvivesARestartAfterTheWindowCloses()
    {
        string dir;
        // KeepData is read only on Dispose, so setting it after construction is early enough to
        // keep the folder for the second world.
        using (var g = new GameHarness { KeepData = true })
        {
            dir = g.DataDir;
            g.TapPlay();
            PlayerData.name = "Rosalind";
            g.Host.Quit();                                       // focus loss first, then quit
        }
        // The new world resets PlayerData to its start values, so the name can only come back from
        // the store in the kept folder.
        using var again = new GameHarness(dataDir: dir);
        again.TapPlay();
        Assert.Equal("Rosalind", PlayerData.name);
    }

    /// <summary>
    /// Height over width is 1.7778, 1.3333 and 1.7698: the last is only just squarer than 1080x1920
    /// and already counts as pad.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, 0f)]
    [InlineData(1536, 2048, true, 1f)]
    [InlineData(1125, 1991, true, 1f)]
    public void PadModeFollowsTheScreenShape(int w, int h, bool pad, float match)
    {
        using var g = new GameHarness(w, h);
        Assert.Equal(pad, UiManager.instance.IsPad);
        Assert.Equal(match, UiManager.instance.SceneObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        // For 1536x2048 this is 0.75 / 1.7777778 = 0.4219, compared to four decimals.
        if (pad) Assert.Equal((float)w / h / 1.7777778f, UiManager.instance.padscale, 4);
        Assert.True(g.Host.IsActive("UiLoading/bt_next"));
    }

    [Fact]
    public void InsReloadsAfterAnUnloadingHideAndKeepsAfterAKeepingHide()
    {
        using var g = new GameHarness();
        var title = UiLoading.Ins;
        title.Hide();
        g.Host.StepFrame();
        // Hiding the title destroys its object, so Ins has to build another panel; a reference
        // held across the hide points at a dead one.
        var fresh = UiLoading.Ins;
        Assert.NotSame(title, fresh);
        Assert.True(title.SceneObject.IsDestroyed);

        var tip = UiTip.Ins;
        tip.SetShow("1026", 4, null, null, null);
        tip.ClickOk();
        Assert.Same(tip, UiTip.Ins);
        Assert.False(tip.obj!.ActiveSelf);                       // still hidden until shown again
    }

    [Fact]
    public void SpritesComeFromTheLoaderOnceUntilATransitionClearsTheCache()
    {
        using var g = new GameHarness();
        _ = LoadingPanel.Ins;                                    // its own sprites are not what is counted
        int before = Loader.RequestCount;
        var a = UiManager.instance.LoadSprite("Assets/Brivo/DynamicAssets/Ui/bgitem/1");
        var b = UiManager.instance.LoadSprite("Assets/Brivo/DynamicAssets/Ui/bgitem/1");
        Assert.NotNull(a);
        Assert.Same(a, b);
        // Two loads, one request: the second is answered from UiManager's own cache.
        Assert.Equal(before + 1, Loader.RequestCount);
        // Even a transition without actions clears that cache.
        LoadingPanel.Ins.SetShow(null, null);
        g.Host.Step(1.2f);
        var c = UiManager.instance.LoadSprite("Assets/Brivo/DynamicAssets/Ui/bgitem/1");
        // The third load reaches the loader again, which makes two requests in all.
        Assert.Equal(before + 2, Loader.RequestCount);
        Assert.Same(a, c);                                        // the loader keeps the asset itself
    }

    [Fact]
    public void TipDialogCallsTheBackAdOnItsSecondShowing()
    {
        using var g = new GameHarness();
        FitmentADData.Instance = new FitmentADData();
        int left = 0;
        UiTip.Ins.SetShow("1026", 4, null, () => left++, null);
        g.Host.Tap("UiTip/bt_next");
        // The action runs on both showings, but the ad call is counted only from the second, so
        // the counts end at 1 and 2.
        Assert.Equal(0, FitmentADData.Instance.backMainAdCalls);
        UiTip.Ins.SetShow("1026", 4, null, () => left++, null);
        g.Host.Tap("UiTip/bt_next");
        Assert.Equal(1, FitmentADData.Instance.backMainAdCalls);
        Assert.Equal(2, left);
    }

    [Fact]
    public void TheBackKeyOpensTheExitPanelAndStayClosesIt()
    {
        using var g = new GameHarness();
        g.Host.KeyPress(Key.Escape);
        Assert.True(g.Host.IsActive("UpCanvas/ExitPanel/yesBtn"));
        g.Host.Tap("UpCanvas/ExitPanel/noBtn");
        // Staying removes the panel from the tree, unlike the loading curtain, which is only
        // hidden.
        Assert.Null(g.Host.Node("UpCanvas/ExitPanel"));
        Assert.Equal(0, Loader.MissCount);
    }

    [Fact]
    public void ADoubleTapOnPlayRunsOneTransition()
    {
        using var g = new GameHarness();
        int opened = 0;
        UiMainEntry.ShowHub = () => opened++;
        // ResetStatics does not set ShowHub, so it is cleared even when an assertion throws;
        // otherwise later tests would call this counter.
        try
        {
            g.Host.Tap("UiLoading/bt_next");
            // No time is stepped between the taps, so the second comes while the first transition
            // is still under way and must not open the hub again.
            g.Host.Tap("UiLoading/bt_next");
            g.World.AfterTransition();
            Assert.Equal(1, opened);
            Assert.Empty(g.Errors);
        }
        finally { UiMainEntry.ShowHub = null; }
    }
}

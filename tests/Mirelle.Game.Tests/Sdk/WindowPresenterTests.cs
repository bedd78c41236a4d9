/*
 * Exercises a WindowAdPresenter from opening an ad to closing it, on a headless 540 by 960 screen.
 * Make builds the world and installs the desktop side around that presenter; a test then opens
 * ads, mostly through ADManager, steps frames, taps in screen pixels and checks coverage,
 * callbacks or canvas nodes. Replies from the native side are queued and handled at the start of
 * the next frame, so a frame is stepped between an action and the check that depends on it. The
 * managers and the bridge are static, so the class shares the "engine" collection and its tests
 * don't run in parallel with others there.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Engine.UI;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Sdk;

/// <summary>The window presenter driven by taps on the headless host, with the desktop side and the ad glue.</summary>
[Collection("engine")]
public class WindowPresenterTests
{
    /// <summary>
    /// The caller must dispose the returned world. Passing native: false stops SdkWorld from
    /// installing a side with its own headless presenter, and 540 by 960 is half of its default
    /// size in each direction, which the banner test relies on.
    /// </summary>
    private static (SdkWorld w, WindowAdPresenter p) Make(float rewardSeconds = 3, float closeDelay = 1)
    {
        var w = new SdkWorld(native: false, width: 540, height: 960);
        var p = WindowAdPresenter.Create(_ => null);
        var settings = new DesktopSdkSettings { ads = new DesktopAdSettings { loadSeconds = 0, rewardSeconds = rewardSeconds, interstitialCloseDelay = closeDelay }.Unpaced() };
        AndroidBridge.Reset();
        // Installed directly because SdkWorld.Install takes settings only and could not be handed
        // this presenter.
        w.Side = DesktopNative.Install(w.DataDir, settings, p);
        w.Host.StepFrame();
        return (w, p);
    }

    private static Vector2 Centre(SdkWorld w, string path) => w.Host.ScreenRect(path).Center;

    [Fact]
    public void ARewardedVideoWatchedToItsEndPaysAndClosesItself()
    {
        var (w, p) = Make();
        using var _ = w;
        int paid = 0;
        ADManager.Instance.OpenAd("dj_mfzs", (r, _) => { if (r == 0) paid++; });
        w.Host.StepFrame();
        Assert.True(p.Covering);
        Assert.True(w.Host.IsActive("SdkAdCanvas/FullAd/Card/Close"));
        // The first frame has already passed, so 3.2 more seconds outlast the 3-second reward time
        // with no tap on the close button.
        w.Host.Step(3.2f);
        Assert.False(p.Covering);
        Assert.Equal(1, paid);
        Assert.False(SdkAudio.Paused);
    }

    [Fact]
    public void ClosingTheVideoEarlyWithItsButtonPaysNothing()
    {
        var (w, p) = Make();
        using var _ = w;
        int paid = 0, heard = 0;
        // Result 0 is the paying one. Counting all calls beside the paid ones tells "told once,
        // unpaid" (1, 0) from "never told" (0, 0).
        ADManager.Instance.OpenAd("double_mfzs", (r, _) => { heard++; if (r == 0) paid++; });
        // One second is past the opening moment in which presses are dropped, yet well short of
        // the 3 seconds that would pay.
        w.Host.Step(1);
        w.Host.Tap(Centre(w, "SdkAdCanvas/FullAd/Card/Close"));
        w.Host.StepFrame();
        Assert.False(p.Covering);
        Assert.Equal((1, 0), (heard, paid));
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyAfterItsDelay()
    {
        var (w, p) = Make(closeDelay: 1.5f);
        using var _ = w;
        ADManager.Instance.OpenAd("back");
        w.Host.StepFrame();
        Assert.False(w.Host.IsActive("SdkAdCanvas/FullAd/Card/Close"));
        // Together with the frame above this passes the 1.5-second delay; the button was inactive
        // before it and must be active now.
        w.Host.Step(1.6f);
        Assert.True(w.Host.IsActive("SdkAdCanvas/FullAd/Card/Close"));
        w.Host.Tap(Centre(w, "SdkAdCanvas/FullAd/Card/Close"));
        Assert.False(p.Covering);
    }

    [Fact]
    public void NativeAdSitsInItsPixelRectangleAndOnlyItsClickAreasAnswer()
    {
        var (w, _) = Make();
        using var __ = w;
        var clicks = new List<string>();
        ADManager.Instance.RegisterAdClickedCallFun(clicks.Add);
        // The ad covers x 70 to 470 and y 300 to 500, but its click area only x 70 to 170 and y
        // 300 to 350.
        w.Side!.Ads.ShowMsgAd("load_msg", "{\"showRect\":{\"w\":400,\"h\":200,\"x\":70,\"y\":300},\"clickRect\":[{\"w\":100,\"h\":50,\"x\":70,\"y\":300}]}");
        w.Host.StepFrame();
        var r = w.Host.ScreenRect("SdkAdCanvas/Native_load_msg");
        Assert.Equal((70f, 300f, 400f, 200f), (MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height)));
        // Inside the ad but outside the click area, so no click may be reported.
        w.Host.Tap(new Vector2(400, 450));
        w.Host.StepFrame();
        Assert.Empty(clicks);
        // Inside both rectangles, so the click is reported under the ad's name.
        w.Host.Tap(new Vector2(100, 320));
        w.Host.StepFrame();
        Assert.Equal(["load_msg"], clicks);
    }

    [Fact]
    public void BannerStripAndToast()
    {
        var (w, p) = Make();
        using var _ = w;
        ADManager.Instance.OpenAd("banner");
        w.Host.StepFrame();
        var r = w.Host.ScreenRect("SdkAdCanvas/Banner_banner");
        // Y grows downwards, so the strip's lower edge must lie within 20 pixels of the screen's
        // bottom at 960.
        Assert.InRange(r.YMax, 940, 960);
        Assert.InRange(r.Height, 70, 80); // 150 px of banner at half the reference size
        ADManager.Instance.CloseAd("banner");
        w.Host.StepFrame();
        Assert.Null(w.Host.Node("SdkAdCanvas/Banner_banner"));
        p.ShowToast("x");
        w.Host.StepFrame();
        Assert.NotNull(w.Host.Node("SdkAdCanvas/Toast"));
        w.Host.Step(2.2f);
        Assert.Null(w.Host.Node("SdkAdCanvas/Toast"));
    }

    [Theory]
    // press and release, in seconds after the video appeared; whether its close control took the tap
    [InlineData(0.1f, 0.2f, false)]   // a tap already on its way presses nothing
    [InlineData(0.3f, 0.6f, false)]   // a press begun in the first moment is dropped, released later or not
    [InlineData(0.45f, 0.55f, true)]
    public void AFullScreenAdTakesNoTapInItsFirstMoment(float down, float up, bool closed)
    {
        var (w, p) = Make();
        using var _ = w;
        // The default step of 0.1 seconds is too coarse to separate 0.45 from 0.55; a sixtieth
        // lands each event within about 0.017 seconds of its mark.
        w.Host.FixedStep = 1f / 60f;
        w.Host.StepFrame();
        ADManager.Instance.OpenAd("dj_mfzs");
        w.Host.StepFrame();
        var at = Centre(w, "SdkAdCanvas/FullAd/Card/Close");
        while (p.FullScreenSeconds < down) w.Host.StepFrame();
        // The press falls on the first frame at or after the given time. Even the latest release,
        // 0.6, is far from the 3-second end, so a closed ad can only be the tap's doing.
        w.Host.PointerDown(at);
        w.Host.StepFrame();
        while (p.FullScreenSeconds < up) w.Host.StepFrame();
        w.Host.PointerUp(at);
        w.Host.StepFrame();
        Assert.Equal(!closed, p.Covering);
    }

    [Fact]
    public void UnderAnAdTheGameTakesNoTapAndAfterItClosesTheFirstTapReachesTheGame()
    {
        var (w, p) = Make();
        using var _ = w;
        int clicks = 0;
        var game = Canvas.Create("Game", sortOrder: 0);
        var o = SceneObject.CreateUI("Button", game.Transform);
        // The button fills the screen, so a tap that gets past the ad is sure to raise the count.
        o.RectTransform!.Stretch();
        o.AddComponent<Image>().RaycastTarget = true;
        o.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        w.Host.StepFrame();
        var spot = new Vector2(200, 700);
        w.Host.Tap(spot);
        Assert.Equal(1, clicks);

        ADManager.Instance.OpenAd("double_mfzs");
        w.Host.StepFrame();
        w.Host.Tap(spot);
        Assert.Equal(1, clicks);
        // Waits out the ad's opening moment, otherwise the closing tap would be dropped as well.
        w.Host.Step(1f);
        w.Host.Tap(Centre(w, "SdkAdCanvas/FullAd/Card/Close"));
        Assert.False(p.Covering);
        // No frame is stepped after the closing tap: the very next tap must already reach the
        // game.
        w.Host.Tap(spot);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void TheAdLabelOfABannerOnScreenFollowsALanguageChange()
    {
        var (w, _) = Make();
        using var __ = w;
        // The language is static and outlives this world, so it is put back in the finally block;
        // remember: false is passed on each change.
        var before = (LocalizationManager.CurrentLanguage, LocalizationManager.CurrentLanguageCode);
        const string label = "SdkAdCanvas/Banner_banner/AdLabel/Text";
        try
        {
            LocalizationManager.SetLanguageAndCode("Chinese", "zh", remember: false);
            ADManager.Instance.OpenAd("banner");
            w.Host.StepFrame();
            Assert.Equal("广告", w.Host.LabelText(label));
            // The banner stays open across the change, so the existing label has to be rewritten
            // in place.
            LocalizationManager.SetLanguageAndCode("English", "en", remember: false);
            w.Host.StepFrame();
            Assert.Equal("Ad", w.Host.LabelText(label));
        }
        finally
        {
            // With no language set beforehand there is nothing to restore.
            if (before.Item1.Length > 0) LocalizationManager.SetLanguageAndCode(before.Item1, before.Item2, remember: false);
        }
    }
}

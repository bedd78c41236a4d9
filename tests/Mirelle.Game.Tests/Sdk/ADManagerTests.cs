/*
 * Drives the ADManager singleton with a recording platform in place of its mInterface, and plays
 * the native side by sending replies addressed by receiver and method name. Each test builds its
 * world first and then swaps the platform in, because the manager is shared state. Calls going out
 * are read from the fake's list; replies coming in are judged by the callbacks they run, the sound
 * pause, the held game clock and the log. The second class checks the rectangle that
 * CorvelSDKControl passes down the same path.
 */
using Mirelle.Engine;

namespace Mirelle.Game.Tests.Sdk;

[Collection("engine")]
public class ADManagerTests
{
    /// <summary>
    /// Needs a live SdkWorld. The replaced platform is not put back, so a test that needs different
    /// answers sets its own.
    /// </summary>
    private static (ADManager ad, FakeAdPlatform p) Fake()
    {
        var ad = ADManager.Instance;
        var p = new FakeAdPlatform();
        ad.mInterface = p;
        return (ad, p);
    }

    /// <summary>
    /// Builds the reply for VideoCallBack. Result 0 is the one that counts as a reward in these
    /// tests; the position is inserted without JSON escaping.
    /// </summary>
    private static string Result(string pos, int result) => $"{{\"adName\":\"{pos}\",\"adResult\":{result}}}";

    [Fact]
    public void SoundIsMutedWhileAnAdWithACallbackPlaysAndRestoredByItsResult()
    {
        using var w = new SdkWorld(native: false);
        var (ad, p) = Fake();
        var results = new List<int>();
        // The check inside the callback fixes an order: sound is already back on when the callback
        // runs, not merely after the reply has been handled.
        ad.OpenAd("dj_mfzs", (r, _) => { results.Add(r); Assert.False(SdkAudio.Paused); });
        Assert.True(SdkAudio.Paused);
        Assert.Equal(["openAd dj_mfzs"], p.Calls);
        w.Reply("ADManager", "VideoCallBack", Result("dj_mfzs", 0));
        Assert.Equal([0], results);
        Assert.False(SdkAudio.Paused);
    }

    [Theory]
    [InlineData("result", false)]             // its result, whatever it is, ends the hold
    [InlineData("focus", false)]              // back in front with the ad gone
    [InlineData("focus shown", true)]         // back in front with the ad still up
    [InlineData("never", false)]              // no close ever comes: given up in real time
    public void AFullScreenAdHoldsTheGameClockUntilItIsGone(string end, bool held)
    {
        using var w = new SdkWorld(native: false);
        var p = new ShownAdPlatform();
        ADManager.Instance.mInterface = p;
        // A successful start alone does not hold the clock; the platform must also report that the
        // ad covers the game.
        w.Reply("ADManager", "AdStart", "true#load_msg");
        Assert.False(GameTime.Held);                   // the platform says it hides nothing
        p.Shown = true;
        // With the platform now reporting cover, a banner still holds nothing, and neither does a
        // start that failed.
        w.Reply("ADManager", "AdStart", "true#banner");
        w.Reply("ADManager", "AdStart", "false#back");
        Assert.False(GameTime.Held);
        w.Reply("ADManager", "AdStart", "true#back");   // an interstitial, without a callback
        Assert.True(GameTime.Held);
        // The ad is gone in every case but "focus shown", where regaining focus must not release
        // the clock.
        p.Shown = end == "focus shown";
        switch (end)
        {
            case "result": w.Reply("ADManager", "VideoCallBack", Result("back", 1)); break;
            // One second past the limit. The wait has to be counted in time that the hold itself
            // does not stop, or it would never run out.
            case "never": w.Host.Step(ADManager.ResultTimeout + 1); break;
            default: w.Host.SetFocus(false); w.Host.SetFocus(true); w.Host.StepFrame(); break;
        }
        Assert.Equal(held, GameTime.Held);
    }

    /// <summary>
    /// Answers "1" to the covering question while Shown is set and an empty text to any other
    /// parameter, whatever the position.
    /// </summary>
    private sealed class ShownAdPlatform : ADBase
    {
        public bool Shown;
        public override string GetAdPositionParam(string adName, string param) => param == ADManager.CoveringParam && Shown ? "1" : "";
    }

    [Fact]
    public void AudioAlreadyPausedByTheGameStaysPaused()
    {
        using var w = new SdkWorld(native: false);
        var (ad, _) = Fake();
        // Set before the ad opens, so the result must restore the earlier state rather than simply
        // switch the sound on.
        SdkAudio.Paused = true;
        ad.OpenAd("dj_mfzs", (_, _) => { });
        w.Reply("ADManager", "VideoCallBack", Result("dj_mfzs", 0));
        Assert.True(SdkAudio.Paused);
    }

    [Fact]
    public void TwoOpensBeforeTheResultBothHearTheOneResult()
    {
        using var w = new SdkWorld(native: false);
        var (ad, _) = Fake();
        var runs = new List<string>();
        ad.OpenAd("double_mfzs", (r, _) => runs.Add("a" + r));
        ad.OpenAd("double_mfzs", (r, _) => runs.Add("b" + r));
        w.Reply("ADManager", "VideoCallBack", Result("double_mfzs", 7));
        // Result 7 reaches both callbacks as -1, in the order they were registered. That reply
        // uses them up, so the success sent next finds nobody waiting and is logged instead of
        // paid.
        Assert.Equal(["a-1", "b-1"], runs);
        w.Reply("ADManager", "VideoCallBack", Result("double_mfzs", 0));
        Assert.Equal(2, runs.Count);
        Assert.True(w.Logged("without a waiting callback"));
    }

    [Fact]
    public void NotReadyAnswersAtOnceWithoutMutingButTheBannerAlwaysReachesThePlatform()
    {
        using var w = new SdkWorld(native: false);
        var (ad, p) = Fake();
        p.Ready = false;
        var results = new List<int>();
        // The callback runs inside OpenAd with -1 and a null parameter; no reply is sent in this
        // test.
        ad.OpenAd("shop_mfzs", (r, par) => { results.Add(r); Assert.Null(par); });
        Assert.Equal([-1], results);
        Assert.False(SdkAudio.Paused);
        ad.OpenAd("banner");
        Assert.Equal(["openAd banner"], p.Calls);
    }

    [Fact]
    public void StartMessagesAndClicksReachTheirListeners()
    {
        using var w = new SdkWorld(native: false);
        var (ad, _) = Fake();
        var seen = new List<string>();
        ad.OpenAd("back", null, (ok, pos) => seen.Add($"{ok} {pos}"));
        ad.RegisterAdClickedCallFun(pos => seen.Add("click " + pos));
        ad.SetCoolSplashCallBack(s => seen.Add(s.ToString()));
        w.Reply("ADManager", "AdStart", "true#back");
        w.Reply("ADManager", "AdStart", "true#back");
        w.Reply("ADManager", "AdClicked", "load_msg");
        w.Reply("ADManager", "CoolSplashCallBack", "2#x");
        w.Reply("ADManager", "CoolSplashCallBack", "Weird");
        // Five replies leave three entries: the start listener hears the first of two equal
        // starts, and the two splash replies together give a single Close.
        Assert.Equal(["True back", "click load_msg", "Close"], seen);
    }

    /// <summary>
    /// Canvas units are scaled by screen size over canvas size and the fraction is dropped. On the
    /// tablet the factor is 1536 / 1440 = 1.067, so a width of 200 becomes 213.3 and is sent as
    /// 213, and a height of 100 becomes 106.7 and is sent as 106.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920, 100, 50, 50, 25)]      // phone at half size
    [InlineData(1080, 1920, 1080, 1920, 200, 100, 100, 50)]  // phone at reference size
    [InlineData(1536, 2048, 1440, 1920, 213, 106, 106, 53)]  // 4:3 tablet, canvas matched on height
    public void SceneRectanglesBecomeScreenPixels(int sw, int sh, float cw, float ch, int w, int h, int x, int y)
    {
        using var world = new SdkWorld(native: false, width: sw, height: sh);
        var (ad, p) = Fake();
        var canvas = TestCanvas.Make(cw, ch);
        var rect = TestCanvas.Child(canvas, "slot", 200, 100, 100, 50);
        // Same size as its parent and at offset zero, so it must give the same pixels; this shows
        // that positions are taken relative to the canvas, not the direct parent.
        var nested = TestCanvas.Child(rect, "inner", 200, 100, 0, 0);
        var r = ADManager.ConvertNativeParam(rect);
        // ConvertNativeParam stays in canvas units and adds the canvas size; pixels appear in
        // OpenYsAd and GetRectJson.
        Assert.Equal((200f, 100f, 100f, 50f, cw, ch), (r.width, r.height, r.x, r.y, r.winWidth, r.winHeight));
        ad.OpenYsAd(rect, "load_msg");
        ad.OpenYsAd(nested, "load_msg");
        Assert.Equal([$"openYsAd load_msg {w} {h} {x} {y}", $"openYsAd load_msg {w} {h} {x} {y}"], p.Calls);
        Assert.Equal($"{{\"w\":{w},\"h\":{h},\"x\":{x},\"y\":{y}}}", ADManager.GetRectJson(rect));
    }

    [Fact]
    public void ARectangleOutsideAnyCanvasSendsZeros()
    {
        using var w = new SdkWorld(native: false);
        var (ad, p) = Fake();
        var loose = SceneObject.CreateUI("loose").RectTransform!;
        loose.SizeDelta = new System.Numerics.Vector2(300, 300);
        // Neither a rectangle with a size but no canvas nor a null one stops the call: the
        // platform is still asked, with four zeros.
        ad.OpenYsAd(loose, "mini_video");
        ad.OpenYsAd(null, "mini_video");
        Assert.Equal(["openYsAd mini_video 0 0 0 0", "openYsAd mini_video 0 0 0 0"], p.Calls);
    }

    [Fact]
    public void MessageAdSendsItsRectanglesAsJson()
    {
        using var w = new SdkWorld(native: false, width: 540, height: 960);
        var (ad, p) = Fake();
        var canvas = TestCanvas.Make(1080, 1920);
        var show = TestCanvas.Child(canvas, "show", 200, 100, 100, 50);
        var click = TestCanvas.Child(canvas, "click", 100, 100, 0, 0);
        ad.ShowMsgAD("load_msg", show, [click], null, null);
        // A missing click list must become an empty JSON array, not null.
        ad.ShowMsgAD("load_msg", show, null, null, null);
        Assert.Equal("showMsgAD load_msg {\"showRect\":{\"w\":100,\"h\":50,\"x\":50,\"y\":25},\"clickRect\":[{\"w\":50,\"h\":50,\"x\":0,\"y\":0}]}", p.Calls[0]);
        Assert.EndsWith("\"clickRect\":[]}", p.Calls[1]);
    }

    [Fact]
    public void OpenWhenReadyPollsEverySecondAndRefusesADuplicate()
    {
        using var w = new SdkWorld(native: false);
        var (ad, p) = Fake();
        p.Ready = false;
        ad.OpenYsAdWhenReady(null, "load_msg");
        ad.OpenYsAdWhenReady(null, "load_msg");
        Assert.True(w.Logged("Don't open same positionName repeated!"));
        // Long enough for two polls, both of which find the platform not ready and must send
        // nothing.
        w.Host.Step(2.5f);
        Assert.Empty(p.Calls);
        p.Ready = true;
        // Slightly more than the one-second interval, so a poll is sure to fall within it. Opening
        // then also has to clear the pending entry, checked through ysEnumDics.
        w.Host.Step(1.1f);
        Assert.Single(p.Calls, c => c.StartsWith("openYsAd load_msg", StringComparison.Ordinal));
        Assert.Empty(ad.ysEnumDics);
    }

    /// <summary>Replies that must never pay: wrong shapes, wrong types, other positions, failures.</summary>
    public static TheoryData<string> HostileResults => new()
    {
        "", "   ", "null", "[]", "{", "\"0\"", "0",
        "{\"adName\":\"dj_mfzs\",\"adResult\":\"0\"}",
        "{\"adName\":\"dj_mfzs\",\"adResult\":0.0}",
        "{\"adName\":\"dj_mfzs\",\"adResult\":2147483648}",
        "{\"adName\":\"dj_mfzs\",\"adResult\":1}",
        "{\"adName\":\"dj_mfzs\",\"adResult\":-1}",
        "{\"adName\":\"dj_mfzs\"}",
        "{\"adName\":\"other\",\"adResult\":0}",
        "{\"adName\":null,\"adResult\":0}",
        "{\"adName\":123,\"adResult\":0}",
        "{\"adName\":\"dj_mfzs\",\"adResult\":0,\"error\":\"x\"}",
        "a#b#c#d#e#{\"adName\":\"dj_mfzs\",\"adResult\":0}",
        "{\"adName\":\"dj_mfzs\",\"adResult\":0" + new string(' ', 10) + "garbage",
        new string('[', 200) + new string(']', 200),
        "{\"adName\":\"" + new string('x', 1 << 20) + "\",\"adResult\":0}",
    };

    [Theory]
    [MemberData(nameof(HostileResults))]
    public void HostileResultsNeverGrantAReward(string payload)
    {
        using var w = new SdkWorld(native: false);
        var (ad, _) = Fake();
        int rewards = 0;
        // Counts result 0 alone, because a malformed reply may still end the wait by reporting a
        // failure.
        ad.OpenAd("dj_mfzs", (r, _) => { if (r == 0) rewards++; });
        w.Reply("ADManager", "VideoCallBack", payload);
        // The same text goes through the second reply method too, so neither entry may pay or log
        // an exception.
        w.Reply("ADManager", "MsgCallBack", payload);
        Assert.Equal(0, rewards);
        Assert.DoesNotContain(w.Logs, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void AReplayedSuccessPaysOnce()
    {
        using var w = new SdkWorld(native: false);
        var (ad, _) = Fake();
        int rewards = 0;
        ad.OpenAd("dj_mfzs", (r, _) => { if (r == 0) rewards++; });
        // All three copies are sent before the single frame step, so the callback must be used up
        // by the first even when the replies arrive together.
        for (int i = 0; i < 3; i++) NativeMessages.Send("ADManager", "VideoCallBack", Result("dj_mfzs", 0));
        w.Host.StepFrame();
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void ACallbackThatThrowsDoesNotBreakTheNextReply()
    {
        using var w = new SdkWorld(native: false);
        var (ad, _) = Fake();
        // Both ads are waiting when the first callback throws. The second must still get its own
        // result, and the mute must not be left on by the exception.
        ad.OpenAd("a", (_, _) => throw new InvalidOperationException("boom"));
        int b = 0;
        ad.OpenAd("b", (_, _) => b++);
        w.Reply("ADManager", "VideoCallBack", Result("a", 0));
        w.Reply("ADManager", "VideoCallBack", Result("b", 0));
        Assert.Equal(1, b);
        Assert.False(SdkAudio.Paused);
    }
}

[Collection("engine")]
public class MessageAdPlacesTests
{
    /// <summary>
    /// Both rows are one centred place of 900 by 420 canvas units. At factor 0.5 it becomes 450 by
    /// 210 with x = (1080 - 900) / 2 * 0.5 = 45. Matched on height the factor is 2048 / 1920 and
    /// the canvas is 1440 wide, so x is 270 units, or 288 pixels.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 450, 210, 45, 690)]
    [InlineData(1536, 2048, 1f, 960, 448, 288, 1472)]
    public void TheDefaultPlacesConvertOnTheToolkitsCanvas(int sw, int sh, float match, int w, int h, int x, int y)
    {
        using var world = new SdkWorld(native: false, width: sw, height: sh);
        var p = new FakeAdPlatform();
        ADManager.Instance.mInterface = p;
        var up = Mirelle.Engine.UI.Canvas.Create("UpCanvas", 10, match);
        world.Host.StepFrame();
        var c = CorvelSDKControl.CreateInScene(up.Transform);
        c.ShowYsAd(MsgShowType.T1);
        Assert.Equal($"openYsAd load_msg {w} {h} {x} {y}", Assert.Single(p.Calls));
    }
}

/*
 * Tests the desktop native side and the helper classes that call it: settings file, ad loading,
 * device answers, bridge lookup, web requests, text tools and SDK start-up. The game-side
 * singletons (ADManager, CoreManager, ToolManager) make the calls, and the SdkWorld shows the
 * effect in its presenter, host and log. A world made with native: false starts without a native
 * side; Install adds one later, which lets a test write files into the data folder first. The
 * classes share one xUnit collection, so their tests run one after another, which matters because
 * they change static state.
 */
using Mirelle.Engine;
using Mirelle.Engine.Storage;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Sdk;

[Collection("engine")]
public class DesktopNativeTests
{
    /// <summary>
    /// Goes through three states of the same file: absent, cut off, and valid but untidy. Neither
    /// of the first two may throw, and only the broken one has to leave a trace in the log.
    /// </summary>
    [Fact]
    public void SettingsFileMissingGivesDefaultsAndABrokenOneSaysSo()
    {
        using var w = new SdkWorld(native: false);
        var d = DesktopSdkSettings.Load(w.DataDir);
        Assert.True(d.ads.enabled);
        Assert.Equal("60", d.serverConfig["cp"]);

        // The text stops inside the word false. A half-read value must not count, so enabled keeps
        // its default of true.
        File.WriteAllText(Path.Combine(w.DataDir, DesktopSdkSettings.FileName), "{ \"ads\": { \"enabled\": fals");
        var broken = DesktopSdkSettings.Load(w.DataDir);
        Assert.True(broken.ads.enabled);
        Assert.True(w.Logged("desktop SDK settings"));
        Assert.True(w.Logged("using the defaults"));

        // The comment and the trailing comma have to be accepted. Out-of-range values are repaired
        // on loading: -5 seconds becomes 0, and the null list becomes an empty one, so later code
        // can use both without checks.
        File.WriteAllText(Path.Combine(w.DataDir, DesktopSdkSettings.FileName),
            "{ // a player's file\n \"ads\": { \"enabled\": false, \"loadSeconds\": -5, \"failPositions\": null }, \"serverConfig\": { \"cp\": \"30\" }, }");
        var custom = DesktopSdkSettings.Load(w.DataDir);
        Assert.False(custom.ads.enabled);
        Assert.Equal(0, custom.ads.loadSeconds);
        Assert.Empty(custom.ads.failPositions);
        Assert.Equal("30", custom.serverConfig["cp"]);
    }

    [Fact]
    public void ASettingsFileInTheDataFolderSwitchesAdsOff()
    {
        using var w = new SdkWorld(native: false);
        File.WriteAllText(Path.Combine(w.DataDir, DesktopSdkSettings.FileName), "{\"ads\":{\"enabled\":false}}");
        // With null, Install takes its settings from the data folder, so the file has to be
        // written before this call.
        w.Install(null);
        Assert.False(NativeController.CanInitAds());
        Assert.False(ADManager.Instance.IsAdReady("dj_mfzs"));
    }

    /// <summary>
    /// Loading takes 2 s and each wait is 2.1 s. Opening "back" uses up its ad and starts a new
    /// load, while "extra_win" stays ready, so readiness is kept per position.
    /// </summary>
    [Fact]
    public void AdsBecomeReadyAfterTheirLoadTimeAndReloadAfterAShow()
    {
        using var w = new SdkWorld(settings: new DesktopSdkSettings { ads = new DesktopAdSettings { loadSeconds = 2 }.Unpaced() });
        var ad = ADManager.Instance;
        Assert.False(ad.IsAdReady("back"));
        w.Host.Step(2.1f);
        Assert.True(ad.IsAdReady("back"));
        ad.OpenAd("back", (_, _) => { });
        w.Presenter.Finish();
        Assert.False(ad.IsAdReady("back"));
        Assert.True(ad.IsAdReady("extra_win"));
        w.Host.Step(2.1f);
        Assert.True(ad.IsAdReady("back"));
    }

    /// <summary>
    /// The second request is refused with result 1 and a reason, and the running video is left
    /// alone. Its own callback stays silent until CloseAd ends it, and then also answers 1.
    /// </summary>
    [Fact]
    public void OneFullWindowAdAtATime()
    {
        using var w = new SdkWorld();
        var ad = ADManager.Instance;
        var results = new List<string>();
        ad.OpenAd("dj_mfzs", (r, _) => results.Add("reward " + r));
        ad.OpenAd("back", (r, p) => results.Add("back " + r + " " + p?.error.errMsg));
        w.Host.StepFrame();
        // Only the refused call has answered so far; an entry for the rewarded video here would
        // mean it was reported before it ended.
        Assert.Equal(["back 1 another ad is on screen"], results);
        Assert.Equal("dj_mfzs", w.Presenter.Current?.Position);
        ad.CloseAd("dj_mfzs"); // taken down by the game: no reward
        w.Host.StepFrame();
        Assert.Equal("reward 1", results[1]);
        Assert.Null(w.Presenter.Current);
    }

    /// <summary>
    /// The id must survive a new install on the same data folder, which shows that it is stored. A
    /// stored text of the wrong form is not passed on but replaced by a new id of 32 lower-case hex
    /// digits.
    /// </summary>
    [Fact]
    public void DeviceAnswersComeFromTheSystemWithAStableAnonymousId()
    {
        using var w = new SdkWorld();
        var id = CoreManager.Instance.GetUuid();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, CoreManager.Instance.GetAndroidId());
        w.Install(null);
        Assert.Equal(id, CoreManager.Instance.GetUuid());
        File.WriteAllText(Path.Combine(w.DataDir, DesktopDevice.DeviceIdFile), "../../etc/passwd");
        w.Install(null);
        Assert.NotEqual(id, CoreManager.Instance.GetUuid());
        Assert.Matches("^[0-9a-f]{32}$", CoreManager.Instance.GetUuid());

        Assert.NotEqual("", NativeController.GetDeviceModel());
        Assert.Equal(2, NativeController.GetLanguage().Length);
        Assert.Contains(NativeController.GetNetwork(), new[] { "reachable", "notReachable" });
        // Both ways of asking have to agree, whatever the connection of the machine running the
        // test.
        Assert.Equal(DeviceUtils.GetIsNetworkConnected(), NativeController.GetNetwork() == "reachable");
        Assert.False(NativeController.GetIsTablet());
        var safe = CoreManager.Instance.GetScreenSafeRect();
        Assert.Equal((0, 0, 1080, 1920), (safe.left, safe.top, safe.right, safe.bottom));
    }

    /// <summary>
    /// The value 9 is outside the named kinds and gives 0 ms, yet the call still reaches the native
    /// side and is counted.
    /// </summary>
    [Theory]
    [InlineData(VibrateType.Short, 30)]
    [InlineData(VibrateType.Medium, 100)]
    [InlineData(VibrateType.Long, 500)]
    [InlineData((VibrateType)9, 0)]
    public void VibrationSendsItsDurationUnlessSwitchedOff(VibrateType type, int ms)
    {
        using var w = new SdkWorld();
        NativeController.PlayVibrate(type);
        Assert.True(w.Logged($"vibrate {ms} ms"));
        Preferences.SetInt("VibratorEnable", 0);
        NativeController.PlayVibrate(type);
        // Two calls but one vibration: once the preference is 0, the second call stops before the
        // native side. The count is also 1 for the 0 ms case.
        Assert.Equal(1, w.Side!.Vibrations);
    }

    [Fact]
    public void ToastsAndExitGoThroughTheNativeSide()
    {
        using var w = new SdkWorld();
        ToolManager.Instance.ShowToast("hello");
        Assert.Equal(["hello"], w.Presenter.Toasts);
        ToolManager.Instance.ApplicationExit();
        Assert.True(w.Host.QuitRequested);
    }

    /// <summary>
    /// Without a native side, text calls answer empty, readiness answers false and OpenAd does not
    /// throw. Three calls are made, but the missing activity may be logged just once, so repeated
    /// calls do not flood the log.
    /// </summary>
    [Fact]
    public void WithoutANativeSideCallsAnswerEmptyAndSayWhyOnce()
    {
        using var w = new SdkWorld(native: false);
        Assert.Equal("", CoreManager.Instance.GetChannel());
        Assert.False(ADManager.Instance.IsAdReady("x"));
        ADManager.Instance.OpenAd("banner");
        Assert.Single(w.Logs, l => l.Contains("AndroidManger curActivity is null !", StringComparison.Ordinal));
        Assert.True(w.Logged("can't find 'com.norlet.game.AndroidBridge'"));
    }

    /// <summary>
    /// With only the player class registered, the activity answers. Once the fallback class exists
    /// as well, it is preferred, and the call list proves that the activity was not asked a second
    /// time.
    /// </summary>
    [Fact]
    public void TheFallbackBridgeNameAndTheActivityAreUsedInTurn()
    {
        using var w = new SdkWorld(native: false);
        var calls = new List<string>();
        var activity = new NativeObject("activity").Method("getChannel", _ => { calls.Add("activity"); return "act"; });
        NativeBridge.Register(new NativeClass(AndroidBridge.PlayerClassName).Field("currentActivity", () => activity));
        Assert.Equal("act", CoreManager.Instance.GetChannel());
        NativeBridge.Register(new NativeClass(AndroidBridge.FallbackClassName).Static("getChannel", _ => { calls.Add("fallback"); return "fb"; }));
        // The lookup has to be made afresh, or the newly registered class might not be noticed.
        AndroidBridge.Reset();
        Assert.Equal("fb", CoreManager.Instance.GetChannel());
        Assert.Equal(["activity", "fallback"], calls);
    }
}

/// <summary>
/// Tests here that replace a static delegate put the old one back in a finally block, because a
/// failed check would otherwise leave it in place for the tests that follow.
/// </summary>
[Collection("engine")]
public class SdkToolsTests
{
    /// <summary>
    /// 5800 MB is about 5.66 GB and gives 6. The pair 1024 and 1025 marks the edge: an exact
    /// gigabyte stays 1, one megabyte more gives 2.
    /// </summary>
    [Theory]
    [InlineData(5800, 6)]
    [InlineData(1024, 1)]
    [InlineData(1025, 2)]
    public void DeviceMemoryIsWholeGigabytesRoundedUp(long mb, int gb)
    {
        var keep = DeviceUtils.SystemMemoryMB;
        DeviceUtils.SystemMemoryMB = () => mb;
        try { Assert.Equal(gb, DeviceUtils.GetDeviceMemory()); }
        finally { DeviceUtils.SystemMemoryMB = keep; }
    }

    /// <summary>
    /// The address decides the content type, and the outcome picks one handler. Success needs both
    /// code 200 and a non-empty body: 200 with nothing is an error with empty text, 500 passes its
    /// body on, and a failed send passes the exception's message.
    /// </summary>
    [Theory]
    [InlineData("https://x/postLittleGameData", 200, "ok", "application/octet-stream", "ok:ok")]
    [InlineData("https://x/other", 200, "", "application/x-www-form-urlencoded", "err:")]
    [InlineData("https://x/other", 500, "bad", "application/x-www-form-urlencoded", "err:bad")]
    [InlineData("https://x/fails", 0, "", "application/x-www-form-urlencoded", "err:offline")]
    public void WebRequestPicksItsContentTypeAndCallsOneHandler(string url, int code, string body, string type, string outcome)
    {
        using var w = new SdkWorld(native: false);
        var keep = ToolManager.Sender;
        string? sentType = null;
        ToolManager.Sender = (u, t, b) =>
        {
            sentType = t;
            // A faulted task acts as a broken connection without using the network.
            return u.Contains("fails") ? Task.FromException<(int, string)>(new HttpRequestException("offline")) : Task.FromResult((code, body));
        };
        try
        {
            var got = new List<string>();
            ToolManager.Instance.HttpRequest(url, "a=1", s => got.Add("ok:" + s), e => got.Add("err:" + e));
            // The handlers are not expected to have run when HttpRequest returns; the frames give
            // the answer time to arrive.
            w.Host.StepFrames(3);
            Assert.Equal(type, sentType);
            Assert.Equal([outcome], got);
            Assert.True(w.Logged("HttpRequest url = " + url + "     requestParams = a=1"));
        }
        finally { ToolManager.Sender = keep; }
    }

    /// <summary>
    /// Valid JSON is not enough: "[1]" is refused because its root is an array. Empty and cut-off
    /// text give false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("{\"a\":1}", true)]
    [InlineData("[1]", false)]
    [InlineData("", false)]
    [InlineData("{x", false)]
    public void IsJsonAcceptsObjectsOnly(string text, bool expected) => Assert.Equal(expected, ToolManager.IsJson(text));

    [Fact]
    public void AnalyticsTextForms()
    {
        Assert.Equal("{}", TjManager.FlatJson(new Dictionary<string, string>()));
        Assert.Equal("{\"a\":\"1\",\"b\":\"x y\"}", TjManager.FlatJson(new Dictionary<string, string> { ["a"] = "1", ["b"] = "x y" }));
    }

    /// <summary>
    /// Covers the unhappy paths next to the round trips: text that is not base64 and a four-byte
    /// response that cannot be read both give an empty string instead of throwing.
    /// </summary>
    [Fact]
    public void UtilityLibraryRoundTrips()
    {
        var c = ZubUtils.AesEncrypt("secret text", "key", "iv");
        Assert.Equal("secret text", ZubUtils.AesDecrypt(c, "key", "iv"));
        Assert.Equal("", ZubUtils.AesDecrypt("not base64!", "key", "iv"));
        Assert.Equal("5d41402abc4b2a76b9719d911017c592", ZubUtils.Md5("hello"));
        // The key holds a space and the values hold & and =, characters that would break a joined
        // query text if they were not escaped.
        var d = new Dictionary<string, string> { ["a b"] = "1&2", ["c"] = "=" };
        Assert.Equal(d, ZubUtils.StringToDic(ZubUtils.DicToString(d)));
        Assert.Equal("v", ZubUtils.StreamResponseString("t", ZubUtils.StreamRequestByte("v", "t")));
        Assert.Equal("", ZubUtils.StreamResponseString("t", [0, 0, 0, 99]));
        Assert.Equal(12, ZubUtils.GetRandomString(12).Length);
    }

    /// <summary>
    /// Values come back as text whatever their JSON type, so the number 3 gives "3". An unknown key
    /// and unreadable JSON both give an empty string.
    /// </summary>
    [Fact]
    public void SocialUserInfoReadsItsJson()
    {
        var u = new SocialUserInfo { userInfo = "{\"city\":\"Oslo\",\"age\":3}" };
        Assert.Equal("Oslo", u.GetValueByKey("city"));
        Assert.Equal("3", u.GetValueByKey("age"));
        Assert.Equal("", u.GetValueByKey("none"));
        Assert.Equal("", new SocialUserInfo { userInfo = "{bad" }.GetValueByKey("city"));
    }

    /// <summary>
    /// The command line is applied after the file and wins: haveAd false in the file with --ads
    /// gives true. A missing or broken file, or an unknown mode name, leaves the defaults of ads on
    /// and Release, which the arguments can still change.
    /// </summary>
    [Theory]
    [InlineData(null, new string[0], true, RunMode.Release)]
    [InlineData("{\"haveAd\":false,\"runMode\":\"Debug\"}", new string[0], false, RunMode.Debug)]
    [InlineData("{\"haveAd\":false}", new[] { "--ads" }, true, RunMode.Release)]
    [InlineData("{broken", new[] { "--no-ads" }, false, RunMode.Release)]
    [InlineData("{\"runMode\":\"Turbo\"}", new[] { "--debug" }, true, RunMode.Debug)]
    public void GameConfigFromTheSettingsFileThenTheCommandLine(string? file, string[] args, bool haveAd, RunMode mode)
    {
        using var w = new SdkWorld(native: false);
        if (file != null) File.WriteAllText(Path.Combine(w.DataDir, GameConfig.FileName), file);
        GameConfig.Configure(w.DataDir, args);
        Assert.Equal((haveAd, mode), (GameConfig.haveAd, GameConfig.runMode));
    }

    /// <summary>
    /// Starts from six non-zero values, so a counter that is skipped would show up.
    /// </summary>
    [Fact]
    public void GameOutClearsThePlayTimeCounters()
    {
        PlayerData.GameTime = [1, 2, 3, 4, 5, 6];
        AnalyticsControllerClient.AnalyticsGameOut();
        Assert.All(PlayerData.GameTime, v => Assert.Equal(0, v));
    }
}

[Collection("engine")]
public class SdkStartTests
{
    /// <summary>
    /// InitSDK has to leave the message receiver in the scene before the next frame, when the
    /// native side's start message is delivered. If it came later, the message would be logged as
    /// dropped, which the last check rules out.
    /// </summary>
    [Fact]
    public void InitSdkLoadsTheTablesThenStartsTheAdLayer()
    {
        using var w = new SdkWorld();
        SDKManager.InitSDK();
        Assert.NotNull(GlobalExcelData.constantExcelData);
        Assert.True(w.Logged("初始化SDKID"));
        Assert.True(AdsController.isInited);
        Assert.NotNull(w.Host.Scene.Find(NativeCallReceiver.ObjectName));
        w.Host.StepFrame(); // the native side's own start message finds its receiver
        Assert.DoesNotContain(w.Logs, l => l.Contains("dropped", StringComparison.Ordinal));
    }
}

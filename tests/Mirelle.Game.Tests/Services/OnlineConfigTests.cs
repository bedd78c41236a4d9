/*
 * Runs the online configuration component against a local HTTP server and checks which settings it
 * answers after good, failed, slow and malformed replies. Each test builds a world and usually a
 * LoopbackServer, then calls Fetch, which sets the static version and address, adds the component
 * and steps frames until its Result is known. AssertDefaults holds the values expected when
 * nothing usable arrived. The address, version and timeout are static, so they have to be set
 * before the component starts.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Mirelle.Engine;
using Mirelle.Game.Tests.Sdk;

namespace Mirelle.Game.Tests.Services;

/// <summary>The online configuration against a real HTTP server on the loopback interface.</summary>
[Collection("engine")]
public class OnlineConfigTests
{
    /// <summary>
    /// The prefix 201 matches version 2.0.1, which Fetch uses by default. The 200_ShowIP entry and
    /// the longer key 201_ABTest_x are decoys: the first carries another value for the same
    /// setting, the second a name that only begins like a wanted one.
    /// </summary>
    private const string Entries = """
        {"code":"200","data":[{"configKey":"201_ShowIP","configValue":"0"},{"configKey":"200_ShowIP","configValue":"1"},
         {"configKey":"201_ABTest","configValue":"30,70,1"},{"configKey":"201_ABTest_x","configValue":"9"}]}
        """;

    /// <summary>Starts the component as the scene does and waits (real time) for its fetch to end.</summary>
    private static OnLineConfig Fetch(SdkWorld w, string? url, string version = "2.0.1")
    {
        OnLineConfig.AppVersion = () => version;
        // The address is static and would otherwise carry over from an earlier test; with a null
        // url it stays blank.
        GameConfig.configUrl = "";
        if (url != null) Assert.True(GameConfig.SetConfigUrl(url, "test"));
        var c = new SceneObject("GameConfig").AddComponent<OnLineConfig>();
        var sw = Stopwatch.StartNew();
        // The server answers in real time while the component advances by frames, so each pass
        // steps one frame and then sleeps a millisecond. The 20 s limit turns a fetch that hangs
        // into a failed assertion.
        while (c.Result == null && sw.Elapsed < TimeSpan.FromSeconds(20))
        {
            w.Host.StepFrame();
            Thread.Sleep(1);
        }
        Assert.NotNull(c.Result);
        return c;
    }

    /// <summary>
    /// ShowIP defaults to 1 and the A/B test to 50,50,0, both different from the values in Entries,
    /// so a default can be told from a fetched value.
    /// </summary>
    private static void AssertDefaults(OnLineConfig c)
    {
        Assert.Equal(["1", "60", "60"], c.GetBuyerConfig()!);
        Assert.Equal(["1", "60", "60"], c.GetNaturalConfig()!);
        Assert.Equal(["50", "50", "0"], c.GetABTestConfig()!);
        Assert.Equal(["1"], c.GetShopIPConfig()!);
        Assert.Equal(["1"], c.GetAllInsertConfig()!);
    }

    [Fact]
    public void EntriesOfThisVersionAreKeptAndTheRestAnswerTheirDefaults()
    {
        using var w = new SdkWorld(native: false);
        using var server = LoopbackServer.Fixed(200, Entries);
        var c = Fetch(w, server.Url + "/config");
        Assert.True(c.Result);
        Assert.Equal(["0"], c.GetShopIPConfig()!);                 // 201_ShowIP wins over 200_ShowIP
        Assert.Equal(["30", "70", "1"], c.GetABTestConfig()!);
        Assert.Equal(["1", "60", "60"], c.GetBuyerConfig()!);      // absent: default
        Assert.True(w.Logged("获取在线配置成功！"));
        var (method, contentType, _) = server.Seen.Single();
        Assert.Equal(("GET", "application/json;charset=utf-8"), (method, contentType));
    }

    /// <summary>
    /// The columns are the reason shown when an assertion fails, the HTTP status, the body and the
    /// log line expected. The first row fails on the HTTP status, the second on the code inside the
    /// body, and the last two while the body is parsed.
    /// </summary>
    public static TheoryData<string, int, string, string> Failures => new()
    {
        { "non-200", 500, "{}", "请求配置失败，responseCode:500" },
        { "code not 200", 200, """{"code":"403","data":[]}""", "配置获取失败，错误码：403" },
        { "broken JSON", 200, """{"code":"200","data":[{"configKey":""", "配置解析失败，请检查配置格式" },
        { "data of the wrong shape", 200, """{"code":"200","data":{"configKey":"201_ShowIP"}}""", "配置解析失败，请检查配置格式" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedFetchLogsWhyAndAnswersEveryDefault(string why, int status, string body, string log)
    {
        using var w = new SdkWorld(native: false);
        using var server = LoopbackServer.Fixed(status, body);
        var c = Fetch(w, server.Url + "/config");
        Assert.False(c.Result, why);
        Assert.True(w.Logged(log), why);
        Assert.True(w.Logged("获取在线配置失败，使用本地配置！"));
        AssertDefaults(c);
        Assert.Equal(status == 200 ? 1 : 2, server.Requests);     // a non-200 answer is tried again, once
    }

    [Fact]
    public void NoEntriesAnswerTheDefaults()
    {
        using var w = new SdkWorld(native: false);
        using var server = LoopbackServer.Fixed(200, """{"code":"200","data":[]}""");
        var c = Fetch(w, server.Url + "/config");
        // An empty list is still a successful fetch: Result is true although every setting checked
        // answers its default.
        Assert.True(c.Result);
        AssertDefaults(c);
    }

    [Fact]
    public void AFirstAttemptThatTimesOutIsFollowedByASecondThatSucceeds()
    {
        using var w = new SdkWorld(native: false);
        // The first request is held for 2 s, well past this 0.4 s limit, and the second is
        // answered at once. The limit has to be in place before Fetch starts the component.
        NetworkController.defaultTimeout = 0.4f;
        using var server = new LoopbackServer(async (ctx, n) =>
        {
            if (n == 1) await Task.Delay(2000);
            await LoopbackServer.Write(ctx, 200, Entries);
        });
        var c = Fetch(w, server.Url + "/config");
        Assert.True(c.Result);
        Assert.True(w.Logged("请求配置失败，请检查网络！"));
        Assert.Equal(["0"], c.GetShopIPConfig()!);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("ftp://127.0.0.1/config")]
    [InlineData("file:///etc/passwd")]
    public void WithoutAnHttpAddressNothingIsAskedAndTheDefaultsHold(string? url)
    {
        using var w = new SdkWorld(native: false);
        GameConfig.configUrl = "";
        // A refused address leaves configUrl blank, and Fetch with null then starts the component
        // without one.
        if (url != null) Assert.False(GameConfig.SetConfigUrl(url, "test"));
        var c = Fetch(w, null);
        Assert.False(c.Result);
        Assert.True(w.Logged("获取在线配置失败，使用本地配置！"));
        AssertDefaults(c);
    }

    [Fact]
    public void AHostOnlyAddressGetsTheServicePathWithThePackageName()
    {
        using var w = new SdkWorld(native: false);
        string? path = null;
        // The server's address has no path, so whatever path arrives here was added by the
        // configuration code.
        using var server = new LoopbackServer((ctx, _) => { path = ctx.Request.Url!.AbsolutePath; return LoopbackServer.Write(ctx, 200, Entries); });
        Fetch(w, server.Url);
        Assert.Equal($"/api/pellun/game/config/v1/{Tools.PackageIdentifier}/prefix", path);
    }

    [Fact]
    public void TheSettingsFileAndTheCommandLineGiveTheAddress()
    {
        using var w = new SdkWorld(native: false);
        File.WriteAllText(Path.Combine(w.DataDir, GameConfig.FileName), """{"configUrl":"https://config.example/cfg"}""");
        GameConfig.Configure(w.DataDir, []);
        Assert.Equal("https://config.example/cfg", GameConfig.configUrl);
        // The command line wins over the settings file when its address is accepted.
        GameConfig.Configure(w.DataDir, ["--config-url", "http://127.0.0.1:9/x"]);
        Assert.Equal("http://127.0.0.1:9/x", GameConfig.configUrl);
        GameConfig.Configure(w.DataDir, ["--config-url", "javascript:alert(1)"]);
        Assert.Equal("https://config.example/cfg", GameConfig.configUrl);   // refused: the file's address stands
    }

    /// <summary>Whatever the service sends, the game keeps its defaults and carries on.</summary>
    [Fact]
    public void FuzzedAnswersLeaveTheDefaults()
    {
        // The fixed seed gives the same random bodies on every run.
        var rnd = new Random(20);
        var bodies = new List<Func<HttpListenerContext, Task>>();
        for (int i = 0; i < 6; i++)
        {
            // Declared inside the loop so that each answer captures its own array.
            var bytes = new byte[rnd.Next(1, 3000)];
            rnd.NextBytes(bytes);
            bodies.Add(ctx => LoopbackServer.WriteBytes(ctx, 200, bytes));
        }
        // Valid JSON with an empty list, padded with 3 << 20 = 3,145,728 spaces to test a very
        // large body.
        bodies.Add(ctx => LoopbackServer.WriteBytes(ctx, 200, Encoding.UTF8.GetBytes("{\"code\":\"200\",\"data\":[" + new string(' ', 3 << 20) + "]}")));
        bodies.Add(ctx => LoopbackServer.Write(ctx, 200, """{"code":200,"data":[{"configKey":5,"configValue":[1,2]}]}"""));
        bodies.Add(ctx => LoopbackServer.Write(ctx, 200, """{"code":"200","data":[null,{"configKey":null,"configValue":null}]}"""));
        bodies.Add(ctx => LoopbackServer.Write(ctx, 200, """{"code":{"x":1},"data":"201_ShowIP"}"""));
        // Brackets nested 5000 deep, to see that the parser's depth is survived.
        bodies.Add(ctx => LoopbackServer.Write(ctx, 200, new string('[', 5000) + new string(']', 5000)));
        bodies.Add(ctx => LoopbackServer.Write(ctx, 200, "[\"code\",\"200\"]"));
        // Entries is over 200 bytes, so at 40 ms a byte it needs more than 8 s against a timeout
        // of 0.5 s. If the body were accepted, ShowIP would be 0 and the check below would fail;
        // steady small progress must not extend the limit.
        bodies.Add(ctx => LoopbackServer.Drip(ctx, Entries, 40));
        foreach (var answer in bodies)
        {
            // World and server are new for each answer, so nothing kept from one body can hide the
            // effect of the next.
            using var w = new SdkWorld(native: false);
            NetworkController.defaultTimeout = 0.5f;
            using var server = new LoopbackServer((ctx, _) => answer(ctx));
            var c = Fetch(w, server.Url + "/config");
            Assert.Equal(["1"], c.GetShopIPConfig()!);
            Assert.Equal(["50", "50", "0"], c.GetABTestConfig()!);
            Assert.DoesNotContain(w.Logs, l => l.Contains("Exception", StringComparison.Ordinal));
        }
    }
}

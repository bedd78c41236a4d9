/*
 * Exercises CoreManager's requests and the text replies that answer them. A request stores its
 * callback in a single slot, a queue or a keyed table; the reply arrives as a message naming the
 * manager and a method, is split at '#' or read as JSON, and takes the callback out before or as
 * it is served. With native set to false no desktop side answers, so tests supply each reply
 * through SdkWorld.Reply; otherwise the desktop side answers once a frame is stepped. Other tests
 * cover the singleton object, channel and launch option parsing, and the timer.
 */
using Mirelle.Engine;

namespace Mirelle.Game.Tests.Sdk;

[Collection("engine")]
public class CoreManagerTests
{
    private sealed class FakeCore : CoreBase
    {
        public string Channel = "", Country = "", LaunchOption = "";
        public override string GetChannel() => Channel;
        public override string GetCountry() => Country;
        public override string GetLaunchOption() => LaunchOption;
    }

    [Fact]
    public void ManagerIsOnePersistentObjectNamedAfterItsClass()
    {
        using var w = new SdkWorld();
        var a = CoreManager.Instance;
        var b = CoreManager.Instance;
        Assert.Same(a, b);
        Assert.Equal("CoreManager", a.SceneObject.Name);
        Assert.Equal("Core", a.moduleName);
        Assert.True(a.SceneObject.KeepAcrossScenes);
        // Looking the object up by name matters because replies are addressed to the name
        // "CoreManager"; a renamed object would no longer receive them.
        Assert.Same(a, w.Host.Scene.Find("CoreManager")!.GetComponent<CoreManager>());
        Assert.True(w.Logged("Instance Name: CoreManager"));
    }

    [Theory]
    [InlineData("0", true)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void GameConfigReplyGivesSuccessOnlyForZeroAndClearsTheSlot(string payload, bool expected)
    {
        using var w = new SdkWorld();
        var got = new List<bool>();
        CoreManager.Instance.getGameConfigCallFun = got.Add;
        w.Reply("CoreManager", "GetGameConfigCallBack", payload);
        // A second, successful reply finds the slot empty after any first answer, failures
        // included, so it is logged and the callback does not run again.
        w.Reply("CoreManager", "GetGameConfigCallBack", "0");
        Assert.Equal([expected], got);
        Assert.True(w.Logged("GetGameConfigCallBack without a waiting callback"));
    }

    [Fact]
    public void InitGameConfigRoundTripsThroughTheDesktopSide()
    {
        using var w = new SdkWorld();
        bool? ok = null;
        CoreManager.Instance.InitGameConfig(b => ok = b);
        Assert.Null(ok); // replies arrive as messages, never inside the call
        w.Host.StepFrame();
        Assert.True(ok);
        Assert.Equal("60", CoreManager.Instance.GetConfigValue("cp"));
        Assert.Equal("support@brivo.games", CoreManager.Instance.getConfigNorplayValue("Email"));
    }

    /// <summary>
    /// The payload reads key, code, message. Only the first two separators count, so "K#2#m#extra"
    /// yields key K, the state for 2 and the message "m#extra" with its own separator intact.
    /// </summary>
    [Theory]
    [InlineData("ABC#1#ok", CDKeyState.Success, "ABC", "ok")]
    [InlineData("ABC#402#x", CDKeyState.UnOperate, "ABC", "x")]
    [InlineData("K#-1#m", CDKeyState.UnUse, "K", "m")]
    [InlineData("K#0#m", CDKeyState.UnExist, "K", "m")]
    [InlineData("K#2#m#extra", CDKeyState.Repeat, "K", "m#extra")]
    public void CdKeyCodesAreMapped(string payload, CDKeyState state, string key, string msg)
    {
        using var w = new SdkWorld();
        var got = new List<(CDKeyState, string, string)>();
        CoreManager.Instance.UseCDKey("x", (s, k, m) => got.Add((s, k, m)));
        w.Host.StepFrame(); // the desktop side's own answer
        got.Clear();
        // The desktop side's answer has used up the callback given to UseCDKey, so the slot is
        // filled by hand for the payload under test.
        CoreManager.Instance.cdKeyCallFun = (s, k, m) => got.Add((s, k, m));
        w.Reply("CoreManager", "CDKeyCallBack", payload);
        Assert.Equal([(state, key, msg)], got);
        Assert.Null(CoreManager.Instance.cdKeyCallFun);
    }

    [Fact]
    public void QueuedRepliesAreServedFirstInFirstOutPerAction()
    {
        using var w = new SdkWorld(native: false);
        var core = CoreManager.Instance;
        var order = new List<string>();
        core.ReportUserData("u", "{}", (ok, j) => order.Add("first " + ok + " " + j));
        core.ReportUserData("u", "{}", (ok, j) => order.Add("second " + ok));
        core.GetMailConfig("u", (ok, j) => order.Add("mail"));
        // Two kinds of request share this reply method, and the first field picks the queue:
        // "update" serves ReportUserData and "mail" serves GetMailConfig.
        w.Reply("CoreManager", "ReportUserDataCallBack", "update#true#{}");
        Assert.Equal(["first True {}"], order);
        // A failed reply whose data is not JSON still uses up its turn in the queue, besides
        // logging the bad data.
        w.Reply("CoreManager", "ReportUserDataCallBack", "update#false#not json");
        Assert.Equal("second False", order[1]);
        Assert.True(w.Logged("返回的数据非json格式"));
        // Both update callbacks are gone, so this reply adds nothing; in particular it must not
        // fall through to the waiting mail callback.
        w.Reply("CoreManager", "ReportUserDataCallBack", "update#true#{}");
        Assert.Equal(2, order.Count);
        w.Reply("CoreManager", "ReportUserDataCallBack", "mail#true#{}");
        Assert.Equal("mail", order[2]);
    }

    /// <summary>
    /// The meaning of the second field depends on the action. For "close" the value 1 is success
    /// and 0 is failure, while for "queryPopList" the one-character body "x" fails and the
    /// two-character "xy" succeeds.
    /// </summary>
    [Theory]
    [InlineData("close#0", false)]
    [InlineData("close#1", true)]
    [InlineData("queryPopList#x", false)]
    [InlineData("queryPopList#xy", true)]
    public void QuestionRepliesJudgeSuccessByAction(string payload, bool expected)
    {
        using var w = new SdkWorld(native: false);
        var got = new List<bool>();
        CoreManager.Instance.openQuestionH5("w", (ok, _) => got.Add(ok));
        // Both actions have a callback waiting, so the single expected result also shows that the
        // other action's callback was left alone.
        CoreManager.Instance.getQuestionWinConfig((ok, _) => got.Add(ok));
        w.Reply("CoreManager", "GetQuestionDataCallBack", payload);
        Assert.Equal([expected], got);
    }

    [Fact]
    public void OrderQueuesAndPointsReplies()
    {
        using var w = new SdkWorld(native: false);
        var core = CoreManager.Instance;
        var got = new List<string>();
        core.getProductData(j => got.Add("p " + j));
        core.getOrderData("o1", j => got.Add("o " + j));
        // The leading number selects who is served: 4 goes to the order request and 3 to the
        // product request, whatever order they were made in. The second reply with 3 finds its
        // queue empty and is dropped.
        w.Reply("CoreManager", "GetIntegralDataCallBack", "4#[1]");
        w.Reply("CoreManager", "GetIntegralDataCallBack", "3#[2]");
        w.Reply("CoreManager", "GetIntegralDataCallBack", "3#[3]");
        Assert.Equal(["o [1]", "p [2]"], got);

        List<OrdertListItem>? points = null;
        core.GetIntegralData(l => points = l);
        w.Reply("CoreManager", "GetIntegralDataCallBack", "1#{\"ordertList\":[{\"orderId\":\"a\",\"quantity\":2}]}");
        Assert.Equal(2, points![0].quantity);
        int? ret = null;
        // The callback's list is compared by reference with the one from GetIntegralData, and the
        // code arrives as the text "7" but is delivered as the number 7.
        core.ReportIntegralAll((r, m, l) => { ret = r; Assert.Same(points, l); });
        w.Reply("CoreManager", "GetIntegralDataCallBack", "2#{\"ret\":\"7\",\"msg\":\"m\"}");
        Assert.Equal(7, ret);
    }

    /// <summary>
    /// The country decides only in the AppleOverSea rows, where CN turns the answer to false. The
    /// google_cn row is overseas even with CN, and the huawei row is not even with US.
    /// </summary>
    [Theory]
    [InlineData("AppleOverSea", "US", true)]
    [InlineData("AppleOverSea", "CN", false)]
    [InlineData("google_cn", "CN", true)]
    [InlineData("huawei", "US", false)]
    public void OverSeaChannels(string channel, string country, bool expected)
    {
        using var w = new SdkWorld(native: false);
        CoreManager.Instance.mInterface = new FakeCore { Channel = channel, Country = country };
        Assert.Equal(expected, CoreManager.Instance.IsOverSea());
    }

    /// <summary>
    /// The third row is not valid JSON, because "b" has no value. That entry is skipped while a and
    /// c survive, so one bad entry does not cost the rest. Empty text gives an empty map, not null.
    /// </summary>
    [Theory]
    [InlineData("{}", "")]
    [InlineData("{\"a\":\"1\",\"b\":\"2\"}", "a=1;b=2")]
    [InlineData("{\"a\":1,\"b\",\"c\":3}", "a=1;c=3")]
    [InlineData("", "")]
    public void LaunchOptionsAreReadFromTheFlatObject(string text, string expected)
    {
        using var w = new SdkWorld(native: false);
        CoreManager.Instance.mInterface = new FakeCore { LaunchOption = text };
        var map = CoreManager.Instance.GetLaunchOption();
        Assert.Equal(expected, string.Join(";", map.Select(kv => kv.Key + "=" + kv.Value)));
    }

    [Fact]
    public void PermissionsPushUploadAndHesperReplies()
    {
        using var w = new SdkWorld();
        var core = CoreManager.Instance;
        (bool ok, Permission p)? perm = null;
        core.RequestPermission(["camera", "storage"], (ok, p) => perm = (ok, p));
        w.Host.StepFrame();
        Assert.True(perm!.Value.ok);
        Assert.Equal(["camera", "storage"], perm.Value.p.list.Select(i => i.permission));
        Assert.True(w.Logged("CoreManager RequestPermission per = camera#storage"));

        var push = new List<(int, string)>();
        core.PushSubscribe(5, new PushBody(), new PushPolicy(), (c, m) => push.Add((c, m)));
        w.Host.StepFrame();
        Assert.Single(push);
        // The entry is removed once it has been answered, so a repeated push reply would find no
        // callback.
        Assert.Empty(core._pushCallBack!);

        var up = new List<(bool, string)>();
        core.UpLoadFile("/a", "f", (ok, d) => up.Add((ok, d)));
        core.UpLoadFile("/a", "f", (ok, d) => up.Add((ok, d)));
        w.Host.StepFrame();
        Assert.Equal([(false, "/a"), (false, "/a")], up); // chained under one path, both heard the one reply

        // Clears the slot on purpose: a reply that nobody waits for has to end in a log line and
        // not in an exception.
        core._hesperCallback = null;
        w.Reply("CoreManager", "AbConfigCallBack", "x");
        Assert.True(w.Logged("AbConfigCallBack _hesperCallback == null"));
    }

    /// <summary>Garbled or hostile replies: nothing throws out of the reply path and no callback runs twice.</summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "CDKeyCallBack", "" }, { "CDKeyCallBack", "ABC" }, { "CDKeyCallBack", "ABC#x1#m" }, { "CDKeyCallBack", "ABC#99999999999#m" },
        { "GetIntegralDataCallBack", "" }, { "GetIntegralDataCallBack", "x#{}" }, { "GetIntegralDataCallBack", "2#{\"ret\":\"nan\"}" },
        { "GetIntegralDataCallBack", "1#[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]" },
        { "GetIntegralDataCallBack", "1#{\"ordertList\":null}" }, { "GetIntegralDataCallBack", "2#{\"ret\":null}" },
        { "ReportUserDataCallBack", "" }, { "ReportUserDataCallBack", "###" }, { "ReportUserDataCallBack", "nobody#true#{}" },
        { "AuthCertifyCallBack", "a#b#c" }, { "AuthCertifyCallBack", "1" },
        { "RequestPermissionsCallBack", "{\"status\":\"0\"}" }, { "RequestPermissionsCallBack", "[1,2]" }, { "RequestPermissionsCallBack", "{\"list\":null}" },
        { "ApkUpdateCallBack", "{\"flag\":3}" }, { "AccountLevelCallBack", "{broken}" },
        { "PushCallBack", "subscribe" }, { "PushCallBack", "subscribe#x#m" },
        { "HesperInitCallBack", "" }, { "UploadFileCallBack", "true" }, { "BoxRewardCallBack", "99#x" }, { "BoxRewardCallBack", "Nope#x" },
        { "OnOpenWebGLGameCallBack", "state#info" }, { "GetQuestionDataCallBack", "close" }, { "NoSuchMethod", "x" },
    };

    /// <summary>
    /// The rows mix missing fields, codes that are not numbers or are too large for an int
    /// (99999999999), broken or deeply nested JSON, unknown actions and a method name that does not
    /// exist.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileRepliesNeverCrashOrRunACallbackTwice(string method, string payload)
    {
        using var w = new SdkWorld(native: false);
        var core = CoreManager.Instance;
        int runs = 0;
        // Callbacks are put straight into the slots, so whichever reply method a row names has one
        // waiting and no real request is needed.
        core.cdKeyCallFun = (_, _, _) => runs++;
        core.getIntegralReportCallFun = (_, _, _) => runs++;
        core.getMobliePointsCallFun = _ => runs++;
        core.authCertifyCallBack = (_, _, _) => runs++;
        core.requestPermissionCallBack = (_, _) => runs++;
        core.apkUpdateCallback = _ => runs++;
        core._accountInfoCallBack = (_, _) => runs++;
        core._pushCallBack!["subscribe"] = (_, _) => runs++;
        core._initCallback = (_, _, _, _, _) => runs++;
        core._boxCallBack = (_, _) => runs++;
        core.openWebGLGameCallback = (_, _) => runs++;
        core.ReportUserData("u", "{}", (_, _) => runs++);
        core.openQuestionH5("w", (_, _) => runs++);

        w.Reply("CoreManager", method, payload);
        w.Reply("CoreManager", method, payload);
        // Zero runs are acceptable, since a reply may be rejected outright. Two would mean that
        // the first copy was served without taking its callback out of the slot.
        Assert.True(runs <= 1, $"{method}({payload}) ran {runs} callbacks");
        Assert.DoesNotContain(w.Logs, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void SdkTimerAdvancesOncePerSecondOfGameTime()
    {
        using var w = new SdkWorld(native: false);
        // Read only to bring the manager into being before the clock moves.
        _ = CoreManager.Instance;
        int ticks = 0;
        var t = Zub.Extend.TimerTask.AddTask(1, _ => ticks++, "sdk-test", -1);
        // Slightly more than three seconds, so the third tick is not lost to rounding in the
        // summed frame times.
        w.Host.Step(3.05f);
        // The task list is static, so a task left in it could go on ticking in later tests.
        Zub.Extend.TimerTask.RemoveTask(t);
        Assert.Equal(3, ticks);
    }
}

/*
 * Checks how PayManager turns a native payment result into one callback to the game. PayWorld
 * wires a headless world, payment settings and, if wanted, a loopback order server; a test places
 * an order, answers the confirm dialog or sends the native reply by hand, then lets PayWorld.Run
 * advance game time. Unless the pay type is free, the payment was cancelled or no caller is
 * waiting, the manager queries the server repeatedly before it reports. Results are collected with
 * their game time and compared with the number of requests the server saw.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Mirelle.Engine;
using Mirelle.Game.Tests.Sdk;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Services;

/// <summary>The payment manager against the desktop payment SDK and a real order server on the loopback interface.
/// The game clock is scaled: it runs only while no answer of the server is on its way.</summary>
[Collection("engine")]
public class PayManagerTests
{
    /// <summary>
    /// Used both in the settings and to recompute the signature, so the two must stay the same
    /// text.
    /// </summary>
    private const string AppKey = "k-9f2c-test-only";
    /// <summary>
    /// The answer that settles an order: trade state SUCCESS and not yet consumed. NotPaid differs
    /// only in the trade state and makes the manager ask again.
    /// </summary>
    private const string Paid = """{"code":"200","tradeState":"SUCCESS","isConsume":"false","payId":"7"}""";
    private const string NotPaid = """{"code":"200","tradeState":"NOTPAY","isConsume":"false","payId":"7"}""";

    private sealed class PayWorld : IDisposable
    {
        public readonly SdkWorld W;
        public readonly LoopbackServer? Server;
        public readonly List<(int status, string payId, string userData, string tradeId, float at)> Results = new();

        /// <summary>
        /// The server delegate gets the request and its number, counted from 1. Null starts no
        /// server and leaves the order host unset.
        /// </summary>
        public PayWorld(Func<HttpListenerContext, int, Task>? server, int? payType = 13)
        {
            W = new SdkWorld(native: false);
            if (server != null) Server = new LoopbackServer(server);
            var s = new DesktopSdkSettings { ads = new DesktopAdSettings { loadSeconds = 0 }.Unpaced(), appKey = AppKey, pay = new DesktopPaySettings { payType = payType } };
            // Has to be filled in before Install, which is handed these settings; the loopback
            // address is known only once the server exists.
            if (Server != null) s.hosts["p"] = Server.Url;
            W.Install(s);
            _ = CoreManager.Instance;   // the SDK timer ticks from the core manager
            _ = PayManager.Instance;
        }

        /// <summary>
        /// Every read gives a new delegate, but all of them append to the same list, so results of
        /// several orders in one test mix unless the list is cleared.
        /// </summary>
        public OrderPayCallbackHandler Caller => (st, id, ud, t) => Results.Add((st, id, ud, t, GameTime.Time));

        /// <summary>Runs the game clock until <paramref name="until"/> or a number of game seconds, holding it while a query is out.</summary>
        public void Run(Func<bool> until, float seconds)
        {
            // The limit is in game seconds, so real time spent waiting for the server does not use
            // it up. Running out is not reported here; the caller's asserts must notice it.
            float end = GameTime.Time + seconds;
            while (!until() && GameTime.Time < end)
            {
                Task[] out_;
                // Copied under the lock and waited on outside it, so that a finishing query which
                // needs the lock is not blocked by this wait.
                lock (ToolManager.Pending) out_ = ToolManager.Pending.ToArray();
                // A failed query is a legitimate outcome that the manager handles itself, so its
                // exception is swallowed here. The 10 seconds are real time and keep a stuck query
                // from hanging the run.
                if (out_.Length > 0) { try { Task.WaitAll(out_, TimeSpan.FromSeconds(10)); } catch (AggregateException) { } }
                W.Host.StepFrame();
            }
        }

        public HeadlessAdPresenter Presenter => W.Presenter;

        public void Dispose()
        {
            Server?.Dispose();
            W.Dispose();
        }
    }

    /// <summary>
    /// Requests 1 and 2 answer NotPaid and request 3 answers Paid. Three queries in about nine
    /// seconds means roughly three game seconds for each, and the range leaves room for the
    /// 0.1-second frames.
    /// </summary>
    [Fact]
    public void ASuccessConfirmedOnTheThirdQueryArrivesAboutNineSecondsAfterTheResult()
    {
        using var p = new PayWorld((ctx, n) => LoopbackServer.Write(ctx, 200, n < 3 ? NotPaid : Paid));
        PayManager.Instance.OrderPay("7", 600, "gems", p.Caller);
        var confirm = p.Presenter.Confirm!;
        Assert.Equal((ConfirmKind.Pay, "7"), (confirm.Kind, confirm.Product));
        p.Presenter.AnswerConfirm(true);
        p.W.Host.StepFrame();                                    // the payment result arrives
        // The starting point is taken after the frame that handles the native result, so time
        // spent in the dialog is not counted.
        float resultAt = GameTime.Time;
        p.Run(() => p.Results.Count > 0, 40);
        var r = Assert.Single(p.Results);
        Assert.Equal((1, "7", "gems"), (r.status, r.payId, r.userData));
        Assert.InRange(r.at - resultAt, 8.5f, 10.5f);
        Assert.Equal(3, p.Server!.Requests);
        // The trade was cleared from the lost-trade list once the result was taken.
        Assert.Empty(PayManager.Instance.GetLostTradeInfoList());
    }

    /// <summary>
    /// The rows vary the JSON types: a numeric code, then a numeric payId as well, then a numeric
    /// price with a nested object. Each must count as paid on the first query.
    /// </summary>
    [Theory]
    [InlineData("""{"code":200,"tradeState":"SUCCESS","isConsume":"false","payId":"7"}""")]
    [InlineData("""{"code":200,"tradeState":"SUCCESS","isConsume":"false","payId":7}""")]
    [InlineData("""{"code":"200","tradeState":"SUCCESS","isConsume":"false","payId":7,"payPrice":600,"retMsg":{"ok":1}}""")]
    public void APaidOrderIsDeliveredWhetherTheServerSendsNumbersOrTexts(string answer)
    {
        using var p = new PayWorld((ctx, _) => LoopbackServer.Write(ctx, 200, answer));
        PayManager.Instance.OrderPay("7", 600, "gems", p.Caller);
        p.Presenter.AnswerConfirm(true);
        p.W.Host.StepFrame();
        p.Run(() => p.Results.Count > 0, 40);
        var r = Assert.Single(p.Results);
        Assert.Equal((1, "7"), (r.status, r.payId));
        Assert.Equal(1, p.Server!.Requests);
    }

    [Fact]
    public void AQueryIsSignedWithTheSettingsKeyWhichNeverReachesTheLog()
    {
        using var p = new PayWorld((ctx, _) => LoopbackServer.Write(ctx, 200, Paid));
        PayManager.Instance.OrderPay("7", p.Caller);
        p.Presenter.AnswerConfirm(true);
        p.Run(() => p.Results.Count > 0, 20);
        var (method, _, body) = p.Server!.Seen[0];
        Assert.Equal("POST", method);
        Assert.StartsWith("value=", body);
        // The body is "value=" followed by Base64 of a UTF-8 JSON object. Reading it as a map of
        // strings also proves that no field is sent as a number or boolean, since the deserializer
        // would throw.
        var fields = JsonSerializer.Deserialize<Dictionary<string, string>>(Encoding.UTF8.GetString(Convert.FromBase64String(body["value=".Length..])))!;
        var sign = fields["sign"];
        // The signature covers the other fields only, so it must be taken out before it is
        // recomputed.
        fields.Remove("sign");
        Assert.Equal(ZubUtils.GenSign(AppKey, fields), sign);
        Assert.Equal("mirelle-desktop", fields["appid"]);
        Assert.True(fields["transactionId"].Length > 10);
        Assert.DoesNotContain(p.W.Logs, l => l.Contains(AppKey, StringComparison.Ordinal));
    }

    [Fact]
    public void NeverConfirmedGivesANetErrorAfterTenQueries()
    {
        using var p = new PayWorld((ctx, _) => LoopbackServer.Write(ctx, 200, NotPaid));
        PayManager.Instance.OrderPay("7", p.Caller);
        p.Presenter.AnswerConfirm(true);
        // Ten queries about three seconds apart need some 30 game seconds, so 60 leaves a wide
        // margin.
        p.Run(() => p.Results.Count > 0, 60);
        Assert.Equal((int)PayStatus.PayNetError, Assert.Single(p.Results).status);
        Assert.Equal(10, p.Server!.Requests);
        Assert.Equal("1", PayManager.Instance._tradeId);
        Assert.True(p.W.Logged("PayCheckCallBack QueryOrder 定时器循环次数达到上限，停止请求"));
    }

    [Fact]
    public void AnUnreachableServerIsRetriedLikeAnUnpaidOrder()
    {
        using var p = new PayWorld(null);   // no order server set: every query fails at once
        PayManager.Instance.OrderPay("7", p.Caller);
        p.Presenter.AnswerConfirm(true);
        p.Run(() => p.Results.Count > 0, 60);
        // A query that fails outright ends in the same status as ten NOTPAY answers, and the log
        // line shows that it was retried first.
        Assert.Equal((int)PayStatus.PayNetError, Assert.Single(p.Results).status);
        Assert.True(p.W.Logged("PayCheckCallBack 查询失败 继续查询"));
    }

    [Fact]
    public void ADuplicateTradeIdIsIgnored()
    {
        using var p = new PayWorld((ctx, _) => LoopbackServer.Write(ctx, 200, Paid));
        PayManager.Instance.OrderPay("7", p.Caller);
        p.Presenter.AnswerConfirm(false);                       // the dialog goes; the test reports by hand
        p.W.Host.StepFrame();
        // The cancelled dialog has already reported to the caller; without clearing, the single
        // result expected below would be two.
        p.Results.Clear();
        // Puts a caller in place again; this dialog is left unanswered so that only the hand-made
        // replies report.
        PayManager.Instance.OrderPay("7", p.Caller);
        const string trade = "T1234567890123456789";
        // The reply is four parts joined by '#': pay id, result word, user data and trade id. The
        // second, identical one must be dropped because of its trade id.
        p.W.Reply("PayManager", "PayCheckCallBack", $"7#Paysuccess#gems#{trade}");
        p.W.Reply("PayManager", "PayCheckCallBack", $"7#Paysuccess#gems#{trade}");
        Assert.True(p.W.Logged("PayCheckCallBack === 同一订单多次回调 orderId: " + trade));
        p.Run(() => p.Results.Count > 0, 20);
        // The condition is never true, so the full 10 game seconds pass and a late second delivery
        // or query would show up.
        p.Run(() => false, 10);
        Assert.Single(p.Results);
        Assert.Equal(1, p.Server!.Requests);
    }

    [Fact]
    public void CancelGivesMinusOneAtOnceWithoutAQuery()
    {
        using var p = new PayWorld((ctx, _) => LoopbackServer.Write(ctx, 200, Paid));
        PayManager.Instance.OrderPay("7", p.Caller);
        p.Presenter.AnswerConfirm(false);
        p.W.Host.StepFrame();
        Assert.Equal((int)PayStatus.PayCancel, Assert.Single(p.Results).status);
        // Gives a wrongly started query ten game seconds to reach the server before the zero is
        // checked.
        p.Run(() => false, 10);
        Assert.Equal(0, p.Server!.Requests);
        // No timer may be left behind either, or it would go on ticking after the cancel.
        Assert.Empty(Zub.Extend.TimerTask.taskList);
    }

    /// <summary>
    /// Only the result word decides the status: Paysuccess gives 1 and Payfail 0. The single frame
    /// stepped by Reply is enough, with no request to the server.
    /// </summary>
    [Theory]
    [InlineData("Paysuccess", 1)]
    [InlineData("Payfail", 0)]
    public void TheFreePayTypeDeliversAtOnce(string result, int status)
    {
        using var p = new PayWorld((ctx, _) => LoopbackServer.Write(ctx, 200, Paid), payType: PayTypeDef.PAY_TYPE_Free);
        PayManager.Instance.OrderPay("7", p.Caller);
        p.W.Reply("PayManager", "PayCheckCallBack", $"7#{result}#u#TRADE000000000001");
        Assert.Equal(status, Assert.Single(p.Results).status);
        Assert.True(p.W.Logged("PayCheckCallBack free类型直接回调，不进行订单查询~"));
        Assert.Equal(0, p.Server!.Requests);
    }

    /// <summary>
    /// OrderPay is never called, so no caller is waiting. The handler gets the order within the one
    /// frame of Reply and without a query, although the pay type is not the free one.
    /// </summary>
    [Fact]
    public void WithoutACallerAConfirmedOrderGoesToTheLostOrderHandler()
    {
        using var p = new PayWorld((ctx, _) => LoopbackServer.Write(ctx, 200, Paid));
        var lost = new List<string>();
        PayManager.Instance.SetInventoryCallBack((st, id, _, t) => lost.Add($"{st} {id} {t}"));
        p.W.Reply("PayManager", "PayCheckCallBack", "9#Paysuccess#u#TRADE000000000002");
        Assert.Equal(["1 9 TRADE000000000002"], lost);
        Assert.Equal(0, p.Server!.Requests);
    }

    [Fact]
    public void ALongCustomTextIsWarnedAboutAndSentUnchanged()
    {
        using var p = new PayWorld(null, payType: PayTypeDef.PAY_TYPE_Free);
        // One character over the limit of 128, the shortest text that is warned about.
        var custom = new string('c', 129);
        var param = new PayParam("gift7", 600, "600 gems", "u1", custom);
        Assert.True(p.W.Logged("Pay 游戏开发者自定义的其他信息超过128字节，建议优化处理。custom：" + custom));
        Assert.Contains("\"custom\":\"" + custom + "\"", param.ToJson());
        // Built for its side effect: exactly 128 characters is still allowed, so the count on the
        // next line must not rise above one.
        Assert.False(new PayParam("gift7", "u1", new string('c', 128)) is null);
        Assert.False(p.W.Logs.Count(l => l.Contains("超过128字节")) > 1);
        PayManager.Instance.OrderPay(param, p.Caller);
        Assert.Equal("gift7", p.Presenter.Confirm!.Product);
        p.Presenter.AnswerConfirm(true);
        p.W.Host.StepFrame();
        Assert.Equal(1, Assert.Single(p.Results).status);
    }

    /// <summary>
    /// The pay id is passed as the text "12" and comes back as the number 12, along with the user
    /// data.
    /// </summary>
    [Fact]
    public void LostTradesAreReadFromTheNativeList()
    {
        using var p = new PayWorld(null);
        PayManager.Instance.OrderPay("12", "note", p.Caller);
        // No frame is stepped afterwards, so the queued payment result has not been handled and
        // nothing has cleared the trade.
        p.Presenter.AnswerConfirm(true);                         // not yet verified: the trade stays listed
        var t = Assert.Single(PayManager.Instance.GetLostTradeInfoList());
        Assert.Equal((12, "note"), (t.payId, t.userData));
        Assert.True(t.tradeId.Length > 10);
    }

    /// <summary>Nothing the order server sends pays an order or breaks the loop.</summary>
    [Fact]
    public void FuzzedServerAnswersNeverPay()
    {
        // A fixed seed keeps the random bodies repeatable from run to run.
        var rnd = new Random(82);
        // In order: random bytes, a boolean and then an array where text is expected, the right
        // words inside an unrelated field, the right pairs without an enclosing object, a body of
        // over 2 MB, a paid answer under status 503, and an unpaid answer dripped out slowly.
        var answers = new List<Func<HttpListenerContext, Task>>
        {
            ctx => { var b = new byte[rnd.Next(1, 2000)]; lock (rnd) rnd.NextBytes(b); return LoopbackServer.WriteBytes(ctx, 200, b); },
            ctx => LoopbackServer.Write(ctx, 200, """{"code":"200","tradeState":true,"isConsume":false}"""),
            ctx => LoopbackServer.Write(ctx, 200, """{"code":"200","tradeState":["SUCCESS"],"isConsume":"false"}"""),
            ctx => LoopbackServer.Write(ctx, 200, """{"code":"500","note":"tradeState isConsume SUCCESS false"}"""),
            ctx => LoopbackServer.Write(ctx, 200, "\"tradeState\":\"SUCCESS\",\"isConsume\":\"false\""),
            ctx => LoopbackServer.WriteBytes(ctx, 200, Encoding.UTF8.GetBytes("{\"code\":\"200\",\"pad\":\"" + new string('x', 2 << 20) + "\"}")),
            ctx => LoopbackServer.Write(ctx, 503, Paid),
            ctx => LoopbackServer.Drip(ctx, "{\"code\":\"200\",\"tradeState\":\"NOTPAY\"}", 5),
        };
        // Each answer gets its own world and server, so the outcome of one cannot influence the
        // next.
        foreach (var answer in answers)
        {
            using var p = new PayWorld((ctx, _) => answer(ctx));
            PayManager.Instance.OrderPay("7", p.Caller);
            p.Presenter.AnswerConfirm(true);
            p.Run(() => p.Results.Count > 0, 60);
            // Exactly one result must arrive within 60 game seconds: the order is neither paid nor
            // left hanging, and no exception text is logged.
            var r = Assert.Single(p.Results);
            Assert.NotEqual((int)PayStatus.PaySuccess, r.status);
            Assert.DoesNotContain(p.W.Logs, l => l.Contains("Exception", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void OrderParametersKeepTheirKeysAndHideTheDescriptionWhenTheConfigurationPrices()
    {
        // Without a price the configuration sets it and isUseConfig is "1"; with price and
        // description from the caller it is "0".
        var byConfig = new PayParam("g1", "u1", "c1");
        var byCaller = new PayParam("g2", 600, "600 gems", "u2", "c2");
        string[] keys = ["id", "price", "payDesc", "payCode", "userdata", "giftId", "giftType", "giftNum", "giftPrice", "levelId",
            "tokenType", "custom", "payPush", "userId", "isUseConfig", "extParams"];
        // Compares the order of the keys as well as their names, so adding or moving a key means
        // changing this list.
        Assert.Equal(keys, byConfig.ToDic().Keys);
        Assert.Equal(("g2", "600", "600 gems", "c2", "0", "1"), (byCaller.ToDic()["id"], byCaller.ToDic()["price"], byCaller.ToDic()["payDesc"],
            byCaller.ToDic()["userdata"], byCaller.ToDic()["isUseConfig"], byCaller.ToDic()["giftNum"]));
        // Set directly on the field to show that the JSON still carries an empty description while
        // the configuration prices the item.
        byConfig._payDesc = "set but not sent";
        using var config = JsonDocument.Parse(byConfig.ToJson());
        Assert.Equal("", config.RootElement.GetProperty("payDesc").GetString());
        Assert.Equal("1", config.RootElement.GetProperty("isUseConfig").GetString());
        using var caller = JsonDocument.Parse(byCaller.ToJson());
        // GetInt32 throws on a JSON string, so this also pins the price as a number here, whereas
        // ToDic gives it as the text "600".
        Assert.Equal(600, caller.RootElement.GetProperty("price").GetInt32());
        Assert.Equal("600 gems", caller.RootElement.GetProperty("payDesc").GetString());
    }

    /// <summary>
    /// Empty text and an ID that is not a number must both give a null item instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("{\"ID\":3,\"price\":600,\"code\":\"c\",\"desc\":\"d\"}", 3)]
    [InlineData("", null)]
    [InlineData("{\"ID\":\"three\"}", null)]
    public void FeeItemsAreReadFromTheNativeText(string text, int? id)
    {
        using var w = new SdkWorld();
        var bridge = NativeBridge.FindClass(AndroidBridge.BridgeClassName)!;
        // Overrides the bridge's static method, so the manager parses the row's text whatever id
        // it asks for.
        bridge.Static("getDefaultFeeItem", _ => text);
        Assert.Equal(id, PayManager.Instance.GetDefaultFeeItem(3)?.ID);
    }
}

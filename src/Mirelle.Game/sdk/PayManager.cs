/*
 * Places payment orders on the native side through a named bridge and hands the outcome back to
 * the game by callback. An order goes from PayManager through a PayBase object to AndroidBridge,
 * and the result returns later as "#"-separated text in PayCheckCallBack. Reported successes and
 * failures with a waiting caller are checked by timed queries to the payment server before
 * delivery, while cancels, network errors and free-type results skip that step. Query answers
 * return through OrderCheckCallBack, which pairs them with queued callbacks by action name. The
 * order handler, the last trade id and the callback queues are shared state, so handlers must be
 * stored before the native call is made.
 */
using System.Globalization;
using System.Text.Json;
using Mirelle.Engine;
using Zub.Extend;

namespace Mirelle.Game;

/// <summary>
/// status carries a PayStatus value cast to int. tradeId is the last field of the native reply and
/// is empty when the reply has fewer than four fields.
/// </summary>
public delegate void OrderPayCallbackHandler(int status, string payId, string userData, string tradeId);

/// <summary>
/// ret is 1, 0 or -1 as mapped by OrderCheckCallBack; a negative value means no usable answer came,
/// and result then holds a short reason instead of server JSON.
/// </summary>
public delegate void OrderCallback(int ret, string result);

public enum PayStatus { PaySuccess = 1, PayFail = 0, PayCancel = -1, PayNetError = 2 }

/// <summary>Payment channels.</summary>
public static class PayTypeDef
{
    /// <summary>
    /// PAY_TYPE_Free is the value PayCheckCallBack tests to skip the server check. It differs from
    /// 0, which GetDefaultPayType gives when the native side does not answer, so a missing bridge
    /// does not count as free.
    /// </summary>
    public const int PAY_TYPE_Free = -1, PAY_TYPE_NOFEE = 0, PAY_TYPE_QPAY = 1, PAY_TYPE_MM = 2, PAY_TYPE_CMGAME = 3,
        PAY_TYPE_UNI = 4, PAY_TYPE_UNIWo = 5, PAY_TYPE_CTEStore = 6, PAY_TYPE_Egame = 7, PAY_TYPE_Telecom = 9,
        PAY_TYPE_AliPay = 10, PAY_TYPE_WXPay = 11, PAY_TYPE_NetPay = 13, PAY_TYPE_Amigo = 100, PAY_TYPE_Duoku = 101,
        PAY_TYPE_Kugou = 102, PAY_TYPE_360 = 103, PAY_TYPE_OPPO = 104, PAY_TYPE_Anzhi = 105, PAY_TYPE_Mi = 106,
        PAY_TYPE_Vivo = 107, PAY_TYPE_MiWeChat = 108, PAY_TYPE_Meizu = 109, PAY_TYPE_UC = 110, PAY_TYPE_Midas = 111,
        PAY_TYPE_GooglePlay = 112, PAY_TYPE_Huawei = 113, PAY_TYPE_YSDK = 114, PAY_TYPE_COOLPAD = 115, PAY_TYPE_AliGame = 116;
}

/// <summary>The parameters of one order.</summary>
public sealed class PayParam
{
    /// <summary>
    /// Threshold for a log line in WarnCustom; longer text is still kept and sent whole.
    /// </summary>
    public const int CustomLimit = 128;

    public string _payId = "";
    public int _price;
    public string _payDesc = "", _payCode = "", _userData = "", _giftId = "", _giftType = "";
    public int _giftPrice, _giftNum;
    public string _levelId = "", _tokenType = "", _custom = "", _payPush = "", _userId = "";
    /// <summary>
    /// Sent as JSON text inside the map by ToDic, but as a nested object by ToObjectDic.
    /// </summary>
    public Dictionary<string, object> extraParam = new();
    /// <summary>
    /// When true, ToObjectDic blanks payDesc and payCode; ToDic sends them as they are and passes
    /// the flag along as "1" or "0".
    /// </summary>
    public bool _isUseConfig = true;

    /// <summary>
    /// Leaves the price at 0 and the description and code empty, as the order is marked to use
    /// configuration. Null texts become "" so that WarnCustom and the map builders need no null
    /// checks.
    /// </summary>
    public PayParam(string payId, string giftId, string giftType, int giftNum, int giftPrice, string levelId, string tokenType,
        string custom, string payPush, string userId)
    {
        _payId = payId ?? ""; _giftId = giftId ?? ""; _giftType = giftType ?? ""; _giftNum = giftNum; _giftPrice = giftPrice;
        _levelId = levelId ?? ""; _tokenType = tokenType ?? ""; _custom = custom ?? ""; _payPush = payPush ?? ""; _userId = userId ?? "";
        // The custom text doubles as the user data in all the constructors.
        _userData = _custom;
        _isUseConfig = true;
    }

    public PayParam(string payId, int price, string payDesc, string payCode, string giftId, string giftType, int giftNum, int giftPrice,
        string levelId, string tokenType, string custom, string payPush, string userId)
        : this(payId, giftId, giftType, giftNum, giftPrice, levelId, tokenType, custom, payPush, userId)
    {
        _price = price; _payDesc = payDesc ?? ""; _payCode = payCode ?? "";
        // The chained constructor has already set this to true, so it must be reset here for the
        // explicit price, description and code to count.
        _isUseConfig = false;
    }

    public PayParam(string giftId, string userId, string custom)
    {
        // The gift id serves as the pay id too: "gem10" gives _payId and _giftId both "gem10",
        // with a gift count of 1.
        _payId = _giftId = giftId ?? "";
        _giftNum = 1;
        _userId = userId ?? "";
        _custom = _userData = custom ?? "";
        _isUseConfig = true;
        WarnCustom();
    }

    public PayParam(string giftId, int price, string payDesc, string userId, string custom)
    {
        _payId = _giftId = giftId ?? "";
        // One price fills both fields. A later SetPrice changes _price alone, so _giftPrice keeps
        // the value given here.
        _price = _giftPrice = price;
        _payDesc = payDesc ?? "";
        _giftNum = 1;
        _userId = userId ?? "";
        _custom = _userData = custom ?? "";
        _isUseConfig = false;
        WarnCustom();
    }

    private void WarnCustom()
    {
        if (_custom.Length > CustomLimit) CoreManager.Log(PayManager.Tag, "Pay 游戏开发者自定义的其他信息超过128字节，建议优化处理。custom：" + _custom);
    }

    public void SetPrice(int price) => _price = price;
    /// <summary>
    /// Does not change _isUseConfig, so a code set on an order that uses configuration is still
    /// blanked by ToObjectDic and ToJson.
    /// </summary>
    public void SetPayCode(string payCode) => _payCode = payCode ?? "";
    public void SetGiftType(string giftType) => _giftType = giftType ?? "";
    public void SetGiftNum(int giftNum) => _giftNum = giftNum;
    public void SetLevelId(string levelId) => _levelId = levelId ?? "";
    public void SetTokenType(string tokenType) => _tokenType = tokenType ?? "";
    public void SetPayPush(string payPush) => _payPush = payPush ?? "";
    /// <summary>
    /// Keeps a reference to the caller's dictionary, so changes made to it before the order is
    /// serialised are sent too. Null gives an empty dictionary.
    /// </summary>
    public void SetExtraParam(Dictionary<string, object>? extra) => extraParam = extra ?? new();

    /// <summary>
    /// Invariant culture keeps the number text the same whatever the device's language settings.
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Every value has to be text because the result goes into a native hash map; numbers are
    /// formatted and extraParam is serialised on its own.
    /// </summary>
    public Dictionary<string, string> ToDic() => new()
    {
        ["id"] = _payId, ["price"] = N(_price), ["payDesc"] = _payDesc, ["payCode"] = _payCode, ["userdata"] = _userData,
        ["giftId"] = _giftId, ["giftType"] = _giftType, ["giftNum"] = N(_giftNum), ["giftPrice"] = N(_giftPrice),
        ["levelId"] = _levelId, ["tokenType"] = _tokenType, ["custom"] = _custom, ["payPush"] = _payPush, ["userId"] = _userId,
        ["isUseConfig"] = _isUseConfig ? "1" : "0", ["extParams"] = JsonSerializer.Serialize(extraParam, SdkJson.Options),
    };

    /// <summary>
    /// Unlike ToDic, numbers stay numbers and extraParam stays nested, so the JSON from ToJson has
    /// typed values.
    /// </summary>
    public Dictionary<string, object> ToObjectDic() => new()
    {
        ["id"] = _payId, ["price"] = _price, ["payDesc"] = _isUseConfig ? "" : _payDesc, ["payCode"] = _isUseConfig ? "" : _payCode,
        ["userdata"] = _userData, ["giftId"] = _giftId, ["giftType"] = _giftType, ["giftNum"] = _giftNum, ["giftPrice"] = _giftPrice,
        ["levelId"] = _levelId, ["tokenType"] = _tokenType, ["custom"] = _custom, ["payPush"] = _payPush, ["userId"] = _userId,
        ["isUseConfig"] = _isUseConfig ? "1" : "0", ["extParams"] = extraParam,
    };

    public string ToJson() => JsonSerializer.Serialize(ToObjectDic(), SdkJson.Options);
}

/// <summary>
/// Filled by SdkJson.Read, which matches JSON names to these field names exactly, case included. A
/// price sent as text instead of a number makes the whole read fail and give null.
/// </summary>
public sealed class FeeItem
{
    public int ID;
    public int price;
    public string code = "", desc = "", giftPercent = "";
}

public sealed class QueryOrderInfo
{
    /// <summary>
    /// The "-1" values mark a price or pay id the server did not send. OnQueried passes info.payId
    /// on, so a paid answer without that field reaches the handler with pay id "-1".
    /// </summary>
    public string payDesc = "", code = "", expireTime = "", payType = "", payPrice = "-1", isConsume = "", payId = "-1",
        retMsg = "", deviceId = "", tradeState = "";

    /// <summary>The order server's answer read field by field: each field may come as a text or a number (servers
    /// send both); a field of any other kind, or missing, keeps its initial value. Not JSON gives the initial record.</summary>
    public static QueryOrderInfo Read(string? text, string tag)
    {
        var info = new QueryOrderInfo();
        if (string.IsNullOrWhiteSpace(text)) return info;
        try
        {
            // The whole text is parsed before the loop starts, so malformed JSON or nesting deeper
            // than 32 throws before any field is set and the record stays at its initial values.
            using var d = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 32 });
            if (d.RootElement.ValueKind != JsonValueKind.Object) return info;
            // When a name occurs twice, the later usable value overwrites the earlier one.
            foreach (var f in d.RootElement.EnumerateObject())
            {
                // A number keeps its digits as sent, so 200 becomes "200" and 1.50 becomes "1.50".
                // A JSON true or false counts as another kind and is skipped, so isConsume has to
                // arrive as text to match "false" in OnQueried.
                string? v = f.Value.ValueKind switch
                {
                    JsonValueKind.String => f.Value.GetString(),
                    JsonValueKind.Number => f.Value.GetRawText(),
                    _ => null,
                };
                if (v == null) continue;
                switch (f.Name)
                {
                    case "payDesc": info.payDesc = v; break;
                    case "code": info.code = v; break;
                    case "expireTime": info.expireTime = v; break;
                    case "payType": info.payType = v; break;
                    case "payPrice": info.payPrice = v; break;
                    case "isConsume": info.isConsume = v; break;
                    case "payId": info.payId = v; break;
                    case "retMsg": info.retMsg = v; break;
                    case "deviceId": info.deviceId = v; break;
                    case "tradeState": info.tradeState = v; break;
                }
            }
        }
        catch (JsonException e) { CoreManager.Log(tag, $"malformed JSON ignored ({e.Message}): {SdkJson.Clip(text)}"); }
        return info;
    }
}

public sealed class PayChargeParam
{
    public string level_id = "", gift_id = "", gift_price = "", token_type = "", charge_money = "", pay_channel = "",
        payment_status = "", order_id = "", order_timestamp = "", is_replenish = "";
}

public sealed class LostTrade
{
    /// <summary>
    /// Holds one native entry of the form tradeId#payId#userData. The pay id is a number here, so
    /// entries whose id does not parse are left out of the list.
    /// </summary>
    public string tradeId = "";
    public int payId;
    public string userData = "";
}

/// <summary>The payment module's platform object; the base has no payment.</summary>
public class PayBase
{
    public virtual void init() { }
    /// <summary>
    /// These four hooks are what a platform overrides; the operations below are built on them. The
    /// pair named Activity addresses the running activity instead of the bridge class. Returning
    /// null means "no answer".
    /// </summary>
    protected virtual void Call(string method, params object?[] args) { }
    protected virtual object? CallResult(string method, params object?[] args) => null;
    protected virtual void CallActivity(string method, params object?[] args) { }
    protected virtual object? CallActivityResult(string method, params object?[] args) => null;

    /// <summary>
    /// These helpers test the exact result type, so null or an unexpected type turns into false, 0
    /// or "". A native long, for instance, gives 0 from I, because it is not an int.
    /// </summary>
    private bool B(string m, params object?[] a) => CallResult(m, a) is true;
    private int I(string m, params object?[] a) => CallResult(m, a) is int v ? v : 0;
    private string S(string m, params object?[] a) => CallResult(m, a) as string ?? "";

    /// <summary>
    /// args is handed on as the same array, not wrapped in another, so OrderPay("7", 100) reaches
    /// the native method as two arguments.
    /// </summary>
    public virtual void OrderPay(params object?[] args) => Call("orderPay", args);
    public virtual void OrderPayWithType(params object?[] args) => Call("orderPayWithType", args);
    public virtual bool IsSupportExit() => B("isSupportExit");
    public virtual void OpenExitGame() => Call("openExitGame");
    public virtual bool IsMoreGameBtn() => B("isMoreGameBtn");
    public virtual void OpenMoreGame() => Call("openMoreGame");
    public virtual bool IsPayReady() => B("isPayReady");
    public virtual string GetDefaultFeeInfo() => S("getDefaultFeeInfo");
    public virtual int GetDefaultPayType() => I("getDefaultPayType");
    public virtual bool IsBillingPointExist(string bp) => B("isBillingPointExist", bp);
    public virtual int GetButtonType(int id) => I("getButtonType", id);
    public virtual int GetMarketType() => I("getMarketType");
    public virtual int GetGiftCtrlFlagUse(int giftId) => I("getGiftCtrlFlagUse", giftId);
    public virtual void OpenMarket(string packageName) => Call("openMarket", packageName);
    public virtual void OpenAppraise() => Call("openAppraise");
    public virtual void CheckOrder(string orderId) => Call("checkOrderId", orderId);
    public virtual void ShowPayFailDialog() => CallActivity("showPayFailDialog");
    public virtual void SetPayWxFirst() => CallActivity("setPayWxFirst");
    public virtual void SetPayZfbFirst() => CallActivity("setPayZfbFirst");
    /// <summary>
    /// A missing answer becomes an empty array, so the manager's loop simply has nothing to visit.
    /// </summary>
    public virtual string[] GetLostTradeInfoList() => CallActivityResult("GetLostTradeInfoList") as string[] ?? [];
    public virtual void ClearTradeInfoList(string tradeId) => CallActivity("ClearTradeInfoList", tradeId);
    public virtual void SetConsumeOrderSwitch(bool isConsumer) => Call("setConsumeOrderSwitch", isConsumer);
    public virtual bool GetConsumeOrderSwitch() => B("getConsumeOrderSwitch");
    public virtual string GetUnshippedOrderList() => S("getUnshippedOrderList");
    public virtual void GetUnshippedOrderListInThread() => Call("getUnshippedOrderListInThread");
    public virtual string ConsumePayOrder(string orderId) => S("consumePayOrder", orderId);
    public virtual string GetFeeInfoByType(int payType) => S("getFeeInfoByType", payType);
    public virtual string GetFeeItemByTypeAndId(int payType, int payId) => S("getFeeItemByTypeAndId", payType, payId);
    public virtual string GetDefaultFeeItem(int payId) => S("getDefaultFeeItem", payId);
    public virtual void ReplenishmentPayOrder() => Call("replenishmentPayOrder");
    /// <summary>
    /// Answers at once, before returning, with ret -1. The caller's callback must therefore already
    /// be queued; during a payment check this answer leads to a retry.
    /// </summary>
    public virtual void QueryOrderInGame(string orderId) =>
        PayManager.Instance.OrderCheckCallBack("-1#query#no payment server on this platform");
}

/// <summary>The payment module on the native side: the bridge class by name; order queries go to the payment server.</summary>
public class PayAndroid : PayBase
{
    public const string QueryPath = "/pay/order/v3/query";

    /// <summary>
    /// Without a bridge the call is skipped and the result is null, which the base class helpers
    /// turn into their defaults.
    /// </summary>
    protected override void Call(string method, params object?[] args) => AndroidBridge.Instance?.CallFun(method, args);
    protected override object? CallResult(string method, params object?[] args) => AndroidBridge.Instance?.CallFunResult(method, args);
    protected override void CallActivity(string method, params object?[] args) => AndroidBridge.Instance?.CallActivityFun(method, args);
    protected override object? CallActivityResult(string method, params object?[] args) => AndroidBridge.Instance?.CallActivityFunResult(method, args);

    /// <summary>Asks the payment server about a trade; the answer comes back as an "OrderCheckCallBack" with action "query".</summary>
    public override void QueryOrderInGame(string orderId)
    {
        var core = CoreManager.Instance;
        var url = core.GetHostUrl("p", QueryPath) ?? "";
        // The scheme is tested as well because a bare path such as "/pay/order/v3/query" can parse
        // as an absolute file address on Unix systems.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme is not ("http" or "https"))
        {
            CoreManager.Log(PayManager.Tag, "QueryOrderInGame errMsg: no payment server address");
            // Failures take the same route as answers so that the queued callback is taken out.
            // Left in the queue, it would receive the answer to a later query.
            PayManager.Instance.OrderCheckCallBack("-1#query#no payment server address");
            return;
        }
        var p = new Dictionary<string, string>
        {
            ["appid"] = core.GetAppid(),
            ["transactionId"] = orderId ?? "",
            ["nonceStr"] = ZubUtils.GetRandomString(16),
            ["timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture),
        };
        // The signature is computed while p holds the other four fields, then added. A new request
        // field must be put in before this step to be part of the signed data.
        p["sign"] = ZubUtils.GenSign(core.GetAppKey(), p);
        var json = JsonSerializer.Serialize(p, SdkJson.Options);
        CoreManager.Log(PayManager.Tag, "QueryOrderInGame json: " + json);
        ToolManager.Instance.HttpRequest(url, "value=" + ZubUtils.Base64Encode(json), response =>
        {
            CoreManager.Log(PayManager.Tag, "QueryOrderInGame response: " + SdkJson.Clip(response));
            // The body follows the second "#" and may contain more of them, as OrderCheckCallBack
            // splits into three parts at most. A body whose code is not 200 gives ret 0, which is
            // not retried.
            PayManager.Instance.OrderCheckCallBack((CodeIs200(response) ? "1#query#" : "0#query#") + response);
        }, err =>
        {
            CoreManager.Log(PayManager.Tag, "QueryOrderInGame errMsg: " + SdkJson.Clip(err));
            // A failed request gives ret -1, which OnQueried treats as a reason to ask again.
            PayManager.Instance.OrderCheckCallBack("-1#query#errMsg");
        });
    }

    /// <summary>
    /// Accepts both "200" and 200. The number is compared by its raw text, so 200.0 does not match;
    /// a missing code, a root that is not an object or malformed JSON gives false.
    /// </summary>
    private static bool CodeIs200(string response)
    {
        try
        {
            using var d = JsonDocument.Parse(response);
            if (d.RootElement.ValueKind != JsonValueKind.Object || !d.RootElement.TryGetProperty("code", out var c)) return false;
            return c.ValueKind switch
            {
                JsonValueKind.String => c.GetString() == "200",
                JsonValueKind.Number => c.GetRawText() == "200",
                _ => false,
            };
        }
        catch (JsonException) { return false; }
    }
}

/// <summary>The SDK's payment module: places orders on the native payment SDK, verifies reported results with the
/// payment server, and delivers them to the caller or the lost-order handler.</summary>
public sealed class PayManager : SdkManagerBase<PayManager>
{
    public const string Tag = "PAY";
    /// <summary>
    /// Names the timer task of a payment check, so that OnQueried can remove it by this name.
    /// </summary>
    public const string QueryTarget = "query_order";
    public const int QueryPeriod = 3;
    /// <summary>
    /// Total queries for one payment result, the first included; Retry stops after the tenth.
    /// </summary>
    public const int MaxQueries = 10;

    /// <summary>
    /// Can be set to another PayBase to replace the native one; init and P create a PayAndroid only
    /// while it is null.
    /// </summary>
    public PayBase? mInterface;
    /// <summary>
    /// There is one slot, so a new order replaces the handler of an order still pending. Deliver
    /// empties it, which makes it a one-time handler.
    /// </summary>
    public OrderPayCallbackHandler? _payCallFun;
    /// <summary>
    /// Used when no order handler is waiting; it stays set after a delivery and can receive many
    /// results.
    /// </summary>
    public OrderPayCallbackHandler? _inventoryCallFun;
    /// <summary>
    /// The last trade id taken up, used to drop repeated native callbacks. Setting it to "1"
    /// forgets the trade, because ids of ten characters or fewer are not treated as repeats.
    /// </summary>
    public string _tradeId = "";
    /// <summary>
    /// Callbacks waiting for an answer, keyed by action ("query" or "shipped"). Replies carry no
    /// order id, so callbacks are matched first in, first out, and answers must arrive in the order
    /// asked.
    /// </summary>
    public readonly Dictionary<string, Queue<OrderCallback>> orderCallback = new();

    /// <summary>One payment result being verified.</summary>
    private sealed class PayCheck
    {
        public string payId = "", userData = "", tId = "";
        /// <summary>
        /// status keeps what the native side reported, even when the server says otherwise; count
        /// is the number of queries sent so far.
        /// </summary>
        public int status, count;
    }

    public override void init()
    {
        // Keeps an interface that was already set, so a replacement is initialised instead of
        // being overwritten.
        mInterface ??= new PayAndroid();
        mInterface.init();
    }

    /// <summary>
    /// Covers a null mInterface at the moment of use; an object created here does not get its init
    /// called.
    /// </summary>
    private PayBase P => mInterface ??= new PayAndroid();

    // ---- orders

    public void OrderPay(int payId, OrderPayCallbackHandler? callFun) { _payCallFun = callFun; P.OrderPay(payId); }
    /// <summary>
    /// The OrderPay overloads store the handler before the native call, since a result may come
    /// back while that call is still running. They differ in the argument list sent, whose order
    /// and types the native method receives as written.
    /// </summary>
    public void OrderPay(string payId, OrderPayCallbackHandler? callFun) { _payCallFun = callFun; P.OrderPay(payId); }
    public void OrderPay(string payId, int price, OrderPayCallbackHandler? callFun) { _payCallFun = callFun; P.OrderPay(payId, price); }
    public void OrderPay(string payId, string userData, OrderPayCallbackHandler? callFun) { _payCallFun = callFun; P.OrderPay(payId, userData); }
    public void OrderPay(string payId, int price, string userData, OrderPayCallbackHandler? callFun) { _payCallFun = callFun; P.OrderPay(payId, price, userData); }
    public void OrderPay(string payId, int price, int type, string userData, OrderPayCallbackHandler? callFun) { _payCallFun = callFun; P.OrderPay(payId, price, type, userData); }

    public void OrderPay(string payId, int price, string giftId, string giftType, int giftNum, string levelId, string tokenType,
        string userdata, string payPush, OrderPayCallbackHandler? callFun)
    { _payCallFun = callFun; P.OrderPay(payId, price, giftId, giftType, giftNum, levelId, tokenType, userdata, payPush); }

    public void OrderPay(string payId, int price, string giftId, string giftType, int giftNum, string levelId, string tokenType,
        string userdata, string payPush, string productId, OrderPayCallbackHandler? callFun)
    { _payCallFun = callFun; P.OrderPay(payId, price, giftId, giftType, giftNum, levelId, tokenType, userdata, payPush, productId); }

    public void OrderPay(string payId, int price, string payDesc, string giftId, string giftType, string levelId, string tokenType,
        string userData, string payPush, string userId, string custom, OrderPayCallbackHandler? callFun)
    { _payCallFun = callFun; P.OrderPay(payId, price, payDesc, giftId, giftType, levelId, tokenType, userData, payPush, userId, custom); }

    /// <summary>
    /// The isUseConfig argument is separate from the flag inside payParam, which travels in the
    /// map; neither is derived from the other. payParam must not be null.
    /// </summary>
    public void OrderPay(bool isUseConfig, PayParam payParam, OrderPayCallbackHandler? callFun) { _payCallFun = callFun; P.OrderPay(isUseConfig, AndroidBridge.ToHashMap(payParam.ToDic())); }
    public void OrderPay(bool isUseConfig, Dictionary<string, string> dic, OrderPayCallbackHandler? callFun) { _payCallFun = callFun; P.OrderPay(isUseConfig, AndroidBridge.ToHashMap(dic)); }
    /// <summary>
    /// Sends one JSON text, in which payDesc and payCode are blank for an order that uses
    /// configuration; the map overload above sends them unchanged.
    /// </summary>
    public void OrderPay(PayParam payParam, OrderPayCallbackHandler? callFun) { _payCallFun = callFun; P.OrderPay(payParam.ToJson()); }

    /// <summary>
    /// Takes no handler and leaves _payCallFun as it is, so a result reported to PayCheckCallBack
    /// goes to a handler still waiting there, else to the inventory handler.
    /// </summary>
    public void OrderPayWithType(string payId, int price, int payType, string userData) => P.OrderPayWithType(payId, price, payType, userData);
    public void OrderPayWithType(int payId, int price, int payType, string userData) => P.OrderPayWithType(payId, price, payType, userData);

    // ---- dialogs and queries

    public bool IsSupportExit() => P.IsSupportExit();
    public void OpenExitGame() => P.OpenExitGame();
    public bool IsMoreGameBtn() => P.IsMoreGameBtn();
    public void OpenMoreGame() => P.OpenMoreGame();
    public bool IsPayReady() => P.IsPayReady();
    public string GetDefaultFeeInfo() => P.GetDefaultFeeInfo();
    public int GetDefaultPayType() => P.GetDefaultPayType();
    public bool IsBillingPointExist(string bp) => P.IsBillingPointExist(bp);
    public int GetButtonType(int id) => P.GetButtonType(id);
    public int GetMarketType() => P.GetMarketType();
    public int GetGiftCtrlFlagUse(int giftId) => P.GetGiftCtrlFlagUse(giftId);
    public void OpenMarket(string packageName) => P.OpenMarket(packageName);
    public void OpenAppraise() => P.OpenAppraise();
    public void CheckOrder(string orderId) => P.CheckOrder(orderId);
    public void ShowPayFailDialog() => P.ShowPayFailDialog();
    public void SetPayWxFirst() => P.SetPayWxFirst();
    public void SetPayZfbFirst() => P.SetPayZfbFirst();
    public void ClearTradeInfoList(string tradeId) => P.ClearTradeInfoList(tradeId);
    public void SetConsumeOrderSwitch(bool isConsumer) => P.SetConsumeOrderSwitch(isConsumer);
    public bool GetConsumeOrderSwitch() => P.GetConsumeOrderSwitch();
    public string GetUnshippedOrderList() => P.GetUnshippedOrderList();
    public string ConsumePayOrder(string orderId) => P.ConsumePayOrder(orderId);
    public string GetFeeInfoByType(int payType) => P.GetFeeInfoByType(payType);

    public void GetUnshippedOrderListInThread(OrderCallback? callFun)
    {
        // Queued before the call so that a reply arriving during it finds its callback.
        Enqueue("shipped", callFun);
        P.GetUnshippedOrderListInThread();
    }

    /// <summary>
    /// Gives null when the native answer is blank or cannot be read as a FeeItem.
    /// </summary>
    public FeeItem? GetFeeItemByTypeAndId(int payType, int payId) => SdkJson.Read<FeeItem>(P.GetFeeItemByTypeAndId(payType, payId), Tag);
    public FeeItem? GetDefaultFeeItem(int payId) => SdkJson.Read<FeeItem>(P.GetDefaultFeeItem(payId), Tag);

    /// <summary>Sets the handler for orders that complete without a waiting caller, and asks for them.</summary>
    public void SetInventoryCallBack(OrderPayCallbackHandler? callFun)
    {
        P.ReplenishmentPayOrder();
        _inventoryCallFun = callFun;
    }

    public void ReplenishmentPayOrder() => P.ReplenishmentPayOrder();

    public void QueryOrderInGame(string orderId, OrderCallback? callFun)
    {
        // Must come before the query, because a missing server address is answered before
        // QueryOrderInGame returns.
        Enqueue("query", callFun);
        P.QueryOrderInGame(orderId);
    }

    private void Enqueue(string action, OrderCallback? cb)
    {
        // A caller without a callback leaves no entry; its answer is ignored if the queue is empty
        // when it arrives.
        if (cb == null) return;
        if (!orderCallback.TryGetValue(action, out var q)) orderCallback[action] = q = new Queue<OrderCallback>();
        q.Enqueue(cb);
    }

    public List<LostTrade> GetLostTradeInfoList()
    {
        var list = new List<LostTrade>();
        foreach (var info in P.GetLostTradeInfoList())
        {
            CoreManager.Log(Tag, "tradeInfo = " + info);
            // "T1#5#gold" gives trade T1, pay id 5 and user data "gold"; "T1#5" gives empty user
            // data; "T1" and "T1#x" are skipped.
            var f = (info ?? "").Split('#');
            if (f.Length >= 2 && int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var payId))
                list.Add(new LostTrade { tradeId = f[0], payId = payId, userData = f.Length > 2 ? f[2] : "" });
        }
        return list;
    }

    /// <summary>The native exit dialog when there is one, else the scene's own "ExitPanel".</summary>
    public void ShowExitPanel()
    {
        if (IsSupportExit()) { OpenExitGame(); return; }
        // The search includes inactive objects because a hidden panel would not be found
        // otherwise. Without such a panel nothing happens.
        var found = Scene.Active.FindIncludingInactive("ExitPanel");
        found?.SetActive(true);
    }

    // ---- replies of the native side

    public void PayCheckCallBack(string param)
    {
        CoreManager.Log(Tag, "PayCheckCallBack param = " + SdkJson.Clip(param));
        // Returns before the trade id is remembered or the native record cleared, so the same
        // trade can still be handled when it is reported again after a handler is set.
        if (_inventoryCallFun == null && _payCallFun == null) return;
        // The expected form is payId#result#userData#tradeId. With at most four parts, further "#"
        // signs stay in the trade id, and missing fields read as "".
        var f = SdkFields.Split(param, 4);
        var check = new PayCheck { payId = SdkFields.At(f, 0), userData = SdkFields.At(f, 2), tId = SdkFields.At(f, 3) };
        var result = SdkFields.At(f, 1);
        if (f.Length > 3)
        {
            // A repeat of the latest id is dropped if it is longer than ten characters. Empty and
            // short ids pass, as does the reset value "1".
            if (check.tId == _tradeId && check.tId.Length > 10)
            {
                CoreManager.Log(Tag, "PayCheckCallBack === 同一订单多次回调 orderId: " + check.tId);
                return;
            }
            _tradeId = check.tId;
        }
        // The match is exact, including case; an unknown or missing result counts as a failure.
        check.status = result switch
        {
            "Paysuccess" => (int)PayStatus.PaySuccess,
            "Payfail" => (int)PayStatus.PayFail,
            "Paycancel" => (int)PayStatus.PayCancel,
            "PayNetError" => (int)PayStatus.PayNetError,
            _ => (int)PayStatus.PayFail,
        };
        // Forgets the trade so that a later report with the same id, perhaps with a definite
        // result, is not dropped as a repeat.
        if (check.status == (int)PayStatus.PayNetError) _tradeId = "1";

        if (P.GetDefaultPayType() == PayTypeDef.PAY_TYPE_Free)
        {
            CoreManager.Log(Tag, "PayCheckCallBack free类型直接回调，不进行订单查询~");
            // Deliver also empties the order handler's slot, while the inventory handler is called
            // directly and stays set.
            if (_payCallFun != null) Deliver(check.status, check);
            else Invoke(_inventoryCallFun, check.status, check);
            return;
        }
        if (_payCallFun != null)
        {
            // Cancels and network errors are final here. A reported failure is checked like a
            // success, since the server may still say the order was paid.
            if (check.status is (int)PayStatus.PayCancel or (int)PayStatus.PayNetError)
            {
                Deliver(check.status, check);
            }
            else
            {
                check.count = 0;
                CoreManager.Log(Tag, "PayCheckCallBack 添加query_order定时器, 3s秒后执行");
                // The first query waits one period as well. The closure carries this check through
                // all its retries, so its count and reported status survive between queries.
                TimerTask.AddTask(QueryPeriod, _ => Query(check), QueryTarget, 1);
            }
        }
        else
        {
            // With no order waiting, the reported status goes out as it is, without a server
            // query.
            Invoke(_inventoryCallFun, check.status, check);
        }
        if (check.tId.Length > 0) P.ClearTradeInfoList(check.tId);
    }

    private void Query(PayCheck check)
    {
        // Counted before asking, because the answer can arrive inside the call and Retry reads the
        // count.
        check.count++;
        QueryOrderInGame(check.tId, (ret, result) => OnQueried(check, ret, result));
    }

    private void OnQueried(PayCheck check, int ret, string result)
    {
        CoreManager.Log(Tag, "PayCheckCallBack 移除query_order定时器");
        // Has to come before Retry, which adds its next task under the same target name and would
        // lose it if the removal came later.
        TimerTask.RemoveTaskByTarget(QueryTarget);
        if (ret < 0)
        {
            Retry(check, "PayCheckCallBack 查询失败 继续查询 result:" + SdkJson.Clip(result));
            return;
        }
        var info = QueryOrderInfo.Read(result, Tag);
        // Paid means tradeState "SUCCESS" and isConsume "false" together, both as text; an order
        // already consumed does not pass.
        bool paid = result.Contains("tradeState", StringComparison.Ordinal) && result.Contains("isConsume", StringComparison.Ordinal)
            && info.isConsume == "false" && info.tradeState == "SUCCESS";
        if (paid)
        {
            // The order handler may be gone by the time the answer comes. A result also reported
            // as paid then goes to the inventory handler with the native pay id.
            if (_payCallFun == null && check.status == (int)PayStatus.PaySuccess) { Invoke(_inventoryCallFun, check.status, check); return; }
            // The server's word overrides a reported failure, and its pay id replaces the reported
            // one.
            Deliver((int)PayStatus.PaySuccess, check, info.payId);
        }
        else if (ret == 1 && check.status == (int)PayStatus.PaySuccess)
        {
            // The native side says paid and the server answered properly but does not confirm it
            // yet, so the question is repeated until the limit.
            Retry(check, "PayCheckCallBack 支付成功订单查询未支付，继续查询 result:" + SdkJson.Clip(result));
        }
        else
        {
            // Reached for an answer without code 200, or when a reported failure is not
            // contradicted. The server's pay id is used only with ret 1; otherwise the reported
            // one stands.
            Deliver((int)PayStatus.PayFail, check, ret == 1 ? info.payId : check.payId);
        }
    }

    private void Retry(PayCheck check, string log)
    {
        CoreManager.Log(Tag, log);
        // After the first query count is 1 and another is scheduled; after the ninth, 9 <= 9 still
        // allows one more; after the tenth, 10 <= 9 is false and the check ends.
        if (check.count <= MaxQueries - 1)
        {
            TimerTask.AddTask(QueryPeriod, _ => Query(check), QueryTarget, 1);
            return;
        }
        // Forgets the trade, as its outcome is unknown, so a new native report of it is accepted.
        _tradeId = "1";
        CoreManager.Log(Tag, "PayCheckCallBack QueryOrder 定时器循环次数达到上限，停止请求");
        Deliver((int)PayStatus.PayNetError, check);
    }

    private void Deliver(int value, PayCheck check, string? payId = null)
    {
        var cb = _payCallFun;
        // Emptied before the handler runs, so that a handler which places another order can store
        // its new callback without having it wiped afterwards.
        _payCallFun = null;
        Invoke(cb, value, check, payId);
    }

    private static void Invoke(OrderPayCallbackHandler? cb, int status, PayCheck check, string? payId = null)
    {
        if (cb == null) { CoreManager.Log(Tag, "payment result without a caller or lost-order handler dropped"); return; }
        // A null payId means the reported one is used. An exception in game code is logged here,
        // so the steps after delivery, such as clearing the trade record, still run.
        try { cb(status, payId ?? check.payId, check.userData, check.tId); }
        catch (Exception e) { Log.Exception(e); }
    }

    public void OrderCheckCallBack(string info)
    {
        // The form is ret#action#result. Three parts at most keep any "#" inside the JSON body
        // intact.
        var f = SdkFields.Split(info, 3);
        var action = SdkFields.At(f, 1);
        if (!orderCallback.TryGetValue(action, out var q) || q.Count == 0) return;
        // Text other than "1" and "-1", including an empty field, counts as 0.
        int ret = SdkFields.At(f, 0) switch { "1" => 1, "-1" => -1, _ => 0 };
        // Removed before it is called, so a callback that starts another query does not meet
        // itself in the queue.
        var cb = q.Dequeue();
        try { cb(ret, SdkFields.At(f, 2)); }
        catch (Exception e) { Log.Exception(e); }
    }
}

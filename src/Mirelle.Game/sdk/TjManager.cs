/*
 * Forwards the game's analytics events to the Android side. A call on TjManager goes through P to
 * a TjBase method, which turns it into a native method name with arguments for the virtual Call;
 * TjBase drops them there and TjAndroid hands them to AndroidBridge. TjManager does some
 * conversions beforehand: maps of objects become maps of texts, and several parameters become
 * small JSON strings. Setting mInterface before first use swaps the platform, because init and P
 * create a TjAndroid only when it is null.
 */
using System.Globalization;
using System.Text;

namespace Mirelle.Game;

/// <summary>The analytics module's platform object; the base sends nothing.</summary>
public class TjBase
{
    public virtual void init() { }
    /// <summary>
    /// Single exit of the events: a platform overrides this method and can leave those below as
    /// they are. The method text is the native name, which can differ in case from the C# one, as
    /// with startLevel.
    /// </summary>
    protected virtual void Call(string method, params object?[] args) { }

    public virtual void TJCustomEvent(string eventId) => Call("TJCustomEvent", eventId);
    public virtual void TJCustomEvent(string eventId, string label) => Call("TJCustomEvent", eventId, label);
    /// <summary>
    /// The whole map enters args as one converted object, so the native method sees two arguments
    /// however many attributes there are.
    /// </summary>
    public virtual void TJCustomEvent(string eventId, IDictionary<string, string> attributes) => Call("TJCustomEvent", eventId, AndroidBridge.ToHashMap(attributes));
    public virtual void TJEventValue(string eventId, IDictionary<string, string> attributes, int duration) => Call("TJEventValue", eventId, AndroidBridge.ToHashMap(attributes), duration);
    public virtual void StartLevel(string level) => Call("startLevel", level);
    public virtual void FinishLevel(string level, string score) => Call("finishLevel", level, score);
    public virtual void FailLevel(string level, string score) => Call("failLevel", level, score);
    public virtual void TJPay(double money, double coin, int source) => Call("TJPay", money, coin, source);
    public virtual void TJPayAndBuy(double money, string item, int number, double price, int source) => Call("TJPayAndBuy", money, item, number, price, source);
    public virtual void onPageStart(string sid) => Call("onPageStart", sid);
    public virtual void onPageEnd(string sid) => Call("onPageEnd", sid);
    public virtual void TJChargeResult(string tradeId) => Call("TJChargeResult", tradeId);
    /// <summary>
    /// Both TjPayCharge overloads send the same native name; the number of arguments, three or one,
    /// tells them apart.
    /// </summary>
    public virtual void TjPayCharge(string orderId, int payStatus, bool isReplenish) => Call("TJPayCharge", orderId, payStatus, isReplenish);
    public virtual void TjPayCharge(string json) => Call("TJPayCharge", json);
    public virtual void SetTjParameter(string json) => Call("setTjParameter", json);
    public virtual void SetTrackArtifact(string json) => Call("setTrackArtifact", json);
    public virtual void SetCommonParameter(string json) => Call("setCommonParameter", json);
    public virtual void SetALiYunUpData(string data) => Call("setALiYunUpData", data);
}

public class TjAndroid : TjBase
{
    /// <summary>
    /// Without a bridge instance the event is dropped silently and nothing is queued for later.
    /// </summary>
    protected override void Call(string method, params object?[] args) => AndroidBridge.Instance?.CallFun(method, args);
}

/// <summary>The SDK's analytics module: events leave the game only through here.</summary>
public sealed class TjManager : SdkManagerBase<TjManager>
{
    public TjBase? mInterface;

    public override void init()
    {
        // Keeps a platform that was set earlier, so init can be repeated without losing it.
        mInterface ??= new TjAndroid();
        mInterface.init();
    }

    /// <summary>
    /// Lets events be sent before init: the platform object is created on demand, but its own init
    /// is not called from here.
    /// </summary>
    private TjBase P => mInterface ??= new TjAndroid();

    public void TJCustomEvent(string eventId) => P.TJCustomEvent(eventId);
    public void TJCustomEvent(string eventId, string label) => P.TJCustomEvent(eventId, label);
    public void TJCustomEvent(string eventId, IDictionary<string, string> attributes) => P.TJCustomEvent(eventId, attributes);
    /// <summary>
    /// The platform methods take maps of strings, so ToText converts the values first. The map must
    /// not be null, or the loop in ToText throws.
    /// </summary>
    public void TJCustomEvent(string eventId, IDictionary<string, object> attributes) => P.TJCustomEvent(eventId, ToText(attributes));
    public void TJEventValue(string eventId, IDictionary<string, string> attributes, int duration) => P.TJEventValue(eventId, attributes, duration);
    public void TJEventValue(string eventId, IDictionary<string, object> attributes, int duration) => P.TJEventValue(eventId, ToText(attributes), duration);
    public void StartLevel(string level) => P.StartLevel(level);
    public void FinishLevel(string level, string score) => P.FinishLevel(level, score);
    public void FailLevel(string level, string score) => P.FailLevel(level, score);
    public void TJPay(double money, double coin, int source) => P.TJPay(money, coin, source);
    public void TJPayAndBuy(double money, string item, int number, double price, int source) => P.TJPayAndBuy(money, item, number, price, source);
    public void onPageStart(string sid) => P.onPageStart(sid);
    public void onPageEnd(string sid) => P.onPageEnd(sid);
    public void TJChargeResult(string tradeId) => P.TJChargeResult(tradeId);
    /// <summary>
    /// Ends in the same native report as TJChargeResult, with the trade id as its argument.
    /// </summary>
    public void TjPayOnAccount(string tradeId) => P.TJChargeResult(tradeId);
    public void TjPayCharge(string orderId, int payStatus, bool isReplenish) => P.TjPayCharge(orderId, payStatus, isReplenish);
    public void TjPayCharge(object payChargeParam) => P.TjPayCharge(SdkJson.ToJson(payChargeParam));
    /// <summary>
    /// An id of 12 gives {"level_id":"12"}. The id is placed between the quotes as it stands, so it
    /// must not hold quotes or backslashes.
    /// </summary>
    public void SetTjLevelId(string levelId) => P.SetTjParameter("{\"level_id\":\"" + levelId + "\"}");
    /// <summary>
    /// The argument must already be a complete JSON value, as it is set in without quotes: [1,2]
    /// becomes {"activities":[1,2]}.
    /// </summary>
    public void SetTjActivityProgress(string json) => P.SetTjParameter("{\"activities\":" + json + "}");

    public void SetTjArtifact(IDictionary<string, string> attributes)
    {
        // Built once, so that the logged text is exactly the text sent.
        var text = FlatJson(attributes);
        CoreManager.Log("TJ", "SetTjArtifact = " + text);
        P.SetTrackArtifact(text);
    }

    public void SetCommonParameter(IDictionary<string, string> dic) => P.SetCommonParameter(FlatJson(dic));
    public void SetALiYunUpData(string data) => P.SetALiYunUpData(data);

    // No native counterpart on this platform.
    public void SetTjExtraData(IDictionary<string, string> attributes) { }
    public void TjPayPurchase(params object?[] args) { }
    public void CvCallFunc(string funcName, string arg1, string arg2, string arg3) { }
    public void TjSendShowEvent(params object?[] args) { }
    public void TjSendClickEvent(params object?[] args) { }
    public void TjSendVideoShowEvent(params object?[] args) { }
    public void TjSendLevelEvent(params object?[] args) { }
    public void TjSendAccountEvent(params object?[] args) { }
    public void TjSendShareEvent(params object?[] args) { }
    public void TjSendTrackingEvent(params object?[] args) { }

    /// <summary>{"k":"v",...} in the map's order; the SDK's native parser takes the texts as they are.</summary>
    public static string FlatJson(IDictionary<string, string>? map)
    {
        // Null and empty maps give the same empty object, so callers need no check of their own.
        if (map == null || map.Count == 0) return "{}";
        var sb = new StringBuilder("{");
        bool first = true;
        foreach (var kv in map)
        {
            if (!first) sb.Append(',');
            first = false;
            // A null value appends nothing and comes out as an empty text: a=1 and b=null give
            // {"a":"1","b":""}.
            sb.Append('"').Append(kv.Key).Append("\":\"").Append(kv.Value).Append('"');
        }
        return sb.Append('}').ToString();
    }

    private static Dictionary<string, string> ToText(IDictionary<string, object> map)
    {
        var d = new Dictionary<string, string>();
        // The invariant culture keeps numbers the same under any device language: 1.5 stays "1.5"
        // and does not become "1,5". A null value becomes an empty text.
        foreach (var kv in map) d[kv.Key] = Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? "";
        return d;
    }
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mirelle.Engine;
using Mirelle.Engine.Localization;

namespace Mirelle.Native;

public enum ConfirmKind { Store, Pay }

/// <summary>A purchase the player is asked to confirm. Answered once: yes or no.</summary>
public sealed class ConfirmDialog
{
    private readonly Action<bool> _answer;

    internal ConfirmDialog(ConfirmKind kind, string product, string price, Action<bool> answer, string? title = null)
    {
        Kind = kind; Product = product; Price = price; _answer = answer; Title = title ?? product;
    }

    public ConfirmKind Kind { get; }
    public string Product { get; }
    /// <summary>What the dialog calls the product: its name in the store's listing, else its id.</summary>
    public string Title { get; }
    public string Price { get; }
    public bool Answered { get; private set; }

    public void Answer(bool yes)
    {
        if (Answered) return;
        Answered = true;
        _answer(yes);
    }
}

/// <summary>The desktop store: a stand-in for the phone's app store. Nothing is charged; a confirmed purchase
/// writes a receipt into "store-receipts.json" in the data folder, and the receipts come back at the next start.</summary>
public sealed class DesktopStore
{
    public const string ClassName = "com.mirelle.player.Store";
    public const string Receiver = "StoreModule";
    public const string FileName = "store-receipts.json";
    public const string StoreName = "DesktopStore";

    private readonly DesktopNativeSide _side;
    private readonly Dictionary<string, (int type, string price)> _products = new(StringComparer.Ordinal);
    private Dictionary<string, JsonObject> _receipts = new(StringComparer.Ordinal);
    private bool _loaded;

    /// <summary>Clock of the store; replaced in tests.</summary>
    public Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.UtcNow;

    internal DesktopStore(DesktopNativeSide side) { _side = side; }

    public string FilePath => Path.Combine(_side.DataDir, FileName);

    internal void Register()
    {
        var c = new NativeClass(ClassName);
        c.Static("initialize", a => { Initialize(a.Length > 0 ? a[0] as string : null); return null; })
         .Static("purchase", a => { Purchase(a.Length > 0 ? a[0] as string ?? "" : ""); return null; })
         .Static("restore", _ => { Send("OnStoreRestored", ProductList()); return null; });
        NativeBridge.Register(c);
    }

    private void Initialize(string? json)
    {
        _products.Clear();
        try
        {
            if (JsonNode.Parse(json ?? "") is JsonArray arr)
                foreach (var n in arr)
                    if (n is JsonObject o && o["id"]?.GetValue<string>() is { Length: > 0 } id)
                        _products[id] = (o["type"]?.GetValue<int>() ?? 0, o["price"]?.GetValue<string>() ?? "");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning("desktop store: unreadable product list: " + e.Message);
        }
        Load();
        Send("OnStoreInitialized", ProductList());
    }

    private void Purchase(string id)
    {
        if (!_products.TryGetValue(id, out var p)) { Send("OnStorePurchaseFailed", id + "#ProductUnavailable"); return; }
        _side.Presenter.ShowConfirm(new ConfirmDialog(ConfirmKind.Store, id, p.price, yes =>
        {
            if (!yes) { Send("OnStorePurchaseFailed", id + "#UserCancelled"); return; }
            var receipt = MakeReceipt(id, p.type);
            if (p.type != 0) { _receipts[id] = receipt; Save(); }   // consumables leave no receipt behind
            _side.Analytics.Write("store_purchase", new() { ["product"] = id, ["price"] = p.price });
            Send("OnStorePurchased", Product(id, p, receipt).ToJsonString());
        }, Title(id)));
    }

    private JsonObject MakeReceipt(string id, int type)
    {
        var now = Now();
        var payload = new JsonObject { ["productId"] = id, ["purchaseTime"] = now.ToUnixTimeMilliseconds() };
        if (type == 2) payload["expiryTime"] = now.AddDays(SubscriptionDays(id)).ToUnixTimeMilliseconds();
        return new JsonObject
        {
            ["Store"] = StoreName,
            ["TransactionID"] = "desk-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10)),
            ["Payload"] = payload.ToJsonString(),
        };
    }

    /// <summary>Length of a subscription: the first key of the setting that the product id contains.</summary>
    private int SubscriptionDays(string id)
    {
        foreach (var (key, days) in _side.Settings.store.subscriptionDays)
            if (id.Contains(key, StringComparison.OrdinalIgnoreCase)) return Math.Clamp(days, 1, 3660);
        return 30;
    }

    /// <summary>The product's name in the current language, or its id when the listing has none.</summary>
    private string Title(string id)
    {
        foreach (var (key, term) in _side.Settings.store.titles)
            if (id.EndsWith(key, StringComparison.OrdinalIgnoreCase) && LocalizationManager.HasTerm(term))
                return LocalizationManager.GetTranslation(term);
        return id;
    }

    private string ProductList()
    {
        var arr = new JsonArray();
        foreach (var (id, p) in _products)
            arr.Add(Product(id, p, _receipts.TryGetValue(id, out var r) ? r : null));
        return arr.ToJsonString();
    }

    private JsonObject Product(string id, (int type, string price) p, JsonObject? receipt) => new()
    {
        ["id"] = id,
        ["priceText"] = p.price,
        ["currency"] = "USD",
        ["title"] = Title(id),
        ["transactionID"] = receipt?["TransactionID"]?.GetValue<string>() ?? "",
        ["receipt"] = receipt?.ToJsonString() ?? "",
        ["availableToPurchase"] = true,
    };

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject root) throw new JsonException("not an object");
            foreach (var (id, n) in root)
                if (n is JsonObject r) _receipts[id] = (JsonObject)r.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Keep the damaged file for a look; the store starts empty and says so.
            var aside = path + ".bad";
            try { File.Move(path, aside, true); } catch (IOException) { }
            Log.Error($"desktop store: {path} is unreadable ({e.Message}); set aside as {Path.GetFileName(aside)}, no receipts restored");
            _receipts = new(StringComparer.Ordinal);
        }
    }

    private void Save()
    {
        var root = new JsonObject();
        foreach (var (id, r) in _receipts) root[id] = r.DeepClone();
        var path = FilePath;
        var tmp = path + ".tmp";
        try
        {
            File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"desktop store: receipts not written ({e.Message}); this purchase lasts for this run only");
        }
    }

    private static void Send(string method, string text) => NativeMessages.Send(Receiver, method, text);
}

/// <summary>The desktop payment SDK: an order asks the player to confirm (no charge) and answers with a payment
/// result like a phone's payment SDK, with a trade id that stays on the lost-trade list until the game clears it.</summary>
public sealed class DesktopPay
{
    public const string Receiver = "PayManager";

    private readonly DesktopNativeSide _side;
    private readonly List<string> _lostTrades = new();

    internal DesktopPay(DesktopNativeSide side) { _side = side; }

    public IReadOnlyList<string> LostTrades => _lostTrades;

    /// <summary>The pay type the SDK reports: the setting, else "free" (no verification) without a payment server.</summary>
    public int PayType => _side.Settings.pay.payType ?? (_side.HostUrl("p", "").Length > 0 ? 13 : -1);

    internal void Register(NativeClass c)
    {
        c.Static("orderPay", a => { Order(a); return null; })
         .Static("orderPayWithType", a => { Order(a); return null; })
         .Static("isPayReady", _ => true)
         .Static("getDefaultFeeInfo", _ => "")
         .Static("getDefaultPayType", _ => PayType)
         .Static("isBillingPointExist", _ => false)
         .Static("getButtonType", _ => 0)
         .Static("getMarketType", _ => 0)
         .Static("getGiftCtrlFlagUse", _ => 0)
         .Static("openMarket", _ => null)
         .Static("openAppraise", _ => null)
         .Static("checkOrderId", _ => null)
         .Static("setConsumeOrderSwitch", _ => null)
         .Static("getConsumeOrderSwitch", _ => false)
         .Static("getUnshippedOrderList", _ => "")
         .Static("getUnshippedOrderListInThread", _ => { NativeMessages.Send(Receiver, "OrderCheckCallBack", "1#shipped#[]"); return null; })
         .Static("consumePayOrder", _ => "")
         .Static("getFeeInfoByType", _ => "")
         .Static("getFeeItemByTypeAndId", _ => "")
         .Static("getDefaultFeeItem", _ => "")
         .Static("replenishmentPayOrder", _ => null);
        _side.Activity.Method("showPayFailDialog", _ => null)
            .Method("setPayWxFirst", _ => null)
            .Method("setPayZfbFirst", _ => null)
            .Method("GetLostTradeInfoList", _ => _lostTrades.ToArray())
            .Method("ClearTradeInfoList", a => { if (a.Length > 0 && a[0] is string t) _lostTrades.RemoveAll(x => x.Split('#')[0] == t); return null; });
    }

    /// <summary>Reads the order of any "orderPay" form: (payId, …), (isUseConfig, map) or (JSON).</summary>
    private void Order(object?[] a)
    {
        string payId = "", userData = "", price = "";
        if (a.Length >= 2 && a[0] is bool && a[1] is IDictionary<string, string> map)
        {
            payId = map.TryGetValue("id", out var v) ? v : "";
            price = map.TryGetValue("price", out var p) ? p : "";
            userData = map.TryGetValue("userdata", out var u) ? u : "";
        }
        else if (a.Length == 1 && a[0] is string s && s.TrimStart().StartsWith('{'))
        {
            try
            {
                if (JsonNode.Parse(s) is JsonObject o)
                {
                    payId = o["id"]?.ToString() ?? "";
                    price = o["price"]?.ToString() ?? "";
                    userData = o["userdata"]?.ToString() ?? "";
                }
            }
            catch (JsonException) { }
        }
        else if (a.Length > 0)
        {
            payId = Convert.ToString(a[0], CultureInfo.InvariantCulture) ?? "";
            if (a.Length > 1 && a[1] is int pr) price = pr.ToString(CultureInfo.InvariantCulture);
            if (a.Length > 1 && a[^1] is string last) userData = last;
        }
        payId = payId.Replace("#", "");
        userData = userData.Replace("#", "");
        // Prices of the payment SDK are in fen.
        var shown = int.TryParse(price, NumberStyles.Integer, CultureInfo.InvariantCulture, out var fen) && fen >= 0
            ? "¥" + (fen / 100m).ToString("0.00", CultureInfo.InvariantCulture) : price;
        _side.Presenter.ShowConfirm(new ConfirmDialog(ConfirmKind.Pay, payId, shown, yes =>
        {
            if (!yes) { NativeMessages.Send(Receiver, "PayCheckCallBack", $"{payId}#Paycancel#{userData}"); return; }
            var trade = "desk" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));
            _lostTrades.Add($"{trade}#{payId}#{userData}");
            _side.Analytics.Write("pay_order", new() { ["payId"] = payId, ["price"] = price });
            NativeMessages.Send(Receiver, "PayCheckCallBack", $"{payId}#Paysuccess#{userData}#{trade}");
        }));
    }
}

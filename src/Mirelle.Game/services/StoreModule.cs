using System.Globalization;
using System.Text.Json;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>How a store product is bought.</summary>
public enum StoreProductType { Consumable = 0, NonConsumable = 1, Subscription = 2 }

/// <summary>What the store says about a product in the player's currency.</summary>
public sealed class StoreProductMetadata
{
    public string localizedTitle = "", localizedDescription = "", isoCurrencyCode = "", localizedPriceString = "";
    public decimal localizedPrice;
}

/// <summary>One product of the store with its receipt (empty when the player never bought it).</summary>
public sealed class StoreProduct
{
    public string id = "";
    public StoreProductType type;
    public StoreProductMetadata metadata = new();
    public bool availableToPurchase = true;
    public string transactionID = "";
    public string receipt = "";

    public bool hasReceipt => !string.IsNullOrEmpty(receipt);
}

/// <summary>The store's answer to one subscription question.</summary>
public enum StoreResult { True, False, Unsupported }

/// <summary>The state of one subscription as the store's subscription reader sees it.</summary>
public sealed class StoreSubscriptionInfo
{
    public StoreResult subscribed = StoreResult.Unsupported, expired = StoreResult.Unsupported, autoRenewing = StoreResult.Unsupported;
    public DateTime expireDate;

    public StoreResult isSubscribed() => subscribed;
    public StoreResult isExpired() => expired;
    public StoreResult isAutoRenewing() => autoRenewing;
}

/// <summary>The store reader could not use the receipt.</summary>
public sealed class StoreReceiptException(string message) : Exception(message);

/// <summary>The store controller: its products and the purchase request.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> products { get; }
    StoreProduct? WithID(string id);
    void InitiatePurchase(string productId);
}

/// <summary>What a store offers beyond purchases: restoring, and the App Store's own receipt.</summary>
public interface IStoreExtensions
{
    void RestoreTransactions(Action<bool>? done);
    /// <summary>The App Store receipt (Base64); empty on every other store.</summary>
    string appReceipt { get; }
}

/// <summary>Where the store module reports to.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);
    void OnInitializeFailed(string error);
    void OnPurchased(StoreProduct product);
    void OnPurchaseFailed(string productId, string reason);
}

/// <summary>One product the game offers, as it asks the store to list it.</summary>
public sealed record StoreProductDefinition(string id, StoreProductType type, string price);

/// <summary>Reads subscription state from a receipt. Receipts are {"Store", "TransactionID", "Payload"}; the reader
/// understands the desktop store's payload (its purchase and expiry times) and refuses the rest.</summary>
public static class StoreSubscriptionReader
{
    public const string DesktopStore = "DesktopStore";

    /// <summary>Clock of the reader; replaced in tests.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public static StoreSubscriptionInfo Read(StoreProduct product)
    {
        if (product.type != StoreProductType.Subscription) throw new StoreReceiptException($"{product.id} is not a subscription");
        try
        {
            using var doc = JsonDocument.Parse(product.receipt);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Text(root, "Store") != DesktopStore)
                throw new StoreReceiptException($"{product.id}: receipt of a store this reader does not know");
            using var payload = JsonDocument.Parse(Text(root, "Payload"));
            var p = payload.RootElement;
            if (p.ValueKind != JsonValueKind.Object || !p.TryGetProperty("expiryTime", out var e) || e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out var ms))
                throw new StoreReceiptException($"{product.id}: receipt without an expiry time");
            var expiry = DateTime.UnixEpoch.AddMilliseconds(Math.Clamp(ms, 0, 253402300799000));
            bool live = UtcNow() < expiry;
            return new StoreSubscriptionInfo
            {
                subscribed = live ? StoreResult.True : StoreResult.False,
                expired = live ? StoreResult.False : StoreResult.True,
                autoRenewing = StoreResult.False, // the desktop stand-in never renews
                expireDate = expiry,
            };
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            throw new StoreReceiptException($"{product.id}: unreadable receipt ({ex.Message})");
        }
    }

    private static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}

/// <summary>One in-app receipt of the App Store receipt.</summary>
public sealed class AppleInAppPurchaseReceipt
{
    public string productID = "";
    public int productType;
    public DateTime subscriptionExpirationDate;
}

/// <summary>Parses the App Store receipt: here a Base64 JSON list of {productID, productType, expiration (Unix ms)}.</summary>
public static class StoreReceiptParser
{
    public static List<AppleInAppPurchaseReceipt> Parse(string base64)
    {
        var json = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(base64));
        using var doc = JsonDocument.Parse(json);
        var list = new List<AppleInAppPurchaseReceipt>();
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new StoreReceiptException("App Store receipt is not a list");
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object) continue;
            var r = new AppleInAppPurchaseReceipt();
            if (e.TryGetProperty("productID", out var id) && id.ValueKind == JsonValueKind.String) r.productID = id.GetString() ?? "";
            if (e.TryGetProperty("productType", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetInt32(out var ti)) r.productType = ti;
            if (e.TryGetProperty("expiration", out var x) && x.ValueKind == JsonValueKind.Number && x.TryGetInt64(out var ms))
                r.subscriptionExpirationDate = DateTime.UnixEpoch.AddMilliseconds(Math.Clamp(ms, 0, 253402300799000));
            list.Add(r);
        }
        return list;
    }
}

/// <summary>The store module over the native side: the native store class is called by name and answers with
/// messages to the "StoreModule" object. Replies are checked: anything unreadable is logged and dropped.</summary>
public sealed class NativeStoreModule : Component, IStoreController, IStoreExtensions
{
    public const string ObjectName = "StoreModule";
    public const string StoreClassName = "com.mirelle.player.Store";

    private static NativeStoreModule? _live;
    private IStoreListener? _listener;
    private readonly List<StoreProduct> _products = new();
    private readonly Dictionary<string, StoreProductDefinition> _defs = new(StringComparer.Ordinal);
    private Action<bool>? _restoreDone;

    public IReadOnlyList<StoreProduct> products => _products;
    public string appReceipt => "";
    public bool Initialized { get; private set; }

    /// <summary>Starts the module with the game's products; the listener hears back when the store has answered.</summary>
    public static NativeStoreModule Initialize(IStoreListener listener, IReadOnlyList<StoreProductDefinition> defs)
    {
        var o = Scene.Active.Find(ObjectName) ?? new SceneObject(ObjectName);
        o.KeepAcrossScenes = true;
        var m = o.GetComponent<NativeStoreModule>() ?? o.AddComponent<NativeStoreModule>();
        _live = m;
        m._listener = listener;
        m._defs.Clear();
        foreach (var d in defs) m._defs[d.id] = d;
        var list = defs.Select(d => new Dictionary<string, object> { ["id"] = d.id, ["type"] = (int)d.type, ["price"] = d.price }).ToList();
        if (!Call("initialize", JsonSerializer.Serialize(list)))
            listener.OnInitializeFailed("no store on this device");
        return m;
    }

    public static NativeStoreModule? Live => _live != null && _live.IsAlive ? _live : null;

    public StoreProduct? WithID(string id) => _products.FirstOrDefault(p => p.id == id);

    public void InitiatePurchase(string productId)
    {
        if (!Initialized || WithID(productId) == null)
        {
            _listener?.OnPurchaseFailed(productId, "ProductUnavailable");
            return;
        }
        if (!Call("purchase", productId)) _listener?.OnPurchaseFailed(productId, "PurchasingUnavailable");
    }

    public void RestoreTransactions(Action<bool>? done)
    {
        _restoreDone = done;
        if (Call("restore")) return;
        _restoreDone = null;
        done?.Invoke(false);
    }

    private static bool Call(string method, params object?[] args)
    {
        var c = NativeBridge.FindClass(StoreClassName);
        if (c == null) { Log.Warning($"store: no native store for \"{method}\""); return false; }
        try { c.CallStatic(method, args); return true; }
        catch (NativeCallException e) { Log.Warning("store " + e.Message); return false; }
    }

    // ---- replies of the native store

    public void OnStoreInitialized(string json)
    {
        var list = ReadProducts(json);
        if (list == null) { _listener?.OnInitializeFailed("unreadable product list"); return; }
        _products.Clear();
        _products.AddRange(list);
        Initialized = true;
        _listener?.OnInitialized(this, this);
    }

    public void OnStorePurchased(string json)
    {
        var p = ReadProduct(json);
        if (p == null) return;
        Merge(p);
        _listener?.OnPurchased(WithID(p.id)!);
    }

    public void OnStorePurchaseFailed(string text)
    {
        var f = (text ?? "").Split('#', 2);
        _listener?.OnPurchaseFailed(f[0], f.Length > 1 ? f[1] : "Unknown");
    }

    public void OnStoreRestored(string json)
    {
        var list = ReadProducts(json);
        var done = _restoreDone;
        _restoreDone = null;
        if (list != null) foreach (var p in list) Merge(p);
        try { done?.Invoke(list != null); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void Merge(StoreProduct p)
    {
        var have = WithID(p.id);
        if (have == null) { _products.Add(p); return; }
        have.receipt = p.receipt;
        have.transactionID = p.transactionID;
        have.availableToPurchase = p.availableToPurchase;
    }

    /// <summary>Only products the game asked for are taken; a product's type is the game's, never the reply's.</summary>
    private StoreProduct? ReadProduct(string? json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json ?? "");
            return ReadProduct(doc.RootElement);
        }
        catch (JsonException e)
        {
            Log.Warning($"store: unreadable product ignored ({e.Message})");
            return null;
        }
    }

    private StoreProduct? ReadProduct(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        string S(string n) => e.TryGetProperty(n, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        var id = S("id");
        if (!_defs.TryGetValue(id, out var def)) { Log.Warning($"store: reply names an unknown product \"{SdkJson.Clip(id)}\""); return null; }
        var p = new StoreProduct
        {
            id = id,
            type = def.type,
            transactionID = S("transactionID"),
            receipt = S("receipt"),
            availableToPurchase = !e.TryGetProperty("availableToPurchase", out var a) || a.ValueKind != JsonValueKind.False,
        };
        p.metadata.localizedTitle = S("title");
        p.metadata.localizedDescription = S("description");
        p.metadata.isoCurrencyCode = S("currency");
        p.metadata.localizedPriceString = S("priceText") is { Length: > 0 } pt ? pt : def.price;
        if (e.TryGetProperty("price", out var pr) && pr.ValueKind == JsonValueKind.Number && pr.TryGetDecimal(out var d)) p.metadata.localizedPrice = d;
        else decimal.TryParse(def.price.TrimStart('$', '¥', '€', '£'), NumberStyles.Number, CultureInfo.InvariantCulture, out p.metadata.localizedPrice);
        return p;
    }

    private List<StoreProduct>? ReadProducts(string? json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Array) { Log.Warning("store: product list is not a list"); return null; }
            var list = new List<StoreProduct>();
            foreach (var e in doc.RootElement.EnumerateArray())
                if (ReadProduct(e) is { } p && list.All(q => q.id != p.id)) list.Add(p);
            return list;
        }
        catch (JsonException e)
        {
            Log.Warning($"store: unreadable product list ignored ({e.Message})");
            return null;
        }
    }

    internal static void ResetForTests() => _live = null;
}

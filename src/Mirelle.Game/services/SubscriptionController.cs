/*
 * Turns the store's receipts into a map from product id to active or not, and passes that map to
 * handlers. OnInitialized keeps the store objects and starts the first pass; UpdateSubscription
 * then walks the products and picks one of two readings for a receipt. If
 * checkIfProductIsAvailableForSubscriptionManager accepts it, StoreSubscriptionReader decides;
 * otherwise GooglePurchaseData unpacks it and its autoRenewing flag decides. CheckSubscribeReceipt
 * fills the same map from the App Store receipt, but without calling the handlers. A receipt that
 * can't be read is logged and leaves the map entry as it was.
 */
using System.Text.Json;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>A Google Play receipt: {Payload} → {json, signature} → the purchase JSON. Any read failure leaves the texts empty.</summary>
public sealed class GooglePurchaseData
{
    public string inAppPurchaseData = "";
    public string inAppDataSignature = "";
    /// <summary>
    /// Null means the receipt could not be read; UpdateSubscription tests this before it uses
    /// autoRenewing.
    /// </summary>
    public GooglePurchaseJson? json;

    /// <summary>
    /// Peels three layers, since Payload and its json field are themselves strings holding JSON. A
    /// missing layer becomes "", on which Deserialize throws a JsonException, so it ends in the
    /// catch like malformed text; a null receipt gets there as an ArgumentNullException.
    /// </summary>
    public GooglePurchaseData(string receipt)
    {
        try
        {
            var r = JsonSerializer.Deserialize<GooglePurchaseReceipt>(receipt, SdkJson.Options);
            var p = JsonSerializer.Deserialize<GooglePurchasePayload>(r?.Payload ?? "", SdkJson.Options);
            var j = JsonSerializer.Deserialize<GooglePurchaseJson>(p?.json ?? "", SdkJson.Options);
            // The literal text null parses without an error but gives no object, so j can still be
            // null here.
            if (p == null || j == null) return;
            inAppPurchaseData = p.json;
            inAppDataSignature = p.signature;
            json = j;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            inAppPurchaseData = inAppDataSignature = "";
            json = null;
        }
    }
}

public sealed class GooglePurchaseReceipt
{
    public string Payload = "";
}

public sealed class GooglePurchasePayload
{
    public string json = "";
    public string signature = "";
}

/// <summary>
/// These are public fields, which System.Text.Json skips unless its options include fields, so read
/// this type with SdkJson.Options rather than the defaults. A field absent from the JSON keeps its
/// default, so a missing autoRenewing counts as false.
/// </summary>
public sealed class GooglePurchaseJson
{
    public string packageName = "", productId = "", purchaseToken = "";
    public long purchaseTime;
    public int purchaseState;
    public bool autoRenewing;
}

public sealed class GoogleToken
{
    public string packageName = "", productId = "", token = "", projectId = "";
}

/// <summary>Evaluates the store's receipts: which subscriptions are active, by product id.</summary>
public sealed class SubscriptionController : SingleTon<SubscriptionController>
{
    public IStoreController? m_Controller;
    public IStoreExtensions? m_Extensions;
    public bool inited;
    /// <summary>
    /// A missing key means no receipt has settled that product yet, which is different from false.
    /// Entries are added or overwritten here but not removed, so an earlier answer outlives a pass
    /// that skips the product.
    /// </summary>
    public Dictionary<string, bool> subscriptionDict = new();
    public Action<Dictionary<string, bool>>? updateSubscriptionCallback;
    public Action<string>? paySubscriptionHandler;

    /// <summary>Adding a handler once the store is up tells it the current map at once.</summary>
    public event Action<Dictionary<string, bool>> updateSubscriptionHandler
    {
        add
        {
            updateSubscriptionCallback += value;
            // A handler added before the store is up is not called here; it gets its first map
            // from the pass in OnInitialized.
            if (inited) Run(() => value(subscriptionDict));
        }
        remove => updateSubscriptionCallback -= value;
    }

    public void OnInitialized(IStoreController store, IStoreExtensions extensions)
    {
        Log.Info("订阅Manager初始化开始...");
        m_Controller = store;
        m_Extensions = extensions;
        UpdateSubscription();
        // Set only after the first pass, so a late handler is given a map that has already been
        // filled from the receipts.
        inited = true;
        Log.Info("订阅Manager初始化结束...");
    }

    public void UpdateSubscription()
    {
        if (m_Controller == null) return;
        foreach (var item in m_Controller.products)
        {
            // Skipped products keep whatever entry they had; they are not set to false.
            if (!item.availableToPurchase) continue;
            var m = item.metadata;
            Log.Info(string.Join(" - ", m.localizedTitle, m.localizedDescription, m.isoCurrencyCode, m.localizedPrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
                m.localizedPriceString, item.transactionID, SdkJson.Clip(item.receipt)));
            if (!item.hasReceipt || item.type != StoreProductType.Subscription) continue;
            if (checkIfProductIsAvailableForSubscriptionManager(item.receipt))
            {
                try
                {
                    var info = StoreSubscriptionReader.Read(item);
                    // One favourable answer is enough, and Unsupported counts for nothing. A
                    // desktop receipt that is still running gives subscribed True and expired
                    // False, so the entry is true; past its expiry it gives False, True and
                    // autoRenewing False, so the entry is false.
                    subscriptionDict[item.id] = info.isAutoRenewing() == StoreResult.True || info.isSubscribed() == StoreResult.True
                        || info.isExpired() == StoreResult.False;
                }
                catch (StoreReceiptException e)
                {
                    // Read accepts only DesktopStore receipts, so one from another store that
                    // passed the check also ends here, with its entry unchanged.
                    Log.Warning($"subscription {item.id}: {e.Message}");
                }
            }
            else
            {
                Log.Info("This product is not available for SubscriptionManager class, only products that are purchase by 1.19+ SDK can use this class.");
                // Reached for any receipt the check turned down, whatever store it names; one
                // without the Google layers leaves json null.
                var google = new GooglePurchaseData(item.receipt);
                if (google.json != null) subscriptionDict[item.id] = google.json.autoRenewing;
                else Log.Warning($"subscription {item.id}: the receipt could not be read; its state is left as it was");
            }
        }
        // Handlers receive the live dictionary, not a copy, so a change made by one is seen by
        // all. They run after the whole loop and so see the finished pass.
        var cb = updateSubscriptionCallback;
        if (cb != null) Run(() => cb(subscriptionDict));
    }

    /// <summary>The App Store's own receipt: every auto-renewing subscription in it, active until its expiry.</summary>
    public void CheckSubscribeReceipt()
    {
        try
        {
            var receipt = m_Extensions?.appReceipt ?? "";
            // Ends here before OnInitialized has set m_Extensions, and also with
            // NativeStoreModule, whose appReceipt is empty.
            if (string.IsNullOrEmpty(receipt)) return;
            // Parse builds its full list before the loop starts, so a receipt it rejects changes
            // no entry.
            foreach (var r in StoreReceiptParser.Parse(receipt))
            {
                if (r.productType != 3) continue;
                Log.Info("sub productid = " + r.productID);
                Log.Info("sub ExpirationDate = " + r.subscriptionExpirationDate.ToString("u"));
                // An entry without an expiration keeps the default DateTime, year 1, and therefore
                // comes out inactive. The reader's clock is used so that tests can move the time.
                subscriptionDict[r.productID] = StoreSubscriptionReader.UtcNow() < r.subscriptionExpirationDate;
            }
        }
        catch (Exception e) when (e is FormatException or JsonException or StoreReceiptException or ArgumentException)
        {
            Log.Warning("App Store receipt check failed: " + e.Message);
        }
    }

    /// <summary>True when the receipt carries what the subscription reader needs.</summary>
    public bool checkIfProductIsAvailableForSubscriptionManager(string receipt)
    {
        try
        {
            using var doc = JsonDocument.Parse(receipt);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("Store", out var storeEl) || !root.TryGetProperty("Payload", out var payloadEl))
            {
                Log.Info("The product receipt does not contain enough information");
                return false;
            }
            // A Store that is not a string becomes "" and falls to the default case, as an unknown
            // store does.
            var store = storeEl.ValueKind == JsonValueKind.String ? storeEl.GetString() : "";
            switch (store)
            {
                case "GooglePlay":
                {
                    using var payload = JsonDocument.Parse(payloadEl.GetString() ?? "");
                    if (!payload.RootElement.TryGetProperty("json", out var jsonEl) || jsonEl.ValueKind != JsonValueKind.String)
                    {
                        Log.Info("The product receipt does not contain enough information, the 'json' field is missing");
                        return false;
                    }
                    using var original = JsonDocument.Parse(jsonEl.GetString() ?? "");
                    if (!original.RootElement.TryGetProperty("developerPayload", out var devEl) || devEl.ValueKind != JsonValueKind.String)
                    {
                        Log.Info("The product receipt does not contain enough information, the 'developerPayload' field is missing");
                        return false;
                    }
                    using var dev = JsonDocument.Parse(devEl.GetString() ?? "");
                    // Only the presence of the two trial fields matters; their values are not
                    // read.
                    if (!dev.RootElement.TryGetProperty("is_free_trial", out _) || !dev.RootElement.TryGetProperty("has_introductory_price_trial", out _))
                    {
                        Log.Info("The product receipt does not contain enough information, the product is not purchased using 1.19 or later");
                        return false;
                    }
                    return true;
                }
                case "AppleAppStore":
                case "AmazonApps":
                case "MacAppStore":
                case StoreSubscriptionReader.DesktopStore:
                    return true;
                default:
                    return false;
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Info("The product receipt does not contain enough information");
            return false;
        }
    }

    /// <summary>
    /// Keeps a throwing handler from breaking off the caller; without it OnInitialized would not
    /// reach inited = true.
    /// </summary>
    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}

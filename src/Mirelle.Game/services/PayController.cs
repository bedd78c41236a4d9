using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>A product of the purchase table as the store glue offers it.</summary>
public sealed class StoreItem(string name, string price, bool type)
{
    public string name = name;
    public string price = price;
    /// <summary>Consumable.</summary>
    public bool type = type;
}

/// <summary>A purchase as a server check would receive it.</summary>
public sealed class ProductData
{
    public string productId = "", checkStatus = "", timestamp = "", sign = "";
}

/// <summary>The game's side of the store: lists the products, buys and restores through the store module,
/// and delivers what was bought.</summary>
public static class PayController
{
    public const string TextPurchaseFailed = "7306";
    public const string TextNothingToRestore = "7307";
    public const string TextRestored = "7308";
    public const string TextStoreUnavailable = "7309";

    private static IStoreController? _store;
    private static IStoreExtensions? _extensions;
    private static bool _paying;
    private static float _payingSince;

    /// <summary>A store that has not answered a purchase in this long is asked again on the next tap.</summary>
    public const float PurchaseAnswerSeconds = 60f;
    private static readonly Listener StoreListener = new();

    public static bool StoreReady => _store != null;

    public static List<StoreItem> GetStoreItems()
    {
        var list = new List<StoreItem>();
        var rows = GlobalExcelData.purchaseExcelData?.items;
        if (rows == null) return list;
        foreach (var r in rows) list.Add(new StoreItem(r.StringID, r.PriceOri, r.IsConsumable == 1));
        return list;
    }

    /// <summary>Starts the store module with the purchase table's products (at start-up).</summary>
    public static void Init()
    {
        var defs = new List<StoreProductDefinition>();
        foreach (var row in GlobalExcelData.purchaseExcelData?.items ?? [])
        {
            if (string.IsNullOrEmpty(row.StringID)) continue;
            var type = SubscriptionData.IsSubscription(row.StringID) ? StoreProductType.Subscription
                : row.IsConsumable == 1 ? StoreProductType.Consumable : StoreProductType.NonConsumable;
            // The store asks for the price the offer shows: the discounted one when there is one.
            defs.Add(new StoreProductDefinition(row.StringID, type, string.IsNullOrEmpty(row.PriceDis) ? row.PriceOri : row.PriceDis));
        }
        var sub = SubscriptionController.Instance;
        sub.updateSubscriptionHandler -= OnSubscriptionInfoUpdate;
        sub.updateSubscriptionHandler += OnSubscriptionInfoUpdate;
        NativeStoreModule.Initialize(StoreListener, defs);
    }

    /// <summary>A delivered product: a subscription turns VIP on.</summary>
    public static void GetPayRewardItem(string id)
    {
        Log.Info("内购恢复成功");
        if (SubscriptionData.IsSubscription(id)) SubscriptionData.BuyVIPOver();
    }

    /// <summary>True while a purchase waits for the store's answer (a second tap then does nothing).</summary>
    public static bool GetIsPaying() => _paying && GameTime.UnscaledTime - _payingSince < PurchaseAnswerSeconds;

    /// <summary>The store's subscription map: an active subscription found in the receipts is delivered again,
    /// so VIP comes back after a restart.</summary>
    public static void OnSubscriptionInfoUpdate(Dictionary<string, bool> map)
    {
        if (SubscriptionData.isVip) return;
        foreach (var (id, active) in map)
            if (active && SubscriptionData.IsSubscription(id)) { GetPayRewardItem(id); return; }
    }

    public static void Buy(string productId)
    {
        if (GetIsPaying()) return;
        if (_store == null) { SdkHooks.Ui.ShowToast(TextStoreUnavailable); return; }
        _paying = true;
        _payingSince = GameTime.UnscaledTime;
        NativeController.SetIsPaying(true);
        _store.InitiatePurchase(productId);
    }

    public static void Restore()
    {
        if (_extensions == null) { SdkHooks.Ui.ShowToast(TextStoreUnavailable); return; }
        _extensions.RestoreTransactions(ok =>
        {
            var sub = SubscriptionController.Instance;
            bool was = SubscriptionData.isVip;
            sub.UpdateSubscription();
            bool any = sub.subscriptionDict.Any(kv => kv.Value && SubscriptionData.IsSubscription(kv.Key));
            if (any && was) GetPayRewardItem(sub.subscriptionDict.First(kv => kv.Value && SubscriptionData.IsSubscription(kv.Key)).Key);
            SdkHooks.Ui.ShowToast(!ok ? TextPurchaseFailed : any ? TextRestored : TextNothingToRestore);
        });
    }

    private static void Done()
    {
        _paying = false;
        NativeController.SetIsPaying(false);
    }

    private sealed class Listener : IStoreListener
    {
        public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
        {
            _store = controller;
            _extensions = extensions;
            SubscriptionController.Instance.OnInitialized(controller, extensions);
        }

        public void OnInitializeFailed(string error) => Log.Warning("store not available: " + error);

        public void OnPurchased(StoreProduct product)
        {
            Done();
            if (product.type == StoreProductType.Subscription)
            {
                var sub = SubscriptionController.Instance;
                sub.UpdateSubscription();
                // Only a receipt the reader finds active delivers: a reply without one grants nothing.
                if (!sub.subscriptionDict.TryGetValue(product.id, out var active) || !active)
                {
                    Log.Warning($"purchase of {product.id} came without an active receipt; nothing delivered");
                    SdkHooks.Ui.ShowToast(TextPurchaseFailed);
                    return;
                }
                // The map's handler has delivered it already when VIP was off.
                if (SubscriptionData.isVip) return;
            }
            GetPayRewardItem(product.id);
        }

        public void OnPurchaseFailed(string productId, string reason)
        {
            Done();
            Log.Info($"purchase of {productId} not completed: {reason}");
            if (reason != "UserCancelled") SdkHooks.Ui.ShowToast(TextPurchaseFailed);
        }
    }

    internal static void ResetForTests()
    {
        _store = null;
        _extensions = null;
        _paying = false;
    }
}

/*
 * Follows the VIP subscription from the offer's buttons through the desktop store and its receipts
 * to what VIP changes in ads and dress-up, and also checks the SDK debug panel. VipWorld starts
 * the game at the hub, and a purchase there has a fixed order: open the offer, tap a product,
 * answer the presenter's confirmation, then step frames before looking at the result. Other tests
 * skip the screens and drive the native replies, the ad layers or SubscriptionController directly.
 * VIP state, ad state and the run mode are static, and the shared xUnit collection keeps these
 * classes from running side by side.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Mirelle.Engine;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.DressUp;
using Mirelle.Game.Tests.Frame;
using Mirelle.Game.Tests.Sdk;
using Mirelle.Native;

namespace Mirelle.Game.Tests.Services;

/// <summary>The real game at the hub with the desktop store in-process; the offer is opened by the hub's VIP button.</summary>
internal sealed class VipWorld : IDisposable
{
    public GameWorld Game { get; }
    public HeadlessHost Host => Game.Host;
    public HeadlessAdPresenter Presenter => Game.Presenter;
    public DesktopNativeSide Side => Game.Side!;
    public RecordingUi Toasts { get; } = new();

    public const string Panel = "SubscriptionPanel";

    /// <summary>
    /// A restart is played by building one world with keepData and a second one on the first one's
    /// directory.
    /// </summary>
    public VipWorld(string? dataDir = null, bool keepData = false)
    {
        Game = new GameWorld(new GameWorldOptions { Sdk = true, Ads = true, DataDir = dataDir, KeepData = keepData });
        // The recorder goes in after GameWorld is built and before the hub opens, so messages
        // raised during construction are not in Toasts.
        SdkHooks.Ui = Toasts;
        Game.AtHub();
    }

    public void OpenFromHub()
    {
        Host.Tap("UiMain/Bt_Vip");
        Host.Step(1.2f);   // pop-in; the close button shows after a second
        Assert.True(Host.IsActive(Panel), "the VIP offer did not open");
    }

    /// <summary>
    /// The node is named relative to the panel's bg node, and 0.2 seconds of game time pass before
    /// the caller checks anything.
    /// </summary>
    public void Tap(string node)
    {
        Host.Tap(Panel + "/bg/" + node);
        Host.Step(0.2f);
    }

    /// <summary>Reached by a tap and willing to act on it.</summary>
    public bool Tappable(string node) =>
        Host.IsTappable(Panel + "/bg/" + node) && Host.Node(Panel + "/bg/" + node)?.GetComponent<Button>()?.Interactable == true;

    public void Dispose() => Game.Dispose();
}

[Collection("engine")]
public class SubscriptionTests
{
    [Fact]
    public void SubscribingInTheDesktopStoreTurnsVipOnAtOnceAndARestartBringsItBack()
    {
        string dir;
        using (var w = new VipWorld(keepData: true))
        {
            dir = w.Game.DataDir;
            // The banner has to be there first, or its absence after the purchase would prove
            // nothing.
            Assert.Contains("banner", w.Presenter.Banners);
            w.OpenFromHub();
            Assert.True(w.Tappable("weekBtn") && w.Tappable("yearBtn"));
            w.Tap("weekBtn");
            // The pending confirmation is kept so that the tap on the other product can be shown
            // to leave this very object in place.
            var confirm = w.Presenter.Confirm!;
            Assert.Equal((ConfirmKind.Store, "com.brivo.mirelle.vip.week", "$1.99"), (confirm.Kind, confirm.Product, confirm.Price));
            w.Tap("yearBtn");                                        // while the store asks: no second purchase
            Assert.Same(confirm, w.Presenter.Confirm);
            // The answer alone is not enough for the checks below: two frames are stepped for the
            // purchase to reach the game.
            w.Presenter.AnswerConfirm(true);
            w.Host.StepFrames(2);
            Assert.True(SubscriptionData.isVip);
            Assert.True(w.Side.VipFlag);                             // the native side was told
            Assert.DoesNotContain("banner", w.Presenter.Banners);   // the banner went at once
            Assert.False(w.Tappable("weekBtn") || w.Tappable("yearBtn"));
            Assert.True(w.Host.IsActive(VipWorld.Panel + "/bg/vipOn"));
            // This file in the data directory is what the second world will find, so its presence
            // is checked before the first one closes.
            Assert.True(File.Exists(Path.Combine(dir, DesktopStore.FileName)));
            w.Tap("closeBtn");
            Assert.False(w.Host.IsActive(VipWorld.Panel));
            // The hub shown again asks for its banner; a VIP gets none.
            UiMain.Ins.SetShow(true);
            w.Host.Step(0.5f);
            Assert.DoesNotContain("banner", w.Presenter.Banners);
            Assert.Empty(w.Game.Errors);
        }
        // The same directory is opened again, this time without keepData.
        using (var w = new VipWorld(dataDir: dir))
        {
            // Checked before the offer is opened or restore is tapped, so VIP can only have come
            // back during start-up.
            Assert.True(SubscriptionData.isVip, "the receipt did not bring VIP back");
            Assert.DoesNotContain("banner", w.Presenter.Banners);
            w.OpenFromHub();
            // Restoring by hand when VIP is already on must still answer the player with the
            // restored message.
            w.Tap("restoreBtn");
            w.Host.StepFrames(2);
            Assert.Contains(PayController.TextRestored, w.Toasts.Toasts);
        }
    }

    /// <summary>
    /// Each row ties a button to its product id and to the localization term that holds the
    /// product's name.
    /// </summary>
    [Theory]
    [InlineData("weekBtn", "com.brivo.mirelle.vip.week", "7339")]
    [InlineData("yearBtn", "com.brivo.mirelle.vip.year", "7340")]
    public void TheStoreConfirmationNamesTheProductInThePlayersLanguage(string button, string id, string nameTerm)
    {
        using var w = new VipWorld();
        w.OpenFromHub();
        w.Tap(button);
        var confirm = w.Presenter.Confirm!;
        Assert.Equal(id, confirm.Product);
        Assert.Equal(Engine.Localization.LocalizationManager.GetTranslation(nameTerm), confirm.Title);
        // A title that merely repeated the product id would mean the name was not looked up, so
        // that is ruled out separately.
        Assert.NotEqual(id, confirm.Title);
        w.Presenter.AnswerConfirm(false);
    }

    [Fact]
    public void CancellingInTheStoreGrantsNothing()
    {
        using var w = new VipWorld();
        w.OpenFromHub();
        w.Tap("yearBtn");
        w.Presenter.AnswerConfirm(false);
        w.Host.StepFrames(2);
        Assert.False(SubscriptionData.isVip);
        Assert.True(w.Tappable("yearBtn"));
        // This must come before the restore tap below, which does produce a message.
        Assert.Empty(w.Toasts.Toasts);                              // the player's own no needs no message
        // Restoring after the refusal also shows that no receipt was left behind: there is nothing
        // to bring back.
        w.Tap("restoreBtn");
        w.Host.StepFrames(2);
        Assert.False(SubscriptionData.isVip);
        Assert.Contains(PayController.TextNothingToRestore, w.Toasts.Toasts);
    }

    [Fact]
    public void AnExpiredReceiptDoesNotBringVipBack()
    {
        using var w = new VipWorld(keepData: true);
        var dir = w.Game.DataDir;
        w.OpenFromHub();
        // Only the store's clock is moved. A weekly purchase stamped eight days ago runs out after
        // seven, so its receipt ended about a day before the real present and is already over when
        // it is evaluated.
        w.Side.Store.Now = () => DateTimeOffset.UtcNow.AddDays(-8);   // bought eight days ago: the week is over
        w.Tap("weekBtn");
        w.Presenter.AnswerConfirm(true);
        w.Host.StepFrames(2);
        Assert.False(SubscriptionData.isVip);
        Assert.Contains(PayController.TextPurchaseFailed, w.Toasts.Toasts);
        // The first world has to close before the second opens the same directory. The using
        // declaration calls Dispose again at the end of the method, so VipWorld must tolerate
        // being disposed twice.
        w.Dispose();
        using var again = new VipWorld(dataDir: dir);
        Assert.False(SubscriptionData.isVip);
    }

    [Fact]
    public void ADamagedReceiptsFileIsSetAsideAndTheGameStartsWithoutVip()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirelle-vip-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The JSON breaks off inside an array, and it is written before the world exists so that
        // the store meets it during start-up.
        File.WriteAllText(Path.Combine(dir, DesktopStore.FileName), "{\"com.brivo.mirelle.vip.week\": [1,");
        using var w = new VipWorld(dataDir: dir);
        Assert.False(SubscriptionData.isVip);
        // The unreadable file is kept under a .bad name beside the usual one, so its content is
        // not lost.
        Assert.True(File.Exists(Path.Combine(dir, DesktopStore.FileName + ".bad")));
        w.OpenFromHub();
        // A damaged file must not block buying either: the weekly button still reacts.
        Assert.True(w.Tappable("weekBtn"));
    }

    [Fact]
    public void ATriggerOpensTheOfferOncePerRunAndNeverForAVip()
    {
        using var w = new VipWorld();
        var data = SubscriptionData.Instance;
        data.OpenSubscriptionPanel(OpenVIPType.Login);              // not armed: nothing
        Assert.False(w.Host.IsActive(VipWorld.Panel));
        // Arming is what permits an opening, and the opening uses it up: the same call did nothing
        // before this line, opens the panel after it, and does nothing again once the panel is
        // closed.
        data.ArmTrigger(OpenVIPType.Login);
        data.OpenSubscriptionPanel(OpenVIPType.Login);
        w.Host.Step(1.2f);
        Assert.True(w.Host.IsActive(VipWorld.Panel));
        w.Tap("closeBtn");
        data.OpenSubscriptionPanel(OpenVIPType.Login);
        w.Host.Step(0.5f);
        Assert.False(w.Host.IsActive(VipWorld.Panel));
        // Three calls were made and one opened the panel, so the stored count is 1. It is read
        // before the hub button is used.
        Assert.Equal(1, EaseUse.GetGlobleData(DressAssetsPath.OpenSubscriptionIndex, 0));
        // This turns VIP on directly, without a purchase in the store.
        SubscriptionData.BuyVIPOver();
        // A trigger that has not been used yet is armed here. With Login, a closed panel could
        // simply mean that the trigger was spent; with OrderEnd, only VIP explains it.
        data.ArmTrigger(OpenVIPType.OrderEnd);
        data.OpenSubscriptionPanel(OpenVIPType.OrderEnd);
        w.Host.Step(0.5f);
        Assert.False(w.Host.IsActive(VipWorld.Panel));
        // The hub's button still opens it for a VIP, greyed.
        w.OpenFromHub();
        Assert.False(w.Tappable("weekBtn"));
    }

    [Fact]
    public void AVipSeesAndWearsVipItemsInDressUp()
    {
        using var d = new DressUpWorld();
        const int vipHair = 149020009;
        var p = d.Open();
        d.TapTab(2);
        // The cell may exist in the list for a player without VIP, but then its object must be
        // inactive.
        Assert.DoesNotContain(d.Cells, c => c.id == vipHair && c.obj!.ActiveSelf);
        p.Hide();
        d.Host.Step(1f);
        // VIP is granted while the panel is hidden, and the panel is opened again afterwards, so
        // the check is on the list as shown at the next opening.
        SubscriptionData.BuyVIPOver();
        d.Open();
        d.TapTab(2);
        var cell = d.Cells.Single(c => c.id == vipHair);
        Assert.True(cell.obj!.ActiveSelf);
        d.Cells.First().obj!.Transform.Parent!.SceneObject.GetComponent<GridLayoutGroup>()?.Rebuild();
        cell.OnClick();
        d.Host.Step(0.3f);
        // Worn is indexed by equipment type, and the hair slot must now hold the id of the tapped
        // item.
        Assert.Equal(vipHair, d.Worn[(int)BigEquipType.Hair]);
        Assert.Null(d.Presenter.Current);                            // no video asked for
    }
}

/// <summary>VIP switches both ad layers' interstitials and banners off; rewarded videos stay.</summary>
[Collection("engine")]
public class VipAdGateTests
{
    [Fact]
    public void AVipGetsNoInterstitialOrBannerFromEitherLayer()
    {
        using var w = new SdkWorld();
        // The AdsController layer gets its platform by hand, so that both layers end at the same
        // presenter and one check covers them.
        AdsController.adsInstance = new SdkAdsPlatform();
        var c = CorvelSDKControl.Instance;
        w.Host.StepFrames(2);
        c.OpenDelayInsterAd(AdType.level_win, 1f);                 // asked before the purchase, due after it
        SubscriptionData.BuyVIPOver();
        // A play-time interval of 1 together with the three seconds stepped next makes that
        // interstitial due, and the one delayed by a second falls due in the same stretch.
        c.CPTime = 1;
        w.Host.Step(3f);                                             // the play-time interstitial is due too
        c.OpenInsterAd(AdType.activity_fail);
        c.OpenDelayInsterAd(AdType.game_win, 0.5f);
        c.OpenBanner();
        // The last ad is placed far in the past, so the pause between ads cannot be the reason why
        // nothing plays; only VIP is left.
        AdsController.lastAdOverTime = -1000;
        AdsController.PlayInsertAd("test");
        AdsController.PlayNullInsertAd("test");
        AdsController.ShowBanner();
        w.Host.Step(2f);
        Assert.Null(w.Presenter.Current);
        Assert.Empty(w.Presenter.Banners);
        Assert.False(AdsController.CheckCanPlayInsertAd() || AdsController.CanPlayInsertAd());
        // The counter shows that finishing the video pays the reward exactly once, and not merely
        // that the video appeared.
        int paid = 0;
        c.PlayRewardAd(() => paid++, AdType.double_mfzs);          // rewarded videos are the player's choice
        Assert.Equal(AdKind.Rewarded, w.Presenter.Current!.Kind);
        w.Presenter.Finish();
        w.Host.StepFrames(3);
        Assert.Equal(1, paid);
    }

    /// <summary>
    /// The counterpart of the test above: without it, a presenter that never showed anything would
    /// pass there too.
    /// </summary>
    [Fact]
    public void WithoutVipTheSameCallsShowAds()
    {
        using var w = new SdkWorld();
        AdsController.adsInstance = new SdkAdsPlatform();
        var c = CorvelSDKControl.Instance;
        w.Host.StepFrames(2);
        c.OpenBanner();
        Assert.Contains("banner", w.Presenter.Banners);
        c.OpenInsterAd(AdType.activity_fail);
        Assert.Equal(AdKind.Interstitial, w.Presenter.Current!.Kind);
    }

    /// <summary>Store replies that are not a real purchase of a known product grant nothing.</summary>
    [Fact]
    public void MalformedStoreRepliesGrantNothing()
    {
        using var w = new SdkWorld();
        // The tables are loaded before PayController starts, and both come before the first reply,
        // so the replies meet a payment side that is ready.
        GlobalExcelData.LoadConfigDataTable();
        PayController.Init();
        w.Host.StepFrames(2);
        // A fixed seed makes the random texts the same on every run, so a failure can be repeated.
        var rnd = new Random(5);
        var bad = new List<string>
        {
            "", "null", "[]", "{}", "{\"id\":5}", "{\"id\":\"com.other.app.vip\",\"receipt\":\"x\"}",
            "{\"id\":\"com.brivo.mirelle.vip.week\",\"receipt\":\"not json\"}",
            "{\"id\":\"com.brivo.mirelle.vip.week\",\"receipt\":\"{\\\"Store\\\":\\\"DesktopStore\\\",\\\"Payload\\\":\\\"{\\\\\\\"expiryTime\\\\\\\":\\\\\\\"soon\\\\\\\"}\\\"}\"}",
            "{\"id\":\"com.brivo.mirelle.vip.week\",\"receipt\":\"{\\\"Store\\\":\\\"GooglePlay\\\",\\\"Payload\\\":5}\"}",
            new string('{', 10000),
        };
        for (int i = 0; i < 5; i++)
        {
            // The upper bound of Next is exclusive, so lengths run from 1 to 499 bytes. Latin-1
            // turns each byte into one character, and no value is rejected or merged.
            var b = new byte[rnd.Next(1, 500)];
            rnd.NextBytes(b);
            bad.Add(System.Text.Encoding.Latin1.GetString(b));
        }
        foreach (var text in bad)
        {
            // Every bad text goes to the purchase, restore and initialization handlers in turn,
            // and the text itself is the failure message, so the culprit shows in the report.
            w.Reply(NativeStoreModule.ObjectName, "OnStorePurchased", text);
            w.Reply(NativeStoreModule.ObjectName, "OnStoreRestored", text);
            w.Reply(NativeStoreModule.ObjectName, "OnStoreInitialized", text);
            Assert.False(SubscriptionData.isVip, text);
        }
        // A handler's exception may end up in the log and not in the test, so the log is searched
        // for it as well.
        var thrown = w.Logs.Where(l => l.Contains("Exception", StringComparison.Ordinal)).ToList();
        Assert.True(thrown.Count == 0, string.Join("\n", thrown));
        // The same path with a real receipt does deliver.
        var good = new JsonObject
        {
            ["id"] = "com.brivo.mirelle.vip.week",
            ["receipt"] = new JsonObject
            {
                ["Store"] = "DesktopStore",
                ["Payload"] = new JsonObject { ["expiryTime"] = DateTimeOffset.UtcNow.AddDays(7).ToUnixTimeMilliseconds() }.ToJsonString(),
            }.ToJsonString(),
        }.ToJsonString();
        // Without this success, the refusals above could come from a reply path that is not
        // connected at all.
        w.Reply(NativeStoreModule.ObjectName, "OnStorePurchased", good);
        Assert.True(SubscriptionData.isVip);
    }
}

/// <summary>Receipt evaluation over a store of fixed products.</summary>
[Collection("engine")]
public class ReceiptTests
{
    /// <summary>
    /// One class plays both the store controller and its extensions, so a test can hand products to
    /// one instance and the app receipt to another. A restore reports success at once, and starting
    /// a purchase does nothing.
    /// </summary>
    private sealed class FakeStore(params StoreProduct[] items) : IStoreController, IStoreExtensions
    {
        public IReadOnlyList<StoreProduct> products => items;
        public StoreProduct? WithID(string id) => items.FirstOrDefault(p => p.id == id);
        public void InitiatePurchase(string productId) { }
        public void RestoreTransactions(Action<bool>? done) => done?.Invoke(true);
        public string appReceipt { get; set; } = "";
    }

    /// <summary>
    /// The payload is JSON stored as a string inside the outer JSON, with the expiry in Unix
    /// milliseconds. Callers pass UTC times, which DateTimeOffset takes with a zero offset.
    /// </summary>
    private static string Desktop(DateTime expiry) => new JsonObject
    {
        ["Store"] = "DesktopStore",
        ["TransactionID"] = "t",
        ["Payload"] = new JsonObject { ["expiryTime"] = new DateTimeOffset(expiry).ToUnixTimeMilliseconds() }.ToJsonString(),
    }.ToJsonString();

    /// <summary>
    /// JSON is nested as text at two levels here, and there is no expiry date: whether the
    /// subscription counts as active depends on autoRenewing.
    /// </summary>
    private static string Google(bool autoRenewing) => new JsonObject
    {
        ["Store"] = "GooglePlay",
        ["Payload"] = new JsonObject
        {
            ["json"] = new JsonObject { ["productId"] = "p", ["autoRenewing"] = autoRenewing, ["purchaseState"] = 0 }.ToJsonString(),
            ["signature"] = "sig",
        }.ToJsonString(),
    }.ToJsonString();

    private static StoreProduct Sub(string id, string receipt, StoreProductType type = StoreProductType.Subscription) =>
        new() { id = id, type = type, receipt = receipt };

    [Fact]
    public void ReceiptsSetTheSubscriptionMap()
    {
        using var w = new SdkWorld(native: false);
        var now = DateTime.UtcNow;
        var ctl = new SubscriptionController();
        ctl.subscriptionDict["unreadable"] = true;                 // a bad read leaves the entry as it was
        Dictionary<string, bool>? heard = null;
        // The handler receives the controller's own dictionary, so a copy is taken to keep what
        // was announced at that moment.
        ctl.updateSubscriptionHandler += m => heard = new Dictionary<string, bool>(m);
        // Seven products go in and five entries come out: the one without a receipt and the
        // consumable must not appear in the map, even though the consumable's receipt has three
        // days left.
        ctl.OnInitialized(new FakeStore(
            Sub("active", Desktop(now.AddDays(3))),
            Sub("expired", Desktop(now.AddMinutes(-1))),
            Sub("google-off", Google(false)),
            Sub("google-on", Google(true)),
            Sub("unreadable", "%%%"),
            Sub("no-receipt", ""),
            Sub("consumable", Desktop(now.AddDays(3)), StoreProductType.Consumable)), new FakeStore());
        var expected = new Dictionary<string, bool>
        {
            ["active"] = true, ["expired"] = false, ["google-off"] = false, ["google-on"] = true, ["unreadable"] = true,
        };
        Assert.Equal(expected, ctl.subscriptionDict);
        Assert.Equal(expected, heard);
        Assert.True(ctl.inited);
        Assert.True(w.Logged("This product is not available for SubscriptionManager class"));
        Assert.True(w.Logged("订阅Manager初始化结束..."));
        // A handler added once the store is up hears the map at once.
        Dictionary<string, bool>? late = null;
        // No copy this time, because the check is on identity: a late subscriber is called while
        // being added and gets the live map.
        ctl.updateSubscriptionHandler += m => late = m;
        Assert.Same(ctl.subscriptionDict, late);
    }

    /// <summary>
    /// Being readable here is a separate question from being active: Google(true) is rejected in
    /// this table for its missing developerPayload, yet the same receipt counts as an active
    /// subscription in the map test.
    /// </summary>
    public static TheoryData<string, string, bool> Availability => new()
    {
        { "no Store", """{"Payload":"x"}""", false },
        { "no Payload", """{"Store":"GooglePlay"}""", false },
        { "Google without developerPayload", Google(true), false },
        { "Google with trial flags", """{"Store":"GooglePlay","Payload":"{\"json\":\"{\\\"developerPayload\\\":\\\"{\\\\\\\"is_free_trial\\\\\\\":false,\\\\\\\"has_introductory_price_trial\\\\\\\":false}\\\"}\"}"}""", true },
        { "Apple", """{"Store":"AppleAppStore","Payload":"x"}""", true },
        { "Amazon", """{"Store":"AmazonApps","Payload":"x"}""", true },
        { "unknown store", """{"Store":"Other","Payload":"x"}""", false },
        { "not JSON", "<xml/>", false },
    };

    [Theory]
    [MemberData(nameof(Availability))]
    public void WhichReceiptsTheSubscriptionReaderCanRead(string why, string receipt, bool expected)
    {
        using var w = new SdkWorld(native: false);
        Assert.True(expected == new SubscriptionController().checkIfProductIsAvailableForSubscriptionManager(receipt), why);
    }

    [Fact]
    public void TheAppStoreReceiptMarksEachAutoRenewingSubscriptionUntilItsExpiry()
    {
        using var w = new SdkWorld(native: false);
        var now = DateTimeOffset.UtcNow;
        // With productType 3, the year lies 100 days ahead and becomes true, and the week ended
        // yesterday and becomes false. The entry with productType 0 must not reach the map.
        var list = JsonSerializer.Serialize(new object[]
        {
            new { productID = "year", productType = 3, expiration = now.AddDays(100).ToUnixTimeMilliseconds() },
            new { productID = "week", productType = 3, expiration = now.AddDays(-1).ToUnixTimeMilliseconds() },
            new { productID = "gems", productType = 0, expiration = 0L },
        });
        var ctl = new SubscriptionController();
        // The app receipt is this JSON list encoded as UTF-8 and then Base64.
        ctl.OnInitialized(new FakeStore(), new FakeStore { appReceipt = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(list)) });
        ctl.CheckSubscribeReceipt();
        Assert.Equal(new Dictionary<string, bool> { ["year"] = true, ["week"] = false }, ctl.subscriptionDict);
        // Only the extensions are swapped, without a new OnInitialized, so the map from the first
        // reading is still there to be kept. Asterisks are not Base64 characters.
        ctl.m_Extensions = new FakeStore { appReceipt = "***" };
        ctl.CheckSubscribeReceipt();                               // unreadable: logged, the map stays
        Assert.Equal(2, ctl.subscriptionDict.Count);
    }
}

/// <summary>The SDK debug panel: F12 in the debug run mode, with the start-up reports of the desktop SDK.</summary>
[Collection("engine")]
public class SdkDebugPanelTests
{
    [Theory]
    [InlineData(RunMode.Debug, true)]
    [InlineData(RunMode.Release, false)]
    public void F12OpensThePanelOnlyInTheDebugRunMode(RunMode mode, bool opens)
    {
        using var w = new VipWorld();
        // The mode is changed after the game has started, so it has to be looked up when the key
        // is pressed.
        GameConfig.runMode = mode;
        w.Host.KeyPress(Key.F12);
        w.Host.StepFrames(2);
        Assert.Equal(opens, w.Host.IsActive("SDKDebugPanel"));
        if (!opens) return;
        var texts = w.Host.VisibleTexts("SDKDebugPanel/Card/States");
        // Attribution, payment and the three ad kinds (and so the ad network) reported; login, push and share never do.
        Assert.Equal(6, texts.Count(t => t == "OK"));
        Assert.Equal(3, texts.Count(t => t == "Failed"));
        // The first sample is taken before ten frames pass; the bar must have grown by the second.
        var fill = SDKDebugManager_Fill();
        w.Host.StepFrames(10);
        Assert.True(SDKDebugManager_Fill() > fill);                // the heartbeat moves
        w.Host.Tap("SDKDebugPanel/Card/Buttons/short");
        w.Host.StepFrame();
        Assert.Equal(1, w.Side.Vibrations);
        w.Host.KeyPress(Key.F12);
        w.Host.StepFrames(2);
        Assert.False(w.Host.IsActive("SDKDebugPanel"));
    }

    /// <summary>
    /// The lookup includes inactive objects and fails with a null reference if the panel or its bar
    /// is missing.
    /// </summary>
    private static float SDKDebugManager_Fill() =>
        Scene.Active.FindIncludingInactive("SDKDebugPanel")!.Transform.Find("Card/Progress/Fill")!.SceneObject.GetComponent<Image>()!.FillAmount;

    [Fact]
    public void AStartReportThatNamesNoSdkPartIsIgnored()
    {
        using var w = new SdkWorld();
        SDKDebugManager.StartRecording();
        // The receiving object has to exist before a native reply can be addressed to it by name.
        NativeCallReceiver.Ensure();
        // The digit is a case of its own, since .NET's enum parsing accepts numbers as well as
        // names. The last entry starts like a plausible part name but carries a suffix.
        foreach (var bad in new[] { "", "7", "Nope", "AfInitSuccess#x" })
            w.Reply(NativeCallReceiver.ObjectName, "SdkInitSuccess", bad);
        Assert.True(w.Logged("is not an SDK part; ignored"));
    }
}

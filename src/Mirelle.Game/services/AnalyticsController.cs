/*
 * Turns the game's typed reports into an event name with an optional property dictionary and hands
 * them to a single replaceable delegate. Calls run synchronously on the caller's thread, and with
 * no delegate set they end without effect. Many hooks have empty bodies and only give callers
 * something to call. Two methods deal with player data instead: one derives the current level from
 * the profile, the other clears the play-time counters when the app loses focus.
 */
namespace Mirelle.Game;

/// <summary>
/// UploadPayEvent sends the member name as text, so renaming a member changes the reported value
/// while renumbering does not.
/// </summary>
public enum PayEventType { 展示内购弹窗 = 0, 点击支付 = 1, 支付成功 = 2, 支付失败 = 3, 二次验证成功 = 4, 二次验证失败 = 5, 发起恢复购买 = 6, 恢复购买成功 = 7 }

public enum GamePageEventType { 打开界面 = 0, 关闭界面 = 1 }

/// <summary>The game-side analytics façade. No sink is attached: the hooks exist so callers are written against them.</summary>
public static class AnalyticsController
{
    /// <summary>Where façade events would go; nothing listens in this game.</summary>
    public static Action<string, IReadOnlyDictionary<string, object>?>? Sink { get; set; }

    public static void Event(string eventID) => Sink?.Invoke(eventID, null);
    /// <summary>
    /// The null-conditional call skips its arguments too, so without a sink this dictionary is
    /// never built.
    /// </summary>
    public static void Event(string eventID, string propertyKey, object propertyValue) =>
        Sink?.Invoke(eventID, new Dictionary<string, object> { [propertyKey] = propertyValue });
    public static void Event(string eventID, IReadOnlyDictionary<string, object> dic) => Sink?.Invoke(eventID, dic);
    /// <summary>
    /// Catches calls that fit no other overload and forwards the name alone. Event("x", 5) lands
    /// here and the sink gets null properties, whereas Event("x", "k", 5) picks the key and value
    /// overload.
    /// </summary>
    public static void Event(string eventID, params object[] args) => Sink?.Invoke(eventID, null);

    /// <summary>
    /// Unlike the key and value overload, this builds its dictionary before Sink is checked, so
    /// each call allocates even when nobody listens.
    /// </summary>
    public static void UploadRewardAdEvent(RewardAdEventType type, string source) =>
        Event("reward_ad", new Dictionary<string, object> { ["type"] = type.ToString(), ["source"] = source });
    public static void UploadInsertAdEvent(InsertAdEventType type, string source) =>
        Event("insert_ad", new Dictionary<string, object> { ["type"] = type.ToString(), ["source"] = source });
    public static void UploadStartLevelEvent(bool isReset) => Event("start_level", "isReset", isReset);
    public static void UploadLoadingStartEvent(int currentVersionLaunchCount, bool isInstalledFirstLaunch, bool isTodayFirstLaunch) => Event("loading_start");
    public static void UploadLoadingOverEvent(float loadingTime) => Event("loading_over", "time", loadingTime);
    /// <summary>
    /// Only the type reaches the sink; source, product name and token are not forwarded.
    /// </summary>
    public static void UploadPayEvent(PayEventType type, string source, string productName, string token) => Event("pay", "type", type.ToString());
    public static void UploadAFPaySuccess(string productName, double price) => Event("af_pay", "product", productName);

    /// <summary>
    /// The property setters from here on discard their value: nothing is stored, and Sink is not
    /// called.
    /// </summary>
    public static void SetCurrentLevelProperty(int level) { }
    public static void SetABTest1GroupProperty(string group) { }
    public static void SetABTest2GroupProperty(string group) { }
    public static void SetFirstInstallVersionProperty(string version) { }
    public static void SetCurrentInstallVersionProperty(string version) { }
    public static void SetAfSourceProperty(string source) { }
    public static void SetDeviceMemorySizeProperty(int gb) { }
    public static void SetDeviceIsPadProperty(bool isPad) { }
    public static void SetTotalGameTimeProperty(int seconds) { }

    /// <summary>The level in progress: the profile's level − 1, or the first level of the constants when below zero.</summary>
    public static int GetCurrentLevel()
    {
        // Turns the profile's level into a zero-based one: 5 gives 4 and 1 gives 0. Only a profile
        // level of 0 or less falls through to the constants.
        int l = PlayerData.Level - 1;
        if (l >= 0) return l;
        return Constants.Or(() => Constants.PkLevelCount, 0);
    }
}

/// <summary>The analytics hooks the screens call. Only <see cref="AnalyticsGameOut"/> has an effect.</summary>
public static class AnalyticsControllerClient
{
    /// <summary>
    /// Empty hooks like this one bypass Sink as well, so attaching a sink does not make them
    /// report.
    /// </summary>
    public static void AnalyticsDoLoading() { }
    public static void AnalyticsDoDress() { }
    public static void AnalyticsLive() { }
    public static void AnalyticsPk() { }
    public static void AnalyticsPkEnd() { }
    public static void AnalyticsUiOpen(string name) { }
    public static void AnalyticsDoubleChooseCase(int lv) { }
    public static void AnalyticsBrivoOver(string gameName, int levelID) { }
    public static void AnalyticsStartBrivo(string gameName, int levelID) { }
    public static void AnalyticsSaveSource(int cursource, int maxsource, int type) { }
    public static void AnalyticsSaveOneDress(int slot, int dressid) { }
    public static void AnalyticsGetOneLive() { }
    public static void AnalyticsDoubleWinner(int lv) { }
    public static void AnalyticsDoubleLose(int lv) { }

    /// <summary>The app lost focus: the per-screen play-time counters start again.</summary>
    public static void AnalyticsGameOut()
    {
        // Read once into a local, so the null check and the clearing see the same array. Without
        // the check, Array.Clear would throw on null.
        var t = PlayerData.GameTime;
        // Zeroes the elements in place: the array keeps its length and identity, so other holders
        // of the reference see the cleared counters too.
        if (t != null) Array.Clear(t);
    }

    public static void AnalyticsCoinGet(string sourcename, int nub) { }
    public static void AnalyticsCoinCost(string sourcename, int nub, int bodyid) { }
    public static void AnalyticsFansGet(string sourcename, int nub) { }
    public static void AnalyticsFirstSaveDress() { }
    public static void AnalyticsFirstDressBack() { }
    public static void AnalyticsStartOneLive(int levelID) { }
    public static void AnalyticsBackOneLive(int levelID) { }
    public static void AnalyticsOneLiveOver(int levelID) { }
    public static void AnalyticsUnlockDress(int levelID, string gameName, int type, int bigID, int dressID) { }
    /// <summary>
    /// The two overloads differ in how the outfit is passed, as a dictionary here and as a single
    /// pair of ids below; both discard it.
    /// </summary>
    public static void AnalyticsBodyDress(int levelID, string gameName, IDictionary<int, int> dic) { }
    public static void AnalyticsBodyDress(int levelID, string gameName, int bigID, int dressID) { }
    public static void AnalyticsClickAction(int actionID) { }
    public static void AnalyticsClickBg(int bgID) { }
    public static void AnalyticsGetPeople(int peopleid) { }
    public static void AnalyticsGrowUpReward() { }
    public static void AnalyticsGoodDesShow() { }
    public static void AnalyticsRoadShow(string name) { }
    public static void AnalyticsGoodDesClick(int level) { }
    public static void AnalyticsGoodDesGet() { }
    public static void AnalyticsPayShow(string payName) { }
}

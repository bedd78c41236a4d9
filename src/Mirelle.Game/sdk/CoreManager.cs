/*
 * Gives the game one place to call the SDK and to receive its answers. An operation stores the
 * caller's callback, then forwards through P to the CoreBase object; a later native reply enters
 * one of the CallBack methods as a single string, which is parsed, matched to the stored callback
 * and delivered through Run. Callbacks wait either in a single slot, where a new request replaces
 * the old one, or in queues keyed by reply kind, where the oldest is served first. Registration
 * must precede the native call, so that an immediate reply finds its receiver.
 */
using System.Text.Json;
using System.Xml;
using Mirelle.Engine;
using EngineLog = Mirelle.Engine.Log;

namespace Mirelle.Game;

/// <summary>The SDK's core module: identity and channel queries, configuration values, web and policy pages,
/// notifications, permissions, account and game-system server calls, and their replies.</summary>
public sealed class CoreManager : SdkManagerBase<CoreManager>
{
    public const string Tag = "CoreManager";

    /// <summary>
    /// Null until init or the first operation. An object assigned beforehand is kept, which lets
    /// another CoreBase subclass take the place of CoreAndroid.
    /// </summary>
    public CoreBase? mInterface;
    /// <summary>
    /// Countdown to the next heartbeat, in the units of GameTime.DeltaTime; Update reduces it and
    /// sets it back to 1.
    /// </summary>
    public float timer = 1;
    /// <summary>
    /// The result of the latest accepted points reply (type 1). A report reply (type 2) carries no
    /// list of its own and hands out this one's, so it depends on what was fetched before.
    /// </summary>
    public Order order = new();

    /// <summary>
    /// The delegate fields from here on each hold one receiver. A second request before the reply
    /// overwrites the first, whose caller then hears nothing, and passing null clears the slot.
    /// </summary>
    public Action<bool>? getGameConfigCallFun;
    public Action<int, string, List<OrdertListItem>>? getIntegralReportCallFun;
    public Action<List<OrdertListItem>>? getMobliePointsCallFun;
    public Action<string>? getIntegralCallFun;
    /// <summary>
    /// This class reads the slot but does not assign it, and the reply handler leaves it in place,
    /// so it serves repeated order ids.
    /// </summary>
    public Action<string>? integralOutOrderIdCallFun;
    /// <summary>
    /// Shared by UseCDKey and GetCDKeyInfo: whichever was called last receives the next valid
    /// reply.
    /// </summary>
    public Action<CDKeyState, string, string>? cdKeyCallFun;
    /// <summary>
    /// Read and cleared by ApkUpdateCallBack; a caller sets it directly, as no operation here takes
    /// it as a parameter.
    /// </summary>
    public Action<UpdateInfo>? apkUpdateCallback;
    public Action<string>? dataCallFun;
    public Action<int, string, int>? authCertifyCallBack;
    public Action<int, string>? openWebGLGameCallback;
    public Action<bool, Permission>? requestPermissionCallBack;
    public Action<bool>? _surveyCallback;
    public Action<bool, string>? _accountLevelCallBack;
    public Action<bool, JsonElement?>? _accountInfoCallBack;
    public Action<string>? _hesperCallback;
    public Action<bool, string, string, string?, string?>? _initCallback;
    public Action<BoxEventType, string>? _boxCallBack;

    /// <summary>
    /// Keyed by the reply type as decimal text: "3" products, "4" an order, "5" lost orders, "6" an
    /// order update. Types 0, 1 and 2 use the slots above instead.
    /// </summary>
    public readonly Dictionary<string, Queue<Action<string>>> dicFunc = new();
    /// <summary>
    /// Keyed by the first field of the reply: "close", "queryPopList" or "downComplete".
    /// </summary>
    public readonly Dictionary<string, Queue<Action<bool, string>>> dicQuestionFunc = new();
    /// <summary>
    /// Uses the same keys as dicQuestionFunc, so it must remain a separate map or survey replies
    /// would reach question callers.
    /// </summary>
    public readonly Dictionary<string, Queue<Action<bool, string>>> dicSurveyFunc = new();
    /// <summary>
    /// Keyed by the action name that the reply repeats in its first field. It serves more than user
    /// data: mail, notices, server time and account binding wait here too, so a new action needs a
    /// key of its own.
    /// </summary>
    public readonly Dictionary<string, Queue<Action<bool, string>>> reportUserDataCallback = new();
    /// <summary>
    /// Holds at most one entry for "subscribe" and one for "cancel". It is public and nullable, so
    /// the push operations recreate it and the reply handler checks it.
    /// </summary>
    public Dictionary<string, Action<int, string>>? _pushCallBack = new();
    /// <summary>
    /// Keyed by destination path, which the reply returns; requests for the same path share one
    /// combined delegate.
    /// </summary>
    public readonly Dictionary<string, Action<bool, string>> _upLoadFileCallback = new();

    public override void init()
    {
        // An existing platform object is kept, whether assigned from outside or created earlier by
        // P; only its init runs again.
        mInterface ??= new CoreAndroid();
        mInterface.init();
    }

    /// <summary>
    /// Lets operations work before init has been called. An object created here has not had its own
    /// init run.
    /// </summary>
    private CoreBase P => mInterface ??= new CoreAndroid();

    /// <summary>Every SDK log line: the engine log, and the native side's logger when there is one.</summary>
    public static void Log(string tag, string msg)
    {
        // Written before the bridge is considered, so the line reaches the engine log on platforms
        // without one.
        EngineLog.Info($"[{tag}] {msg}");
        // The class lookup comes first so that AndroidBridge.Instance is not touched where neither
        // bridge class exists. Being static, this method cannot go through P.
        if (NativeBridge.FindClass(AndroidBridge.BridgeClassName) != null || NativeBridge.FindClass(AndroidBridge.FallbackClassName) != null)
            AndroidBridge.Instance?.CallFun("d", tag, msg);
    }

    /// <summary>
    /// Drives TimerTask.HeartBeat at roughly one beat per unit of time, for as long as this
    /// component is updated.
    /// </summary>
    protected override void Update()
    {
        timer -= GameTime.DeltaTime;
        if (timer > 0) return;
        Zub.Extend.TimerTask.HeartBeat();
        // Starts afresh instead of carrying over the remainder. With frames of 0.3 the beat falls
        // on the fourth frame, after 1.2, and the next wait is again a full 1; one very long frame
        // gives one beat, not several.
        timer = 1;
    }

    // ---- helpers for the queues

    private static void Enqueue<TCb>(Dictionary<string, Queue<TCb>> map, string key, TCb? cb) where TCb : class
    {
        // A null callback leaves no entry. Replies are paired with callers purely by position
        // within the key's queue.
        if (cb == null) return;
        // The queue for a key is created on first use and stays in the map when it runs empty.
        if (!map.TryGetValue(key, out var q)) map[key] = q = new Queue<TCb>();
        q.Enqueue(cb);
    }

    /// <summary>
    /// Null covers both an unknown key and an empty queue, so handlers need a single check for a
    /// reply nobody waits for.
    /// </summary>
    private static TCb? Dequeue<TCb>(Dictionary<string, Queue<TCb>> map, string key) where TCb : class =>
        map.TryGetValue(key, out var q) && q.Count > 0 ? q.Dequeue() : null;

    /// <summary>
    /// Handlers such as GetGameConfigCallBack empty their slot before calling this, so a callback
    /// can issue the same request again without its new registration being wiped afterwards.
    /// </summary>
    private static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { EngineLog.Exception(e); } // a failing game callback must not break the reply path
    }

    /// <summary>
    /// Parses the same way under any device language. " 7 " gives 7, while empty text, "1.5" and
    /// numbers beyond the int range give false. The text itself must not be null.
    /// </summary>
    private static bool TryInt(string s, out int v) =>
        int.TryParse(s.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out v);

    // ---- operations

    public void UseCDKey(string dhm, Action<CDKeyState, string, string>? callFun) { cdKeyCallFun = callFun; P.UseCDKey(dhm); }
    /// <summary>
    /// Takes over the slot that UseCDKey uses, so the two should not be pending together.
    /// </summary>
    public void GetCDKeyInfo(string dhm, Action<CDKeyState, string, string>? callFun) { cdKeyCallFun = callFun; P.GetCDKeyInfo(dhm); }
    public void OpenActivityPage() => P.OpenActivityPage();
    public void OpenUserAgreement() => P.OpenUserAgreement();
    public void OpenPrivacyPolicy() => P.OpenPrivacyPolicy();
    public void OpenFeedback() => P.OpenFeedback();
    public void OpenActivityNotice() => P.OpenActivityNotice();
    public void OpenRank() => P.OpenRank();
    public void OpenUserAgreementByWeb() => P.OpenUserAgreementByWeb();
    public void OpenUserAgreementNoCompany() => P.OpenUserAgreementNoCompany();
    public void OpenFeedback(string loginId, string title) => P.OpenFeedback(loginId, title);
    public void OpenMarketPlus(string url, string param) => P.OpenMarketPlus(url, param);
    public void SumbitRankData(string userId, int level, int score, int usedCoins, int leftCoins) => P.SumbitRankData(userId, level, score, usedCoins, leftCoins);
    public void SetGameName(string gameName) => P.SetGameName(gameName);
    public string GetAppName() => P.GetAppName();
    public string GetChannel() => P.GetChannel();
    public string GetPrjid() => P.GetPrjid();
    public string GetAppid() => P.GetAppid();
    public string GetLsn() => P.GetLsn();
    public string GetCLsn() => P.GetCLsn();
    public string GetUuid() => P.GetUuid();
    public string GetImsi() => P.GetImsi();
    public string GetImei() => P.GetImei();
    public string GetOaid() => P.GetOaid();
    public string GetAndroidId() => P.GetAndroidId();
    public int GetNetState() => P.GetNetState();
    public string GetAppKey() => P.GetAppKey();
    public string GetTasksActivities() => P.GetTasksActivities();
    public string GetPackageName() => P.GetPackageName();
    public string GetVerName() => P.GetVerName();
    public bool GetAuditSwitch() => P.GetAuditSwitch();
    public string GetCustomSwitch(string key) => P.GetCustomSwitch(key);
    public void OpenUrl(string url) => P.OpenUrl(url);
    public void OpenInnerUrl(string url) => P.OpenInnerUrl(url);
    public void OpenDialogWeb(string url, string title) => P.OpenDialogWeb(url, title);
    public void OpenActivityWeb(string url, string title) => P.OpenActivityWeb(url, title);
    public void NotifyNotification(int id, string body, long fireDate, int unitInterval, string userinfo) => P.NotifyNotification(id, body, fireDate, unitInterval, userinfo);
    public void CancleNotification(int id) => P.CancleNotification(id);
    public void CancleNotificationAll() => P.CancleNotificationAll();
    public bool Fastmark() => P.Fastmark();
    public bool IsSupportJumpComment() => P.IsSupportJumpComment();
    public void JumpComment() => P.JumpComment();
    public string GetRedPacketSwitch() => P.GetRedPacketSwitch();
    public void CloseAccount() => P.CloseAccount();
    /// <summary>
    /// Uses version 1 when the caller names none.
    /// </summary>
    public void InitGameConfig(Action<bool>? callFun) => InitGameConfig(1, callFun);
    /// <summary>
    /// The slot is filled before the native call; in the reverse order a reply delivered during the
    /// call would find no receiver.
    /// </summary>
    public void InitGameConfig(int version, Action<bool>? callFun) { getGameConfigCallFun = callFun; P.InitGameConfig(version); }
    public string GetConfigValue(string key) => P.GetConfigValue(key);
    public string GetGameConfigValue(string key) => P.GetGameConfigValue(key);
    public string getConfigNorplayValue(string key) => P.getConfigNorplayValue(key);
    /// <summary>
    /// Answered by a type 1 reply, which also refreshes order for a later ReportIntegralAll.
    /// </summary>
    public void GetIntegralData(Action<List<OrdertListItem>>? callFun) { getMobliePointsCallFun = callFun; P.GetIntegralData(); }
    /// <summary>
    /// Registers no callback, unlike ReportIntegralAll, which uses the same native name without an
    /// argument.
    /// </summary>
    public void ReportIntegral(string json) => P.ReportIntegral(json);
    public void OpenIntegralActivity(Action<string>? callFun) { getIntegralCallFun = callFun; P.OpenIntegralActivity(); }
    /// <summary>
    /// Answered by a type 2 reply. The list its callback receives comes from the last
    /// GetIntegralData, so fetch the points first if the list matters.
    /// </summary>
    public void ReportIntegralAll(Action<int, string, List<OrdertListItem>>? callFun) { getIntegralReportCallFun = callFun; P.ReportIntegralAll(); }
    public void InitMockConfig(string appId, string prjId, string appKey) => P.InitMockConfig(appId, prjId, appKey);
    public void wordFilterUpdate() => P.wordFilterUpdate();
    public string wordFilter(string sentence) => P.wordFilter(sentence);
    public bool isRedeemEnable() => P.isRedeemEnable();
    /// <summary>
    /// The key must equal the reply type that GetIntegralDataCallBack receives; it is the only link
    /// between request and answer.
    /// </summary>
    public void getOrderData(string outOrderId, Action<string>? callFun) { Enqueue(dicFunc, "4", callFun); P.getOrderData(outOrderId); }
    public void getProductData(Action<string>? callFun) { Enqueue(dicFunc, "3", callFun); P.getProductData(); }
    public void getLostOrderData(Action<string>? callFun) { Enqueue(dicFunc, "5", callFun); P.getLostOrderData(); }
    public void updateOrderState(string orderList, Action<string>? callFun) { Enqueue(dicFunc, "6", callFun); P.updateOrderState(orderList); }
    public void openNewIntegralActivity(string actJson) => P.openNewIntegralActivity(actJson);
    public bool GetIsHarmonyOs() => P.GetIsHarmonyOs();
    public string GetBuyChannel() => P.GetBuyChannel();
    public string GetBuyUserId() => P.GetBuyUserId();
    /// <summary>
    /// The receiver hears about the page closing, not its opening, since "close" is the event it
    /// waits under.
    /// </summary>
    public void openQuestionH5(string winId, Action<bool, string>? func) { Enqueue(dicQuestionFunc, "close", func); P.openQuestionH5(winId); }
    public void getQuestionWinConfig(Action<bool, string>? func) { Enqueue(dicQuestionFunc, "queryPopList", func); P.getQuestionWinConfig(); }
    public int getQuestionResState() => P.getQuestionResState();
    public void getVerForNet(Action<bool, string>? func) { Enqueue(dicQuestionFunc, "downComplete", func); P.getVerForNet(); }
    public void openSurveyH5(string winId, Action<bool, string>? func) { Enqueue(dicSurveyFunc, "close", func); P.openSurveyH5(winId); }
    public void getSurveyWinConfig(Action<bool, string>? func) { Enqueue(dicSurveyFunc, "queryPopList", func); P.getSurveyWinConfig(); }
    public int getSurveyResState() => P.getSurveyResState();
    public void getSurveyVerForNet(Action<bool, string>? func) { Enqueue(dicSurveyFunc, "downComplete", func); P.getSurveyVerForNet(); }
    /// <summary>
    /// Shares key "4" with getOrderData, so pending requests of both versions form one line and are
    /// answered in the order they were made.
    /// </summary>
    public void getOrderDataV3(string outOrderId, Action<string>? callFun) { Enqueue(dicFunc, "4", callFun); P.getOrderDataV3(outOrderId); }
    public void getProductDataV3(Action<string>? callFun) { Enqueue(dicFunc, "3", callFun); P.getProductDataV3(); }
    public void getLostOrderDataV3(Action<string>? callFun) { Enqueue(dicFunc, "5", callFun); P.getLostOrderDataV3(); }
    public void updateOrderStateV3(string orderList, Action<string>? callFun) { Enqueue(dicFunc, "6", callFun); P.updateOrderStateV3(orderList); }
    public void openNewIntegralActivityV3(string actJson) => P.openNewIntegralActivityV3(actJson);
    public string getAssetsFileData(string fileName) => P.getAssetsFileData(fileName);

    /// <summary>A value of the packaged "GameConfig.xml": root → element of the channel → element of the key.</summary>
    public string getGameConfigXmlByKey(string key)
    {
        // Read again on each call, with no caching, so avoid calling this in a loop. Empty text,
        // as from a missing bridge, ends the lookup at once.
        var text = P.getAssetsFileData("GameConfig.xml");
        if (string.IsNullOrEmpty(text)) return "";
        try
        {
            // Document type declarations are prohibited and no resolver is set, so parsing fetches
            // nothing external. A file with such a declaration raises XmlException and ends in the
            // catch below.
            var doc = new XmlDocument { XmlResolver = null };
            using (var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
                doc.Load(reader);
            var channel = GetChannel();
            var root = doc.SelectSingleNode("root");
            XmlNode? ch = null, node = null;
            // Only direct children of root are compared, by exact case, and the first match wins.
            // An unknown or empty channel leaves ch null.
            if (root != null && channel.Length > 0) foreach (XmlNode n in root.ChildNodes) if (n.Name == channel) { ch = n; break; }
            // The same rule one level down: for channel "c1" and key "k", the text 5 inside k
            // inside c1 comes back as "5".
            if (ch != null) foreach (XmlNode n in ch.ChildNodes) if (n.Name == key) { node = n; break; }
            // A missing root, channel or key gives empty text, the same as an element that is
            // present but empty.
            return node?.InnerText ?? "";
        }
        catch (XmlException e)
        {
            Log(Tag, "GameConfig.xml unreadable: " + e.Message);
            return "";
        }
    }

    public UpdateInfo GetUpdateInfo() => SdkJson.ReadOrNew<UpdateInfo>(P.GetUpdateInfo(), Tag);
    public string getOpenGLVersion() => P.getOpenGLVersion();
    public int openDeepLink(string openUrl) => P.openDeepLink(openUrl);
    public int openZfbDp() => P.openZfbDp();
    public string GetCvid() => P.GetCvid();
    public void setIsShowLog(bool flag) => P.setIsShowLog(flag);
    public void ReportUserData(string userId, string json, Action<bool, string>? callFun) { Enqueue(reportUserDataCallback, "update", callFun); P.ReportUserData(userId, json); }
    public void GetReportUserData(string userId, Action<bool, string>? callFun) { Enqueue(reportUserDataCallback, "getinfo", callFun); P.GetReportUserData(userId); }

    public void gameSystemLogin(string openId, string wxName, string wxHead, int accountType, int lv, int level, int gold, object? itemList, Action<bool, string>? callFun)
    { Enqueue(reportUserDataCallback, "login", callFun); P.gameSystemLogin(openId, wxName, wxHead, accountType, lv, level, gold, itemList); }
    public void gameSystemLogin(string openId, string wxName, string wxHead, int accountType, int lv, int level, int gold, object? itemList, bool force, Action<bool, string>? callFun)
    { Enqueue(reportUserDataCallback, "login", callFun); P.gameSystemLogin(openId, wxName, wxHead, accountType, lv, level, gold, itemList, force); }
    /// <summary>
    /// Only registers the receiver and passes nothing to P; the callback runs when a reply named
    /// "exchange" arrives. Several operations below, such as gameSystemInviteShare, work the same
    /// way with their own key.
    /// </summary>
    public void gameSystemExchangeData(string newLoginId, int oldLv, int oldLevel, int oldGold, object? oldItemList, string newOpenId, string newWxName, string newWxHead, Action<bool, string>? callFun)
        => Enqueue(reportUserDataCallback, "exchange", callFun);
    /// <summary>
    /// Waits under "login", as gameSystemLogin does, so logins and queries share one queue and are
    /// answered in request order.
    /// </summary>
    public void gameSystemQuery(string loginId, Action<bool, string>? callFun) { Enqueue(reportUserDataCallback, "login", callFun); P.gameSystemQuery(loginId); }
    public void gameSystemQuery(string loginId, int accountType, object? itemList, Action<bool, string>? callFun)
    { Enqueue(reportUserDataCallback, "login", callFun); P.gameSystemQuery(loginId, accountType, itemList); }
    public void gameSystemReport(string loginId, int lv, int level, int gold, object? itemList, string goldLog, string toolLog, Action<bool, string>? callFun)
    { Enqueue(reportUserDataCallback, "report", callFun); P.gameSystemReport(loginId, lv, level, gold, itemList, goldLog, toolLog); }
    /// <summary>
    /// Forwards with blank gold and tool logs, so registration still happens exactly once, in the
    /// longer overload.
    /// </summary>
    public void gameSystemReport(string loginId, int lv, int level, int gold, object? itemList, Action<bool, string>? callFun)
        => gameSystemReport(loginId, lv, level, gold, itemList, "", "", callFun);
    public void gameSystemBind(string loginId, string accountId, string verifyCode, string accountHead, string accountName, int accountType, Action<bool, string>? callFun)
    { Enqueue(reportUserDataCallback, "bind", callFun); P.gameSystemBind(loginId, accountId, verifyCode, accountHead, accountName, accountType); }
    /// <summary>
    /// Null becomes empty text here because CoreBase.setGameSystemUrl calls EndsWith on the url and
    /// would throw on null.
    /// </summary>
    public void setGameSystemUrl(string url, string version) => P.setGameSystemUrl(url ?? "", version ?? "");
    public void gameSystemInviteShare(string loginId, Action<bool, string>? callFun) => Enqueue(reportUserDataCallback, "inviteShare", callFun);
    public void gameSystemInviteAward(string loginId, string posId, Action<bool, string>? callFun) => Enqueue(reportUserDataCallback, "inviteAward", callFun);
    public void gameSystemGiftPanel(string loginId, Action<bool, string>? callFun) => Enqueue(reportUserDataCallback, "giftPanel", callFun);
    public void gameSystemGiftShare(string loginId, Action<bool, string>? callFun) => Enqueue(reportUserDataCallback, "giftShare", callFun);
    public void gameSystemGiftEnter(string loginId, Action<bool, string>? callFun) => Enqueue(reportUserDataCallback, "giftEnter", callFun);
    public void gameSystemGiftAward(string loginId, int awardType, string giftId, GameSystemShareInfo? shareGiftInfo, Action<bool, string>? callFun) => Enqueue(reportUserDataCallback, "giftAward", callFun);
    public void gameSystemUpdateWxInfo(string loginId, string wxName, string wxHead, Action<bool, string>? callFun) => Enqueue(reportUserDataCallback, "updateWxInfo", callFun);
    public void gameSystemGetRankConfig(string loginId, Action<bool, string>? callFun) => Enqueue(reportUserDataCallback, "rankConfig", callFun);
    public void gameSystemUpdateRankScore(string loginId, string rankId, int score, Action<bool, string>? callFun) => Enqueue(reportUserDataCallback, "rankUpScore", callFun);
    public void gameSystemGetRankList(string loginId, string rankId, int pageNum, Action<bool, string>? callFun) => Enqueue(reportUserDataCallback, "rankList", callFun);
    public void gameSystemLockLogin(string loginId, Action<bool, string>? callFun) => Enqueue(reportUserDataCallback, "lock", callFun);
    public void gameSystemGetServerTime(Action<bool, string>? callFun) { Enqueue(reportUserDataCallback, "getTime", callFun); P.gameSystemGetServerTime(); }
    public void gameSystemFlushAesKey(Action<bool, string>? callFun) { Enqueue(reportUserDataCallback, "aes", callFun); P.gameSystemFlushAesKey(); }
    public void CloseAutoAlertUserAuth() { }
    public void RealNameAuthStart() { }
    public bool IsExistModule(string moduleName) => P.IsExistModule(moduleName);
    public void ShowYXDebugDialog() => P.ShowYXDebugDialog();
    public void SetLoginId(string loginId) => P.SetLoginId(loginId);
    /// <summary>
    /// Sets the receiver without a native call; DataCallBack hands it the next text and then clears
    /// it.
    /// </summary>
    public void GetServerTime(Action<string>? func) => dataCallFun = func;
    public void GetMailConfig(string userId, Action<bool, string>? callFun) { Enqueue(reportUserDataCallback, "mail", callFun); P.GetMailConfig(userId); }
    public void GetBlackConfig(string userId, Action<bool, string>? callFun) { Enqueue(reportUserDataCallback, "black", callFun); P.GetBlackConfig(userId); }
    public void SetAuthForceClose(bool isForce) => P.SetAuthForceClose(isForce);
    public int GetAuthSwith() => P.GetAuthSwith();
    public void AuthCertify(string name, string cardId, Action<int, string, int>? func) { authCertifyCallBack = func; P.AuthCertify(name, cardId); }
    public void GameHolidays() => P.GameHolidays();
    public void SetServeTimeUrl(string url) { }
    public void PullLaunchAppList(string url) => P.PullLaunchAppList(url);
    /// <summary>
    /// The slot survives replies, so the callback may be called repeatedly with successive states
    /// until another game is opened.
    /// </summary>
    public void OpenWebGLGame(string url, Action<int, string>? callback) { openWebGLGameCallback = callback; P.OpenWebGLGame(url); }
    public void ReportAbTestAction(string action) => P.ReportAbTestAction(action);
    public bool IdentityCardVerification(string cardId) => P.IdentityCardVerification(cardId);

    public void RequestPermission(IReadOnlyList<string> per, Action<bool, Permission>? func)
    {
        // Several permissions travel as one string: "a" and "b" become "a#b". A permission name
        // must therefore not contain '#'.
        var text = string.Join("#", per);
        Log(Tag, "CoreManager RequestPermission per = " + text);
        requestPermissionCallBack = func;
        P.RequestPermission(text);
    }

    /// <summary>
    /// Wraps the single permission in a one-element list so that both overloads share the logging
    /// and registration.
    /// </summary>
    public void RequestPermission(string per, Action<bool, Permission>? func) => RequestPermission([per], func);
    public bool GrantedPermission(string per) => P.GrantedPermission(per);

    /// <summary>The launch options: a flat object {"k":"v",...} read by its commas and colons.</summary>
    public Dictionary<string, string> GetLaunchOption()
    {
        var map = new Dictionary<string, string>();
        var text = P.GetLaunchOption() ?? "";
        // Text this short, such as an empty object, cannot hold a quoted key and value, so the map
        // is returned empty.
        if (text.Length <= 4) return map;
        // Removing the quotes before splitting means they no longer protect separators, so keys
        // and values must not contain commas. For example {"a":"1","u":"x:y"} becomes {a:1,u:x:y}.
        text = text.Replace("\"", "");
        // Checked again because removing quotes can shorten the text below two characters, where
        // the slice on the next line would throw.
        if (text.Length < 2) return map;
        // Drops the first and last characters, taken to be the braces, without looking at them.
        text = text[1..^1];
        foreach (var piece in text.Split(','))
        {
            // Splitting into at most two parts keeps later colons in the value: "u:x:y" gives key
            // "u" and value "x:y".
            var kv = piece.Split(':', 2);
            if (kv.Length < 2) continue; // a piece without a value is not an option
            // Assigning by index lets a repeated key replace the earlier value, where Add would
            // throw.
            map[kv[0]] = kv[1];
        }
        return map;
    }

    public void OpenClientCenter(string title, string loginId) => P.OpenClientCenter(title, loginId);
    public void OpenQuestionnaire(string url, Action<bool>? callBack) { _surveyCallback = callBack; P.OpenQuestionnaire(url); }
    public bool OpenNotificationSettings() => P.OpenNotificationSettings();
    public void OpenDB() => P.OpenDB();
    public string GetCity() => P.GetCity();
    public string GetIp() => P.GetIp();
    public void GetLoginNoticeConfig(Action<bool, string>? callFun) { Enqueue(reportUserDataCallback, "loginNotice", callFun); P.GetLoginNoticeConfig(); }
    public void GetGameNoticeConfig(Action<bool, string>? callFun) { Enqueue(reportUserDataCallback, "gameNotice", callFun); P.GetGameNoticeConfig(); }
    /// <summary>
    /// GetAccountLevel and GetAccountInfo have separate slots but a common reply method,
    /// AccountLevelCallBack, which empties both.
    /// </summary>
    public void GetAccountLevel(Action<bool, string>? callFun) { _accountLevelCallBack = callFun; P.GetAccountLevel(); }
    public void GetAccountInfo(Action<bool, JsonElement?>? callFun) { _accountInfoCallBack = callFun; P.GetAccountInfo(); }
    public string GetHostUrl(string host, string pro) => P.GetHostUrl(host, pro);
    public SafeArea GetScreenSafeRect() => SdkJson.ReadOrNew<SafeArea>(P.GetScreenSafeRect(), Tag);
    public bool SpecialScreenCheck() => P.SpecialScreenCheck();
    public void SetDebug(bool isDebug) => P.SetDebug(isDebug);

    public void PushSubscribe(int pushId, PushBody pushBody, PushPolicy pushPolicy, Action<int, string>? callBack)
    {
        _pushCallBack ??= new();
        // Without a callback nothing is registered and the pending check is skipped, so the
        // request goes out even while another subscribe waits.
        if (callBack != null)
        {
            // A second pending subscribe is refused: its reply could not be told apart.
            if (!_pushCallBack.TryAdd("subscribe", callBack)) { Log(Tag, "PushSubscribe already pending"); return; }
        }
        // The id is formatted independently of the device language, and both objects lose their
        // outer braces before they are sent.
        P.PushSubscribe(pushId.ToString(System.Globalization.CultureInfo.InvariantCulture), Strip(SdkJson.ToJson(pushBody)), Strip(SdkJson.ToJson(pushPolicy)));
    }

    public void PushCancel(int pushId, Action<int, string>? callBack)
    {
        _pushCallBack ??= new();
        // Uses its own key, so a cancel can wait alongside a subscribe. When refused, nothing is
        // sent and the new callback is not called.
        if (callBack != null && !_pushCallBack.TryAdd("cancel", callBack)) { Log(Tag, "PushCancel already pending"); return; }
        P.PushCancel(pushId.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Removes the first and last characters, so {"a":1} becomes "a":1 and {} becomes empty text.
    /// The length check keeps the slice valid for shorter input.
    /// </summary>
    private static string Strip(string json) => json.Length >= 2 ? json[1..^1] : "";

    public void OpenRealNameAuth() => P.OpenRealNameAuth();
    /// <summary>
    /// AbConfigCallBack does not clear this slot, so the callback goes on receiving values until
    /// the next call replaces it.
    /// </summary>
    public void HesperGetAbConfig(string key, Action<string>? callback) { _hesperCallback = callback; P.HesperGetAbConfig(key); }
    public void HesperSetInitCallback(Action<bool, string, string, string?, string?>? callback) { _initCallback = callback; P.HesperSetInitCallback(); }
    /// <summary>
    /// A standing subscription: BoxRewardCallBack leaves it in place, and passing null ends it.
    /// </summary>
    public void SetBoxCallBack(Action<BoxEventType, string>? callback) => _boxCallBack = callback;
    public void ShowBlackDialog() => P.ShowBlackDialog();
    public void ShowCdKeyDialog(string cdKey) => P.ShowCdKeyDialog(cdKey);
    public void ShowTipDialog(string title, string tipContent) => P.ShowTipDialog(title, tipContent);
    public string GetLanguage() => P.GetLanguage();
    public string GetCountry() => P.GetCountry();

    public void UpLoadFile(string dstPath, string srcFile, Action<bool, string>? callFun)
    {
        // For a path already waiting, the new callback is added to the existing delegate, and one
        // reply then runs both in registration order. A null callback leaves the entry as it was.
        if (callFun != null)
            _upLoadFileCallback[dstPath] = _upLoadFileCallback.TryGetValue(dstPath, out var prev) ? prev + callFun : callFun;
        P.UpLoadFile(dstPath, srcFile);
    }

    public string GetRemoteUrl(string dstPath, string url) => P.GetRemoteUrl(dstPath, url);

    public bool IsOverSea()
    {
        // Lowercasing by invariant rules makes the comparisons below independent of the device
        // language.
        var channel = (GetChannel() ?? "").ToLowerInvariant();
        // For this channel the country decides: any value other than "CN" counts as overseas,
        // while "CN" falls through to the next test, which it fails. A channel containing "google"
        // is overseas whatever the country.
        if (channel == "appleoversea" && GetCountry() != "CN") return true;
        return channel.Contains("google");
    }

    /// <summary>The root canvas above a rectangle, as the ad manager finds it.</summary>
    public static RectTransform? FindRootCanvas(Transform? rect) => ADManager.FindRootCanvas(rect);

    /// <summary>The rectangle in its root canvas's units, measured from the canvas's left and top edges; zeros outside any canvas.</summary>
    public static void ConvertNativeParam(RectTransform? rect, out float x, out float y, out float width, out float height,
        out float winWidth, out float winHeight)
    {
        var r = ADManager.ConvertNativeParam(rect);
        (x, y, width, height, winWidth, winHeight) = (r.x, r.y, r.width, r.height, r.winWidth, r.winHeight);
    }

    /// <summary>
    /// Tests whether the whole rectangle lies within the screen's safe area, treating its x and y
    /// as the centre.
    /// </summary>
    public bool SafeAreaCheck(RectTransform trans)
    {
        var safe = GetScreenSafeRect();
        var r = ADManager.ConvertNativeParam(trans);
        // A rectangle outside any canvas has zero window sizes; returning false here also avoids
        // dividing by zero below.
        if (r.winWidth <= 0 || r.winHeight <= 0) return false;
        // Factors from canvas units to screen units, computed per axis because the two ratios can
        // differ.
        float sx = Screen.Width / r.winWidth, sy = Screen.Height / r.winHeight;
        // With a 2000 wide screen over a 1000 wide canvas, sx is 2; x 100 and width 100 then span
        // 100 to 300, which needs safe.left at most 100 and safe.right at least 300. Touching an
        // edge still counts as inside.
        return safe.left <= sx * r.x - sx * r.width / 2 && sx * r.x + sx * r.width / 2 <= safe.right
            && safe.top <= sy * r.y - sy * r.height / 2 && sy * r.y + sy * r.height / 2 <= safe.bottom;
    }

    // ---- replies from the native side

    public void GetGameConfigCallBack(string result)
    {
        // The receiver is taken and the slot emptied before the call, so a reply is delivered
        // once. Only the exact text "0" is reported as success.
        var cb = getGameConfigCallFun;
        getGameConfigCallFun = null;
        if (cb == null) { Log(Tag, "GetGameConfigCallBack without a waiting callback"); return; }
        Run(() => cb(result == "0"));
    }

    public void CDKeyCallBack(string param)
    {
        Log(Tag, "CoreManager CDKey param = " + SdkJson.Clip(param));
        if (cdKeyCallFun == null) return;
        var f = SdkFields.Split(param, 3);
        // A malformed reply returns before the slot is cleared, so the request keeps waiting for a
        // valid one.
        if (f.Length < 2) { Log(Tag, "CDKeyCallBack malformed payload ignored"); return; }
        var code = f[1];
        Log(Tag, "CoreManager CDKey before code = " + code);
        // Short native codes are mapped to the numbers of CDKeyState: "1" becomes "200" and "2"
        // becomes "407". Other codes pass through unchanged and must still parse as a number
        // below.
        code = code switch { "-1" => "406", "0" => "408", "1" => "200", "2" => "407", "3" => "401", "4" => "404", _ => code };
        Log(Tag, "CoreManager CDKey after code = " + code);
        if (!TryInt(code, out var c)) { Log(Tag, "CDKeyCallBack code is not a number, ignored"); return; }
        var cb = cdKeyCallFun;
        cdKeyCallFun = null;
        // The cast does not check membership, so an unmapped number reaches the callback as an
        // undefined CDKeyState; receivers need a default case.
        Run(() => cb((CDKeyState)c, f[0], SdkFields.At(f, 2)));
    }

    public void GetIntegralDataCallBack(string result)
    {
        // The first field selects the receiver and the second carries the JSON. Types 0 to 2 go to
        // single slots, any other number to the dicFunc queues.
        var f = SdkFields.Split(result, 2);
        var type = f[0];
        var json = SdkFields.At(f, 1);
        Log(Tag, "Integral callType = " + SdkJson.Clip(type));
        Log(Tag, "Integral info = " + SdkJson.Clip(json));
        if (!TryInt(type, out var t)) return;
        switch (t)
        {
            case 2:
                if (json.Length == 0 || getIntegralReportCallFun == null) return;
                var info = SdkJson.Read<ReportInfo>(json, Tag);
                // The ret value arrives as text and must be a number. Until a reply passes this
                // check, the report callback stays registered.
                if (info == null || !TryInt(info.ret ?? "", out var ret)) return;
                var rcb = getIntegralReportCallFun;
                getIntegralReportCallFun = null;
                Run(() => rcb(ret, info.msg ?? "", order.ordertList));
                return;
            case 1:
                if (json.Length == 0 || getMobliePointsCallFun == null) return;
                var o = SdkJson.Read<Order>(json, Tag);
                if (o == null) return;
                // The list may be absent from the JSON. Filling it in keeps this callback, and a
                // later type 2 reply that reuses order, from receiving null.
                o.ordertList ??= new();
                // Stored before the callback runs, so code inside it that reads order sees the new
                // data. Without a waiting callback the reply is dropped earlier and order stays
                // unchanged.
                order = o;
                var mcb = getMobliePointsCallFun;
                getMobliePointsCallFun = null;
                Run(() => mcb(o.ordertList));
                return;
            case 0:
                if (json.Length == 0 || getIntegralCallFun == null) return;
                var icb = getIntegralCallFun;
                getIntegralCallFun = null;
                Run(() => icb(json));
                return;
            default:
                // Converting the number back to text normalises it, so a type sent as "04" still
                // finds the queue under "4".
                var cb = Dequeue(dicFunc, t.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (cb == null) { Log(Tag, $"Integral reply of type {t} without a waiting callback"); return; }
                Run(() => cb(json));
                return;
        }
    }

    public void IntegralOutOrderIdCallBack(string orderId)
    {
        if (string.IsNullOrEmpty(orderId) || integralOutOrderIdCallFun == null) return;
        var cb = integralOutOrderIdCallFun;
        // The slot is deliberately not emptied here, unlike in the request handlers, so each
        // non-empty order id is delivered.
        Run(() => cb(orderId));
    }

    public void GetQuestionDataCallBack(string param) => QuestionReply(dicQuestionFunc, param);

    public void GetSurveyDataCallBack(string param) => QuestionReply(dicSurveyFunc, param);

    private static void QuestionReply(Dictionary<string, Queue<Action<bool, string>>> map, string param)
    {
        var f = SdkFields.Split(param, 2);
        if (f.Length < 2) { Log(Tag, "question reply malformed, ignored"); return; }
        var cb = Dequeue(map, f[0]);
        if (cb == null) return;
        var info = f[1];
        // For "close", anything but "0" is success. For the other events success means a payload
        // longer than one character: "0" and empty text fail, "[]" passes.
        bool ok = f[0] == "close" ? info != "0" : info.Length > 1;
        Run(() => cb(ok, info));
    }

    public void ReportUserDataCallBack(string info)
    {
        var f = SdkFields.Split(info, 3);
        var action = f[0];
        var ok = SdkFields.At(f, 1);
        var json = SdkFields.At(f, 2);
        // Only a log entry: text that is not JSON is still delivered below, so receivers must be
        // ready to handle it.
        if (!ToolManager.IsJson(json)) Log(Tag, "CoreManager GameParam ReportUserDataCallBack 返回的数据非json格式");
        // The oldest caller waiting under this action gets the reply; a request id is not part of
        // the match.
        var cb = Dequeue(reportUserDataCallback, action);
        if (cb == null) { Log(Tag, $"ReportUserDataCallBack {SdkJson.Clip(action)} without a waiting callback"); return; }
        // Only the exact text "false" means failure; any other status counts as success.
        Run(() => cb(ok != "false", json));
    }

    public void ApkUpdateCallBack(string json)
    {
        var cb = apkUpdateCallback;
        if (cb == null) return;
        // A blank reply is a valid answer and yields an empty UpdateInfo. When reading gives null,
        // the method returns with the callback still registered.
        UpdateInfo? u = string.IsNullOrWhiteSpace(json) ? new UpdateInfo() : SdkJson.Read<UpdateInfo>(json, Tag);
        if (u == null) return;
        apkUpdateCallback = null;
        Run(() => cb(u));
    }

    public void DataCallBack(string text)
    {
        var cb = dataCallFun;
        dataCallFun = null;
        if (cb != null) Run(() => cb(text ?? ""));
    }

    public void AuthCertifyCallBack(string param)
    {
        if (authCertifyCallBack == null) return;
        var f = SdkFields.Split(param, 3);
        // The first and third fields must be numbers; otherwise the callback stays in its slot for
        // a later reply.
        if (f.Length < 3 || !TryInt(f[0], out var a) || !TryInt(f[2], out var c)) { Log(Tag, "AuthCertifyCallBack malformed, ignored"); return; }
        var cb = authCertifyCallBack;
        authCertifyCallBack = null;
        // The second argument is the entire unsplit reply, not its middle field, so the receiver
        // must split it to get at that part.
        Run(() => cb(a, param, c));
    }

    public void OnOpenWebGLGameCallBack(string param)
    {
        if (openWebGLGameCallback == null) return;
        var f = SdkFields.Split(param, 2);
        if (!TryInt(f[0], out var state)) { Log(Tag, "OnOpenWebGLGameCallBack malformed, ignored"); return; }
        var cb = openWebGLGameCallback;
        // The slot is kept, so later state changes of the same game reach the same callback.
        Run(() => cb(state, SdkFields.At(f, 1)));
    }

    public void RequestPermissionsCallBack(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return;
        var cb = requestPermissionCallBack;
        if (cb == null) return;
        var p = SdkJson.Read<Permission>(json, Tag);
        if (p == null) return;
        // Guarantees a non-null list for the receiver even when the JSON has none.
        p.list ??= new();
        requestPermissionCallBack = null;
        // Status 0 is reported as true; the full Permission goes along for the details.
        Run(() => cb(p.status == 0, p));
    }

    public void QuestionnaireCallBack(string text)
    {
        var cb = _surveyCallback;
        _surveyCallback = null;
        // Only the exact text "true" counts as completed; the slot was freed above in either case.
        if (cb != null) Run(() => cb(text == "true"));
    }

    /// <summary>
    /// The form of the text chooses the receiver: with both braces it is account information, any
    /// other non-empty text is a level, and empty text is a failure reported to whoever waits.
    /// </summary>
    public void AccountLevelCallBack(string lev)
    {
        var level = _accountLevelCallBack;
        var infoCb = _accountInfoCallBack;
        if (string.IsNullOrEmpty(lev))
        {
            // A failed level query is delivered as false with "-1", so the text is never empty for
            // the receiver.
            if (level != null) Run(() => level(false, "-1"));
            if (infoCb != null) Run(() => infoCb(false, null));
        }
        else if (lev.Contains('{') && lev.Contains('}'))
        {
            JsonElement? parsed = null;
            // The element is cloned because the parsed document is disposed at the end of this
            // statement, and an uncloned element would become unusable with it.
            try { using var d = JsonDocument.Parse(lev); parsed = d.RootElement.Clone(); }
            catch (JsonException) { Log(Tag, "AccountLevelCallBack JSON unreadable, reported as a failure"); }
            // An unreadable answer is a failed one: the caller hears it, and the slots are freed below.
            if (infoCb != null) Run(() => infoCb(parsed != null, parsed));
        }
        else if (level != null)
        {
            Run(() => level(true, lev));
        }
        _accountLevelCallBack = null;
        _accountInfoCallBack = null;
    }

    public void PushCallBack(string param)
    {
        if (_pushCallBack == null) { Log(Tag, "PushCallBack _pushCallBack == null"); return; }
        var f = SdkFields.Split(param, 3);
        if (f.Length < 2 || !TryInt(f[1], out var code)) { Log(Tag, "PushCallBack malformed, ignored"); return; }
        // Removing the entry both finds the receiver and frees the key, so the next PushSubscribe
        // or PushCancel with a callback is accepted.
        if (!_pushCallBack.Remove(f[0], out var cb)) return;
        Run(() => cb(code, SdkFields.At(f, 2)));
    }

    public void AbConfigCallBack(string text)
    {
        if (_hesperCallback == null) { Log(Tag, "AbConfigCallBack _hesperCallback == null 直接返回~"); return; }
        var cb = _hesperCallback;
        // Leaves the slot filled, so further configuration values go to the same callback; null
        // text is passed on as empty.
        Run(() => cb(text ?? ""));
    }

    public void HesperInitCallBack(string ret)
    {
        if (_initCallback == null) { Log(Tag, "HesperInitCallBack _initCallback == null 直接返回~"); return; }
        var cb = _initCallback;
        _initCallback = null;
        // Splitting always yields at least one element, even for null or empty input, so f[0]
        // exists in both branches.
        var f = (ret ?? "").Split('#');
        // The field count is the success signal: "a#b#c" succeeds with a, b and c, while "e#m"
        // fails with e and m followed by two nulls.
        if (f.Length > 2)
        {
            Log(Tag, "HesperInitCallBack _initCallback 初始化成功");
            Run(() => cb(true, f[0], f[1], f[2], SdkFields.At(f, 3)));
        }
        else
        {
            Log(Tag, "HesperInitCallBack _initCallback 初始化失败");
            Run(() => cb(false, f[0], SdkFields.At(f, 1), null, null));
        }
    }

    public void UploadFileCallBack(string param)
    {
        var f = SdkFields.Split(param, 2);
        if (f.Length < 2) { Log(Tag, "UploadFileCallBack malformed, ignored"); return; }
        // The path is the second field and must match the dstPath given to UpLoadFile exactly.
        // Removing the entry delivers the result once to all callbacks combined under it.
        if (!_upLoadFileCallback.Remove(f[1], out var cb)) return;
        Run(() => cb(f[0] != "false", f[1]));
    }

    public void BoxRewardCallBack(string param)
    {
        var f = SdkFields.Split(param, 2);
        var ev = f[0].Trim();
        BoxEventType type;
        // The event may come as a number or as a member name; names are matched with exact case.
        if (TryInt(ev, out var n)) type = (BoxEventType)n;
        else if (!Enum.TryParse(ev, false, out type)) { EngineLog.Error("Invalid BoxEventType: " + SdkJson.Clip(f[0])); return; }
        // Needed after both routes, because a cast and Enum.TryParse each accept numbers that
        // belong to no member.
        if (!Enum.IsDefined(type)) { EngineLog.Error("Invalid BoxEventType: " + SdkJson.Clip(f[0])); return; }
        var cb = _boxCallBack;
        if (cb != null) Run(() => cb(type, SdkFields.At(f, 1)));
    }

    /// <summary>
    /// Works in the opposite direction to the other replies: the native side asks, the argument is
    /// ignored, and the active scene's name is sent back through P.
    /// </summary>
    public void GetSceneNameCallBack(string _)
    {
        var name = SdkHooks.ActiveSceneName();
        P.SetSceneName(name);
        Log(Tag, "scene name = " + name);
    }
}

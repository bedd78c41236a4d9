/*
 * Translates typed operations into calls identified by a method name and an argument list. An
 * operation chooses the name, arranges the arguments and picks a channel by result type: nothing,
 * text, integer or boolean. CoreBase answers those channels with neutral values, and CoreAndroid
 * overrides just them to forward to AndroidBridge, so the operations are written once for both.
 * CoreManager holds one such object and calls through it. The void requests that have an answer
 * get it later, through the CallBack methods of CoreManager.
 */
namespace Mirelle.Game;

/// <summary>The core module's platform object. The base answers nothing; a platform overrides the four calls.
/// Operations that have no native counterpart never call at all.</summary>
public class CoreBase
{
    /// <summary>
    /// CoreAndroid does not override this either; CoreManager.init calls it once the platform
    /// object exists.
    /// </summary>
    public virtual void init() { }

    /// <summary>
    /// The method text and the order of args are the whole contract with the receiver. Changing
    /// either compiles without complaint but changes what is looked up or passed, so treat the
    /// literals below as part of the protocol, unusual spellings included.
    /// </summary>
    protected virtual void Call(string method, params object?[] args) { }
    /// <summary>
    /// Empty text stands for "no answer", so string getters can be used without a null check but
    /// cannot tell a missing platform from an empty value.
    /// </summary>
    protected virtual string CallString(string method, params object?[] args) => "";
    /// <summary>
    /// Zero is both the neutral answer and a possible real one, so a caller of an integer query
    /// cannot tell them apart.
    /// </summary>
    protected virtual int CallInt(string method, params object?[] args) => 0;
    protected virtual bool CallBool(string method, params object?[] args) => false;

    public virtual void UseCDKey(string dhm) => Call("useCDKey", dhm);
    /// <summary>
    /// The name sent differs from the C# name. CoreManager keeps one callback slot for this and
    /// UseCDKey.
    /// </summary>
    public virtual void GetCDKeyInfo(string dhm) => Call("getDhmInfo", dhm);
    public virtual void OpenActivityPage() => Call("openActivityPage");
    public virtual void OpenUserAgreement() => Call("openUserAgreement");
    public virtual void OpenPrivacyPolicy() => Call("openPrivacyPolicy");
    public virtual void OpenFeedback() => Call("openFeedback");
    public virtual void OpenActivityNotice() => Call("openActivityNotice");
    public virtual void OpenRank() => Call("openRank");
    public virtual void OpenUserAgreementByWeb() => Call("openUserAgreementByWeb");
    public virtual void OpenUserAgreementNoCompany() => Call("openUserAgreementNoCompany");
    /// <summary>
    /// An empty or null title is left out instead of being sent as a blank argument:
    /// OpenFeedback("u1", "") sends only "u1", while OpenFeedback("u1", "Help") sends both.
    /// </summary>
    public virtual void OpenFeedback(string loginId, string title)
    {
        if (string.IsNullOrEmpty(title)) Call("openFeedback", loginId);
        else Call("openFeedback", loginId, title);
    }
    public virtual void OpenMarketPlus(string url, string param) => Call("openMarketPlus", url, param);
    /// <summary>
    /// The name goes out spelled exactly as here; the receiver finds the method by that text, so a
    /// respelling must happen on both sides at once.
    /// </summary>
    public virtual void SumbitRankData(string userId, int level, int score, int usedCoins, int leftCoins) =>
        Call("sumbitRankData", userId, level, score, usedCoins, leftCoins);
    public virtual void SetGameName(string gameName) => Call("setGameName", gameName);
    public virtual string GetAppName() => CallString("getAppName");
    public virtual string GetChannel() => CallString("getChannel");
    public virtual string GetPrjid() => CallString("getPrjid");
    public virtual string GetAppid() => CallString("getAppid");
    public virtual string GetLsn() => CallString("getLsn");
    public virtual string GetCLsn() => CallString("getCLsn");
    public virtual string GetUuid() => CallString("getUuid");
    public virtual string GetImsi() => CallString("getImsi");
    public virtual string GetImei() => CallString("getImei");
    public virtual string GetOaid() => CallString("getOaid");
    public virtual string GetAndroidId() => CallString("getAndroidId");
    public virtual int GetNetState() => CallInt("getNetState");
    public virtual string GetAppKey() => CallString("getAppKey");
    /// <summary>
    /// The name sent is spelled differently from the C# method, so do not derive one from the
    /// other.
    /// </summary>
    public virtual string GetTasksActivities() => CallString("getTasksActvitys");
    public virtual string GetPackageName() => CallString("getPkgName");
    public virtual string GetVerName() => CallString("getVerName");
    public virtual bool GetAuditSwitch() => CallBool("getAuditSwitch");
    public virtual string GetCustomSwitch(string key) => CallString("getCustomSwitch", key);
    public virtual void OpenUrl(string url) => Call("openUrl", url);
    public virtual void OpenInnerUrl(string url) => Call("openInnerUrl", url);
    public virtual void OpenDialogWeb(string url, string title) => Call("openDialogWeb", url, title);
    public virtual void OpenActivityWeb(string url, string title) => Call("openActivityWeb", url, title);
    public virtual void NotifyNotification(int id, string body, long fireDate, int unitInterval, string userinfo) =>
        Call("notifyNotification", id, body, fireDate, unitInterval, userinfo);
    public virtual void CancleNotification(int id) => Call("cancleNotification", id);
    public virtual void CancleNotificationAll() { }
    /// <summary>
    /// Sends the same query as IsSupportJumpComment, so the two give the same kind of answer under
    /// two names.
    /// </summary>
    public virtual bool Fastmark() => CallBool("isCommentSupport");
    public virtual bool IsSupportJumpComment() => CallBool("isCommentSupport");
    public virtual void JumpComment() => Call("launchAppComment");
    /// <summary>
    /// Equivalent to GetCustomSwitch("redpacket"), but it goes straight to CallString, so
    /// overriding GetCustomSwitch in a subclass does not affect it.
    /// </summary>
    public virtual string GetRedPacketSwitch() => CallString("getCustomSwitch", "redpacket");
    public virtual void CloseAccount() => Call("closeAccount");
    public virtual void InitGameConfig(int version) => Call("initGameConfig", version);
    public virtual string GetConfigValue(string key) => CallString("getConfigValue", key);
    /// <summary>
    /// Reads the same native setting as GetConfigValue; only getConfigNorplayValue uses a separate
    /// query.
    /// </summary>
    public virtual string GetGameConfigValue(string key) => CallString("getConfigValue", key);
    public virtual string getConfigNorplayValue(string key) => CallString("getConfigNorplayValue", key);
    public virtual void GetIntegralData() => Call("getIntegralData");
    public virtual void ReportIntegral(string json) => Call("reportIntegral", json);
    public virtual void OpenIntegralActivity() => Call("openIntegralActivity");
    /// <summary>
    /// Shares the name "reportIntegral" with the overload-like ReportIntegral above; the receiver
    /// can tell them apart only by the absence of the JSON argument.
    /// </summary>
    public virtual void ReportIntegralAll() => Call("reportIntegral");
    public virtual void InitMockConfig(string appId, string prjId, string appKey) { }
    public virtual void wordFilterUpdate() => Call("wordFilterUpdate");
    public virtual string wordFilter(string sentence) => CallString("wordFilter", sentence);
    public virtual bool isRedeemEnable() => CallBool("redeemEnable");
    public virtual void getOrderData(string outOrderId) => Call("getOrderData", outOrderId);
    public virtual void getProductData() => Call("getProdouctData");
    public virtual void getLostOrderData() => Call("getLostOrderData");
    public virtual void updateOrderState(string orderList) => Call("updateOrderState", orderList);
    public virtual void openNewIntegralActivity(string actJson) => Call("openNewIntegralActivity", actJson);
    /// <summary>
    /// The platform answers with an integer, and only 1 counts as yes. The neutral 0 of a missing
    /// bridge therefore reads as false.
    /// </summary>
    public virtual bool GetIsHarmonyOs() => CallInt("getIsHarmonyOs") == 1;
    public virtual string GetBuyChannel() => CallString("getBuyChannel");
    public virtual string GetBuyUserId() => CallString("getBuyUserId");
    public virtual void openQuestionH5(string winId) => Call("openQuestionH5", winId);
    public virtual void getQuestionWinConfig() => Call("getQuestionWinConfig");
    public virtual int getQuestionResState() => CallInt("getQuestionResState");
    public virtual void getVerForNet() => Call("getVerForNet");
    public virtual void openSurveyH5(string winId) => Call("openSurveyH5", winId);
    public virtual void getSurveyWinConfig() => Call("getSurveyWinConfig");
    public virtual int getSurveyResState() => CallInt("getSurveyResState");
    public virtual void getSurveyVerForNet() => Call("getSurveyVerForNet");
    public virtual void getOrderDataV3(string outOrderId) => Call("getOrderDataV3", outOrderId);
    public virtual void getProductDataV3() => Call("getProdouctDataV3");
    public virtual void getLostOrderDataV3() => Call("getLostOrderDataV3");
    public virtual void updateOrderStateV3(string orderList) => Call("updateOrderStateV3", orderList);
    public virtual void openNewIntegralActivityV3(string actJson) => Call("openNewIntegralActivityV3", actJson);
    public virtual string getAssetsFileData(string fileName) => CallString("getAssetsFileData", fileName);
    public virtual string GetUpdateInfo() => CallString("getUpdateInfo");
    public virtual string getOpenGLVersion() => CallString("getOpenGLVersion");
    public virtual int openDeepLink(string openUrl) => CallInt("openDeepLink", openUrl);
    public virtual int openZfbDp() => CallInt("openZfbDp");
    public virtual string GetCvid() => CallString("getCvid");
    public virtual void setIsShowLog(bool flag) => Call("setLogFlag", flag);
    public virtual void ReportUserData(string userId, string json) => Call("reportUserData", userId, json);
    public virtual void GetReportUserData(string userId) => Call("getReportUserData", userId);

    /// <summary>
    /// The argument order differs from the parameter order: three blanks come first, accountType
    /// moves behind gold, and the three identity values go last. With openId "o", wxName "n",
    /// wxHead "h", accountType 1, lv 5, level 9, gold 100 and no items, the list is "", "", "", 5,
    /// 9, 100, 1, null, "o", "n", "h".
    /// </summary>
    public virtual void gameSystemLogin(string openId, string wxName, string wxHead, int accountType, int lv, int level, int gold, object? itemList) =>
        Call("gameSystemLogin", "", "", "", lv, level, gold, accountType, itemList, openId, wxName, wxHead);
    /// <summary>
    /// Same eleven arguments as the overload above, with force appended as the twelfth. Keep the
    /// two lists aligned when changing either.
    /// </summary>
    public virtual void gameSystemLogin(string openId, string wxName, string wxHead, int accountType, int lv, int level, int gold, object? itemList, bool force) =>
        Call("gameSystemLogin", "", "", "", lv, level, gold, accountType, itemList, openId, wxName, wxHead, force);
    /// <summary>
    /// Follows the login layout with loginId placed in front, and fills the progress and identity
    /// positions with zeros and blanks. The fillers keep accountType and itemList in their eighth
    /// and ninth positions.
    /// </summary>
    public virtual void gameSystemQuery(string loginId, int accountType = 0, object? itemList = null) =>
        Call("gameSystemQuery", loginId, "", "", "", 0, 0, 0, accountType, itemList, "", "", "");
    /// <summary>
    /// Here itemList sits between gold and the two logs, unlike in login, and is passed as one
    /// argument whatever object it holds.
    /// </summary>
    public virtual void gameSystemReport(string loginId, int lv, int level, int gold, object? itemList, string goldLog, string toolLog) =>
        Call("gameSystemReport", loginId, lv, level, gold, itemList, goldLog, toolLog);
    public virtual void gameSystemBind(string loginId, string accountId, string verifyCode, string accountHead, string accountName, int accountType) =>
        Call("gameSystemBind", loginId, accountId, verifyCode, accountHead, accountName, accountType);
    /// <summary>
    /// The url must not be null, because EndsWith is called on it; CoreManager replaces null with
    /// empty text first.
    /// </summary>
    public virtual void setGameSystemUrl(string url, string version)
    {
        // Guarantees exactly one added slash when none is present: "host/api" becomes "host/api/",
        // and "host/api/" stays as it is. Empty text becomes "/".
        if (!url.EndsWith('/')) url += "/";
        // The comparison is ordinal on text, not numeric. Versions "3" and "2.1" sort after "2"
        // and are sent along; "2", "1" and empty text do not, so the receiver gets the url alone.
        if (string.CompareOrdinal(version, "2") > 0) Call("setGameSystemUrl", url, version);
        else Call("setGameSystemUrl", url);
    }
    public virtual void gameSystemGetServerTime() => Call("gameSystemServerTime");
    public virtual void gameSystemFlushAesKey() => Call("gameSystemFlushAesKey");
    public virtual bool IsExistModule(string moduleName) => CallBool("isExistModule", moduleName);
    public virtual void ShowYXDebugDialog() => Call("showYXDebugDialog");
    /// <summary>
    /// Sent as "setAccountId", although the C# side speaks of a login id.
    /// </summary>
    public virtual void SetLoginId(string loginId) => Call("setAccountId", loginId);
    public virtual void GetMailConfig(string userId) => Call("getMailConfig", userId);
    public virtual void GetBlackConfig(string userId) => Call("getBlackConfig", userId);
    public virtual void SetAuthForceClose(bool isForce) => Call("setAuthForceClose", isForce);
    /// <summary>
    /// Queried under "authState"; without a bridge the answer is 0.
    /// </summary>
    public virtual int GetAuthSwith() => CallInt("authState");
    public virtual void AuthCertify(string name, string cardId) => Call("certification", name, cardId);
    public virtual void GameHolidays() => Call("gameHolidays");
    public virtual void PullLaunchAppList(string url) => Call("pullLaunchAppList", url);
    /// <summary>
    /// Unlike its neighbours, this name is sent with a capital first letter, which matters to a
    /// lookup by exact text.
    /// </summary>
    public virtual void OpenWebGLGame(string url) => Call("OpenWebGLGame", url);
    public virtual void ReportAbTestAction(string action) => Call("reportAbTestAction", action);
    public virtual bool IdentityCardVerification(string cardId) => CallBool("identityCardVerification", cardId);
    /// <summary>
    /// The argument may carry several permissions: CoreManager joins its list with '#' before
    /// calling.
    /// </summary>
    public virtual void RequestPermission(string per) => Call("requestPermissions", per);
    public virtual bool GrantedPermission(string per) => CallBool("grantedPermission", per);
    public virtual string GetLaunchOption() => CallString("getLaunchOption");
    public virtual void OpenClientCenter(string title, string loginId) => Call("openClientCenter", title, loginId);
    public virtual void OpenQuestionnaire(string url) => Call("openQuestionnaire", url);
    public virtual bool OpenNotificationSettings() => CallBool("openNotificationSettings");
    public virtual void OpenDB() => Call("openDB");
    public virtual string GetCity() => CallString("getCity");
    public virtual string GetIp() => CallString("getIp");
    public virtual void GetLoginNoticeConfig() => Call("getLoginNoticeConfig");
    public virtual void GetGameNoticeConfig() => Call("getGameNoticeConfig");
    public virtual void GetAccountLevel() => Call("getAccountLevel");
    public virtual void GetAccountInfo() => Call("getAccountInfo");
    public virtual string GetHostUrl(string host, string pro) => CallString("getHostUrl", host, pro);
    /// <summary>
    /// The text is JSON, which CoreManager reads into a SafeArea and compares with scaled
    /// rectangles in SafeAreaCheck.
    /// </summary>
    public virtual string GetScreenSafeRect() => CallString("getScreenSafeRect");
    public virtual bool SpecialScreenCheck() => CallBool("checkHasCutout");
    public virtual void SetDebug(bool isDebug) => Call("setDebug", isDebug);
    /// <summary>
    /// CoreManager passes body and policy as JSON with the outer braces already removed, so an
    /// override receives bare members, not complete objects.
    /// </summary>
    public virtual void PushSubscribe(string pushId, string body, string policy) => Call("pushSubscribe", pushId, body, policy);
    public virtual void PushCancel(string pushId) => Call("pushCancel", pushId);
    public virtual void OpenRealNameAuth() => Call("openAuth");
    public virtual void HesperGetAbConfig(string key) => Call("hesperGetAbConfig", key);
    public virtual void HesperSetInitCallback() => Call("hesperSetInitCallback");
    public virtual void ShowBlackDialog() => Call("checkAndShowDialogIfBlacklist");
    public virtual void ShowCdKeyDialog(string cdKey) => Call("showCdKeyDialog", cdKey);
    public virtual void ShowTipDialog(string title, string tipContent) => Call("showTipDialog", title, tipContent);
    public virtual string GetLanguage() => CallString("getLanguage");
    public virtual string GetCountry() => CallString("getCountry");
    public virtual void UpLoadFile(string dstPath, string srcFile) => Call("upLoadFile", dstPath, srcFile);
    public virtual string GetRemoteUrl(string dstPath, string url) => CallString("getRemoteUrl", dstPath, url);
    public virtual void SetSceneName(string name) => Call("setSceneName", name);
    /// <summary>
    /// Sends the short name "d", the same one the static CoreManager.Log uses when it talks to the
    /// bridge directly.
    /// </summary>
    public virtual void Log(string tag, string msg) => Call("d", tag, msg);
}

/// <summary>The core module on the native side: every call goes to the bridge class by name.</summary>
public class CoreAndroid : CoreBase
{
    /// <summary>
    /// Without a bridge instance the call is silently dropped and the caller is not told. A
    /// callback that CoreManager registered for it then simply goes on waiting.
    /// </summary>
    protected override void Call(string method, params object?[] args) => AndroidBridge.Instance?.CallFun(method, args);
    /// <summary>
    /// The fallback covers two cases, no bridge instance and a null reply, so callers get text in
    /// both.
    /// </summary>
    protected override string CallString(string method, params object?[] args) => AndroidBridge.Instance?.CallFunString(method, args) ?? "";
    /// <summary>
    /// The null-conditional call yields no value when the instance is missing, and 0 replaces it,
    /// matching the base class.
    /// </summary>
    protected override int CallInt(string method, params object?[] args) => AndroidBridge.Instance?.CallFunInt(method, args) ?? 0;
    /// <summary>
    /// A missing instance reads as false, so feature checks such as IsExistModule report the
    /// feature as absent.
    /// </summary>
    protected override bool CallBool(string method, params object?[] args) => AndroidBridge.Instance?.CallFunBool(method, args) ?? false;
}

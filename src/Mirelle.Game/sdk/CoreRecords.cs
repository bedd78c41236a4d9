/*
 * Holds the plain data records and numeric codes that SDK code exchanges, with public fields and
 * almost no behaviour. Strings and nested records start non-null, so a freshly made record can be
 * read without null checks. SafeArea and GameSystemShareInfo turn themselves into JSON text
 * through SdkJson when printed. The enum members carry explicit numbers, so reordering them does
 * not change their values.
 */
namespace Mirelle.Game;

public class SafeArea
{
    public int left, top, right, bottom;
    public override string ToString() => SdkJson.ToJson(this);
}

public class PrivacyConfig
{
    public string company = "";
    public string title = "隐私政策";
    public string headerBgColor = "#1E90FF";
    public bool isShowHeader = true;
}

public class GameSystemShareInfo
{
    public string sharePos = "", shareLoginId = "", imageUrl = "", title = "", imageUrlId = "", shareGiftInfo = "";
    public override string ToString() => SdkJson.ToJson(this);
}

public class Location
{
    /// <summary>
    /// Coordinates are kept as text, so parse them before doing arithmetic; an empty string means
    /// no value was set.
    /// </summary>
    public string city = "", country_code = "", country_name = "", latitude = "", longitude = "", province = "";
}

public class LocationInfo
{
    public string ip = "";
    public Location location = new();
}

public class Msg
{
    public string title = "", subtitle = "", body = "", img = "";
}

public class PushBody
{
    public Msg msg = new();
    public Dictionary<string, string> extra = new();
}

public class PushPolicy
{
    public string start_time = "";
}

public class PermissionItem
{
    public string permission = "";
    /// <summary>
    /// Starts at -1, so an item that was never filled in differs from one that holds 0.
    /// </summary>
    public int grantResult = -1;
}

public class Permission
{
    public int requestCode;
    /// <summary>
    /// Starts at -1 for the same reason, whereas requestCode starts at 0 and cannot show whether it
    /// was set.
    /// </summary>
    public int status = -1;
    public List<PermissionItem> list = new();
}

public class UpdateFlags
{
    public string force = "", silent = "";
}

public class UpdateInfo
{
    public string server = "", progressType = "", downurl = "", domain = "", resultCode = "", notifyIcon = "", version = "", tips = "";
    public UpdateFlags flag = new();
}

public class ReportInfo
{
    public string msg = "", ret = "";
}

public class OrdertListItem
{
    public string kbOrderId = "", orderId = "", productId = "";
    public int quantity;
}

public class Order
{
    public List<OrdertListItem> ordertList = new();
}

public class PushListItem
{
    public string gameIntroduce = "", pushAppID = "", extraData = "", openPath = "", icon = "", gameStar = "", plist = "",
        gameName = "", param = "", pushImage = "", extra = "", id = "", open = "", placement = "";
}

public class PushConfig
{
    public Zub.Core.GameConfig gameConfig = new();
    public List<PushListItem> splashList = new(), moregameList = new(), plaquetimesList = new(), fungameList = new(),
        moregroupList = new(), hotgameList = new(), bannerList = new(), plaqueList = new(), iconList = new(), topList = new(),
        grouppageList = new(), bottomList = new(), videoList = new();
    public string projectStatus = "", plaqueRate = "", projectVer = "";
}

/// <summary>
/// Casting an unlisted number, such as 409, does not throw; it gives a value without a name, so a
/// switch needs a default branch.
/// </summary>
public enum CDKeyState
{
    Success = 200, ParamError = 401, UnOperate = 402, Invalid = 403, NetError = 404, Used = 405, UnUse = 406,
    Repeat = 407, UnExist = 408, Busy = 505,
}

public enum CallBackType { Notice = 0, Points = 1, Report = 2, ProductData = 3, OrderData = 4, LostOrderData = 5, UpdateOrderState = 6 }

/// <summary>
/// Numbering starts at 1, so an unset field of this type holds 0, which matches no member.
/// </summary>
public enum BoxEventType { BoxClick = 1, BoxShow = 2, BoxClose = 3, BoxReward = 4, BoxProgress = 5, BoxProgressFinish = 6, BoxAdShow = 7 }

public enum SurveyResState { UnLoad = 0, Loading = 1, Loaded = 2, LoadFail = 3 }

public enum DomainType { Game = 0, App = 1 }

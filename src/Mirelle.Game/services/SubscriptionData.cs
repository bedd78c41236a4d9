using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>What opened the subscription offer.</summary>
public enum OpenVIPType { Login = 0, RewardAD = 1, OrderEnd = 2 }

/// <summary>The player's VIP state for this run and the offer's triggers. VIP is not saved: the store's receipts
/// bring it back at the next start.</summary>
public sealed class SubscriptionData : SingleTon<SubscriptionData>
{
    /// <summary>VIP: no interstitials or banner, VIP items open, ×3 rewards.</summary>
    public static bool isVip;

    public int openVIPIndex;
    public Dictionary<OpenVIPType, bool> openDic = new();
    public bool isShow;

    /// <summary>True for the product ids of the two subscription rows of the purchase table (1 week, 3 year).</summary>
    public static bool IsSubscription(string? id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        var table = GlobalExcelData.purchaseExcelData;
        if (table == null) return false;
        return id == table.GetStringID(1) || id == table.GetStringID(3);
    }

    /// <summary>A subscription was delivered: VIP on, the native side told, the banner gone, open screens refreshed.</summary>
    public static void BuyVIPOver()
    {
        isVip = true;
        SetVIPType();
        AdsController.HideBanner();
        if (CorvelSDKControl.HasInstance) CorvelSDKControl.Instance.CloseBanner();
        try { EventCenter.Broadcast(DressEnumType.OnSubscribeBuy); }
        catch (EventCenterException e) { Log.Error(e.Message); }
    }

    /// <summary>Tells the game's native call class whether the player is VIP.</summary>
    public static void SetVIPType()
    {
        var c = NativeBridge.FindClass(AndroidNativePlatform.NativeCallClassName);
        if (c == null) return;
        try { c.CallStatic("SetVIPType", isVip); }
        catch (NativeCallException e) { Log.Warning("SetVIPType: " + e.Message); }
    }

    public void AddOpenVIPIndex()
    {
        openVIPIndex = EaseUse.GetGlobleData(DressAssetsPath.OpenSubscriptionIndex, openVIPIndex) + 1;
        EaseUse.SetGlobleData(DressAssetsPath.OpenSubscriptionIndex, openVIPIndex);
    }

    /// <summary>Lets <paramref name="type"/> open the offer once (a trigger with no entry never opens it).</summary>
    public void ArmTrigger(OpenVIPType type) => openDic.TryAdd(type, false);

    /// <summary>The offer for a trigger: at most once per trigger and run, never for a VIP.</summary>
    public void OpenSubscriptionPanel(OpenVIPType type)
    {
        if (!openDic.TryGetValue(type, out var shown) || shown || isVip) return;
        openDic[type] = true;
        if (!isShow) SubscriptionPanel.Ins.SetShow();
        else isShow = false;
    }

    internal static void ResetForTests()
    {
        isVip = false;
        Instance = new SubscriptionData();
    }
}

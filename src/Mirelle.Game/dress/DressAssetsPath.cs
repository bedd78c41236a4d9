namespace Mirelle.Game;

/// <summary>Asset paths and save keys of the dress-up system. Panel and item paths are written without the
/// template extension; the loader appends it.</summary>
public static class DressAssetsPath
{
    public const string DressPanel = "Assets/Dress/Prefabs/Dress/DressPanel";

    private const string Brivo = "Assets/Dress/Prefabs/Brivo/";
    public const string OneLivePanel = Brivo + "OneLivePanel";
    public const string OneLiveEndPanel = Brivo + "OneLiveEndPanel";
    public const string LiveEndPanel = Brivo + "LiveEndPanel";
    public const string AffirmPanel = Brivo + "AffirmPanel";
    public const string TaskWindows = Brivo + "TaskWindows";

    private const string Main = "Assets/Dress/Prefabs/Main/";
    public const string CutPanel = Main + "CutPanel";
    public const string SubscriptionPanel = Main + "SubscriptionPanel";
    public const string GrowRewardPanel = Main + "GrowRewardPanel";
    public const string GrowCutPanel = Main + "GrowCutPanel";
    public const string LoadingPanel = Main + "LoadingPanel";
    public const string ToastTip = Main + "ToastTip";

    public const string DressItem = "Assets/Dress/Prefabs/Dress/Item/DressItem";
    public const string TypeItem = "Assets/Dress/Prefabs/Dress/Item/TypeItem";
    public const string LiveActionItem = "Assets/Dress/Prefabs/Brivo/Item/LiveActionItem";
    public const string CutBgItem = "Assets/Dress/Prefabs/Main/Item/CutBgItem";

    public const string thumb = "Assets/Dress/DynamicAssets/thumb/";
    public const string DressUI = "Assets/Dress/DynamicAssets/thumb/DressUI/";
    public const string PoseItemPath = "Assets/Brivo/DynamicAssets/Ui/uichooseaction/";
    public const string DressType = "DressType";
    public const string CutUI = "CutUI";

    /// <summary>The base body skeleton every character and clothing item is built on.</summary>
    public const int DefaultSpineID = 149000101;

    /// <summary>The outfit-change sparkle shown over a character.</summary>
    public const string HuanzhuangEffect = "Assets/Brivo/PrizePar/Prefab/effect_huanzhuang";

    public const string MainBodyData = "MainBodyData";
    /// <summary>The chosen colourway of each worn item (item → variant), beside the outfit, which stays as it was.</summary>
    public const string MainBodyVariants = "MainBodyVariants";
    public const string UnlockDressList = "UnlockDressList";
    public const string SavePhotoID = "SavePhotoID";
    public const string OpenSubscriptionIndex = "OpenSubscriptionIndex";
    public const string RandomDressADIndex = "RandomDressADIndex";
    public const string ResetDressADIndex = "ResetDressADIndex";
    public const string BackDressADIndex = "BackDressADIndex";
    public const string FirstInitDress = "FirstInitDress";
    public const string SavePlayerAB = "SavePlayerAB_1.0.5";
}

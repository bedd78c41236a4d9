// Temporary stand-ins until the SDK layer merges; removed then.
namespace Mirelle.Game;

public enum AdType { back }
public enum MsgShowType { T1 }

public static class CorvelSDKControl
{
    public static void ShowYsAd(MsgShowType t) { }
    public static void CloseYsAd() { }
    public static void OpenInsterAd(AdType t) { }
    public static void TJCustomEvent(string name) { }
    public static string Shms = "0";
}

public static class AnalyticsController
{
    public static void UploadLoadingOverEvent(int seconds) { }
}

public static class AnalyticsControllerClient
{
    public static void AnalyticsGameOut()
    {
        // Zeroes the entries in place, so the array object stays the same and its length is kept;
        // an empty array skips the loop.
        for (int i = 0; i < PlayerData.GameTime.Length; i++) PlayerData.GameTime[i] = 0;
    }
}

public static class DeviceUtils
{
    /// <summary>
    /// The answer is constant and no network is queried, so a caller's offline branch is not taken.
    /// </summary>
    public static bool GetIsNetworkConnected() => true;
}


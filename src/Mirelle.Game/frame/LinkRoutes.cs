namespace Mirelle.Game;

/// <summary>Review routes for the desktop's answers to addresses: <c>links:privacy</c> opens the privacy policy (the
/// browser, or the address to copy where there is none), <c>links:store</c> the app's store page (as five stars do).</summary>
public static class LinkRoutes
{
    [ReviewRoute("links")]
    private static void Open(string arg)
    {
        if (arg == "store") Tools.Instance.OpenAppStore("");
        else CoreManager.Instance.OpenPrivacyPolicy();
    }
}

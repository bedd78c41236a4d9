namespace Mirelle.Game;

/// <summary>Screens the dress-up screen hands over to; each screen installs itself when it exists.</summary>
public static class DressRoutes
{
    /// <summary>The hub's return animation.</summary>
    public static Action? HubReturn;

    /// <summary>The shop at a suit (−1 = the first suit not owned).</summary>
    public static void OpenShop(int suitID) => UiShop.Ins.SetShow(suitID);
}

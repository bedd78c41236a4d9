namespace Mirelle.Game;

/// <summary>Screens the dress-up screen hands over to; each screen installs itself when it exists.</summary>
public static class DressRoutes
{
    /// <summary>The hub's return animation.</summary>
    public static Action? HubReturn;

    /// <summary>The shop at a suit (−1 = the first suit not owned).</summary>
    public static void OpenShop(int suitID) => UiShop.Ins.SetShow(suitID);

    /// <summary>Review routes: the dress-up screen, normal ("dress") or in a solo live ("live"), on category
    /// <c>arg</c> (a slot number) when given.</summary>
    [ReviewRoute("dress")]
    private static void OpenDress(string arg) => OpenForReview(DressPanelType.Normal, arg);

    [ReviewRoute("live")]
    private static void OpenLive(string arg) => OpenForReview(DressPanelType.OneLive, arg);

    private static void OpenForReview(DressPanelType mode, string arg)
    {
        Screens.DressUpForReview(mode);
        if (!int.TryParse(arg, out var slot) || slot <= 0) return;
        Timer.SetTimeout(2f, () =>
        {
            DressData.Instance.currentOpenGroup = (BigEquipType)slot;
            DressPanel.ins?.UpdateDressGroup((BigEquipType)slot);
        });
    }
}

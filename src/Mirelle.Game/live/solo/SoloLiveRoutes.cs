namespace Mirelle.Game;

/// <summary>Review routes of the solo live: each screen opened over the hub with the current level.</summary>
public static class SoloLiveRoutes
{
    /// <summary>The hub's own route: slide out, loading transition, the pre-live room.</summary>
    [ReviewRoute("solo")]
    static void OpenRoom(string arg)
    {
        SetLevel(arg);
        if (Screens.Hub is { } hub) hub.ClickOnLive();
        else OneLivePanel.Ins.SetShow();
    }

    [ReviewRoute("solotask")]
    static void OpenTask(string arg)
    {
        SetLevel(arg);
        var level = DressData.Instance.GetLevelItem(false);
        if (level != null) TaskWindows.Ins.SetShow(level.LanguageID, level.Reward, DressTools.GetRandomName(true));
    }

    /// <summary>The live in the outfit that meets the task (its recommended items put on).</summary>
    [ReviewRoute("sololive")]
    static void OpenLive(string arg)
    {
        SetLevel(arg);
        HideHub();
        WearRecommended();
        DressTools.PlayOneDressBodyScale(0, null);
        OneLiveEndPanel.Ins.Show();
    }

    [ReviewRoute("soloend")]
    static void OpenEnd(string arg)
    {
        SetLevel(arg);
        HideHub();
        WearRecommended();
        PlayerData.oneLiveGameNum = Math.Max(PlayerData.oneLiveGameNum, 2);
        OneLiveEndPanel.HubPeople()?.SetActive(false);
        LiveEndPanel.Ins.Show();
    }

    private static void SetLevel(string arg)
    {
        // A fresh start shows the first-run guide over the hub; a review of these screens starts past it.
        if (UiGuideMask.ins is { IsAlive: true } guide) guide.Hide();
        UiGuideMask.HideGuideBubble();
        if (int.TryParse(arg, out var n) && GlobalExcelData.liveQuestExcelData.GetLiveQuestExcelItem(n) != null) PlayerData.OneLevel = n;
        var level = DressData.Instance.GetLevelItem(false);
        if (level != null) UiCommBg.Ins.SetItem(DressAssetsPath.DressUI + "live" + level.BackImg);
    }

    private static void HideHub() => Screens.SlideHubOut();

    private static void WearRecommended()
    {
        var spine = DressData.Instance.GetSpine();
        var level = DressData.Instance.GetLevelItem(false);
        if (spine == null || level == null) return;
        foreach (var id in DressText.ParseIds(level.DressupID, '_', $"LiveQuest row {level.id} DressupID"))
        {
            var row = GlobalExcelData.dressUpExcelData.GetDressUpExcelItem(id);
            if (row != null) spine.spineData.PutDressIDForType(row.SlotID, id);
        }
        spine.DressBody();
    }
}

using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>The game's map: every move between the hub and a play screen, with what goes with it (the loading
/// curtain, the screen type the play-time counters use, the music, the hub hidden or shown), in one place.
/// Screens ask it for a move; none opens, hides or slides the hub itself. Each move keeps the order of its calls
/// as the screens' rules give it, so events and analytics fire as before.</summary>
/// <remarks>Read top to bottom it is the flow: title → hub; hub → PK case choice (the curtain closes on it) →
/// versus intro → duel → result → gift box → curtain → hub; hub → solo live room (curtain) → dress-up → curtain →
/// live → result → gift box → curtain → hub; hub ⇄ dress-up; hub ⇄ photo mode. Depends on the panels it moves
/// between, the loading curtain and the play-time tracker.</remarks>
public static class Screens
{
    private const string HubMusic = "bgm_main", SoloMusic = "bgm_single", PkMusic = "bgm_pk";

    // ---- the hub ----------------------------------------------------------------------------------------

    /// <summary>The hub when it is loaded in the active scene, else null. For reading it and pressing its buttons;
    /// moves go through the methods below.</summary>
    public static UiMain? Hub => UiMain._ins is { IsAlive: true } h && !h.SceneObject.IsDestroyed ? h : null;

    /// <summary>Installs the hub as the title screen's landing place.</summary>
    public static void Install() => UiMainEntry.ShowHub = ShowHub;

    /// <summary>The hub shown (loaded first when it is not) with its entry slide: the normal way back from a play
    /// screen (the title's curtain, the PK tip's leave, the gift box, the mode chooser's close).</summary>
    public static void ShowHub() => UiMain.Ins.SetShow(true);

    /// <summary>The hub, still loaded under a screen that covered it, slides back in (no-op when it is gone).</summary>
    public static void SlideHubIn()
    {
        if (Hub is { } hub) hub.UiAni(true, null);
    }

    /// <summary>The hub's elements slide away while it stays loaded (a review route opening a play screen on it).</summary>
    public static void SlideHubOut(Action? next = null)
    {
        if (Hub is { } hub) hub.UiAni(false, next);
        else next?.Invoke();
    }

    /// <summary>The hub unloaded (the PK flow has no hub beneath it).</summary>
    public static void HideHub() => UiMain._ins?.Hide();

    /// <summary>The hub's character root, which the solo live hides while its own rig shows, or null.</summary>
    public static SceneObject? HubPeople() => Hub?.obj?.Transform.Find("peopleroot")?.SceneObject;

    /// <summary>Records the growth stage the fans are in when the player leaves for a live, so the hub can open the
    /// road on return when a new stage was reached.</summary>
    public static void RecordGrowthStage() => UiMain._ins?.CheckFansShowRoad();

    private static void Type(GameType type) => GameOnlyTime.instance?.ChangeGameTypeId(type);

    private static void Music(string name) => SoundHelper.Ins.PlaySound(name, SoundType.Music, 1);

    // ---- title → hub ------------------------------------------------------------------------------------

    /// <summary>The play button: the curtain closes the title (<paramref name="closeTitle"/>) and opens the hub.</summary>
    public static void TitleToHub(Action closeTitle)
    {
        ScreenPreload.Hub();   // parsed on a worker while the curtain closes
        LoadingPanel.Ins.SetShow(() =>
        {
            closeTitle();
            UiMain.LoadAhead();   // built a frame before it is shown
        }, () =>
        {
            UiMainEntry.Show();
            ScreenPreload.HubScreens();   // read while the hub is up
        });
    }

    // ---- PK duel ----------------------------------------------------------------------------------------

    /// <summary>After the hub slid out for a duel: the curtain closes on the case choice for PlayerData.Level, game
    /// type PK, the growth stage recorded, and the hub unloaded.</summary>
    public static void HubToPkCase(UiMain hub) => LoadingPanel.Ins.SetShow(() =>
    {
        UiChooseCase.Ins.SetShow(PlayerData.Level);
        Type(GameType.Pk);
        hub.CheckFansShowRoad();
        hub.Hide();
    }, null);

    /// <summary>The mode chooser's PK button: behind the curtain, the growth stage recorded, the hub unloaded, the
    /// case choice for PlayerData.Level, game type PK; then the chooser closes.</summary>
    public static void ChooserToPkCase(Action closeChooser) => LoadingPanel.Ins.SetShow(() =>
    {
        RecordGrowthStage();
        HideHub();
        UiChooseCase.Ins.SetShow(PlayerData.Level);
        Type(GameType.Pk);
        closeChooser();
    }, null);

    /// <summary>A review route straight into a PK screen: the hub unloaded first, as the case choice leaves it.</summary>
    public static void PkScreenForReview(bool music, Action open)
    {
        HideHub();
        if (music) Music(PkMusic);
        open();
    }

    /// <summary>The PK tip's leave: the duel is gone (closed by the tip) and the hub comes back at once.</summary>
    public static void PkTipToHub() => ShowHub();

    /// <summary>The gift box's next button (after either live): the curtain closes it and opens the hub.</summary>
    public static void GiftToHub(Action closeGift) => LoadingPanel.Ins.SetShow(closeGift, ShowHub);

    /// <summary>Back to the hub behind the curtain when the screen that should follow cannot open.</summary>
    public static void CurtainToHub() => LoadingPanel.Ins.SetShow(null, ShowHub);

    // ---- solo live --------------------------------------------------------------------------------------

    /// <summary>After the hub slid out for a solo live: analytics "直播", its music, and the curtain opening on the
    /// room, game type solo live and the growth stage recorded.</summary>
    public static void HubToSoloLive()
    {
        AnalyticsControllerClient.AnalyticsUiOpen("直播");
        Music(SoloMusic);
        LoadingPanel.Ins.SetShow(null, () =>
        {
            OneLivePanel.Ins.SetShow();
            Type(GameType.SoloLive);
            if (UiMain._ins != null && UiMain._ins.IsAlive) UiMain._ins.CheckFansShowRoad();
        });
    }

    /// <summary>The mode chooser's solo button: the chooser pops out (<paramref name="popOut"/> runs its argument
    /// when done), then the music and the hub's solo route, then the chooser closes; at once the game type and
    /// the growth stage.</summary>
    public static void ChooserToSoloLive(Action<Action> popOut, Action closeChooser)
    {
        popOut(() =>
        {
            Music(SoloMusic);
            UiMain.Ins.GoSoloLive();
            closeChooser();
        });
        Type(GameType.SoloLive);
        RecordGrowthStage();
    }

    /// <summary>The solo dress-up's go-live once the task is met: the curtain closes dress-up and opens the live with
    /// the character at her live size.</summary>
    public static void SoloDressUpToLive(Action closeDressUp) => LoadingPanel.Ins.SetShow(closeDressUp, () =>
    {
        DressTools.PlayOneDressBodyScale(0, null);
        OneLiveEndPanel.Ins.Show();
    });

    // ---- dress-up ---------------------------------------------------------------------------------------

    /// <summary>After the hub slid out for dress-up: its music, game type dress-up, the way back installed, and the
    /// normal dress-up screen.</summary>
    public static void HubToDressUp()
    {
        Music(SoloMusic);
        Type(GameType.DressUp);
        DressRoutes.HubReturn = () =>
        {
            Type(GameType.Hub);
            SlideHubIn();
        };
        DressPanel.Ins.SetShow(DressPanelType.Normal);
    }

    /// <summary>The dress-up screen's way out (<paramref name="closeDressUp"/> hides it): the hub's music, then the
    /// screen closes and the character returns to her hub size, then the hub's return.</summary>
    public static void DressUpToHub(Action closeDressUp)
    {
        Music(HubMusic);
        closeDressUp();
        DressTools.PlayMainBodyScale(0, null);
        DressRoutes.HubReturn?.Invoke();
    }

    /// <summary>The dress-up screen built (hidden) as the screen before it (the hub, the solo live room) starts
    /// sliding away for it.</summary>
    public static void PrepareDressUp() => DressPanel.LoadAhead();

    /// <summary>A review route into dress-up in <paramref name="mode"/>: the hub slides out first when it is up.</summary>
    public static void DressUpForReview(DressPanelType mode)
    {
        PrepareDressUp();
        SlideHubOut(() => DressPanel.Ins.SetShow(mode));
    }

    // ---- photo mode -------------------------------------------------------------------------------------

    /// <summary>After the hub slid out for photo mode: game type photo and the photo screen.</summary>
    public static void HubToPhoto()
    {
        Type(GameType.Photo);
        CutPanel.Ins.SetShow();
    }

    /// <summary>Photo mode closed: game type hub and the hub slides back in.</summary>
    public static void PhotoToHub()
    {
        Type(GameType.Hub);
        SlideHubIn();
    }
}

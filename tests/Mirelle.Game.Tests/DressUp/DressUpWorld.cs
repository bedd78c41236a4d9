using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Localization;
using Mirelle.Game.Tests.Frame;
using Mirelle.Native;

namespace Mirelle.Game.Tests.DressUp;

/// <summary>The real game on the headless host with the desktop SDK in-process (videos are finished by the test),
/// played past the title; the dress-up screen is opened as the hub's button opens it.</summary>
internal sealed class DressUpWorld : IDisposable
{
    public GameHarness Game { get; }
    public HeadlessHost Host => Game.Host;
    public HeadlessAdPresenter Presenter { get; }
    public DesktopNativeSide Side { get; }

    /// <param name="windowAds">ads on the window's presenter with the desktop SDK's default settings</param>
    public DressUpWorld(string? dataDir = null, bool keepData = false, bool ads = true, int width = 1080, int height = 1920, bool windowAds = false)
    {
        var world = new GameWorld(new GameWorldOptions
        {
            Sdk = true, Ads = ads, DataDir = dataDir, KeepData = keepData, Width = width, Height = height,
            // The desktop SDK's defaults, as for a player past her first minutes (the results' interstitials come).
            WindowAds = windowAds, SdkSettings = windowAds ? new DesktopSdkSettings { ads = new DesktopAdSettings { firstSessionQuietSeconds = 0 } } : null,
        });
        Game = new GameHarness(world);
        Presenter = world.Presenter;
        Side = world.Side!;
        Game.TapPlay();
        AddStandInClothes();
    }

    /// <summary>Items whose art is not in the content yet get a one-slot stand-in skeleton, so wearing and taking
    /// off behave as with the real art.</summary>
    private static void AddStandInClothes()
    {
        foreach (var d in GlobalExcelData.dressUpExcelData.items!)
            if (UiManager.instance.LoadSpine(d.id) == null) Dress.DressWorld.Item(d.id, "standin_" + d.SlotID);
    }

    /// <summary>The online switch for IP dress-ups and the save rules ("0" = off).</summary>
    public string Shms
    {
        get => CorvelSDKControl.Instance.Shms;
        set => CorvelSDKControl.Instance.Shms = value;
    }

    public DressPanel Open(DressPanelType mode = DressPanelType.Normal)
    {
        var p = DressPanel.Ins;
        p.SetShow(mode);
        Host.Step(1f);   // entry slide and zoom
        return p;
    }

    public SpinePeoPleItem Main => DressData.Instance.GetSpine()!;
    public Dictionary<int, int> Worn => Main.spineData.DressBodyDataDic;

    public List<DressItem> Cells => DressData.Instance.TargetDressList.Cast<DressItem>().ToList();

    public DressItem Cell(int id) => Cells.Single(c => c.id == id);

    /// <summary>A real tap on the cell's centre (it must be in view).</summary>
    public void TapCell(DressItem c)
    {
        Host.Tap(HeadlessHost.ScreenRect(c.obj!).Center);
        Host.Step(0.3f);
    }

    public void TapTab(int slot)
    {
        var tab = DressData.Instance.TypeList.Cast<TypeItem>().Single(t => t.index == slot);
        var p = tab.obj!.Transform.Position;
        DressPanel.ins!.TypeScroll!.ContentPosition = Vector2.Zero;
        Host.StepFrame();
        Host.Tap(HeadlessHost.ScreenRect(tab.obj!).Center);
        Host.Step(0.8f);
        _ = p;
    }

    public void Tap(string path)
    {
        Host.Tap(path);
        Host.Step(0.2f);
    }

    /// <summary>Watches the rewarded video on screen to its end.</summary>
    public void FinishVideo()
    {
        Assert.NotNull(Presenter.Current);
        Presenter.Finish();
        Host.StepFrames(10);
    }

    /// <summary>Closes an interstitial that is on screen (the result screen asks for one a second after it opens).</summary>
    public void CloseInterstitial()
    {
        if (Presenter.Current is { Kind: AdKind.Interstitial }) Presenter.Finish();
        Host.StepFrames(3);
    }

    public List<string> AnalyticsNames()
    {
        var f = Path.Combine(Game.DataDir, DesktopAnalytics.FileName);
        if (!File.Exists(f)) return new List<string>();
        return File.ReadAllLines(f).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToList();
    }

    public List<string> Toasts => DressTools.Instance.toastTipList.Where(t => t.isShow).Select(t => t.Text).ToList();

    public static string Text(string term) => LocalizationManager.GetTranslation(term);

    public void Dispose() => Game.Dispose();
}

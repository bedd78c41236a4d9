using Mirelle.Engine;
using Mirelle.Engine.Raylib;

namespace Mirelle.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (ArgumentException e)
        {
            if (e.Message.Length > 0) Console.Error.WriteLine($"Mirelle: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return e.Message.Length > 0 ? 2 : 0;
        }

        // The window opens as the player left it, unless the command line says otherwise. Review runs (a screenshot,
        // a performance report) leave the remembered window alone.
        if (options.DataDir != null) Mirelle.Engine.Storage.AppPaths.SetPersistentDataPath(options.DataDir);
        var dataDir = Mirelle.Engine.Storage.AppPaths.PersistentDataPath;
        using var instance = DataFolder.Prepare(dataDir, out var folderFault);
        if (folderFault != null)
        {
            Console.Error.WriteLine($"Mirelle: {folderFault}");
            return 1;
        }
        var remembered = options.Demo == null ? WindowSettings.Load(dataDir) : null;
        bool remember = remembered != null && options.Window.ScreenshotPath == null && options.Window.PerfReport <= 0;
        if (remembered != null)
        {
            if (!options.WindowGiven) { options.Window.Width = remembered.Width; options.Window.Height = remembered.Height; }
            if (!options.FullScreenGiven) options.Window.FullScreen = remembered.FullScreen;
        }

        RaylibHost host;
        try { host = new RaylibHost(options.Window); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"Mirelle: {e.Message}");
            return 1;
        }
        using (host)
        {
            ExitWatcher.Install(host);
            if (options.Demo == "ui") UiDemo.Build(host);
            else if (options.Demo == "skeleton") SkeletonDemo.Build();
            else if (options.Demo == "suits") SuitsDemo.Build();
            else
            {
                if (options.PicturesDir != null) Mirelle.Game.GardenTool.PicturesOverride = options.PicturesDir;
                Mirelle.Game.GameConfig.Configure(dataDir, options.RunSwitches);
                var presenter = Mirelle.Native.WindowAdPresenter.Create(p => Mirelle.Game.Resources.Loader.LoadAsset<Mirelle.Engine.Assets.Sprite>(p));
                var sdkSettings = Mirelle.Native.DesktopSdkSettings.Load(dataDir);
                if (!Mirelle.Game.GameConfig.haveAd) sdkSettings.ads.enabled = false;   // ads off: the desktop SDK has none either
                Mirelle.Native.DesktopNative.Install(dataDir, sdkSettings, presenter);
                // On the desktop the game's own ad calls are served by the desktop SDK's ads.
                Mirelle.Game.AdsController.adsInstance = new Mirelle.Game.SdkAdsPlatform();
                Mirelle.Game.GameScene.Boot();
                ShowAdForReview(Environment.GetEnvironmentVariable("MIRELLE_SHOW_AD"));
                // Development aid: MIRELLE_AUTOPLAY=1 taps play after one second, so a screenshot run reaches the hub.
                if (Environment.GetEnvironmentVariable("MIRELLE_AUTOPLAY") == "1")
                    Mirelle.Game.Timer.SetTimeout(1f, () => Mirelle.Game.UiLoading.ins?.click_play());
                OpenForReview(Environment.GetEnvironmentVariable("MIRELLE_OPEN"));
            }
            int code = host.Run();
            if (remember)
            {
                (remembered!.Width, remembered.Height) = host.WindowedSize;
                remembered.FullScreen = host.IsFullScreen;
                remembered.Save(dataDir);
            }
            return code;
        }
    }

    /// <summary>Development aid: MIRELLE_OPEN=dress[:slot]|live[:slot]|dressend|rating|suit|settings taps play, then opens that
    /// dress-up screen (on category <c>slot</c>), the dress result, the rating prompt, the suit panels or the settings, for a screenshot.</summary>
    private static void OpenForReview(string? what)
    {
        if (string.IsNullOrEmpty(what)) return;
        var parts = what.Split(':');
        int slot = parts.Length > 1 && int.TryParse(parts[1], out var k) ? k : 0;
        Mirelle.Game.Timer.SetTimeout(1f, () => Mirelle.Game.UiLoading.ins?.click_play());
        Mirelle.Game.Timer.SetTimeout(3.5f, () =>
        {
            // A fresh start shows the first-run guide over the hub; a screen opened for review should not sit under it.
            if (parts[0] != "guide" && Mirelle.Game.UiGuideMask.ins is { IsAlive: true } guide) guide.Hide();
            switch (parts[0])
            {
                case "dress":
                case "live":
                    var mode = parts[0] == "live" ? Mirelle.Game.DressPanelType.OneLive : Mirelle.Game.DressPanelType.Normal;
                    var hub = Mirelle.Game.UiMain._ins;
                    if (hub != null) hub.UiAni(false, () => Mirelle.Game.DressPanel.Ins.SetShow(mode));
                    else Mirelle.Game.DressPanel.Ins.SetShow(mode);
                    if (slot > 0) Mirelle.Game.Timer.SetTimeout(2f, () =>
                    {
                        Mirelle.Game.DressData.Instance.currentOpenGroup = (Mirelle.Game.BigEquipType)slot;
                        Mirelle.Game.DressPanel.ins?.UpdateDressGroup((Mirelle.Game.BigEquipType)slot);
                    });
                    break;
                case "dressend": Mirelle.Game.UiDressEnd.Ins.SetShow(160); break;
                case "rating": Mirelle.Game.Tools.openPraise(); break;
                case "suit": Mirelle.Game.GrowCutPanel.Ins.SetShow(50001); break;
                case "settings": Mirelle.Game.UiSetting.Ins.SetShow(); break;
                default: Mirelle.Game.ReviewRoutes.TryOpen(parts[0], parts.Length > 1 ? parts[1] : ""); break;
            }
        });
    }

    /// <summary>Development aid: MIRELLE_SHOW_AD=reward|inter|banner asks for that ad three seconds after start,
    /// so its look can be reviewed in a screenshot.</summary>
    private static void ShowAdForReview(string? kind)
    {
        if (string.IsNullOrEmpty(kind)) return;
        var sdk = Mirelle.Game.CorvelSDKControl.Instance;
        Action show = kind switch
        {
            "reward" => () => sdk.PlayRewardAd(() => Log.Info("review ad: reward granted"), Mirelle.Game.AdType.REWARD),
            "inter" => () => sdk.OpenInsterAd(Mirelle.Game.AdType.Inster),
            "banner" => sdk.OpenBanner,
            _ => () => Log.Warning($"MIRELLE_SHOW_AD: unknown ad \"{kind}\" (reward, inter, banner)"),
        };
        Mirelle.Game.Timer.SetTimeout(3f, show);   // after the desktop SDK has loaded its ads
    }
}

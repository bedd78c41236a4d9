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
                Mirelle.Game.GameLaunch.Start(new Mirelle.Game.GameLaunchOptions
                {
                    DataDir = dataDir,
                    PicturesDir = options.PicturesDir,
                    RunSwitches = options.RunSwitches,
                    InstallNative = (adsOn, loadSprite) =>
                    {
                        var presenter = Mirelle.Native.WindowAdPresenter.Create(loadSprite);
                        var sdkSettings = Mirelle.Native.DesktopSdkSettings.Load(dataDir);
                        if (!adsOn) sdkSettings.ads.enabled = false;   // ads off: the desktop SDK has none either
                        var native = Mirelle.Native.DesktopNative.Install(dataDir, sdkSettings, presenter);
                        // Addresses the game opens (policy pages, the store) go through the desktop's native side, as a phone's do.
                        Mirelle.Game.Tools.UrlOpener = native.OpenAddress;
                    },
                    // Development aids: a review route, an ad to look at, or a tap on play after one second.
                    OpenRoute = Environment.GetEnvironmentVariable("MIRELLE_OPEN"),
                    ShowAd = Environment.GetEnvironmentVariable("MIRELLE_SHOW_AD"),
                    Autoplay = Environment.GetEnvironmentVariable("MIRELLE_AUTOPLAY") == "1",
                });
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
}

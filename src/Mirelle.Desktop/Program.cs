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

        RaylibHost host;
        try { host = new RaylibHost(options.Window); }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Console.Error.WriteLine($"Mirelle: {e.Message}");
            return 1;
        }
        using (host)
        {
            if (options.Demo == "ui") UiDemo.Build(host);
            else
            {
                if (options.DataDir != null) Mirelle.Engine.Storage.AppPaths.SetPersistentDataPath(options.DataDir);
                Mirelle.Game.GameScene.Boot();
            }
            return host.Run();
        }
    }
}

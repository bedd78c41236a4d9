using System.Globalization;
using Mirelle.Engine.Raylib;

namespace Mirelle.Desktop;

/// <summary>Command line of the desktop build.</summary>
public sealed class DesktopOptions
{
    public WindowOptions Window { get; } = new() { IconFiles = WindowIconFiles() };
    /// <summary>"ui" runs the engine's UI demo scene instead of the game.</summary>
    public string? Demo { get; private set; }
    /// <summary>True when --window gave the size (otherwise the size saved from the last run is used).</summary>
    public bool WindowGiven { get; private set; }
    /// <summary>True when --fullscreen or --windowed chose (otherwise the choice saved from the last run).</summary>
    public bool FullScreenGiven { get; private set; }
    /// <summary>Overrides the persistent data folder.</summary>
    public string? DataDir { get; private set; }
    /// <summary>Overrides the Pictures folder that photos are saved under (in its "Mirelle" folder).</summary>
    public string? PicturesDir { get; private set; }

    /// <summary>Ad and run-mode switches handed to the game's configuration (--no-ads, --debug, …).</summary>
    public List<string> RunSwitches { get; } = new();

    /// <summary>
    /// Main prints this after a parse error as well as for help. It is kept by hand, so a new case
    /// in Parse needs a line here too.
    /// </summary>
    public const string Usage = """
        usage: Mirelle [options]
          --window WxH              window size in pixels (default: as last time, else 540x960)
          --fullscreen / --windowed start in full screen or in a window (default: as last time; F11 toggles)
          --screenshot PATH         save a PNG of the window after a while, then quit
          --screenshot-after SECS   seconds before the screenshot (default 1)
          --quit-after SECS         quit after this many seconds
          --perf-report SECS        run this long, print frame times, CPU, allocation, memory and draw counts, quit
          --data-dir PATH           folder for saved data
          --pictures-dir PATH       Pictures folder for photos (default XDG_PICTURES_DIR, else ~/Pictures)
          --demo ui|skeleton|suits  a demo scene: the UI toolkit, the skeletal runtime, or three suits on the rig
          --no-ads / --ads          switch the desktop ads off or on
          --debug / --release       run mode of the game's configuration (F12 opens the SDK debug panel in debug mode)
          --config-url URL          online configuration service (http or https)
        """;

    /// <summary>Reads the arguments; throws ArgumentException with a message fit for the user on bad input.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Advances the loop's own index, so a value is not read again as an option: for
            // "--window 800x600 --debug" it moves i from 0 to 1, and the loop goes on at 2.
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--window":
                {
                    var v = Next();
                    var parts = v.Split('x', 'X');
                    // Exactly two parts are needed, so "800x600x2" is refused as well as "800".
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h))
                        throw new ArgumentException($"--window wants WIDTHxHEIGHT, got \"{v}\"");
                    if (w < 100 || h < 100 || w > 8192 || h > 8192)
                        throw new ArgumentException($"--window {v}: each side must be between 100 and 8192 pixels");
                    // Stored only after both checks; the limits 100 and 8192 are themselves
                    // allowed.
                    o.Window.Width = w; o.Window.Height = h;
                    o.WindowGiven = true;
                    break;
                }
                case "--fullscreen": o.Window.FullScreen = true; o.FullScreenGiven = true; break;
                // The flag is set here too, because a plain false could not be told from the
                // default and a remembered full screen would win.
                case "--windowed": o.Window.FullScreen = false; o.FullScreenGiven = true; break;
                case "--screenshot": o.Window.ScreenshotPath = Next(); break;
                case "--screenshot-after": o.Window.ScreenshotAfter = Seconds(a, Next()); break;
                case "--quit-after": o.Window.QuitAfter = Seconds(a, Next()); break;
                case "--perf-report": o.Window.PerfReport = Seconds(a, Next()); break;
                case "--data-dir": o.DataDir = Next(); break;
                // Made absolute at once, so a later change of the current directory can't move the
                // folder.
                case "--pictures-dir": o.PicturesDir = Path.GetFullPath(Next()); break;
                case "--demo":
                    o.Demo = Next();
                    // Main treats a name it doesn't know as a normal game start, so a wrong one
                    // must stop here. A new demo needs adding both here and in Main.
                    if (o.Demo is not ("ui" or "skeleton" or "suits")) throw new ArgumentException($"unknown demo \"{o.Demo}\" (known: ui, skeleton, suits)");
                    break;
                // The empty message marks a help request: Main prints the usage with no error line
                // and returns 0 instead of 2.
                case "-h": case "--help": throw new ArgumentException("");
                // GameConfig owns these names. The literal cases above are tested first and would
                // win over an equal name in its lists.
                case var sw when Mirelle.Game.GameConfig.Switches.Contains(sw): o.RunSwitches.Add(sw); break;
                // Name and value go in as two neighbouring entries, in that order.
                case var vo when Mirelle.Game.GameConfig.ValueOptions.Contains(vo): o.RunSwitches.Add(vo); o.RunSwitches.Add(Next()); break;
                default: throw new ArgumentException($"unknown option \"{a}\"");
            }
        }
        return o;
    }

    /// <summary>The window icon's sizes, shipped beside the executable in "icons".</summary>
    public static string[] WindowIconFiles() =>
        [.. IconSizes.Select(s => Path.Combine(AppContext.BaseDirectory, "icons", $"mirelle-{s}.png"))];

    private static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256];

    private static float Seconds(string name, string v)
    {
        // The invariant culture reads "1.5" alike on any system, and "1,5" is refused. NaN needs
        // its own test because it passes both comparisons; infinity fails the upper one. The range
        // is 0 to 86400, ends included.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || float.IsNaN(s) || s > 86400)
            throw new ArgumentException($"{name} wants seconds, got \"{v}\"");
        return s;
    }
}

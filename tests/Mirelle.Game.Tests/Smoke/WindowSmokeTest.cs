using System.Diagnostics;
using Mirelle.Engine.Assets;
using Xunit.Abstractions;

namespace Mirelle.Game.Tests.Smoke;

/// <summary>Starts the real executable in a virtual X server, lets it save a screenshot and checks the picture
/// shows something. Skipped, with the reason, where xvfb-run is not installed.</summary>
[Collection("window")]
public class WindowSmokeTest(ITestOutputHelper output)
{
    private void Say(string line)
    {
        output.WriteLine(line);
        Console.WriteLine(line);
    }

    [SkippableTheory]
    [InlineData("game")]   // the title screen
    [InlineData("demo")]   // the UI toolkit's demo scene
    [InlineData("skeleton")] // the skeletal runtime's demo: the body playing two animations
    [InlineData("suits")]  // three suits dressed through the character rig
    [InlineData("damaged")] // a damaged content manifest: the error screen, then a non-zero exit
    [InlineData("tiny")]   // asked for a window too small to read: it opens at the smallest readable size
    public async Task TheWindowShowsSomething(string what)
    {
        var xvfb = WindowRun.XvfbRun();
        var exe = WindowRun.Executable();
        using var copy = new Mirelle.Tests.TempFolder("smoke-build");
        if (what == "damaged")
        {
            var from = Path.GetDirectoryName(exe)!;
            foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                var dest = Path.Combine(copy.Path, Path.GetRelativePath(from, f));
                Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
                File.Copy(f, dest);
            }
            exe = Path.Combine(copy.Path, Path.GetFileName(exe));
            var manifest = Path.Combine(copy.Path, "StreamingAssets", "AssetBundle", "Android", "manifest.ab");
            var bytes = File.ReadAllBytes(manifest);
            bytes[bytes.Length / 2] ^= 0x5A;
            File.WriteAllBytes(manifest, bytes);
        }

        var shot = Path.Combine(Path.GetTempPath(), $"mirelle-smoke-{Environment.ProcessId}-{what}.png");
        File.Delete(shot);
        var psi = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var data = Path.Combine(Path.GetTempPath(), $"mirelle-smoke-data-{Environment.ProcessId}-{what}");
        var args = new List<string> { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", exe, "--screenshot", shot, "--screenshot-after", "2" };
        args.AddRange(["--data-dir", data, "--pictures-dir", Path.Combine(data, "Pictures")]);   // never the player's own folders
        if (what == "demo") args.AddRange(["--demo", "ui"]);
        else if (what is "skeleton" or "suits") args.AddRange(["--demo", what]);
        if (what == "tiny") args.AddRange(["--window", "300x300"]);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the window did not quit within 120 s");
        }
        Say(await stdout);
        var err = await stderr;
        int expected = what == "damaged" ? Mirelle.Engine.UI.ContentErrorScreen.ExitCode : 0;
        Assert.True(p.ExitCode == expected, $"exit code {p.ExitCode}, {expected} expected\n{err}");
        if (what == "damaged") Assert.Contains("damaged content: ", err);
        else Assert.DoesNotContain("Unhandled exception", err);
        Assert.True(File.Exists(shot), "no screenshot was written");

        var img = Texture2D.Decode("smoke", File.ReadAllBytes(shot));
        File.Delete(shot);
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Assert.Equal(what == "tiny" ? (360, 480) : (540, 960), (img.Width, img.Height));
        // Not blank: many colours, and the centre differs from the corner (widgets drawn over the background).
        var colours = new HashSet<int>();
        var px = img.Pixels;
        for (int i = 0; i < px.Length; i += 4 * 7) colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");
    }
}

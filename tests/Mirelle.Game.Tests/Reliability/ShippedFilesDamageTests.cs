/*
 * Copies the executable's whole folder to a temporary place for each row, damages one file in that
 * copy, and runs the game from there on a virtual display. The installed build stays intact, so
 * the rows do not affect each other. The verdict comes from outside the process: its exit code and
 * the log lines it printed.
 */
using Mirelle.Game.Tests.Smoke;
using Mirelle.Tests;

namespace Mirelle.Game.Tests.Reliability;

/// <summary>A copy of the real build with one shipped file damaged: a table, a text, the font list, a face, a picture
/// bundle. Each start shows the damaged-content screen and ends with exit code 3, logging the fault once; none
/// crashes, none plays on without its content.</summary>
[Collection("window")]
public class ShippedFilesDamageTests
{
    /// <summary>
    /// Paths are relative to the build folder. The second value picks a case of the switch in the
    /// test, where an unlisted word such as "delete" falls to the default and removes the file.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "Resources/Constant.bytes", "flip" },
        { "Resources/People.bytes", "delete" },
        { "Resources/i18n/terms.bytes", "flip" },
        { "fonts/fonts.txt", "garbage" },
        { "fonts/Quicksand-Bold.ttf", "cut" },
        { "StreamingAssets/AssetBundle/Android/assets/brivo/ui/common.ab", "flip" },
    };

    [SkippableTheory]
    [MemberData(nameof(Damage))]
    public async Task A_damaged_shipped_file_ends_the_start_on_the_damaged_content_screen(string file, string how)
    {
        if (!OperatingSystem.IsLinux()) Skip.If(true, "X displays are Linux matters here");
        var exe = WindowRun.Executable();
        using var x = VirtualDisplay.Start();
        using var copy = new TempFolder("damaged-build");
        var build = Path.Combine(copy.Path, "build");
        foreach (var f in Directory.EnumerateFiles(Path.GetDirectoryName(exe)!, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(build, Path.GetRelativePath(Path.GetDirectoryName(exe)!, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var target = Path.Combine(build, file);
        var bytes = File.ReadAllBytes(target);
        switch (how)
        {
            // Flips four bits of the middle byte, so the content changes while the length stays
            // the same; an empty file would throw here.
            case "flip": bytes[bytes.Length / 2] ^= 0x5A; File.WriteAllBytes(target, bytes); break;
            case "cut": File.WriteAllBytes(target, bytes[..(bytes.Length / 2)]); break;
            case "garbage": File.WriteAllText(target, string.Concat(Enumerable.Range(0, 4000).Select(i => $"x{i}/y{i * 7}.ttf\n"))); break;
            default: File.Delete(target); break;
        }
        // A start that got past the damage would quit by itself after the given time, with a code
        // other than 3. Being declared last, the process is disposed before the folder and display
        // it uses.
        using var game = GameProcess.Start(Path.Combine(build, Path.GetFileName(exe)), x.Name, copy.File("data"), null, "--quit-after", "4");
        int code = await game.Exit(60);
        var lines = game.Lines.Select(l => l.Line).ToList();
        Assert.True(code == 3, $"exit code {code}\n{game.Tail}");
        var fault = Assert.Single(lines, l => l.Contains("damaged content:"));
        Assert.Contains(Path.GetFileName(file), fault);
        // The garbage font list has 4000 entries, so logging one line per entry would break this
        // bound.
        Assert.True(lines.Count < 300, $"{lines.Count} log lines");
        Assert.DoesNotContain(lines, l => l.Contains("Unhandled exception"));
    }
}

using Mirelle.Tests;
using Mirelle.Game.Tests.Smoke;
using Xunit.Abstractions;

namespace Mirelle.Game.Tests.Reliability;

/// <summary>The real executable left in every way a player's session ends: a termination signal, a lost display, a
/// second start on the same data folder, a data folder that cannot be made. Progress comes from the earn route
/// (rewards and purchases at random moments, MIRELLE_OPEN=earn).</summary>
[Collection("window")]
public class WaysOutTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    [InlineData("display")]
    public async Task A_signal_or_a_lost_display_saves_what_was_earned_and_exits_0(string how)
    {
        if (!OperatingSystem.IsLinux()) Skip.If(true, "POSIX signals and X displays are Linux matters here");
        // A shell's background job runs with SIGINT ignored, and the game inherits that: Ctrl+C cannot reach it there.
        Skip.If(how == "INT" && Ignores(2), "this test run ignores SIGINT (started as a background job), so the game would too");
        // Under nohup the same holds for SIGHUP.
        Skip.If(how == "HUP" && Ignores(1), "this test run ignores SIGHUP (started under nohup), so the game would too");
        var exe = WindowRun.Executable();
        using var x = VirtualDisplay.Start();
        using var data = new TempFolder("waysout");
        using var game = GameProcess.Start(exe, x.Name, data.Path, "earn:5");
        await game.WaitFor("earn: step 2 ");
        // At once after a step: the prompt write of the progress keeper has not come yet, only the quit can save it.
        if (how == "display") x.Lose();
        else game.Signal(how);
        int code = await game.Exit();
        output.WriteLine(game.Tail);
        Assert.True(code == 0, $"exit code {code}\n{game.Tail}");
        Assert.Contains(game.Lines, l => l.Line.Contains("saving and quitting"));
        var last = game.EarnSteps().Last();
        Assert.Equal((last.Step, last.Diamonds, last.Shop), GameProcess.StoreOnDisk(data.Path));
    }

    private static bool Ignores(int signal)
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
    }

    [SkippableFact]
    public async Task A_second_start_on_the_same_data_folder_says_so_in_one_line_and_leaves_the_first_ones_progress()
    {
        if (!OperatingSystem.IsLinux()) Skip.If(true, "POSIX signals and X displays are Linux matters here");
        var exe = WindowRun.Executable();
        using var x = VirtualDisplay.Start();
        using var data = new TempFolder("twice");
        using var first = GameProcess.Start(exe, x.Name, data.Path, "earn:9");
        await first.WaitFor("earn: step 1 ");

        // The second one has a display too: it must stop before opening a window.
        using (var second = GameProcess.Start(exe, x.Name, data.Path, "earn:9"))
        {
            Assert.Equal(1, await second.Exit());
            var line = Assert.Single(second.Lines).Line;
            Assert.StartsWith("Mirelle: another Mirelle is already running with the data folder " + data.Path, line);
        }
        await first.WaitFor("earn: step 3 ");
        first.Signal("TERM");
        Assert.Equal(0, await first.Exit());
        var last = first.EarnSteps().Last();
        Assert.Equal((last.Step, last.Diamonds, last.Shop), GameProcess.StoreOnDisk(data.Path));

        // Once the first has gone, the folder is free again.
        using var third = GameProcess.Start(exe, x.Name, data.Path, null, "--quit-after", "2");
        Assert.Equal(0, await third.Exit(60));
    }

    [SkippableFact]
    public async Task On_a_full_disk_play_goes_on_with_one_line_and_the_progress_is_saved_once_there_is_room()
    {
        if (!OperatingSystem.IsLinux()) Skip.If(true, "POSIX signals and X displays are Linux matters here");
        var exe = WindowRun.Executable();
        using var tmp = new TempFolder("fulldisk");
        using var disk = new SmallDisk(tmp.File("disk"), 256);
        var data = Path.Combine(disk.Path, "data");
        Directory.CreateDirectory(Path.Combine(data, "GlobleData"));
        // What a write killed half-way leaves: only taken space, removed at the start.
        File.WriteAllText(Path.Combine(data, "GlobleData", "GlobleData.sav.tmp"), "{\"format\":\"mirel");
        File.WriteAllText(Path.Combine(data, "Preferences.sav.tmp"), "");
        using var x = VirtualDisplay.Start();
        using var game = GameProcess.Start(exe, x.Name, data, "earn:3");
        await game.WaitFor("earn: start");
        Assert.Empty(Directory.GetFiles(data, "*.tmp", SearchOption.AllDirectories).Select(Path.GetFileName));
        disk.FillLeaving(0);
        await game.WaitFor("the store could not be written to ", 20);
        int stepsWhileFull = game.EarnSteps().Count;
        await game.WaitFor($"earn: step {stepsWhileFull + 3} ");   // play goes on
        Assert.Single(game.Lines, l => l.Line.Contains("the store could not be written"));
        disk.Free();
        await game.WaitFor("saved again: ", 20);
        game.Signal("TERM");
        Assert.Equal(0, await game.Exit());
        var last = game.EarnSteps().Last();
        Assert.Equal((last.Step, last.Diamonds, last.Shop), GameProcess.StoreOnDisk(data));
    }

    public static TheoryData<string> Unmakeable => new()
    {
        "under-a-file/data",     // a file stands where a folder of the path should be
        "\u0001/../" + new string('n', 300),   // a name longer than the file system allows
    };

    [Theory]
    [MemberData(nameof(Unmakeable))]
    public async Task A_data_folder_that_cannot_be_made_ends_the_start_with_one_line_before_the_window(string sub)
    {
        using var tmp = new TempFolder("unmakeable");
        File.WriteAllText(tmp.File("under-a-file"), "");
        var dir = Path.Combine(tmp.Path, sub);
        // No display at all: a start that reached the window would say that instead.
        using var game = GameProcess.Start(WindowRun.Executable(), null, dir, null);
        Assert.Equal(1, await game.Exit(60));
        var line = Assert.Single(game.Lines).Line;
        Assert.StartsWith("Mirelle: cannot use the data folder ", line);
    }
}

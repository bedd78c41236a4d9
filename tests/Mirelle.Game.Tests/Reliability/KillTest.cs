using System.Diagnostics;
using Mirelle.Engine.Storage;
using Mirelle.Game.Tests.Smoke;
using Xunit.Abstractions;

namespace Mirelle.Game.Tests.Reliability;

/// <summary>Tests that start the real executable under xvfb-run: one at a time, since two "xvfb-run -a" starting
/// together can pick the same display.</summary>
[CollectionDefinition("window")]
public class WindowCollection { }

/// <summary>Kills the real executable at random moments while it writes the store and the preferences file over and
/// over (MIRELLE_OPEN=saveburst), then checks each file and its backup read as a whole document, old or new, and the
/// next start loads what was last kept. Skipped, with the reason, without xvfb-run. A long run:
/// MIRELLE_KILL_ROUNDS=60 dotnet test -c Release --filter KillTest</summary>
[Collection("window")]
public class KillTest(ITestOutputHelper output)
{
    [SkippableFact]
    public async Task Killed_during_save_bursts_the_store_and_preferences_read_old_or_new()
    {
        var xvfb = WindowRun.XvfbRun();
        var exe = WindowRun.Executable();
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("MIRELLE_KILL_ROUNDS"), out var r) && r > 0 ? r : 3;
        var rnd = new Random(int.TryParse(Environment.GetEnvironmentVariable("MIRELLE_KILL_SEED"), out var sd) ? sd : 17);

        using var data = new Mirelle.Tests.TempFolder("kill");
        var store = new SaveFileSettings(Path.Combine("GlobleData", "GlobleData"), data.Path);
        var prefs = new SaveFileSettings(Preferences.FileName, data.Path);
        int keptStore = 0, keptPrefs = 0, keptShop = 0, insideWrite = 0, kills = 0;

        for (int round = 0; round <= rounds; round++)
        {
            bool last = round == rounds;   // the last start is not killed: it must load what the kills left
            var (lines, killedInWrite, killed) = await RunOnce(xvfb, exe, data.Path, last ? -1 : rnd.Next(0, 1500));
            if (killed) kills++;
            if (killedInWrite) insideWrite++;

            // The start loaded what the last check found kept (never less: nothing kept was lost).
            var loaded = lines.FirstOrDefault(l => l.StartsWith("save burst: loaded", StringComparison.Ordinal));
            Assert.True(loaded != null, $"round {round}: the game did not reach the save burst\n{string.Join('\n', lines.TakeLast(30))}");
            var nums = loaded!.Split(' ').Select(w => int.TryParse(w.Trim(',', '(', ')'), out var v) ? v : -1).Where(v => v >= 0).ToArray();
            if (round > 0)
            {
                Assert.True(nums[0] >= keptStore, $"round {round}: diamonds {nums[0]} loaded, {keptStore} were kept");
                Assert.True(nums[1] >= keptPrefs && nums[2] >= keptShop, $"round {round}: preferences {nums[1]}/{nums[2]} loaded, {keptPrefs}/{keptShop} kept");
            }

            // Each file and its backup: a whole document, at least as new as what the last round kept.
            int s = ReadBoth(store, "Diamond", keptStore, round);
            int p = ReadBoth(prefs, SaveBurst.CounterKey, keptPrefs, round);
            int shop = ReadBoth(prefs, UiShop.AdCountKey(SaveBurst.ShopPeople), keptShop, round);
            keptStore = s; keptPrefs = p; keptShop = shop;
        }
        var report = $"kill test: {rounds} rounds, {kills} kills, {insideWrite} inside a write (a temporary file left), "
                     + $"last kept: diamonds {keptStore}, preferences {keptPrefs}, shop {keptShop}; no torn or lost save";
        output.WriteLine(report);
        Console.WriteLine(report);
    }

    /// <summary>Killed (SIGKILL, no handler of its own runs) at a random moment 3–10 s after a reward or a purchase
    /// of the earn route, the store on disk holds every step made up to two seconds before the kill.</summary>
    [SkippableFact]
    public async Task Killed_seconds_after_a_reward_or_a_purchase_loses_at_most_the_last_two_seconds()
    {
        if (!OperatingSystem.IsLinux()) Skip.If(true, "SIGKILL and X displays are Linux matters here");
        var exe = WindowRun.Executable();
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("MIRELLE_KILL_ROUNDS"), out var r) && r > 0 ? r : 3;
        var rnd = new Random(int.TryParse(Environment.GetEnvironmentVariable("MIRELLE_KILL_SEED"), out var sd) ? sd : 17);
        using var x = VirtualDisplay.Start();
        double worst = 0;
        int steps = 0;
        for (int round = 0; round < rounds; round++)
        {
            using var data = new Mirelle.Tests.TempFolder("killearn");
            using var game = GameProcess.Start(exe, x.Name, data.Path, "earn:" + rnd.Next(1000));
            await game.WaitFor("earn: step 1 ");
            var first = game.EarnSteps()[0].At;
            var delay = 3 + rnd.NextDouble() * 7;
            while (game.Now < first + delay) await Task.Delay(20);
            double killedAt = game.Now;
            game.Kill();
            var done = game.EarnSteps();
            var disk = GameProcess.StoreOnDisk(data.Path);
            var due = done.Where(s => s.At <= killedAt - 2).Select(s => s.Step).DefaultIfEmpty(0).Max();
            Assert.True(disk.Step >= due, $"round {round}: killed {delay:0.0} s after the first step; the store holds step {disk.Step}, step {due} came more than 2 s before the kill");
            var saved = done.Single(s => s.Step == disk.Step);
            Assert.Equal((saved.Diamonds, saved.Shop), (disk.Diamonds, disk.Shop));
            // How old the newest step missing on disk was at the kill.
            var lost = done.Where(s => s.Step > disk.Step).Select(s => killedAt - s.At).DefaultIfEmpty(0).Max();
            worst = Math.Max(worst, lost);
            steps += done.Count;
        }
        var report = $"kill after rewards and purchases: {rounds} rounds, {steps} steps, the oldest step lost was {worst:0.00} s old at its kill";
        output.WriteLine(report);
        Console.WriteLine(report);
    }

    /// <summary>The main file's value (or the backup's, when the main one is being replaced); both must read.</summary>
    static int ReadBoth(SaveFileSettings f, string key, int kept, int round)
    {
        int best = -1;
        foreach (var path in new[] { f.FullPath, f.BackupPath })
        {
            if (!File.Exists(path)) continue;
            SaveDocument doc;
            try { doc = SaveDocument.FromBytes(File.ReadAllBytes(path)); }
            catch (SaveFormatException e) { throw new Xunit.Sdk.XunitException($"round {round}: {path} is torn: {e.Message}"); }
            if (path == f.FullPath) best = doc.Read(key, 0);
            else if (best < 0) best = doc.Read(key, 0);
        }
        Assert.True(best >= kept, $"round {round}: {Path.GetFileName(f.FullPath)} holds {key} = {best}, {kept} were kept before");
        return best;
    }

    static async Task<(List<string> Lines, bool InWrite, bool Killed)> RunOnce(string xvfb, string exe, string dataDir, int killAfterMs)
    {
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 800x1000x24", "dotnet", exe, "--window", "540x960", "--data-dir", dataDir, "--pictures-dir", Path.Combine(dataDir, "Pictures"), "--no-ads" })
            psi.ArgumentList.Add(a);
        psi.Environment["MIRELLE_OPEN"] = "saveburst";
        if (killAfterMs < 0) { psi.ArgumentList.Add("--quit-after"); psi.ArgumentList.Add("5"); }
        var lines = new List<string>();
        var started = new TaskCompletionSource<int>();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("save burst: loaded", StringComparison.Ordinal)
                && int.TryParse(e.Data[(e.Data.LastIndexOf(' ') + 1)..].TrimEnd(')'), out var pid))
                started.TrySetResult(pid);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        bool killed = false, inWrite = false;
        try
        {
            if (killAfterMs >= 0)
            {
                int pid = await started.Task.WaitAsync(cts.Token);
                await Task.Delay(killAfterMs, cts.Token);
                // The game itself, at once (SIGKILL): no handler of its own runs, as in a power cut.
                using (var game = Process.GetProcessById(pid))
                {
                    game.Kill();
                    game.WaitForExit(10_000);
                }
                killed = true;
                await p.WaitForExitAsync(cts.Token);
                inWrite = Directory.EnumerateFiles(dataDir, "*.tmp", SearchOption.AllDirectories).Any();
            }
            else await p.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException("the game did not reach the save burst (or quit) within 60 s:\n" + string.Join('\n', lines.TakeLast(30)));
        }
        p.WaitForExit();
        lock (lines) return (lines.ToList(), inWrite, killed);
    }
}

using Mirelle.Engine;
using Mirelle.Engine.Bundles;
using Mirelle.Engine.UI;
using Mirelle.Game.Resources;
using Mirelle.Game.Tests.Frame;
using Mirelle.Tests;

namespace Mirelle.Game.Tests.Resources;

/// <summary>The real game on a copy of the built content with one file damaged: it either starts usable or shows the
/// content error screen and ends non-zero; it never dies, never hangs on a dead screen and never touches the save.</summary>
[Collection("engine")]
public sealed class DamagedContentTests
{
    public enum Damage { Truncated, Emptied, Deleted, Flipped }
    public enum Outcome { ErrorScreen, Usable }

    const string Android = "StreamingAssets/AssetBundle/Android/";

    public static TheoryData<string, Damage, Outcome> Cases()
    {
        var data = new TheoryData<string, Damage, Outcome>();
        // Every file the start reads, and a bundle of templates: nothing works without them.
        foreach (var f in new[] { "Android", "manifest.ab", "assets/brivo/prefabs.ab", ContentChecksums.FileName })
            foreach (var d in Enum.GetValues<Damage>())
                data.Add(f, d, Outcome.ErrorScreen);
        // Sounds and pictures are shipped files like the rest: changed inside, missing or cut short, they are damaged
        // content (a hub without its art, a silent game, is not a usable start).
        data.Add("assets/brivo/sound.ab", Damage.Flipped, Outcome.ErrorScreen);
        data.Add("assets/brivo/sound.ab", Damage.Deleted, Outcome.ErrorScreen);
        data.Add("assets/brivo/ui/icons.ab", Damage.Truncated, Outcome.ErrorScreen);
        data.Add("assets/brivo/ui/icons.ab", Damage.Flipped, Outcome.ErrorScreen);
        data.Add("assets/brivo/ui/common.ab", Damage.Flipped, Outcome.ErrorScreen);
        return data;
    }

    // A player with progress: every file an intact run left in its data folder.
    static readonly Lazy<Dictionary<string, byte[]>> SavedData = new(() =>
    {
        using var w = new GameWorld();
        w.AtHub();
        w.Host.Quit();
        return Directory.EnumerateFiles(w.DataDir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(w.DataDir, f), File.ReadAllBytes);
    });

    [Theory]
    [MemberData(nameof(Cases))]
    public void Damaged_content_starts_usable_or_shows_the_error_screen(string file, Damage damage, Outcome expected)
    {
        var saved = SavedData.Value;
        using var content = new TempFolder("content");
        CopyContent(content.Path);
        var target = Path.Combine(content.Path, Android, file);
        Spoil(target, damage, file.Length);

        using var data = new TempFolder("data");
        foreach (var (rel, bytes) in saved)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(data.Path, rel))!);
            File.WriteAllBytes(Path.Combine(data.Path, rel), bytes);
        }
        var before = Snapshot(data.Path);
        var old = Loader.StreamingAssetsPath;
        Loader.StreamingAssetsPath = Path.Combine(content.Path, "StreamingAssets");
        try
        {
            GameWorld? world = null;
            try
            {
                world = new GameWorld(new GameWorldOptions { DataDir = data.Path, KeepData = true });
                world.Host.Step(1f);
                if (ContentErrorScreen.Shown == null && world.Host.IsActive("UiLoading/bt_next")) world.AtHub();
                world.Host.Quit();
                world.Host.StepFrame();

                if (expected == Outcome.ErrorScreen)
                {
                    Assert.NotNull(ContentErrorScreen.Shown);
                    Assert.Equal(ContentErrorScreen.ExitCode, world.Host.ExitCode);
                    Assert.True(world.Host.IsActive("ContentError/file"), "the error screen is not up");
                    var line = Assert.Single(world.Errors);
                    Assert.Contains(Path.GetFileName(file), line);
                    Assert.Contains("ContentBuilder", line);   // says how to repair it
                    // The save is untouched: the store reads as it was (a start may only have refreshed its backup).
                    var after = Snapshot(data.Path);
                    Assert.Equal(before.Keys.Order(), after.Keys.Order());
                    foreach (var (rel, hash) in before)
                        if (rel.EndsWith(".bak", StringComparison.Ordinal)) Assert.Contains(after[rel], new[] { hash, before[rel[..^4]] });
                        else Assert.Equal(hash, after[rel]);
                }
                else
                {
                    Assert.Null(ContentErrorScreen.Shown);
                    Assert.Equal(0, world.Host.ExitCode);
                    Assert.NotNull(UiMain._ins);
                    Assert.All(world.Errors, e => Assert.StartsWith("asset skipped: ", e));
                    Assert.NotEmpty(world.Errors);
                    if (file.Contains("/ui/"))
                    {
                        // The pictures left out draw nothing (not a plain quad in their place).
                        var images = new List<Image>();
                        world.Host.Scene.FindAll(images);
                        Assert.Contains(images, i => i.SpriteMissing && i.Sprite == null);
                    }
                }
            }
            finally
            {
                world?.Dispose();
                ContentErrorScreen.Reset();
            }
        }
        finally
        {
            Loader.StreamingAssetsPath = old;
        }
    }

    static Dictionary<string, string> Snapshot(string dir) =>
        Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("analytics.jsonl", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    static void CopyContent(string to)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, "StreamingAssets", Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(f, dest);
        }
    }

    internal static void Spoil(string path, Damage damage, int seed)
    {
        var bytes = File.ReadAllBytes(path);
        var rnd = new Random(seed);
        switch (damage)
        {
            case Damage.Truncated: File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length / 2).ToArray()); break;
            case Damage.Emptied: File.WriteAllBytes(path, []); break;
            case Damage.Deleted: File.Delete(path); break;
            case Damage.Flipped:
                for (int k = 0; k < 4; k++) bytes[bytes.Length / 3 + rnd.Next(bytes.Length / 2)] ^= (byte)(1 << rnd.Next(8));
                File.WriteAllBytes(path, bytes);
                break;
        }
    }
}

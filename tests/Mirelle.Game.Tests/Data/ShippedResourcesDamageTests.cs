/*
 * Copies the shipped resources to a temporary folder, damages one file there and starts a game
 * world on the copy, so the shipped files stay as they are. The start must end in
 * ContentErrorScreen with the file's name, its exit code and one logged error. BuiltInResources is
 * static, so its root is set before the world is created and put back at the end whatever the
 * outcome.
 */
using Mirelle.Engine.Assets;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.Frame;
using Mirelle.Tests;

namespace Mirelle.Game.Tests.Data;

/// <summary>Tables and texts shipped beside the executable are checked like the bundles: one that is missing, cut or
/// changed shows the damaged-content screen naming it, and the run ends with its exit code, instead of a crash or a
/// title without text.</summary>
[Collection("engine")]
public class ShippedResourcesDamageTests
{
    public static TheoryData<string, string> Damage => new()
    {
        { "Constant.bytes", "flip" },
        { "Constant.bytes", "cut" },
        { "People.bytes", "delete" },
        { "i18n/terms.bytes", "flip" },
        { "checksums.sha256", "delete" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_table_or_text_shows_the_damaged_content_screen(string file, string how)
    {
        using var copy = new TempFolder("resources");
        var shipped = BuiltInResources.Root;
        foreach (var f in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy.Path, Path.GetRelativePath(shipped, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var target = Path.Combine(copy.Path, file);
        var bytes = File.ReadAllBytes(target);
        switch (how)
        {
            // Flipping one bit in the middle keeps the length, so a size check alone would miss
            // it; "cut" keeps just the first half.
            case "flip": bytes[bytes.Length / 2] ^= 0x20; File.WriteAllBytes(target, bytes); break;
            case "cut": File.WriteAllBytes(target, bytes[..(bytes.Length / 2)]); break;
            default: File.Delete(target); break;
        }
        BuiltInResources.Root = copy.Path;
        try
        {
            using var w = new GameWorld();
            w.Host.Step(0.5f);
            var shown = ContentErrorScreen.Shown;
            Assert.True(shown != null, $"no damaged-content screen for {file} ({how})");
            Assert.EndsWith(Path.GetFileName(file), shown!.FilePath);
            Assert.Equal(ContentErrorScreen.ExitCode, w.Host.ExitCode);
            Assert.NotNull(w.Host.Scene.Find(ContentErrorScreen.RootName));
            Assert.Single(w.Errors, e => e.StartsWith("damaged content:", StringComparison.Ordinal));
        }
        finally
        {
            // The world is already disposed here. Later tests need the shipped root again, and no
            // checksums may carry over from the damaged copy.
            BuiltInResources.Root = shipped;
            BuiltInResources.Checksums = null;
        }
    }
}

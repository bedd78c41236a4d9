/*
 * Starts the game on a data folder prepared with a damaged, unusual or misplaced store and checks
 * what the player and the disk end up with. The store tests write the file first, because Start
 * builds the harness, taps play and steps past loading in one go. They then compare live
 * PlayerData with the files left in the folder. The last test needs no prepared store: it breaks a
 * config table in memory to make the profile read fail.
 */
using System.Text;
using Mirelle.Engine;
using Mirelle.Engine.Storage;
using Mirelle.Engine.UI;
using Mirelle.Game.Tests.Frame;

namespace Mirelle.Game.Tests.Data;

/// <summary>Damaged stores on a real start: the player always reaches the hub, the damage is logged by key, and the
/// file as it was is kept beside the store.</summary>
[Collection("engine")]
public class StoreFaultFlowTests
{
    private static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mirelle-store-" + Guid.NewGuid().ToString("N"));
        // The tests write the store straight into this subfolder before the game runs, so it has
        // to exist already.
        Directory.CreateDirectory(Path.Combine(dir, "GlobleData"));
        return dir;
    }

    private static string StorePath(string dir) => Path.Combine(dir, "GlobleData", "GlobleData" + SaveFile.Extension);

    /// <summary>
    /// Fans is a well-formed neighbour of the key under test: reading 42 back shows that one bad
    /// value did not discard the whole document.
    /// </summary>
    private static string Document(string values) =>
        "{\"format\":\"mirelle-save\",\"version\":1,\"values\":{\"Fans\":{\"int\":42}," + values + "}}";

    private static (GameHarness g, List<string> warnings) Start(string dir)
    {
        var warnings = new List<string>();
        void On(LogLevel l, string t) { if (l == LogLevel.Warning) lock (warnings) warnings.Add(t); }
        // The sink is attached before the harness is built so that warnings logged during
        // construction are caught too. It is detached before returning, which keeps later log
        // lines out of the list.
        Log.Sink += On;
        var g = new GameHarness(dataDir: dir);
        g.TapPlay();
        g.Host.Step(0.6f);
        Log.Sink -= On;
        return (g, warnings);
    }

    /// <summary>
    /// Both halves are needed: the hub button must be active and the loading screen must be gone.
    /// </summary>
    private static bool AtHub(GameHarness g) => g.Host.IsActive("UiMain/ButtonRoot/Bt_DressUp") && UiLoading.ins == null;

    /// <summary>
    /// Each row gives the key, its badly typed JSON value, a reader, the expected default and the
    /// type the next save must use. The reader is a delegate because PlayerData may only be read
    /// after the game has started on the damaged file.
    /// </summary>
    public static TheoryData<string, string, Func<object>, object, SaveType> WrongTyped => new()
    {
        { "Diamond", "{\"string\":\"x\"}", () => PlayerData.Diamond, 200, SaveType.Int },
        { "hasshop", "{\"int\":3}", () => PlayerData.hasshop.Count, 0, SaveType.IntList },
        { "name", "{\"int\":5}", () => PlayerData.name, "玩家", SaveType.String },
        { "IsGuide", "{\"string\":\"yes\"}", () => PlayerData.IsGuide, true, SaveType.Bool },
        { "Level", "{\"intList\":[1,2]}", () => PlayerData.Level, 1, SaveType.Int },
    };

    [Theory]
    [MemberData(nameof(WrongTyped))]
    public void AWrongTypedKeyReadsAsItsDefaultTheHubOpensAndTheFileIsKeptAside(string key, string bad, Func<object> read, object expected, SaveType savedAs)
    {
        var dir = NewDir();
        var original = Document($"\"{key}\":{bad}");
        File.WriteAllText(StorePath(dir), original);
        var (g, warnings) = Start(dir);
        using (g)
        {
            Assert.True(AtHub(g));
            Assert.Equal(expected, read());
            Assert.Equal(42, PlayerData.Fans);                       // the rest of the store is kept
            // Exactly one warning may name the key, so a repeated report fails as well as a
            // missing one.
            Assert.Single(warnings, w => w.Contains($"\"{key}\""));
            var aside = Directory.GetFiles(Path.Combine(dir, "GlobleData"), "*.broken-*");
            Assert.Single(aside);
            // Spaces are stripped from both sides and newlines from the file, so the check depends
            // on the kept value and not on its layout.
            Assert.Contains(bad.Replace(" ", ""), File.ReadAllText(aside[0]).Replace(" ", "").Replace("\n", ""));

            // The next save stores the key with its own type.
            g.Host.SetFocus(false);
            var saved = SaveDocument.FromBytes(File.ReadAllBytes(StorePath(dir)));
            Assert.Equal(savedAs, saved.TypeOf(key));
            Assert.DoesNotContain(g.Errors, e => e.Contains("store") || e.Contains("profile"));
        }
    }

    [Fact]
    public void AStoreThatStartsWithAByteOrderMarkIsRead()
    {
        var dir = NewDir();
        // The preamble is the UTF-8 byte order mark, written in front of an otherwise valid
        // document; no copy may be set aside for it.
        File.WriteAllBytes(StorePath(dir), [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(Document("\"Diamond\":{\"int\":555}"))]);
        var (g, _) = Start(dir);
        using (g)
        {
            Assert.True(AtHub(g));
            Assert.Equal(555, PlayerData.Diamond);
            Assert.Equal("555", g.Host.LabelText("UiMain/CoinItem/value"));
            Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(dir, "GlobleData"), "*.broken-*"));
        }
    }

    [Fact]
    public void AStorePathThatIsAFolderFallsBackToTheBackupAndLaterSavesWork()
    {
        var dir = NewDir();
        // A directory with the store's own name cannot be read as a file, which leaves the .bak
        // document as the source of the 321.
        Directory.CreateDirectory(StorePath(dir));
        File.WriteAllText(StorePath(dir) + ".bak", Document("\"Diamond\":{\"int\":321}"));
        var (g, _) = Start(dir);
        using (g)
        {
            Assert.True(AtHub(g));
            Assert.Equal(321, PlayerData.Diamond);
            // The obstacle is itself a folder, so the entry set aside is looked for among
            // directories. Moving it frees the path for the save below.
            Assert.Single(Directory.GetDirectories(Path.Combine(dir, "GlobleData"), "*.broken-*"));
            g.Host.SetFocus(false);
            Assert.True(File.Exists(StorePath(dir)));
            Assert.Equal(321, SaveDocument.FromBytes(File.ReadAllBytes(StorePath(dir))).Read("Diamond", 0));
            Assert.Empty(g.Errors);
        }
    }

    [Fact]
    public void APlayTapWhoseProfileReadFailsLeavesTheButtonLiveForTheNextTap()
    {
        using var g = new GameHarness();
        var constants = GlobalExcelData.constantExcelData.itemDic;
        var row6 = constants[6];
        // With constant row 6 gone the first tap logs a profile error. The dictionary is shared
        // static data, so the row goes back in a finally block even when an assertion fails.
        constants.Remove(6);
        try
        {
            g.TapPlay();
            // The loading screen is still up after the failure, which is what lets the second tap
            // on the same harness succeed.
            Assert.NotNull(UiLoading.ins);
            Assert.Contains(g.Errors, e => e.Contains("profile"));
        }
        finally { constants[6] = row6; }
        g.TapPlay();
        g.Host.Step(0.6f);
        Assert.True(AtHub(g));
    }
}

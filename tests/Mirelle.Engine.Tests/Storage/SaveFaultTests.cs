/*
 * Plants damaged, unreadable or leftover files in a temporary folder, then loads or saves through
 * SaveFile and Preferences and checks the values, the warnings and the files left on disk.
 * Document builds a save as raw JSON text, so it can hold values the writer would not produce,
 * while Backup supplies a valid document whose values differ from it. Show turns whatever was
 * loaded into a string that the table of cases can compare. Faults of the disk itself come from a
 * file system that denies one read and from a small disk that can be filled. The data path is
 * static state, so the test that changes it must put it back.
 */
using Mirelle.Engine;
using Mirelle.Engine.Storage;
using Mirelle.Tests;

namespace Mirelle.Engine.Tests.Storage;

/// <summary>Save files that are partly bad, unreadable, or on a disk that fills up: one bad value costs only itself,
/// a file that may not be read is not taken for damaged, and the main save never waits on its backup.</summary>
[Collection("engine")]
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// The folder must exist from the start, because tests write files into it directly before
    /// SaveFile has run.
    /// </summary>
    readonly TempFolder _dir = new("savefault");
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The caller passes whole "key":value pairs as text. Fans and city are the good neighbours
    /// that must survive whatever stands after them.
    /// </summary>
    static string Document(string values) =>
        "{\"format\":\"mirelle-save\",\"version\":1,\"values\":{\"Fans\":{\"int\":42},\"city\":{\"string\":\"Lin\"}," + values + "}}";

    static List<string> Warnings(Action a) => LogCapture.Warnings(a);

    // key, the bad value as written, what the key reads as without a backup (null = missing), with the backup.
    public static TheoryData<string, string, string?, string> BadValues => new()
    {
        { "Diamond", "{\"int\":99999999999}", null, "Int 777" },
        { "Diamond", "{\"int\":12.5}", null, "Int 777" },
        { "Diamond", "{\"int\":\"lots\"}", null, "Int 777" },
        { "Diamond", "null", null, "Int 777" },
        { "Diamond", "{\"int\":5,\"bool\":true}", null, "Int 777" },
        { "Diamond", "{\"float\":5}", null, "Int 777" },
        { "IsGuide", "{\"bool\":\"yes\"}", null, "Bool True" },
        { "hasshop", "{\"intList\":[1,\"x\",3]}", "1,3", "1,3" },
        { "hasshop", "{\"intList\":7}", null, "5,6" },
        { "gametimes", "{\"intArray\":[4,true]}", "4,0", "4,9" },
        { "MainBodyData", "{\"intMap\":{\"x\":3,\"2\":5}}", "2=5", "2=5" },
        { "MainBodyData", "{\"intMap\":{\"1\":3,\"01\":4,\"2\":5}}", "2=5", "1=8,2=5" },
        { "MainBodyVariants", "{\"intMap\":{\"149020001\":\"blue\",\"2\":1}}", "2=1", "2=1,149020001=3" },
        { "name", "{\"string\":{\"a\":1}}", null, "String Mei" },
        { "Diamond", "{\"int\":3},\"Diamond\":{\"int\":4}", null, "Int 777" },   // the key written twice
    };

    /// <summary>
    /// Fans is 1 here and 42 in Document, so a load that took the whole backup instead of single
    /// values would show.
    /// </summary>
    static SaveDocument Backup()
    {
        var d = new SaveDocument();
        d.Write("Diamond", 777); d.Write("IsGuide", true); d.Write("hasshop", new List<int> { 5, 6 });
        d.Write("gametimes", new[] { 8, 9 }); d.Write("name", "Mei"); d.Write("Fans", 1);
        d.Write("MainBodyData", new Dictionary<int, int> { [1] = 8 });
        d.Write("MainBodyVariants", new Dictionary<int, int> { [149020001] = 3 });
        return d;
    }

    /// <summary>
    /// Reads by the stored type, because reading a key as another type throws. Null means the key
    /// is absent. Map entries are sorted since a dictionary promises no order.
    /// </summary>
    static string? Show(SaveDocument d, string key) => d.TypeOf(key) switch
    {
        null => null,
        SaveType.IntList => string.Join(",", d.Read(key, new List<int>())),
        SaveType.IntArray => string.Join(",", d.Read(key, Array.Empty<int>())),
        SaveType.IntMap => string.Join(",", d.Read(key, new Dictionary<int, int>()).OrderBy(kv => kv.Key).Select(kv => $"{kv.Key}={kv.Value}")),
        SaveType.Int => "Int " + d.Read(key, 0),
        SaveType.Bool => "Bool " + d.Read(key, false),
        _ => "String " + d.Read(key, ""),
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void One_bad_value_reads_as_missing_or_as_the_backups_and_every_other_key_is_kept(string key, string bad, string? alone, string withBackup)
    {
        // Each pass has its own store name, storeFalse and storeTrue, so the second pass does not
        // count the first one's files in the shared folder.
        foreach (var backup in new[] { false, true })
        {
            var s = new SaveFileSettings("store" + backup, _dir.Path);
            File.WriteAllText(s.FullPath, Document($"\"{key}\":{bad}"));
            if (backup) File.WriteAllBytes(s.BackupPath, Backup().ToBytes());
            SaveDocument doc = null!;
            var warnings = Warnings(() => doc = SaveFile.Load(s));

            Assert.Equal(backup ? withBackup : alone, Show(doc, key));
            Assert.Equal(42, doc.Read("Fans", 0));                 // the good keys keep the file's values
            Assert.Equal("Lin", doc.Read("city", ""));
            // One bad value gives exactly one warning, and it must name the key so the damage can
            // be found.
            var line = Assert.Single(warnings);
            Assert.Contains($"\"{key}\"", line);
            Assert.True(File.Exists(s.FullPath), "the file stays where it is");
            Assert.Single(Directory.GetFiles(_dir.Path, Path.GetFileName(s.FullPath) + ".broken-*"));   // and as it was
        }
    }

    /// <summary>Fails every read of one path as a file the process may not open would.</summary>
    sealed class NoReadFileSystem(string denied) : ISaveFileSystem
    {
        public bool Exists(string path) => File.Exists(path);
        public byte[] ReadAllBytes(string path) =>
            path == denied ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : File.ReadAllBytes(path);
        public void WriteDurable(string path, byte[] bytes) => DiskFileSystem.Instance.WriteDurable(path, bytes);
        public void Move(string from, string to) => File.Move(from, to, true);
        public void Delete(string path) => File.Delete(path);
        public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    }

    [Fact]
    public void A_file_that_may_not_be_read_is_kept_as_it_is_and_the_game_plays_on_from_the_backup()
    {
        // Must be the same string as the full path SaveFile reads, since the denied path is
        // compared as text.
        var path = Path.Combine(_dir.Path, "store.sav");
        var s = new SaveFileSettings("store", _dir.Path, new NoReadFileSystem(path));
        var original = Document("\"Diamond\":{\"int\":5000}");
        File.WriteAllText(path, original);
        File.WriteAllBytes(s.BackupPath, Backup().ToBytes());

        SaveDocument doc = null!;
        var line = Assert.Single(Warnings(() => doc = SaveFile.Load(s)));
        Assert.Contains("cannot be read", line);
        Assert.Contains("kept as it is", line);
        Assert.Equal(777, doc.Read("Diamond", 0));
        doc.Write("Diamond", 778);
        // Saving is refused because it would replace progress that was never read: the file holds
        // 5000 diamonds while the game runs on the backup's 777. The denied read throws
        // UnauthorizedAccessException, which is not an IOException, so SaveFile has to raise this
        // type itself.
        Assert.Throws<IOException>(() => SaveFile.Write(s, doc));
        Assert.Equal(original, File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.broken-*"));
    }

    [Fact]
    public void Temporary_files_a_killed_write_left_are_removed_at_the_next_load()
    {
        var s = new SaveFileSettings("store", _dir.Path);
        SaveFile.Write(s, Backup());
        // Leftovers of both kinds, one half written beside the main file and one empty beside the
        // backup. Neither may cause a warning or affect the value read.
        File.WriteAllText(s.FullPath + ".tmp", "{\"format\":\"mirelle-sa");
        File.WriteAllText(s.BackupPath + ".tmp", "");
        Assert.Empty(Warnings(() => Assert.Equal(777, SaveFile.Load(s).Read("Diamond", 0))));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void On_a_nearly_full_disk_the_main_save_is_written_even_when_its_backup_cannot_be(int freePages)
    {
        using var disk = new SmallDisk(_dir.File("disk"), 64);
        var s = new SaveFileSettings("store", disk.Path);
        var d = Backup();
        SaveFile.Write(s, d);
        SaveFile.Write(s, d);   // a backup too, as after any second save
        // Little space is left, so the main save has to come first. A backup that fails may warn
        // but must not throw, which is why the warnings are captured and not counted.
        disk.FillLeaving(freePages);
        d.Write("Diamond", 9001);
        Warnings(() => SaveFile.Write(s, d));
        Assert.Equal(9001, SaveFile.Load(s).Read("Diamond", 0));
        Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));

        // Completely full: the write fails as a whole, leaves the old file and no half-written temporary file.
        disk.FillLeaving(0);
        d.Write("Diamond", 9002);
        // ThrowsAny accepts types derived from IOException, as the kind raised for a full disk is
        // not the point here.
        Assert.ThrowsAny<IOException>(() => SaveFile.Write(s, d));
        Assert.Equal(9001, SaveFile.Load(s).Read("Diamond", 0));
        Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));
    }

    [Fact]
    public void A_preference_of_another_type_reads_its_default_with_one_warning_and_the_rest_are_kept()
    {
        var doc = new SaveDocument();
        // Three preferences are stored as text although the game reads them as int; the fourth is
        // sound and must be unaffected.
        doc.Write("IsRemovedAds", "yes"); doc.Write("AdsSwitch", "off"); doc.Write("PlayLiveCount", "many"); doc.Write("ShopItem 1", 3);
        File.WriteAllBytes(Path.Combine(_dir.Path, Preferences.FileName + SaveFile.Extension), doc.ToBytes());
        AppPaths.SetPersistentDataPath(_dir.Path);
        try
        {
            var warnings = Warnings(() =>
            {
                Assert.Equal(0, Preferences.GetInt("IsRemovedAds"));
                Assert.Equal(1, Preferences.GetInt("AdsSwitch", 1));
                Assert.Equal(0, Preferences.GetInt("PlayLiveCount"));
                // The second read of the same bad key stays silent: four failing reads give three
                // warnings.
                Assert.Equal(0, Preferences.GetInt("PlayLiveCount"));
                Assert.Equal(3, Preferences.GetInt("ShopItem 1"));
            });
            Assert.Equal(3, warnings.Count);
            Assert.Contains(warnings, w => w.Contains("\"IsRemovedAds\""));
            // Writing replaces the value of the wrong type. Reset comes before the read so that
            // the 1 has to come from the file.
            Preferences.SetInt("PlayLiveCount", 1);
            Preferences.Reset();
            Assert.Equal(1, Preferences.GetInt("PlayLiveCount"));
        }
        finally { AppPaths.SetPersistentDataPath(null); }
    }
}

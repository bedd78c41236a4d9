/*
 * Exercises saving and loading on a real disk: round trips, the backup, recovery from damaged
 * files, and where preferences and data are kept. Doc builds a document with one value of each
 * kind, and most tests write it through SaveFile, then look at the files or load them again.
 * FailingFileSystem wraps the disk and breaks one chosen operation, which lets a test interrupt a
 * save at each step in turn. Log sinks, the data path and an environment variable are
 * process-wide, so tests that change them undo it afterwards.
 */
using Mirelle.Engine;
using Mirelle.Engine.Storage;
using Mirelle.Tests;

namespace Mirelle.Engine.Tests.Storage;

/// <summary>Disk file system that fails at operation number N (0-based), writing half the bytes on a failing write,
/// as a crash or a full disk would.</summary>
sealed class FailingFileSystem : ISaveFileSystem
{
    /// <summary>
    /// int.MaxValue means no failure. Count must be set to 0 before a run for FailAt to be relative
    /// to that run.
    /// </summary>
    public int FailAt = int.MaxValue;
    public int Count;

    /// <summary>
    /// Count moves on even when this throws, so one operation fails and those after it succeed,
    /// such as a cleanup that follows the failure. Reads, Exists and CreateDirectory are not
    /// counted.
    /// </summary>
    void Step()
    {
        if (Count++ == FailAt) throw new IOException($"simulated failure at operation {FailAt}");
    }

    public bool Exists(string path) => File.Exists(path);
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public void WriteDurable(string path, byte[] bytes)
    {
        // Checked before Step, because a torn write must leave half the bytes at the path, and
        // Step would throw before anything was written. When this branch is not taken, Step only
        // counts.
        if (Count == FailAt)
        {
            Count++;
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
            throw new IOException("simulated torn write");
        }
        Step();
        DiskFileSystem.Instance.WriteDurable(path, bytes);
    }

    public void Move(string from, string to) { Step(); File.Move(from, to, true); }
    public void Delete(string path) { Step(); File.Delete(path); }
}

[Collection("engine")]
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// The folder is not created here, so the first save has to make it, along with any subfolder
    /// in the store's name.
    /// </summary>
    private readonly TempFolder _folder = new("save", create: false);
    private string _dir => _folder.Path;

    public void Dispose()
    {
        _folder.Dispose();
    }

    private static SaveDocument Doc(int diamonds, string name)
    {
        var d = new SaveDocument();
        d.Write("Diamond", diamonds);
        d.Write("name", name);
        d.Write("SoundSwitch", true);
        d.Write("hasshop", new List<int> { 1, 3 });
        d.Write("gametimes", new[] { 0, 2 });
        d.Write("MainBodyData", new Dictionary<int, int> { [1] = 2, [2] = 149020001, [5] = -1 });
        return d;
    }

    [Fact]
    public void Every_type_survives_a_round_trip_and_reads_are_copies()
    {
        var s = new SaveFileSettings("GlobleData/GlobleData", _dir);
        SaveFile.Write(s, Doc(42, "玩家"));
        var back = SaveFile.Load(s);
        Assert.Equal(42, back.Read("Diamond", 0));
        Assert.Equal("玩家", back.Read("name", ""));
        Assert.True(back.Read("SoundSwitch", false));
        Assert.Equal(new List<int> { 1, 3 }, back.Read("hasshop", new List<int>()));
        Assert.Equal(new[] { 0, 2 }, back.Read("gametimes", Array.Empty<int>()));
        Assert.Equal(-1, back.Read("MainBodyData", new Dictionary<int, int>())[5]);
        Assert.Equal(7, back.Read("absent", 7));

        // Changing a returned list must not reach the document: it still holds two entries after
        // the 99 is added.
        back.Read("hasshop", new List<int>()).Add(99);
        Assert.Equal(2, back.Read("hasshop", new List<int>()).Count);
        Assert.EndsWith(Path.Combine("GlobleData", "GlobleData.sav"), s.FullPath);
    }

    [Fact]
    public void Reading_a_key_as_another_type_names_the_key()
    {
        var d = Doc(1, "x");
        var e = Assert.Throws<SaveTypeException>(() => d.Read("Diamond", false));
        Assert.Contains("\"Diamond\"", e.Message);
        // A list and an array of int are separate stored types, though both hold only integers.
        Assert.Throws<SaveTypeException>(() => d.Read("hasshop", Array.Empty<int>()));
    }

    [Fact]
    public void A_write_killed_at_any_step_leaves_the_old_or_the_new_document()
    {
        var fs = new FailingFileSystem();
        var s = new SaveFileSettings("store", _dir, fs);
        // The first save creates the store, so the counted save below replaces an existing file as
        // every save in the loop does.
        SaveFile.Write(s, Doc(1, "old"));
        // one clean write counts the operations a write takes
        fs.Count = 0;
        SaveFile.Write(s, Doc(1, "old"));
        var steps = fs.Count;
        Assert.True(steps >= 3);

        // Operations are numbered from 0, so the last round lies past the end: with 5 operations,
        // n from 0 to 4 hits each one and n = 5 lets the save complete.
        for (var n = 0; n <= steps; n++)
        {
            // Puts the old document back through the plain disk, so every round starts from the
            // same content and nothing is counted.
            SaveFile.Write(new SaveFileSettings("store", _dir), Doc(1, "old"));
            fs.Count = 0;
            fs.FailAt = n;
            // The exception is optional: the save may report the failure or carry on past it. What
            // counts is the state of the disk afterwards.
            try { SaveFile.Write(s, Doc(2, "new")); }
            catch (IOException) { }
            fs.FailAt = int.MaxValue;
            var logged = new List<string>();
            void Sink(LogLevel l, string t) => logged.Add(t);
            Log.Sink += Sink;
            // Loaded through fresh settings on the plain disk, as after a restart. The empty log
            // shows that leftovers of the broken save are not reported as damage.
            var got = SaveFile.Load(new SaveFileSettings("store", _dir)).Read("name", "");
            Log.Sink -= Sink;
            Assert.True(got is "old" or "new", $"failure at step {n} left \"{got}\"");
            Assert.Empty(logged);
        }
    }

    /// <summary>One document saved again and again (as the game saves its store), its buffers reused: the backup is
    /// always the document before, a longer or shorter document leaves no old bytes behind, and a file changed
    /// outside the game is read before it may become the backup.</summary>
    [Fact]
    public void Saving_one_document_again_and_again_keeps_the_one_before_as_the_backup()
    {
        var s = new SaveFileSettings("store", _dir);
        var doc = Doc(1, "a");
        string? before = null;
        // The long name followed by a one-letter one would expose stale bytes from a reused
        // buffer. The repeated "c" leaves "c" in both the main file and the backup, which the
        // torn-file check below relies on.
        foreach (var name in new[] { "a much longer name than the others", "b", "c", "c" })
        {
            doc.Write("name", name);
            SaveFile.Write(s, doc);
            Assert.Equal(name, SaveDocument.FromBytes(File.ReadAllBytes(s.FullPath)).Read("name", ""));
            // Skipped in the first round, when there is no earlier save to back up.
            if (before != null) Assert.Equal(before, SaveDocument.FromBytes(File.ReadAllBytes(s.BackupPath)).Read("name", ""));
            before = name;
        }
        Assert.Equal(doc.ToBytes(), File.ReadAllBytes(s.FullPath));

        File.WriteAllText(s.FullPath, "{\"format\":\"mirelle-save\",\"values\":{\"Diam");   // torn by something else
        doc.Write("name", "d");
        SaveFile.Write(s, doc);
        // The backup is still the earlier "c": copying the torn file over it would have destroyed
        // the last good state.
        Assert.Equal("c", SaveDocument.FromBytes(File.ReadAllBytes(s.BackupPath)).Read("name", ""));

        var other = Doc(2, "edited");
        File.WriteAllBytes(s.FullPath, other.ToBytes());                                // a good file from elsewhere
        SaveFile.Write(s, doc);
        // This outside file parses, so it does become the backup, although the game never wrote
        // it.
        Assert.Equal("edited", SaveDocument.FromBytes(File.ReadAllBytes(s.BackupPath)).Read("name", ""));
    }

    [Fact]
    public void A_garbled_file_is_kept_aside_and_the_backup_is_used_with_one_log_line()
    {
        var s = new SaveFileSettings("store", _dir);
        SaveFile.Write(s, Doc(10, "first"));
        SaveFile.Write(s, Doc(20, "second"));   // "first" is now the backup
        File.WriteAllText(s.FullPath, "{\"format\":\"mirelle-save\",\"values\":{\"Diam");

        var logged = new List<string>();
        void Sink(LogLevel l, string t) => logged.Add(t);
        Log.Sink += Sink;
        var doc = SaveFile.Load(s);
        Log.Sink -= Sink;

        Assert.Equal("first", doc.Read("name", ""));
        var kept = Assert.Single(Directory.GetFiles(_dir, "store.sav.broken-*"));
        Assert.StartsWith("{\"format\"", File.ReadAllText(kept));
        // A file that cannot be parsed at all is moved aside, so nothing stays under its old name.
        Assert.False(File.Exists(s.FullPath));
        var line = Assert.Single(logged);
        Assert.Contains("unreadable", line);
        Assert.Contains("backup", line);

        // without a usable backup the defaults are used, and the file is still kept
        File.WriteAllText(s.FullPath, "garbage");
        File.WriteAllText(s.BackupPath, "garbage too");
        // With both files bad, Load returns an empty document and does not throw. The second
        // damaged file needs a name of its own, or it would overwrite the one kept earlier.
        Assert.Equal(0, SaveFile.Load(s).Count);
        Assert.Equal(2, Directory.GetFiles(_dir, "store.sav.broken-*").Length);
    }

    [Fact]
    public void Preferences_are_written_at_once_and_read_back_from_the_data_folder()
    {
        AppPaths.SetPersistentDataPath(_dir);
        try
        {
            Preferences.SetInt("ShopItem 40001", 2);
            Preferences.SetString("who", "me");
            // Reset stands between writing and reading so that the values have to come from disk,
            // which shows that each Set had already saved.
            Preferences.Reset();
            Assert.Equal(2, Preferences.GetInt("ShopItem 40001"));
            Assert.Equal("me", Preferences.GetString("who"));
            Assert.Equal(0, Preferences.GetInt("PlayPKCount"));
            Assert.True(File.Exists(Path.Combine(_dir, "Preferences.sav")));
        }
        finally
        {
            AppPaths.SetPersistentDataPath(null);
        }
    }

    [Fact]
    public void The_data_folder_follows_XDG_DATA_HOME_unless_set()
    {
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            // The variable is changed between reads without any reset, so the path has to be
            // worked out anew each time. The path asserted here uses Unix separators.
            Assert.Equal("/tmp/xdg-test/Mirelle", AppPaths.PersistentDataPath);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith(Path.Combine(".local", "share", "Mirelle"), AppPaths.PersistentDataPath);
            // A path set explicitly wins over both the variable and the home folder default.
            AppPaths.SetPersistentDataPath(_dir);
            Assert.Equal(Path.GetFullPath(_dir), AppPaths.PersistentDataPath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
            AppPaths.SetPersistentDataPath(null);
        }
    }
}

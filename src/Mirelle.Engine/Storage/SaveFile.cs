namespace Mirelle.Engine.Storage;

/// <summary>Where a save document lives. <see cref="SaveFile.Extension"/> is added to the relative name.</summary>
public sealed class SaveFileSettings
{
    public SaveFileSettings(string relativePath, string? folder = null, ISaveFileSystem? fileSystem = null)
    {
        if (Path.IsPathRooted(relativePath) || relativePath.Split('/', '\\').Contains(".."))
            throw new ArgumentException($"save file name must stay inside the data folder: {relativePath}");
        RelativePath = relativePath;
        Folder = folder;
        FileSystem = fileSystem ?? DiskFileSystem.Instance;
    }

    public string RelativePath { get; }

    /// <summary>The folder the path is relative to; null = the persistent data folder at the time of use.</summary>
    public string? Folder { get; }

    public ISaveFileSystem FileSystem { get; }

    public string FullPath => Paths.Full;

    public string BackupPath => Paths.Backup;

    /// <summary>The file's paths for the folder in use, made once per folder (saves in play build no strings).</summary>
    internal PathSet Paths
    {
        get
        {
            var folder = Folder ?? AppPaths.PersistentDataPath;
            var p = _paths;
            if (p == null || !ReferenceEquals(p.Folder, folder)) _paths = p = new PathSet(folder, RelativePath);
            return p;
        }
    }

    private PathSet? _paths;

    internal sealed class PathSet
    {
        public PathSet(string folder, string relativePath)
        {
            Folder = folder;
            Full = Path.Combine(folder, relativePath + SaveFile.Extension);
            Temporary = Full + ".tmp";
            Backup = Full + ".bak";
            BackupTemporary = Backup + ".tmp";
            Directory = Path.GetDirectoryName(Full);
        }

        public string Folder { get; }
        public string Full { get; }
        public string Temporary { get; }
        public string Backup { get; }
        public string BackupTemporary { get; }
        public string? Directory { get; }
    }

    // Kept between writes: the bytes last written (a good document by making, so the file still holding them needs
    // no second reading to become the backup) and the room the file's old content is read into.
    internal byte[] LastWritten = [];
    internal int LastWrittenLength;
    internal byte[] OldContent = [];

    // Writes in the background: every write of the file takes a number; a write never lands over a later-numbered
    // one. The file form waiting for the worker, the one being written, and whether the worker is queued.
    internal long Sequence, WrittenSequence, PendingSequence;
    internal byte[] Pending = [], Writing = [];
    internal int PendingLength;
    internal bool Queued;
    internal Action<Exception?>? PendingDone;
    internal readonly object PendingGate = new();
    internal SaveFile.BackgroundWrite? Worker;

    /// <summary>The file was there but could not be read at the last load (no permission): it is kept as it is, so
    /// writes to it are refused until it is loaded again.</summary>
    public bool KeptAsIs { get; internal set; }
}

/// <summary>Reads and writes whole save documents. A write never leaves a torn file: the new document goes to a
/// temporary file that is flushed to disk and renamed over the old one, after the old one was copied to ".bak".
/// A file that cannot be read is moved aside (never overwritten), and the backup or an empty document is used.</summary>
public static class SaveFile
{
    public const string Extension = ".sav";

    public static SaveDocument Load(SaveFileSettings settings)
    {
        var fs = settings.FileSystem;
        var path = settings.FullPath;
        settings.KeptAsIs = false;
        RemoveStale(fs, path + ".tmp");
        RemoveStale(fs, settings.BackupPath + ".tmp");
        if (!fs.Exists(path)) return new SaveDocument();

        // Not readable is not damaged: a file the game may not read (permissions) stays as it is and is not written
        // over; the game plays on from the backup.
        byte[]? bytes = null;
        string reason;
        if (fs.IsFolder(path)) reason = "a folder is where the file should be";
        else
        {
            try { bytes = fs.ReadAllBytes(path); reason = ""; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                settings.KeptAsIs = true;
                var fallback = TryRead(fs, settings.BackupPath);
                Log.Warning($"save file {path} cannot be read ({e.Message}); it is kept as it is and not written over, "
                            + (fallback != null ? "playing on from the backup" : "playing on from defaults (no usable backup)"));
                return fallback ?? new SaveDocument();
            }
        }

        if (bytes != null)
        {
            try
            {
                var doc = SaveDocument.FromBytes(bytes);
                if (doc.Problems.Count > 0) Mend(settings, doc);
                return doc;
            }
            catch (SaveFormatException e)
            {
                reason = e.Message;
            }
        }

        var aside = SetAside(fs, path);
        var backup = TryRead(fs, settings.BackupPath);
        var kept = aside != null ? $"kept it as {Path.GetFileName(aside)}" : "could not move it aside";
        Log.Warning(backup != null
            ? $"save file {path} is unreadable ({reason}); {kept} and loaded the backup {Path.GetFileName(settings.BackupPath)}"
            : $"save file {path} is unreadable ({reason}); {kept} and started from defaults (no usable backup)");
        return backup ?? new SaveDocument();
    }

    // Values that did not read are missing; the backup's value stands in where it holds one. One line per key, and
    // the file as it was is kept beside it, so nothing is lost for good.
    static void Mend(SaveFileSettings settings, SaveDocument doc)
    {
        var backup = TryRead(settings.FileSystem, settings.BackupPath);
        var aside = KeepCopyAside(settings);
        var where = aside != null ? $" (the file as it was is kept as {Path.GetFileName(aside)})" : "";
        var file = Path.GetFileName(settings.FullPath);
        foreach (var byKey in doc.Problems.GroupBy(p => p.Key).ToList())
        {
            var key = byKey.Key;
            var reasons = string.Join(", ", byKey.Select(p => p.Reason));
            string outcome;
            if (byKey.Any(p => p.Element == null))
                outcome = backup != null && !backup.HasProblem(key) && doc.CopyFrom(backup, key)
                    ? "the backup's value is used" : "it reads as missing";
            else outcome = MendElements(doc, backup, key, byKey.Select(p => p.Element!).ToList());
            Log.Warning($"store: {file}: key \"{key}\" {reasons}; {outcome}{where}");
            where = "";
        }
    }

    static string MendElements(SaveDocument doc, SaveDocument? backup, string key, List<string> elements)
    {
        var type = doc.TypeOf(key);
        if (backup == null || backup.TypeOf(key) != type) return elements.Count == 1 ? "that element reads as missing" : "those elements read as missing";
        int fromBackup = 0;
        if (type == SaveType.IntMap)
        {
            var map = doc.Read(key, new Dictionary<int, int>());
            var old = backup.Read(key, new Dictionary<int, int>());
            foreach (var e in elements)
                if (int.TryParse(e, out var k) && old.TryGetValue(k, out var v)) { map[k] = v; fromBackup++; }
            doc.Write(key, map);
        }
        else if (type == SaveType.IntArray)
        {
            var arr = doc.Read(key, Array.Empty<int>());
            var old = backup.Read(key, Array.Empty<int>());
            foreach (var e in elements)
                if (int.TryParse(e, out var i) && i < arr.Length && i < old.Length) { arr[i] = old[i]; fromBackup++; }
            doc.Write(key, arr);
        }
        return fromBackup == elements.Count ? "the backup's value is used for it"
            : fromBackup > 0 ? $"the backup's value is used for {fromBackup} of {elements.Count}"
            : elements.Count == 1 ? "that element reads as missing" : "those elements read as missing";
    }

    public static void Write(SaveFileSettings settings, SaveDocument document)
    {
        lock (settings)
        {
            long number = Interlocked.Increment(ref settings.Sequence);
            WriteLocked(settings, document.Serialize());
            settings.WrittenSequence = number;
        }
    }

    /// <summary>Writes as <see cref="Write"/> does, on a worker: the document's file form is taken now, on the
    /// caller's thread; the disk's flushes are not waited for. <paramref name="done"/> runs on the worker with null or
    /// the write's IOException / UnauthorizedAccessException. A later write of the file, of either kind, always wins:
    /// one still waiting when a newer one was made is dropped (its done is not called).</summary>
    public static void WriteInBackground(SaveFileSettings settings, SaveDocument document, Action<Exception?> done)
    {
        var bytes = document.Serialize();
        lock (settings.PendingGate)
        {
            settings.PendingSequence = Interlocked.Increment(ref settings.Sequence);
            if (settings.Pending.Length < bytes.Length) settings.Pending = new byte[Math.Max(bytes.Length, 2 * settings.Pending.Length)];
            bytes.CopyTo(settings.Pending);
            settings.PendingLength = bytes.Length;
            settings.PendingDone = done;
            if (settings.Queued) return;
            settings.Queued = true;
            ThreadPool.UnsafeQueueUserWorkItem(settings.Worker ??= new BackgroundWrite(settings), preferLocal: false);
        }
    }

    /// <summary>Returns once no background write of the file is waiting or running.</summary>
    public static void WaitForBackground(SaveFileSettings settings)
    {
        lock (settings.PendingGate)
            while (settings.Queued) Monitor.Wait(settings.PendingGate);
    }

    internal sealed class BackgroundWrite(SaveFileSettings settings) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            while (true)
            {
                long number;
                int length;
                Action<Exception?>? done;
                lock (settings.PendingGate)
                {
                    if (settings.PendingSequence == 0)
                    {
                        settings.Queued = false;
                        Monitor.PulseAll(settings.PendingGate);
                        return;
                    }
                    (settings.Pending, settings.Writing) = (settings.Writing, settings.Pending);
                    (number, length, done) = (settings.PendingSequence, settings.PendingLength, settings.PendingDone);
                    settings.PendingSequence = 0;
                    settings.PendingDone = null;
                }
                Exception? fault = null;
                lock (settings)
                {
                    if (number < settings.WrittenSequence) continue;   // a later write has landed
                    try
                    {
                        WriteLocked(settings, settings.Writing.AsSpan(0, length));
                        settings.WrittenSequence = number;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { fault = e; }
                    catch (Exception e) { Log.Exception(e); continue; }
                }
                done?.Invoke(fault);
            }
        }
    }

    static void WriteLocked(SaveFileSettings settings, ReadOnlySpan<byte> bytes)
    {
        var fs = settings.FileSystem;
        var paths = settings.Paths;
        var path = paths.Full;
        if (settings.KeptAsIs) throw new IOException($"{path} could not be read at start, so it is kept as it is");
        if (!string.IsNullOrEmpty(paths.Directory)) fs.CreateDirectory(paths.Directory);

        // The main file goes first and does not wait on the backup: on a nearly full disk the backup's write may fail
        // and the new progress must still be kept.
        int oldLength = -1;
        if (fs.Exists(path) && !fs.IsFolder(path))
        {
            // Only a good document becomes the backup; a damaged one must not replace a good backup.
            try
            {
                oldLength = fs.ReadInto(path, ref settings.OldContent);
                var old = settings.OldContent.AsSpan(0, oldLength);
                bool ours = settings.LastWrittenLength > 0 && old.SequenceEqual(settings.LastWritten.AsSpan(0, settings.LastWrittenLength));
                if (!ours && SaveDocument.FromBytes(old.ToArray()).Problems.Count > 0) oldLength = -1;
            }
            catch (Exception e) when (e is SaveFormatException or IOException or UnauthorizedAccessException)
            {
                oldLength = -1;
            }
        }
        var tmp = paths.Temporary;
        try
        {
            fs.WriteDurable(tmp, bytes);
            fs.Move(tmp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RemoveStale(fs, tmp);   // a half-written temporary file only takes the space the next write needs
            throw;
        }
        if (settings.LastWritten.Length < bytes.Length) settings.LastWritten = new byte[Math.Max(bytes.Length, 2 * settings.LastWritten.Length)];
        bytes.CopyTo(settings.LastWritten);
        settings.LastWrittenLength = bytes.Length;
        if (oldLength < 0) return;
        var bakTmp = paths.BackupTemporary;
        try
        {
            fs.WriteDurable(bakTmp, settings.OldContent.AsSpan(0, oldLength));
            fs.Move(bakTmp, paths.Backup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RemoveStale(fs, bakTmp);
            Log.Warning($"save file {path} was written, its backup could not be ({e.Message})");
        }
    }

    // A temporary file is only ever a write that did not finish: the file it was meant to replace is still whole.
    static void RemoveStale(ISaveFileSystem fs, string tmp)
    {
        try { if (fs.Exists(tmp) && !fs.IsFolder(tmp)) fs.Delete(tmp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Copies the file as it is now beside it (".broken-" + time), for a document that reads but holds a
    /// damaged value; the game goes on with the rest. The copy's path, or null when there is no file or no copy.</summary>
    public static string? KeepCopyAside(SaveFileSettings settings)
    {
        var fs = settings.FileSystem;
        var path = settings.FullPath;
        try
        {
            if (!fs.Exists(path)) return null;
            var bytes = fs.ReadAllBytes(path);
            var target = AsideName(fs, path);
            fs.WriteDurable(target, bytes);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string AsideName(ISaveFileSystem fs, string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.broken-{stamp}";
        for (var n = 2; fs.Exists(target); n++) target = $"{path}.broken-{stamp}-{n}";
        return target;
    }

    private static SaveDocument? TryRead(ISaveFileSystem fs, string path)
    {
        try
        {
            return fs.Exists(path) ? SaveDocument.FromBytes(fs.ReadAllBytes(path)) : null;
        }
        catch (Exception e) when (e is SaveFormatException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? SetAside(ISaveFileSystem fs, string path)
    {
        var target = AsideName(fs, path);
        try
        {
            fs.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

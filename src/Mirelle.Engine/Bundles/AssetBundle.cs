using Mirelle.Engine.Assets;

namespace Mirelle.Engine.Bundles;

/// <summary>An open bundle container: lists its assets by path and reads them as engine objects by type.
/// Objects read once are kept per (path, type), so repeated reads return the same object until the bundle is unloaded.
/// A bundle closed without releasing its objects leaves them to whoever still uses them: reopening the same file while
/// they live hands back the same objects (and the same file contents) instead of decoding copies.</summary>
public sealed class AssetBundle
{
    readonly Dictionary<string, BundleEntry> _entries;
    readonly string[] _names;
    readonly Dictionary<(string, Type), object> _loaded = new();
    readonly object _gate = new();

    /// <summary>How many bundle files were read from disk in this process (tests and diagnostics).</summary>
    public static int FileReads => _fileReads;
    static int _fileReads;

    /// <summary>How many times this file's table was read (tests: other tests read other files meanwhile).</summary>
    internal static int TableReadsOf(string path) => s_tableReads.TryGetValue(Path.GetFullPath(path), out var n) ? n : 0;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> s_tableReads = new();

    public string Name { get; }
    public string FilePath { get; }

    /// <summary>Our container holds no scenes; kept because the resource layer asks.</summary>
    public bool IsStreamedSceneAssetBundle => false;

    public bool IsUnloaded { get; private set; }

    // Process-wide, weak: what a closed bundle read stays shared while something still holds it, and no longer.
    static readonly Dictionary<(string stamp, string name, Type type), WeakReference<object>> s_alive = new();
    static readonly Dictionary<(string file, ulong offset, long length, DateTime written), WeakReference<BundleEntry[]>> s_files = new();
    static int s_pruneAt = 256;

    // The tables of the last files opened, held strongly: a screen that reopens a bundle for each asset it reads (a
    // duel's picks) would otherwise read and index the table again whenever a collection took it (about 130 KB each
    // time). A table holds names, not contents: an entry keeps its bytes only while something else does.
    const int RecentTables = 24;
    static readonly BundleEntry[]?[] s_recent = new BundleEntry[RecentTables][];
    static int s_recentNext;

    static void KeepRecent(BundleEntry[] entries)
    {
        foreach (var e in s_recent) if (ReferenceEquals(e, entries)) return;
        s_recent[s_recentNext] = entries;
        s_recentNext = (s_recentNext + 1) % RecentTables;
    }

    // Which file contents this bundle holds; empty for bundles made from bytes, which share nothing.
    string _stamp = "";

    AssetBundle(string name, string filePath, BundleEntry[] entries)
    {
        Name = name; FilePath = filePath;
        (_entries, _names) = s_index.GetValue(entries, static e => Index(e));
    }

    // A file's table by name, made once for as long as its entries live and shared (never changed) by every bundle
    // object opened on them: reopening a large bundle (a thousand thumbnails) then costs no new table.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<BundleEntry[], Tuple<Dictionary<string, BundleEntry>, string[]>> s_index = new();

    static Tuple<Dictionary<string, BundleEntry>, string[]> Index(BundleEntry[] entries)
    {
        var byName = new Dictionary<string, BundleEntry>(entries.Length, StringComparer.Ordinal);
        foreach (var e in entries) byName[e.Name] = e;
        return Tuple.Create(byName, entries.Select(e => e.Name).ToArray());
    }

    public static AssetBundle FromBytes(byte[] data, string name, string filePath = "")
    {
        return new AssetBundle(name, filePath, BundleFormat.Read(data, name));
    }

    /// <summary>Reads the file at <paramref name="path"/> from byte <paramref name="offset"/>. Fails with a message naming the file.</summary>
    public static AssetBundle LoadFromFile(string path, ulong offset = 0)
    {
        var key = FileKey(path, offset);
        lock (s_alive)
            if (key != null && s_files.TryGetValue(key.Value, out var w) && w.TryGetTarget(out var kept))
            {
                KeepRecent(kept);
                return new AssetBundle(Path.GetFileName(path), path, kept) { _stamp = Stamp(key.Value) };
            }
        BundleEntry[] entries;
        try
        {
            ContentChecksums.Active?.VerifyFile(path);
            entries = ReadEntries(path, offset);
        }
        catch (InvalidDataException e) when (DamagedContentException.Find(e) == null)
        {
            throw DamagedContentException.Fail(path, e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException && DamagedContentException.Find(e) == null)
        {
            throw new FileNotFoundException($"{path}: cannot read bundle ({e.Message})", path, e);
        }
        Interlocked.Increment(ref _fileReads);
        s_tableReads.AddOrUpdate(Path.GetFullPath(path), 1, static (_, n) => n + 1);
        if (key != null) lock (s_alive) { s_files[key.Value] = new WeakReference<BundleEntry[]>(entries); KeepRecent(entries); }
        return new AssetBundle(Path.GetFileName(path), path, entries) { _stamp = key == null ? "" : Stamp(key.Value) };
    }

    /// <summary>The table only, from the first bytes of the file (more if the table is longer); assets stay on disk
    /// until they are read.</summary>
    static BundleEntry[] ReadEntries(string path, ulong offset)
    {
        using var h = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(h);
        if (offset > (ulong)length) throw new InvalidDataException($"{path}: file is shorter than its {offset} leading bytes");
        long container = length - (long)offset;
        for (long want = Math.Min(container, 64 * 1024); ; want = Math.Min(container, want * 4))
        {
            var prefix = new byte[want];
            int got = 0;
            while (got < want)
            {
                int n = RandomAccess.Read(h, prefix.AsSpan(got), (long)offset + got);
                if (n <= 0) break;
                got += n;
            }
            if (got < want) throw new InvalidDataException($"{path}: file is shorter than it says");
            if (want == container) return BundleFormat.Read(prefix, path);   // small file: read whole, as before
            var entries = BundleFormat.ReadTable(prefix, container, path, (long)offset);
            if (entries != null) return entries;
        }
    }

    static string Stamp((string path, ulong offset, long length, DateTime written) k) =>
        $"{k.path}|{k.offset}|{k.length}|{k.written.Ticks}";

    /// <summary>Starts reading on a worker; poll <see cref="BundleCreateRequest.IsDone"/> once per frame.</summary>
    public static BundleCreateRequest LoadFromFileAsync(string path, ulong offset = 0) =>
        new(Task.Run(() => LoadFromFile(path, offset)));

    public string[] GetAllAssetNames() => (string[])_names.Clone();

    public bool Contains(string name) => _entries.ContainsKey(name);

    /// <summary>The stored bytes of an asset, or null.</summary>
    public byte[]? GetBytes(string name) => _entries.TryGetValue(name, out var e) ? e.Bytes : null;

    public string? GetMeta(string name) => _entries.TryGetValue(name, out var e) ? e.Meta : null;

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>The asset as <paramref name="type"/>; null when the bundle does not hold it or it cannot be that type.
    /// Bad bytes fail with an InvalidDataException naming the bundle and the asset.</summary>
    public object? LoadAsset(string name, Type type) => LoadAsset(name, type, takePrefetched: true);

    object? LoadAsset(string name, Type type, bool takePrefetched)
    {
        if (IsUnloaded) throw new InvalidOperationException($"{Name}: bundle is unloaded");
        if (!_entries.TryGetValue(name, out var entry)) return null;
        var decode = AssetDecoders.Find(name, type, out var produced);
        if (decode == null) return null;
        lock (_gate)
            if (_loaded.TryGetValue((name, produced), out var had) && !IsStale(had)) return had;
        if ((FindAlive(name, produced) ?? (takePrefetched ? TakePrefetched(name, produced) : null)) is { } alive)
        {
            lock (_gate) _loaded[(name, produced)] = alive;
            return alive;
        }
        object? obj;
        try { obj = decode(new AssetSource(this, name, entry.Bytes, entry.Meta)); }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"{Name}: cannot read {name} as {produced.Name} ({e.Message})", e);
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith(Name, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"{Name}: {e.Message}", e);
        }
        if (obj == null) return null;
        lock (_gate)
        {
            if (_loaded.TryGetValue((name, produced), out var raced) && !IsStale(raced)) return raced;
            _loaded[(name, produced)] = obj;
        }
        KeepAlive(name, produced, obj);
        return obj;
    }

    // The same file unchanged since it was read: same size and write time.
    static (string, ulong, long, DateTime)? FileKey(string path, ulong offset)
    {
        try
        {
            var f = new FileInfo(path);
            return f.Exists ? (path, offset, f.Length, f.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
    }

    object? FindAlive(string name, Type type)
    {
        if (_stamp.Length == 0) return null;
        lock (s_alive)
            return s_alive.TryGetValue((_stamp, name, type), out var w) && w.TryGetTarget(out var o) && !IsStale(o) ? o : null;
    }

    void KeepAlive(string name, Type type, object obj)
    {
        if (_stamp.Length == 0) return;
        lock (s_alive)
        {
            s_alive[(_stamp, name, type)] = new WeakReference<object>(obj);
            if (s_alive.Count < s_pruneAt) return;
            // Plain loops: a query over these tuple keys compiles a hundred generic methods in the frame that prunes.
            var deadAssets = new List<(string, string, Type)>();
            foreach (var kv in s_alive) if (!kv.Value.TryGetTarget(out _)) deadAssets.Add(kv.Key);
            foreach (var k in deadAssets) s_alive.Remove(k);
            var deadFiles = new List<(string, ulong, long, DateTime)>();
            foreach (var kv in s_files) if (!kv.Value.TryGetTarget(out _)) deadFiles.Add(kv.Key);
            foreach (var k in deadFiles) s_files.Remove(k);
            s_pruneAt = Math.Max(256, s_alive.Count * 2);
        }
    }

    // An object its owner released is read again rather than handed out released.
    static bool IsStale(object o) => o is Asset { IsUnloaded: true } || o is Sprite { Texture.IsUnloaded: true };

    public AssetLoadRequest LoadAssetAsync(string name, Type type) => new(Task.Run(() => LoadAsset(name, type)));

    // Assets read ahead on a worker (the next screen's skeletons and templates), held until their first real read.
    static readonly Dictionary<(string name, Type type), Task<object?>> s_prefetch = new();

    /// <summary>Reads an asset of the bundle file at <paramref name="path"/> on a worker, so that its first real read
    /// (on any bundle object of the same file) finds it decoded. Any fault is left for that read to report as usual.</summary>
    public static void Prefetch(string path, ulong offset, string name, Type type)
    {
        if (AssetDecoders.Find(name, type, out var produced) == null) return;
        lock (s_prefetch)
        {
            if (s_prefetch.ContainsKey((name, produced))) return;
            s_prefetch[(name, produced)] = Task.Run(() =>
            {
                try { return LoadFromFile(path, offset).LoadAsset(name, type, takePrefetched: false); }
                catch (Exception) { return null; }   // the real read meets the same fault and reports it
            });
        }
    }

    /// <summary>Forgets one read ahead that turned out not to be needed (its result, when done, is left to the
    /// collector). False when there was none or it was already taken.</summary>
    public static bool ForgetPrefetched(string name, Type type)
    {
        if (AssetDecoders.Find(name, type, out var produced) == null) return false;
        lock (s_prefetch) return s_prefetch.Remove((name, produced));
    }

    /// <summary>Forgets what was read ahead and not used (a new game world).</summary>
    public static void ClearPrefetched()
    {
        lock (s_prefetch) s_prefetch.Clear();
    }

    /// <summary>What a read ahead made of this asset, waiting for it if it is still running; null when there was none.</summary>
    static object? TakePrefetched(string name, Type produced)
    {
        Task<object?>? task;
        lock (s_prefetch)
            if (!s_prefetch.Remove((name, produced), out task)) return null;
        var obj = task.GetAwaiter().GetResult();
        return obj == null || IsStale(obj) ? null : obj;
    }

    /// <summary>Every asset read untyped, in container order.</summary>
    public object[] LoadAllAssets() =>
        _names.Select(n => LoadAsset(n, typeof(object))).Where(o => o != null).Select(o => o!).ToArray();

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> every object read from it is released too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        List<object> objs;
        lock (_gate) { objs = _loaded.Values.ToList(); _loaded.Clear(); }
        if (unloadAllLoadedObjects)
            foreach (var o in objs) (o as Asset)?.Unload();
    }

    public override string ToString() => $"AssetBundle({Name})";
}

/// <summary>A read on a worker that completes on the second poll: never on the first, and on the second it waits for
/// the worker if needed. So a load polled once a frame takes the same frames on every machine and in headless runs.</summary>
public abstract class FrameRequest
{
    readonly Task _task;
    int _polls;
    private protected FrameRequest(Task task) { _task = task; }

    public bool IsDone
    {
        get
        {
            if (_polls == 0) { _polls = 1; return false; }
            try { _task.Wait(); } catch (AggregateException) { } // the failure is rethrown where the result is taken
            return true;
        }
    }
}

/// <summary>A bundle read in progress.</summary>
public sealed class BundleCreateRequest : FrameRequest
{
    readonly Task<AssetBundle> _task;
    internal BundleCreateRequest(Task<AssetBundle> task) : base(task) { _task = task; }

    /// <summary>The bundle; blocks when the read is still running; rethrows the read's failure.</summary>
    public AssetBundle AssetBundle => _task.GetAwaiter().GetResult();
}

/// <summary>An asset read in progress.</summary>
public sealed class AssetLoadRequest : FrameRequest
{
    readonly Task<object?> _task;
    internal AssetLoadRequest(Task<object?> task) : base(task) { _task = task; }

    /// <summary>The asset (null when the bundle does not hold it as that type); blocks when still running.</summary>
    public object? Asset => _task.GetAwaiter().GetResult();
}

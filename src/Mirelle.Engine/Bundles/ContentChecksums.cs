using System.Security.Cryptography;

namespace Mirelle.Engine.Bundles;

/// <summary>A content file that is missing, of the wrong size or contents, or cannot be read. Names the file.
/// Readers throw it wrapped in the <see cref="InvalidDataException"/> callers already expect (<see cref="Fail"/>).</summary>
public sealed class DamagedContentException : IOException
{
    public string FilePath { get; }

    public DamagedContentException(string filePath, string message, Exception? inner = null) : base(message, inner) => FilePath = filePath;

    public static InvalidDataException Fail(string filePath, string message, Exception? inner = null) =>
        new(message, new DamagedContentException(filePath, message, inner));

    /// <summary>The damaged-content fault in <paramref name="e"/> or its inner exceptions.</summary>
    public static DamagedContentException? Find(Exception? e)
    {
        for (int depth = 0; e != null && depth < 8; depth++, e = e.InnerException)
            if (e is DamagedContentException d) return d;
        return null;
    }
}

/// <summary>The list of shipped bundle files with their sizes and SHA-256, written by the content builder beside
/// the bundles. At start only presence and sizes are compared, so the check costs a few milliseconds; the contents are
/// hashed on a background thread from then on, and a bundle's first read waits for its own hash if it is not done.</summary>
public sealed class ContentChecksums
{
    public const string FileName = "checksums.sha256";

    readonly Dictionary<string, (long Size, string Hash)> _files;
    public string Folder { get; }

    /// <summary>The list in force for bundle reads; null: none is checked (tests that write bundles by hand).</summary>
    public static ContentChecksums? Active { get; set; }

    ContentChecksums(string folder, Dictionary<string, (long, string)> files)
    {
        Folder = Path.GetFullPath(folder);
        _files = files;
    }

    public int Count => _files.Count;

    /// <summary>One line per file: hex SHA-256, size in bytes, path relative to the folder with '/'.</summary>
    /// The last line counts them, so a list cut short is found.
    public static string Format(IEnumerable<(string RelPath, byte[] Bytes)> files)
    {
        var lines = files.Select(f => $"{Convert.ToHexStringLower(SHA256.HashData(f.Bytes))} {f.Bytes.Length} {f.RelPath}\n").ToList();
        return string.Concat(lines) + $"{EndMark} {lines.Count}\n";
    }

    const string EndMark = "# files:";

    /// <summary>Reads the list in <paramref name="folder"/>; a missing or damaged list is damaged content.</summary>
    public static ContentChecksums Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw DamagedContentException.Fail(path, $"{path}: cannot read the content checksum list ({e.Message})", e);
        }
        var files = new Dictionary<string, (long, string)>(StringComparer.Ordinal);
        int last = Array.FindLastIndex(lines, l => l.Length > 0);
        if (last < 0 || !lines[last].StartsWith(EndMark + " ", StringComparison.Ordinal)
            || !int.TryParse(lines[last].AsSpan(EndMark.Length + 1), out var count))
            throw DamagedContentException.Fail(path, $"{path}: the list is cut short");
        for (int i = 0; i < last; i++)
        {
            if (lines[i].Length == 0) continue;
            var p = lines[i].Split(' ', 3);
            if (p.Length != 3 || p[0].Length != 64 || !p[0].All(Uri.IsHexDigit) || !long.TryParse(p[1], out var size) || size < 0
                || p[2].Length == 0 || p[2].Contains("..") || Path.IsPathRooted(p[2]) || !files.TryAdd(p[2], (size, p[0])))
                throw DamagedContentException.Fail(path, $"{path}: line {i + 1} is damaged");
        }
        if (files.Count == 0 || files.Count != count) throw DamagedContentException.Fail(path, $"{path}: {files.Count} files listed, {count} expected");
        return new ContentChecksums(folder, files);
    }

    /// <summary>Every listed file is there with its size (contents are checked as each file is read).</summary>
    public void VerifyStart()
    {
        foreach (var (rel, (size, _)) in _files)
        {
            var full = Path.Combine(Folder, rel);
            var info = new FileInfo(full);
            if (!info.Exists) throw DamagedContentException.Fail(full, $"{full}: the file is missing");
            if (info.Length != size) throw DamagedContentException.Fail(full, $"{full}: {info.Length} bytes, {size} expected");
        }
    }

    // Each listed file's hash, computed once: by the background check or by the first read, whichever comes first
    // (the other waits for it). Keyed by full path; the size and write time it was read at travel with it.
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Hashed>> _hashed = new(StringComparer.Ordinal);

    readonly record struct Hashed(long Length, DateTime Written, string? Hash, Exception? Error);

    /// <summary>Hashes every listed file on a background thread, so a bundle's first read finds its hash ready instead
    /// of hashing megabytes inside a frame. A damaged file is still reported where it is read, as before.</summary>
    public Task CheckInBackground()
    {
        var cancel = _stop.Token;
        var paths = _files.Keys.Select(rel => Path.GetFullPath(Path.Combine(Folder, rel))).ToArray();
        return Task.Factory.StartNew(() =>
        {
            foreach (var full in paths)
            {
                if (cancel.IsCancellationRequested) return;
                _ = HashOf(full).Value;
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    readonly CancellationTokenSource _stop = new();

    /// <summary>Ends the background check after the file it is on (the list is being let go).</summary>
    public void StopBackground() => _stop.Cancel();

    Lazy<Hashed> HashOf(string full) => _hashed.GetOrAdd(full, f => new Lazy<Hashed>(() => Hash(f)));

    static Hashed Hash(string full)
    {
        try
        {
            var info = new FileInfo(full);
            long length = info.Length;
            var written = info.LastWriteTimeUtc;
            using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            return new Hashed(length, written, Convert.ToHexStringLower(SHA256.HashData(stream)), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Hashed(-1, default, null, e);
        }
    }

    /// <summary>Checks a file of the folder as it is on disk, once per process (bundles read their assets lazily, so
    /// the file is hashed as a stream rather than through bytes kept in memory).</summary>
    public void VerifyFile(string path)
    {
        var full = Path.GetFullPath(path);
        if (Relative(full) is not { } rel) return;
        var info = new FileInfo(full);
        if (!info.Exists) throw DamagedContentException.Fail(full, $"{full}: the file is missing");
        if (!_files.TryGetValue(rel, out var want)) throw DamagedContentException.Fail(full, $"{full}: the file is not in the content checksum list");
        if (info.Length != want.Size) throw DamagedContentException.Fail(full, $"{full}: {info.Length} bytes, {want.Size} expected");
        var lazy = HashOf(full);
        var got = lazy.Value;
        if (got.Error == null && (got.Length != info.Length || got.Written != info.LastWriteTimeUtc))
        {
            // Changed since it was hashed: hash it again as it is now.
            _hashed.TryUpdate(full, new Lazy<Hashed>(() => Hash(full)), lazy);
            got = HashOf(full).Value;
        }
        if (got.Error is { } e)
        {
            _hashed.TryRemove(full, out _);   // a read error may pass; the next read tries again
            throw DamagedContentException.Fail(full, $"{full}: cannot read ({e.Message})", e);
        }
        if (!string.Equals(got.Hash, want.Hash, StringComparison.Ordinal))
            throw DamagedContentException.Fail(full, $"{full}: the contents do not match the content checksum list");
    }

    /// <summary>True when <paramref name="path"/> is one of the listed files.</summary>
    public bool Lists(string path) => Relative(Path.GetFullPath(path)) is { } rel && _files.ContainsKey(rel);

    string? Relative(string full)
    {
        if (!full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        var rel = full[(Folder.Length + 1)..].Replace(Path.DirectorySeparatorChar, '/');
        return rel == FileName ? null : rel;
    }
}

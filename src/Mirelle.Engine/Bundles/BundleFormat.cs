namespace Mirelle.Engine.Bundles;

/// <summary>One asset inside a bundle container: its path, a short metadata text (e.g. a sprite's border) and its bytes.
/// An entry of a bundle file reads its bytes from the file when asked, so opening a large bundle (all the sounds) costs
/// its table, not its size; what was read is shared while something holds it (a texture keeps its image's bytes).</summary>
public sealed class BundleEntry
{
    private byte[]? _bytes;          // an entry made from bytes
    private WeakReference<byte[]>? _read;   // a file's entry: what was read, while anyone holds it
    private readonly string? _file;
    private readonly long _offset;
    private readonly int _length;

    public BundleEntry(string name, string meta, byte[] bytes)
    {
        Name = name; Meta = meta; _bytes = bytes; _length = bytes.Length;
    }

    internal BundleEntry(string name, string meta, string file, long offset, int length)
    {
        Name = name; Meta = meta; _file = file; _offset = offset; _length = length;
    }

    public string Name { get; }
    public string Meta { get; }
    public int Length => _length;

    /// <summary>The stored bytes. For a file's entry, read on first use; a file that changed or went away since it was
    /// opened fails with an InvalidDataException naming it.</summary>
    public byte[] Bytes
    {
        get
        {
            var b = _bytes;
            if (b != null) return b;
            if (Volatile.Read(ref _read) is { } w && w.TryGetTarget(out var held)) return held;
            var read = new byte[_length];
            try
            {
                using var h = File.OpenHandle(_file!, FileMode.Open, FileAccess.Read, FileShare.Read);
                int got = 0;
                while (got < _length)
                {
                    int n = RandomAccess.Read(h, read.AsSpan(got), _offset + got);
                    if (n <= 0) throw new InvalidDataException($"{_file}: asset \"{Name}\" is cut short (the file changed since it was opened)");
                    got += n;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new InvalidDataException($"{_file}: cannot read asset \"{Name}\" ({e.Message})", e);
            }
            Volatile.Write(ref _read, new WeakReference<byte[]>(read));
            return read;
        }
    }
}

/// <summary>
/// Our bundle container. Little-endian:
/// "MRLB", u16 version (1), u16 reserved (0), u32 asset count N,
/// N × (string name, string meta, u32 offset, u32 length) where strings are 7-bit-length-prefixed UTF-8
/// and offsets count from the container's first byte, then the asset bytes.
/// </summary>
public static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "MRLB"u8;
    public const ushort Version = 1;

    /// <summary>What precedes a content bundle and "manifest.ab" in their files; the reader skips it unread.</summary>
    public const int LeadingBytes = 8;
    public static ReadOnlySpan<byte> LeadingBytesValue => "MIRELLE\u0001"u8;

    public static byte[] Write(IReadOnlyList<BundleEntry> entries, bool withLeadingBytes)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var head = new ByteWriter();
        head.Bytes(Magic).U16(Version).U16(0).U32((uint)entries.Count);
        // The table's size is needed for the offsets, so write it twice: once to measure.
        var table = new ByteWriter();
        foreach (var e in entries)
        {
            if (string.IsNullOrEmpty(e.Name)) throw new ArgumentException("bundle entry without a name");
            if (!names.Add(e.Name)) throw new ArgumentException($"duplicate bundle entry \"{e.Name}\"");
            table.String(e.Name).String(e.Meta).U32(0).U32(0);
        }
        long pos = head.Length + table.Length;
        table = new ByteWriter();
        foreach (var e in entries)
        {
            if (pos + e.Bytes.Length > uint.MaxValue) throw new ArgumentException("bundle larger than 4 GiB");
            table.String(e.Name).String(e.Meta).U32((uint)pos).U32((uint)e.Bytes.Length);
            pos += e.Bytes.Length;
        }
        var all = new ByteWriter();
        if (withLeadingBytes) all.Bytes(LeadingBytesValue);
        all.Bytes(head.ToArray()).Bytes(table.ToArray());
        foreach (var e in entries) all.Bytes(e.Bytes);
        return all.ToArray();
    }

    /// <summary>Parses a container. Offsets and lengths are checked against the data, so a damaged file fails here
    /// with a message naming <paramref name="file"/> rather than later.</summary>
    public static BundleEntry[] Read(ReadOnlySpan<byte> data, string file)
    {
        var rows = Table(data, data.Length, file);
        var result = new BundleEntry[rows.Length];
        for (int i = 0; i < rows.Length; i++)
            result[i] = new BundleEntry(rows[i].Name, rows[i].Meta, data.Slice((int)rows[i].Offset, (int)rows[i].Length).ToArray());
        return result;
    }

    /// <summary>Parses the table of a container stored in <paramref name="file"/> from byte <paramref name="start"/>,
    /// given a prefix of the file that holds at least the table; entries read their bytes from the file later.
    /// Offsets and lengths are checked against the file's length. Null when the prefix is too short for the table.</summary>
    public static BundleEntry[]? ReadTable(ReadOnlySpan<byte> prefix, long containerLength, string file, long start)
    {
        if (prefix.Length >= containerLength) return Read(prefix, file);
        Row[] rows;
        try { rows = Table(prefix, containerLength, file); }
        catch (TableCutShort) { return null; }   // the table runs past the prefix: the caller reads more
        var result = new BundleEntry[rows.Length];
        for (int i = 0; i < rows.Length; i++)
            result[i] = new BundleEntry(rows[i].Name, rows[i].Meta, file, start + rows[i].Offset, (int)rows[i].Length);
        return result;
    }

    private readonly record struct Row(string Name, string Meta, uint Offset, uint Length);

    private sealed class TableCutShort : Exception;

    /// <summary>The header and table of a container whose first bytes are <paramref name="data"/> and whose whole
    /// length is <paramref name="containerLength"/>; every row checked against that length.</summary>
    private static Row[] Table(ReadOnlySpan<byte> data, long containerLength, string file)
    {
        var r = new ByteReader(data, file);
        bool whole = data.Length >= containerLength;
        try
        {
            if (!r.Bytes(Magic.Length, "bundle signature").SequenceEqual(Magic))
                throw new InvalidDataException($"{file}: not a Mirelle bundle (bad signature)");
            var version = r.U16("version");
            if (version != Version) throw new InvalidDataException($"{file}: bundle version {version} is not supported");
            r.U16("reserved");
            uint count = r.U32("asset count");
            // Each table row takes at least 10 bytes; a count beyond that is garbage, not a reason to allocate.
            if (count > (ulong)(containerLength - (data.Length - r.Remaining)) / 10) throw r.Fail($"asset count {count} does not fit the file");
            var rows = new Row[count];
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < count; i++)
            {
                var name = r.String($"asset {i} name");
                var meta = r.String($"asset {i} meta");
                uint off = r.U32($"asset {i} offset");
                uint len = r.U32($"asset {i} length");
                if (name.Length == 0) throw r.Fail($"asset {i} has an empty name");
                if (!names.Add(name)) throw r.Fail($"asset \"{name}\" listed twice");
                if ((ulong)off + len > (ulong)containerLength) throw r.Fail($"asset \"{name}\" lies outside the file (offset {off}, length {len})");
                rows[i] = new Row(name, meta, off, len);
            }
            return rows;
        }
        catch (InvalidDataException) when (!whole && r.Remaining < 64)
        {
            throw new TableCutShort();
        }
    }

    /// <summary>Parses "key=value;key=value" metadata.</summary>
    public static Dictionary<string, string> ParseMeta(string meta)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in meta.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0) d[part[..eq]] = part[(eq + 1)..];
        }
        return d;
    }
}

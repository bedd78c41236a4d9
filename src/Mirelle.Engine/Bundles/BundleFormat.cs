namespace Mirelle.Engine.Bundles;

/// <summary>One asset inside a bundle container: its path, a short metadata text (e.g. a sprite's border) and its bytes.</summary>
public sealed record BundleEntry(string Name, string Meta, byte[] Bytes);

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
        var r = new ByteReader(data, file);
        if (!r.Bytes(Magic.Length, "bundle signature").SequenceEqual(Magic))
            throw new InvalidDataException($"{file}: not a Mirelle bundle (bad signature)");
        var version = r.U16("version");
        if (version != Version) throw new InvalidDataException($"{file}: bundle version {version} is not supported");
        r.U16("reserved");
        uint count = r.U32("asset count");
        // Each table row takes at least 10 bytes; a count beyond that is garbage, not a reason to allocate.
        if (count > (uint)r.Remaining / 10) throw r.Fail($"asset count {count} does not fit the file");
        var result = new BundleEntry[count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var name = r.String($"asset {i} name");
            var meta = r.String($"asset {i} meta");
            uint off = r.U32($"asset {i} offset");
            uint len = r.U32($"asset {i} length");
            if (name.Length == 0) throw r.Fail($"asset {i} has an empty name");
            if (!names.Add(name)) throw r.Fail($"asset \"{name}\" listed twice");
            if ((ulong)off + len > (ulong)data.Length) throw r.Fail($"asset \"{name}\" lies outside the file (offset {off}, length {len})");
            result[i] = new BundleEntry(name, meta, data.Slice((int)off, (int)len).ToArray());
        }
        return result;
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

using System.Buffers.Binary;

namespace Mirelle.Engine.Text;

/// <summary>The metrics of one TrueType/OpenType face, read straight from the file: units per em, vertical metrics,
/// advances and the character map. Enough to lay text out without a window; the window host rasterises the same bytes.</summary>
public sealed class FontFace
{
    // Layout reads only the character map and the advances: those are copied out, and a face loaded from a file
    // reads the whole file again only when a glyph of it is rasterised (the last-resort face is 3.4 MB that text
    // in the shipped languages never reaches).
    private byte[] _data;
    private readonly int _hmtx, _numHMetrics, _cmapSub, _cmapFormat;
    private byte[]? _whole;
    private readonly string? _path;
    private readonly int _length;
    /// <summary>
    /// Misses are cached too, as glyph 0.
    /// </summary>
    private readonly Dictionary<int, int> _glyphCache = new();

    public string Name { get; }

    /// <summary>The face's file, for rasterising; read again from a file face's path on first use.</summary>
    public byte[] Data
    {
        get
        {
            if (_whole != null) return _whole;
            var read = File.ReadAllBytes(_path!);
            if (read.Length != _length) throw new InvalidDataException($"font {Name}: {_path} changed since it was loaded");
            return _whole = read;
        }
    }
    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }   // negative below the baseline
    public int LineGap { get; }

    private FontFace(string name, byte[] data, string? path, bool copyTables = true)
    {
        Name = name; _data = data; _path = path; _length = data.Length;
        if (path == null) _whole = data;
        if (data.Length < 12) throw Bad("file too short");
        uint tag = U32(0);
        if (tag == 0x74746366) throw Bad("font collections (.ttc) are not supported; use a single .ttf/.otf");
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw Bad("not a TrueType/OpenType font");
        int numTables = U16(4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > data.Length) throw Bad("table directory cut short");
            uint t = U32(rec);
            int off = (int)U32(rec + 8);
            if (off < 0 || off >= data.Length) throw Bad("table outside the file");
            switch (t)
            {
                case 0x68656164: head = off; break; // head
                case 0x68686561: hhea = off; break; // hhea
                case 0x686D7478: hmtx = off; break; // hmtx
                case 0x636D6170: cmap = off; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw Bad("missing head, hhea, hmtx or cmap table");
        UnitsPerEm = U16(head + 18);
        if (UnitsPerEm == 0) throw Bad("units per em is 0");
        Ascender = S16(hhea + 4);
        Descender = S16(hhea + 6);
        LineGap = S16(hhea + 8);
        _numHMetrics = U16(hhea + 34);
        _hmtx = hmtx;

        // Prefer the full-repertoire Unicode map (format 12), then the BMP one (format 4).
        int best = -1, bestFormat = 0, bestRank = 0;
        int n = U16(cmap + 2);
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            if (sub + 2 > data.Length) continue;
            int format = U16(sub);
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank) { bestRank = rank; best = sub; bestFormat = format; }
        }
        if (best < 0) throw Bad("no Unicode character map");
        _cmapFormat = bestFormat;
        _cmapSub = best;
        if (!copyTables) return;
        // The lookup tables, rebased into one small array: the map first, then the advances.
        int mapEnd = Math.Min(data.Length, bestFormat == 12 ? best + 16 + (int)Math.Min(U32(best + 12), int.MaxValue / 24) * 12 : MapEnd4(best));
        int metricsLength = Math.Min(_numHMetrics * 4, data.Length - hmtx);
        var lookup = new byte[mapEnd - best + metricsLength];
        data.AsSpan(best, mapEnd - best).CopyTo(lookup);
        data.AsSpan(hmtx, metricsLength).CopyTo(lookup.AsSpan(mapEnd - best));
        _cmapSub = 0;
        _hmtx = mapEnd - best;
        _data = lookup;
    }

    /// <summary>Where a format 4 map's last read can reach: its arrays, and each segment's glyph ids wherever its
    /// range offset points (the subtable's own length field wraps on large maps, so it is not trusted).</summary>
    private int MapEnd4(int s)
    {
        int segX2 = U16(s + 6);
        int ends = s + 14, starts = ends + segX2 + 2, ranges = starts + segX2 * 2;
        int end = ranges + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int roAt = ranges + i * 2, ro = U16(roAt);
            if (ro == 0) continue;
            int span = Math.Max(0, U16(ends + i * 2) - U16(starts + i * 2));
            end = Math.Max(end, roAt + ro + span * 2 + 2);
        }
        return end;
    }

    public static FontFace Load(string name, byte[] data) => Load(name, data, null);

    /// <summary>A face that reads its lookups from the whole file, as it stands (to check the copied tables against).</summary>
    internal static FontFace LoadWhole(string name, byte[] data) => new(name, data, null, copyTables: false);

    private static FontFace Load(string name, byte[] data, string? path)
    {
        try { return new FontFace(name, data, path); }
        catch (IndexOutOfRangeException) { throw new InvalidDataException($"font {name}: file is damaged"); }
        catch (ArgumentOutOfRangeException) { throw new InvalidDataException($"font {name}: file is damaged"); }
    }

    public static FontFace LoadFile(string path) => Load(Path.GetFileName(path), File.ReadAllBytes(path), path);

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph id of a code point, 0 (the missing glyph) when the face has none.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_glyphCache.TryGetValue(codepoint, out var g)) return g;
        // A lookup that runs outside the data counts as a missing glyph, so Font can try its next
        // face instead of failing during layout.
        try { g = _cmapFormat == 12 ? Lookup12(codepoint) : Lookup4(codepoint); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException) { g = 0; }
        _glyphCache[codepoint] = g;
        return g;
    }

    /// <summary>Horizontal advance in font units.</summary>
    public int AdvanceUnits(int glyph)
    {
        if (_numHMetrics == 0) return UnitsPerEm / 2;
        // Glyphs beyond the last record share its advance: with 3 records, glyph 10 uses record 2.
        // Each record is 4 bytes with the advance in the first two.
        int i = glyph < _numHMetrics ? glyph : _numHMetrics - 1;
        int at = _hmtx + i * 4;
        return at + 2 <= _data.Length ? U16(at) : UnitsPerEm / 2;
    }

    /// <summary>
    /// Binary search over segments sorted by end code.
    /// </summary>
    private int Lookup4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        int s = _cmapSub;
        // Twice the segment count, which is also the byte length of each parallel array. With 8,
        // there are 4 segments, and starts, deltas and ranges lie at s+24, s+32 and s+40; the
        // extra 2 skips a padding field.
        int segX2 = U16(s + 6);
        int ends = s + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(ends + mid * 2);
            if (end < cp) { lo = mid + 1; continue; }
            int start = U16(starts + mid * 2);
            if (start > cp) { hi = mid - 1; continue; }
            int delta = S16(deltas + mid * 2);
            int roAt = ranges + mid * 2;
            int ro = U16(roAt);
            // No glyph array for this segment: code 65 with delta -29 gives glyph 36. The mask
            // wraps the sum to 16 bits.
            if (ro == 0) return (cp + delta) & 0xFFFF;
            // The range offset counts bytes from its own position in the file, so roAt is part of
            // the sum.
            int gAt = roAt + ro + (cp - start) * 2;
            int g = U16(gAt);
            // A stored 0 means missing and must not have the delta added.
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    /// <summary>
    /// Binary search over 12-byte groups of start code, end code and first glyph. In a group
    /// starting at 0x4E00 with first glyph 100, 0x4E05 gives 105.
    /// </summary>
    private int Lookup12(int cp)
    {
        int s = _cmapSub;
        int n = (int)U32(s + 12);
        int lo = 0, hi = n - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int rec = s + 16 + mid * 12;
            uint start = U32(rec), end = U32(rec + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return (int)(U32(rec + 8) + (cp - start));
        }
        return 0;
    }

    private InvalidDataException Bad(string why) => new($"font {Name}: {why}");
    /// <summary>
    /// Font files are big-endian. AsSpan throws when the range leaves the array, and Load and
    /// GlyphIndex rely on that to detect damaged data.
    /// </summary>
    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at, 2));
    private int S16(int at) => BinaryPrimitives.ReadInt16BigEndian(_data.AsSpan(at, 2));
    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at, 4));

    public override string ToString() => $"FontFace({Name})";
}

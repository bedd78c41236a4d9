/*
 * Turns 16- and 32-bit little-endian integers, length-prefixed UTF-8 strings and raw bytes into a
 * byte stream and back. The writer appends to a memory stream and returns itself so calls chain;
 * the reader moves one Position forward over a span. The bytes carry no field tags, so reads must
 * follow the order and widths of the writes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Mirelle.Engine.Bundles;

/// <summary>Bounds-checked little-endian reader over one file's bytes. Every failure names the file and the byte position,
/// so a truncated or garbled file is reported instead of read past its end.</summary>
public ref struct ByteReader
{
    readonly ReadOnlySpan<byte> _data;
    readonly string _file;

    public ByteReader(ReadOnlySpan<byte> data, string file) { _data = data; _file = file; Position = 0; }

    public int Position { get; private set; }
    public int Remaining => _data.Length - Position;
    public bool AtEnd => Position >= _data.Length;

    public InvalidDataException Fail(string what) => new($"{_file}: {what} (at byte {Position} of {_data.Length})");

    /// <summary>
    /// Runs before Position moves, so a failed check reports where the item starts. Comparing with
    /// Remaining, not adding n to Position, keeps a huge n from overflowing.
    /// </summary>
    void Need(int n, string what)
    {
        if (n < 0 || n > Remaining) throw Fail($"truncated: {what} needs {n} bytes, {Remaining} left");
    }

    public ushort U16(string what = "u16")
    {
        Need(2, what);
        var v = BinaryPrimitives.ReadUInt16LittleEndian(_data.Slice(Position));
        Position += 2;
        return v;
    }

    public uint U32(string what = "u32")
    {
        Need(4, what);
        var v = BinaryPrimitives.ReadUInt32LittleEndian(_data.Slice(Position));
        Position += 4;
        return v;
    }

    public ReadOnlySpan<byte> Bytes(int n, string what = "bytes")
    {
        Need(n, what);
        var s = _data.Slice(Position, n);
        Position += n;
        return s;
    }

    /// <summary>Byte count as 7-bit groups, low group first, high bit set on every byte but the last.</summary>
    public int Length7(string what = "string length")
    {
        int value = 0;
        // Shifts 0, 7, 14, 21 and 28 allow five bytes. For example 0xAC 0x02 gives 0x2C + (2 << 7)
        // = 300.
        for (int shift = 0; shift < 35; shift += 7)
        {
            Need(1, what);
            byte b = _data[Position++];
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                // The fifth group reaches bit 31, so an oversized length shows up as a negative
                // int.
                if (value < 0) throw Fail($"bad {what}");
                return value;
            }
        }
        throw Fail($"bad {what}: more than five length bytes");
    }

    public string String(string what = "string")
    {
        int n = Length7(what + " length");
        Need(n, what);
        try
        {
            var s = StrictUtf8.GetString(_data.Slice(Position, n));
            // Advances only after decoding succeeds, so an encoding error reports the first byte
            // of the text, just past its length.
            Position += n;
            return s;
        }
        catch (DecoderFallbackException)
        {
            throw Fail($"{what} is not valid UTF-8");
        }
    }

    /// <summary>
    /// The second argument makes invalid bytes throw, where Encoding.UTF8 would silently substitute
    /// U+FFFD.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(false, true);
}

/// <summary>The writing twin of <see cref="ByteReader"/>, used by the content builder.</summary>
public sealed class ByteWriter
{
    readonly MemoryStream _ms = new();

    public int Length => (int)_ms.Length;

    public ByteWriter U16(int v)
    {
        if (v < 0 || v > ushort.MaxValue) throw new ArgumentOutOfRangeException(nameof(v), v, "does not fit in 16 bits");
        Span<byte> b = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v);
        _ms.Write(b);
        return this;
    }

    public ByteWriter U32(uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        _ms.Write(b);
        return this;
    }

    public ByteWriter Length7(int n)
    {
        uint v = (uint)n;
        // Emits the low seven bits first, with the high bit meaning more follow: 300 becomes 0xAC,
        // then 0x02.
        while (v >= 0x80) { _ms.WriteByte((byte)(v | 0x80)); v >>= 7; }
        _ms.WriteByte((byte)v);
        return this;
    }

    public ByteWriter String(string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        // The prefix counts encoded bytes, not chars: "é" is one char but has length 2.
        Length7(b.Length);
        _ms.Write(b);
        return this;
    }

    public ByteWriter Bytes(ReadOnlySpan<byte> b) { _ms.Write(b); return this; }

    public byte[] ToArray() => _ms.ToArray();
}

/*
 * Holds sound as 16-bit samples and converts it from and to WAV bytes. Decode walks the RIFF
 * chunks, noting the format fields and the data span, and judges them only once the walk is over,
 * so the chunks may come in either order. It then brings each sample to 16 bits and passes the
 * array to the constructor. EncodeWav writes a 44-byte header and 16-bit samples in the layout
 * Decode reads.
 */
using System.Buffers.Binary;
using Mirelle.Engine.Assets;

namespace Mirelle.Engine.Audio;

/// <summary>Decoded sound: 16-bit interleaved PCM with its rate and channel count. Its length is known without an audio device.</summary>
public sealed class AudioClip : Asset
{
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Interleaved signed 16-bit samples.</summary>
    public short[] Samples { get; }

    /// <summary>Whatever the audio backend keeps for this clip (a device buffer); null until first played.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>
    /// Keeps the given array itself, so later changes to it show in the clip. Zero rate or channels
    /// must be refused because Frames and Length divide by them.
    /// </summary>
    public AudioClip(string name, int sampleRate, int channels, short[] samples)
    {
        if (sampleRate <= 0 || channels <= 0) throw new ArgumentException($"audio {name}: bad format {sampleRate} Hz, {channels} channels");
        Name = name; SampleRate = sampleRate; Channels = channels; Samples = samples;
    }

    /// <summary>
    /// A frame is one sample for each channel: 88200 stereo samples make 44100 frames, which last 1
    /// second at 44100 Hz.
    /// </summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>Decodes a RIFF/WAVE file (PCM 8/16/24/32-bit or 32-bit float, any channel count).
    /// Throws InvalidDataException naming the asset on anything else.</summary>
    public static AudioClip Decode(string name, byte[] data)
    {
        var s = data.AsSpan();
        // The length test comes first so that the slices stay in range; the RIFF size at bytes 4
        // to 7 is ignored.
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"audio {name}: not a WAV file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        int at = 12;
        while (at + 8 <= s.Length)
        {
            var id = s.Slice(at, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(at + 4, 4));
            int body = at + 8;
            // Bounds a declared size by the bytes left: 1000 declared with 600 remaining gives
            // 600.
            long avail = Math.Min(size, s.Length - body);
            if (id.SequenceEqual("fmt "u8) && avail >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 2, 2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(s.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 14, 2));
                // 0xFFFE marks the extensible layout, where the actual format code is the first
                // two bytes of the subformat field, 24 bytes into the chunk.
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(s.Slice(body + 24, 2));
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A truncated file keeps what it has.
                pcm = s.Slice(body, (int)avail);
                haveData = true;
            }
            // RIFF pads odd-sized chunks to an even length: a body at 44 with size 5 puts the next
            // header at 50.
            at = (int)Math.Min(int.MaxValue, body + size + (size & 1));
        }
        if (!haveFmt || !haveData) throw new InvalidDataException($"audio {name}: WAV without {(haveFmt ? "data" : "fmt ")} chunk");
        if (channels <= 0 || rate <= 0) throw new InvalidDataException($"audio {name}: bad format {rate} Hz, {channels} channels");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits == 32))
            throw new InvalidDataException($"audio {name}: unsupported WAV encoding (format {format}, {bits} bits)");
        int bytesPer = bits / 8;
        // Drops an incomplete last frame: 11 bytes of 16-bit stereo hold 5 samples, of which 4 are
        // kept.
        int count = pcm.Length / bytesPer / channels * channels;
        var samples = new short[count];
        if (bits == 16 && BitConverter.IsLittleEndian)
        {
            // The common case, read as it is stored (the per-sample loop costs milliseconds on a music track).
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(pcm[..(count * 2)]).CopyTo(samples);
            return new AudioClip(name, rate, channels, samples);
        }
        for (int i = 0; i < count; i++)
        {
            var b = pcm.Slice(i * bytesPer, bytesPer);
            // 8-bit WAV is unsigned around 128, so 0 becomes -32768 and 255 becomes 32512. Wider
            // integers keep their top 16 bits. The float arm must precede the last one, since both
            // handle 32-bit samples.
            samples[i] = bits switch
            {
                8 => (short)((b[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(b),
                24 => (short)((b[2] << 8) | b[1]),
                _ when isFloat => (short)Math.Clamp(BinaryPrimitives.ReadSingleLittleEndian(b) * 32767f, -32768f, 32767f),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(b) >> 16),
            };
        }
        return new AudioClip(name, rate, channels, samples);
    }

    /// <summary>A WAV file of 16-bit PCM (tests and tools write clips with it).</summary>
    public static byte[] EncodeWav(int sampleRate, int channels, ReadOnlySpan<short> samples)
    {
        // Two bytes per sample keep the data chunk even, so it needs no padding. Two samples give
        // 4 data bytes, a 48-byte file and a RIFF size of 40, which excludes the first 8 bytes.
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s); BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]); "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        // Bytes per second, for example 44100 * 2 * 2 = 176400 for stereo; the next field is bytes
        // per frame.
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]); BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return b;
    }
}

/*
 * Converts between float samples and 16-bit WAVE bytes. Encode writes one fixed 44-byte header
 * followed by mono samples, while Decode walks the chunks of a file, remembers the format chunk
 * and returns at the first data chunk. Neither keeps any state between calls.
 */
using System.Buffers.Binary;

namespace Mirelle.ContentBuilder.Sound;

/// <summary>16-bit mono PCM RIFF/WAVE.</summary>
public static class Wav
{
    public static byte[] Encode(float[] samples, int rate)
    {
        int dataLen = samples.Length * 2;
        var b = new byte[44 + dataLen];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte header: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataLen);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);   // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);   // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataLen);
        for (int i = 0; i < samples.Length; i++)
        {
            // Samples beyond full scale are flattened to the limit, since the cast to short could
            // not hold them. The factor 32767 makes 1.0 fit; Decode divides by 32768, so 1.0 comes
            // back as about 0.99997.
            double v = Math.Clamp(samples[i], -1f, 1f) * 32767.0;
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)Math.Round(v));
        }
        return b;
    }

    /// <summary>Reads a 16-bit PCM mono or stereo WAVE (stereo is mixed down). Throws FormatException on anything else.</summary>
    public static (float[] Samples, int Rate) Decode(byte[] bytes)
    {
        var s = bytes.AsSpan();
        if (s.Length < 12 || !s[..4].SequenceEqual("RIFF"u8) || !s[8..12].SequenceEqual("WAVE"u8))
            throw new FormatException("not a RIFF/WAVE file");
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= s.Length)
        {
            var id = s.Slice(pos, 4);
            int len = BinaryPrimitives.ReadInt32LittleEndian(s[(pos + 4)..]);
            int body = pos + 8;
            // Checked before the body is used, so a chunk cannot claim more bytes than the file
            // holds.
            if (len < 0 || body + len > s.Length) throw new FormatException("truncated WAVE chunk");
            if (id.SequenceEqual("fmt "u8))
            {
                if (BinaryPrimitives.ReadInt16LittleEndian(s[body..]) != 1) throw new FormatException("WAVE is not PCM");
                channels = BinaryPrimitives.ReadInt16LittleEndian(s[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(s[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(s[(body + 14)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format values start at 0, so a data chunk that comes before its format chunk
                // is refused here as well.
                if (bits != 16 || channels is < 1 or > 2 || rate <= 0) throw new FormatException("WAVE must be 16-bit PCM, 1 or 2 channels");
                // Integer division drops an incomplete last frame.
                int frames = len / (2 * channels);
                var outBuf = new float[frames];
                for (int i = 0; i < frames; i++)
                {
                    double acc = 0;
                    for (int c = 0; c < channels; c++) acc += BinaryPrimitives.ReadInt16LittleEndian(s[(body + (i * channels + c) * 2)..]);
                    // Averages the channels: 1000 and 3000 become 2000 / 32768, about 0.061.
                    outBuf[i] = (float)(acc / channels / 32768.0);
                }
                return (outBuf, rate);
            }
            // Chunks start on even offsets, so an odd length is followed by one pad byte: a length
            // of 5 moves on by 6.
            pos = body + len + (len & 1);
        }
        throw new FormatException("WAVE has no data chunk");
    }
}

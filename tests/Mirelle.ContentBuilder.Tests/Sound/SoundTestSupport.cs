/*
 * Supports the sound tests with a WAV reader, paths into the repository's real content and one
 * shared build of its sounds. Clip.Read walks the RIFF chunks of a built file and hands back
 * format and samples. SoundPaths finds the repository by climbing from the test output folder, and
 * its copy method gives a test sources it may change. BuiltSoundsFixture builds the real content
 * into its own cache folder and keeps both the sounds and the errors reported on the way.
 */
using System.Buffers.Binary;
using Mirelle.ContentBuilder.Sound;
using Mirelle.Tests;

namespace Mirelle.ContentBuilder.Tests.Sound;

/// <summary>Reads a clip the way a player would need to: format and samples from the RIFF chunks.</summary>
internal sealed record Clip(int Rate, int Channels, int Bits, short[] Samples)
{
    /// <summary>
    /// Samples interleave the channels, so 88200 samples at 44100 Hz in stereo last 1 second.
    /// </summary>
    public double Seconds => Samples.Length / (double)Rate / Channels;

    public static Clip Read(byte[] b)
    {
        Assert.True(b.Length >= 12 && b.AsSpan(0, 4).SequenceEqual("RIFF"u8) && b.AsSpan(8, 4).SequenceEqual("WAVE"u8), "not RIFF/WAVE");
        int pos = 12, rate = 0, ch = 0, bits = 0;
        // Each chunk is a 4-byte id, a 4-byte length and a body. The data chunk returns at once,
        // so rate, channels and bits are filled only if "fmt " came before it.
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int len = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                ch = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 22));
            }
            else if (id == "data")
            {
                var s = new short[len / 2];
                for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 8 + i * 2));
                return new Clip(rate, ch, bits, s);
            }
            // RIFF pads odd bodies to an even length: a 5-byte body moves pos by 8 + 5 + 1 = 14.
            pos += 8 + len + (len & 1);
        }
        throw new Xunit.Sdk.XunitException("no data chunk");
    }
}

internal static class SoundPaths
{
    public static string RepoRoot()
    {
        // Parent is null above the drive root, which ends the climb and leads to the exception.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Mirelle.slnx"))) d = d.Parent;
        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    public static string ContentRoot => Path.Combine(RepoRoot(), "content");

    public static string TempDir(string tag)
    {
        return new TempFolder("sound-" + tag).Path;
    }

    /// <summary>A content root holding a copy of the real sound sources and nothing else.</summary>
    public static string CopyOfSoundSources(string tag)
    {
        string root = TempDir(tag);
        foreach (string f in Directory.EnumerateFiles(Path.Combine(ContentRoot, "sound"), "*", SearchOption.AllDirectories))
        {
            string dst = Path.Combine(root, "sound", Path.GetRelativePath(Path.Combine(ContentRoot, "sound"), f));
            Directory.CreateDirectory(Path.GetDirectoryName(dst)!);
            File.Copy(f, dst);
        }
        return root;
    }
}

/// <summary>The real content's sounds, built once for the tests that read them.</summary>
public sealed class BuiltSoundsFixture : IDisposable
{
    public string CacheDir { get; } = SoundPaths.TempDir("cache");
    public List<BuiltSound> Sounds { get; }
    public List<string> Errors { get; } = new();

    public BuiltSoundsFixture()
    {
        // The lock lets the callback run on several threads at once without corrupting the list.
        Sounds = SoundSet.Build(SoundPaths.ContentRoot, CacheDir, (f, m) => { lock (Errors) Errors.Add($"{f}: {m}"); });
    }

    public void Dispose()
    {
        try { Directory.Delete(CacheDir, true); } catch (IOException) { }
    }
}

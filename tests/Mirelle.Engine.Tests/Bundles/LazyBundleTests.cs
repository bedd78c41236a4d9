/*
 * Writes bundle files of known bytes, opens them with AssetBundle.LoadFromFile and checks names,
 * metadata and contents. Write builds each file from names and sizes, and the tests recompute the
 * expected bytes from the size alone. The cases cover big assets, a long table and a file cut
 * short.
 */
using Mirelle.Engine.Bundles;

namespace Mirelle.Engine.Tests.Bundles;

/// <summary>A bundle file is opened by its table: a large one costs its table, its assets are read when used.</summary>
public class LazyBundleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mirelle-lazy-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Write(params (string name, int size)[] assets)
    {
        // Byte i is (i * 31 + size) cut to 8 bits, so the content depends on both position and
        // size, and a read from the wrong offset or asset is likely to show.
        var entries = assets.Select(a => new BundleEntry(a.name, "m=" + a.size,
            Enumerable.Range(0, a.size).Select(i => (byte)(i * 31 + a.size)).ToArray())).ToList();
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".ab");
        File.WriteAllBytes(path, BundleFormat.Write(entries, withLeadingBytes: true));
        return path;
    }

    [Fact]
    public void AssetsOfALargeBundleReadBackByteForByte()
    {
        var path = Write(("Assets/a.wav", 300_000), ("Assets/b.wav", 5), ("Assets/c.wav", 200_000));
        var b = AssetBundle.LoadFromFile(path, BundleFormat.LeadingBytes);
        Assert.Equal(["Assets/a.wav", "Assets/b.wav", "Assets/c.wav"], b.GetAllAssetNames());
        // Reads in another order than the file's, so no asset may depend on the one before it
        // having been read.
        foreach (var (name, size) in new[] { ("Assets/c.wav", 200_000), ("Assets/a.wav", 300_000), ("Assets/b.wav", 5) })
        {
            var bytes = b.GetBytes(name)!;
            Assert.Equal(size, bytes.Length);
            // Checks the middle byte: for size 5 that is index 2, or 2 * 31 + 5 = 67.
            Assert.Equal((byte)(size / 2 * 31 + size), bytes[size / 2]);
            Assert.Equal("m=" + size, b.GetMeta(name));
        }
    }

    [Fact]
    public void ALargeBundleWithManyAssetsReadsATableLongerThanTheFirstRead()
    {
        // Each name is 59 characters long, so the names alone take 3000 * 59 = 177,000 bytes of
        // table.
        var assets = Enumerable.Range(0, 3000).Select(i => ($"Assets/sounds/a-rather-long-name-for-sound-number-{i:D5}.wav", 40)).ToArray();
        var path = Write(assets);
        var b = AssetBundle.LoadFromFile(path, BundleFormat.LeadingBytes);
        Assert.Equal(3000, b.GetAllAssetNames().Length);
        Assert.Equal(40, b.GetBytes(assets[2999].Item1)!.Length);
    }

    [Fact]
    public void ATruncatedLargeBundleFailsAtOpenNamingTheFile()
    {
        var path = Write(("Assets/a.wav", 300_000), ("Assets/b.wav", 300_000));
        var bytes = File.ReadAllBytes(path);
        // Losing the last 1000 bytes leaves the start of the file whole. The error must still come
        // from LoadFromFile, not from a later GetBytes.
        File.WriteAllBytes(path, bytes.AsSpan(0, bytes.Length - 1000).ToArray());
        var e = Assert.Throws<InvalidDataException>(() => AssetBundle.LoadFromFile(path, BundleFormat.LeadingBytes));
        Assert.Contains(Path.GetFileName(path), e.Message);
    }
}

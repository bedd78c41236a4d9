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
    public void AReopenedBundleKeepsItsTableThroughACollectionButNotTheBytesItWasReadFor()
    {
        var path = Write(("Assets/a.png", 300_000), ("Assets/b.png", 10));
        var weak = ReadTwice(path);
        Assert.Equal(1, AssetBundle.TableReadsOf(path));
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        Assert.Equal(300_000, Length(path));
        Assert.Equal(1, AssetBundle.TableReadsOf(path));       // the table was not read again
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        Assert.False(weak.IsAlive);                            // nor did it keep what was read through it
    }

    private static AssetBundle Open(string path) => AssetBundle.LoadFromFile(path, BundleFormat.LeadingBytes);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ReadTwice(string path)
    {
        var bytes = Open(path).GetBytes("Assets/a.png")!;
        Assert.Same(bytes, Open(path).GetBytes("Assets/a.png"));   // held by its reader: shared, not read again
        return new WeakReference(bytes);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int Length(string path) => Open(path).GetBytes("Assets/a.png")!.Length;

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

/// <summary>An asset read ahead on a worker is decoded once: the first real read returns that very object (waiting
/// for the worker if it is still busy); a damaged one is reported by that read as if nothing had been read ahead.</summary>
public class PrefetchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mirelle-prefetch-").FullName;

    /// <summary>A slow asset type that counts its decodes.</summary>
    public sealed class Counted(string text) { public string Text { get; } = text; }

    private static int s_decodes;

    static PrefetchTests() => AssetDecoders.Register<Counted>(s =>
    {
        Interlocked.Increment(ref s_decodes);
        Thread.Sleep(30);
        var text = System.Text.Encoding.UTF8.GetString(s.Bytes);
        return text.StartsWith('{') ? new Counted(text) : throw new InvalidDataException($"{s.Name}: damaged");
    }, ".cnt");

    public void Dispose()
    {
        AssetBundle.ClearPrefetched();
        Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("{ fine }", true)]
    [InlineData("damaged", false)]
    public void A_read_ahead_is_decoded_once_and_faults_stay_with_the_real_read(string content, bool readable)
    {
        var name = $"Assets/p/{Guid.NewGuid():N}.cnt";
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".ab");
        File.WriteAllBytes(path, BundleFormat.Write([new BundleEntry(name, "", System.Text.Encoding.UTF8.GetBytes(content))], withLeadingBytes: true));
        int before = Volatile.Read(ref s_decodes);
        AssetBundle.Prefetch(path, BundleFormat.LeadingBytes, name, typeof(Counted));
        // The worker is under way (the read below may still have to wait for it).
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref s_decodes) > before, TimeSpan.FromSeconds(10)));
        var bundle = AssetBundle.LoadFromFile(path, BundleFormat.LeadingBytes);   // another object of the same file
        if (!readable)
        {
            var e = Assert.Throws<InvalidDataException>(() => bundle.LoadAsset(name, typeof(Counted)));
            Assert.Contains("damaged", e.Message);
            return;
        }
        var first = Assert.IsType<Counted>(bundle.LoadAsset(name, typeof(Counted)));
        Assert.Equal(content, first.Text);
        Assert.Equal(1, Volatile.Read(ref s_decodes) - before);
    }

    /// <summary>A read ahead that is not wanted any more is let go (once), and a later read still gets the asset.</summary>
    [Fact]
    public void A_forgotten_read_ahead_is_not_held_or_handed_over()
    {
        var name = $"Assets/p/{Guid.NewGuid():N}.cnt";
        var path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".ab");
        File.WriteAllBytes(path, BundleFormat.Write([new BundleEntry(name, "", System.Text.Encoding.UTF8.GetBytes("{ x }"))], withLeadingBytes: true));
        AssetBundle.Prefetch(path, BundleFormat.LeadingBytes, name, typeof(Counted));
        Assert.True(AssetBundle.ForgetPrefetched(name, typeof(Counted)));
        Assert.False(AssetBundle.ForgetPrefetched(name, typeof(Counted)));
        var read = Assert.IsType<Counted>(AssetBundle.LoadFromFile(path, BundleFormat.LeadingBytes).LoadAsset(name, typeof(Counted)));
        Assert.Equal("{ x }", read.Text);
    }
}

/*
 * Writes a synthetic bundle tree to a temporary folder, then times reading its index tables and
 * fetching a sprite that has been loaded before. The tables name every resource and bundle, but
 * only bundle b0 is written with pictures in it. Setup points the shared Loader at the tree and
 * loads the sprite once; Cleanup resets the Loader before deleting the folder.
 */
using BenchmarkDotNet.Attributes;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Bundles;
using Mirelle.Game.Resources;

namespace Mirelle.Bench;

/// <summary>Resource framework start-up on 5,000 resources in 300 bundles (target under 20 ms), and a repeated
/// sprite load through the loader (target under 1 µs).</summary>
[MemoryDiagnoser]
public class ResourcesBench
{
    const int Resources = 5000, BundleCount = 300;
    static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAYAAAB/qH1jAAAAEklEQVR4nGP4z8DwHxkzoAsAAA8hD/EEN8afAAAAAElFTkSuQmCC");
    /// <summary>
    /// Must be a resource of b0: 3000 % 300 = 0. Another index has to be a multiple of 300 below
    /// 5000.
    /// </summary>
    const string SpritePath = "Assets/Brivo/Bench/b0/r3000.png";

    string _root = "";
    string _dir = "";
    /// <summary>
    /// Hides the System.IO class of the same name here, hence the full names in Setup. Initialize
    /// also receives it, to turn file names into paths.
    /// </summary>
    string File(string name) => Path.Combine(_dir, name);

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "mirelle-bench-" + Guid.NewGuid().ToString("N"));
        _dir = Path.Combine(_root, "AssetBundle", "Android");
        Directory.CreateDirectory(_dir);
        // A name's position in this list is the index the bundle and dependency tables use, so the
        // order must not change between them.
        var names = Enumerable.Range(0, Resources).Select(i => $"Assets/Brivo/Bench/b{i % BundleCount}/r{i}.png").ToList();
        var res = new ByteWriter().U16(Resources);
        foreach (var n in names) res.String(n);
        var bun = new ByteWriter().U16(BundleCount);
        var deps = new List<KeyValuePair<string, string[]>>();
        for (int b = 0; b < BundleCount; b++)
        {
            // 5000 does not divide evenly by 300: bundles 0 to 199 get 17 resources, the others
            // 16.
            var idx = Enumerable.Range(0, Resources).Where(i => i % BundleCount == b).ToList();
            bun.String($"assets/brivo/bench/b{b}.ab").U16(idx.Count);
            foreach (var i in idx) bun.U16(i);
            // Each bundle depends on the one before it, which makes a chain from b299 down to b0.
            deps.Add(new($"assets/brivo/bench/b{b}.ab", b == 0 ? [] : [$"assets/brivo/bench/b{b - 1}.ab"]));
        }
        // A third of the resources need two of the last third (which need nothing).
        var dep = new ByteWriter().U16(Resources / 3);
        // A record is the number 3 and then three indices: the resource and the two it needs. For
        // i = 0 that is 3, 0, 4999, 4992; the modulo keeps the last index within 3334 to 4999.
        for (int i = 0; i < Resources / 3; i++) dep.U16(3).U16(i).U16(Resources - 1 - i).U16(Resources - 1 - (i + 7) % (Resources / 3));

        System.IO.File.WriteAllBytes(File("manifest.ab"), BundleFormat.Write([
            new BundleEntry("Assets/Temp/Resource.bytes", "", res.ToArray()),
            new BundleEntry("Assets/Temp/Bundle.bytes", "", bun.ToArray()),
            new BundleEntry("Assets/Temp/Dependency.bytes", "", dep.ToArray())], true));
        System.IO.File.WriteAllBytes(File("Android"), BundleFormat.Write(
            [new BundleEntry(BundleManifest.AssetName, "", new BundleManifest("Android", deps).ToBytes())], false));
        Directory.CreateDirectory(Path.Combine(_dir, "assets", "brivo", "bench"));
        var b0 = names.Where((_, i) => i % BundleCount == 0).Select(n => new BundleEntry(n, "", Png)).ToList();
        System.IO.File.WriteAllBytes(File("assets/brivo/bench/b0.ab"), BundleFormat.Write(b0, true));

        Loader.Reset();
        Loader.StreamingAssetsPath = _root;
        if (Loader.LoadAsset<Sprite>(SpritePath) == null) throw new InvalidOperationException("bench sprite did not load");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Loader.Reset();
        Directory.Delete(_root, true);
    }

    [Benchmark]
    public int Initialize()
    {
        // A new manager per call makes each run read the tables again.
        var rm = new ResourceManager();
        rm.Initialize("Android", File, false, 8);
        return rm.ResourceBunldeDic.Count;
    }

    [Benchmark]
    public Sprite? LoadLoadedSprite() => Loader.LoadAsset<Sprite>(SpritePath);
}

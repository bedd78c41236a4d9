/*
 * Feeds damaged files and hand-made tables to the resource code and checks that failures are clear
 * errors that say where the damage is. One test corrupts files of a typical bundle folder on disk
 * and runs a full start and read through StartAndReadAll. The others pass bytes straight to
 * ResourceManager.Parse or BundleFormat.Read, so each can aim at one fault and expect its exact
 * wording.
 */
using Mirelle.Engine.Bundles;
using Mirelle.Game.Resources;

namespace Mirelle.Game.Tests.Resources;

[Collection("resources")]
public sealed class BadInputTests : IDisposable
{
    readonly BundleFolder _folder = BundleFolder.Typical();

    /// <summary>
    /// The loader is reset while the folder it reads from still exists; the folder goes last.
    /// </summary>
    public void Dispose()
    {
        Loader.Reset();
        _folder.Dispose();
    }

    /// <summary>Starts the manager and reads every asset; any failure must be a clear error naming the file.</summary>
    void StartAndReadAll()
    {
        // Each round must start from nothing, or assets loaded in an earlier round could hide the
        // new damage.
        Loader.Reset();
        var rm = ResourceManager.instance;
        rm.Initialize("Android", _folder.GetFile, false, 8);
        // The keys are copied first, so the loop does not depend on the dictionary staying
        // unchanged while assets load.
        foreach (var url in rm.ResourceBunldeDic.Keys.ToList())
        {
            var r = rm.Load(url, false);
            r.GetAsset<object>();
            r.GetAsset<Mirelle.Engine.Assets.Sprite>();
        }
    }

    [Theory]
    [InlineData("Android")]
    [InlineData("manifest.ab")]
    [InlineData("assets/ui/art.ab")]
    [InlineData("assets/ui/prefabs.ab")]
    public void Truncated_or_flipped_files_fail_with_an_error_naming_the_file(string file)
    {
        var path = _folder.Path(file);
        var good = File.ReadAllBytes(path);
        // The seed comes from the name's length ("Android" gives 7 * 7919 = 55433), so a failing
        // round number fails again on the next run.
        var rnd = new Random(file.Length * 7919);
        for (int round = 0; round < 150; round++)
        {
            var bad = (byte[])good.Clone();
            // Even rounds cut the file to between 0 and Length - 1 bytes, so at least one byte is
            // lost. Odd rounds keep the length and flip one to three single bits.
            if (round % 2 == 0) bad = bad.AsSpan(0, rnd.Next(bad.Length)).ToArray();
            else
                for (int k = 0, n = 1 + rnd.Next(3); k < n; k++)
                    bad[rnd.Next(bad.Length)] ^= (byte)(1 << rnd.Next(8));
            File.WriteAllBytes(path, bad);
            // A round that loads without error is accepted. An exception of a type not listed,
            // such as an index out of range, is not caught and fails the test.
            try { StartAndReadAll(); }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FileNotFoundException)
            {
                // Flips inside bytes nobody checks (a PNG's pixels, the 8 leading bytes) may pass; failures must be clear.
                Assert.True(e.Message.Contains(file, StringComparison.Ordinal) || e.Message.Contains(_folder.Dir, StringComparison.Ordinal)
                            || e.Message.Contains("Assets/", StringComparison.Ordinal)
                            || e.Message.StartsWith("BundleManager.", StringComparison.Ordinal),
                    $"round {round}: the error does not name the file: {e.Message}");
            }
        }
    }

    /// <summary>
    /// A table is a count of bundles, then for each its name, a count of resources and their
    /// indices, with numbers as 16-bit values. The first row claims one resource with index 9,
    /// while the test supplies two, so only 0 and 1 are valid.
    /// </summary>
    public static TheoryData<string, byte[], string> BadDescriptions => new()
    {
        { "Bundle.bytes index out of range", new ByteWriter().U16(1).String("b.ab").U16(1).U16(9).ToArray(), "index 9 is not below" },
        { "Bundle.bytes truncated record", new ByteWriter().U16(2).String("b.ab").U16(0).ToArray(), "truncated" },
        { "Bundle.bytes resource in two bundles", new ByteWriter().U16(2).String("a.ab").U16(1).U16(0).String("b.ab").U16(1).U16(0).ToArray(), "held by both" },
        { "Bundle.bytes trailing bytes", new ByteWriter().U16(0).U16(7).ToArray(), "unexpected bytes" },
        { "Bundle.bytes endless length prefix", new ByteWriter().U16(1).Bytes([0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF]).ToArray(), "length" },
    };

    [Theory]
    [MemberData(nameof(BadDescriptions))]
    public void Broken_bundle_tables_stop_the_start_up_and_name_the_file(string _, byte[] bundleBytes, string expected)
    {
        // The resource and dependency tables are well formed, which leaves the bundle table as the
        // one possible cause.
        var res = new ByteWriter().U16(2).String("Assets/a.txt").String("Assets/b.txt").ToArray();
        var dep = new ByteWriter().U16(0).ToArray();
        var rm = new ResourceManager();
        var e = Assert.Throws<InvalidDataException>(() => rm.Parse(res, bundleBytes, dep, "x/manifest.ab"));
        Assert.Contains("x/manifest.ab: Assets/Temp/Bundle.bytes", e.Message);
        Assert.Contains(expected, e.Message);
        // A failed parse must leave no entries behind, even when an earlier record was good, as
        // a.ab is in the two-bundles row.
        Assert.Empty(rm.ResourceBunldeDic);
    }

    /// <summary>
    /// Low byte first: a count of records, then for each a resource index, n, and n dependencies.
    /// The second row promises two dependencies and holds one; the third describes resource 0
    /// twice.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0, 0, 0 }, "n = 0")]
    [InlineData(new byte[] { 1, 0, 2, 0, 0, 0 }, "truncated")]
    [InlineData(new byte[] { 2, 0, 1, 0, 0, 0, 1, 0, 0, 0 }, "two dependency records")]
    public void Broken_dependency_records_name_the_file(byte[] dep, string expected)
    {
        var res = new ByteWriter().U16(1).String("Assets/a.txt").ToArray();
        var bun = new ByteWriter().U16(0).ToArray();
        var e = Assert.Throws<InvalidDataException>(() => new ResourceManager().Parse(res, bun, dep, "m.ab"));
        Assert.Contains("m.ab: Assets/Temp/Dependency.bytes", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_bundle_listing_an_asset_outside_the_file_fails_on_open()
    {
        var bytes = BundleFormat.Write([new BundleEntry("Assets/a.txt", "", new byte[100])], false);
        // Dropping the final byte leaves the entry describing 100 bytes of which the file no
        // longer holds all, and Read must notice this on opening, before the asset is asked for.
        var e = Assert.Throws<InvalidDataException>(() => BundleFormat.Read(bytes.AsSpan(0, bytes.Length - 1), "c.ab"));
        Assert.Contains("c.ab", e.Message);
        Assert.Contains("outside the file", e.Message);
    }
}

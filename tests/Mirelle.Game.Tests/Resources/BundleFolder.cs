/*
 * Builds a small asset-bundle folder on disk for the resource tests. Add and Depends only collect
 * data in memory and return the folder for chaining; nothing reaches the disk until Write, which
 * writes the bundles, then manifest.ab with the three tables from Descriptions, then the platform
 * bundle and last the checksum list. The tables refer to resources by their position in
 * ResourceNames, so that order ties them together. Typical gives the ready-made folder that the
 * loader and manager tests share.
 */
using Mirelle.Engine.Bundles;
using Mirelle.Tests;

namespace Mirelle.Game.Tests.Resources;

/// <summary>The managers and the loader are process-wide; their tests run one at a time.</summary>
[CollectionDefinition("resources", DisableParallelization = true)]
public class ResourcesCollection { }

/// <summary>A bundle folder written by hand (the builder's tests check the builder): bundles of named assets,
/// bundle dependencies and resource dependency records, in the shipped layout.</summary>
public sealed class BundleFolder : IDisposable
{
    /// <summary>A 4×2 red PNG.</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAYAAAB/qH1jAAAAEklEQVR4nGP4z8DwHxkzoAsAAA8hD/EEN8afAAAAAElFTkSuQmCC");

    /// <summary>
    /// Only the path is reserved here; Write creates the directory.
    /// </summary>
    private readonly TempFolder _dir = new("bundles", create: false);
    public string Dir => _dir.Path;
    public readonly List<(string Bundle, List<BundleEntry> Assets, string[] Deps)> Bundles = new();
    /// <summary>Resource dependency records: the resource, then its dependencies (n = 1 + count).</summary>
    public readonly List<(string Resource, string[] Deps)> DependencyRecords = new();

    public BundleFolder Add(string bundle, string[] bundleDeps, params (string Name, byte[] Bytes, string Meta)[] assets)
    {
        Bundles.Add((bundle, assets.Select(a => new BundleEntry(a.Name, a.Meta, a.Bytes)).ToList(), bundleDeps));
        return this;
    }

    /// <summary>
    /// Both the resource and its dependencies must also be passed to Add under the same spelling
    /// before Write, because Descriptions looks them up by name and IndexOf gives -1 for an unknown
    /// one.
    /// </summary>
    public BundleFolder Depends(string resource, params string[] deps)
    {
        DependencyRecords.Add((resource, deps));
        return this;
    }

    /// <summary>
    /// Inside this class the method hides System.IO.Path, which is why that type is written out in
    /// full throughout.
    /// </summary>
    public string Path(string file) => System.IO.Path.Combine(Dir, file);

    public string GetFile(string name) => System.IO.Path.Combine(Dir, name);

    public List<string> ResourceNames => Bundles.SelectMany(b => b.Assets.Select(a => a.Name)).ToList();

    /// <summary>
    /// Numbers are 16-bit, and each table starts with its record count. In Typical the names are
    /// btn.png 0, grey.mat 1, Panel.tpl 2 and hello.txt 3, so the art bundle's record is its name,
    /// 2, 0, 1; Panel's dependency record is 3, 2, 0, 1; and hello.txt, with no dependencies, is 1,
    /// 3.
    /// </summary>
    public (byte[] Resource, byte[] Bundle, byte[] Dependency) Descriptions()
    {
        var names = ResourceNames;
        var res = new ByteWriter().U16(names.Count);
        foreach (var n in names) res.String(n);
        var bun = new ByteWriter().U16(Bundles.Count);
        foreach (var b in Bundles)
        {
            bun.String(b.Bundle).U16(b.Assets.Count);
            foreach (var a in b.Assets) bun.U16(names.IndexOf(a.Name));
        }
        var dep = new ByteWriter().U16(DependencyRecords.Count);
        foreach (var (r, d) in DependencyRecords)
        {
            dep.U16(d.Length + 1).U16(names.IndexOf(r));
            foreach (var x in d) dep.U16(names.IndexOf(x));
        }
        return (res.ToArray(), bun.ToArray(), dep.ToArray());
    }

    public BundleFolder Write()
    {
        Directory.CreateDirectory(Dir);
        foreach (var b in Bundles)
        {
            var p = Path(b.Bundle);
            // Bundle names such as assets/ui/art.ab contain folders, which must exist before the
            // file can be written.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
            File.WriteAllBytes(p, BundleFormat.Write(b.Assets, withLeadingBytes: true));
        }
        var (r, bn, d) = Descriptions();
        File.WriteAllBytes(Path("manifest.ab"), BundleFormat.Write(new[]
        {
            new BundleEntry("Assets/Temp/Resource.bytes", "", r),
            new BundleEntry("Assets/Temp/Bundle.bytes", "", bn),
            new BundleEntry("Assets/Temp/Dependency.bytes", "", d),
        }, withLeadingBytes: true));
        // Dependencies between bundles go here by name, while those between resources went into
        // Dependency.bytes by index; the two are declared separately, through Add and Depends.
        var manifest = new BundleManifest("Android", Bundles.Select(b => new KeyValuePair<string, string[]>(b.Bundle, b.Deps)));
        File.WriteAllBytes(Path("Android"), BundleFormat.Write(new[] { new BundleEntry(BundleManifest.AssetName, "", manifest.ToBytes()) }, false));
        // Comes last because it hashes what is already in the folder. The list leaves itself out,
        // so a repeated Write does not include the old list, and paths are relative with forward
        // slashes on every system.
        File.WriteAllText(Path(ContentChecksums.FileName), ContentChecksums.Format(
            Directory.EnumerateFiles(Dir, "*", SearchOption.AllDirectories)
                .Where(f => System.IO.Path.GetFileName(f) != ContentChecksums.FileName)
                .Select(f => (System.IO.Path.GetRelativePath(Dir, f).Replace('\\', '/'), File.ReadAllBytes(f)))));
        return this;
    }

    /// <summary>A typical folder: a template needing a sprite and a material from another bundle, a text asset.</summary>
    public static BundleFolder Typical() => new BundleFolder()
        .Add("assets/ui/art.ab", [],
            ("Assets/UI/Art/btn.png", Png, "border=1,0,1,0;pivot=0.5,0"),
            ("Assets/UI/Art/grey.mat", """{"shader":"grey"}"""u8.ToArray(), ""))
        .Add("assets/ui/prefabs.ab", ["assets/ui/art.ab"],
            ("Assets/UI/Prefabs/Panel.tpl", """{"name":"Panel","components":[]}"""u8.ToArray(), ""))
        .Add("assets/text.ab", [],
            ("Assets/Text/hello.txt", "hello"u8.ToArray(), ""))
        .Depends("Assets/UI/Prefabs/Panel.tpl", "Assets/UI/Art/btn.png", "Assets/UI/Art/grey.mat")
        .Depends("Assets/Text/hello.txt")
        .Write();

    public void Dispose()
    {
        _dir.Dispose();
    }
}

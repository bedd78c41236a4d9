/*
 * Turns the assets and built-in resources gathered in a BuildContext into the files the game
 * loads. Plan gives each asset a number and groups the assets by folder, and the three ...Bytes
 * methods serialise that plan as numeric tables. Write runs Plan first, then builds all bundles,
 * manifests and checksum lists in memory, keyed by path relative to the output root. Only then
 * does it touch the disk, so an exception from planning or from a bad built-in name leaves the
 * earlier output as it was. The list of written files kept from the previous build drives the
 * deletion of stale ones.
 */
using Mirelle.Engine.Bundles;

namespace Mirelle.ContentBuilder;

/// <summary>
/// Writes the bundle folder StreamingAssets/AssetBundle/Android/ and the built-in resources Resources/&lt;name&gt;.bytes.
/// One bundle per asset folder (lower-cased folder path + ".ab", e.g. "assets/brivo/prefabs.ab"); a bundle depends on
/// the bundles of the assets its assets reference. Files whose bytes did not change are not rewritten.
/// </summary>
public static class BundleWriter
{
    public const string Platform = "Android";
    public const string ManifestBundle = "manifest.ab";
    /// <summary>
    /// This and the next two are entry names inside the manifest bundle; Write makes no files at
    /// these paths.
    /// </summary>
    public const string ResourceAsset = "Assets/Temp/Resource.bytes";
    public const string BundleAsset = "Assets/Temp/Bundle.bytes";
    public const string DependencyAsset = "Assets/Temp/Dependency.bytes";

    /// <summary>The list of files the last build wrote, so that files of removed content are deleted.</summary>
    const string FileListName = ".mirelle-content-files";

    /// <summary>
    /// Write assembles the same relative path itself because its keys leave out the output root, so
    /// the two must change together.
    /// </summary>
    public static string BundleFolder(string outputRoot) => Path.Combine(outputRoot, "StreamingAssets", "AssetBundle", Platform);

    /// <summary>
    /// Cuts at the last slash: "Assets/Brivo/a.tpl" gives "assets/brivo.ab", and a path without a
    /// slash gives "root.ab".
    /// </summary>
    public static string BundleNameOf(string assetPath)
    {
        int slash = assetPath.LastIndexOf('/');
        return (slash < 0 ? "root" : assetPath[..slash]).ToLowerInvariant() + ".ab";
    }

    /// <summary>
    /// An asset's index is its position in Resources, and the other lists refer to assets by it.
    /// Dependencies holds only assets with at least one kept reference, while BundleDeps has an
    /// entry for every bundle, possibly empty.
    /// </summary>
    public sealed record Layout(
        IReadOnlyList<string> Resources,
        IReadOnlyList<(string Bundle, IReadOnlyList<int> Indexes)> Bundles,
        IReadOnlyList<(int Resource, IReadOnlyList<int> Deps)> Dependencies,
        IReadOnlyList<(string Bundle, string[] Deps)> BundleDeps);

    /// <summary>Resource indexes follow the ordinal order of asset paths; bundles and their contents likewise.</summary>
    public static Layout Plan(BuildContext ctx)
    {
        // Sorting makes the numbering independent of the order in which steps added assets. A new
        // asset shifts the index of each one sorted after it, so the tables must be written from
        // one and the same plan.
        var paths = ctx.Assets.Keys.OrderBy(p => p, StringComparer.Ordinal).ToList();
        if (paths.Count > ushort.MaxValue) throw new InvalidDataException($"{paths.Count} assets; the description files hold at most {ushort.MaxValue}");
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < paths.Count; i++) index[paths[i]] = i;

        var groups = new SortedDictionary<string, List<int>>(StringComparer.Ordinal);
        var spelled = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in paths)
        {
            var b = BundleNameOf(p);
            var folder = p.Contains('/') ? p[..p.LastIndexOf('/')] : "";
            // Bundle names are lower-cased, so "Assets/UI" and "Assets/ui" would silently merge
            // into one bundle; the build stops instead.
            if (spelled.TryGetValue(b, out var other) && other != folder)
                throw new InvalidDataException($"folders \"{other}\" and \"{folder}\" differ only in case and would share bundle \"{b}\"");
            spelled[b] = folder;
            if (!groups.TryGetValue(b, out var list)) groups[b] = list = new List<int>();
            list.Add(index[p]);
        }

        var deps = new List<(int, IReadOnlyList<int>)>();
        var bundleDeps = groups.Keys.ToDictionary(b => b, _ => new SortedSet<string>(StringComparer.Ordinal));
        foreach (var p in paths)
        {
            var a = ctx.Assets[p];
            // Duplicates, self-references and paths that are not assets of this build are dropped
            // here without a message.
            var refs = a.References.Distinct(StringComparer.Ordinal).Where(r => r != p && index.ContainsKey(r)).ToList();
            if (refs.Count == 0) continue;
            deps.Add((index[p], refs.Select(r => index[r]).ToList()));
            var own = BundleNameOf(p);
            foreach (var r in refs)
            {
                var rb = BundleNameOf(r);
                // References within one bundle add no bundle dependency, but they stay in the
                // per-asset list.
                if (rb != own) bundleDeps[own].Add(rb);
            }
        }
        return new Layout(paths, groups.Select(g => (g.Key, (IReadOnlyList<int>)g.Value)).ToList(), deps,
            bundleDeps.Select(kv => (kv.Key, kv.Value.ToArray())).ToList());
    }

    /// <summary>
    /// The indexes are not written: a reader gets them from the order of the names.
    /// </summary>
    public static byte[] ResourceBytes(Layout l)
    {
        var w = new ByteWriter().U16(l.Resources.Count);
        foreach (var r in l.Resources) w.String(r);
        return w.ToArray();
    }

    public static byte[] BundleBytes(Layout l)
    {
        var w = new ByteWriter().U16(l.Bundles.Count);
        foreach (var (b, idx) in l.Bundles)
        {
            w.String(b).U16(idx.Count);
            foreach (var i in idx) w.U16(i);
        }
        return w.ToArray();
    }

    /// <summary>
    /// Each record's count includes the asset itself: asset 5 needing 2 and 9 is written as 3, 5,
    /// 2, 9. Since self-references are dropped, the count cannot exceed the number of assets and so
    /// fits 16 bits.
    /// </summary>
    public static byte[] DependencyBytes(Layout l)
    {
        var w = new ByteWriter().U16(l.Dependencies.Count);
        foreach (var (r, d) in l.Dependencies)
        {
            w.U16(d.Count + 1).U16(r);
            foreach (var i in d) w.U16(i);
        }
        return w.ToArray();
    }

    /// <summary>Writes everything; returns the bundle count and how many files were (re)written.</summary>
    public static (int Bundles, int Written) Write(BuildContext ctx)
    {
        var layout = Plan(ctx);
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var folder = Path.Combine("StreamingAssets", "AssetBundle", Platform);

        foreach (var (bundle, idx) in layout.Bundles)
        {
            var entries = idx.Select(i => ctx.Assets[layout.Resources[i]]).Select(a => new BundleEntry(a.Path, a.Meta, a.Bytes)).ToList();
            files[Path.Combine(folder, bundle)] = BundleFormat.Write(entries, withLeadingBytes: true);
        }
        files[Path.Combine(folder, ManifestBundle)] = BundleFormat.Write(new[]
        {
            new BundleEntry(ResourceAsset, "", ResourceBytes(layout)),
            new BundleEntry(BundleAsset, "", BundleBytes(layout)),
            new BundleEntry(DependencyAsset, "", DependencyBytes(layout)),
        }, withLeadingBytes: true);
        var manifest = new BundleManifest(Platform, layout.BundleDeps.Select(b => new KeyValuePair<string, string[]>(b.Bundle, b.Deps)));
        files[Path.Combine(folder, Platform)] = BundleFormat.Write(new[] { new BundleEntry(BundleManifest.AssetName, "", manifest.ToBytes()) }, withLeadingBytes: false);

        foreach (var (name, bytes) in ctx.BuiltIns)
        {
            // The name becomes part of an output path, so anything that could lead out of
            // Resources is refused. Forward slashes pass and give subfolders.
            if (name.Length == 0 || name.Contains("..") || Path.IsPathRooted(name) || name.Contains('\\'))
                throw new InvalidDataException($"built-in resource name \"{name}\" is not a plain relative name");
            files[Path.Combine("Resources", name + ".bytes")] = bytes;
        }

        // The game checks what it reads against these lists (the bundles', the built-in resources'), so a damaged file
        // is named instead of misread.
        foreach (var listed in new[] { folder, "Resources" })
        {
            var prefix = listed + Path.DirectorySeparatorChar;
            // The right-hand side is evaluated before the entry is stored, so a checksum list does
            // not list itself. Entries must therefore all be in place before this loop.
            files[Path.Combine(listed, ContentChecksums.FileName)] = System.Text.Encoding.UTF8.GetBytes(ContentChecksums.Format(
                files.Where(f => f.Key.StartsWith(prefix, StringComparison.Ordinal))
                     .Select(f => (f.Key[prefix.Length..].Replace(Path.DirectorySeparatorChar, '/'), f.Value)).ToList()));
        }

        int written = 0;
        foreach (var (rel, bytes) in files)
            if (WriteIfChanged(Path.Combine(ctx.OutputRoot, rel), bytes)) written++;

        // Remove what an earlier build wrote and this one did not (content that was deleted or moved).
        var listPath = Path.Combine(ctx.OutputRoot, folder, FileListName);
        // The old list has to be read before it is overwritten below. Its lines are checked again
        // because they decide what gets deleted, and deletions count towards the returned number.
        if (File.Exists(listPath))
            foreach (var rel in File.ReadAllLines(listPath))
            {
                if (rel.Length == 0 || files.ContainsKey(rel) || rel.Contains("..") || Path.IsPathRooted(rel)) continue;
                var full = Path.Combine(ctx.OutputRoot, rel);
                if (File.Exists(full)) { File.Delete(full); written++; }
            }
        // Written last, so a build that breaks off earlier keeps the old list and the next one can
        // still remove stale files. This write is not counted.
        WriteIfChanged(listPath, System.Text.Encoding.UTF8.GetBytes(string.Join("\n", files.Keys) + "\n"));
        return (layout.Bundles.Count, written);
    }

    static bool WriteIfChanged(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        // The length test comes first to avoid reading files that must differ.
        if (info.Exists && info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The bytes go to a temporary file that then replaces the target, so an interrupted write
        // does not leave a half-written file under the real name.
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, true);
        return true;
    }
}

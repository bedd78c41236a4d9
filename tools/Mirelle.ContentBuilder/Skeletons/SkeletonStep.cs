/*
 * Content build step that packs skeleton folders and keeps the results in a cache keyed by a hash
 * of their inputs. Run finds the sources under Assets, claims their folders and calls Pack on them
 * in parallel; SkeletonPreview calls Pack directly for single folders. Pack reads the source and
 * its optional base, takes both output files from the cache or compiles and stores them, and then
 * adds them to the context as assets. Source faults and I/O errors become context errors, so one
 * bad skeleton does not stop the others.
 */
using System.Security.Cryptography;

namespace Mirelle.ContentBuilder.Skeletons;

/// <summary>Packs every skeleton source folder (a folder holding skeleton.json) into
/// "&lt;folder&gt;/magic.skel_SkeletonData.asset" and "&lt;folder&gt;/magic.skel_Material.mat".</summary>
public sealed class SkeletonStep : IContentStep
{
    public const string SourceName = "skeleton.json";
    public const string DataName = "magic.skel_SkeletonData.asset";
    public const string MaterialName = "magic.skel_Material.mat";

    // Bump when the output for the same sources changes, so cached results are rebuilt.
    private const string CacheVersion = "skel-4";

    public int Order => 200;
    public string Name => "skeletons";

    public void Run(BuildContext ctx)
    {
        var assets = Path.Combine(ctx.ContentRoot, "Assets");
        if (!Directory.Exists(assets)) return;
        var sources = Directory.EnumerateFiles(assets, SourceName, SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).ToList();
        // The folder's SVG and PNG files are inputs of the skeleton, not sprites.
        foreach (var f in sources) ctx.ClaimSource(Path.GetDirectoryName(f)!);
        // Claims are finished for all folders before packing starts. Packing uses half the
        // processors but at least one, and Pack runs on several threads against the same context.
        Parallel.ForEach(sources, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
            file => Pack(ctx, file));
    }

    /// <summary>
    /// Gives the asset folder with forward slashes on every platform, for example Assets/hat for a
    /// source in that folder under the content root.
    /// </summary>
    private static string AssetFolderOf(BuildContext ctx, string file) =>
        Path.GetRelativePath(ctx.ContentRoot, Path.GetDirectoryName(file)!).Replace('\\', '/');

    internal static void Pack(BuildContext ctx, string file)
    {
        string folder = AssetFolderOf(ctx, file);
        string shown = "content/" + folder + "/" + SourceName;
        try
        {
            var src = SkeletonSource.Read(file, shown);
            SkeletonSource? baseSrc = null;
            if (src.Base != null)
            {
                // The base is named relative to the parent of this folder, so base "body" in
                // Assets/hat means Assets/body/skeleton.json.
                var baseFile = SkeletonCompiler.ResolveInside(src.Folder, Path.Combine("..", src.Base, SourceName), ctx.ContentRoot, shown);
                if (!File.Exists(baseFile)) throw new SkeletonSourceException(shown, $"base \"{src.Base}\" has no {SourceName} beside this folder");
                baseSrc = SkeletonSource.Read(baseFile, "content/" + AssetFolderOf(ctx, baseFile) + "/" + SourceName);
                // Only one level of base is allowed, so there is no chain to follow and two
                // skeletons cannot refer to each other endlessly.
                if (baseSrc.Base != null) throw new SkeletonSourceException(shown, $"base \"{src.Base}\" has a base itself; use the body as base");
            }

            string dataPath = folder + "/" + DataName;
            var key = CacheKey(SkeletonCompiler.Inputs(src, baseSrc, ctx.ContentRoot, shown));
            var cacheDir = Path.Combine(ctx.CacheDir, "skeletons");
            var cachedData = Path.Combine(cacheDir, key + ".asset");
            var cachedMat = Path.Combine(cacheDir, key + ".mat");
            byte[] data, mat;
            // Both files must be present. They are written one after the other, so a build stopped
            // between them leaves only the first, and the pair is then compiled again.
            if (File.Exists(cachedData) && File.Exists(cachedMat))
            {
                data = File.ReadAllBytes(cachedData);
                mat = File.ReadAllBytes(cachedMat);
            }
            else
            {
                var compiled = SkeletonCompiler.Compile(src, baseSrc, ctx.ContentRoot, shown, dataPath);
                data = compiled.Data; mat = compiled.Material;
                Directory.CreateDirectory(cacheDir);
                WriteAtomic(cachedData, data);
                WriteAtomic(cachedMat, mat);
            }
            ctx.AddAsset(dataPath, data, shown);
            ctx.AddAsset(folder + "/" + MaterialName, mat, shown);
        }
        catch (SkeletonSourceException e)
        {
            // Uses the path from the exception, since the fault may lie in the base's source and
            // not in this one.
            ctx.Error(e.File, e.Message);
        }
        catch (IOException e)
        {
            ctx.Error(shown, e.Message);
        }
    }

    /// <summary>
    /// The key depends on the order, names and contents of the inputs. Only the file name is
    /// hashed, not its folder, so a checkout at another location can give the same key. A missing
    /// input adds just its name, so the key changes once the file appears.
    /// </summary>
    private static string CacheKey(IEnumerable<string> inputs)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(System.Text.Encoding.UTF8.GetBytes(CacheVersion));
        foreach (var f in inputs)
        {
            h.AppendData(System.Text.Encoding.UTF8.GetBytes("\n" + Path.GetFileName(f) + "\n"));
            if (File.Exists(f)) h.AppendData(File.ReadAllBytes(f));
        }
        return Convert.ToHexString(h.GetHashAndReset()).ToLowerInvariant();
    }

    private static void WriteAtomic(string path, byte[] bytes)
    {
        var tmp = path + "." + Environment.ProcessId + "-" + Environment.CurrentManagedThreadId + ".tmp"; // two builds may share the cache
        File.WriteAllBytes(tmp, bytes);
        // The finished file is moved into place under its final name, so a reader does not pick up
        // a half-written entry.
        File.Move(tmp, path, overwrite: true);
    }
}

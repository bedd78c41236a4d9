namespace Mirelle.ContentBuilder;

/// <summary>Sources under content/Assets/, named by asset path ("Assets/…" with forward slashes).</summary>
public static class ContentFiles
{
    /// <summary>Files under content/Assets/ whose name ends with <paramref name="suffix"/>, in path order.
    /// Claimed sources and skeleton source folders (…/spine/…) are skipped: their own steps pack them.</summary>
    public static IEnumerable<(string File, string AssetPath)> Find(BuildContext ctx, string suffix, bool skipClaimed = true)
    {
        var root = Path.Combine(ctx.ContentRoot, "Assets");
        if (!Directory.Exists(root)) yield break;
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal);
        foreach (var f in files)
        {
            var asset = AssetPathOf(ctx, f);
            if (asset.Contains("/spine/", StringComparison.Ordinal)) continue;
            if (skipClaimed && ctx.IsClaimed(f)) continue;
            yield return (f, asset);
        }
    }

    public static string AssetPathOf(BuildContext ctx, string file) =>
        Path.GetRelativePath(ctx.ContentRoot, file).Replace('\\', '/');

    /// <summary>Path relative to content/ for messages.</summary>
    public static string Show(BuildContext ctx, string file) => "content/" + AssetPathOf(ctx, file);

    public static string StripSuffix(string path, string suffix) => path[..^suffix.Length];
}

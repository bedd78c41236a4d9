using Mirelle.Engine.Bundles;

namespace Mirelle.ContentBuilder;

/// <summary>The checksum list of the fonts folder the executable ships (content/fonts as the desktop build copies
/// it, and the Chinese face the build cuts), so the game can tell a damaged face or face list from a good one.</summary>
public sealed class FontListStep : IContentStep
{
    public int Order => 175;   // after the Chinese face
    public string Name => "font list";

    public void Run(BuildContext ctx)
    {
        var source = Path.Combine(ctx.ContentRoot, "fonts");
        if (!Directory.Exists(source)) return;
        var outDir = Path.Combine(ctx.OutputRoot, "fonts");
        var files = Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories)
            .Select(f => (Rel: Path.GetRelativePath(source, f).Replace(Path.DirectorySeparatorChar, '/'), Bytes: File.ReadAllBytes(f)))
            .ToList();
        var subset = Path.Combine(outDir, FontSubsetStep.OutputName);
        if (File.Exists(subset) && files.All(f => f.Rel != FontSubsetStep.OutputName))
            files.Add((FontSubsetStep.OutputName, File.ReadAllBytes(subset)));
        files.Sort((a, b) => string.CompareOrdinal(a.Rel, b.Rel));
        var text = System.Text.Encoding.UTF8.GetBytes(ContentChecksums.Format(files));
        var path = Path.Combine(outDir, ContentChecksums.FileName);
        Directory.CreateDirectory(outDir);
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(text)) File.WriteAllBytes(path, text);
    }
}

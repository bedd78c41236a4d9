namespace Mirelle.ContentBuilder;

/// <summary>Sounds: content/…/x.wav is stored as the asset "…/x.mp3" (the game asks for ".mp3" names; the bytes stay WAV).</summary>
public sealed class WavStep : IContentStep
{
    public int Order => 320;
    public string Name => "sounds";

    public void Run(BuildContext ctx)
    {
        foreach (var (file, asset) in ContentFiles.Find(ctx, ".wav"))
        {
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length < 12 || bytes[0] != 'R' || bytes[1] != 'I' || bytes[2] != 'F' || bytes[3] != 'F'
                || bytes[8] != 'W' || bytes[9] != 'A' || bytes[10] != 'V' || bytes[11] != 'E')
            {
                ctx.Error(ContentFiles.Show(ctx, file), "not a RIFF/WAVE file");
                continue;
            }
            ctx.AddAsset(ContentFiles.StripSuffix(asset, ".wav") + ".mp3", bytes, ContentFiles.Show(ctx, file));
        }
    }
}

/// <summary>Text and raw assets: *.txt, *.bytes and *.json that are not templates, materials or sidecars, stored as they are.
/// Runs last among producers so that other steps can claim their own JSON sources first.</summary>
public sealed class TextStep : IContentStep
{
    public int Order => 400;
    public string Name => "text assets";

    static readonly string[] NotText = [".tpl.json", ".mat.json", ".svg.json", ".png.json"];

    public void Run(BuildContext ctx)
    {
        foreach (var suffix in new[] { ".txt", ".bytes", ".json" })
            foreach (var (file, asset) in ContentFiles.Find(ctx, suffix))
            {
                if (NotText.Any(s => file.EndsWith(s, StringComparison.OrdinalIgnoreCase))) continue;
                var bytes = File.ReadAllBytes(file);
                if (suffix == ".json")
                {
                    try { using var _ = System.Text.Json.JsonDocument.Parse(bytes); }
                    catch (System.Text.Json.JsonException e)
                    {
                        ctx.Error(ContentFiles.Show(ctx, file), $"bad JSON: {e.Message}");
                        continue;
                    }
                }
                ctx.AddAsset(asset, bytes, ContentFiles.Show(ctx, file));
            }
    }
}

/// <summary>Files under content/Assets/ that no step packed are reported, so a misnamed source does not vanish silently.</summary>
public sealed class UnusedSourceCheck : IContentStep
{
    public int Order => 590;
    public string Name => "unused sources";

    public void Run(BuildContext ctx)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in ctx.Assets.Values) used.Add(a.SourceFile);
        foreach (var (file, _) in ContentFiles.Find(ctx, ""))
        {
            var shown = ContentFiles.Show(ctx, file);
            if (used.Contains(shown) || file.EndsWith(".svg.json", StringComparison.OrdinalIgnoreCase)
                || file.EndsWith(".png.json", StringComparison.OrdinalIgnoreCase)) continue;
            ctx.Warn(shown, "no content step packs this file; it is not in any bundle");
        }
    }
}

namespace Mirelle.ContentBuilder;

/// <summary>Checks that need every asset: references resolve and every sprite is a PNG that fits one texture.</summary>
public sealed class ValidationStep : IContentStep
{
    public int Order => 600;
    public string Name => "validation";

    public void Run(BuildContext ctx)
    {
        foreach (var a in ctx.Assets.Values.OrderBy(a => a.Path, StringComparer.Ordinal))
        {
            foreach (var r in a.References)
                if (!ctx.Assets.ContainsKey(r))
                    ctx.Error(a.SourceFile, $"references \"{r}\", which no content produces");
            if (a.Path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                var size = Png.Size(a.Bytes);
                if (size == null) ctx.Error(a.SourceFile, $"{a.Path} is not a PNG image");
                else if (size.Value.W > Png.MaxTextureSize || size.Value.H > Png.MaxTextureSize)
                    ctx.Error(a.SourceFile, $"sprite {size.Value.W}x{size.Value.H} is larger than one texture ({Png.MaxTextureSize}x{Png.MaxTextureSize})");
                else if (size.Value.W == 0 || size.Value.H == 0) ctx.Error(a.SourceFile, $"{a.Path} has no pixels");
            }
        }
    }
}

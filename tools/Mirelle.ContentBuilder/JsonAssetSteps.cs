using System.Text.Json;
using Mirelle.Engine;
using Mirelle.Engine.Bundles;

namespace Mirelle.ContentBuilder;

static class JsonRefs
{
    /// <summary>Parses JSON and collects every string value that starts with "Assets/": the assets it references.
    /// Null (after an error naming the file) when the JSON is broken or its root is not an object.</summary>
    public static List<string>? Read(BuildContext ctx, string file, byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                ctx.Error(ContentFiles.Show(ctx, file), "the root must be a JSON object");
                return null;
            }
            var refs = new List<string>();
            Walk(doc.RootElement, refs);
            return refs.Distinct(StringComparer.Ordinal).ToList();
        }
        catch (JsonException e)
        {
            ctx.Error(ContentFiles.Show(ctx, file), $"bad JSON: {e.Message}");
            return null;
        }
    }

    static void Walk(JsonElement e, List<string> refs)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) Walk(p.Value, refs);
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) Walk(x, refs);
                break;
            case JsonValueKind.String:
                var s = e.GetString()!;
                if (s.StartsWith("Assets/", StringComparison.Ordinal)) refs.Add(s);
                break;
        }
    }
}

/// <summary>Object templates: content/…/X.tpl.json becomes the asset "…/X.tpl", with the assets it names as references.</summary>
public sealed class TemplateStep : IContentStep
{
    public int Order => 100;
    public string Name => "templates";

    public void Run(BuildContext ctx)
    {
        foreach (var (file, asset) in ContentFiles.Find(ctx, ".tpl.json"))
        {
            var bytes = File.ReadAllBytes(file);
            var refs = JsonRefs.Read(ctx, file, bytes);
            if (refs == null) continue;
            var path = ContentFiles.StripSuffix(asset, ".json");
            // The engine's own reader: a field it does not know fails here rather than when the panel opens.
            try { ObjectTemplate.Load(bytes, path); }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException)
            {
                ctx.Error(ContentFiles.Show(ctx, file), e.Message);
                continue;
            }
            ctx.AddAsset(path, bytes, ContentFiles.Show(ctx, file), refs);
        }
    }
}

/// <summary>Materials: content/…/X.mat.json ({"shader": "grey", "color": "#RRGGBB"}) becomes "…/X.mat".</summary>
public sealed class MaterialStep : IContentStep
{
    public int Order => 100;
    public string Name => "materials";

    public void Run(BuildContext ctx)
    {
        foreach (var (file, asset) in ContentFiles.Find(ctx, ".mat.json"))
        {
            var bytes = File.ReadAllBytes(file);
            var refs = JsonRefs.Read(ctx, file, bytes);
            if (refs == null) continue;
            var path = ContentFiles.StripSuffix(asset, ".json");
            try { AssetDecoders.ParseMaterial(path, bytes); }
            catch (InvalidDataException e)
            {
                ctx.Error(ContentFiles.Show(ctx, file), e.Message);
                continue;
            }
            ctx.AddAsset(path, bytes, ContentFiles.Show(ctx, file), refs);
        }
    }
}

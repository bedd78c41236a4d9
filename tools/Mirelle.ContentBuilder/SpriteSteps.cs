/*
 * Brings sprite art into the build as PNG assets. SvgStep draws SVG files in parallel through a
 * disk cache, and PngStep passes PNG files through unchanged. Both first read the optional sidecar
 * with SpriteSettings.Read, where null means an error was already reported and the sprite is
 * skipped, and both attach its border and pivot to the added asset as a Meta string. Scale and
 * width act only in SvgStep.Rasterise.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using SkiaSharp;

namespace Mirelle.ContentBuilder;

/// <summary>
/// Optional sidecar "x.svg.json" / "x.png.json" beside a sprite source:
/// {"scale": 0.5, "width": 256, "border": [left, bottom, right, top], "pivot": [x, y]};
/// "border" may also be written {"left": 96, "top": 96, "right": 96, "bottom": 96}.
/// scale (SVG only) multiplies the SVG's own size; width (SVG only) sets the output width and keeps the aspect;
/// border is the 9-slice inset in output pixels; pivot is 0..1 of the sprite. All fields optional.
/// </summary>
public sealed record SpriteSettings(float Scale, int? Width, float[]? Border, float[]? Pivot)
{
    public static SpriteSettings Default { get; } = new(1f, null, null, null);

    /// <summary>
    /// Gives for example "border=8,8,8,8;pivot=0.5,0"; a part that is not set is left out, so the
    /// default settings give an empty string.
    /// </summary>
    public string Meta()
    {
        var parts = new List<string>();
        if (Border != null) parts.Add("border=" + string.Join(",", Border.Select(F)));
        if (Pivot != null) parts.Add("pivot=" + string.Join(",", Pivot.Select(F)));
        return string.Join(";", parts);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot; a decimal comma would be mistaken for
    /// the separator between numbers.
    /// </summary>
    static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads the sidecar of <paramref name="source"/> if there is one. Null after an error.</summary>
    public static SpriteSettings? Read(BuildContext ctx, string source, out byte[] raw)
    {
        // Stays empty when there is no sidecar. Otherwise it receives the file's exact bytes,
        // which SvgStep hashes, so even a change of spacing in the sidecar causes a redraw.
        raw = [];
        var side = source + ".json";
        if (!File.Exists(side)) return Default;
        raw = File.ReadAllBytes(side);
        var shown = ContentFiles.Show(ctx, side);
        try
        {
            using var doc = JsonDocument.Parse(raw);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) { ctx.Error(shown, "the root must be a JSON object"); return null; }
            float scale = 1f; int? width = null; float[]? border = null, pivot = null;
            foreach (var p in r.EnumerateObject())
            {
                // Names are case-sensitive, and when a field is repeated the last value stands.
                switch (p.Name)
                {
                    case "scale":
                        // The kind is tested first because GetSingle throws on anything but a
                        // number. The value is assigned within the condition, so 16 passes while 0
                        // and 16.5 are refused.
                        if (p.Value.ValueKind != JsonValueKind.Number || (scale = p.Value.GetSingle()) <= 0 || scale > 16)
                        { ctx.Error(shown, "\"scale\" must be a number in (0, 16]"); return null; }
                        break;
                    case "width":
                        // A fraction such as 2.5 fails TryGetInt32. There is no upper limit here;
                        // Rasterise checks the final pixel size.
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var w) || w <= 0)
                        { ctx.Error(shown, "\"width\" must be a positive whole number"); return null; }
                        width = w;
                        break;
                    case "border":
                        border = p.Value.ValueKind == JsonValueKind.Object ? Sides(p.Value) : Numbers(p.Value, 4);
                        // Null stands for a wrong shape, a missing side or a value that is not a
                        // number, so it must be tested before the values are.
                        if (border == null || border.Any(b => b < 0)) { ctx.Error(shown, "\"border\" must be [left, bottom, right, top] or {\"left\", \"top\", \"right\", \"bottom\"}, each ≥ 0"); return null; }
                        break;
                    case "pivot":
                        pivot = Numbers(p.Value, 2);
                        if (pivot == null) { ctx.Error(shown, "\"pivot\" must be [x, y]"); return null; }
                        break;
                    default:
                        // An unknown name is an error, so a misspelt field cannot be silently
                        // ignored.
                        ctx.Error(shown, $"unknown field \"{p.Name}\" (known: scale, width, border, pivot)");
                        return null;
                }
            }
            return new SpriteSettings(scale, width, border, pivot);
        }
        catch (JsonException e)
        {
            ctx.Error(shown, $"bad JSON: {e.Message}");
            return null;
        }
    }

    // {"left": l, "top": t, "right": r, "bottom": b}: the named form, so no one has to remember the order.
    static float[]? Sides(JsonElement e)
    {
        // Filled in the order left, bottom, right, top, the same as the array form, so Meta need
        // not know which form was used.
        var f = new float[4];
        int seen = 0;
        foreach (var p in e.EnumerateObject())
        {
            int at = p.Name switch { "left" => 0, "bottom" => 1, "right" => 2, "top" => 3, _ => -1 };
            if (at < 0 || p.Value.ValueKind != JsonValueKind.Number) return null;
            f[at] = p.Value.GetSingle();
            seen |= 1 << at;
        }
        // Each side sets its own bit, so 0xF means all four were given; without "top" the result
        // is 7 and the border is refused.
        return seen == 0xF ? f : null;
    }

    static float[]? Numbers(JsonElement e, int n)
    {
        // Exactly n numbers are required. The kind test comes first because GetArrayLength throws
        // on a value that is not an array.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) return null;
        var f = new float[n];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) return null;
            f[i++] = x.GetSingle();
        }
        return f;
    }
}

public static class Png
{
    /// <summary>Width and height from the PNG header, or null when the bytes are not a PNG.</summary>
    public static (int W, int H)? Size(byte[] b)
    {
        ReadOnlySpan<byte> sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // After the 8-byte signature come a 4-byte length and the type IHDR at bytes 12 to 15,
        // then width at 16 and height at 20, hence the minimum of 24 bytes. The image data itself
        // is not examined.
        if (b.Length < 24 || !b.AsSpan(0, 8).SequenceEqual(sig) || b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return null;
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(16)), (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(20)));
    }

    /// <summary>
    /// Limit in pixels for each side of a rasterised sprite.
    /// </summary>
    public const int MaxTextureSize = 4096;
}

/// <summary>SVG art rasterised to PNG sprites: content/…/x.svg becomes "…/x.png". Rasterised in parallel; results are
/// cached in the cache folder by a hash of the SVG and its sidecar, so unchanged art is not drawn again.</summary>
public sealed class SvgStep : IContentStep
{
    public int Order => 300;
    public string Name => "svg sprites";

    // Bump when the rasteriser's output changes, so old cache entries are not used.
    const string RasteriserVersion = "svg-1";

    public void Run(BuildContext ctx)
    {
        var jobs = ContentFiles.Find(ctx, ".svg").ToList();
        var cacheDir = Path.Combine(ctx.CacheDir, "svg");
        Directory.CreateDirectory(cacheDir);
        // Jobs run on several threads and share ctx, so its Error and AddAsset are called
        // concurrently. A return inside the body ends only that one sprite's job.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            var (file, asset) = job;
            var shown = ContentFiles.Show(ctx, file);
            var settings = SpriteSettings.Read(ctx, file, out var sideRaw);
            if (settings == null) return;
            var svg = File.ReadAllBytes(file);
            // The key comes from content, not from the path, so identical art with identical
            // sidecars shares one cache entry and a renamed file still finds its own.
            var key = Hash(svg, sideRaw);
            var cached = Path.Combine(cacheDir, key + ".png");
            byte[]? png = null;
            if (File.Exists(cached))
            {
                // An entry that cannot be read, or does not start like a PNG, counts as a miss and
                // is drawn again.
                try { png = File.ReadAllBytes(cached); } catch (IOException) { png = null; }
                if (png != null && Png.Size(png) == null) png = null;
            }
            if (png == null)
            {
                try { png = Rasterise(svg, settings); }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    ctx.Error(shown, e.Message);
                    return;
                }
                // Written under a name unique to this process and thread, then moved into place,
                // so another worker does not pick up a half-written entry. The overwrite flag lets
                // two workers with the same key both finish.
                var tmp = cached + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
                File.WriteAllBytes(tmp, png);
                File.Move(tmp, cached, true);
            }
            var a = ctx.AddAsset(ContentFiles.StripSuffix(asset, ".svg") + ".png", png, shown);
            // When AddAsset returns null there is no asset to carry the settings.
            if (a != null) a.Meta = settings.Meta();
        });
    }

    static string Hash(byte[] svg, byte[] side)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        h.AppendData(System.Text.Encoding.UTF8.GetBytes(RasteriserVersion));
        h.AppendData(svg);
        // The zero byte marks where the SVG ends, so moving text from the end of one input to the
        // start of the other changes the hash.
        h.AppendData([0]);
        h.AppendData(side);
        return Convert.ToHexString(h.GetHashAndReset()).ToLowerInvariant();
    }

    public static byte[] Rasterise(byte[] svgBytes, SpriteSettings s)
    {
        using var svg = new Svg.Skia.SKSvg();
        using (var ms = new MemoryStream(svgBytes))
            if (svg.Load(ms) == null || svg.Picture == null) throw new InvalidDataException("cannot read the SVG");
        var pic = svg.Picture!;
        var bounds = pic.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0) throw new InvalidDataException("the SVG has no size (set width/height or viewBox)");
        // Width wins over scale and sets both sides: a 64x32 drawing with width 256 gets scale 4
        // and becomes 256x128.
        float scale = s.Width is int w ? w / bounds.Width : s.Scale;
        // At least one pixel, since a small scale could round a side down to 0.
        int pw = Math.Max(1, (int)MathF.Round(bounds.Width * scale));
        int ph = Math.Max(1, (int)MathF.Round(bounds.Height * scale));
        // Tested before the surface is created, so an oversized sprite fails with a clear message
        // and without allocating its pixels.
        if (pw > Png.MaxTextureSize || ph > Png.MaxTextureSize)
            throw new InvalidDataException($"sprite {pw}x{ph} is larger than one texture ({Png.MaxTextureSize}x{Png.MaxTextureSize}); lower its scale");
        var info = new SKImageInfo(pw, ph, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("cannot create a drawing surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        // Skia applies the later call to the drawing first: the translation moves the picture's
        // top-left corner to the origin in SVG units, then the scale enlarges it. Swapping the
        // calls would shift by unscaled pixels and misplace art whose bounds do not start at 0.
        canvas.Scale(scale);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(pic);
        canvas.Flush();
        using var img = surface.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

/// <summary>PNG sprites copied as they are: content/…/x.png becomes "…/x.png" (with an optional x.png.json sidecar for border and pivot).</summary>
public sealed class PngStep : IContentStep
{
    public int Order => 310;
    public string Name => "png sprites";

    public void Run(BuildContext ctx)
    {
        foreach (var (file, asset) in ContentFiles.Find(ctx, ".png"))
        {
            var shown = ContentFiles.Show(ctx, file);
            // The raw sidecar bytes are not needed because nothing is cached here. Scale and width
            // are still validated, but only border and pivot reach the asset.
            var settings = SpriteSettings.Read(ctx, file, out _);
            if (settings == null) continue;
            var bytes = File.ReadAllBytes(file);
            var a = ctx.AddAsset(asset, bytes, shown);
            if (a != null) a.Meta = settings.Meta();
        }
    }
}

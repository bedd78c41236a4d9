using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Mirelle.Engine.Assets;

namespace Mirelle.Engine.Bundles;

/// <summary>What a decoder gets: the bundle (for assets built from other assets), the asset path, its bytes and metadata.</summary>
public readonly record struct AssetSource(AssetBundle Bundle, string Name, byte[] Bytes, string Meta);

/// <summary>
/// How bundle bytes become engine objects, by requested type. Engine parts that own an asset type register it here
/// (e.g. audio clips for ".mp3", object templates for ".tpl"); an untyped read picks the type by extension.
/// Decoders may run on a worker thread (asynchronous reads) and must not touch the scene.
/// </summary>
public static class AssetDecoders
{
    static readonly object Gate = new();
    static readonly Dictionary<Type, Func<AssetSource, object?>> ByType = new();
    static readonly Dictionary<string, Type> ByExtension = new(StringComparer.OrdinalIgnoreCase);

    static AssetDecoders()
    {
        Register(s => new TextAsset(s.Name, s.Bytes));
        Register(s => Texture2D.Decode(s.Name, s.Bytes), ".png", ".jpg", ".jpeg");
        Register(DecodeSprite);
        Register(s => ParseMaterial(s.Name, s.Bytes), ".mat");
        Register(s => BundleManifest.Parse(s.Name, s.Bytes), ".manifest");
        Register(s => ObjectTemplate.Load(s.Bytes, s.Name), ".tpl");
        Register(s => Skeletal.SkeletonData.Load(s.Bytes, s.Name), ".asset");
    }

    /// <summary>Registers (or replaces) the decoder of <typeparamref name="T"/>; the extensions make it the untyped
    /// choice for asset paths ending so. A decoder returns null when the asset cannot be a T.</summary>
    public static void Register<T>(Func<AssetSource, T?> decode, params string[] defaultForExtensions) where T : class
    {
        lock (Gate)
        {
            ByType[typeof(T)] = s => decode(s);
            foreach (var e in defaultForExtensions) ByExtension[e.StartsWith('.') ? e : "." + e] = typeof(T);
        }
    }

    public static void Register<T>(Func<string, byte[], T> decode, params string[] defaultForExtensions) where T : class =>
        Register<T>(s => decode(s.Name, s.Bytes), defaultForExtensions);

    /// <summary>The type an untyped read of <paramref name="assetName"/> yields: by extension, else <see cref="TextAsset"/>.</summary>
    public static Type DefaultType(string assetName)
    {
        var ext = Path.GetExtension(assetName);
        lock (Gate) return ByExtension.TryGetValue(ext, out var t) ? t : typeof(TextAsset);
    }

    /// <summary>The decoder that yields <paramref name="requested"/> for this asset, or null when none can.
    /// A general request (object, Asset, a base class) is served by the extension's type when it fits.</summary>
    internal static Func<AssetSource, object?>? Find(string assetName, Type requested, out Type produced)
    {
        lock (Gate)
        {
            var def = ByExtension.TryGetValue(Path.GetExtension(assetName), out var t) ? t : typeof(TextAsset);
            if (requested.IsAssignableFrom(def)) { produced = def; return ByType[def]; }
            if (ByType.TryGetValue(requested, out var d)) { produced = requested; return d; }
            produced = requested;
            return null;
        }
    }

    static Sprite? DecodeSprite(AssetSource s)
    {
        // Only images have a sprite; asking a text asset for one is "not that type", not broken data.
        if (!typeof(Texture2D).IsAssignableFrom(DefaultType(s.Name))) return null;
        var tex = s.Bundle.LoadAsset<Texture2D>(s.Name)
                  ?? throw new InvalidDataException($"{s.Bundle.Name}: {s.Name} is not an image");
        var meta = BundleFormat.ParseMeta(s.Meta);
        var border = meta.TryGetValue("border", out var b) ? Vec4(b, s.Name) : Vector4.Zero;
        Vector2? pivot = meta.TryGetValue("pivot", out var p) ? Vec2(p, s.Name) : null;
        return new Sprite(s.Name, tex, new Rect(0, 0, tex.Width, tex.Height), pivot, border);
    }

    static float[] Floats(string text, int n, string name)
    {
        var parts = text.Split(',');
        if (parts.Length != n) throw new InvalidDataException($"{name}: expected {n} numbers in \"{text}\"");
        var f = new float[n];
        for (int i = 0; i < n; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out f[i]))
                throw new InvalidDataException($"{name}: \"{parts[i]}\" is not a number");
        return f;
    }

    static Vector4 Vec4(string t, string name) { var f = Floats(t, 4, name); return new Vector4(f[0], f[1], f[2], f[3]); }
    static Vector2 Vec2(string t, string name) { var f = Floats(t, 2, name); return new Vector2(f[0], f[1]); }

    /// <summary>Material JSON: {"shader": "default" | "grey", "color": "#RRGGBB[AA]"}; both optional.</summary>
    public static Material ParseMaterial(string name, byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{name}: a material is a JSON object");
            var m = new Material(name);
            if (root.TryGetProperty("shader", out var sh))
                m.Shader = sh.ValueKind == JsonValueKind.String ? sh.GetString()! : throw new InvalidDataException($"{name}: \"shader\" must be text");
            if (root.TryGetProperty("color", out var c))
                m.Color = c.ValueKind == JsonValueKind.String && Color.TryParseHex(c.GetString(), out var col)
                    ? col : throw new InvalidDataException($"{name}: \"color\" must be \"#RRGGBB\" or \"#RRGGBBAA\"");
            return m;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{name}: bad material JSON ({e.Message})", e);
        }
    }
}

using StbImageSharp;

namespace Mirelle.Engine.Assets;

/// <summary>RGBA8 pixels, rows top to bottom. A renderer uploads it on first draw and keeps its handle here.</summary>
public sealed class Texture2D : Asset
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Whatever the renderer keeps for this texture (a GPU id); null until uploaded.</summary>
    public object? RendererHandle
    {
        get => _handle;
        set
        {
            _handle = value;
            // Only an uploaded texture needs a last word when the collector takes it unreleased.
            if (value != null) GC.ReRegisterForFinalize(this); else GC.SuppressFinalize(this);
        }
    }
    object? _handle;

    static readonly System.Collections.Concurrent.ConcurrentQueue<object> s_orphans = new();

    /// <summary>A handle of a texture that was collected without being released; the renderer frees it on its own thread.</summary>
    public static bool TryTakeOrphanedHandle(out object handle) => s_orphans.TryDequeue(out handle!);

    ~Texture2D()
    {
        if (!IsUnloaded && _handle != null) s_orphans.Enqueue(_handle);
    }

    public Texture2D(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture {name}: bad size {width}x{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture {name}: expected {width * height * 4} bytes, got {rgba.Length}");
        Name = name; Width = width; Height = height; Pixels = rgba;
        GC.SuppressFinalize(this);
    }

    /// <summary>Decodes PNG/JPEG bytes. Throws InvalidDataException naming the asset on bad data.</summary>
    public static Texture2D Decode(string name, byte[] encoded)
    {
        try
        {
            var img = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(name, img.Width, img.Height, img.Data);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"texture {name}: cannot decode image ({e.Message})", e);
        }
    }

    public static Texture2D Solid(string name, int w, int h, Color c)
    {
        var px = new byte[w * h * 4];
        byte r = (byte)(c.R * 255), g = (byte)(c.G * 255), b = (byte)(c.B * 255), a = (byte)(c.A * 255);
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture2D(name, w, h, px);
    }
}

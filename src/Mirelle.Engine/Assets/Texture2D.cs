using StbImageSharp;

namespace Mirelle.Engine.Assets;

/// <summary>RGBA8 pixels, rows top to bottom. A renderer uploads it on first draw and keeps its handle here.
/// Images from content decode on a worker thread as soon as they are loaded: the size is known at once from the
/// header, the pixels when the first reader needs them (usually the renderer, a few frames later).</summary>
public sealed class Texture2D : Asset
{
    public int Width { get; }
    public int Height { get; }

    private byte[]? _pixels;
    private Task<byte[]>? _decoding;
    private object? _uploadData;
    private byte[]? _encoded;   // content images: kept so a renderer can prepare the image again at another size

    /// <summary>The decoded pixels; empty once a renderer has its own copy (prepared on the decoding worker, or
    /// <see cref="ReleasePixels"/>).
    /// An image whose data turns out to be damaged reads as fully transparent, with one error logged.</summary>
    public byte[] Pixels
    {
        get
        {
            if (_pixels != null) return _pixels;
            var task = _decoding!;
            // Without a renderer nobody asked for a head start: decode here, on first read.
            if (task.Status == TaskStatus.Created)
            {
                try { task.RunSynchronously(); } catch (InvalidOperationException) { }   // started meanwhile
            }
            try { _pixels = task.GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                Log.Error($"texture {Name}: cannot decode image ({e.Message}); it draws as nothing");
                _pixels = new byte[Width * Height * 4];
            }
            _decoding = null;
            return _pixels;
        }
        private set => _pixels = value;
    }

    /// <summary>True when every pixel is fully opaque (known for content images once decoded): a renderer may draw
    /// it without blending and skip whatever it covers.</summary>
    public bool IsOpaque { get; private set; }

    /// <summary>Where the image shows and where it is solid (content images decoded for a window; null otherwise).</summary>
    public AlphaCoverage? Coverage { get; private set; }

    /// <summary>False while the worker is still decoding: reading <see cref="Pixels"/> now would wait for it.</summary>
    public bool IsDecoded => _decoding == null || _decoding.IsCompleted || _decoding.Status == TaskStatus.Created;

    /// <summary>True while <see cref="Pixels"/> holds (or will hold) the image.</summary>
    public bool HasPixels => _decoding != null || _pixels is { Length: > 0 };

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

    /// <summary>Set for images decoded from content: a renderer may drop their CPU copy after upload. Textures made
    /// in code (captures, generated images) keep their pixels, since their owners read them back.</summary>
    public bool PixelsReleasable { get; set; }

    /// <summary>A renderer's hook run on the decoding worker right after decode (bleeding edges, mip levels), so
    /// that the main thread only hands finished data to the GPU. Its result is <see cref="TakeUploadData"/>'s.</summary>
    public static Func<Texture2D, byte[], object?>? PrepareOnWorker { get; set; }

    public Texture2D(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture {name}: bad size {width}x{height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture {name}: expected {width * height * 4} bytes, got {rgba.Length}");
        Name = name; Width = width; Height = height; _pixels = rgba;
        GC.SuppressFinalize(this);
    }

    private Texture2D(string name, int width, int height, Task<byte[]> decoding)
    {
        Name = name; Width = width; Height = height; _decoding = decoding;
        GC.SuppressFinalize(this);
    }

    /// <summary>What <see cref="PrepareOnWorker"/> made for this texture (null if none), handed over once.</summary>
    public object? TakeUploadData()
    {
        _ = Pixels;
        var d = _uploadData;
        _uploadData = null;
        return d;
    }

    /// <summary>Reads PNG/JPEG bytes: the header at once (throws InvalidDataException naming the asset when it is not
    /// an image), the pixels on a worker.</summary>
    public static Texture2D Decode(string name, byte[] encoded)
    {
        ImageInfo? info;
        try
        {
            using var ms = new MemoryStream(encoded, false);
            info = ImageInfo.FromStream(ms);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"texture {name}: cannot decode image ({e.Message})", e);
        }
        if (info is not { Width: > 0, Height: > 0 } i || (long)i.Width * i.Height > 64L << 20)
            throw new InvalidDataException($"texture {name}: cannot decode image (not a PNG or JPEG, or an impossible size)");
        Texture2D? t = null;
        var hook = PrepareOnWorker;
        var task = new Task<byte[]>(() =>
        {
            var img = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            if (img.Width != i.Width || img.Height != i.Height)
                throw new InvalidDataException($"decoded {img.Width}x{img.Height}, header said {i.Width}x{i.Height}");
            t!.IsOpaque = AllOpaque(img.Data);
            if (hook == null) return img.Data;
            if (!t.IsOpaque) t.Coverage = AlphaCoverage.Of(img.Data, img.Width, img.Height);
            // The renderer's prepared copy is the image from here on; holding the pixels too would keep it twice
            // for as long as it waits to be drawn.
            t._uploadData = hook(t, img.Data);
            return t._uploadData != null ? Array.Empty<byte>() : img.Data;
        });
        t = new Texture2D(name, i.Width, i.Height, task) { PixelsReleasable = true, _encoded = hook != null ? encoded : null };
        // With a window, decode at once on a worker so the pixels are ready by the first draw; headless, only
        // when something reads them (most never do).
        if (hook != null) task.Start(TaskScheduler.Default);
        return t;
    }

    /// <summary>Decodes the image again on a worker and runs the renderer's hook on it (a renderer that uploaded a
    /// smaller level and now needs a larger one: the window grew). Null for images made in code.</summary>
    public Task<object?>? PrepareAgain()
    {
        var encoded = _encoded;
        var hook = PrepareOnWorker;
        if (encoded == null || hook == null || IsUnloaded) return null;
        return Task.Run(() =>
        {
            var img = ImageResult.FromMemory(encoded, ColorComponents.RedGreenBlueAlpha);
            return img.Width == Width && img.Height == Height ? hook(this, img.Data) : null;
        });
    }

    /// <summary>The renderer holds the image at its full size: nothing larger can be asked for again.</summary>
    public void ForgetEncoded() => _encoded = null;

    private static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>Drops the CPU copy after upload, so a window run does not keep every content image twice.</summary>
    public void ReleasePixels()
    {
        if (PixelsReleasable) { _ = Pixels; _pixels = Array.Empty<byte>(); }
    }

    public static Texture2D Solid(string name, int w, int h, Color c)
    {
        var px = new byte[w * h * 4];
        byte r = (byte)(c.R * 255), g = (byte)(c.G * 255), b = (byte)(c.B * 255), a = (byte)(c.A * 255);
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = a; }
        return new Texture2D(name, w, h, px);
    }
}

using System.IO.Compression;
using Mirelle.Engine.Assets;

namespace Mirelle.Engine.Capture;

/// <summary>A request for the pixels of a screen rectangle, filled once the current frame has been drawn.
/// A routine can yield it and read <see cref="Image"/> afterwards.</summary>
public sealed class CaptureRequest : IWait
{
    internal CaptureRequest(Rect rect, bool window) { Rect = rect; Window = window; }

    /// <summary>Screen (view) pixels, y down; window pixels when <see cref="Window"/>.</summary>
    public Rect Rect { get; }
    /// <summary>The whole window, bars beside a boxed view included.</summary>
    public bool Window { get; }
    public bool Done { get; internal set; }
    /// <summary>The captured pixels (RGBA, rows top to bottom); null until done.</summary>
    public Texture2D? Image { get; internal set; }
    public bool KeepWaiting => !Done;
}

/// <summary>Grabs what the frame shows. The window host reads its frame buffer after drawing; with no window the
/// images are blank (transparent) but have the asked size, so flows that capture still run.</summary>
public static class FrameCapture
{
    private static readonly List<CaptureRequest> Pending = new();
    private static Host? _hookedHost;

    /// <summary>Set by the window host: reads a rect of the frame just drawn, in window pixels (RGBA, rows top to bottom).</summary>
    public static Func<Rect, Texture2D>? Grabber { get; set; }

    public static int PendingCount => Pending.Count;

    /// <summary>Asks for a screen rectangle (clamped to the screen) at the end of this frame.</summary>
    public static CaptureRequest Request(Rect screenRect)
    {
        return Add(new CaptureRequest(Clamp(screenRect, Screen.Width, Screen.Height), false));
    }

    /// <summary>The whole window as drawn, with the bars of a boxed view (screenshots).</summary>
    public static CaptureRequest RequestWindow() =>
        Add(new CaptureRequest(new Rect(0, 0, Screen.WindowWidth, Screen.WindowHeight), true));

    private static CaptureRequest Add(CaptureRequest req)
    {
        Pending.Add(req);
        if (Grabber == null && Host.Current is { } h && _hookedHost != h)
        {
            _hookedHost = h;
            h.FrameEnded += () => { if (Grabber == null) Service(BlankGrab); };
        }
        return req;
    }

    public static CaptureRequest RequestFullScreen() => Request(new Rect(0, 0, Screen.Width, Screen.Height));

    /// <summary>Fills every pending request from a frame that has just been drawn; the window host calls this.</summary>
    public static void Service(Func<Rect, Texture2D> grab)
    {
        if (Pending.Count == 0) return;
        var batch = Pending.ToArray();
        Pending.Clear();
        foreach (var req in batch)
        {
            try { req.Image = grab(req.Window ? req.Rect : Screen.ViewToWindow(req.Rect)); }
            catch (Exception e) { Log.Error($"frame capture failed: {e.Message}"); req.Image = BlankGrab(req.Rect); }
            req.Done = true;
        }
    }

    private static Rect Clamp(Rect r, int width, int height)
    {
        float x0 = MathF.Max(0, MathF.Floor(r.X)), y0 = MathF.Max(0, MathF.Floor(r.Y));
        float x1 = MathF.Min(width, MathF.Ceiling(r.XMax)), y1 = MathF.Min(height, MathF.Ceiling(r.YMax));
        if (x1 - x0 < 1 || y1 - y0 < 1) return new Rect(0, 0, 1, 1);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static Texture2D BlankGrab(Rect r) => new("Capture", (int)r.Width, (int)r.Height, new byte[(int)r.Width * (int)r.Height * 4]);
}

/// <summary>Writes RGBA8 pixels as a PNG file (no filtering, zlib-compressed).</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Texture2D image) => Encode(image.Width, image.Height, image.Pixels);

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("png: pixels do not match the size");
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            int stride = width * 4;
            Span<byte> filter = [0];
            for (int y = 0; y < height; y++)
            {
                z.Write(filter);
                z.Write(rgba.Slice(y * stride, stride));
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> ihdr = stackalloc byte[13];
        WriteBE(ihdr, 0, (uint)width); WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.GetBuffer().AsSpan(0, (int)raw.Length));
        Chunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = 0xFFFFFFFF;
        crc = Crc(crc, head[4..]);
        crc = Crc(crc, data);
        Span<byte> tail = stackalloc byte[4];
        WriteBE(tail, 0, crc ^ 0xFFFFFFFF);
        s.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static void WriteBE(Span<byte> s, int at, uint v)
    {
        s[at] = (byte)(v >> 24); s[at + 1] = (byte)(v >> 16); s[at + 2] = (byte)(v >> 8); s[at + 3] = (byte)v;
    }
}

using System.Buffers.Binary;
using System.Text;

namespace Mirelle.ContentBuilder.Icons;

/// <summary>The application icon in every form a release carries, from one SVG: PNGs of the usual sizes (the window
/// icon and the Linux desktop entry), a Windows .ico and a macOS .icns. Both containers hold PNG images, which every
/// supported system version reads. The results are kept in the source tree beside the SVG (the Windows executable
/// takes its icon at compile time, before any content is built); a test checks they are up to date.</summary>
public static class AppIcons
{
    public static readonly int[] PngSizes = [16, 32, 48, 64, 128, 256, 512];
    public static readonly int[] IcoSizes = [16, 32, 48, 64, 128, 256];

    /// <summary>The .icns image types and their pixel sizes (PNG-coded types only).</summary>
    public static readonly (string Type, int Size)[] IcnsTypes =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public const string BaseName = "mirelle";
    public const string IcoName = "mirelle.ico";
    public const string IcnsName = "Mirelle.icns";

    public static string PngName(int size) => $"{BaseName}-{size}.png";

    /// <summary>Every file name <see cref="Write"/> makes.</summary>
    public static IEnumerable<string> FileNames() => PngSizes.Select(PngName).Append(IcoName).Append(IcnsName);

    /// <summary>Renders <paramref name="svgFile"/> and writes every icon file into <paramref name="outDir"/>.</summary>
    public static void Write(string svgFile, string outDir)
    {
        var svg = File.ReadAllBytes(svgFile);
        var png = new Dictionary<int, byte[]>();
        byte[] At(int size) => png.TryGetValue(size, out var b) ? b : png[size] = SvgStep.Rasterise(svg, new SpriteSettings(1f, size, null, null));
        Directory.CreateDirectory(outDir);
        foreach (var s in PngSizes) File.WriteAllBytes(Path.Combine(outDir, PngName(s)), At(s));
        File.WriteAllBytes(Path.Combine(outDir, IcoName), Ico(IcoSizes.Select(s => (s, At(s)))));
        File.WriteAllBytes(Path.Combine(outDir, IcnsName), Icns(IcnsTypes.Select(t => (t.Type, At(t.Size)))));
    }

    /// <summary>An .ico of PNG images: a 6-byte header, one 16-byte entry per image, then the images.</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)list.Count);   // reserved, type icon, count
        int offset = 6 + 16 * list.Count;
        foreach (var (size, data) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));   // 0 means 256
            w.Write((byte)0); w.Write((byte)0);                                                  // no palette, reserved
            w.Write((ushort)1); w.Write((ushort)32);                                             // planes, bits per pixel
            w.Write(data.Length); w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in list) w.Write(data);
        return ms.ToArray();
    }

    /// <summary>An .icns: "icns" and the total length, then per image its four-letter type, its length with the
    /// 8-byte header, and the PNG. All numbers big-endian.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> images)
    {
        var list = images.ToList();
        int total = 8 + list.Sum(i => 8 + i.Png.Length);
        var buf = new byte[total];
        Encoding.ASCII.GetBytes("icns").CopyTo(buf, 0);
        BinaryPrimitives.WriteInt32BigEndian(buf.AsSpan(4), total);
        int at = 8;
        foreach (var (type, data) in list)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(buf, at);
            BinaryPrimitives.WriteInt32BigEndian(buf.AsSpan(at + 4), 8 + data.Length);
            data.CopyTo(buf, at + 8);
            at += 8 + data.Length;
        }
        return buf;
    }
}

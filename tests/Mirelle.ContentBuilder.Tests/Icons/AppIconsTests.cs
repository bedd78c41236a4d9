/*
 * Checks the icon files committed under content/icon in two ways. One test runs AppIcons.Write on
 * the SVG into a temporary folder and compares the result with the kept files byte for byte. The
 * other two parse the kept .ico and .icns by hand, following the offsets and lengths stored in
 * them and decoding the embedded images, so they judge the container layout without relying on the
 * writer.
 */
using System.Buffers.Binary;
using System.Text;
using Mirelle.ContentBuilder.Icons;
using Mirelle.ContentBuilder.Tests.Tables;
using Mirelle.Engine.Assets;
using Mirelle.Tests;

namespace Mirelle.ContentBuilder.Tests.Icons;

/// <summary>The application icon files kept in content/icon: made from the SVG beside them, and readable as the
/// containers Windows and macOS expect.</summary>
public sealed class AppIconsTests : IDisposable
{
    private readonly TempFolder _tmp = new("icons");
    public void Dispose() => _tmp.Dispose();

    private static string IconDir => Path.Combine(TableStepTests.RepoContent(), "icon");

    [Fact]
    public void The_kept_icon_files_are_what_the_svg_makes_now()
    {
        AppIcons.Write(Path.Combine(IconDir, "mirelle.svg"), _tmp.Path);
        foreach (var name in AppIcons.FileNames())
            Assert.True(File.ReadAllBytes(Path.Combine(IconDir, name)).AsSpan().SequenceEqual(File.ReadAllBytes(_tmp.File(name))),
                $"content/icon/{name} is out of date: dotnet run --project tools/Mirelle.ContentBuilder -- icons content/icon/mirelle.svg content/icon");
    }

    [Fact]
    public void The_ico_lists_each_size_with_its_png()
    {
        var ico = File.ReadAllBytes(Path.Combine(IconDir, AppIcons.IcoName));
        // The header is three 16-bit fields: 0, then 1 for an icon, then the number of images.
        Assert.Equal((0, 1, AppIcons.IcoSizes.Length), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2), (int)BitConverter.ToUInt16(ico, 4)));
        for (int i = 0; i < AppIcons.IcoSizes.Length; i++)
        {
            // The directory follows the 6-byte header with 16 bytes per image, so the entry for i
            // = 2 starts at 6 + 32 = 38. Its width is one byte, and the data length and offset sit
            // at +8 and +12.
            int e = 6 + 16 * i, size = AppIcons.IcoSizes[i];
            Assert.Equal(size % 256, ico[e]);                      // 0 stands for 256
            int length = BitConverter.ToInt32(ico, e + 8), offset = BitConverter.ToInt32(ico, e + 12);
            Assert.True(offset + length <= ico.Length);
            var img = Texture2D.Decode("ico", ico[offset..(offset + length)]);
            Assert.Equal((size, size), (img.Width, img.Height));
        }
    }

    [Fact]
    public void The_icns_chains_its_typed_pngs_to_the_stated_length()
    {
        var icns = File.ReadAllBytes(Path.Combine(IconDir, AppIcons.IcnsName));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // Chunks start after the 8-byte file header. A chunk's length includes its own 8-byte type
        // and length fields, so the PNG begins at +8 and adding the length lands on the next
        // chunk.
        int at = 8;
        foreach (var (type, size) in AppIcons.IcnsTypes)
        {
            Assert.Equal(type, Encoding.ASCII.GetString(icns, at, 4));
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var img = Texture2D.Decode("icns", icns[(at + 8)..(at + length)]);
            Assert.Equal((size, size), (img.Width, img.Height));
            at += length;
        }
        // Ending exactly at the file's end rules out extra chunks after the listed types.
        Assert.Equal(icns.Length, at);
    }
}

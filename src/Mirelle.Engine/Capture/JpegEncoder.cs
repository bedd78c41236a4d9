/*
 * Checks that the buffer holds at least four bytes per pixel, then has StbImageWriteSharp compress
 * it into a memory stream and returns the bytes.
 */
using Mirelle.Engine.Assets;
using StbImageWriteSharp;

namespace Mirelle.Engine.Capture;

/// <summary>Writes RGBA8 pixels (rows top to bottom) as a baseline JPEG; alpha is dropped.</summary>
public static class JpegEncoder
{
    public const int DefaultQuality = 92;

    public static byte[] Encode(Texture2D image, int quality = DefaultQuality) => Encode(image.Width, image.Height, image.Pixels, quality);

    public static byte[] Encode(int width, int height, byte[] rgba, int quality = DefaultQuality)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("jpeg: pixels do not match the size");
        // Only a starting capacity; the stream grows if the JPEG is larger.
        using var s = new MemoryStream(width * height / 4 + 1024);
        // Out-of-range quality is clamped, not rejected: 0 becomes 1.
        new ImageWriter().WriteJpg(rgba, width, height, ColorComponents.RedGreenBlueAlpha, s, Math.Clamp(quality, 1, 100));
        return s.ToArray();
    }
}

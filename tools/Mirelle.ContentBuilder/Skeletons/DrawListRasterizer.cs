/*
 * Draws an engine draw list on the CPU into a bitmap. Render walks the commands in order, keeps
 * the scissor stack as saved canvas states and expands each mesh command into plain triangles.
 * ImageOf converts a texture on first use and keeps it in _images until Dispose, so one instance
 * can render many frames cheaply. The returned bitmap belongs to the caller, who may hand it to
 * SavePng.
 */
using Mirelle.Engine.Assets;
using Mirelle.Engine.Rendering;
using SkiaSharp;

namespace Mirelle.ContentBuilder.Skeletons;

/// <summary>Paints a draw list's meshes with SkiaSharp, so a test can look at what a frame would show.</summary>
public sealed class DrawListRasterizer : IDisposable
{
    private readonly Dictionary<Texture2D, SKImage> _images = new();

    public SKBitmap Render(DrawList list, int width, int height, SKColor background)
    {
        var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(background);
        var verts = list.Vertices;
        var indices = list.Indices;
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.PushScissor:
                    canvas.Save();
                    // ClipRect intersects with the clip already set, so a nested scissor can only
                    // narrow the outer one; the Restore of the matching pop brings the outer one
                    // back.
                    canvas.ClipRect(new SKRect(c.Scissor.X, c.Scissor.Y, c.Scissor.XMax, c.Scissor.YMax));
                    break;
                case DrawCommandKind.PopScissor:
                    canvas.Restore();
                    break;
                case DrawCommandKind.Mesh:
                    // The index range is flattened to one entry per index, so a quad of 4 vertices
                    // and 6 indices gives 6 points with two of them repeated.
                    var pos = new SKPoint[c.IndexCount];
                    var uv = new SKPoint[c.IndexCount];
                    var col = new SKColor[c.IndexCount];
                    var img = c.Texture == null ? null : ImageOf(c.Texture);
                    for (int i = 0; i < c.IndexCount; i++)
                    {
                        var v = verts[indices[c.FirstIndex + i]];
                        pos[i] = new SKPoint(v.Position.X, v.Position.Y);
                        // An image shader is addressed in pixels, not in 0..1: U 0.5 on a 256 px
                        // wide texture becomes 128.
                        uv[i] = img == null ? default : new SKPoint(v.Uv.X * img.Width, v.Uv.Y * img.Height);
                        col[i] = new SKColor(B(v.Color.R), B(v.Color.G), B(v.Color.B), B(v.Color.A));
                    }
                    using (var paint = new SKPaint { IsAntialias = true })
                    {
                        if (img != null)
                        {
                            using var shader = img.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear));
                            paint.Shader = shader;
                            // Modulate multiplies the vertex colour into the sampled texel, so
                            // white vertices show the texture unchanged.
                            canvas.DrawVertices(SKVertexMode.Triangles, pos, uv, col, SKBlendMode.Modulate, null, paint);
                        }
                        else
                        {
                            canvas.DrawVertices(SKVertexMode.Triangles, pos, null, col, SKBlendMode.Modulate, null, paint);
                        }
                    }
                    break;
            }
        }
        return bmp;
    }

    /// <summary>
    /// Colour channel 0..1 to a byte, clamped after rounding: 0.5 gives 128, 1.2 gives 306 and so
    /// 255.
    /// </summary>
    private static byte B(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255), 0, 255);

    private SKImage ImageOf(Texture2D t)
    {
        if (_images.TryGetValue(t, out var img)) return img;
        var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // The pixels are copied, so later changes to t.Pixels do not show while the image stays
        // cached.
        img = SKImage.FromPixelCopy(info, t.Pixels);
        _images[t] = img;
        return img;
    }

    public static void SavePng(SKBitmap bmp, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    public void Dispose()
    {
        foreach (var i in _images.Values) i.Dispose();
        _images.Clear();
    }
}

using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Mirelle.Engine.Raylib;

/// <summary>The window's icon (title bar, task bar, window switcher) from PNG files of several sizes. macOS shows the
/// application bundle's icon instead and has no window icons, so nothing is set there.</summary>
internal static unsafe class WindowIcon
{
    public static void Set(IReadOnlyList<string> pngFiles)
    {
        if (OperatingSystem.IsMacOS() || pngFiles.Count == 0) return;
        var images = new List<Image>();
        try
        {
            foreach (var f in pngFiles)
            {
                if (!File.Exists(f)) continue;
                var img = RL.LoadImage(f);
                if (img.Data == null) continue;
                RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                images.Add(img);
            }
            if (images.Count == 0) { Log.Warning($"window: no icon found ({pngFiles[0]} …)"); return; }
            var arr = images.ToArray();
            fixed (Image* p = arr) RL.SetWindowIcons(p, arr.Length);
        }
        finally
        {
            foreach (var img in images) RL.UnloadImage(img);
        }
    }
}

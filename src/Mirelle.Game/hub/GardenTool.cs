using System.Collections;
using System.Globalization;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Capture;
using Mirelle.Engine.Storage;

namespace Mirelle.Game;

/// <summary>The outcome of a gallery save: the file written, or why nothing was.</summary>
public sealed class PhotoSaveResult
{
    public string? Path;
    public string? Error;
    public bool Ok => Path != null;
}

/// <summary>Screen capture and the gallery: the photo's rectangle of the screen, and writing pictures to the
/// player's Pictures folder under unique, time-stamped names.</summary>
public static class GardenTool
{
    /// <summary>The game's own picture folder inside its data folder.</summary>
    public static string DefaultPath => Path.Combine(AppPaths.PersistentDataPath, "pic");

    /// <summary>A Pictures folder chosen on the command line (tests, portable use); null = the player's own.</summary>
    public static string? PicturesOverride { get => AppPaths.PicturesOverride; set => AppPaths.PicturesOverride = value; }

    public const string GalleryFolderName = "Mirelle";
    public const string PhotoExtension = ".jpg";

    // ---- where pictures go -------------------------------------------------------------------------------

    /// <summary>The gallery folder: the Pictures folder (the override, else the OS's own, see UserFolders)
    /// followed by "Mirelle".</summary>
    public static string GalleryFolder() => Path.Combine(AppPaths.PicturesPath, GalleryFolderName);

    /// <summary>The time-stamped name (24-hour clock, UTC) with a numeric suffix when a file of that name exists.</summary>
    public static string UniqueName(string folder, DateTime utc, string ext)
    {
        string stem = utc.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string name = stem + ext;
        for (int n = 2; File.Exists(Path.Combine(folder, name)); n++) name = stem + "_" + n.ToString(CultureInfo.InvariantCulture) + ext;
        return name;
    }

    /// <summary>Writes <paramref name="bytes"/> under a new name in <paramref name="folder"/>: into a temporary file
    /// first, then moved to a name no file has, so an existing picture is never overwritten and a failed write
    /// leaves no half file.</summary>
    public static string WriteNew(string folder, DateTime utc, string ext, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, ".saving-" + Guid.NewGuid().ToString("N") + ext);
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(bytes);
                f.Flush(true);
            }
            for (int tries = 0; ; tries++)
            {
                var target = Path.Combine(folder, UniqueName(folder, utc, ext));
                try
                {
                    File.Move(temp, target, overwrite: false);
                    return target;
                }
                catch (IOException) when (tries < 20 && File.Exists(target)) { }   // taken meanwhile: next suffix
            }
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // ---- capture ---------------------------------------------------------------------------------------

    /// <summary>The pixels a photo reads, in screen pixels with y measured up from the bottom edge: the screen
    /// minus the bars above and below. A window narrower than 1080 pixels is worked out as the same shape 1080 wide
    /// and scaled back, so every window shape keeps the same framing; a result that would not fit gives the whole
    /// screen.</summary>
    public static (int X, int Y, int Width, int Height) CaptureRect(int W, int H, bool isPad)
    {
        if (W < 1 || H < 1) return (0, 0, 1, 1);
        float k = W < 1080 ? W / 1080f : 1f;
        int w = W < 1080 ? 1080 : W, h = W < 1080 ? (int)MathF.Round(H / k) : H;
        int x, y, width, height;
        if (isPad) { x = 0; y = 300; width = w; height = h - 400; }
        else if (h <= 1920) { x = 0; y = 200; width = w; height = h - 300; }
        else
        {
            int d = (int)(w / 1080f * 1920f);
            if (d >= h) d = h - 2;
            x = 0; y = (h - d + 300) / 2 + 200; width = w; height = d - 300;
        }
        // What is read: two pixels fewer each way.
        width -= 2; height -= 2;
        if (k != 1f)
        {
            x = (int)(x * k); y = (int)(y * k);
            width = Math.Min(W - x, (int)MathF.Round(width * k)); height = Math.Min(H - y, (int)MathF.Round(height * k));
        }
        if (width < 1 || height < 1 || y < 0 || y + height > H || x + width > W) return (0, 0, W, H);
        return (x, y, width, height);
    }

    /// <summary>Stepwise: once the frame is drawn, reads the photo's rectangle of the screen and hands the image to
    /// <paramref name="call"/> half a second later. The rectangle is worked out from the window as it is now.</summary>
    public static IEnumerator SaveCanvasPicture(object? uIRect, string? name, Action<Texture2D>? call)
    {
        var (x, y, w, h) = CaptureRect(Screen.Width, Screen.Height, UiManager.instance is { IsAlive: true } ui && ui.IsPad);
        var req = FrameCapture.Request(new Rect(x, Screen.Height - y - h, w, h));
        yield return req;
        var image = req.Image!;
        yield return Wait.RealSeconds(0.5f);
        call?.Invoke(image);
    }

    /// <summary>Stepwise: encodes the image as JPEG and writes it to the gallery folder off the main thread, then
    /// reports. Nothing on screen is touched here; the caller shows the outcome.</summary>
    public static IEnumerator SavePicture(Texture2D texture2D, Action<PhotoSaveResult>? done)
    {
        yield return Wait.Frame;
        var result = new PhotoSaveResult();
        var folder = GalleryFolder();
        var when = DateTime.UtcNow;
        var job = Task.Run(() =>
        {
            try
            {
                result.Path = WriteNew(folder, when, PhotoExtension, JpegEncoder.Encode(texture2D));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                result.Error = e.Message;
            }
        });
        yield return Wait.Work(job);
        if (result.Ok)
        {
            Log.Info($"photo saved: {result.Path}");
            yield return Wait.Frame;
            ScanFile(result.Path!);
            yield return Wait.RealSeconds(0.1f);
        }
        else Log.Warning($"photo not saved in {folder}: {result.Error}");
        done?.Invoke(result);
    }

    /// <summary>Tells the system a picture is new. The desktop's file managers see new files by themselves.</summary>
    public static void ScanFile(string path) { }

    // ---- the game's own picture folder ---------------------------------------------------------------------

    public static void SavePictoStreamingAssets(Texture2D tex, string name)
    {
        Directory.CreateDirectory(DefaultPath);
        File.WriteAllBytes(Path.Combine(DefaultPath, name + ".png"), PngEncoder.Encode(tex));
    }

    public static IEnumerator SavePhotoForFile(Texture2D tex, string name)
    {
        yield return Wait.Frame;
        SavePictoStreamingAssets(tex, name);
    }

    /// <summary>A sprite of a picture file, or null when it cannot be read.</summary>
    public static Sprite? GetSpriteForPath(string filePath)
    {
        try
        {
            var tex = Texture2D.Decode(Path.GetFileNameWithoutExtension(filePath), File.ReadAllBytes(filePath));
            return new Sprite(tex.Name, tex, new Rect(0, 0, tex.Width, tex.Height), new System.Numerics.Vector2(0.5f, 0.5f));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"picture {filePath} not read: {e.Message}");
            return null;
        }
    }

    public static string GetLevelSaveSprite(int index)
    {
        if (!Directory.Exists(DefaultPath)) return "";
        var first = Directory.GetFiles(DefaultPath, "Story_" + index.ToString(CultureInfo.InvariantCulture) + ".png").FirstOrDefault();
        return first == null ? "" : Path.Combine(DefaultPath, Path.GetFileName(first));
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Capture;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.Skeletal;
using Mirelle.Engine.Storage;

namespace Mirelle.Game;

/// <summary>Small pictures of the character wearing each kept look. A picture is drawn off screen once, when the
/// look is kept or replaced, and kept as a PNG in the data folder ("Looks/look_&lt;id&gt;_&lt;time&gt;.png", the time the
/// look was kept, so a picture of an earlier outfit never passes for the new one); one that is missing
/// or unreadable is drawn again the next time the lookbook shows it. Without an off-screen renderer (the headless
/// host) nothing is drawn and the lookbook shows its stand-in picture.</summary>
public sealed class LookThumbnails
{
    public const int Width = 230, Height = 320;
    public const string Folder = "Looks";
    // A soft pink card behind her, the palette's pink light.
    private static readonly Color Backdrop = new(1f, 0.92f, 0.95f, 1f);
    // She fills this share of the picture's height.
    private const float Fill = 0.94f;

    private readonly Dictionary<int, (long Time, Sprite Sprite)> cache = new();
    private readonly Queue<SavedLook> waiting = new();
    private bool drawing;

    /// <summary>Raised with a look's id once its picture has been drawn.</summary>
    public event Action<int>? Drawn;

    public static string Dir => Path.Combine(AppPaths.PersistentDataPath, Folder);

    public static string FileOf(SavedLook look) =>
        Path.Combine(Dir, "look_" + look.Id.ToString(CultureInfo.InvariantCulture) + "_" + look.Time.ToString(CultureInfo.InvariantCulture) + ".png");

    /// <summary>The look's picture from memory or its file; null when there is none yet (then it is queued for
    /// drawing where a renderer exists).</summary>
    public Sprite? Get(SavedLook look)
    {
        if (cache.TryGetValue(look.Id, out var c) && c.Time == look.Time) return c.Sprite;
        var sprite = ReadFile(look);
        if (sprite != null)
        {
            cache[look.Id] = (look.Time, sprite);
            return sprite;
        }
        Request(look);
        return null;
    }

    private static Sprite? ReadFile(SavedLook look)
    {
        var path = FileOf(look);
        if (!File.Exists(path)) return null;
        try
        {
            var tex = Texture2D.Decode("look_" + look.Id, File.ReadAllBytes(path));
            return Sprite.FromTexture(tex);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"looks: picture of look {look.Id} unreadable ({e.Message}); drawing it again");
            return null;
        }
    }

    /// <summary>Forgets a look's picture (replaced or deleted) and, with <paramref name="deleteFile"/>, its file.</summary>
    public void Forget(int id, bool deleteFile)
    {
        if (cache.Remove(id, out var c)) c.Sprite.Texture.Unload();
        if (!deleteFile || !Directory.Exists(Dir)) return;
        try
        {
            foreach (var f in Directory.GetFiles(Dir, "look_" + id.ToString(CultureInfo.InvariantCulture) + "_*.png")) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"looks: old picture of look {id} not removed ({e.Message})"); }
    }

    /// <summary>Queues the look for drawing (one look a frame, so a full book does not stall a frame).</summary>
    public void Request(SavedLook look)
    {
        if (!Offscreen.Available || waiting.Contains(look)) return;
        waiting.Enqueue(look);
        if (drawing) return;
        var host = GameMain.instance;
        if (host == null || !host.IsAlive) { waiting.Clear(); return; }
        drawing = true;
        host.StartRoutine(DrawWaiting());
    }

    private IEnumerator DrawWaiting()
    {
        try
        {
            while (waiting.Count > 0)
            {
                var look = waiting.Dequeue();
                var stand = SceneObject.CreateUI("LookThumbnailStand", UiManager.instance.Transform);
                stand.SetActive(false);   // built and posed, never drawn on screen
                SpinePeoPleItem? rig = null;
                try
                {
                    rig = new SpinePeoPleItem(stand.Transform, DressAssetsPath.DefaultSpineID);
                    rig.InitData(DressData.StartPeopleID, -1);
                    rig.spineData.InitBodyData(new Dictionary<int, int>(look.Slots), look.Colourways);
                    rig.DressBody();
                }
                catch (Exception e)
                {
                    Log.Error($"looks: look {look.Id} could not be dressed for its picture ({e.Message})");
                    SceneObject.Destroy(stand);
                    continue;
                }
                // Covering garments hide what they cover one frame after they are put on.
                yield return null;
                if (Find(look) && Draw(look, rig)) Drawn?.Invoke(look.Id);
                SceneObject.Destroy(stand);
            }
        }
        finally { drawing = false; }
    }

    private static bool Find(SavedLook look) => DressData.Instance.Looks.Looks.Contains(look);

    private bool Draw(SavedLook look, SpinePeoPleItem rig)
    {
        rig._SkeletonGraphic.Pose(0);
        var skeleton = rig._Skeleton;
        var b = skeleton.GetBounds();
        if (b.Width <= 0 || b.Height <= 0) return false;
        float scale = MathF.Min(Height * Fill / b.Height, Width * Fill / b.Width);
        float cx = b.X + b.Width / 2, cy = b.Y + b.Height / 2;
        var list = new DrawList();
        var toPicture = SkeletonDrawer.ToScreen(new Vector2(Width / 2f - cx * scale, Height / 2f + cy * scale), scale);
        SkeletonDrawer.Draw(list, skeleton, toPicture, Color.White, rig.mat);
        var tex = Offscreen.Render(list, Width, Height, Backdrop);
        if (tex == null) return false;
        try
        {
            Directory.CreateDirectory(Dir);
            var path = FileOf(look);
            var tmp = path + ".tmp";
            File.WriteAllBytes(tmp, PngEncoder.Encode(tex));
            File.Move(tmp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"looks: picture of look {look.Id} not saved ({e.Message}); it is drawn again next time");
        }
        if (cache.Remove(look.Id, out var old)) old.Sprite.Texture.Unload();
        cache[look.Id] = (look.Time, Sprite.FromTexture(tex));
        Log.Info($"looks: picture of look {look.Id} drawn");
        return true;
    }
}

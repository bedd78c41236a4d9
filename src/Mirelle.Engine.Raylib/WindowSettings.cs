using System.Text.Json;

namespace Mirelle.Engine.Raylib;

/// <summary>The window as the player left it: its size when not full screen, and whether it was full screen.
/// Kept in "Window.json" in the data folder, read field by field: a missing, damaged or out-of-range value falls
/// back to its default on its own, and a broken file is left as it is until the next save.</summary>
public sealed class WindowSettings
{
    public const string FileName = "Window.json";
    /// <summary>The smallest window the layout can still be read in; smaller requests open at this size.</summary>
    public const int MinWidth = 360, MinHeight = 480, MaxSide = 8192;

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool FullScreen { get; set; }

    public static WindowSettings Load(string folder)
    {
        var s = new WindowSettings();
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return s;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var root = doc.RootElement;
            int w = Side(root, "width", MinWidth, s.Width), h = Side(root, "height", MinHeight, s.Height);
            s.Width = w; s.Height = h;
            if (root.TryGetProperty("fullScreen", out var f))
            {
                if (f.ValueKind is JsonValueKind.True or JsonValueKind.False) s.FullScreen = f.GetBoolean();
                else Log.Warning($"{FileName}: fullScreen is not true or false; the window opens windowed");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} could not be read ({e.Message}); the window opens at its default size");
            return new WindowSettings();
        }
        return s;
    }

    private static int Side(JsonElement root, string name, int min, int fallback)
    {
        if (!root.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= min && n <= MaxSide) return n;
        Log.Warning($"{FileName}: {name} must be a whole number from {min} to {MaxSide}; using {fallback}");
        return fallback;
    }

    /// <summary>Writes the file whole (a new file moved over the old), so a crash mid-write loses nothing.</summary>
    public void Save(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new { width = Width, height = Height, fullScreen = FullScreen },
                new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} not saved: {e.Message}");
        }
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>One look kept in the player's lookbook: an outfit (slot → item, slot 1 = skin colour, −1 = empty), the
/// colourways of its items, a name and when it was kept.</summary>
public sealed class SavedLook
{
    /// <summary>Stable number of the look (its thumbnail file is named after it).</summary>
    public int Id;
    public string Name = "";
    /// <summary>When the look was kept or last replaced, seconds since 1970 (UTC).</summary>
    public long Time;
    public Dictionary<int, int> Slots = new();
    /// <summary>Item → colourway, for the items that wear one other than their own.</summary>
    public Dictionary<int, int> Colourways = new();
}

/// <summary>The looks a player keeps to wear again: at most <see cref="Capacity"/>, stored under a key of their own,
/// one look per line so that a damaged line costs only that look. Keeping, replacing, renaming and deleting change
/// the store document at once; the progress keeper writes the file a moment later (a kept look is something a player
/// minds losing).</summary>
public sealed class LookBook
{
    public const string StoreKey = "MyLooks";
    public const int Capacity = 12;
    /// <summary>Characters a look's name may have.</summary>
    public const int NameLimit = 16;

    public readonly List<SavedLook> Looks = new();
    public readonly LookThumbnails Thumbs = new();

    public bool IsFull => Looks.Count >= Capacity;

    public SavedLook? Find(int id) => Looks.Find(l => l.Id == id);

    // ---- reading and writing the store

    /// <summary>Reads the looks from the store; a line that does not read as a look is dropped with one warning.</summary>
    public void Load()
    {
        Looks.Clear();
        string text;
        try { text = EaseUse.GetGlobleData(StoreKey, ""); }
        catch (Mirelle.Engine.Storage.SaveTypeException e)
        {
            Log.Warning($"looks: {e.Message}; the lookbook starts empty");
            return;
        }
        int line = 0;
        foreach (var raw in text.Split('\n'))
        {
            line++;
            if (raw.Trim().Length == 0) continue;
            var look = Parse(raw, out var why);
            if (look != null && Find(look.Id) != null) { why = $"a second look numbered {look.Id}"; look = null; }
            if (look == null || Looks.Count >= Capacity)
            {
                Log.Warning($"looks: entry {line} dropped ({(look == null ? why : "more than " + Capacity + " looks")})");
                continue;
            }
            Looks.Add(look);
        }
    }

    private void Store()
    {
        var sb = new StringBuilder();
        foreach (var l in Looks) sb.Append(Format(l)).Append('\n');
        // The progress keeper writes the file a moment later, with whatever else changed meanwhile.
        EaseUse.SetGlobleData(StoreKey, sb.ToString());
    }

    /// <summary>One look as one line of JSON.</summary>
    public static string Format(SavedLook l)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteNumber("id", l.Id);
            w.WriteString("name", l.Name);
            w.WriteNumber("time", l.Time);
            w.WriteStartObject("slots");
            foreach (var p in l.Slots) w.WriteNumber(p.Key.ToString(CultureInfo.InvariantCulture), p.Value);
            w.WriteEndObject();
            w.WriteStartObject("colourways");
            foreach (var p in l.Colourways) w.WriteNumber(p.Key.ToString(CultureInfo.InvariantCulture), p.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>A look from one stored line, or null with the reason.</summary>
    public static SavedLook? Parse(string line, out string why)
    {
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(line);
            var r = doc.RootElement;
            var look = new SavedLook
            {
                Id = r.GetProperty("id").GetInt32(),
                Name = r.GetProperty("name").GetString() ?? "",
                Time = r.GetProperty("time").GetInt64(),
            };
            if (look.Id <= 0) { why = "bad number"; return null; }
            if (look.Name.Length > NameLimit) look.Name = look.Name[..NameLimit];
            foreach (var p in r.GetProperty("slots").EnumerateObject())
            {
                int slot = int.Parse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture);
                if (slot < 1 || slot > OutfitCode.LastSlot) { why = $"slot {slot}"; return null; }
                look.Slots[slot] = p.Value.GetInt32();
            }
            if (!look.Slots.ContainsKey(1)) { why = "no skin colour"; return null; }
            if (r.TryGetProperty("colourways", out var cw))
                foreach (var p in cw.EnumerateObject())
                {
                    int item = int.Parse(p.Name, NumberStyles.None, CultureInfo.InvariantCulture);
                    int v = p.Value.GetInt32();
                    if (v > 0 && look.Slots.ContainsValue(item)) look.Colourways[item] = v;
                }
            return look;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException)
        {
            why = e is KeyNotFoundException ? "a field is missing" : "not a look";
            return null;
        }
    }

    // ---- changes

    /// <summary>Keeps an outfit as a new look; null when the book is full (the caller asks which look to replace).</summary>
    public SavedLook? Add(IReadOnlyDictionary<int, int> outfit, IReadOnlyDictionary<int, int> colourways, string name)
    {
        if (IsFull) return null;
        int id = 1;
        foreach (var l in Looks) id = Math.Max(id, l.Id + 1);
        var look = new SavedLook { Id = id, Name = Clip(name) };
        Fill(look, outfit, colourways);
        Looks.Add(look);
        Store();
        Thumbs.Forget(id, deleteFile: true);   // a picture left by a deleted look of that number
        Thumbs.Request(look);
        Log.Info($"looks: kept look {id} ({Looks.Count}/{Capacity})");
        return look;
    }

    /// <summary>Puts another outfit into a kept look; its name stays, its time is now.</summary>
    public void Replace(SavedLook look, IReadOnlyDictionary<int, int> outfit, IReadOnlyDictionary<int, int> colourways)
    {
        Fill(look, outfit, colourways);
        Store();
        Thumbs.Forget(look.Id, deleteFile: true);
        Thumbs.Request(look);
        Log.Info($"looks: look {look.Id} replaced");
    }

    public void Rename(SavedLook look, string name)
    {
        name = Clip(name.Trim());
        if (name.Length == 0 || name == look.Name) return;
        look.Name = name;
        Store();
    }

    public void Delete(SavedLook look)
    {
        if (!Looks.Remove(look)) return;
        Store();
        Thumbs.Forget(look.Id, deleteFile: true);
        Log.Info($"looks: look {look.Id} deleted");
    }

    private static string Clip(string name) => name.Length > NameLimit ? name[..NameLimit] : name;

    private static void Fill(SavedLook look, IReadOnlyDictionary<int, int> outfit, IReadOnlyDictionary<int, int> colourways)
    {
        look.Time = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        look.Slots = new Dictionary<int, int>();
        foreach (var p in outfit) look.Slots[p.Key] = p.Value;
        look.Colourways = new Dictionary<int, int>();
        foreach (var p in colourways)
            if (p.Value > 0 && look.Slots.ContainsValue(p.Key)) look.Colourways[p.Key] = p.Value;
    }

    // ---- wearing

    /// <summary>The look laid over <paramref name="current"/>: its skin and every item the player may wear now (and
    /// its empty slots); an item since locked or gone from the game leaves its slot as it is and is counted.</summary>
    public static Dictionary<int, int> WearOver(SavedLook look, IReadOnlyDictionary<int, int> current,
                                                out Dictionary<int, int> colourways, out int skipped)
    {
        skipped = 0;
        colourways = new Dictionary<int, int>();
        var result = new Dictionary<int, int>();
        foreach (var p in current) result[p.Key] = p.Value;
        var table = GlobalExcelData.dressUpExcelData;
        var colours = GlobalExcelData.colorExcelData.items ?? Array.Empty<ColorExcelItem>();
        foreach (var p in look.Slots)
        {
            int slot = p.Key, id = p.Value;
            if (slot == 1)
            {
                if (colours.Any(c => c.id == id)) result[1] = id;
                else skipped++;
                continue;
            }
            if (id == -1) { result[slot] = -1; continue; }
            var row = table.GetDressUpExcelItem(id);
            if (row == null || row.SlotID != slot || !OutfitCode.Wearable(id)) { skipped++; continue; }
            result[slot] = id;
            if (look.Colourways.TryGetValue(id, out var v) && v < GlobalExcelData.itemColourExcelData.GetCount(id)) colourways[id] = v;
        }
        return result;
    }

    /// <summary>The look's outfit code (as the dress-up screen's Copy gives).</summary>
    public static string Code(SavedLook look) => OutfitCode.Encode(look.Slots, look.Colourways);

    /// <summary>True when <paramref name="outfit"/> in <paramref name="colourways"/> is exactly this look.</summary>
    public static bool Same(SavedLook look, IReadOnlyDictionary<int, int> outfit, IReadOnlyDictionary<int, int> colourways)
    {
        for (int slot = 1; slot <= OutfitCode.LastSlot; slot++)
        {
            int a = look.Slots.TryGetValue(slot, out var x) ? x : -1, b = outfit.TryGetValue(slot, out var y) ? y : -1;
            if (a != b) return false;
            if (slot == 1 || a <= 0) continue;
            int ca = look.Colourways.TryGetValue(a, out var u) ? u : 0, cb = colourways.TryGetValue(b, out var w) ? w : 0;
            if (ca != cb) return false;
        }
        return true;
    }
}

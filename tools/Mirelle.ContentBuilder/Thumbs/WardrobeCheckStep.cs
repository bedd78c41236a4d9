/*
 * Checks that the clothing in the tables has the packed assets needed to wear and show it. Run
 * first reads the slots of the base body, then compares each DressUp item's skeleton with them and
 * looks for its thumbnail, and last checks the items in the People outfits. SlotsOf reads the
 * slots out of a packed skeleton, and Csv reads the tables afresh from disk. The step looks assets
 * up in the build context, so it has to run after the steps that put them there.
 */
using System.Text.Json;
using Mirelle.ContentBuilder.Skeletons;
using Mirelle.Engine.Skeletal;

namespace Mirelle.ContentBuilder.Thumbs;

/// <summary>Every clothing item the tables name can be worn and shown: it has skeleton data whose worn slots exist on
/// the base body with their setup art, and a thumbnail in its slot's folder; every suit's items can be worn.</summary>
public sealed class WardrobeCheckStep : IContentStep
{
    public const string Body = "149000101";
    public const string SpineFolder = "Assets/Brivo/DynamicAssets/spine/";
    public const string ThumbFolder = "Assets/Dress/DynamicAssets/thumb/";

    public int Order => 550;
    public string Name => "wardrobe";

    public void Run(BuildContext ctx)
    {
        var tables = Path.Combine(ctx.ContentRoot, "tables");
        var dressFile = Path.Combine(tables, "DressUp.csv");
        var slotFile = Path.Combine(tables, "Slot.csv");
        // Without both tables there is no wardrobe to check, so the step ends without an error.
        if (!File.Exists(dressFile) || !File.Exists(slotFile)) return;
        const string dressShown = "content/tables/DressUp.csv";

        var bodyPath = SpineFolder + Body + "/" + SkeletonStep.DataName;
        // Every item is measured against the body's slots, so a missing body gives one error and
        // stops, instead of one error for each slot of each item.
        if (!ctx.Assets.TryGetValue(bodyPath, out var bodyAsset))
        {
            ctx.Error(dressShown, $"the base body {Body} has no skeleton data ({bodyPath})");
            return;
        }
        var bodySlots = SlotsOf(bodyAsset.Bytes, bodyPath).Select(s => s.Name).ToHashSet(StringComparer.Ordinal);

        // Maps a slot id to its name, since the thumbnail folders carry both.
        var slotNames = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var r in Csv.Read(slotFile).Skip(1))
            if (r.Count >= 2) slotNames[r[0].Trim()] = r[1].Trim();

        var items = new HashSet<string>(StringComparer.Ordinal);
        var rows = Csv.Read(dressFile);
        for (int i = 1; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.Count < 3) continue;
            string id = r[0].Trim(), slot = r[2].Trim();
            string where = $"row {i + 1} item {id}";
            items.Add(id);
            var dataPath = SpineFolder + id + "/" + SkeletonStep.DataName;
            // The thumbnail is checked below even when the skeleton is missing or unreadable, so
            // one build shows both faults of an item.
            if (!ctx.Assets.TryGetValue(dataPath, out var data))
                ctx.Error(dressShown, $"{where}: no skeleton data (content/{SpineFolder}{id}/skeleton.json)");
            else
            {
                try
                {
                    // Only slots with a setup attachment count as worn. A slot that is listed but
                    // empty need not exist on the body.
                    var worn = SlotsOf(data.Bytes, dataPath).Where(s => s.Setup != null).ToList();
                    if (worn.Count == 0) ctx.Error(dressShown, $"{where}: its skeleton shows nothing (no slot has a setup attachment)");
                    foreach (var s in worn)
                    {
                        if (!bodySlots.Contains(s.Name)) ctx.Error(dressShown, $"{where}: slot \"{s.Name}\" does not exist on the body {Body}");
                        if (!s.HasSetupArt) ctx.Error(dressShown, $"{where}: slot \"{s.Name}\" names attachment \"{s.Setup}\", which its skin lacks");
                    }
                }
                catch (Exception e) when (e is InvalidDataException or JsonException or KeyNotFoundException)
                {
                    // Damaged data is reported for this item alone, and the loop goes on with the
                    // next one.
                    ctx.Error(dressShown, $"{where}: unreadable skeleton data: {e.Message}");
                }
            }
            if (!slotNames.TryGetValue(slot, out var slotName)) continue; // the table step reports a bad slot
            // For item 149000200 in slot 5 named Top, the path ends in "5_Top/149000200.png".
            // Renaming a slot in Slot.csv therefore moves the folder where its thumbnails are
            // expected.
            var thumb = $"{ThumbFolder}{slot}_{slotName}/{id}.png";
            if (!ctx.Assets.ContainsKey(thumb)) ctx.Error(dressShown, $"{where}: no thumbnail \"{thumb}\" (content/{ThumbFolder}{slot}_{slotName}/{id}.svg or .png)");
        }

        var peopleFile = Path.Combine(tables, "People.csv");
        if (!File.Exists(peopleFile)) return;
        var people = Csv.Read(peopleFile);
        // The column is found by its header, so it may move within the file. An empty file or a
        // missing header gives -1, and the outfits are not checked.
        int dressCol = people.Count > 0 ? people[0].FindIndex(h => h.Trim() == "InitialDressUp") : -1;
        if (dressCol < 0) return;
        for (int i = 1; i < people.Count; i++)
        {
            if (people[i].Count <= dressCol) continue;
            // The first pair is the skin colour, whose number is a Color id and has no skeleton.
            // Of "1_3&5_149000200&6_-1" only 149000200 is looked up.
            foreach (var pair in people[i][dressCol].Split('&').Skip(1))
            {
                var parts = pair.Split('_');
                // A pair of the wrong shape is passed over here because TableRules reports it, and
                // -1 means that the slot is bare.
                if (parts.Length != 2 || parts[1].Trim() == "-1") continue;
                var id = parts[1].Trim();
                if (!ctx.Assets.ContainsKey(SpineFolder + id + "/" + SkeletonStep.DataName))
                    ctx.Error("content/tables/People.csv", $"row {i + 1} InitialDressUp: item {id} has no skeleton data");
            }
        }
    }

    /// <summary>
    /// Setup is null for a slot that starts empty, and HasSetupArt is then false as well.
    /// </summary>
    private sealed record SlotInfo(string Name, string? Setup, bool HasSetupArt);

    /// <summary>Slots of a packed skeleton read from its JSON block (the atlas pages are not decoded).</summary>
    private static List<SlotInfo> SlotsOf(byte[] bytes, string name)
    {
        var (json, _) = SkeletonFormat.Unpack(bytes, name);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        JsonElement skin = default;
        // The "default" skin is optional. Without it hasSkin is false, and no slot counts as
        // having art.
        bool hasSkin = root.TryGetProperty("skins", out var skins) && skins.TryGetProperty("default", out skin);
        var list = new List<SlotInfo>();
        // GetProperty throws KeyNotFoundException when "slots" or a slot's "name" is absent, which
        // Run turns into an error for the item.
        foreach (var s in root.GetProperty("slots").EnumerateArray())
        {
            var slot = s.GetProperty("name").GetString()!;
            // A missing attachment and a JSON null are treated alike, as no setup attachment.
            string? setup = s.TryGetProperty("attachment", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            // The art must stand in the default skin under the slot's name and then the
            // attachment's name. The tests run left to right, so skin is not touched unless it was
            // found.
            bool art = setup != null && hasSkin && skin.TryGetProperty(slot, out var bySlot) && bySlot.TryGetProperty(setup, out _);
            list.Add(new SlotInfo(slot, setup, art));
        }
        return list;
    }
}

/// <summary>RFC 4180 rows of a small CSV file.</summary>
internal static class Csv
{
    /// <summary>
    /// Walks the text one character at a time. Inside quotes, commas and line breaks belong to the
    /// cell; outside, they end it. Cells are returned untrimmed, and the header comes back as an
    /// ordinary first row.
    /// </summary>
    public static List<List<string>> Read(string file)
    {
        var text = File.ReadAllText(file);
        var rows = new List<List<string>>();
        var row = new List<string>();
        var cell = new System.Text.StringBuilder();
        bool quoted = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                // A doubled quote inside quotes stands for one quote, and the second is skipped so
                // that it does not close the cell.
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else cell.Append(c);
            }
            else if (c == '"') quoted = true;
            else if (c == ',') { row.Add(cell.ToString()); cell.Clear(); }
            else if (c == '\n' || c == '\r')
            {
                // A carriage return followed by a line feed is one line end, not two.
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
                row.Add(cell.ToString()); cell.Clear();
                // A blank line gives a single empty cell and is dropped. A line with just a comma
                // has two cells and is kept.
                if (row.Count > 1 || row[0].Length > 0) rows.Add(row);
                row = new List<string>();
            }
            else cell.Append(c);
        }
        // Saves the last row when the file does not end in a line break. If it does, both buffers
        // are empty and nothing is added.
        if (cell.Length > 0 || row.Count > 0) { row.Add(cell.ToString()); rows.Add(row); }
        return rows;
    }
}

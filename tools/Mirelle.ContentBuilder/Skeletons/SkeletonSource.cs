/*
 * Reads a skeleton.json into typed records and refuses malformed input with a
 * SkeletonSourceException that carries the path to show the user. SkeletonSource.Read parses the
 * JSON, rejects unknown top-level fields, fills the scalar settings, and then walks bones, slots
 * and attachments in turn. The small helpers at the end (Text, Num, Opt, Positive, Numbers) do the
 * type checks and supply defaults. Bones must be read in file order, since each one looks up its
 * parent among those already added. Links from slots to bones and from attachments to slots are
 * not checked here.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mirelle.ContentBuilder.Skeletons;

/// <summary>Thrown for a fault in a skeleton's sources; the step reports it against the file and goes on.</summary>
public sealed class SkeletonSourceException(string file, string message) : Exception(message)
{
    /// <summary>
    /// The path as shown to the user, not necessarily one that can be opened. It can name a base
    /// skeleton's file instead of the one being packed.
    /// </summary>
    public string File { get; } = file;
}

/// <summary>
/// X and Y are canvas positions, not offsets from the parent. Parent is null only for the first
/// bone in the list.
/// </summary>
public sealed record SourceBone(string Name, string? Parent, float X, float Y, float Rotation, float ScaleX, float ScaleY);

/// <summary>
/// Bone is empty when the source names none. AttachmentGiven separates an explicit null attachment
/// from a missing field, since Attachment is null in both cases.
/// </summary>
public sealed record SourceSlot(string Name, string Bone, string? Attachment, bool AttachmentGiven, string? Color, string? Bend = null);

/// <summary>
/// A null position or size means the source left it out, which is kept distinct from a given 0.
/// </summary>
public sealed record RasterAttachment(string Slot, string Name, string Png, float? X, float? Y, float? Width, float? Height);

/// <summary>A parsed skeleton.json (canvas coordinates, y down, clockwise degrees).</summary>
public sealed class SkeletonSource
{
    public required string Folder { get; init; }
    public required string JsonFile { get; init; }
    public required byte[] JsonBytes { get; init; }
    public string? Base { get; init; }
    public string? Art { get; init; }
    public float OriginX { get; init; } = 500;
    public float OriginY { get; init; } = 1950;
    public float Scale { get; init; } = 1;
    public float AtlasScale { get; init; } = 1;
    public int PageSize { get; init; } = 2048;
    /// <summary>
    /// Keys ignore case, so "#FF00AA" and "#ff00aa" are one entry and the later one in the file
    /// wins.
    /// </summary>
    public Dictionary<string, string> Recolor { get; } = new(StringComparer.OrdinalIgnoreCase);
    public List<SourceBone> Bones { get; } = new();
    public List<SourceSlot> Slots { get; } = new();
    public List<RasterAttachment> Rasters { get; } = new();
    public JsonObject? Animations { get; init; }
    /// <summary>
    /// Tells an origin written in the file from the default, which OriginX and OriginY alone cannot
    /// show. HasScale does the same for Scale, so a written scale of 1 can be told from none.
    /// </summary>
    public bool HasOrigin { get; init; }
    public bool HasScale { get; init; }
    public string Shader { get; init; } = "default";
    public string MaterialColor { get; init; } = "#FFFFFFFF";

    /// <summary>
    /// Covers the top level only; unknown fields inside bones, slots, attachments or material pass
    /// without an error.
    /// </summary>
    private static readonly HashSet<string> KnownFields = new(StringComparer.Ordinal)
    {
        "base", "art", "origin", "scale", "atlasScale", "pageSize", "recolor", "bones", "slots", "attachments", "animations", "material",
    };

    /// <summary>
    /// Opens jsonFile but uses the shown path in its error messages. Faults in the content raise
    /// SkeletonSourceException, while a failed read surfaces as the IOException of the file call,
    /// so callers must handle both.
    /// </summary>
    public static SkeletonSource Read(string jsonFile, string shown)
    {
        var bytes = System.IO.File.ReadAllBytes(jsonFile);
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e) { throw new SkeletonSourceException(shown, $"bad JSON: {e.Message}"); }
        if (root is not JsonObject o) throw new SkeletonSourceException(shown, "the root must be a JSON object");
        // A misspelt field would otherwise be ignored and its default used without notice.
        foreach (var p in o)
            if (!KnownFields.Contains(p.Key))
                throw new SkeletonSourceException(shown, $"unknown field \"{p.Key}\" (known: {string.Join(", ", KnownFields)})");

        float[]? origin = o["origin"] is JsonNode on ? Numbers(on, 2, "origin", shown) : null;
        var material = o["material"] as JsonObject;
        // A base may be written as text or as a bare number, so 12 and "12" name the same folder.
        // The page size is cut to a whole number before its range is checked, so 1024.9 becomes
        // 1024. A JSON null counts as absent for these fields.
        var src = new SkeletonSource
        {
            Folder = Path.GetDirectoryName(jsonFile)!,
            JsonFile = jsonFile,
            JsonBytes = bytes,
            Base = o["base"] is JsonNode b ? b.GetValueKind() == JsonValueKind.Number ? b.ToJsonString() : Text(b, "base", shown) : null,
            Art = o["art"] is JsonNode a ? Text(a, "art", shown) : null,
            OriginX = origin?[0] ?? 500,
            OriginY = origin?[1] ?? 1950,
            HasOrigin = origin != null,
            HasScale = o["scale"] != null,
            Scale = Positive(o["scale"], 1, "scale", shown),
            AtlasScale = Positive(o["atlasScale"], 1, "atlasScale", shown),
            PageSize = (int)Positive(o["pageSize"], 2048, "pageSize", shown),
            Animations = o["animations"] switch
            {
                null => null,
                JsonObject ao => ao,
                _ => throw new SkeletonSourceException(shown, "\"animations\" must be an object of name → animation"),
            },
            Shader = material?["shader"] is JsonNode sh ? Text(sh, "material.shader", shown) : "default",
            MaterialColor = material?["color"] is JsonNode mc ? Text(mc, "material.color", shown) : "#FFFFFFFF",
        };
        // These limits need the finished object, because Positive only guarantees values above
        // zero.
        if (src.AtlasScale > 8) throw new SkeletonSourceException(shown, "\"atlasScale\" above 8 makes absurdly large pages");
        if (src.PageSize < 64 || src.PageSize > 8192) throw new SkeletonSourceException(shown, "\"pageSize\" must be in 64..8192");

        if (o["recolor"] is JsonNode rc)
        {
            if (rc is not JsonObject ro) throw new SkeletonSourceException(shown, "\"recolor\" must map \"#from\" to \"#to\"");
            foreach (var p in ro) src.Recolor[p.Key] = Text(p.Value, $"recolor.{p.Key}", shown);
        }

        if (o["bones"] is JsonNode bn)
        {
            if (bn is not JsonArray ba) throw new SkeletonSourceException(shown, "\"bones\" must be an array");
            foreach (var e in ba)
            {
                if (e is not JsonObject bo) throw new SkeletonSourceException(shown, "each bone must be an object");
                var name = Text(bo["name"], "bone name", shown);
                string? parent = bo["parent"] is JsonNode pn ? Text(pn, $"bone {name}: parent", shown) : null;
                // Only bones already read are searched, so parents precede their children in the
                // list and a cycle cannot be written.
                var prev = parent == null ? null : src.Bones.Find(x => x.Name == parent);
                if (parent != null && prev == null) throw new SkeletonSourceException(shown, $"bone {name}: parent \"{parent}\" is not a bone listed before it");
                if (src.Bones.Exists(x => x.Name == name)) throw new SkeletonSourceException(shown, $"duplicate bone \"{name}\"");
                // Any later bone without a parent hangs under the first one, which keeps a single
                // root. prev stays null here, so its missing x and y still come from the origin
                // and not from that root.
                if (parent == null && src.Bones.Count > 0) parent = src.Bones[0].Name;
                // A missing x or y is taken from the named parent: under a parent at (500, 1000),
                // a bone giving only x 560 lands at (560, 1000). Rotation and scale are not
                // inherited and default to 0 and 1.
                src.Bones.Add(new SourceBone(name, parent,
                    Num(bo["x"], prev?.X ?? src.OriginX, $"bone {name}: x", shown), Num(bo["y"], prev?.Y ?? src.OriginY, $"bone {name}: y", shown),
                    Num(bo["rotation"], 0, $"bone {name}: rotation", shown),
                    Num(bo["scaleX"], 1, $"bone {name}: scaleX", shown), Num(bo["scaleY"], 1, $"bone {name}: scaleY", shown)));
            }
        }

        if (o["slots"] is JsonNode sn)
        {
            if (sn is not JsonArray sa) throw new SkeletonSourceException(shown, "\"slots\" must be an array");
            foreach (var e in sa)
            {
                if (e is not JsonObject so) throw new SkeletonSourceException(shown, "each slot must be an object");
                var name = Text(so["name"], "slot name", shown);
                if (src.Slots.Exists(x => x.Name == name)) throw new SkeletonSourceException(shown, $"duplicate slot \"{name}\"");
                // The indexer returns null both for a missing key and for a JSON null, so presence
                // has to be asked for separately.
                bool given = so.ContainsKey("attachment");
                src.Slots.Add(new SourceSlot(name, so["bone"] is JsonNode sb ? Text(sb, $"slot {name}: bone", shown) : "",
                    so["attachment"] is JsonNode at ? Text(at, $"slot {name}: attachment", shown) : null, given,
                    so["color"] is JsonNode c ? Text(c, $"slot {name}: color", shown) : null,
                    so["bend"] is JsonNode bd ? Text(bd, $"slot {name}: bend", shown) : null));
            }
        }

        if (o["attachments"] is JsonNode an)
        {
            if (an is not JsonObject ao) throw new SkeletonSourceException(shown, "\"attachments\" must map slot → name → attachment");
            foreach (var slot in ao)
            {
                if (slot.Value is not JsonObject so) throw new SkeletonSourceException(shown, $"attachments.{slot.Key} must be an object");
                foreach (var att in so)
                {
                    var where = $"attachments.{slot.Key}.{att.Key}";
                    if (att.Value is not JsonObject ato) throw new SkeletonSourceException(shown, $"{where} must be an object");
                    // The png is required, because Text throws on a missing value; position and
                    // size may be left out.
                    src.Rasters.Add(new RasterAttachment(slot.Key, att.Key, Text(ato["png"], $"{where}.png", shown),
                        Opt(ato["x"], where, shown), Opt(ato["y"], where, shown), Opt(ato["width"], where, shown), Opt(ato["height"], where, shown)));
                }
            }
        }
        return src;
    }

    /// <summary>
    /// Also throws when the node is missing or null, which makes a field required wherever the
    /// caller has not tested for it first.
    /// </summary>
    internal static string Text(JsonNode? n, string what, string shown)
    {
        if (n is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        throw new SkeletonSourceException(shown, $"{what} must be text");
    }

    /// <summary>
    /// Missing and JSON null both give the default. Numbers written as text are refused, and so is
    /// a number too large for a float, which would otherwise come through as infinity.
    /// </summary>
    internal static float Num(JsonNode? n, float dflt, string what, string shown)
    {
        if (n == null) return dflt;
        if (n is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            float f = v.GetValue<float>();
            if (float.IsFinite(f)) return f;
        }
        throw new SkeletonSourceException(shown, $"{what} must be a number");
    }

    /// <summary>
    /// The 0 passed on is never used, because null has already been handled; a missing value stays
    /// null.
    /// </summary>
    private static float? Opt(JsonNode? n, string what, string shown) => n == null ? null : Num(n, 0, what, shown);

    private static float Positive(JsonNode? n, float dflt, string what, string shown)
    {
        float f = Num(n, dflt, $"\"{what}\"", shown);
        if (f <= 0) throw new SkeletonSourceException(shown, $"\"{what}\" must be positive");
        return f;
    }

    /// <summary>
    /// The length must match exactly, so callers may index the result without checking. A null
    /// element reads as 0.
    /// </summary>
    private static float[] Numbers(JsonNode n, int count, string what, string shown)
    {
        if (n is not JsonArray a || a.Count != count) throw new SkeletonSourceException(shown, $"\"{what}\" must be {count} numbers");
        return a.Select(x => Num(x, 0, $"\"{what}\"", shown)).ToArray();
    }
}

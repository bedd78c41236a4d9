using System.Globalization;
using System.Text.Json.Nodes;
using Mirelle.ContentBuilder.Sound;

namespace Mirelle.ContentBuilder.Tables;

/// <summary>Every action a solo-live level offers must play for a while on the player's body skeleton: the live
/// waits for the action to end before it takes the next tap, so an action of duration 0 (or an animation the body
/// does not have) would lock the action bar for the rest of the live.</summary>
public sealed class SoloLiveCheck : IContentStep
{
    public int Order => 160;
    public string Name => "solo-live actions";

    private const string LiveFile = "content/tables/LiveQuest.csv";

    public void Run(BuildContext ctx)
    {
        var live = SoundTables.Read(ctx.ContentRoot, "LiveQuest");
        var move = SoundTables.Read(ctx.ContentRoot, "MoveAnime");
        if (live == null || move == null) return;
        var durations = BodyAnimations(ctx);
        if (durations == null) return;
        var body = durations.Value.Body;
        var rows = new Dictionary<int, string>();
        foreach (var (_, r) in move)
            if (Int(r.GetValueOrDefault("id"), out var id)) rows[id] = r.GetValueOrDefault("MoveAnimeID", "").Trim();
        foreach (var (line, r) in live)
        {
            foreach (var part in r.GetValueOrDefault("Animation", "").Split('_'))
            {
                // A malformed or missing id is the table step's error.
                if (!Int(part, out var id) || !rows.TryGetValue(id, out var anim)) continue;
                if (!durations.Value.Map.TryGetValue(anim, out var d))
                    ctx.Error(LiveFile, $"row {line} field Animation: action {id} plays \"{anim}\", which body skeleton {body} does not have");
                else if (d <= 0)
                    ctx.Error(LiveFile, $"row {line} field Animation: action {id} plays \"{anim}\", which has duration 0 in body skeleton {body}");
            }
        }
    }

    private static bool Int(string? s, out int v) =>
        int.TryParse((s ?? "").Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    /// <summary>Animation name → duration of the player's body (People row named by Constant row 4); null when the
    /// content has no such skeleton source (a table-only folder).</summary>
    private static (string Body, Dictionary<string, float> Map)? BodyAnimations(BuildContext ctx)
    {
        var constant = SoundTables.Read(ctx.ContentRoot, "Constant");
        var people = SoundTables.Read(ctx.ContentRoot, "People");
        var player = constant?.FirstOrDefault(c => c.Row.GetValueOrDefault("id") == "4").Row?.GetValueOrDefault("Param1")?.Trim();
        var body = people?.FirstOrDefault(p => p.Row.GetValueOrDefault("id") == player).Row?.GetValueOrDefault("Body")?.Trim();
        if (string.IsNullOrEmpty(body)) return null;
        var file = Path.Combine(ctx.ContentRoot, "Assets", "Brivo", "DynamicAssets", "spine", body, "skeleton.json");
        if (!File.Exists(file)) return null;
        var map = new Dictionary<string, float>(StringComparer.Ordinal);
        try
        {
            if (JsonNode.Parse(File.ReadAllText(file))?["animations"] is JsonObject anims)
                foreach (var (name, a) in anims) map[name] = Duration(a);
        }
        catch (System.Text.Json.JsonException e)
        {
            ctx.Error("content/Assets/Brivo/DynamicAssets/spine/" + body + "/skeleton.json", e.Message);
            return null;
        }
        return (body, map);
    }

    // The stated duration, else the last key time of any timeline.
    private static float Duration(JsonNode? a)
    {
        if (a?["duration"] is JsonValue v && v.TryGetValue<double>(out var d)) return (float)d;
        return LastTime(a);
    }

    private static float LastTime(JsonNode? n) => n switch
    {
        JsonObject o => o.Select(p => p.Key == "time" && p.Value is JsonValue t && t.TryGetValue<double>(out var x) ? (float)x : LastTime(p.Value))
                         .DefaultIfEmpty(0).Max(),
        JsonArray arr => arr.Select(LastTime).DefaultIfEmpty(0).Max(),
        _ => 0,
    };
}

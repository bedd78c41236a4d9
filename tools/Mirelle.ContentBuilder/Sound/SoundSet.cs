using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Mirelle.ContentBuilder.Sound;

public enum SoundKind { Music, Effect }

/// <summary>A sound to make: its name, its resolved recipe (also its cache key) and the file it comes from.</summary>
public sealed record SoundSource(string Name, SoundKind Kind, string Recipe, string SourceFile);

public sealed record BuiltSound(string Name, SoundKind Kind, byte[] Wav, string SourceFile);

/// <summary>
/// Everything the game can play, from content/sound (instruments, music/*.json, effects.json, families.json)
/// plus one sound per table row that names one (MoveAnime, Gift, Chat).
/// </summary>
public static class SoundSet
{
    // Bump when the synthesiser's output changes, so cached renders are not reused.
    private const string SynthVersion = "mirelle-synth-1";

    public const string AssetPrefix = "Assets/Brivo/Sound/";
    public const string AssetSuffix = ".mp3";

    public static string AssetPath(string name) => AssetPrefix + name + AssetSuffix;

    /// <summary>A name is used as a file name inside an asset path: no separators, no "..", no control characters.</summary>
    public static bool IsSafeName(string name) =>
        name.Length is > 0 and <= 100 && name != "." && !name.Contains("..", StringComparison.Ordinal)
        && name.All(c => !char.IsControl(c) && c is not ('/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|'))
        && name.Trim() == name;

    private static string Rel(string contentRoot, string path) =>
        "content/" + Path.GetRelativePath(contentRoot, path).Replace('\\', '/');

    /// <summary>Lists every sound with its recipe. error(file, message) receives each problem; the rest still build.</summary>
    public static List<SoundSource> Collect(string contentRoot, Action<string, string> error)
    {
        var list = new List<SoundSource>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        string soundDir = Path.Combine(contentRoot, "sound");

        void Add(string name, SoundKind kind, string recipe, string file)
        {
            if (!IsSafeName(name)) { error(file, $"sound name \"{name}\" cannot be a file name"); return; }
            if (names.Add(name)) list.Add(new SoundSource(name, kind, recipe, file));
        }

        string musicDir = Path.Combine(soundDir, "music");
        if (Directory.Exists(musicDir))
            foreach (string f in Directory.EnumerateFiles(musicDir, "*.json").Order(StringComparer.Ordinal))
                if (TryCanonical(f, contentRoot, error) is { } json) Add(Path.GetFileNameWithoutExtension(f), SoundKind.Music, json, Rel(contentRoot, f));

        string effectsFile = Path.Combine(soundDir, "effects.json");
        if (LoadObject(effectsFile, contentRoot, error) is { } effects)
            foreach (var (name, node) in effects)
                if (node is JsonObject) Add(name, SoundKind.Effect, node.ToJsonString(), Rel(contentRoot, effectsFile));
                else error(Rel(contentRoot, effectsFile), $"effect \"{name}\" must be an object");

        string familiesFile = Path.Combine(soundDir, "families.json");
        var families = LoadObject(familiesFile, contentRoot, error) ?? new JsonObject();
        var familyFileRel = Rel(contentRoot, familiesFile);

        void FromFamily(string family, string name, string tableFile, Dictionary<string, string> vars)
        {
            if (names.Contains(name)) return;
            if (!IsSafeName(name)) { error(tableFile, $"sound name \"{name}\" cannot be a file name"); return; }
            if (families[family] is not JsonObject fam) { error(familyFileRel, $"no family \"{family}\" for sound \"{name}\""); return; }
            try { Add(name, SoundKind.Effect, Resolve(fam, name, vars), tableFile); }
            catch (FormatException e) { error(familyFileRel, $"{family} ({name}): {e.Message}"); }
        }

        // Families that name their own sounds (e.g. the numbered comment bursts).
        foreach (var (family, node) in families)
            if (node is JsonObject fo && fo["names"] is JsonArray fixedNames)
                foreach (var n in fixedNames)
                    if (n?.GetValueKind() == JsonValueKind.String) FromFamily(family, n.GetValue<string>(), familyFileRel, new());
                    else error(familyFileRel, $"family \"{family}\": names must be strings");

        // Tapping the hub character plays "interactive" + the MoveAnime id; in solo live an action plays its animation name.
        var move = SoundTables.Read(contentRoot, "MoveAnime");
        if (move != null)
            foreach (var (line, row) in move)
            {
                string rel = $"content/tables/MoveAnime.csv:{line}";
                if (row.TryGetValue("id", out string? id) && id.Trim().Length > 0)
                    FromFamily("interactive", "interactive" + id.Trim(), rel, new() { ["n"] = id.Trim() });
                if (row.TryGetValue("MoveAnimeID", out string? anim) && anim.Trim().Length > 0)
                    FromFamily("moveanime", anim.Trim(), rel + " MoveAnimeID", new());
            }
        var constant = SoundTables.Read(contentRoot, "Constant");
        if (constant != null)
            foreach (var (line, row) in constant)
                if (row.GetValueOrDefault("id")?.Trim() == "9" && row.GetValueOrDefault("Param1") is { } p1 && p1.Contains('&'))
                    foreach (string pose in p1[(p1.IndexOf('&') + 1)..].Split('_', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                        FromFamily("interactive", "interactive" + pose, $"content/tables/Constant.csv:{line} Param1", new() { ["n"] = pose });

        var gifts = SoundTables.Read(contentRoot, "Gift");
        if (gifts != null)
            foreach (var (line, row) in gifts)
                if (row.TryGetValue("Sound", out string? snd) && snd.Trim().Length > 0)
                    FromFamily("gift", snd.Trim(), $"content/tables/Gift.csv:{line} Sound", new());

        var chat = SoundTables.Read(contentRoot, "Chat");
        if (chat != null)
        {
            var texts = SoundTables.Texts(contentRoot);
            foreach (var (line, row) in chat)
            {
                if (!row.TryGetValue("Language", out string? lang) || lang.Trim().Length == 0) continue;
                var parts = lang.Split('_');
                string rel = $"content/tables/Chat.csv:{line} Language";
                if (parts.Length < 2 || parts[1].Trim().Length == 0) { error(rel, $"\"{lang}\" has no text id in element 1"); continue; }
                string textId = parts[1].Trim();
                string text = texts.GetValueOrDefault(textId) ?? "";
                // The bubble's tail side tells the two speakers of a duel apart: element 3 beside a character, 5 at a fixed place.
                int sideAt = parts[0].Trim() == "0" ? 5 : 3;
                string side = parts.Length > sideAt && parts[sideAt].Trim() != "0" ? "1" : "0";
                FromFamily("voice", textId, rel, new() { ["text"] = text, ["side"] = side });
            }
        }
        return list;
    }

    private static string? TryCanonical(string file, string contentRoot, Action<string, string> error)
    {
        try { return JsonNode.Parse(File.ReadAllText(file, Encoding.UTF8), null, RecipeJson.DocOptions)?.ToJsonString(); }
        catch (JsonException e) { error(Rel(contentRoot, file), e.Message); return null; }
    }

    private static JsonObject? LoadObject(string file, string contentRoot, Action<string, string> error)
    {
        if (!File.Exists(file)) return null;
        try
        {
            return JsonNode.Parse(File.ReadAllText(file, Encoding.UTF8), null, RecipeJson.DocOptions) as JsonObject
                ?? throw new JsonException("top level must be an object");
        }
        catch (JsonException e) { error(Rel(contentRoot, file), e.Message); return null; }
    }

    /// <summary>
    /// Fills a family's recipe for one name: "$var" strings (whole or inside a string) take the given variables
    /// ($name, $text, $n) or one choice of each list in "pick", chosen by the number in the name when the family
    /// says "pickBy": "number", else by a hash of the name, so every name sounds different but always the same;
    /// "by" gives chosen names (or other variables' values) their own values.
    /// </summary>
    internal static string Resolve(JsonObject family, string name, Dictionary<string, string> vars)
    {
        var all = new Dictionary<string, JsonNode?>(StringComparer.Ordinal) { ["name"] = JsonValue.Create(name) };
        foreach (var (k, v) in vars) all[k] = JsonValue.Create(v);
        var rng = new Rng(Rng.Hash(name));
        bool byNumber = family["pickBy"]?.GetValue<string>() == "number";
        long number = 0;
        if (byNumber)
        {
            string digits = new(name.Reverse().TakeWhile(char.IsDigit).Reverse().ToArray());
            byNumber = long.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out number);
        }
        if (family["pick"] is JsonObject pick)
            foreach (var (k, v) in pick)
            {
                if (v is not JsonArray arr || arr.Count == 0) throw new FormatException($"pick \"{k}\" must be a non-empty list");
                int idx = byNumber ? (int)(((number - 1) % arr.Count + arr.Count) % arr.Count) : rng.Int(arr.Count);
                all[k] = arr[idx]?.DeepClone();
            }
        // "by": { var: { value: { ... } } } — a name, a speaker side... with values of its own in place of the picks.
        if (family["by"] is JsonObject by)
            foreach (var (variable, table) in by)
                if (table is JsonObject t && all.TryGetValue(variable, out var current) && current is JsonValue cv
                    && cv.TryGetValue(out string? key) && t[key] is JsonObject own)
                    foreach (var (k, v) in own) all[k] = v?.DeepClone();
        if (family["recipe"] is not JsonObject recipe) throw new FormatException("family needs a \"recipe\" object");
        var filled = Substitute(recipe.DeepClone(), all);
        return filled!.ToJsonString();
    }

    private static JsonNode? Substitute(JsonNode? node, Dictionary<string, JsonNode?> vars)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    var old = o[key];
                    var now = Substitute(old, vars);
                    if (!ReferenceEquals(old, now)) o[key] = now;
                }
                return o;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    var old = a[i];
                    var now = Substitute(old, vars);
                    if (!ReferenceEquals(old, now)) a[i] = now;
                }
                return a;
            case JsonValue v when v.TryGetValue(out string? s) && s.Contains('$'):
                if (s.StartsWith('$') && vars.TryGetValue(s[1..], out var whole)) return whole?.DeepClone();
                foreach (var (k, val) in vars.OrderByDescending(p => p.Key.Length))
                    s = s.Replace("$" + k, val is JsonValue jv && jv.TryGetValue(out string? str) ? str : val?.ToJsonString(), StringComparison.Ordinal);
                return JsonValue.Create(s);
            default:
                return node;
        }
    }

    /// <summary>Instruments by name from content/sound/instruments.json, plus its text (part of every cache key).</summary>
    internal static (Dictionary<string, InstrumentDef> Map, string Text) Instruments(string contentRoot, Action<string, string> error)
    {
        string file = Path.Combine(contentRoot, "sound", "instruments.json");
        var map = new Dictionary<string, InstrumentDef>(StringComparer.Ordinal);
        if (!File.Exists(file)) return (map, "");
        string text = File.ReadAllText(file, Encoding.UTF8);
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, InstrumentDef>>(text, RecipeJson.Options) ?? new();
            foreach (var (k, v) in parsed)
            {
                try { Instrument.Validate(v); map[k] = v; }
                catch (FormatException e) { error(Rel(contentRoot, file), $"instrument \"{k}\": {e.Message}"); }
            }
        }
        catch (JsonException e) { error(Rel(contentRoot, file), e.Message); }
        return (map, text);
    }

    /// <summary>Synthesises one sound (no cache).</summary>
    internal static Rendered Render(SoundSource s, IReadOnlyDictionary<string, InstrumentDef> inst)
    {
        ulong seed = Rng.Hash(s.Name);
        try
        {
            if (s.Kind == SoundKind.Music)
                return Synth.Music(JsonSerializer.Deserialize<MusicRecipe>(s.Recipe, RecipeJson.Options)!, inst, seed);
            return Synth.Effect(JsonSerializer.Deserialize<EffectRecipe>(s.Recipe, RecipeJson.Options)!, inst, seed);
        }
        catch (JsonException e) { throw new FormatException(e.Message, e); }
    }

    /// <summary>
    /// Collects and synthesises every sound in parallel. With a cache folder each WAV is kept under a hash of its
    /// recipe, its instruments and the synthesiser version, so an unchanged build only reads files.
    /// </summary>
    public static List<BuiltSound> Build(string contentRoot, string? cacheDir, Action<string, string> error)
    {
        var sources = Collect(contentRoot, error);
        var (inst, instText) = Instruments(contentRoot, error);
        string? dir = cacheDir != null ? Path.Combine(cacheDir, "sound") : null;
        if (dir != null) Directory.CreateDirectory(dir);
        var results = new ConcurrentDictionary<string, BuiltSound>(StringComparer.Ordinal);
        var used = new ConcurrentDictionary<string, bool>(StringComparer.Ordinal);
        // Long pieces first so they do not finish last on one core.
        var order = sources.OrderBy(s => s.Kind == SoundKind.Music ? 0 : 1).ToList();
        Parallel.ForEach(order, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, s =>
        {
            string key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(
                SynthVersion + "\n" + s.Kind + "\n" + s.Name + "\n" + s.Recipe + "\n" + instText))).ToLowerInvariant();
            string? cached = dir != null ? Path.Combine(dir, key + ".wav") : null;
            used[key + ".wav"] = true;
            byte[]? wav = null;
            if (cached != null && File.Exists(cached))
            {
                try { wav = File.ReadAllBytes(cached); _ = Wav.Decode(wav); }
                catch (Exception e) when (e is IOException or FormatException) { wav = null; }
            }
            if (wav == null)
            {
                try
                {
                    var r = Render(s, inst);
                    wav = Wav.Encode(r.Samples, r.Rate);
                }
                catch (Exception e) when (e is FormatException or ArgumentException or AggregateException)
                {
                    error(s.SourceFile, $"sound \"{s.Name}\": {(e is AggregateException ae ? ae.Flatten().InnerExceptions[0].Message : e.Message)}");
                    return;
                }
                if (cached != null)
                {
                    // A cache that cannot be written only costs time on the next build.
                    string tmp = cached + "." + Guid.NewGuid().ToString("N") + ".tmp";
                    try
                    {
                        File.WriteAllBytes(tmp, wav);
                        File.Move(tmp, cached, overwrite: true);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                    }
                }
            }
            results[s.Name] = new BuiltSound(s.Name, s.Kind, wav, s.SourceFile);
        });
        // Renders of recipes that no longer exist would pile up with every edit: keep only this build's.
        if (dir != null)
            foreach (string f in Directory.EnumerateFiles(dir, "*.wav"))
                if (!used.ContainsKey(Path.GetFileName(f)))
                    try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return sources.Where(s => results.ContainsKey(s.Name)).Select(s => results[s.Name]).ToList();
    }
}

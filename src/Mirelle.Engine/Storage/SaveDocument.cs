/*
 * Holds typed values under string keys in memory and turns them into tagged JSON bytes and back.
 * Write stores a copy of the value and remembers the order in which keys first appeared; Read
 * checks the stored type against the requested one and hands out another copy. ToBytes walks that
 * order to produce the file form, while FromBytes checks the header and rebuilds a document by
 * sending each entry through ReadEntry and Write. SaveFile does the disk work and catches
 * SaveFormatException to fall back to a backup, and Preferences keeps one document in memory
 * behind its own lock.
 */
using System.Text;
using System.Text.Json;

namespace Mirelle.Engine.Storage;

/// <summary>The value types a save document can hold.</summary>
public enum SaveType { Int, Bool, String, IntList, IntArray, IntMap }

/// <summary>A key was read as another type than the one stored under it.</summary>
public sealed class SaveTypeException : Exception
{
    public SaveTypeException(string message) : base(message) { }
}

/// <summary>A save file whose content is not a save document (torn, garbled or foreign).</summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>One typed key/value document: int32, bool, string, list of int32, array of int32, map int32 → int32.
/// Collections are copied in and out, so a caller's list never aliases the stored one.</summary>
public sealed class SaveDocument
{
    /// <summary>
    /// Compared exactly on load, so changing this text makes existing save files unreadable.
    /// </summary>
    private const string Format = "mirelle-save";
    private const int Version = 1;

    /// <summary>
    /// The tag and the runtime type of the boxed value agree because Write derives both from T; the
    /// casts in Read, Copy and ToBytes depend on that. Keys are case-sensitive: "Diamond" and
    /// "diamond" are two entries.
    /// </summary>
    private readonly Dictionary<string, (SaveType Type, object Value)> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same keys as _values, in the order they were first written. Write, Delete and
    /// Clear must change both together, since ToBytes looks up each of these keys in _values.
    /// </summary>
    private readonly List<string> _order = new();

    public int Count => _values.Count;

    /// <summary>
    /// This is the live list, so adding or deleting a key while enumerating it makes the
    /// enumeration throw.
    /// </summary>
    public IEnumerable<string> Keys => _order;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public SaveType? TypeOf(string key) => _values.TryGetValue(key, out var v) ? v.Type : null;

    public static SaveType TypeFor<T>() => TypeFor(typeof(T));

    /// <summary>
    /// Matches the exact type with no conversion: long or IList&lt;int&gt; is refused even though
    /// its contents might fit. A new type needs a case here, in Copy if it is mutable, in TypeName,
    /// in ToBytes and in ReadEntry.
    /// </summary>
    public static SaveType TypeFor(Type t)
    {
        if (t == typeof(int)) return SaveType.Int;
        if (t == typeof(bool)) return SaveType.Bool;
        if (t == typeof(string)) return SaveType.String;
        if (t == typeof(List<int>)) return SaveType.IntList;
        if (t == typeof(int[])) return SaveType.IntArray;
        if (t == typeof(Dictionary<int, int>)) return SaveType.IntMap;
        throw new ArgumentException($"a save document cannot hold values of type {t.Name}");
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent.</summary>
    /// <exception cref="SaveTypeException">the key holds a value of another type</exception>
    public T Read<T>(string key, T defaultValue)
    {
        // Resolved before the lookup, so an unsupported T throws even when the key is absent.
        var want = TypeFor<T>();
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v.Type != want)
            throw new SaveTypeException($"save key \"{key}\" holds a value of type {v.Type}, read as {want}");
        return (T)Copy(v.Type, v.Value)!;
    }

    /// <summary>
    /// Overwriting a key keeps its place in the order but may change its type: after an int is
    /// replaced by a string, Read&lt;int&gt; on that key throws.
    /// </summary>
    public void Write<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var type = TypeFor<T>();
        if (value is null) throw new ArgumentNullException(nameof(value), $"save key \"{key}\" cannot hold null");
        // Has to run before the assignment below, after which the key would be present and a new
        // one would never be recorded.
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = (type, Copy(type, value));
    }

    /// <summary>
    /// The result tells whether anything changed; Preferences uses it to skip a needless save.
    /// </summary>
    public bool Delete(string key)
    {
        if (!_values.Remove(key)) return false;
        _order.Remove(key);
        return true;
    }

    public void Clear()
    {
        _values.Clear();
        _order.Clear();
    }

    /// <summary>
    /// Lists, arrays and maps hold plain ints, so one level of copying separates them fully. The
    /// other types are immutable and can be shared.
    /// </summary>
    private static object Copy(SaveType type, object value) => type switch
    {
        SaveType.IntList => new List<int>((List<int>)value),
        SaveType.IntArray => ((int[])value).ToArray(),
        SaveType.IntMap => new Dictionary<int, int>((Dictionary<int, int>)value),
        _ => value,
    };

    /// <summary>
    /// These names are part of the file format and must match the cases in ReadEntry; renaming one
    /// makes older files fail to load.
    /// </summary>
    private static string TypeName(SaveType t) => t switch
    {
        SaveType.Int => "int",
        SaveType.Bool => "bool",
        SaveType.String => "string",
        SaveType.IntList => "intList",
        SaveType.IntArray => "intArray",
        SaveType.IntMap => "intMap",
        _ => throw new ArgumentOutOfRangeException(nameof(t)),
    };

    // File form (UTF-8 JSON, one value per key, each tagged with its type):
    // {"format":"mirelle-save","version":1,"values":{"Diamond":{"int":5},"hasshop":{"intList":[1,2]},"MainBodyData":{"intMap":{"1":3}}}}
    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so it is disposed by this inner block before ms.ToArray()
        // reads the stream; otherwise the end of the document could be missing.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
            w.WriteStartObject("values");
            foreach (var key in _order)
            {
                var (type, value) = _values[key];
                w.WriteStartObject(key);
                var name = TypeName(type);
                switch (type)
                {
                    case SaveType.Int: w.WriteNumber(name, (int)value); break;
                    case SaveType.Bool: w.WriteBoolean(name, (bool)value); break;
                    case SaveType.String: w.WriteString(name, (string)value); break;
                    // Both have the same JSON form, such as [1,2]; the tag alone decides which
                    // type comes back on load.
                    case SaveType.IntList:
                    case SaveType.IntArray:
                        w.WriteStartArray(name);
                        foreach (var i in (IEnumerable<int>)value) w.WriteNumberValue(i);
                        w.WriteEndArray();
                        break;
                    case SaveType.IntMap:
                        w.WriteStartObject(name);
                        // JSON property names are strings, so map key -3 is written as "-3" in
                        // culture-independent digits, the form ReadEntry parses.
                        foreach (var kv in (Dictionary<int, int>)value)
                            w.WriteNumber(kv.Key.ToString(System.Globalization.CultureInfo.InvariantCulture), kv.Value);
                        w.WriteEndObject();
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <exception cref="SaveFormatException">the bytes are not a complete save document</exception>
    public static SaveDocument FromBytes(byte[] bytes)
    {
        JsonDocument json;
        // A byte-order mark (some editors write one) is not part of the document.
        var body = bytes.AsMemory();
        if (body.Span.StartsWith(Encoding.UTF8.Preamble)) body = body[Encoding.UTF8.Preamble.Length..];
        try
        {
            // Parsing is strict, without the comments and trailing commas JsonFields allows. An
            // empty file or one cut off midway fails here.
            json = JsonDocument.Parse(body);
        }
        catch (JsonException e)
        {
            throw new SaveFormatException($"not a save document ({e.Message})", e);
        }
        // Elements are valid only until json is disposed; ReadEntry turns them into ordinary
        // values first, so the returned document does not depend on it.
        using (json)
        {
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
                throw new SaveFormatException("not a save document (format marker missing)");
            // Version 2 or higher is refused because its layout is unknown here; 1 and lower
            // numbers pass.
            if (!root.TryGetProperty("version", out var ver) || !ver.TryGetInt32(out var v) || v > Version)
                throw new SaveFormatException("save document of an unknown version");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new SaveFormatException("save document without values");
            var doc = new SaveDocument();
            foreach (var entry in values.EnumerateObject())
            {
                // One malformed entry rejects the whole document, so the caller never receives a
                // partly filled one. If a key appears twice, the later value wins.
                try
                {
                    ReadEntry(doc, entry);
                }
                catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException or ArgumentException)
                {
                    throw new SaveFormatException($"save key \"{entry.Name}\" is malformed ({e.Message})", e);
                }
            }
            return doc;
        }
    }

    private static void ReadEntry(SaveDocument doc, JsonProperty entry)
    {
        var tagged = entry.Value.EnumerateObject().ToList();
        // Both {} and {"int":1,"bool":true} are refused, as neither names exactly one type.
        if (tagged.Count != 1) throw new FormatException("expected one typed value");
        var t = tagged[0];
        var key = entry.Name;
        switch (t.Name)
        {
            // GetInt32 throws for 1.5, for a number beyond 32 bits and for a quoted "5"; FromBytes
            // adds the key name to the error.
            case "int": doc.Write(key, t.Value.GetInt32()); break;
            case "bool": doc.Write(key, t.Value.GetBoolean()); break;
            // GetString gives null for a JSON null, which Write would refuse, hence the fallback.
            case "string": doc.Write(key, t.Value.GetString() ?? ""); break;
            case "intList": doc.Write(key, t.Value.EnumerateArray().Select(e => e.GetInt32()).ToList()); break;
            case "intArray": doc.Write(key, t.Value.EnumerateArray().Select(e => e.GetInt32()).ToArray()); break;
            case "intMap":
                // Add, unlike the indexer, throws on a repeated key, so "1" and "01", which both
                // parse to 1, make the entry malformed.
                var map = new Dictionary<int, int>();
                foreach (var p in t.Value.EnumerateObject())
                    map.Add(int.Parse(p.Name, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture), p.Value.GetInt32());
                doc.Write(key, map);
                break;
            default: throw new FormatException($"unknown value type \"{t.Name}\"");
        }
    }
}

using System.Buffers;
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

    /// <summary>Counts the changes of the document's values (a write of the value already held is none).</summary>
    public long Revision { get; private set; }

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

    public void Write<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var type = TypeFor<T>();
        if (value is null) throw new ArgumentNullException(nameof(value), $"save key \"{key}\" cannot hold null");
        if (_values.TryGetValue(key, out var held))
        {
            if (held.Type == type && SameValue(type, held.Value, value)) return;
        }
        else _order.Add(key);
        _values[key] = (type, Copy(type, value));
        Revision++;
    }

    public bool Delete(string key)
    {
        if (!_values.Remove(key)) return false;
        _order.Remove(key);
        Revision++;
        return true;
    }

    public void Clear()
    {
        _values.Clear();
        _order.Clear();
        Revision++;
    }

    // Ints and bools compare unboxed: the game writes its whole profile on every save, nearly all of it unchanged.
    private static bool SameValue<T>(SaveType type, object held, T value)
    {
        if (typeof(T) == typeof(int)) return held is int h && h == (int)(object)value!;
        if (typeof(T) == typeof(bool)) return held is bool h && h == (bool)(object)value!;
        return Same(type, held, value!);
    }

    private static bool Same(SaveType type, object a, object b) => type switch
    {
        SaveType.IntList or SaveType.IntArray => ((IEnumerable<int>)a).SequenceEqual((IEnumerable<int>)b),
        SaveType.IntMap => ((Dictionary<int, int>)a).Count == ((Dictionary<int, int>)b).Count
                           && ((Dictionary<int, int>)a).All(kv => ((Dictionary<int, int>)b).TryGetValue(kv.Key, out var v) && v == kv.Value),
        _ => a.Equals(b),
    };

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
    public byte[] ToBytes() => Serialize().ToArray();

    // The file form is built in a buffer and writer the document keeps, so the saves of a running game (one a
    // second while the fans rise in a live) allocate nothing.
    private ArrayBufferWriter<byte>? _buffer;
    private Utf8JsonWriter? _writer;

    /// <summary>The file form in the document's own buffer: valid until the document is serialised again.</summary>
    public ReadOnlySpan<byte> Serialize()
    {
        _buffer ??= new ArrayBufferWriter<byte>(4096);
        _buffer.ResetWrittenCount();
        if (_writer == null) _writer = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true });
        else _writer.Reset(_buffer);
        var w = _writer;
        w.WriteStartObject();
        w.WriteString("format", Format);
        w.WriteNumber("version", Version);
        w.WriteStartObject("values");
        Span<char> number = stackalloc char[11];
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
                case SaveType.IntList:
                    w.WriteStartArray(name);
                    foreach (var i in (List<int>)value) w.WriteNumberValue(i);
                    w.WriteEndArray();
                    break;
                case SaveType.IntArray:
                    w.WriteStartArray(name);
                    foreach (var i in (int[])value) w.WriteNumberValue(i);
                    w.WriteEndArray();
                    break;
                case SaveType.IntMap:
                    w.WriteStartObject(name);
                    foreach (var kv in (Dictionary<int, int>)value)
                    {
                        kv.Key.TryFormat(number, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
                        w.WriteNumber(number[..n], kv.Value);
                    }
                    w.WriteEndObject();
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        return _buffer.WrittenSpan;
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
            json = JsonDocument.Parse(body);
        }
        catch (JsonException e)
        {
            throw new SaveFormatException($"not a save document ({e.Message})", e);
        }
        using (json)
        {
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
                throw new SaveFormatException("not a save document (format marker missing)");
            if (!root.TryGetProperty("version", out var ver) || !ver.TryGetInt32(out var v) || v > Version)
                throw new SaveFormatException("save document of an unknown version");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new SaveFormatException("save document without values");
            var doc = new SaveDocument();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var entry in values.EnumerateObject())
            {
                // A key written twice has no one value to trust: it reads as missing.
                if (!seen.Add(entry.Name))
                {
                    doc.Delete(entry.Name);
                    doc.Problem(entry.Name, null, "is written twice");
                    continue;
                }
                ReadEntry(doc, entry);
            }
            return doc;
        }
    }

    /// <summary>Values of the file that could not be read (the key or one element of it reads as missing); empty for a
    /// document that read whole or was built in memory.</summary>
    public IReadOnlyList<SaveProblem> Problems => _problems;

    private readonly List<SaveProblem> _problems = new();

    public bool HasProblem(string key) => _problems.Exists(p => p.Key == key);

    private void Problem(string key, string? element, string reason)
    {
        _problems.RemoveAll(p => p.Key == key && p.Element == element);
        _problems.Add(new SaveProblem(key, element, reason));
    }

    /// <summary>Copies <paramref name="key"/> as <paramref name="from"/> holds it (the backup's value of a damaged key).</summary>
    public bool CopyFrom(SaveDocument from, string key)
    {
        if (!from._values.TryGetValue(key, out var v)) return false;
        if (!_values.ContainsKey(key)) _order.Add(key);
        _values[key] = (v.Type, Copy(v.Type, v.Value));
        Revision++;
        return true;
    }

    static string Raw(JsonElement e)
    {
        var raw = e.GetRawText();
        return raw.Length > 40 ? raw[..40] + "…" : raw;
    }

    static bool Int(JsonElement e, out int v)
    {
        v = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out v);
    }

    // One entry: a bad value drops its key, a bad element drops only that element (an array's reads as 0), each noted.
    private static void ReadEntry(SaveDocument doc, JsonProperty entry)
    {
        var key = entry.Name;
        if (entry.Value.ValueKind != JsonValueKind.Object) { doc.Problem(key, null, $"is {Raw(entry.Value)}, not one typed value"); return; }
        var tagged = entry.Value.EnumerateObject().ToList();
        if (tagged.Count != 1) { doc.Problem(key, null, $"is {Raw(entry.Value)}, not one typed value"); return; }
        var t = tagged[0];
        var v = t.Value;
        switch (t.Name)
        {
            case "int":
                if (Int(v, out var i)) doc.Write(key, i);
                else doc.Problem(key, null, $"is {Raw(v)}, not an int32");
                break;
            case "bool":
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) doc.Write(key, v.GetBoolean());
                else doc.Problem(key, null, $"is {Raw(v)}, not true or false");
                break;
            case "string":
                if (v.ValueKind == JsonValueKind.String) doc.Write(key, v.GetString()!);
                else doc.Problem(key, null, $"is {Raw(v)}, not a string");
                break;
            case "intList":
            case "intArray":
            {
                if (v.ValueKind != JsonValueKind.Array) { doc.Problem(key, null, $"is {Raw(v)}, not a list of int32"); return; }
                var list = new List<int>();
                int n = 0;
                foreach (var e in v.EnumerateArray())
                {
                    if (Int(e, out var x)) list.Add(x);
                    else
                    {
                        doc.Problem(key, n.ToString(System.Globalization.CultureInfo.InvariantCulture), $"element {n} is {Raw(e)}, not an int32");
                        if (t.Name == "intArray") list.Add(0);   // the others keep their places
                    }
                    n++;
                }
                if (t.Name == "intList") doc.Write(key, list);
                else doc.Write(key, list.ToArray());
                break;
            }
            case "intMap":
            {
                if (v.ValueKind != JsonValueKind.Object) { doc.Problem(key, null, $"is {Raw(v)}, not a map of int32"); return; }
                var map = new Dictionary<int, int>();
                var twice = new HashSet<int>();
                foreach (var p in v.EnumerateObject())
                {
                    if (!int.TryParse(p.Name, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var k))
                        doc.Problem(key, p.Name, $"has the key \"{p.Name}\", not an int32");
                    else if (map.ContainsKey(k) || twice.Contains(k))
                    {
                        // "1" and "01" are one element written twice: neither value is trusted.
                        map.Remove(k);
                        twice.Add(k);
                        doc.Problem(key, k.ToString(System.Globalization.CultureInfo.InvariantCulture), $"has element {k} twice");
                    }
                    else if (!Int(p.Value, out var x))
                        doc.Problem(key, k.ToString(System.Globalization.CultureInfo.InvariantCulture), $"element {k} is {Raw(p.Value)}, not an int32");
                    else map[k] = x;
                }
                doc.Write(key, map);
                break;
            }
            default: doc.Problem(key, null, $"has the unknown value type \"{t.Name}\""); break;
        }
    }
}

/// <summary>A value of a save file that did not read: the key (<see cref="Element"/> null) or one element of it.</summary>
public sealed record SaveProblem(string Key, string? Element, string Reason);

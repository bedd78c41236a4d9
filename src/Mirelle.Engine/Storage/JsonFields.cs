using System.Reflection;
using System.Text.Json;

namespace Mirelle.Engine.Storage;

/// <summary>Reads a settings object field by field: a field of the wrong type keeps its default with one warning
/// naming it, and the rest of the file still counts. Nested settings objects (classes of plain properties) are read
/// the same way; lists and dictionaries are read whole.</summary>
public static class JsonFields
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Fills <paramref name="target"/> (already holding its defaults) from the JSON text. False when the text
    /// is not a JSON object at all (logged; the defaults stand).</summary>
    public static bool Read(object target, string json, string file, JsonSerializerOptions options)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, DocumentOptions); }
        catch (JsonException e)
        {
            Log.Warning($"{file}: not readable as JSON ({e.Message}); every field keeps its default");
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{file}: not a JSON object; every field keeps its default");
                return false;
            }
            Fill(target, doc.RootElement, file, "", options);
        }
        return true;
    }

    static void Fill(object target, JsonElement obj, string file, string prefix, JsonSerializerOptions options)
    {
        var props = target.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0)
            .ToDictionary(p => p.Name, StringComparer.OrdinalIgnoreCase);
        foreach (var field in obj.EnumerateObject())
        {
            if (!props.TryGetValue(field.Name, out var p)) continue;   // unknown fields are left for newer versions
            var name = prefix + p.Name;
            var current = p.GetValue(target);
            if (IsSettingsObject(p.PropertyType) && current != null)
            {
                if (field.Value.ValueKind == JsonValueKind.Object) Fill(current, field.Value, file, name + ".", options);
                else Bad(file, name, field.Value, "an object");
                continue;
            }
            try
            {
                var value = field.Value.Deserialize(p.PropertyType, options);
                if (value == null && current != null) { Bad(file, name, field.Value, "a value"); continue; }
                p.SetValue(target, value);
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException)
            {
                Bad(file, name, field.Value, Describe(p.PropertyType));
            }
        }
    }

    static void Bad(string file, string name, JsonElement value, string expected)
    {
        var raw = value.GetRawText();
        if (raw.Length > 40) raw = raw[..40] + "…";
        Log.Warning($"{file}: field \"{name}\" is {raw}, not {expected}; it keeps its default");
    }

    static string Describe(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(string)) return "a string";
        if (t.IsPrimitive || t == typeof(decimal)) return "a number";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return "an object of values";
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return "a list";
        return "a " + t.Name;
    }

    static bool IsSettingsObject(Type t) =>
        t.IsClass && t != typeof(string) && !t.IsGenericType && !t.IsArray && t.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>The value inside [lo, hi]; outside, the nearest bound with a warning naming the field.</summary>
    public static int Clamp(int v, int lo, int hi, string file, string name)
    {
        if (v >= lo && v <= hi) return v;
        int c = Math.Clamp(v, lo, hi);
        Log.Warning($"{file}: field \"{name}\" is {v}, outside {lo}..{hi}; using {c}");
        return c;
    }

    public static float Clamp(float v, float lo, float hi, string file, string name)
    {
        if (v >= lo && v <= hi) return v;
        float c = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        Log.Warning($"{file}: field \"{name}\" is {v}, outside {lo}..{hi}; using {c}");
        return c;
    }
}

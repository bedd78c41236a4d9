namespace Mirelle.Engine.Assets;

/// <summary>Resources shipped beside the executable and loaded by name (tables, the localisation package).
/// Each is a file "&lt;Root&gt;/&lt;name&gt;.bytes".</summary>
public static class BuiltInResources
{
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string PathOf(string name) => Path.Combine(Root, name + ".bytes");

    /// <summary>The resource's bytes, or null when it is not shipped.</summary>
    public static byte[]? LoadBytes(string name)
    {
        if (name.Contains("..") || Path.IsPathRooted(name)) return null;
        var p = PathOf(name);
        return File.Exists(p) ? File.ReadAllBytes(p) : null;
    }

    public static TextAsset? Load(string name)
    {
        var b = LoadBytes(name);
        return b == null ? null : new TextAsset(name, b);
    }
}

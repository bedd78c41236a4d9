namespace Mirelle.Engine.Assets;

/// <summary>Resources shipped beside the executable and loaded by name (tables, the localisation package).
/// Each is a file "&lt;Root&gt;/&lt;name&gt;.bytes".</summary>
public static class BuiltInResources
{
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string PathOf(string name) => Path.Combine(Root, name + ".bytes");

    /// <summary>The content builder's list of the shipped resources; while set, each resource is checked against it
    /// as it is read, and a listed one that is missing or changed is damaged content. Null: nothing is checked
    /// (tests that write resources by hand).</summary>
    public static Bundles.ContentChecksums? Checksums { get; set; }

    /// <summary>Reads the list beside the resources and checks every listed file is there with its size. A missing
    /// or damaged list, or a missing or cut file, throws (wrapped) <see cref="Bundles.DamagedContentException"/>.</summary>
    public static void CheckShipped()
    {
        var sums = Bundles.ContentChecksums.Load(Root);
        sums.VerifyStart();
        Checksums = sums;
    }

    /// <summary>The resource's bytes, or null when it is not shipped.</summary>
    public static byte[]? LoadBytes(string name)
    {
        if (name.Contains("..") || Path.IsPathRooted(name)) return null;
        var p = PathOf(name);
        var sums = Checksums;
        if (sums != null && sums.Lists(p)) sums.VerifyFile(p);   // a listed file must be there, whole
        else if (!File.Exists(p)) return null;
        return File.ReadAllBytes(p);
    }

    public static TextAsset? Load(string name)
    {
        var b = LoadBytes(name);
        return b == null ? null : new TextAsset(name, b);
    }
}

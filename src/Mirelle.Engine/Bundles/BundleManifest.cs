using Mirelle.Engine.Assets;

namespace Mirelle.Engine.Bundles;

/// <summary>Each bundle's direct dependencies by bundle name; the only asset of the platform manifest bundle.
/// Bytes: u16 bundle count, then per bundle: string name, u16 n, n × string dependency name.</summary>
public sealed class BundleManifest : Asset
{
    /// <summary>Its asset name inside the platform bundle; the extension selects this type when read untyped.</summary>
    public const string AssetName = "AssetBundleManifest.manifest";

    readonly Dictionary<string, string[]> _deps;
    readonly string[] _names;

    public BundleManifest(string name, IEnumerable<KeyValuePair<string, string[]>> deps)
    {
        Name = name;
        _deps = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var kv in deps)
        {
            if (!_deps.TryAdd(kv.Key, kv.Value)) throw new InvalidDataException($"{name}: bundle \"{kv.Key}\" listed twice");
            order.Add(kv.Key);
        }
        _names = order.ToArray();
    }

    public string[] GetAllAssetBundles() => (string[])_names.Clone();

    /// <summary>Direct dependencies in load order; empty for a bundle the manifest does not list.</summary>
    public string[] GetDirectDependencies(string bundleName) =>
        _deps.TryGetValue(bundleName, out var d) ? d : Array.Empty<string>();

    public byte[] ToBytes()
    {
        var w = new ByteWriter().U16(_names.Length);
        foreach (var n in _names)
        {
            w.String(n).U16(_deps[n].Length);
            foreach (var d in _deps[n]) w.String(d);
        }
        return w.ToArray();
    }

    public static BundleManifest Parse(string name, byte[] bytes)
    {
        var r = new ByteReader(bytes, name);
        int count = r.U16("bundle count");
        var list = new List<KeyValuePair<string, string[]>>(count);
        for (int i = 0; i < count; i++)
        {
            var b = r.String($"bundle {i} name");
            int n = r.U16($"bundle {i} dependency count");
            var deps = new string[n];
            for (int j = 0; j < n; j++) deps[j] = r.String($"bundle {i} dependency {j}");
            list.Add(new(b, deps));
        }
        if (!r.AtEnd) throw r.Fail("unexpected bytes after the last bundle");
        return new BundleManifest(name, list);
    }
}

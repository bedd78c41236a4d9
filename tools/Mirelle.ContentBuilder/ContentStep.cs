namespace Mirelle.ContentBuilder;

/// <summary>One stage of the content build. Every non-abstract implementation in this assembly runs, by Order.</summary>
public interface IContentStep
{
    /// <summary>Lower runs first. Producers use 100–499, checks that need every asset 500+.</summary>
    int Order { get; }
    string Name { get; }
    void Run(BuildContext ctx);
}

public sealed record BuildError(string File, string Message)
{
    public override string ToString() => $"{File}: {Message}";
}

/// <summary>An asset that goes into a bundle: its asset path, bytes, the source it came from and what it references.</summary>
public sealed class PendingAsset
{
    public required string Path { get; init; }
    public required byte[] Bytes { get; init; }
    public required string SourceFile { get; init; }
    public List<string> References { get; } = new();

    /// <summary>Short "key=value;…" text stored beside the bytes (a sprite's "border=l,b,r,t" and "pivot=x,y").</summary>
    public string Meta { get; set; } = "";
}

public sealed class BuildContext
{
    public BuildContext(string contentRoot, string outputRoot, string cacheDir)
    {
        ContentRoot = contentRoot; OutputRoot = outputRoot; CacheDir = cacheDir;
    }

    /// <summary>The repository's content/ folder.</summary>
    public string ContentRoot { get; }

    /// <summary>The folder beside the executable: bundles go under StreamingAssets/, built-in resources under Resources/.</summary>
    public string OutputRoot { get; }

    /// <summary>A folder kept between builds for steps to cache expensive results.</summary>
    public string CacheDir { get; }

    public List<BuildError> Errors { get; } = new();

    public Dictionary<string, PendingAsset> Assets { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, byte[]> BuiltIns { get; } = new(StringComparer.Ordinal);

    public void Error(string file, string message)
    {
        lock (Errors) Errors.Add(new BuildError(file, message));
    }

    public List<BuildError> Warnings { get; } = new();

    public void Warn(string file, string message)
    {
        lock (Warnings) Warnings.Add(new BuildError(file, message));
    }

    readonly HashSet<string> _claimed = new(StringComparer.Ordinal);

    /// <summary>Marks a source file or folder as handled by a step, so the general steps (Order 300+: SVG, PNG, WAV,
    /// text) leave it alone. Claim in a step with Order below 300.</summary>
    public void ClaimSource(string path)
    {
        lock (_claimed) _claimed.Add(System.IO.Path.GetFullPath(path).TrimEnd('/', '\\'));
    }

    /// <summary>True when the file or one of its folders was claimed.</summary>
    public bool IsClaimed(string path)
    {
        var p = System.IO.Path.GetFullPath(path);
        lock (_claimed)
        {
            if (_claimed.Count == 0) return false;
            while (!string.IsNullOrEmpty(p))
            {
                if (_claimed.Contains(p)) return true;
                p = System.IO.Path.GetDirectoryName(p) ?? "";
            }
        }
        return false;
    }

    /// <summary>Adds a bundled asset; a second asset with the same path is an error naming both sources.</summary>
    public PendingAsset? AddAsset(string assetPath, byte[] bytes, string sourceFile, IEnumerable<string>? references = null)
    {
        var a = new PendingAsset { Path = assetPath, Bytes = bytes, SourceFile = sourceFile };
        if (references != null) a.References.AddRange(references);
        lock (Assets)
        {
            if (Assets.TryGetValue(assetPath, out var prev))
            {
                Error(sourceFile, $"duplicate asset path \"{assetPath}\" (also from {prev.SourceFile})");
                return null;
            }
            Assets.Add(assetPath, a);
        }
        return a;
    }

    /// <summary>Adds a built-in resource, loaded at run time by name.</summary>
    public void AddBuiltIn(string name, byte[] bytes, string sourceFile)
    {
        lock (BuiltIns)
        {
            if (!BuiltIns.TryAdd(name, bytes)) Error(sourceFile, $"duplicate built-in resource \"{name}\"");
        }
    }
}

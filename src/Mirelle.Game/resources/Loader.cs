using System.Text;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Audio;
using Mirelle.Engine.Bundles;

namespace Mirelle.Game.Resources;

/// <summary>The one way game code reads assets: synchronous loads from the bundles beside the executable.
/// Null for a path no bundle holds.</summary>
public static class Loader
{
    public static bool initChannel;
    static StringBuilder? stringBuilder;
    static int prefixIndex;

    public static string Platform => "Android";

    /// <summary>The streaming-assets folder; beside the executable unless a host or test points elsewhere before the first load.</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>Clears the scene root's editor-loading switch; installed by the scene root. Bundle mode is always used.</summary>
    public static Action? ClearEditorSwitch { get; set; }

    static string Prefix => StreamingAssetsPath + "/AssetBundle/" + Platform + "/";

    static void OnInit()
    {
        initChannel = true;
        stringBuilder = new StringBuilder(Prefix);
        prefixIndex = stringBuilder.Length;
        ClearEditorSwitch?.Invoke();
        TemplateAssets.Resolver ??= TemplateResolver.Instance;
        CheckContent();
        ResourceManager.SkipDependency = (url, e) =>
        {
            // A file that fails its checksum is damaged content, pictures and sounds too; only one that reads whole
            // but will not decode is left out.
            if (DamagedContentException.Find(e) != null || !OptionalPath(url)) return false;
            if (s_skipped.Add(url)) Log.Error($"asset skipped: {url}: {e.Message}");
            return true;
        };
        try { ResourceManager.instance.Initialize(Platform, GetFileUrl, false, 8); }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            throw Damaged(e);
        }
    }

    /// <summary>The shipped bundles against the builder's checksum list: sizes (and the small files' contents) now,
    /// each bundle's contents as it is read.</summary>
    static void CheckContent()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var sums = ContentChecksums.Load(Prefix.TrimEnd('/'));
        ContentChecksums.Active = sums;
        sums.VerifyStart();
        Log.Info($"content check: {sums.Count} files in {watch.Elapsed.TotalMilliseconds:0.0} ms");
        sums.CheckInBackground();
    }

    static Exception Damaged(Exception e) => DamagedContentException.Find(e) != null ? e
        : DamagedContentException.Fail((e as FileNotFoundException)?.FileName ?? "", e.Message, e);

    /// <summary>How to repair the bundles beside this executable.</summary>
    public static string RepairHint =>
        "Rebuild the content: dotnet run --project tools/Mirelle.ContentBuilder -- --content content --out "
        + Path.GetDirectoryName(Path.GetFullPath(StreamingAssetsPath).TrimEnd('/'));

    // Without these the screens still work: a sound is silence, a picture draws nothing.
    static bool Optional(Type type) => type == typeof(AudioClip) || type == typeof(Sprite) || type == typeof(Texture2D);

    static bool OptionalPath(string url) =>
        url.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || url.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)
        || url.EndsWith(".mp3", StringComparison.OrdinalIgnoreCase) || url.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
        || url.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    static readonly HashSet<string> s_skipped = new(StringComparer.Ordinal);

    /// <summary>The bundle folder prefix followed by <paramref name="assetUrl"/>; one builder serves every call (main thread only).</summary>
    public static string GetFileUrl(string assetUrl)
    {
        if (stringBuilder == null)
        {
            stringBuilder = new StringBuilder(Prefix);
            prefixIndex = stringBuilder.Length;
        }
        stringBuilder.Length = prefixIndex;
        stringBuilder.Append(assetUrl);
        return stringBuilder.ToString();
    }

    /// <summary>Whether a bundle holds the asset; asks nothing of the files and counts no miss.</summary>
    public static bool Contains(string assetName)
    {
        if (!initChannel) OnInit();
        return ResourceManager.instance.ResourceBunldeDic.ContainsKey(assetName);
    }

    public static T? LoadAsset<T>(string assetName) where T : class => LoadAsset(assetName, typeof(T)) as T;

    /// <summary>Every asset request since start, and those that found nothing (content checks assert none).</summary>
    public static int RequestCount { get; private set; }
    public static int MissCount { get; private set; }

    public static object? LoadAsset(string assetName, Type type)
    {
        if (!initChannel) OnInit();
        RequestCount++;
        var rm = ResourceManager.instance;
        if (!rm.ResourceBunldeDic.ContainsKey(assetName)) return Miss(assetName);
        if (s_skipped.Contains(assetName)) return null;
        try
        {
            var res = rm.LoadInternal(assetName, false);
            // Loaded assets stay for the run: the count returns to where it was and the unload queue is never drained.
            rm.Unload(assetName);
            return res.GetAsset(type) ?? Miss(assetName);
        }
        catch (Exception e) when (e is InvalidDataException or FileNotFoundException)
        {
            if (!Optional(type) || DamagedContentException.Find(e) != null) throw Damaged(e);
            s_skipped.Add(assetName);
            Log.Error($"asset skipped: {assetName}: {e.Message}");
            return null;
        }
    }

    static object? Miss(string assetName)
    {
        MissCount++;
        Log.Warning("asset not found: " + assetName);
        return null;
    }

    /// <summary>Starts reading an asset on a worker (a skeleton or template the next screen needs), so its first
    /// <see cref="LoadAsset"/> finds it ready. Unknown names are left to that read to report.</summary>
    public static void Preload<T>(string assetName) where T : class
    {
        if (!initChannel) OnInit();
        if (!ResourceManager.instance.ResourceBunldeDic.TryGetValue(assetName, out var bundleUrl)) return;
        var bm = BundleManager.instance;
        AssetBundle.Prefetch(bm.GetFileUrl(bundleUrl), bm.offset, assetName, typeof(T));
    }

    /// <summary>Drops a <see cref="Preload{T}"/> that was not used, so what it read is not held for the run.</summary>
    public static void ForgetPreload<T>(string assetName) where T : class => AssetBundle.ForgetPrefetched(assetName, typeof(T));

    public static SceneObject? Instantiate(string assetName, Transform? parent) =>
        LoadAsset<ObjectTemplate>(assetName)?.Instantiate(parent);

    /// <summary>Counts <see cref="Reset"/>s: what a caller kept from the loads before one is not to be handed out.</summary>
    public static int Resets { get; private set; }

    /// <summary>Back to the state before the first load (tests).</summary>
    internal static void Reset()
    {
        Resets++;
        initChannel = false;
        RequestCount = 0;
        MissCount = 0;
        stringBuilder = null;
        prefixIndex = 0;
        s_skipped.Clear();
        ContentChecksums.Active?.StopBackground();
        AssetBundle.ClearPrefetched();
        ContentChecksums.Active = null;
        ResourceManager.SkipDependency = null;
        if (TemplateAssets.Resolver == TemplateResolver.Instance) TemplateAssets.Resolver = null;
        ResourceManager.Reset();
    }

    sealed class TemplateResolver : IAssetResolver
    {
        public static readonly TemplateResolver Instance = new();
        public Asset? Resolve(string path, Type type) => LoadAsset(path, type) as Asset;
    }
}

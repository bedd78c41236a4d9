using System.Text;
using Mirelle.Engine;
using Mirelle.Engine.Assets;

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
        ResourceManager.instance.Initialize(Platform, GetFileUrl, false, 8);
    }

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
        var res = rm.LoadInternal(assetName, false);
        // Loaded assets stay for the run: the count returns to where it was and the unload queue is never drained.
        rm.Unload(assetName);
        return res.GetAsset(type) ?? Miss(assetName);
    }

    static object? Miss(string assetName)
    {
        MissCount++;
        Log.Warning("asset not found: " + assetName);
        return null;
    }

    public static SceneObject? Instantiate(string assetName, Transform? parent) =>
        LoadAsset<ObjectTemplate>(assetName)?.Instantiate(parent);

    /// <summary>Back to the state before the first load (tests).</summary>
    internal static void Reset()
    {
        initChannel = false;
        RequestCount = 0;
        MissCount = 0;
        stringBuilder = null;
        prefixIndex = 0;
        if (TemplateAssets.Resolver == TemplateResolver.Instance) TemplateAssets.Resolver = null;
        ResourceManager.Reset();
    }

    sealed class TemplateResolver : IAssetResolver
    {
        public static readonly TemplateResolver Instance = new();
        public Asset? Resolve(string path, Type type) => LoadAsset(path, type) as Asset;
    }
}

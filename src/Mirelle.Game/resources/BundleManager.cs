using Mirelle.Engine.Bundles;

namespace Mirelle.Game.Resources;

/// <summary>Reference-counted bundles by name, with their dependencies from the platform manifest.</summary>
public sealed class BundleManager
{
    public static BundleManager instance { get; private set; } = new();

    /// <summary>Byte offset of every content-bundle read.</summary>
    public ulong offset;
    internal Func<string, string>? m_GetFileCallback;
    internal BundleManifest? m_AssetBundleManifest;
    internal AssetBundle? m_PlatformBundle;
    internal readonly Dictionary<string, ABundle> m_BundleDic = new(StringComparer.Ordinal);
    internal readonly List<ABundleAsync> m_AsyncList = new();
    internal readonly LinkedList<ABundle> m_NeedUnloadList = new();

    /// <summary>A fresh manager for tests; the game starts once and never resets.</summary>
    internal static void Reset() => instance = new BundleManager();

    public void Initialize(string platform, Func<string, string> getFileCallback, ulong offset)
    {
        m_GetFileCallback = getFileCallback;
        this.offset = offset;
        var path = getFileCallback(platform);
        var bundle = AssetBundle.LoadFromFile(path);
        var assets = bundle.LoadAllAssets();
        if (assets.Length == 0)
        {
            bundle.Unload(true);
            throw new InvalidOperationException("BundleManager.Initialize() AssetBundleManifest load fail.");
        }
        if (assets[0] is not BundleManifest manifest)
        {
            bundle.Unload(true);
            throw new InvalidDataException($"{path}: its first asset is not a bundle manifest");
        }
        m_AssetBundleManifest = manifest;
        m_PlatformBundle = bundle;
    }

    public string GetFileUrl(string url)
    {
        if (m_GetFileCallback == null) throw new InvalidOperationException("BundleManager.GetFileUrl() m_GetFileCallback is null.");
        return m_GetFileCallback(url);
    }

    public ABundle Load(string url) => LoadInternal(url, false);

    public ABundle LoadAsync(string url) => LoadInternal(url, true);

    internal ABundle LoadInternal(string url, bool async)
    {
        if (m_BundleDic.TryGetValue(url, out var had))
        {
            if (had.reference == 0) Dequeue(had);
            had.AddReference();
            return had;
        }
        if (m_AssetBundleManifest == null) throw new InvalidOperationException("BundleManager.LoadInternal() called before Initialize.");

        ABundle bundle = async ? new BundleAsync() : new Bundle();
        bundle.url = url;
        if (async) m_AsyncList.Add((ABundleAsync)bundle);
        m_BundleDic.Add(url, bundle);
        var loaded = new List<ABundle>();
        try
        {
            foreach (var dep in m_AssetBundleManifest.GetDirectDependencies(url))
            {
                // A damaged dependency is left out here: whatever is read from it later fails (or goes on) by itself.
                try { loaded.Add(LoadInternal(dep, async)); }
                catch (Exception e) when (Mirelle.Engine.Bundles.DamagedContentException.Find(e) != null) { }
            }
            bundle.dependencies = loaded.ToArray();
            bundle.AddReference();
            bundle.Load();
        }
        catch
        {
            // A bundle that failed to open is forgotten, so a later load reports the failure again instead of
            // handing out a bundle without contents.
            m_BundleDic.Remove(url);
            if (async) m_AsyncList.Remove((ABundleAsync)bundle);
            foreach (var d in loaded) UnLoad(d);
            throw;
        }
        return bundle;
    }

    public void UnLoad(ABundle? bundle)
    {
        if (bundle == null) throw new InvalidOperationException("BundleManager.UnLoad() bundle is null.");
        bundle.ReduceReference();
        if (bundle.reference == 0) Enqueue(bundle);
    }

    void Enqueue(ABundle b)
    {
        if (b.unloadNode.List != null) return;
        m_NeedUnloadList.AddLast(b.unloadNode);
    }

    void Dequeue(ABundle b)
    {
        if (b.unloadNode.List != null) m_NeedUnloadList.Remove(b.unloadNode);
    }

    public void Update()
    {
        for (int i = 0; i < m_AsyncList.Count;)
        {
            var b = m_AsyncList[i];
            bool finished;
            try { finished = b.Update(); }
            catch
            {
                // A failed read is reported once, not every frame.
                m_AsyncList.Remove(b);
                throw;
            }
            if (finished)
            {
                // Update may have released bundles itself; find this one again.
                int at = m_AsyncList.IndexOf(b);
                if (at >= 0) m_AsyncList.RemoveAt(at);
                i = Math.Min(i, m_AsyncList.Count);
            }
            else i++;
        }
    }

    /// <summary>An asynchronous bundle whose count reached 0 before its read finished is released as soon as the read ends.</summary>
    internal void ReleaseNow(ABundle bundle)
    {
        Dequeue(bundle);
        if (m_BundleDic.TryGetValue(bundle.url, out var cur) && cur == bundle) m_BundleDic.Remove(bundle.url);
        bundle.UnLoad();
        foreach (var d in bundle.dependencies) UnLoad(d);
        bundle.dependencies = Array.Empty<ABundle>();
    }

    public void LateUpdate()
    {
        while (m_NeedUnloadList.First is { } node)
        {
            var b = node.Value;
            m_NeedUnloadList.RemoveFirst();
            m_BundleDic.Remove(b.url);
            if (b is ABundleAsync a && !a.done) m_AsyncList.Remove(a);
            b.UnLoad();
            foreach (var d in b.dependencies) UnLoad(d);
            b.dependencies = Array.Empty<ABundle>();
        }
    }
}

/*
 * Hands out resources by url and counts their references, loading each with the resources it
 * depends on. Initialize must run first: it sets up the bundle manager and fills the two maps from
 * the manifest bundle, or skips both in editor mode. Loads go through LoadInternal, which shares
 * one AResource per url through m_ResourceDic. Update polls pending asynchronous reads and
 * completes their awaiters. Unload lowers a count and queues the resource at zero; LateUpdate does
 * the release, so a resource requested again before then is kept.
 */
using Mirelle.Engine.Assets;
using Mirelle.Engine.Bundles;

namespace Mirelle.Game.Resources;

/// <summary>Reference-counted resources by url: which bundle holds each and which resources it needs with it.</summary>
public sealed class ResourceManager
{
    public const string MANIFEST_BUNDLE = "manifest.ab";
    public const string RESOURCE_ASSET_NAME = "Assets/Temp/Resource.bytes";
    public const string BUNDLE_ASSET_NAME = "Assets/Temp/Bundle.bytes";
    public const string DEPENDENCY_ASSET_NAME = "Assets/Temp/Dependency.bytes";

    public static ResourceManager instance { get; private set; } = new();

    public readonly Dictionary<string, string> ResourceBunldeDic = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<string>> ResourceDependencyDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Live resources by url, including those queued for release until LateUpdate takes them out.
    /// </summary>
    internal readonly Dictionary<string, AResource> m_ResourceDic = new(StringComparer.Ordinal);
    internal readonly List<AResourceAsync> m_AsyncList = new();
    /// <summary>
    /// Resources whose count fell to zero. Each is queued by its own unloadNode, so node.List tells
    /// whether it is queued and removal needs no search.
    /// </summary>
    internal readonly LinkedList<AResource> m_NeedUnloadList = new();
    internal bool m_Editor;

    /// <summary>Whether a dependency that failed to load may be left out (a damaged picture or sound: the resource
    /// that needs it still loads and draws without it). Unset: every failure fails the resource.</summary>
    public static Func<string, Exception, bool>? SkipDependency { get; set; }

    /// <summary>Fresh managers for tests; the game starts once and never resets.</summary>
    internal static void Reset()
    {
        instance = new ResourceManager();
        BundleManager.Reset();
    }

    /// <summary>
    /// Editor mode returns before any file is asked for, so both maps stay empty and LoadInternal
    /// finds no dependencies.
    /// </summary>
    public void Initialize(string platform, Func<string, string> getFileCallback, bool editor, ulong offset)
    {
        m_Editor = editor;
        if (editor) return;
        BundleManager.instance.Initialize(platform, getFileCallback, offset);

        var path = getFileCallback(MANIFEST_BUNDLE);
        var bundle = AssetBundle.LoadFromFile(path, offset);
        byte[] res, bun, dep;
        try
        {
            res = Description(bundle, RESOURCE_ASSET_NAME, path);
            bun = Description(bundle, BUNDLE_ASSET_NAME, path);
            dep = Description(bundle, DEPENDENCY_ASSET_NAME, path);
        }
        finally
        {
            // The bundle is needed until the three arrays are out; the finally block releases it
            // also when one is missing.
            bundle.Unload(true);
        }
        Parse(res, bun, dep, path);
    }

    static byte[] Description(AssetBundle bundle, string name, string path) =>
        bundle.LoadAsset<TextAsset>(name)?.Bytes ?? throw new InvalidDataException($"{path}: has no {name}");

    /// <summary>Fills the two maps from the description files; a damaged file fails naming it, and leaves the maps empty.</summary>
    internal void Parse(byte[] resourceBytes, byte[] bundleBytes, byte[] dependencyBytes, string manifestPath)
    {
        ResourceBunldeDic.Clear();
        ResourceDependencyDic.Clear();
        try { ParseInto(resourceBytes, bundleBytes, dependencyBytes, manifestPath); }
        catch
        {
            ResourceBunldeDic.Clear();
            ResourceDependencyDic.Clear();
            throw;
        }
    }

    /// <summary>
    /// The first file lists the resource names and the other two refer to them by index, so the
    /// names must be read first.
    /// </summary>
    void ParseInto(byte[] resourceBytes, byte[] bundleBytes, byte[] dependencyBytes, string manifestPath)
    {
        string resFile = $"{manifestPath}: {RESOURCE_ASSET_NAME}";
        var r = new ByteReader(resourceBytes, resFile);
        int n = r.U16("resource count");
        var names = new string[n];
        for (int i = 0; i < n; i++) names[i] = r.String($"resource {i} name");
        if (!r.AtEnd) throw r.Fail("unexpected bytes after the last resource name");

        string bunFile = $"{manifestPath}: {BUNDLE_ASSET_NAME}";
        var b = new ByteReader(bundleBytes, bunFile);
        int bc = b.U16("bundle count");
        for (int i = 0; i < bc; i++)
        {
            var bundleName = b.String($"bundle {i} name");
            int k = b.U16($"bundle {i} resource count");
            for (int j = 0; j < k; j++)
            {
                var path = names[Index(ref b, n, $"bundle \"{bundleName}\" resource {j}")];
                if (!ResourceBunldeDic.TryAdd(path, bundleName))
                    throw b.Fail($"resource \"{path}\" is held by both \"{ResourceBunldeDic[path]}\" and \"{bundleName}\"");
            }
        }
        if (!b.AtEnd) throw b.Fail("unexpected bytes after the last bundle record");

        string depFile = $"{manifestPath}: {DEPENDENCY_ASSET_NAME}";
        var d = new ByteReader(dependencyBytes, depFile);
        int dc = d.U16("record count");
        for (int i = 0; i < dc; i++)
        {
            // The count includes the resource itself, which comes first: count 3 with indices 5,
            // 2, 7 means names[5] needs names[2] and names[7]. A count of 1 gives an empty list.
            int count = d.U16($"record {i} index count");
            if (count < 1) throw d.Fail($"record {i} has no resource index (n = 0)");
            var path = names[Index(ref d, n, $"record {i} resource")];
            var list = new List<string>(count - 1);
            for (int j = 1; j < count; j++) list.Add(names[Index(ref d, n, $"record {i} dependency {j}")]);
            if (!ResourceDependencyDic.TryAdd(path, list))
                throw d.Fail($"resource \"{path}\" has two dependency records");
        }
        if (!d.AtEnd) throw d.Fail("unexpected bytes after the last dependency record");
    }

    /// <summary>
    /// Rejects an index past the end: with 10 names, 9 passes and 10 fails. The reader goes by ref
    /// so that the read advances the caller's reader.
    /// </summary>
    static int Index(ref ByteReader r, int count, string what)
    {
        int i = r.U16(what);
        if (i >= count) throw r.Fail($"{what}: index {i} is not below the resource count {count}");
        return i;
    }

    public IResource Load(string url, bool async) => LoadInternal(url, async);

    internal AResource LoadInternal(string url, bool async)
    {
        if (m_ResourceDic.TryGetValue(url, out var had))
        {
            // Taking the resource out of the release queue revives it with its asset intact.
            if (had.reference == 0 && had.unloadNode.List != null) m_NeedUnloadList.Remove(had.unloadNode);
            had.AddReference();
            return had;
        }

        AResource res = m_Editor ? new EditorResource() : async ? new ResourceAsync() : new Resource();
        res.url = url;
        if (res is AResourceAsync a) m_AsyncList.Add(a);
        // Registered before its dependencies load, so a dependency that leads back to this url
        // finds this object instead of recursing without end.
        m_ResourceDic.Add(url, res);
        var loaded = new List<AResource>();
        try
        {
            if (ResourceDependencyDic.TryGetValue(url, out var deps) && deps.Count > 0)
            {
                foreach (var dep in deps)
                {
                    try { loaded.Add(LoadInternal(dep, async)); }
                    catch (Exception e) when (SkipDependency?.Invoke(dep, e) == true) { }   // goes on without it
                }
                // A skipped dependency is not in loaded, so the resource neither waits for it nor
                // releases it later.
                res.dependencies = loaded.ToArray();
            }
            res.AddReference();
            res.Load();
        }
        catch
        {
            // Forget a resource that failed to load, so the next request fails the same way instead of returning it empty.
            m_ResourceDic.Remove(url);
            if (res is AResourceAsync ra) m_AsyncList.Remove(ra);
            // Gives back what this attempt took: its hold on the bundle, then one reference on
            // each dependency loaded so far.
            if (res.bundle != null) BundleManager.instance.UnLoad(res.bundle);
            res.bundle = null;
            foreach (var d in loaded) Unload(d);
            throw;
        }
        return res;
    }

    /// <summary>
    /// Callers that arrive while the read is pending share one awaiter, which Update completes; a
    /// finished resource gives an awaiter that is already complete.
    /// </summary>
    public ResourceAwaiter LoadWithAwaiter(string url)
    {
        var res = LoadInternal(url, true);
        if (res.done)
        {
            var completed = new ResourceAwaiter();
            completed.SetResult(res);
            res.awaiter ??= completed;
            return completed;
        }
        return res.awaiter ??= new ResourceAwaiter();
    }

    public void LoadWithCallback(string url, bool async, Action<IResource> callback)
    {
        var res = LoadInternal(url, async);
        if (res.done) callback(res);
        else res.finishedCallback += r => callback(r);
    }

    /// <summary>
    /// Releases nothing itself. The List check keeps the node from being added twice, which
    /// LinkedList rejects with an exception.
    /// </summary>
    public void Unload(IResource? resource)
    {
        if (resource == null) throw new InvalidOperationException("ResourceManager.Unload() resource is null.");
        var res = (AResource)resource;
        res.ReduceReference();
        if (res.reference == 0 && res.unloadNode.List == null) m_NeedUnloadList.AddLast(res.unloadNode);
    }

    public void Unload(string assetUrl)
    {
        if (string.IsNullOrEmpty(assetUrl)) throw new InvalidOperationException("ResourceManager.Unload() assetUrl is null.");
        if (!m_ResourceDic.TryGetValue(assetUrl, out var res))
            throw new InvalidOperationException("ResourceManager.Unload(),Unload [" + assetUrl + "] failed.");
        Unload(res);
    }

    public void Update()
    {
        // Bundles advance first, so a resource whose bundle finishes in this call can go on in the
        // same frame.
        BundleManager.instance.Update();
        // The index moves on just for unfinished entries, because RemoveAt shifts the next one
        // into place. Count is read again each round, so a load started by a callback is polled in
        // this pass too.
        for (int i = 0; i < m_AsyncList.Count;)
        {
            var res = m_AsyncList[i];
            bool finished;
            try { finished = res.Update(); }
            catch (Exception e)
            {
                // Report a failed read once; whoever waits on it stops waiting.
                res.error = e;
                m_AsyncList.RemoveAt(i);
                res.awaiter?.SetResult(res);
                throw;
            }
            if (!finished) { i++; continue; }
            m_AsyncList.RemoveAt(i);
            res.awaiter?.SetResult(res);
        }
    }

    public void LateUpdate()
    {
        // Releasing a resource can bring its dependencies to zero and append them here, so the
        // loop runs until the queue is empty: if A alone holds B, both go in one pass.
        while (m_NeedUnloadList.First is { } node)
        {
            var res = node.Value;
            m_NeedUnloadList.RemoveFirst();
            m_ResourceDic.Remove(res.url);
            // A resource released before its read finished must not be polled any more.
            if (res is AResourceAsync a) m_AsyncList.Remove(a);
            // An editor resource has no bundle but still has state to clear; UnLoad of the other
            // kinds throws without a bundle.
            if (res.bundle != null || res is EditorResource) res.UnLoad();
            foreach (var d in res.dependencies) Unload(d);
            res.dependencies = Array.Empty<AResource>();
        }
        BundleManager.instance.LateUpdate();
    }
}

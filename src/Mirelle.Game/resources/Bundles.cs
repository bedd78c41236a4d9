using Mirelle.Engine.Bundles;

namespace Mirelle.Game.Resources;

/// <summary>A reference-counted open bundle.</summary>
public abstract class ABundle
{
    public AssetBundle? assetBundle;
    public bool isStreamedSceneAssetBundle;
    public string url = "";
    public int reference;
    public bool done;
    public ABundle[] dependencies = Array.Empty<ABundle>();

    /// <summary>Why an asynchronous read failed; resources waiting on this bundle fail with it instead of waiting forever.</summary>
    internal Exception? error;

    internal readonly LinkedListNode<ABundle> unloadNode;

    protected ABundle() { unloadNode = new LinkedListNode<ABundle>(this); }

    internal void AddReference() => reference++;

    internal void ReduceReference()
    {
        if (reference - 1 < 0)
            throw new InvalidOperationException(string.Format("{0}.{1}() less than 0,{2}:{3}.", GetType().Name, "ReduceReference", "url", url));
        reference--;
    }

    internal abstract void Load();
    internal abstract void UnLoad();
    internal abstract AssetLoadRequest LoadAssetAsync(string name, Type type);
    internal abstract object? LoadAsset(string name, Type type);

    public override string ToString() => $"{GetType().Name}({url}, {reference})";
}

/// <summary>A bundle read synchronously.</summary>
public sealed class Bundle : ABundle
{
    internal override void Load()
    {
        if (assetBundle != null) throw new InvalidOperationException("Bundle.Load() assetBundle not null , Url:" + url + ".");
        var bm = BundleManager.instance;
        assetBundle = AssetBundle.LoadFromFile(bm.GetFileUrl(url), bm.offset);
        isStreamedSceneAssetBundle = assetBundle.IsStreamedSceneAssetBundle;
        done = true;
    }

    internal override void UnLoad()
    {
        // Close the file; what was read from it stays with whoever still draws it and goes when nothing does.
        assetBundle?.Unload(false);
        assetBundle = null;
        done = false;
        reference = 0;
        isStreamedSceneAssetBundle = false;
    }

    internal override AssetLoadRequest LoadAssetAsync(string name, Type type)
    {
        if (string.IsNullOrEmpty(name)) throw new InvalidOperationException("Bundle.LoadAssetAsync() name is null.");
        if (assetBundle == null) throw new InvalidOperationException("Bundle.LoadAssetAsync() Bundle is null.");
        return assetBundle.LoadAssetAsync(name, type);
    }

    internal override object? LoadAsset(string name, Type type)
    {
        if (string.IsNullOrEmpty(name)) throw new InvalidOperationException("Bundle.LoadAsset() name is null.");
        if (assetBundle == null) throw new InvalidOperationException("Bundle.LoadAsset() Bundle is null.");
        return assetBundle.LoadAsset(name, type);
    }
}

/// <summary>A bundle read across frames, polled by <see cref="BundleManager.Update"/>.</summary>
public abstract class ABundleAsync : ABundle
{
    /// <summary>True when finished (the bundle is open, or released).</summary>
    internal abstract bool Update();
}

public sealed class BundleAsync : ABundleAsync
{
    internal BundleCreateRequest? m_AssetBundleCreateRequest;

    internal override void Load()
    {
        if (m_AssetBundleCreateRequest != null)
            throw new InvalidOperationException(string.Format("{0}.{1}() {2} not null, {3}.", "BundleAsync", "Load", "m_AssetBundleCreateRequest", url));
        var bm = BundleManager.instance;
        m_AssetBundleCreateRequest = AssetBundle.LoadFromFileAsync(bm.GetFileUrl(url), bm.offset);
    }

    internal override bool Update()
    {
        if (done) return true;
        foreach (var d in dependencies)
            if (!d.done) return false;
        if (m_AssetBundleCreateRequest == null || !m_AssetBundleCreateRequest.IsDone) return false;
        try { assetBundle ??= m_AssetBundleCreateRequest.AssetBundle; }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Reported by the resources that wait on this bundle, and again by any read from it.
            error = e;
            return true;
        }
        done = true;
        isStreamedSceneAssetBundle = assetBundle.IsStreamedSceneAssetBundle;
        if (reference == 0) BundleManager.instance.ReleaseNow(this);
        return true;
    }

    // The read's result, taken on first use even before Update has seen it finish.
    AssetBundle Open(string op)
    {
        if (assetBundle != null) return assetBundle;
        if (m_AssetBundleCreateRequest == null)
            throw new InvalidOperationException($"BundleAsync.{op}() m_AssetBundleCreateRequest is null.");
        return assetBundle = m_AssetBundleCreateRequest.AssetBundle;
    }

    internal override AssetLoadRequest LoadAssetAsync(string name, Type type)
    {
        if (string.IsNullOrEmpty(name)) throw new InvalidOperationException("BundleAsync.LoadAssetAsync() name is null.");
        return Open("LoadAssetAsync").LoadAssetAsync(name, type);
    }

    internal override object? LoadAsset(string name, Type type)
    {
        if (string.IsNullOrEmpty(name)) throw new InvalidOperationException("BundleAsync.LoadAsset() name is null.");
        return Open("LoadAsset").LoadAsset(name, type);
    }

    internal override void UnLoad()
    {
        // Close the file; what was read from it stays with whoever still draws it and goes when nothing does.
        assetBundle?.Unload(false);
        assetBundle = null;
        m_AssetBundleCreateRequest = null;
        done = false;
        reference = 0;
        isStreamedSceneAssetBundle = false;
    }
}

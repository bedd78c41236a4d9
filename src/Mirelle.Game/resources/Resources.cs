/*
 * Models a loaded asset: its reference count, its dependencies, the bundle it comes from and the
 * ways to place it in a scene. The manager fills in the dependencies and then calls Load; Resource
 * and EditorResource are finished when it returns, while ResourceAsync just requests its bundle
 * and is moved forward by Update. Each route ends in LoadAsset, which calls Finish to set done and
 * run the callbacks. Reading asset on an unfinished ResourceAsync forces the read to its end at
 * once. UnLoad runs from the manager's LateUpdate and gives the bundle back.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;

namespace Mirelle.Game.Resources;

/// <summary>What callers of the resource manager hold.</summary>
public interface IResource
{
    string url { get; }
    object? GetAsset();
    T? GetAsset<T>() where T : class;
    SceneObject? Instantiate();
    SceneObject? Instantiate(bool autoUnload);
    SceneObject? Instantiate(Vector3 position, float rotation);
    SceneObject? Instantiate(Vector3 position, float rotation, bool autoUnload);
    SceneObject? Instantiate(Transform parent, bool instantiateInWorldSpace);
    SceneObject? Instantiate(Transform parent, bool instantiateInWorldSpace, bool autoUnload);
}

/// <summary>A reference-counted asset of a bundle. A routine can wait on it: it keeps waiting until the asset is read.</summary>
public abstract class AResource : IResource, IWait
{
    internal string m_Url = "";
    internal object? m_Asset;
    public ABundle? bundle;
    public AResource[] dependencies = Array.Empty<AResource>();
    /// <summary>
    /// Counts the callers that loaded this resource and the resources that depend on it.
    /// </summary>
    public int reference;
    public bool done;
    public ResourceAwaiter? awaiter;
    public Action<AResource>? finishedCallback;

    /// <summary>Set when the asynchronous read failed, so waiters stop waiting.</summary>
    internal Exception? error;

    internal readonly LinkedListNode<AResource> unloadNode;

    protected AResource() { unloadNode = new LinkedListNode<AResource>(this); }

    public virtual string url { get => m_Url; internal set => m_Url = value; }

    public virtual object? asset { get => m_Asset; set => m_Asset = value; }

    public bool KeepWaiting => !done && error == null;

    public virtual object? GetAsset() => asset;

    public virtual SceneObject? Instantiate() => Instantiate(false);

    public virtual SceneObject? Instantiate(bool autoUnload) => Place(null, false, null, autoUnload);

    public virtual SceneObject? Instantiate(Vector3 position, float rotation) => Instantiate(position, rotation, false);

    public virtual SceneObject? Instantiate(Vector3 position, float rotation, bool autoUnload) =>
        Place(null, false, (position, rotation), autoUnload);

    public virtual SceneObject? Instantiate(Transform parent, bool instantiateInWorldSpace) =>
        Instantiate(parent, instantiateInWorldSpace, false);

    public virtual SceneObject? Instantiate(Transform parent, bool instantiateInWorldSpace, bool autoUnload) =>
        Place(parent, instantiateInWorldSpace, null, autoUnload);

    /// <summary>
    /// Callers give a parent or a position, not both. Reading asset here finishes a pending
    /// asynchronous read; an asset that is not an ObjectTemplate gives null.
    /// </summary>
    SceneObject? Place(Transform? parent, bool worldSpace, (Vector3 pos, float rot)? at, bool autoUnload)
    {
        if (asset is not ObjectTemplate template) return null;
        var obj = template.Instantiate();
        if (at is { } p)
        {
            obj.Transform.Position = p.pos;
            obj.Transform.LocalRotation = p.rot;
        }
        if (parent != null) obj.Transform.SetParent(parent, worldSpace);
        // Adds no reference: the object takes over one that the caller holds and drops it when
        // destroyed. One Load therefore covers one object placed with autoUnload; a second object
        // needs its own Load.
        if (autoUnload) obj.AddComponent<AutoUnload>().resource = this;
        return obj;
    }

    internal abstract void Load();
    internal abstract void UnLoad();
    internal abstract void LoadAsset();

    public virtual T? GetAsset<T>() where T : class => GetAsset(typeof(T)) as T;

    /// <summary>The asset as <paramref name="type"/>. A ".png" reads untyped as a texture; asking for a sprite reads the sprite instead and keeps it.</summary>
    internal object? GetAsset(Type type)
    {
        var current = asset;
        if (type == typeof(Sprite) && current is not Sprite && bundle != null)
        {
            // The texture stays with the bundle, which the sprite shares; only this resource's hold changes.
            asset = current = bundle.LoadAsset(url, typeof(Sprite));
        }
        // After a sprite request asset holds the Sprite, so a later texture request is answered
        // with that sprite's texture. Other type mismatches give null.
        if (type == typeof(Texture2D) && current is Sprite s) return s.Texture;
        return current != null && type.IsInstanceOfType(current) ? current : null;
    }

    internal void AddReference() => reference++;

    internal void ReduceReference()
    {
        // Checked before the change, so one release too many throws and leaves the count at zero.
        if (reference - 1 < 0)
            throw new InvalidOperationException(string.Format("{0}.{1}() less than 0,{2}:{3}.", GetType().Name, "ReduceReference", "url", url));
        reference--;
    }

    /// <summary>Finishes a pending asynchronous read now, dependencies first (a synchronous read needs it).</summary>
    internal void FreshAsyncAsset()
    {
        // A reference cycle (shipped content rejects them) must not recurse forever.
        if (done || m_Freshening) return;
        m_Freshening = true;
        try
        {
            foreach (var d in dependencies) d.FreshAsyncAsset();
            // A resource of another kind reads its asset within its own Load, so there is nothing
            // to force here.
            if (this is AResourceAsync) LoadAsset();
        }
        finally { m_Freshening = false; }
    }

    bool m_Freshening;

    /// <summary>
    /// done is set and the field emptied before the callbacks run, so a callback that requests the
    /// same resource sees it finished, and none runs twice. Awaiters are completed by the manager's
    /// Update instead, even after a read that was forced early.
    /// </summary>
    protected void Finish()
    {
        done = true;
        var cb = finishedCallback;
        finishedCallback = null;
        cb?.Invoke(this);
    }

    public override string ToString() => $"{GetType().Name}({url}, {reference})";
}

/// <summary>A resource read synchronously.</summary>
public sealed class Resource : AResource
{
    internal override void Load()
    {
        if (string.IsNullOrEmpty(url)) throw new InvalidOperationException("Resource.Load() url is null.");
        if (bundle != null) throw new InvalidOperationException("Resource.Load() bundle not null.");
        if (!ResourceManager.instance.ResourceBunldeDic.TryGetValue(url, out var bundleUrl))
            throw new InvalidOperationException("Resource.Load() bundleUrl is null.");
        // Stored before the asset is read, so the manager can give the bundle back if the read
        // throws.
        bundle = BundleManager.instance.LoadInternal(bundleUrl, false);
        LoadAsset();
    }

    internal override void LoadAsset()
    {
        if (bundle == null) throw new InvalidOperationException("Resource.LoadAsset() bundle is null.");
        // A dependency may have been requested asynchronously earlier and still be pending; it has
        // to be complete before this asset is read.
        foreach (var d in dependencies) d.FreshAsyncAsset();
        // For a streamed scene bundle the read is skipped: asset stays null and the resource still
        // becomes done.
        if (!bundle.isStreamedSceneAssetBundle) asset = bundle.LoadAsset(url, typeof(object));
        Finish();
    }

    internal override void UnLoad()
    {
        if (bundle == null) throw new InvalidOperationException("Resource.UnLoad() bundle is null.");
        if (asset is not ObjectTemplate) asset = null;
        BundleManager.instance.UnLoad(bundle);
        bundle = null;
        awaiter = null;
        finishedCallback = null;
    }
}

/// <summary>Authoring-tool mode: no bundles; the resource is complete at once and holds no asset.</summary>
public sealed class EditorResource : AResource
{
    internal override void Load()
    {
        if (string.IsNullOrEmpty(url)) throw new InvalidOperationException("EditorResource.Load() url is null.");
        LoadAsset();
    }

    /// <summary>
    /// There is nothing to read, so done is set during Load and no polling is needed.
    /// </summary>
    internal override void LoadAsset() => Finish();

    internal override void UnLoad()
    {
        if (asset is Asset a and not ObjectTemplate) a.Unload();
        asset = null;
        bundle = null;
        awaiter = null;
        finishedCallback = null;
    }
}

/// <summary>A resource read across frames, polled by <see cref="ResourceManager.Update"/>.</summary>
public abstract class AResourceAsync : AResource
{
    /// <summary>True when finished.</summary>
    internal abstract bool Update();

    internal abstract void LoadAssetAsync();
}

public sealed class ResourceAsync : AResourceAsync
{
    internal Mirelle.Engine.Bundles.AssetLoadRequest? m_AssetBundleRequest;

    /// <summary>Reading the asset before the read has finished finishes it now.</summary>
    public override object? asset
    {
        get
        {
            // The bundle test covers the time before Load and after UnLoad, when forcing the read
            // would throw; the getter then returns what it has.
            if (!done && bundle != null) FreshAsyncAsset();
            return m_Asset;
        }
        set => m_Asset = value;
    }

    /// <summary>
    /// Requests the bundle and returns; the asset read starts in Update, or when someone reads
    /// asset first.
    /// </summary>
    internal override void Load()
    {
        if (string.IsNullOrEmpty(url)) throw new InvalidOperationException("ResourceAsync.Load() url is null.");
        if (bundle != null) throw new InvalidOperationException("ResourceAsync.Load() bundle not null.");
        if (!ResourceManager.instance.ResourceBunldeDic.TryGetValue(url, out var bundleUrl))
            throw new InvalidOperationException("ResourceAsync.Load() bundleUrl is null.");
        bundle = BundleManager.instance.LoadInternal(bundleUrl, true);
    }

    internal override void LoadAssetAsync()
    {
        if (bundle == null) throw new InvalidOperationException("ResourceAsync.LoadAssetAsync() bundle is null.");
        m_AssetBundleRequest = bundle.LoadAssetAsync(url, typeof(object));
    }

    /// <summary>
    /// Goes through dependencies, bundle, asset request and result in that order. An unfinished
    /// step returns false and is tried again at the next poll; once the bundle is there, a single
    /// call can start the request and finish it.
    /// </summary>
    internal override bool Update()
    {
        // A forced read may have finished the resource between polls; returning true lets the
        // manager drop it from its list and complete its awaiter.
        if (done) return true;
        foreach (var d in dependencies)
            if (!d.done) return false;
        if (bundle == null) throw new InvalidOperationException("ResourceAsync.Update() bundle is null.");
        if (!bundle.done)
        {
            if (bundle.error != null)
                throw new InvalidDataException($"{url}: its bundle \"{bundle.url}\" could not be read ({bundle.error.Message})", bundle.error);
            return false;
        }
        if (m_AssetBundleRequest == null) LoadAssetAsync();
        if (!m_AssetBundleRequest!.IsDone) return false;
        LoadAsset();
        return true;
    }

    internal override void LoadAsset()
    {
        if (bundle == null) throw new InvalidOperationException("ResourceAsync.LoadAsset() bundle is null.");
        foreach (var d in dependencies) d.FreshAsyncAsset();
        // Update comes here with a finished request; a forced read may come with one still
        // pending, or with none, and then the bundle is read directly.
        if (!bundle.isStreamedSceneAssetBundle)
            m_Asset = m_AssetBundleRequest != null ? m_AssetBundleRequest.Asset : bundle.LoadAsset(url, typeof(object));
        m_AssetBundleRequest = null;
        Finish();
    }

    internal override void UnLoad()
    {
        if (bundle == null) throw new InvalidOperationException("ResourceAsync.UnLoad() bundle is null.");
        // Clears the field without reading asset, whose getter would first finish a pending read
        // just to discard it.
        m_Asset = null;
        BundleManager.instance.UnLoad(bundle);
        bundle = null;
        awaiter = null;
        finishedCallback = null;
        m_AssetBundleRequest = null;
    }
}

/*
 * Hands out grid cells and takes them back, so that category switches and reopenings reuse scene
 * objects. Get tries the parked queue first and builds from the template only when nothing usable
 * is left; Remove cleans a cell and parks it under an inactive node of the UI root, where it
 * outlives the panel. The queue holds scene objects while the dictionary leads from each object to
 * its DressItem, so the two have to be kept in step.
 */
using Mirelle.Engine;
using Mirelle.Engine.UI;
using Mirelle.Game.Resources;

namespace Mirelle.Game;

/// <summary>Parks grid cells between categories and openings so the grid is refilled without building cells.</summary>
public sealed class DressItemPool : SingleTon<DressItemPool>
{
    public const string PoolName = "DressItem";

    public ObjectPool pool = new(PoolName);
    private readonly Dictionary<SceneObject, DressItem> items = new();
    private SceneObject? parking;

    /// <summary>The grid content the cells in use go under.</summary>
    public void SetParent(Transform content)
    {
        if (pool.m_trans == null || !pool.m_trans.SceneObject.IsAlive) pool.m_trans = null;
        pool.setMtrans(content);
    }

    private Transform? GridParent()
    {
        // Falls back to the open panel's content when the stored one is dead; with no panel
        // either, the result is null and Get gives up.
        if (pool.m_trans == null || !pool.m_trans.SceneObject.IsAlive)
        {
            pool.m_trans = null;
            var content = DressPanel.ins?.ItemScroll?.Content;
            if (content != null) pool.setMtrans(content);
        }
        return pool.m_trans;
    }

    private Transform Parking()
    {
        // Cells parked under a destroyed node are gone with it, so the queue and the dictionary
        // are emptied before a new node is made.
        if (parking == null || !parking.IsAlive)
        {
            pool.m_queue.Clear();
            items.Clear();
            var root = UiManager.instance.Transform;
            parking = SceneObject.CreateUI("DressItemPool", root);
            parking.SetActive(false);
            pool.setPoolTf(parking.Transform);
        }
        return parking.Transform;
    }

    public int ParkedCount => pool.m_queue.Count;

    /// <summary>A cell set up for <paramref name="dressid"/> at grid position <paramref name="index"/>.</summary>
    public DressItem? Get(int dressid, int index)
    {
        var parent = GridParent();
        if (parent == null) return null;
        // Called for its side effect: it empties a stale queue before the loop below reads it.
        Parking();
        while (pool.m_queue.Count > 0)
        {
            var o = pool.m_queue.Dequeue();
            // Dead or unmapped objects are already dequeued at this point, so skipping them drops
            // them for good.
            if (!o.IsAlive || !items.TryGetValue(o, out var parked)) continue;
            parked.InitItem(parent, dressid, index);
            return parked;
        }
        pool.m_template ??= Loader.LoadAsset<ObjectTemplate>(DressAssetsPath.DressItem + UiManager.TemplateExtension);
        if (pool.m_template == null)
        {
            Log.Error($"dress-up: cell template {DressAssetsPath.DressItem} is missing");
            return null;
        }
        var made = pool.m_template.Instantiate(parent);
        made.Transform.LocalScale = System.Numerics.Vector3.One;
        made.SetActive(true);
        var item = new DressItem();
        item.Init(made);
        items[made] = item;
        item.InitItem(parent, dressid, index);
        item.SetFrameSprites((int)DressData.Instance.currentOpenGroup);
        // Added only when the cell is built; a second listener on reuse would run OnClick twice
        // per tap, putting the item on and straight off again.
        item.clickBtn?.OnClick.AddListener(item.OnClick);
        return item;
    }

    public void Remove(DressItem item)
    {
        var o = item.obj;
        if (o == null || !o.IsAlive) return;
        // Parking a cell twice would let Get hand the same object to two grid positions.
        if (pool.m_queue.Contains(o)) return;
        if (pool.m_queue.Count > pool.maxCount)
        {
            items.Remove(o);
            SceneObject.Destroy(o);
            return;
        }
        item.Clean();
        o.Transform.SetParent(Parking());
        o.SetActive(false);
        pool.m_queue.Enqueue(o);
    }
}

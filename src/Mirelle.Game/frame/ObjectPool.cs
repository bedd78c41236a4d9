using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>The record behind a pool of scene objects made from one template. Taking and parking items is the
/// owning pool's job (the dress-up cell pool); this only holds the state.</summary>
public sealed class ObjectPool
{
    public string m_poolName;
    public int m_maxCount = 100;
    public Queue<SceneObject> m_queue = new();
    /// <summary>The template the pooled items are made from.</summary>
    public ObjectTemplate? m_template;
    /// <summary>Parent of the items in use; set once.</summary>
    public Transform? m_trans;
    /// <summary>Parent of the parked items.</summary>
    public Transform? poolTf;

    public ObjectPool(string poolName) { m_poolName = poolName; }

    public int maxCount
    {
        get => m_maxCount;
        set => m_maxCount = value;
    }

    public void setMtrans(Transform tf)
    {
        m_trans ??= tf;
    }

    public void setPoolTf(Transform tf) => poolTf = tf;

    public void Destroy() => m_queue.Clear();
}

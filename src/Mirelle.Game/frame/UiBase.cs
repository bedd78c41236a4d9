using System.Numerics;
using Mirelle.Engine;

namespace Mirelle.Game;

/// <summary>Base of every full panel: a component on the panel's root object.</summary>
public class UiBase : Component
{
    public SceneObject? obj;

    public virtual void Init(SceneObject obj) => this.obj = obj;

    public virtual void Show() => obj?.SetActive(true);

    public virtual void Hide() => obj?.SetActive(false);

    public Vector3 GetLocolPos() => obj != null && obj.IsAlive ? obj.Transform.LocalPosition : Vector3.Zero;

    public Vector3 GetWorldPos() => obj != null && obj.IsAlive ? obj.Transform.Position : Vector3.Zero;

    public Transform? GetTransform() => obj != null && obj.IsAlive ? obj.Transform : null;

    /// <summary>Draws the panel above its siblings.</summary>
    public void SetPanelFirst() => obj?.Transform.SetAsLastSibling();

    public void SetPanelByIndex() => obj?.Transform.SetSiblingIndex(1000);

    /// <summary>The panel convention's loader: the panel's component of type T, with Init run once per load.</summary>
    protected static T LoadPanel<T>(string path, bool up = false) where T : UiBase
    {
        var o = up ? UiManager.instance.LoadUpUi(path, false) : UiManager.instance.LoadUi(path, false);
        var c = o.GetComponent<T>() ?? throw new InvalidOperationException($"panel {path} has no {typeof(T).Name}");
        c.Init(o);
        return c;
    }

    protected static bool Gone(UiBase? ins) => ins == null || !ins.IsAlive || ins.SceneObject.IsDestroyed;
}

/// <summary>Base of the parts inside a panel (cells, counters, rigs): a plain object bound to a node.</summary>
public class UiItemBase
{
    public SceneObject? obj;
    public RectTransform? recttrans;

    public virtual void Init(SceneObject obj)
    {
        this.obj = obj;
        recttrans = obj.Transform as RectTransform;
    }

    public virtual void Show() => obj?.SetActive(true);

    public virtual void Hide() => obj?.SetActive(false);

    private bool Alive => obj != null && obj.IsAlive;

    public Vector3 GetLocolPos() => Alive ? obj!.Transform.LocalPosition : Vector3.Zero;

    public Vector3 GetWorldPos() => Alive ? obj!.Transform.Position : Vector3.Zero;

    public Transform? GetTransform() => Alive ? obj!.Transform : null;

    public RectTransform? GetRectTransfrom() => Alive ? recttrans : null;

    public void SetPanelFirst() => obj?.Transform.SetAsLastSibling();
}

namespace Mirelle.Engine.UI;

/// <summary>Reads of the interface for flow tests on the headless host: what a label says, which sprite an image shows.</summary>
public static class UiReads
{
    /// <summary>The text of the label at a node path, or null when there is no such node or label.</summary>
    public static string? LabelText(this HeadlessHost host, string path) => host.Node(path)?.GetComponent<Label>()?.Text;

    /// <summary>The sprite name of the image at a node path, or null.</summary>
    public static string? SpriteName(this HeadlessHost host, string path) => host.Node(path)?.GetComponent<Image>()?.Sprite?.Name;

    /// <summary>Whether a tap at the centre of the node would reach it (nothing above it takes the pointer).</summary>
    public static bool IsTappable(this HeadlessHost host, string path)
    {
        var o = host.Node(path);
        if (o == null || !o.ActiveInHierarchy) return false;
        var hit = UiSystem.For(host.Scene).Raycast(HeadlessHost.ScreenRect(o).Center);
        return hit != null && hit.Transform.IsChildOf(o.Transform);
    }

    /// <summary>Texts of every active label below a node (or the whole scene), in tree order.</summary>
    public static List<string> VisibleTexts(this HeadlessHost host, string? path = null)
    {
        var list = new List<string>();
        var labels = new List<Label>();
        if (path != null) host.Node(path)?.GetComponentsInChildren(labels);
        else foreach (var r in host.Scene.Roots) r.SceneObject.GetComponentsInChildren(labels);
        foreach (var l in labels) if (l.IsActiveAndEnabled && l.Text.Length > 0) list.Add(l.Text);
        return list;
    }
}

namespace Mirelle.Engine.UI;

/// <summary>Alpha multiplied into everything below, and switches for pointer input on the subtree.</summary>
public sealed class CanvasGroup : Component, IRequiresRect
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }

    /// <summary>When false, buttons and fields below ignore the pointer (they still block it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, raycasts pass through the whole subtree to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above do not affect this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups at and above an object allow interaction.</summary>
    public static bool AllowsInteraction(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}

/// <summary>Clips the subtree to this rect (axis-aligned on screen) for drawing and for the pointer.</summary>
public class RectMask : Component, IRequiresRect
{
    internal virtual bool ShowGraphic(Graphic g) => true;
}

/// <summary>A rect mask over an image: the image itself is shown unless <see cref="ShowMaskGraphic"/> is off.</summary>
public sealed class Mask : RectMask
{
    public bool ShowMaskGraphic { get; set; } = true;

    internal override bool ShowGraphic(Graphic g) => ShowMaskGraphic;
}

using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>A node that must stay clear of the bottom ads: lifted whole, or (a list) shortened from its bottom edge.</summary>
public sealed class AdSafeArea : Component
{
    internal static readonly List<AdSafeArea> Live = new();

    public bool Lift { get; set; }

    /// <summary>How far the node is moved now, in canvas units.</summary>
    internal float Applied;

    protected override void OnEnable() => Live.Add(this);
    protected override void OnDisable() => Live.Remove(this);
    protected override void OnDestroy() => Live.Remove(this);
}

/// <summary>Keeps the bottom of the main canvas free while a banner or a native ad is drawn there, so no grid row,
/// button or dialog lies under an ad: each <see cref="AdSafeArea"/> node that reaches into the strip moves out of it.
/// Runs after the frame's tweens have placed things, and allocates nothing.</summary>
public sealed class AdSpace : Component
{
    /// <summary>The strip kept free, in canvas units.</summary>
    public static float Reserve { get; private set; }

    /// <summary>Modal dialogs open with an ad of their own: the screen under them cannot be touched, so it stays
    /// where it is instead of jumping clear of the dialog's ad.</summary>
    internal static int ModalHolds;

    protected override void LateUpdate()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        float scale = canvas != null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1;
        Reserve = GameConfig.haveAd ? ScreenOverlay.BottomPx / scale : 0;
        if (ModalHolds > 0) return;
        float bottom = -(canvas?.Size.Y ?? 1920f) / 2;
        var marks = AdSafeArea.Live;
        for (int i = 0; i < marks.Count; i++)
        {
            var mark = marks[i];
            if (!mark.IsAlive || mark.SceneObject.Transform is not RectTransform rt) continue;
            if (Reserve == 0 && mark.Applied == 0) continue;
            // How far the node's bottom edge sits above the window's bottom, without what was added here.
            float gap = rt.WorldRect.Y - mark.Applied - bottom;
            if (gap < -1) continue;   // still sliding in from below the window
            float want = MathF.Max(0, Reserve - gap);
            float delta = want - mark.Applied;
            if (MathF.Abs(delta) < 0.5f) continue;
            // Moved by the change only, so the node's own slide or tween keeps its course.
            mark.Applied = want;
            if (!mark.Lift) rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, rt.SizeDelta.Y - delta);
            rt.AnchoredY += mark.Lift ? delta : delta * (1 - rt.Pivot.Y);
        }
    }

    internal static void ResetForTests()
    {
        Reserve = 0;
        ModalHolds = 0;
        ScreenOverlay.BottomPx = 0;
    }
}

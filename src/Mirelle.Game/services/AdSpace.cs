using System.Globalization;
using System.Runtime.CompilerServices;
using Mirelle.Engine;
using Mirelle.Engine.UI;

namespace Mirelle.Game;

/// <summary>A node that must stay clear of the bottom ads: lifted whole, or (a list) shortened from its bottom edge.</summary>
public sealed class AdSafeArea : Component
{
    public bool Lift { get; set; }
}

/// <summary>Keeps the bottom of the main canvas free while a banner or a native ad is drawn there, so no grid row,
/// button or dialog lies under an ad: each <see cref="AdSafeArea"/> node that reaches into the strip moves out of it.</summary>
public sealed class AdSpace : Component
{
    /// <summary>The strip kept free, in canvas units.</summary>
    public static float Reserve { get; private set; }

    private readonly ConditionalWeakTable<RectTransform, StrongBox<float>> _applied = new();
    private float _poll;

    /// <summary>Screen pixels the SDK's bottom ads take; 0 without an SDK or with ads off.</summary>
    private static int AskPixels()
    {
        if (!GameConfig.haveAd || !ADManager.HasInstance) return 0;
        var text = ADManager.Instance.GetAdPositionParam("banner", "reserve");
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var px) && px > 0 ? px : 0;
    }

    protected override void LateUpdate()
    {
        _poll -= GameTime.UnscaledDeltaTime;
        if (_poll <= 0)
        {
            _poll = 0.1f;
            var canvas = SceneObject.GetComponent<Canvas>();
            float scale = canvas != null && canvas.ScaleFactor > 0 ? canvas.ScaleFactor : 1;
            Reserve = AskPixels() / scale;
        }
        _markPoll -= GameTime.UnscaledDeltaTime;
        if (_markPoll <= 0)
        {
            _markPoll = 0.25f;
            _marks.Clear();
            SceneObject.GetComponentsInChildren(_marks);
        }
        float bottom = -(SceneObject.GetComponent<Canvas>()?.Size.Y ?? 1920f) / 2;
        foreach (var mark in _marks)
        {
            if (!mark.IsAlive || mark.SceneObject.Transform is not RectTransform rt) continue;
            var box = _applied.GetValue(rt, _ => new StrongBox<float>(0));
            // How far the node's bottom edge sits above the window's bottom, without what was added here.
            float gap = rt.WorldRect.Y - box.Value - bottom;
            if (gap < -1) continue;   // still sliding in from below the window
            float want = Math.Max(0, Reserve - gap);
            float delta = want - box.Value;
            if (MathF.Abs(delta) < 0.5f) continue;
            // Moved by the change only, so the node's own slide or tween keeps its course.
            box.Value = want;
            if (!mark.Lift) rt.SizeDelta = new System.Numerics.Vector2(rt.SizeDelta.X, rt.SizeDelta.Y - delta);
            rt.AnchoredY += mark.Lift ? delta : delta * (1 - rt.Pivot.Y);
        }
    }

    private readonly List<AdSafeArea> _marks = new();
    private float _markPoll;

    internal static void ResetForTests() => Reserve = 0;
}

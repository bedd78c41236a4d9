/*
 * Shows one skeleton asset as two looping figures on a new canvas, each with its animation's name
 * above it. Build loads the data once and hands the same object to both Place calls, which differ
 * only in animation and horizontal position. Main calls it once the host exists and before the
 * host runs.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Skeletal;
using Mirelle.Engine.Text;
using Mirelle.Engine.UI;
using Mirelle.Game.Resources;

namespace Mirelle.Desktop;

/// <summary>The skeletal runtime's demo (--demo skeleton): the base body from the shipped bundles, twice,
/// playing two different animations side by side.</summary>
public static class SkeletonDemo
{
    private const string Body = "Assets/Brivo/DynamicAssets/spine/149000101/magic.skel_SkeletonData.asset";

    public static void Build()
    {
        var canvas = Canvas.Create("Canvas", sortOrder: 0, matchWidthOrHeight: 0);
        var bg = SceneObject.CreateUI("bg", canvas.Transform);
        bg.RectTransform!.Stretch();
        bg.AddComponent<Image>().Color = Color.FromHex("#FDEAF2");

        var data = Loader.LoadAsset<SkeletonData>(Body);
        // A missing asset is logged and leaves just the background; the window still runs.
        if (data == null)
        {
            Log.Error($"skeleton demo: {Body} is not in the bundles");
            return;
        }
        Place(canvas.Transform, data, "idle", -250);
        Place(canvas.Transform, data, "wave", 250);
    }

    private static void Place(Transform parent, SkeletonData data, string animation, float x)
    {
        // The figure and its label share x, which keeps them in one column.
        var g = SkeletonGraphic.Create(data, null, parent, animation);
        var rt = g.RectTransform;
        rt.AnchoredPosition = new Vector2(x, -520);
        rt.LocalScale = new Vector3(0.56f, 0.56f, 1);
        // Track 0 with looping on, so the motion doesn't end after one pass. A graphic without an
        // animation state is skipped.
        g.AnimationState?.SetAnimation(0, animation, true);

        var label = SceneObject.CreateUI(animation + "_label", parent);
        label.RectTransform!.AnchoredPosition = new Vector2(x, 860);
        label.RectTransform.SizeDelta = new Vector2(460, 80);
        var l = label.AddComponent<Label>();
        l.Text = animation;
        l.FontSize = 56;
        l.Color = Color.FromHex("#6B4A7A");
        l.Alignment = TextAlignment.MiddleCenter;
    }
}

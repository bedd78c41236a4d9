/*
 * Sets up a scene for UI tests and builds widgets in it. The constructor makes the host and then a
 * canvas; Node creates a sized and placed object under a parent, and Img and Button add components
 * to it. Tests then step or press keys through Host and look at the widgets they kept.
 */
using System.Numerics;
using Mirelle.Engine.Assets;
using Mirelle.Engine.UI;

namespace Mirelle.Engine.Tests.UI;

/// <summary>A fresh headless host with one canvas and helpers to hang widgets on it.</summary>
internal sealed class UiFixture
{
    public HeadlessHost Host { get; }
    public Canvas Canvas { get; }

    public UiFixture(int w = 1080, int h = 1920, float match = 0f)
    {
        // Canvas.Create is given no host, so the host has to exist first for the canvas to land in
        // its scene.
        Host = new HeadlessHost(w, h);
        Canvas = Canvas.Create("Canvas", 0, match);
    }

    public static RectTransform Node(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    public RectTransform Node(string name, Vector2 pos, Vector2 size) => Node(name, Canvas.Transform, pos, size);

    public static Image Img(RectTransform rt, bool raycast = true)
    {
        var i = rt.SceneObject.AddComponent<Image>();
        i.RaycastTarget = raycast;
        return i;
    }

    /// <summary>A button with an image, counting its clicks.</summary>
    public (Button button, Func<int> clicks) Button(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var rt = Node(name, parent, pos, size);
        Img(rt);
        var b = rt.SceneObject.AddComponent<Button>();
        // Both lambdas capture this one variable, so the returned function reads the live count
        // and not the value at creation.
        int n = 0;
        b.OnClick.AddListener(() => n++);
        return (b, () => n);
    }

    /// <summary>Canvas point to screen point.</summary>
    public Vector2 Screen(Vector2 canvas) => Canvas.WorldToScreen(canvas);

    public static Sprite Sprite(int w, int h, Vector4 border = default) =>
        Assets.Sprite.FromTexture(Texture2D.Solid("t", w, h, Color.White), border);
}

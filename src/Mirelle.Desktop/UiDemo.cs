/*
 * Builds a sample screen from engine widgets and leaves it running on its own. Build works from
 * top to bottom on a main canvas and puts a toast on a second one, using Node for placed objects,
 * Img and Text for their visuals, and DemoArt for the pictures. After that, only the widgets' own
 * behaviour, the button's click handler and DemoFill change anything. Build needs a live host,
 * since it reads the screen size and preloads glyphs through it.
 */
using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Raylib;
using Mirelle.Engine.Text;
using Mirelle.Engine.UI;

namespace Mirelle.Desktop;

/// <summary>The engine's UI demo (--demo ui): images, a 9-sliced panel, English and Chinese labels, a button,
/// a clipped scroll view, an input field, a radial fill, particles and a second canvas above the first.</summary>
public static class UiDemo
{
    private static readonly Color Ink = Color.FromHex("#4A3350");
    private static readonly Color Rose = Color.FromHex("#F48FB1");
    private static readonly Color Lilac = Color.FromHex("#B39DDB");
    private static readonly Color Mint = Color.FromHex("#80CBC4");
    private static readonly Color Butter = Color.FromHex("#FFE082");
    private static readonly Color Sky = Color.FromHex("#90CAF9");

    public static void Build(RaylibHost host)
    {
        // Wide screens keep the height, like the game's tablet layout.
        float match = (float)Screen.Height / Screen.Width < 1.77f ? 1f : 0f;
        // Both canvases share one match value so their layouts scale alike. A 540x960 window
        // (ratio 1.78) gives 0 and a 1080x1440 one (1.33) gives 1. It is worked out once here,
        // from the size at start.
        var main = Canvas.Create("Canvas", sortOrder: 0, matchWidthOrHeight: match);
        var up = Canvas.Create("UpCanvas", sortOrder: 1, matchWidthOrHeight: match);
        var root = main.Transform;
        var upRoot = up.Transform;

        var bg = Node("bg", root);
        bg.Stretch();
        Img(bg, DemoArt.Gradient("bg", Color.FromHex("#FDE7F0"), Color.FromHex("#E6E0F8")));

        Text(Node("title", root, new Vector2(0, 850), new Vector2(1000, 90)), "Mirelle UI toolkit", 66, Ink, TextAlignment.MiddleCenter);
        Text(Node("subtitle", root, new Vector2(0, 770), new Vector2(1000, 70)), "界面组件演示 · 你好，世界！", 46, Color.FromHex("#8E5A8C"), TextAlignment.MiddleCenter);

        // A 9-sliced panel with wrapping text in two languages.
        var panelSprite = DemoArt.Panel("panel", 96, 30, Color.FromHex("#FFFFFF"), Color.FromHex("#D9A7C7"), 5);
        var panel = Node("panel", root, new Vector2(0, 545), new Vector2(980, 330));
        Img(panel, panelSprite, sliced: true);
        var en = Node("en", panel, Vector2.Zero, Vector2.Zero);
        // Anchored to the panel's upper half, so SizeDelta is an addition to that span: 980 - 80 =
        // 900 wide and 165 - 50 = 115 high. The Chinese text below takes the lower half in the
        // same way.
        en.AnchorMin = new Vector2(0, 0.5f); en.AnchorMax = new Vector2(1, 1); en.SizeDelta = new Vector2(-80, -50); en.AnchoredPosition = new Vector2(0, -10);
        Text(en, "A 9-sliced panel keeps its round corners at any size; text wraps inside its rect.", 38, Ink, TextAlignment.UpperLeft);
        var zh = Node("zh", panel, Vector2.Zero, Vector2.Zero);
        zh.AnchorMin = new Vector2(0, 0); zh.AnchorMax = new Vector2(1, 0.5f); zh.SizeDelta = new Vector2(-80, -40); zh.AnchoredPosition = new Vector2(0, 10);
        Text(zh, "九宫格面板在任何尺寸下都保持圆角，文字在矩形内自动换行。", 38, Color.FromHex("#6A4C75"), TextAlignment.UpperLeft);

        // A row of images, the last one in the grey material.
        var star = DemoArt.Star("star", 128, Color.White);
        Color[] palette = [Rose, Lilac, Mint, Butter, Sky];
        for (int i = 0; i < palette.Length; i++)
        {
            // Five dots 200 apart, from x = -400 to 400.
            var dot = Node("dot" + i, root, new Vector2(-400 + i * 200, 290), new Vector2(150, 150));
            Img(dot, DemoArt.Circle("dot" + i, 150, palette[i], Color.FromHex("#FFFFFF"), 6));
            var s = Node("star", dot, Vector2.Zero, new Vector2(84, 84));
            Img(s, star);
            if (i == palette.Length - 1)
            {
                // The material belongs to a single image, so the dot and the star on it are both
                // set.
                dot.SceneObject.GetComponent<Image>()!.Material = Material.Grey;
                s.SceneObject.GetComponent<Image>()!.Material = Material.Grey;
            }
        }

        // A button with press feedback, an attention pulse and a star burst.
        var buttonSprite = DemoArt.Panel("button", 96, 44, Rose, Color.FromHex("#D8648F"), 5);
        var btn = Node("Bt_Tap", root, new Vector2(-250, 70), new Vector2(420, 140));
        Img(btn, buttonSprite, sliced: true);
        var button = btn.SceneObject.AddComponent<Button>();
        btn.SceneObject.AddComponent<AttentionAnimator>();
        var btnText = Text(Node("value", btn, new Vector2(0, 4), new Vector2(400, 120)), "Tap me · 点我", 44, Color.White, TextAlignment.MiddleCenter);
        btnText.OutlineWidth = 2.5f; btnText.OutlineColor = Color.FromHex("#C2557F");
        btnText.ShadowOffset = new Vector2(0, -4); btnText.ShadowColor = new Color(0.55f, 0.2f, 0.35f, 0.35f);
        var count = Text(Node("count", root, new Vector2(-250, -50), new Vector2(480, 60)), "Taps: 0 · 点击：0", 34, Ink, TextAlignment.MiddleCenter);
        // A sibling at the button's centre, not a child, so the press and pulse animations don't
        // move or scale the particles.
        var burstNode = Node("burst", root, new Vector2(-250, 70), new Vector2(10, 10));
        var burst = burstNode.SceneObject.AddComponent<ParticleEffect>();
        // PlayOnEnable is off because the burst should come only from the click handler.
        burst.Sprite = star; burst.Color = Butter; burst.PlayOnEnable = false; burst.Burst = 16;
        burst.Speed = new Vector2(300, 600); burst.StartSize = 56; burst.EndSize = 12; burst.SpinSpeed = 180; burst.Gravity = new Vector2(0, -500);
        int taps = 0;
        // The handler captures taps, count and burst, so the counter lives as long as the
        // listener. Its text has the same form as the starting "Taps: 0" label.
        button.OnClick.AddListener(() => { taps++; count.Text = $"Taps: {taps} · 点击：{taps}"; burst.Play(); });

        // A radial fill with its percentage.
        var ringBack = Node("ringBack", root, new Vector2(260, 20), new Vector2(280, 280));
        Img(ringBack, DemoArt.Ring("ringBack", 280, 34, Color.FromHex("#EBDDF0")));
        var ring = Node("ring", ringBack, Vector2.Zero, new Vector2(280, 280));
        var ringImg = Img(ring, DemoArt.Ring("ring", 280, 34, Lilac));
        // The amount and the "72%" below are just the starting picture; DemoFill replaces both
        // once it updates.
        ringImg.Type = ImageType.Filled; ringImg.FillMethod = FillMethod.Radial360; ringImg.FillOrigin = 2; ringImg.FillAmount = 0.72f;
        var pct = Text(Node("pct", ringBack, Vector2.Zero, new Vector2(220, 90)), "72%", 56, Ink, TextAlignment.MiddleCenter);
        var driver = ringBack.SceneObject.AddComponent<DemoFill>();
        // The component was added without its targets, and its Update does nothing until both are
        // set.
        driver.Image = ringImg; driver.Label = pct;

        // An input field.
        var fieldSprite = DemoArt.Panel("field", 64, 20, Color.White, Color.FromHex("#C9B3D9"), 4);
        var field = Node("Input", root, new Vector2(0, -200), new Vector2(960, 120));
        Img(field, fieldSprite, sliced: true);
        var input = field.SceneObject.AddComponent<InputField>();
        var inputText = Node("Text", field, Vector2.Zero, Vector2.Zero);
        // Follows the field's size but stays 60 narrower: 960 - 60 = 900. The placeholder gets the
        // same inset, font size and alignment, so typed text begins where the hint did.
        inputText.Stretch(); inputText.SizeDelta = new Vector2(-60, 0);
        input.TextComponent = Text(inputText, "", 42, Ink, TextAlignment.MiddleLeft);
        // A single-line field: long input must not wrap onto a second line.
        inputText.SceneObject.GetComponent<Label>()!.Wrap = false;
        var ph = Node("Placeholder", field, Vector2.Zero, Vector2.Zero);
        ph.Stretch(); ph.SizeDelta = new Vector2(-60, 0);
        input.Placeholder = Text(ph, "Type a name… · 输入名字", 42, Color.FromHex("#A995B5"), TextAlignment.MiddleLeft);
        input.CharacterLimit = 16;
        // Activated last, when its text, placeholder and limit are in place.
        input.ActivateInputField();

        // A scroll view whose rows are clipped by the viewport.
        var scroll = Node("Scroll", root, new Vector2(0, -600), new Vector2(960, 560));
        Img(scroll, panelSprite, sliced: true);
        // The mask sits on an inner node 40 smaller each way (920 by 520), so rows are cut off
        // inside the panel's outline and the panel image itself is not clipped.
        var view = Node("Viewport", scroll, Vector2.Zero, Vector2.Zero);
        view.Stretch(); view.SizeDelta = new Vector2(-40, -40);
        view.SceneObject.AddComponent<RectMask>();
        var content = Node("Content", view, Vector2.Zero, Vector2.Zero);
        // Spans the viewport's width and hangs from its top edge, so added height goes downwards.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 0);
        var vlg = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        vlg.Spacing = 14; vlg.Padding = new Padding(10, 10, 10, 10); vlg.ChildAlignment = TextAlignment.UpperCenter;
        // Supplies the height, which starts at 0 above. Sixteen rows of 96, fifteen gaps of 14 and
        // 20 of padding need 1766, far more than the viewport's 520, so there is something to
        // scroll.
        content.SceneObject.AddComponent<ContentSizeFitter>();
        var rowSprite = DemoArt.Panel("row", 64, 24, Color.FromHex("#FFF4F8"), Color.FromHex("#F3C1D6"), 3);
        for (int i = 1; i <= 16; i++)
        {
            var row = Node("Row" + i, content, Vector2.Zero, new Vector2(880, 96));
            Img(row, rowSprite, sliced: true);
            var icon = Node("icon", row, new Vector2(-390, 0), new Vector2(64, 64));
            // The modulo repeats the five colours: row 1 gets Lilac and row 5 gets Rose.
            Img(icon, DemoArt.Circle("rowdot" + i, 64, palette[i % palette.Length]));
            Text(Node("label", row, new Vector2(50, 0), new Vector2(700, 80)), $"Row {i} — 第 {i} 行", 38, Ink, TextAlignment.MiddleLeft);
        }
        var sr = scroll.SceneObject.AddComponent<ScrollRect>();
        sr.Viewport = view; sr.Content = content; sr.Vertical = true; sr.Horizontal = false;
        // Has to come before the scroll position is set, because until the layout runs the content
        // has no height to scroll through.
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // Row 2 spans 120 to 216 from the content's top (10 padding, 96 row, 14 gap), so an offset
        // of 170 cuts it near the middle.
        sr.ContentPosition = new Vector2(0, 170); // start a little scrolled so clipping shows

        // A toast on the canvas above.
        var toast = Node("toast", upRoot, new Vector2(0, -900), new Vector2(720, 96));
        var toastImg = Img(toast, DemoArt.Panel("toast", 64, 30, Color.FromHex("#4A3350"), Color.FromHex("#4A3350"), 0), sliced: true);
        toastImg.Color = new Color(1, 1, 1, 0.85f);
        // The toast overlaps the bottom 28 units of the scroll view, and its image should not
        // catch pointer input meant for what lies beneath.
        toastImg.RaycastTarget = false;
        Text(Node("Text", toast, Vector2.Zero, new Vector2(700, 90)), "UpCanvas toast · 顶层提示", 36, Color.White, TextAlignment.MiddleCenter);

        // The characters DemoFill writes while running, loaded now rather than when they first
        // appear.
        host.PreloadGlyphs("0123456789%");
    }

    /// <summary>
    /// A null size or position leaves what CreateUI set, which suits nodes that are stretched
    /// afterwards; Vector2.Zero is a real value and is written.
    /// </summary>
    private static RectTransform Node(string name, Transform parent, Vector2? pos = null, Vector2? size = null)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.RectTransform!;
        if (size is { } s) rt.SizeDelta = s;
        if (pos is { } p) rt.AnchoredPosition = p;
        return rt;
    }

    /// <summary>
    /// Adds a new Image on each call, so call it once per node and use the returned one, or
    /// GetComponent, for later changes.
    /// </summary>
    private static Image Img(RectTransform rt, Sprite sprite, bool sliced = false)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        if (sliced) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>
    /// Sets only the common properties; callers use the returned label for outline, shadow or later
    /// text.
    /// </summary>
    private static Label Text(RectTransform rt, string text, float size, Color color, TextAlignment align)
    {
        var l = rt.SceneObject.AddComponent<Label>();
        l.Text = text; l.FontSize = size; l.Color = color; l.Alignment = align;
        return l;
    }
}

/// <summary>Turns the demo's radial fill slowly and shows the amount.</summary>
public sealed class DemoFill : Component
{
    /// <summary>
    /// The percentage last written to the label. -1 can't occur as an amount, so the first update
    /// writes.
    /// </summary>
    private int _shown = -1;
    public Image? Image { get; set; }
    public Label? Label { get; set; }

    protected override void Update()
    {
        if (Image == null || Label == null) return;
        // Swings between 0.25 and 0.95, taking about 10.5 seconds for a full cycle (2π / 0.6).
        Image.FillAmount = 0.6f + 0.35f * MathF.Sin(GameTime.Time * 0.6f);
        int p = (int)MathF.Round(Image.FillAmount * 100);
        // The ring moves each frame, but the text changes only when the rounded percentage does,
        // which saves building a string and setting the label in between.
        if (p != _shown) { _shown = p; Label.Text = p + "%"; }
    }
}

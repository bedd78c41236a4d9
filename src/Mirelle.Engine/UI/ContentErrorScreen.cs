using System.Numerics;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Bundles;
using Mirelle.Engine.Tweening;

namespace Mirelle.Engine.UI;

/// <summary>What the player sees when a content file is damaged: the scene is replaced by a short screen naming the
/// file and how to repair it, the fault is logged once and the run ends with <see cref="ExitCode"/>. Built from
/// nothing but the engine (the content that would hold its texts and art is what is broken), so its lines live here.</summary>
public static class ContentErrorScreen
{
    public const int ExitCode = 3;
    public const string RootName = "ContentError";

    /// <summary>How to repair the content, shown under the file name; set by the host's wiring.</summary>
    public static string RepairHint { get; set; } = "Rebuild the content (see the README).";

    /// <summary>The fault on screen; null while the content is fine.</summary>
    public static DamagedContentException? Shown { get; private set; }

    static bool s_pending;

    /// <summary>Shows every damaged-content fault the engine catches.</summary>
    public static void Install()
    {
        Log.DamagedContent -= Show;
        Log.DamagedContent += Show;
    }

    /// <summary>Back to a fresh process (tests).</summary>
    public static void Reset()
    {
        Log.DamagedContent -= Show;
        Shown = null;
        s_pending = false;
    }

    public static void Show(DamagedContentException fault)
    {
        if (Shown != null) return;
        Shown = fault;
        Log.Error($"damaged content: {fault.Message}. {RepairHint}");
        var host = Host.Current;
        if (host == null) return;
        host.ExitCode = ExitCode;
        // The frame that hit the fault finishes first; the scene is replaced between frames.
        if (!s_pending)
        {
            s_pending = true;
            host.FrameEnded += Build;
        }
    }

    /// <summary>Replaces the scene now (before the first frame, when the fault happened while starting).</summary>
    public static void BuildNow() => Build();

    static void Build()
    {
        var host = Host.Current;
        if (host != null) host.FrameEnded -= Build;
        s_pending = false;
        var fault = Shown;
        if (fault == null || host == null) return;
        if (host.Scene.Find(RootName) != null) return;
        TweenManager.Clear();
        host.Scene.DestroyAll();

        var canvas = Canvas.Create(RootName, sortOrder: 1000, matchWidthOrHeight: (float)Screen.Height / Screen.Width < 1.77f ? 1f : 0f);
        var root = canvas.Transform;
        var bg = SceneObject.CreateUI("bg", root).RectTransform!;
        bg.Stretch();
        var img = bg.SceneObject.AddComponent<Image>();
        img.Sprite = new Sprite("content-error-bg", Texture2D.Solid("content-error-bg", 4, 4, Color.FromHex("#2E2236")), new Rect(0, 0, 4, 4));
        img.RaycastTarget = true;   // nothing below answers taps

        Line(root, "title", new Vector2(0, 360), 200, "The game's content is damaged\n游戏内容文件已损坏", 60, Color.FromHex("#FFD6E7"));
        Line(root, "file", new Vector2(0, 80), 300, fault.FilePath.Length > 0 ? fault.FilePath : fault.Message, 34, Color.FromHex("#FFFFFF"));
        Line(root, "hint", new Vector2(0, -260), 420, RepairHint + "\n请按说明重新生成内容后再启动游戏。", 36, Color.FromHex("#E6D7F0"));
    }

    static void Line(Transform parent, string name, Vector2 pos, float height, string text, float size, Color color)
    {
        var rt = SceneObject.CreateUI(name, parent).RectTransform!;
        rt.SizeDelta = new Vector2(960, height);
        rt.AnchoredPosition = pos;
        var l = rt.SceneObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Wrap = true;
        l.BestFit = true;
        l.MinFontSize = 18;
        l.Alignment = Text.TextAlignment.MiddleCenter;
    }
}

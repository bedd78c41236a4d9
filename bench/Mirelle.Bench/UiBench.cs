/*
 * Measures UI cost on a fixed scene of 300 nodes. Setup builds the canvas once, runs the layout
 * and steps a few frames, and keeps the host's own draw list in a field for the benchmarks to
 * reuse. BuildDrawList then times the canvas traversal alone, while FrameWithUi steps the host
 * through a frame. Both need Setup to have run, because the host, canvas and list are null until
 * then.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Rendering;
using Mirelle.Engine.Text;
using Mirelle.Engine.UI;

namespace Mirelle.Bench;

/// <summary>Building the draw list of a 300-node canvas like a busy screen: panels of sliced images, labels in two
/// languages, buttons, a masked scroll grid and a radial fill. Target: under 0.3 ms, nothing allocated.</summary>
[MemoryDiagnoser]
public class UiBench
{
    private HeadlessHost _host = null!;
    private Canvas _canvas = null!;
    private DrawList _list = null!;

    public int Nodes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1080, 1920);
        _canvas = Canvas.Create("Canvas");
        var atlas = Texture2D.Solid("atlas", 256, 256, Color.White);
        var panel = new Sprite("panel", atlas, new Rect(0, 0, 64, 64), null, new Vector4(20, 20, 20, 20));
        var icon = new Sprite("icon", atlas, new Rect(64, 0, 64, 64));
        // Starts at 1 for the canvas itself; Node adds one per object. The panels bring it to 85
        // (6 × 14), the scroll view and its content to 87, and the 40 cells to 207, leaving 93
        // timers.
        int n = 1;
        RectTransform Node(string name, Transform parent, Vector2 pos, Vector2 size)
        {
            n++;
            var rt = SceneObject.CreateUI(name, parent).RectTransform!;
            rt.SizeDelta = size; rt.AnchoredPosition = pos;
            return rt;
        }
        for (int p = 0; p < 6; p++)
        {
            var root = Node("Panel" + p, _canvas.Transform, new Vector2(0, 800 - p * 300), new Vector2(1000, 280));
            var bg = root.SceneObject.AddComponent<Image>(); bg.Sprite = panel; bg.Type = ImageType.Sliced;
            var title = Node("title", root, new Vector2(0, 100), new Vector2(900, 60)).SceneObject.AddComponent<Label>();
            title.Text = $"Panel {p} · 面板{p}"; title.FontSize = 40; title.Alignment = TextAlignment.MiddleCenter;
            // Four buttons centred at -375, -125, 125 and 375. At 220 wide they leave gaps of 30,
            // and the odd ones carry Chinese text so both scripts are drawn.
            for (int b = 0; b < 4; b++)
            {
                var bt = Node("Bt" + b, root, new Vector2(-375 + b * 250, -40), new Vector2(220, 120));
                var bi = bt.SceneObject.AddComponent<Image>(); bi.Sprite = panel; bi.Type = ImageType.Sliced;
                bt.SceneObject.AddComponent<Button>();
                var ic = Node("icon", bt, new Vector2(-60, 0), new Vector2(64, 64)).SceneObject.AddComponent<Image>(); ic.Sprite = icon;
                var l = Node("value", bt, new Vector2(30, 0), new Vector2(140, 60)).SceneObject.AddComponent<Label>();
                l.Text = b % 2 == 0 ? "Dress" : "直播"; l.FontSize = 34;
            }
        }
        // A masked scroll grid of 40 cells (3 nodes each).
        var view = Node("Scroll", _canvas.Transform, new Vector2(0, -700), new Vector2(1000, 400));
        view.SceneObject.AddComponent<Image>().Sprite = panel;
        var content = Node("Content", view, Vector2.Zero, new Vector2(1000, 400));
        // Top-centre anchors and pivot hold the upper edge in place when the content's height
        // changes.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1);
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(180, 180); grid.Spacing = new Vector2(10, 10);
        content.SceneObject.AddComponent<ContentSizeFitter>();
        var sr = view.SceneObject.AddComponent<ScrollRect>(); sr.Content = content;
        for (int c = 0; c < 40; c++)
        {
            // The position is left at zero because the grid on the parent places the cells.
            var cell = Node("Cell" + c, content, Vector2.Zero, new Vector2(180, 180));
            var ci = cell.SceneObject.AddComponent<Image>(); ci.Sprite = panel; ci.Type = ImageType.Sliced;
            Node("spr", cell, Vector2.Zero, new Vector2(120, 120)).SceneObject.AddComponent<Image>().Sprite = icon;
            var badge = Node("check", cell, new Vector2(60, 60), new Vector2(40, 40));
            // Fourteen badges (c = 0, 3, … 39) are opaque and the other 26 have alpha 0, so the
            // build also meets invisible groups.
            badge.SceneObject.AddComponent<CanvasGroup>().Alpha = c % 3 == 0 ? 1 : 0;
            badge.SceneObject.AddComponent<Image>().Sprite = icon;
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // Fill up to 300 with radial timers.
        while (n < 300)
        {
            var t = Node("Timer" + n, _canvas.Transform, new Vector2(-450 + n % 10 * 100, -940), new Vector2(80, 80)).SceneObject.AddComponent<Image>();
            // Node has already raised n here, so the first timer is placed with n = 207 (x = 250)
            // but filled with n = 208 (0.67). Amounts run from 0.37 to 0.77.
            t.Sprite = icon; t.Type = ImageType.Filled; t.FillAmount = 0.37f + n % 5 * 0.1f;
        }
        Nodes = n;
        _list = _host.DrawList;
        // Work done only in the first frames falls outside the measurements.
        _host.StepFrames(5);
    }

    [Benchmark]
    public int BuildDrawList()
    {
        // Without clearing, commands would pile up from call to call and the count would no longer
        // describe one build.
        _list.Clear();
        _canvas.BuildDrawList(_list);
        // Returning the count gives BenchmarkDotNet a result to consume, so the work can't be
        // optimised away.
        return _list.CommandCount;
    }

    [Benchmark]
    public void FrameWithUi() => _host.StepFrame();
}

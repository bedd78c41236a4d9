/*
 * Times one update of the shared TweenManager under three loads: endless tweens on plain nodes,
 * endless shortcut tweens on scene objects, and short tweens that keep starting and finishing.
 * Each benchmark has its own targeted setup, which creates the load and runs enough updates to
 * settle it before timing. The manager's state is static, so Cleanup clears it along with the
 * nodes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Engine.Tweening;

namespace Mirelle.Bench;

/// <summary>
/// One frame of the tween manager with 500 running tweens (floats, vectors, colours, sequences): a steady frame must
/// not allocate. The churn case also starts and finishes tweens every frame, which the pools must absorb.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    const float Dt = 1f / 60f;

    /// <summary>
    /// A bare tween target that always reports itself alive, so its tweens end only by finishing or
    /// by a clear.
    /// </summary>
    sealed class Node : IAlive
    {
        public float Alpha;
        public Vector3 Pos;
        public Color Tint = Color.White;
        public bool IsAlive => true;
    }

    readonly List<Node> _nodes = new();
    /// <summary>
    /// Counts Churn500 calls; it chooses the next nodes and varies the end value.
    /// </summary>
    int _frame;

    [GlobalSetup(Target = nameof(Steady500))]
    public void SetupSteady()
    {
        TweenManager.Clear();
        for (var i = 0; i < 500; i++)
        {
            var n = new Node();
            _nodes.Add(n);
            switch (i % 4)
            {
                case 0:
                    // Static lambdas cannot capture, so the node is passed in as an argument and
                    // no closure is allocated. Durations grow from 1 to 5.96 seconds, which
                    // spreads out the turning points.
                    Tween.To(n, static n => n.Alpha, static (n, v) => n.Alpha = v, 1f, 1f + i * 0.01f)
                        .SetEase(Ease.InOutQuart).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    Tween.To(n, static n => n.Pos, static (n, v) => n.Pos = v, new Vector3(100, 50, 0), 0.7f)
                        .SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart);
                    break;
                case 2:
                    Tween.To(n, static n => n.Tint, static (n, v) => n.Tint = v, Color.Grey, 0.5f)
                        .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    // The joined tween runs beside the first for 0.3 seconds and the interval adds
                    // 0.2, so a loop lasts 0.5 seconds with the callback at its end.
                    var s = Tween.Sequence().SetLoops(-1, LoopType.Restart);
                    s.Append(Tween.To(n, static n => n.Alpha, static (n, v) => n.Alpha = v, 1f, 0.3f));
                    s.Join(Tween.To(n, static n => n.Pos, static (n, v) => n.Pos = v, Vector3.One, 0.3f).SetEase(Ease.InOutBack));
                    s.AppendInterval(0.2f);
                    s.AppendCallback(static () => { });
                    break;
            }
        }
        // Let every tween start and every sequence loop at least once before measuring.
        for (var i = 0; i < 120; i++) TweenManager.Update(Dt, Dt);
    }

    [Benchmark]
    public void Steady500() => TweenManager.Update(Dt, Dt);

    [GlobalSetup(Target = nameof(Shortcuts500))]
    public void SetupShortcuts()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < 500; i++)
        {
            // Odd indices become UI objects because cases 1 and 3 below need a RectTransform;
            // changing either modulo breaks that pairing.
            var o = i % 2 == 0 ? new SceneObject("n" + i) : SceneObject.CreateUI("n" + i);
            var t = o.Transform;
            switch (i % 4)
            {
                case 0: t.ScaleTo(1.1f, 1f).SetEase(Ease.InOutQuart).SetLoops(-1, LoopType.Yoyo); break;
                case 1: o.RectTransform!.AnchorPosYTo(115f, 0.5f + i * 0.001f).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.LocalMoveYTo(80f, 1.3f).SetRelative().SetLoops(-1, LoopType.Yoyo); break;
                default: o.RectTransform!.AnchorPosTo(new Vector2(570, 0), 0.7f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart); break;
            }
        }
        // 120 updates make two seconds, longer than the longest single pass here (1.3 seconds).
        for (var i = 0; i < 120; i++) TweenManager.Update(Dt, Dt);
    }

    /// <summary>500 endless shortcut tweens on scene objects (transforms and rect transforms).</summary>
    [Benchmark]
    public void Shortcuts500() => TweenManager.Update(Dt, Dt);

    /// <summary>
    /// Only the shortcut setup creates a host; the other two cases leave it null.
    /// </summary>
    HeadlessHost? _host;

    [GlobalSetup(Target = nameof(Churn500))]
    public void SetupChurn()
    {
        TweenManager.Clear();
        for (var i = 0; i < 500; i++) _nodes.Add(new Node());
        // 600 frames are twelve tween lifetimes, so the number of live tweens has levelled off
        // before timing.
        for (var i = 0; i < 600; i++) Churn500();
    }

    /// <summary>About 500 tweens alive, each lasting 50 frames, 10 started and 10 finished per frame.</summary>
    [Benchmark]
    public void Churn500()
    {
        for (var k = 0; k < 10; k++)
        {
            // Takes the nodes in blocks of ten and wraps after 50 frames, the length of a tween,
            // so a node comes round again about when its last tween ends. Frame 51 takes nodes 10
            // to 19.
            var n = _nodes[(_frame * 10 + k) % _nodes.Count];
            Tween.To(n, static n => n.Pos, static (n, v) => n.Pos = v, new Vector3(_frame % 7, 1, 0), 50 * Dt)
                .SetEase(Ease.OutQuad);
        }
        _frame++;
        TweenManager.Update(Dt, Dt);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        TweenManager.Clear();
        // The setups only append, so nodes left here would add to the next setup's 500.
        _nodes.Clear();
    }
}

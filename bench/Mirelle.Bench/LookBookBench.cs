using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Rendering;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>The lookbook over the dress-up screen with a full book of twelve looks and their pictures: opening it
/// again (fill the cards, one frame, close; target: under 5 ms) and one headless frame with it open (target: no
/// allocation).</summary>
[MemoryDiagnoser]
public class LookBookBench
{
    private GameBenchRun _run = null!;
    private HeadlessHost _host = null!;
    private LookBookPanel _panel = null!;

    /// <summary>False: the same dress-up screen with the book closed, to compare with.</summary>
    [Params(true, false)]
    public bool BookOpen;

    [GlobalSetup]
    public void Setup()
    {
        _run = new GameBenchRun();
        _host = _run.Host;
        _run.AtHub();
        // Headless has no GPU: plain pictures stand in for the drawn ones, so the cards show pictures as in the window.
        Offscreen.Renderer = (_, w, h, bg) => Texture2D.Solid("look", w, h, bg);
        DressPanel.Ins.SetShow(DressPanelType.Normal);
        _host.Step(1.2f);
        var rig = DressData.Instance.GetSpine() ?? throw new InvalidOperationException("no character");
        var book = DressData.Instance.Looks;
        while (!book.IsFull)
        {
            rig.ClearAllSlot();
            DressData.Instance.RandomBodyData();
            book.Add(rig.spineData.DressBodyDataDic, rig.spineData.Variants, "Look " + (book.Looks.Count + 1));
            _host.StepFrames(2);
        }
        _panel = LookBookPanel.Ins;
        _panel.SetShow(LookBookFrom.Dress);
        _host.Step(0.5f);
        _panel.Hide();
        _host.StepFrames(2);
        if (BookOpen) _panel.SetShow(LookBookFrom.Dress);
        _host.Step(0.5f);
        Console.WriteLine($"// lookbook: {book.Looks.Count} looks");
    }

    [Benchmark]
    public void OpenAgain()
    {
        _panel.SetShow(LookBookFrom.Dress);
        _host.StepFrame();
        _panel.Hide();
    }

    [Benchmark]
    public void FrameOpen() => _host.StepFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        Offscreen.Renderer = null;
        _run.Delete();
    }
}

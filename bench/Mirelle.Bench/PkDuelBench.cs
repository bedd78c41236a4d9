using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>The PK duel on the real content: one frame of a choice window with both characters, the comment
/// ticker and a gift effect on screen (target under 150 µs, no allocation), and opening the duel screen after
/// the first time (target under 5 ms).</summary>
[MemoryDiagnoser]
public class PkDuelBench
{
    private GameBenchRun _run = null!;
    private HeadlessHost _host = null!;

    private void Boot()
    {
        _run = new GameBenchRun();
        _host = _run.Host;
        _run.Play(3.5f);
        UiMain._ins?.Hide();
        _host.StepFrame();
    }

    [GlobalSetup(Targets = [nameof(WindowFrame), nameof(WindowBeat)])]
    public void SetupWindow()
    {
        Boot();
        var live = UiLive.Ins;
        live.SetShow(1);
        // A window that stays open: the rival never picks and the timer never runs out.
        live.usetime = 1e6f;
        live.AiWaitTime = [1e5f];
        if (!_host.RunUntil(() => live.WindowOpen, 5)) throw new InvalidOperationException("no choice window opened");
        var gift = GlobalExcelData.giftExcelData.GetGiftExcelItem(8)!;
        UiPrizeShow.Ins.SetShow(new GiftExcelItem
        {
            id = gift.id, Mask = gift.Mask, Value = gift.Value, ShowType = gift.ShowType, ShowTypeParam = gift.ShowTypeParam,
            ShowTime = 1_000_000, Sound = gift.Sound,
        });
        _host.Step(3f);                                          // pop-ins over, the ticker has rows up
        if (UiSpeakToast.ins == null) throw new InvalidOperationException("the comment ticker is not running");
        Console.WriteLine($"// duel window frame: {_host.DrawList.CommandCount} draw commands, {_host.DrawList.VertexCount} vertices, {_host.DrawList.TextCount} texts");
    }

    [Benchmark]
    public void WindowFrame() => _host.StepFrame();

    /// <summary>Every frame of one comment beat of the duel with the window open: the ticker's rows, a new comment,
    /// a banner when the beat brings a gift. Target: no allocation per beat.</summary>
    [Benchmark]
    public void WindowBeat() => _host.Step(UiSpeakToast.ins!.costtime);

    [GlobalSetup(Target = nameof(OpenDuel))]
    public void SetupOpen()
    {
        Boot();
        // The first opening loads the template, skeletons and sprites; the benchmark measures the ones after it.
        OpenDuel();
    }

    /// <summary>Loading the duel screen, building both characters, dressing them and starting the opening; then
    /// unloading it and the frame that destroys it.</summary>
    [Benchmark]
    public void OpenDuel()
    {
        UiLive.Ins.SetShow(1);
        UiLive.ins!.Hide();
        _host.StepFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        GameTime.TimeScale = 1;
        _run.Delete();
    }
}

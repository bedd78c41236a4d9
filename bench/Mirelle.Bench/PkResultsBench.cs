using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>Headless frames of the live overlays: the result screen with the multiplier bouncing and the
/// celebration falling, and the hub with the comment ticker, four gift banners and a gift effect on top. Target:
/// under 1 ms each; the result frame allocates nothing, the ticker only when a beat lays out a new comment.</summary>
[MemoryDiagnoser]
public class PkResultsBench
{
    private GameBenchRun _run = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup(Target = nameof(ResultFrame))]
    public void SetupResult()
    {
        _run = new GameBenchRun();
        _host = _run.Host;
        _run.Play(3.5f);
        UiLiveEnd.Ins.SetShow(true, 35, 10000, []);
        _host.Step(2f);                                          // title landed, confetti under way
        if (!UiLiveEnd.ins!.isplay) throw new InvalidOperationException("the multiplier is not running");
    }

    [GlobalSetup(Target = nameof(ChatterFrame))]
    public void SetupChatter()
    {
        _run = new GameBenchRun();
        _host = _run.Host;
        _run.Play(3.5f);
        PlayerData.Fans = 1000;
        UiSpeakToast.Ins.SetShow(1);
        for (int i = 0; i < 4; i++) UiLivePrize.Ins.SetShow("Luna", "1_100");
        var effect = GlobalExcelData.giftExcelData.GetGiftExcelItem(4)!;
        effect.ShowTime = 100000;                                // stays on for the whole run
        UiPrizeShow.Ins.SetShow(effect);
        _host.Step(1.5f);
    }

    [Benchmark]
    public void ResultFrame() => _host.StepFrame();

    [Benchmark]
    public void ChatterFrame() => _host.StepFrame();

    [GlobalCleanup]
    public void Cleanup() => _run.Delete();
}

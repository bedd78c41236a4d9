using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>One headless frame of the solo live held on air: the comment ticker running, an action pose playing
/// on the character and a speech bubble over her, with the countdown and action bar drawn.
/// Target: under 100 µs and no allocation per steady frame; a whole comment beat without allocation.</summary>
[MemoryDiagnoser]
public class SoloLiveBench
{
    private GameBenchRun _run = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new GameBenchRun();
        _host = _run.Host;
        var hub = _run.AtHub();
        hub.UiAni(false, null);
        DressTools.PlayOneDressBodyScale(0, null);
        var live = OneLiveEndPanel.Ins;
        live.Show();
        _host.Step(1f);                                          // entry over, ticker started
        live.liveTime = int.MaxValue;                            // held on air: the countdown never reaches 0
        EventCenter.Broadcast(DressEnumType.PlayOneLiveEndAction, live.actionArr[0].action);
        var spine = DressData.Instance.GetSpine()!;
        spine.AnimationState.SetAnimation(0, "twirl", true);    // the pose keeps playing
        UiBubble.Ins.PlayBubble(4021, new System.Numerics.Vector2(200, 400), 0, 1e6f, 0, 0);
        _host.Step(20f);                                         // past the 15 ticks; pools and caches filled
        if (LiveEndPanel.ins != null) throw new InvalidOperationException("the live ended");
        _host.StepFrame();
        Console.WriteLine($"// solo live frame: {_host.DrawList.CommandCount} draw commands, {_host.DrawList.VertexCount} vertices, {_host.DrawList.TextCount} texts");
    }

    [Benchmark]
    public void Frame() => _host.StepFrame();

    /// <summary>Every frame of one comment beat: the rows moving up, a new comment, the fans added and a viewer's
    /// gift banner when the beat brings one. Target: no allocation per beat.</summary>
    [Benchmark]
    public void Beat() => _host.Step(UiSpeakToast.ins!.costtime);

    [GlobalCleanup]
    public void Cleanup() => _run.Delete();
}

using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>Opening the growth road and the shop over the hub after the first time (templates, sprites and
/// suit pictures already read): load the panel, fill every banner or card, draw one frame, close it.
/// Target: under 5 ms each.</summary>
[MemoryDiagnoser]
public class RoadShopBench
{
    private GameBenchRun _run = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new GameBenchRun();
        _host = _run.Host;
        _run.AtHub();
        PlayerData.Fans = 2300;
        UiShop.Ins.SetShow(-1);
        _host.StepFrame();
        if (!_host.IsActive("UiShop/UiRoot/ScrollView/Viewport/Content/0/card/suit")) throw new InvalidOperationException("the shop did not fill");
        UiShop.Ins.Hide();
        UiRoad.Ins.SetShow(-1);
        _host.StepFrame();
        if (!_host.IsActive("UiRoad/UiRoot/ScrollView/Viewport/Content/2/Bt_Dress")) throw new InvalidOperationException("the road did not fill");
        UiRoad.Ins.Hide();
    }

    [Benchmark]
    public void OpenRoad()
    {
        UiRoad.Ins.SetShow(-1);
        _host.StepFrame();
        UiRoad.Ins.Hide();
    }

    [Benchmark]
    public void OpenShop()
    {
        UiShop.Ins.SetShow(-1);
        _host.StepFrame();
        UiShop.Ins.Hide();
    }

    [GlobalCleanup]
    public void Cleanup() => _run.Delete();
}

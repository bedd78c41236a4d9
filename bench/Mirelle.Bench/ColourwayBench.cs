using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>One headless hub frame with the character wearing an item in every clothing and accessory slot, in
/// their own colourways or every one in a colourway of its palette (same outfit, same run). A colourway only adds
/// values to the draw commands (one uniform set per batch in the window), so both should cost the same.</summary>
[MemoryDiagnoser]
public class ColourwayBench
{
    private GameBenchRun _run = null!;
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool Colourways;

    // Dress clears shirt, trousers and skirt; skirt and trousers clear each other: this set fills the other slots.
    private static readonly int[] Slots = [2, 6, 7, 8, 10, 11, 12, 13, 14, 15, 16];

    [GlobalSetup]
    public void Setup()
    {
        _run = new GameBenchRun();
        _host = _run.Host;
        var rig = _run.AtHub().MainPoeple ?? throw new InvalidOperationException("the hub has no character");
        foreach (var slot in Slots)
        {
            var item = GlobalExcelData.dressUpExcelData.items!.First(d => d.SlotID == slot && d.Show == 1);
            if (rig.spineData.GetDressItemID(slot) != item.id) rig.TakeOn(item.id, true);
            if (Colourways) rig.SetVariant(item.id, GlobalExcelData.itemColourExcelData.GetCount(item.id) - 1);
        }
        _host.Step(0.5f);
        int recoloured = 0;
        foreach (var c in _host.DrawList.Commands) if (c.Material?.Shader == "recolour") recoloured++;
        if (Colourways != recoloured > 0) throw new InvalidOperationException($"{recoloured} recoloured commands");
        Console.WriteLine($"// colourways {Colourways}: {_host.DrawList.CommandCount} draw commands ({recoloured} recoloured), {_host.DrawList.VertexCount} vertices");
    }

    [Benchmark]
    public void Frame() => _host.StepFrame();

    [GlobalCleanup]
    public void Cleanup() => _run.Delete();
}

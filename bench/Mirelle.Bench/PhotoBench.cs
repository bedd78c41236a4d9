using BenchmarkDotNet.Attributes;
using Mirelle.Engine;
using Mirelle.Engine.Assets;
using Mirelle.Engine.Capture;
using Mirelle.Game;

namespace Mirelle.Bench;

/// <summary>One headless frame of photo mode with the character in a pose over a chosen background (target:
/// under 100 µs), and a 1080 x 1920 picture encoded as the gallery's JPEG and as PNG (reported, no target).</summary>
[MemoryDiagnoser]
public class PhotoBench
{
    private GameBenchRun _run = null!;
    private HeadlessHost _host = null!;
    private Texture2D _frame = null!;

    [GlobalSetup]
    public void Setup()
    {
        _run = new GameBenchRun();
        _host = _run.Host;
        PlayerData.guideindex = 3;
        _run.AtHub();
        UiMain._ins.ClickCut();
        _host.Step(1.5f);
        var cut = CutPanel.ins ?? throw new InvalidOperationException("photo mode did not open");
        cut.ChooseBg(3);
        cut.ChooseAction(7);
        _host.Step(0.2f);
        Console.WriteLine($"// photo frame: {_host.DrawList.CommandCount} draw commands, {_host.DrawList.VertexCount} vertices, {_host.DrawList.TextCount} texts");
        // A frame-sized picture with some structure, so the encoders do real work.
        var px = new byte[1080 * 1920 * 4];
        var rng = new Random(3);
        for (int y = 0; y < 1920; y++)
            for (int x = 0; x < 1080; x++)
            {
                int i = (y * 1080 + x) * 4;
                px[i] = (byte)(x * 255 / 1080); px[i + 1] = (byte)(y * 255 / 1920); px[i + 2] = (byte)((x ^ y) & 0xFF);
                px[i + 3] = 255;
                if (rng.Next(16) == 0) px[i] = (byte)rng.Next(256);
            }
        _frame = new Texture2D("Capture", 1080, 1920, px);
    }

    [Benchmark]
    public void Frame() => _host.StepFrame();

    [Benchmark]
    public int CaptureJpeg1080x1920() => JpegEncoder.Encode(Copy()).Length;

    [Benchmark]
    public int CapturePng1080x1920() => PngEncoder.Encode(Copy()).Length;

    // What the capture does before encoding: the frame's pixels copied out.
    private Texture2D Copy() => new("Capture", _frame.Width, _frame.Height, (byte[])_frame.Pixels.Clone());

    [GlobalCleanup]
    public void Cleanup() => _run.Delete();
}

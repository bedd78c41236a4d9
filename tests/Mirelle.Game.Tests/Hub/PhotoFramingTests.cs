using System.Numerics;
using Mirelle.Engine;
using Mirelle.Engine.Skeletal;
using Mirelle.Engine.UI;

namespace Mirelle.Game.Tests.Hub;

/// <summary>A photo holds the whole character: every pose of photo mode, from start to end, stays inside the part of
/// the screen the picture is taken from, at every window shape.</summary>
[Collection("engine")]
public class PhotoFramingTests
{
    private const string Poses = "CutPanel/leftPanel/actionScroll/Viewport/Content/";

    [Theory]
    [InlineData(540, 960)]      // the phone window
    [InlineData(768, 1024)]     // the tablet window
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]    // a tall phone
    [InlineData(720, 1600)]     // narrow and tall
    [InlineData(1200, 1600)]    // a wide tablet
    [InlineData(600, 800)]
    [InlineData(1000, 1000)]    // square: the layout between bars
    public void EveryPoseStaysInsideThePicture(int width, int height)
    {
        using var g = new GameWorld(new GameWorldOptions { Sdk = true, Width = width, Height = height }).AtHub();
        g.Host.Tap("UiMain/Bt_Cam");
        g.Host.Step(1.4f);
        Assert.NotNull(CutPanel.ins);
        var (x, y, w, h) = GardenTool.CaptureRect(Screen.Width, Screen.Height, UiManager.instance.IsPad);
        // The picture in screen pixels, y down.
        var picture = new Rect(x, Screen.Height - y - h, w, h);
        var rig = DressData.Instance.GetSpine()!;
        var graphic = rig._SkeletonGraphic;
        var space = ScreenSpaces.For(graphic.Transform);
        var outside = new List<string>();
        float top = float.MaxValue, bottom = float.MinValue, left = float.MaxValue, right = float.MinValue;
        void Sample(string what)
        {
            var b = graphic.Skeleton!.GetBounds();
            if (b.Width <= 0) return;
            var corners = new[] { new Vector2(b.XMin, b.YMin), new Vector2(b.XMin, b.YMax), new Vector2(b.XMax, b.YMax), new Vector2(b.XMax, b.YMin) };
            foreach (var c in corners)
            {
                var s = space.WorldToScreen(graphic.Transform.TransformPoint(c));
                top = MathF.Min(top, s.Y); bottom = MathF.Max(bottom, s.Y); left = MathF.Min(left, s.X); right = MathF.Max(right, s.X);
                if (s.X < picture.XMin - 0.5f || s.X > picture.XMax + 0.5f || s.Y < picture.YMin - 0.5f || s.Y > picture.YMax + 0.5f)
                {
                    outside.Add($"{what}: ({s.X:0},{s.Y:0}) outside {picture}");
                    return;
                }
            }
        }
        for (int f = 0; f < 60; f++) { g.Host.StepFrame(); Sample("idle"); }
        foreach (var id in CutPanel.ins!.actionArr.Select(a => a.action))
        {
            g.Host.Tap(Poses + "action" + id);
            var entry = rig.AnimationState.GetCurrent(0)!;
            for (int f = 0; f < 400 && !entry.IsComplete; f++) { g.Host.StepFrame(); Sample($"pose {id} at {entry.TrackTime:0.00} s"); }
        }
        Assert.True(outside.Count == 0, $"{width}x{height}: {outside.Count} samples outside the picture {picture}, first: {outside.FirstOrDefault()}; " +
            $"the poses reach x {left:0}..{right:0}, y {top:0}..{bottom:0}");
    }
}

using System.Numerics;
using Mirelle.Engine.Raylib;
using Mirelle.Tests;

namespace Mirelle.Engine.Tests.Window;

/// <summary>The remembered window and the boxed view of a window wider than the layouts.</summary>
[Collection("engine")]
public class WindowSettingsTests
{
    [Theory]
    [InlineData(null, 540, 960, false)]                                                   // no file yet
    [InlineData("""{"width":1280,"height":800,"fullScreen":true}""", 1280, 800, true)]
    [InlineData("""{"width":"wide","height":700}""", 540, 700, false)]                     // each field on its own
    [InlineData("""{"width":50,"height":99999,"fullScreen":"yes"}""", 540, 960, false)]   // out of range, not a bool
    [InlineData("""{"width":1280,"height":""", 540, 960, false)]                           // cut off mid-write
    [InlineData("[1,2]", 540, 960, false)]
    public void TheWindowOpensAsItWasLeftAndABadFileFallsBackFieldByField(string? file, int w, int h, bool full)
    {
        using var dir = new TempFolder("window");
        if (file != null) File.WriteAllText(dir.File(WindowSettings.FileName), file);
        var s = WindowSettings.Load(dir);
        Assert.Equal((w, h, full), (s.Width, s.Height, s.FullScreen));
        if (file != null) Assert.Equal(file, File.ReadAllText(dir.File(WindowSettings.FileName)));   // left as it was

        s.Width = 777; s.FullScreen = !full;
        s.Save(dir);
        var again = WindowSettings.Load(dir);
        Assert.Equal((777, h, !full), (again.Width, again.Height, again.FullScreen));
    }

    [Theory]
    [InlineData(1920, 1080, 810, 1080)]   // 16:9: pillarboxed to the tablet's 3:4
    [InlineData(2520, 1080, 810, 1080)]   // 21:9
    [InlineData(1024, 768, 576, 768)]     // 4:3
    [InlineData(768, 1024, 768, 1024)]    // the tablet shape itself
    [InlineData(540, 960, 540, 960)]      // phone
    [InlineData(720, 2400, 720, 2400)]    // taller than a phone: the phone layout grows
    public void AWindowWiderThanTheLayoutsIsPillarboxedAndPointsMapIntoTheView(int ww, int wh, int vw, int vh)
    {
        var host = new HeadlessHost(ww, wh);
        Screen.MinAspect = 4f / 3f;
        Assert.Equal((vw, vh), (Screen.Width, Screen.Height));
        Assert.Equal(new Vector2((ww - vw) / 2, 0), Screen.ViewOrigin);
        var centre = new Vector2(vw / 2f, vh / 2f);
        Assert.Equal(centre, Screen.WindowToView(Screen.ViewToWindow(centre)));
        Assert.Equal(new Vector2(ww / 2f - (ww - vw) / 2, wh / 2f), Screen.WindowToView(new Vector2(ww / 2f, wh / 2f)));
        _ = new HeadlessHost();                                   // a new run: a plain window again
        Assert.False(Screen.Boxed);
        Assert.Equal(0f, Screen.MinAspect);
        _ = host;
    }
}

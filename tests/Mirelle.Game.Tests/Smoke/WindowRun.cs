using Mirelle.Tests;

namespace Mirelle.Game.Tests.Smoke;

/// <summary>What a test that starts the real game in a virtual X server needs; where it is missing the test
/// reports Skipped with the reason, never Passed.</summary>
internal static class WindowRun
{
    /// <summary>The path of xvfb-run; skips the calling test when it or the X server it starts is not installed.</summary>
    public static string XvfbRun()
    {
        var xvfb = DesktopExecutable.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (apt-get install xvfb xauth)");
        Skip.If(DesktopExecutable.FindOnPath("Xvfb") == null, "xvfb-run is there but the Xvfb server is not (apt-get install xvfb)");
        return xvfb!;
    }

    /// <summary>The desktop build next to the tests; fails (it is built first through the project reference).</summary>
    public static string Executable()
    {
        var exe = DesktopExecutable.Find();
        Assert.True(exe != null, "the desktop build (src/Mirelle.Desktop) was not found next to the tests");
        return exe!;
    }
}

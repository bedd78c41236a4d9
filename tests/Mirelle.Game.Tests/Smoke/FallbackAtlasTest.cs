using System.Diagnostics;

namespace Mirelle.Game.Tests.Smoke;

/// <summary>The CJK face's full atlas (11 MiB with its mip levels) is made when the player's language draws it, not
/// for an English player; the executable's own log says which atlases were rasterised.</summary>
[Collection("window")]
public class FallbackAtlasTest
{
    [SkippableTheory]
    [InlineData("en_US.UTF-8", false)]
    [InlineData("zh_CN.UTF-8", true)]
    public async Task TheCjkAtlasIsMadeOnlyForAPlayerWhoseTextsUseIt(string locale, bool made)
    {
        var xvfb = WindowRun.XvfbRun();
        var exe = WindowRun.Executable();
        var data = Path.Combine(Path.GetTempPath(), $"mirelle-atlas-{Environment.ProcessId}-{locale}");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", exe, "--data-dir", data, "--pictures-dir", Path.Combine(data, "Pictures"), "--quit-after", "6" })
            psi.ArgumentList.Add(a);
        psi.Environment["MIRELLE_AUTOPLAY"] = "1";
        psi.Environment["LANG"] = psi.Environment["LC_ALL"] = locale;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { p.Kill(entireProcessTree: true); Assert.Fail("the window did not quit within 120 s"); }
        var text = await stdout + await stderr;
        try { Directory.Delete(data, true); } catch (IOException) { }
        var atlases = text.Split('\n').Where(l => l.StartsWith("fonts: ", StringComparison.Ordinal) && l.Contains("glyphs rasterised")).ToList();
        Assert.True(atlases.Count > 0, "no atlas was made at all:\n" + text);
        Assert.Equal(made, atlases.Any(l => l.Contains("CJK", StringComparison.Ordinal)));
    }
}

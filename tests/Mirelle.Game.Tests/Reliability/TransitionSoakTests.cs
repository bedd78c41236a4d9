using Mirelle.Game.Resources;
using Xunit.Abstractions;

namespace Mirelle.Game.Tests.Reliability;

/// <summary>Loading transitions again and again (the hub unloaded behind the curtain and loaded again): the resource
/// manager's loaded set and the bundles it holds come back to what they were after the first, with nothing held
/// and no error. MIRELLE_TRANSITIONS=1000 runs that many on demand.</summary>
[Collection("engine")]
public class TransitionSoakTests(ITestOutputHelper output)
{
    [Fact]
    public void Loading_transitions_leave_the_loaded_set_at_its_baseline()
    {
        int count = int.TryParse(Environment.GetEnvironmentVariable("MIRELLE_TRANSITIONS"), out var n) && n > 2 ? n : 12;
        using var w = new GameWorld(new GameWorldOptions { Sdk = true });
        w.AtHub();
        (int resources, int held, int bundles, int heldBundles) Sample()
        {
            var rm = ResourceManager.instance;
            var bm = BundleManager.instance;
            return (rm.m_ResourceDic.Count, rm.m_ResourceDic.Values.Count(r => r.reference > 0),
                    bm.m_BundleDic.Count, bm.m_BundleDic.Values.Count(b => b.reference > 0));
        }
        var samples = new List<(int, int, int, int)>();
        for (int i = 0; i < count; i++)
        {
            LoadingPanel.Ins.SetShow(() => UiMain._ins?.Hide(), () => UiMain.Ins.SetShow(true));
            w.AfterTransition();
            Assert.True(UiMain._ins is { IsAlive: true }, $"transition {i + 1}: the hub is not back");
            Assert.False(w.Host.IsActive("UpCanvas/LoadingPanel"), $"transition {i + 1}: the curtain did not lift");
            samples.Add(Sample());
        }
        output.WriteLine($"{count} transitions; loaded set (resources, held, bundles, held bundles) first {samples[0]}, last {samples[^1]}");
        Assert.All(samples.Skip(1), s => Assert.Equal(samples[0], s));
        Assert.Empty(w.Errors);
    }
}

/*
 * Walks the resource table and requires a non-null asset for each URL, and a Sprite as well for
 * each .png. It uses the Android bundles beside the test assembly, so the manifest is checked for
 * first.
 */
using Mirelle.Engine.Assets;
using Mirelle.Game.Resources;

namespace Mirelle.Game.Tests.Resources;

/// <summary>The content the build step wrote beside this test assembly.</summary>
[Collection("resources")]
public sealed class ShippedContentTests : IDisposable
{
    public ShippedContentTests() => Loader.Reset();

    public void Dispose() => Loader.Reset();

    [Fact]
    public void Every_shipped_asset_loads_through_the_loader()
    {
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "AssetBundle", "Android", "manifest.ab")),
            "the content build step did not run for this project");
        // The result is ignored; this load comes first so that the loader, just reset, is set up
        // before its table is read.
        Loader.LoadAsset<object>("Assets/none");
        var urls = ResourceManager.instance.ResourceBunldeDic.Keys.ToList();
        foreach (var url in urls)
        {
            var asset = Loader.LoadAsset<object>(url);
            Assert.True(asset != null, $"{url} did not load");
            if (url.EndsWith(".png", StringComparison.Ordinal))
                Assert.NotNull(Loader.LoadAsset<Sprite>(url));
        }
    }
}

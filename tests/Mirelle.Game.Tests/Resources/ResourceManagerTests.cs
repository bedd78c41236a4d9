/*
 * Exercises ResourceManager and, beneath it, BundleManager on the typical bundle folder, mostly
 * without going through Loader. Resources and bundles are counted by reference: a load adds one,
 * an unload takes one away, and at zero the item waits in an unload queue until a frame step frees
 * it. Asynchronous loads advance only when Update is called, so the tests play the frames
 * themselves. Both managers are process-wide singletons, which is why each test begins and ends
 * with Loader.Reset.
 */
using Mirelle.Engine.Assets;
using Mirelle.Engine.Bundles;
using Mirelle.Game.Resources;

namespace Mirelle.Game.Tests.Resources;

[Collection("resources")]
public sealed class ResourceManagerTests : IDisposable
{
    readonly BundleFolder _folder = BundleFolder.Typical();
    readonly ResourceManager _rm;

    /// <summary>
    /// Field initialisers run first, so the bundle files are already written here. The instance is
    /// fetched after the reset, so that _rm is the one the tests go on to use.
    /// </summary>
    public ResourceManagerTests()
    {
        Loader.Reset();
        _rm = ResourceManager.instance;
        _rm.Initialize("Android", _folder.GetFile, false, 8);
    }

    public void Dispose()
    {
        Loader.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void Description_files_fill_the_maps_and_a_record_with_n_1_gives_an_empty_list()
    {
        Assert.Equal("assets/ui/prefabs.ab", _rm.ResourceBunldeDic["Assets/UI/Prefabs/Panel.tpl"]);
        Assert.Equal("assets/ui/art.ab", _rm.ResourceBunldeDic["Assets/UI/Art/grey.mat"]);
        Assert.Equal(4, _rm.ResourceBunldeDic.Count);
        Assert.Equal(["Assets/UI/Art/btn.png", "Assets/UI/Art/grey.mat"], _rm.ResourceDependencyDic["Assets/UI/Prefabs/Panel.tpl"]);
        Assert.Empty(_rm.ResourceDependencyDic["Assets/Text/hello.txt"]);
        // A resource without a record has no key at all, unlike hello.txt above, whose record
        // lists no dependencies and gives an empty list.
        Assert.False(_rm.ResourceDependencyDic.ContainsKey("Assets/UI/Art/btn.png"));
    }

    [Fact]
    public void The_same_url_twice_is_one_resource_with_count_2_and_two_unloads_queue_it_once()
    {
        var a = _rm.Load("Assets/Text/hello.txt", false);
        var b = _rm.Load("Assets/Text/hello.txt", false);
        Assert.Same(a, b);
        Assert.Equal(2, ((AResource)a).reference);
        Assert.Equal("hello", a.GetAsset<TextAsset>()!.Text);

        // The count goes from 2 to 1, which queues nothing; the unload by url then takes it to 0
        // and queues it.
        _rm.Unload(a);
        Assert.Empty(_rm.m_NeedUnloadList);
        _rm.Unload("Assets/Text/hello.txt");
        Assert.Single(_rm.m_NeedUnloadList);

        // A new load takes it off the queue and reuses it without reading the file again.
        int reads = AssetBundle.FileReads;
        Assert.Same(a, _rm.Load("Assets/Text/hello.txt", false));
        Assert.Empty(_rm.m_NeedUnloadList);
        Assert.Equal(reads, AssetBundle.FileReads);
    }

    [Fact]
    public void Dependencies_load_first_and_are_released_with_the_resource()
    {
        var panel = (AResource)_rm.Load("Assets/UI/Prefabs/Panel.tpl", false);
        // The order is that of the dependency record written by Depends.
        Assert.Equal(["Assets/UI/Art/btn.png", "Assets/UI/Art/grey.mat"], panel.dependencies.Select(d => d.url));
        Assert.All(panel.dependencies, d => Assert.True(d.done));
        Assert.NotNull(panel.GetAsset<Mirelle.Engine.ObjectTemplate>());
        var prefabs = BundleManager.instance.m_BundleDic["assets/ui/prefabs.ab"];
        var art = BundleManager.instance.m_BundleDic["assets/ui/art.ab"];
        Assert.Equal([art], prefabs.dependencies);
        Assert.Equal(3, art.reference); // the prefab bundle and the two art resources

        _rm.Unload(panel);
        // LateUpdate empties the queue. Freeing the panel releases its two art resources, and
        // freeing all three releases their bundles, so art drops from 3 references to 0 and is
        // closed in the same call.
        _rm.LateUpdate();
        Assert.Empty(_rm.m_ResourceDic);
        Assert.Empty(BundleManager.instance.m_BundleDic);
        Assert.Null(art.assetBundle);
    }

    [Fact]
    public void A_png_read_as_a_sprite_is_the_sprite_with_its_border_not_the_texture()
    {
        var res = _rm.Load("Assets/UI/Art/btn.png", false);
        // The texture is asked for before the sprite on purpose: having it already loaded must not
        // make the later Sprite request return it or build a second one.
        var tex = res.GetAsset<Texture2D>();
        Assert.NotNull(tex);
        var sprite = res.GetAsset<Sprite>()!;
        Assert.Same(tex, sprite.Texture);
        Assert.Equal(4, sprite.Width);
        Assert.Equal(new System.Numerics.Vector4(1, 0, 1, 0), sprite.Border);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), sprite.Pivot);
        Assert.Same(sprite, res.GetAsset<Sprite>());
        Assert.Same(tex, res.GetAsset<Texture2D>());
        // A type the asset cannot supply gives null, not an exception.
        Assert.Null(res.GetAsset<Material>());
    }

    [Fact]
    public void Reducing_below_zero_raises_the_less_than_0_error()
    {
        var r = _rm.Load("Assets/Text/hello.txt", false);
        _rm.Unload(r);
        var e = Assert.Throws<InvalidOperationException>(() => _rm.Unload(r));
        Assert.Equal("Resource.ReduceReference() less than 0,url:Assets/Text/hello.txt.", e.Message);

        // No LateUpdate has run, so the queued resource still holds its one reference to the
        // bundle. The first UnLoad uses that up and the second goes below zero.
        var b = BundleManager.instance.m_BundleDic["assets/text.ab"];
        BundleManager.instance.UnLoad(b);
        e = Assert.Throws<InvalidOperationException>(() => BundleManager.instance.UnLoad(b));
        Assert.Equal("Bundle.ReduceReference() less than 0,url:assets/text.ab.", e.Message);
    }

    /// <summary>
    /// Pairs each expected message with the call that raises it. The actions run inside the test,
    /// after the constructor has initialised the managers, so the bundle rows can fetch
    /// BundleManager.instance themselves and load a real bundle first. The same unknown url appears
    /// twice because the synchronous and asynchronous paths name different classes.
    /// </summary>
    public static TheoryData<string, Action<ResourceManager>> Errors => new()
    {
        { "ResourceManager.Unload() resource is null.", rm => rm.Unload((IResource?)null) },
        { "ResourceManager.Unload() assetUrl is null.", rm => rm.Unload("") },
        { "ResourceManager.Unload(),Unload [Assets/None.png] failed.", rm => rm.Unload("Assets/None.png") },
        { "Resource.Load() bundleUrl is null.", rm => rm.Load("Assets/None.png", false) },
        { "ResourceAsync.Load() bundleUrl is null.", rm => rm.Load("Assets/None.png", true) },
        { "Resource.Load() url is null.", rm => rm.Load("", false) },
        { "BundleManager.UnLoad() bundle is null.", _ => BundleManager.instance.UnLoad(null) },
        { "Bundle.LoadAsset() name is null.", _ => BundleManager.instance.Load("assets/text.ab").LoadAsset("", typeof(object)) },
        { "BundleAsync.LoadAssetAsync() name is null.", _ => BundleManager.instance.LoadAsync("assets/ui/art.ab").LoadAssetAsync("", typeof(object)) },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Failures_raise_their_fixed_messages(string message, Action<ResourceManager> act)
    {
        var e = Assert.Throws<InvalidOperationException>(() => act(_rm));
        Assert.Equal(message, e.Message);
        // A failed load leaves nothing half made behind.
        Assert.False(_rm.m_ResourceDic.ContainsKey("Assets/None.png"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dependency_cycle_in_the_tables_loads_without_recursing_forever(bool async)
    {
        // Each of the two resources lists the other as its dependency, so a loader that followed
        // the records without first registering the resource would never return.
        using var folder = new BundleFolder()
            .Add("a.ab", [], ("Assets/a.txt", "a"u8.ToArray(), ""), ("Assets/b.txt", "b"u8.ToArray(), ""))
            .Depends("Assets/a.txt", "Assets/b.txt")
            .Depends("Assets/b.txt", "Assets/a.txt")
            .Write();
        Loader.Reset();
        var rm = ResourceManager.instance;
        rm.Initialize("Android", folder.GetFile, false, 8);
        var a = rm.Load("Assets/a.txt", async);
        // In the asynchronous case no Update has run, so GetAsset itself has to finish the load.
        Assert.Equal("a", a.GetAsset<Mirelle.Engine.Assets.TextAsset>()!.Text);
        Assert.Equal("b", ((AResource)a).dependencies[0].GetAsset<Mirelle.Engine.Assets.TextAsset>()!.Text);
    }

    [Fact]
    public void GetFileUrl_without_a_callback_fails()
    {
        // The constructor's Initialize had supplied the callback; the reset drops it.
        BundleManager.Reset();
        var e = Assert.Throws<InvalidOperationException>(() => BundleManager.instance.GetFileUrl("x"));
        Assert.Equal("BundleManager.GetFileUrl() m_GetFileCallback is null.", e.Message);
    }

    [Fact]
    public void An_empty_platform_bundle_fails_initialisation()
    {
        // The file is a readable bundle with no entries, so opening it succeeds and only the
        // search for the manifest asset fails.
        File.WriteAllBytes(_folder.Path("Android"), BundleFormat.Write(Array.Empty<BundleEntry>(), false));
        Loader.Reset();
        var e = Assert.Throws<InvalidOperationException>(() => ResourceManager.instance.Initialize("Android", _folder.GetFile, false, 8));
        Assert.Equal("BundleManager.Initialize() AssetBundleManifest load fail.", e.Message);
    }

    /// <summary>
    /// Plays up to 500 frames. The 1 ms sleep gives pending reads real time to finish, at least
    /// half a second in total, and the condition is checked once more after the loop so that
    /// success on the last frame counts.
    /// </summary>
    static void Frames(ResourceManager rm, Func<bool> until)
    {
        for (int i = 0; i < 500 && !until(); i++)
        {
            rm.Update();
            Thread.Sleep(1);
        }
        Assert.True(until(), "did not finish within 500 frames");
    }

    [Fact]
    public void An_awaited_load_completes_across_frames_and_runs_its_continuation_once()
    {
        var awaiter = _rm.LoadWithAwaiter("Assets/UI/Prefabs/Panel.tpl");
        Assert.False(awaiter.IsCompleted);
        var res = (AResource)awaiter.result!;
        // The result stays null until the load ends; callers take the resource from GetResult
        // after completion.
        Assert.Null(res);
        int ran = 0;
        awaiter.OnCompleted(() => ran++);
        Frames(_rm, () => awaiter.IsCompleted);
        Assert.Equal(1, ran);
        var done = (AResource)awaiter.GetResult()!;
        Assert.True(done.done);
        Assert.False(done.KeepWaiting);
        // Finished loads must leave both managers' polling lists, or they would be polled on every
        // later frame.
        Assert.Empty(_rm.m_AsyncList);
        Assert.Empty(BundleManager.instance.m_AsyncList);

        // Already done: completed at once.
        var again = _rm.LoadWithAwaiter("Assets/UI/Prefabs/Panel.tpl");
        Assert.True(again.IsCompleted);
        Assert.Same(done, again.GetResult());
    }

    [Fact]
    public void A_callback_runs_when_the_asynchronous_load_ends_or_at_once_when_done()
    {
        IResource? got = null;
        _rm.LoadWithCallback("Assets/Text/hello.txt", true, r => got = r);
        Assert.Null(got);
        Frames(_rm, () => got != null);
        Assert.Equal("hello", got!.GetAsset<TextAsset>()!.Text);
        IResource? second = null;
        // The resource is already loaded, so the callback has run by the time this call returns
        // and no frame is needed.
        _rm.LoadWithCallback("Assets/Text/hello.txt", false, r => second = r);
        Assert.Same(got, second);
    }

    [Fact]
    public void A_synchronous_read_finishes_a_pending_asynchronous_one()
    {
        var res = _rm.Load("Assets/Text/hello.txt", true);
        Assert.Equal("hello", res.GetAsset<TextAsset>()!.Text);
        Assert.True(((AResource)res).done);
        // The forced finish leaves the entry in the list, or at least does not have to remove it;
        // one Update must be enough to clear it.
        _rm.Update();
        Assert.Empty(_rm.m_AsyncList);
    }

    [Fact]
    public void An_asynchronous_bundle_released_before_its_read_ends_is_unloaded_when_the_read_completes()
    {
        var bm = BundleManager.instance;
        var bundle = (BundleAsync)bm.LoadAsync("assets/ui/art.ab");
        Assert.False(bundle.done);
        // Releasing takes the count to 0 and queues the bundle, but it cannot be closed while its
        // read is pending. It therefore stays in both lists after the first Update, and the
        // second, which ends the read, also unloads it without any LateUpdate.
        bm.UnLoad(bundle);
        Assert.Equal(0, bundle.reference);
        _rm.Update(); // a read always takes two polls
        Assert.Contains(bundle, bm.m_AsyncList);
        Assert.Single(bm.m_NeedUnloadList);
        _rm.Update();
        Assert.DoesNotContain(bundle, bm.m_AsyncList);
        Assert.Null(bundle.assetBundle);
        Assert.False(bm.m_BundleDic.ContainsKey("assets/ui/art.ab"));
        Assert.Empty(bm.m_NeedUnloadList);

        // Loading it again opens a new bundle instead of handing out the released one.
        var fresh = bm.Load("assets/ui/art.ab");
        Assert.NotSame(bundle, fresh);
        Assert.NotNull(fresh.LoadAsset("Assets/UI/Art/grey.mat", typeof(Material)));
    }

    [Fact]
    public void A_missing_bundle_file_fails_naming_it_and_is_not_kept()
    {
        // The tables were read in the constructor, so the resource is still known and only opening
        // its bundle fails.
        File.Delete(_folder.Path("assets/text.ab"));
        var e = Assert.Throws<FileNotFoundException>(() => _rm.Load("Assets/Text/hello.txt", false));
        Assert.Contains("assets/text.ab", e.Message);
        Assert.Empty(_rm.m_ResourceDic);
        Assert.Empty(BundleManager.instance.m_BundleDic);
        // Asynchronously: reported once by Update, naming the resource and the file, and the awaiter stops waiting.
        var awaiter = _rm.LoadWithAwaiter("Assets/Text/hello.txt");
        Exception? seen = null;
        for (int i = 0; i < 500 && seen == null; i++)
        {
            try { _rm.Update(); } catch (Exception x) { seen = x; }
            Thread.Sleep(1);
        }
        Assert.Contains("assets/text.ab", seen!.Message);
        Assert.Contains("Assets/Text/hello.txt", seen.Message);
        // Outside the try on purpose: a second report of the same failure would throw here and
        // fail the test.
        _rm.Update();
        Assert.True(awaiter.IsCompleted);
        Assert.False(((AResource)awaiter.GetResult()!).KeepWaiting);
    }
}

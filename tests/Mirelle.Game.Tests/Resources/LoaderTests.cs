/*
 * Checks Loader's static entry points against a small bundle folder laid out as
 * StreamingAssets/AssetBundle/Android. Each test starts from a reset loader pointed at its own
 * temporary folder, and Dispose resets it again and restores the previous path, since that state
 * is shared by the whole process. The first LoadAsset of a test also sets up the managers, so
 * tests that count file reads must allow for it.
 */
using Mirelle.Engine.Assets;
using Mirelle.Engine.Bundles;
using Mirelle.Game.Resources;
using Mirelle.Tests;

namespace Mirelle.Game.Tests.Resources;

[Collection("resources")]
public sealed class LoaderTests : IDisposable
{
    readonly BundleFolder _folder;
    readonly TempFolder _streamingFolder = new("sa", create: false);
    string _streaming => _streamingFolder.Path;
    readonly string _saved = Loader.StreamingAssetsPath;

    public LoaderTests()
    {
        Loader.Reset();
        _folder = BundleFolder.Typical();
        Directory.CreateDirectory(Path.Combine(_streaming, "AssetBundle"));
        // The folder is moved, not copied, so afterwards _folder.Dir no longer exists and the
        // files are reached only through _streaming. Move needs the parent to exist and the target
        // not to.
        Directory.Move(_folder.Dir, Path.Combine(_streaming, "AssetBundle", "Android"));
        Loader.StreamingAssetsPath = _streaming;
    }

    public void Dispose()
    {
        Loader.Reset();
        Loader.StreamingAssetsPath = _saved;
        _streamingFolder.Dispose();
    }

    /// <summary>
    /// The calls go from a long name to a short one to an empty one, so text left in the builder by
    /// an earlier call would show up in the next result.
    /// </summary>
    [Fact]
    public void GetFileUrl_reuses_its_builder_without_leftovers()
    {
        var prefix = _streaming + "/AssetBundle/Android/";
        Assert.Equal(prefix + "assets/ui/prefabs.ab", Loader.GetFileUrl("assets/ui/prefabs.ab"));
        Assert.Equal(prefix + "x", Loader.GetFileUrl("x"));
        Assert.Equal(prefix, Loader.GetFileUrl(""));
    }

    [Fact]
    public void A_sprite_loaded_twice_is_the_same_object_and_its_bundle_is_read_once()
    {
        int before = AssetBundle.FileReads;
        var a = Loader.LoadAsset<Sprite>("Assets/UI/Art/btn.png");
        int afterFirst = AssetBundle.FileReads;
        var b = Loader.LoadAsset<Sprite>("Assets/UI/Art/btn.png");
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(3, afterFirst - before); // platform bundle, manifest.ab, the art bundle
        Assert.Equal(afterFirst, AssetBundle.FileReads);
        // The load is released at once: it waits, still loaded, in the unload queue.
        var res = ResourceManager.instance.m_ResourceDic["Assets/UI/Art/btn.png"];
        Assert.Equal(0, res.reference);
        Assert.Single(ResourceManager.instance.m_NeedUnloadList);
    }

    [Fact]
    public void A_name_no_bundle_holds_is_null_without_touching_any_file()
    {
        // This load does the set-up and its file reads first, so the count taken next can change
        // only through the two failing lookups.
        Loader.LoadAsset<TextAsset>("Assets/Text/hello.txt");
        int reads = AssetBundle.FileReads;
        Assert.Null(Loader.LoadAsset<Sprite>("Assets/UI/Art/missing.png"));
        // The extension is part of the name: btn does not find btn.png.
        Assert.Null(Loader.LoadAsset<Sprite>("Assets/UI/Art/btn"));
        Assert.Equal(reads, AssetBundle.FileReads);
        Assert.False(ResourceManager.instance.m_ResourceDic.ContainsKey("Assets/UI/Art/missing.png"));
    }

    [Fact]
    public void Assets_read_by_type()
    {
        Assert.Equal("grey", Loader.LoadAsset<Material>("Assets/UI/Art/grey.mat")!.Shader);
        Assert.Equal("hello", Loader.LoadAsset<TextAsset>("Assets/Text/hello.txt")!.Text);
        Assert.Equal("Panel", Loader.LoadAsset<Mirelle.Engine.ObjectTemplate>("Assets/UI/Prefabs/Panel.tpl")!.Root.Name);
        // A text asset is not a sprite.
        Assert.Null(Loader.LoadAsset<Sprite>("Assets/Text/hello.txt"));
        Assert.True(Loader.initChannel);
    }

    [Fact]
    public void Set_up_clears_the_scene_roots_editor_switch()
    {
        bool cleared = false;
        // The hook is static and would outlive the test, hence the finally that clears it.
        Loader.ClearEditorSwitch = () => cleared = true;
        try
        {
            Loader.LoadAsset<TextAsset>("Assets/Text/hello.txt");
            Assert.True(cleared);
            Assert.False(ResourceManager.instance.m_Editor);
        }
        finally { Loader.ClearEditorSwitch = null; }
    }
}

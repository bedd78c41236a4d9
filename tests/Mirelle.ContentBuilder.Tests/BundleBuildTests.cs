/*
 * Builds a small content fixture and reads the written files back to check their bytes, their
 * loading as bundles and what a repeated build rewrites. xUnit creates a new instance for each
 * test, so each has its own fixture, disposed afterwards. Most tests go through BuildOk, which
 * fails at once on any build error, and then look into the fixture's bundle, output or cache
 * folder.
 */
using Mirelle.Engine.Assets;
using Mirelle.Engine.Bundles;

namespace Mirelle.ContentBuilder.Tests;

public sealed class BundleBuildTests : IDisposable
{
    readonly ContentFixture _fx = ContentFixture.Typical();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The prefix is the character count cut to one byte, so it matches the bytes that follow only
    /// for ASCII text of at most 255 characters.
    /// </summary>
    static byte[] Str(string s) => [(byte)s.Length, .. System.Text.Encoding.UTF8.GetBytes(s)];
    /// <summary>
    /// Low byte first: 7 becomes 07 00 and 258 becomes 02 01.
    /// </summary>
    static byte[] U16(int v) => [(byte)v, (byte)(v >> 8)];

    BuildResult BuildOk()
    {
        var r = _fx.Build();
        Assert.Empty(r.Context.Errors);
        return r;
    }

    [Fact]
    public void Description_files_hold_the_expected_tables_byte_for_byte()
    {
        BuildOk();
        var manifestFile = File.ReadAllBytes(Path.Combine(_fx.BundleDir, "manifest.ab"));
        // The first 8 bytes are skipped because the bundle data starts behind them; the
        // LoadFromFile calls with an offset of 8 do the same.
        var entries = BundleFormat.Read(manifestFile.AsSpan(8), "manifest.ab").ToDictionary(e => e.Name, e => e.Bytes);
        // The dictionary was only added to, so its keys come in file order and this checks the
        // order of the entries too.
        Assert.Equal(["Assets/Temp/Resource.bytes", "Assets/Temp/Bundle.bytes", "Assets/Temp/Dependency.bytes"], entries.Keys);

        // Resources in ordinal path order; their positions are the indexes below.
        byte[] resource = [.. U16(7),
            .. Str("Assets/Sound/click.mp3"), .. Str("Assets/Text/hello.txt"), .. Str("Assets/UI/Art/btn.png"),
            .. Str("Assets/UI/Art/grey.mat"), .. Str("Assets/UI/Art/icon.png"), .. Str("Assets/UI/Prefabs/Item.tpl"),
            .. Str("Assets/UI/Prefabs/Panel.tpl")];
        // After the bundle count, each bundle gives its name, its number of resources and their
        // positions in the list above: the art bundle holds 2, 3 and 4, which are btn.png,
        // grey.mat and icon.png.
        byte[] bundle = [.. U16(4),
            .. Str("assets/sound.ab"), .. U16(1), .. U16(0),
            .. Str("assets/text.ab"), .. U16(1), .. U16(1),
            .. Str("assets/ui/art.ab"), .. U16(3), .. U16(2), .. U16(3), .. U16(4),
            .. Str("assets/ui/prefabs.ab"), .. U16(2), .. U16(5), .. U16(6)];
        // Two records follow, each starting with how many numbers it holds. The first, 5 then 4,
        // says Item.tpl needs icon.png; the second, 6 then 2, 3, 5, says Panel.tpl needs btn.png,
        // grey.mat and Item.tpl.
        byte[] dependency = [.. U16(2),
            .. U16(2), .. U16(5), .. U16(4),
            .. U16(4), .. U16(6), .. U16(2), .. U16(3), .. U16(5)];
        Assert.Equal(resource, entries["Assets/Temp/Resource.bytes"]);
        Assert.Equal(bundle, entries["Assets/Temp/Bundle.bytes"]);
        Assert.Equal(dependency, entries["Assets/Temp/Dependency.bytes"]);
    }

    [Fact]
    public void Bundles_sit_behind_8_bytes_and_the_platform_manifest_lists_direct_dependencies()
    {
        BuildOk();
        // The platform manifest is read from the start of its file, unlike the bundles it lists,
        // which need the offset of 8.
        var platform = AssetBundle.LoadFromFile(Path.Combine(_fx.BundleDir, "Android"));
        var manifest = Assert.IsType<BundleManifest>(Assert.Single(platform.LoadAllAssets()));
        Assert.Equal(["assets/sound.ab", "assets/text.ab", "assets/ui/art.ab", "assets/ui/prefabs.ab"], manifest.GetAllAssetBundles());
        // Panel.tpl also needs Item.tpl, but both are in this bundle, so only the art bundle is
        // listed.
        Assert.Equal(["assets/ui/art.ab"], manifest.GetDirectDependencies("assets/ui/prefabs.ab"));
        Assert.Empty(manifest.GetDirectDependencies("assets/ui/art.ab"));

        var art = AssetBundle.LoadFromFile(Path.Combine(_fx.BundleDir, "assets/ui/art.ab"), 8);
        Assert.Equal(["Assets/UI/Art/btn.png", "Assets/UI/Art/grey.mat", "Assets/UI/Art/icon.png"], art.GetAllAssetNames());
        var btn = art.LoadAsset<Sprite>("Assets/UI/Art/btn.png")!;
        Assert.Equal((40f, 20f), (btn.Width, btn.Height)); // scale 2 of a 20×10 SVG
        Assert.Equal(new System.Numerics.Vector4(3, 2, 5, 4), btn.Border); // left, bottom, right, top
        var icon = art.LoadAsset<Sprite>("Assets/UI/Art/icon.png")!;
        Assert.Equal(new System.Numerics.Vector4(1, 0, 1, 0), icon.Border);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0), icon.Pivot);
        // Drawn, not blank: the centre is the fill colour.
        var px = btn.Texture.Pixels;
        // Row 10, column 20 of an image 40 wide is pixel 420, and at four bytes each it starts at
        // byte 1680.
        int c = (10 * 40 + 20) * 4;
        Assert.Equal((0xf7, 0xa8, 0xc4, 0xff), (px[c], px[c + 1], px[c + 2], px[c + 3]));
        Assert.Equal("grey", art.LoadAsset<Material>("Assets/UI/Art/grey.mat")!.Shader);

        var sound = AssetBundle.LoadFromFile(Path.Combine(_fx.BundleDir, "assets/sound.ab"), 8);
        // The fixture's WAV bytes come back unchanged under the .mp3 path, so the build does not
        // convert them.
        Assert.Equal(ContentFixture.Wav, sound.GetBytes("Assets/Sound/click.mp3"));
        Assert.NotNull(AssetBundle.LoadFromFile(Path.Combine(_fx.BundleDir, "assets/ui/prefabs.ab"), 8)
            .LoadAsset<Mirelle.Engine.ObjectTemplate>("Assets/UI/Prefabs/Panel.tpl"));
    }

    [Fact]
    public void Built_ins_are_written_by_name_including_folders()
    {
        var ctx = new BuildContext(_fx.Content, _fx.Out, _fx.Cache);
        // The next name has a slash, which must become a subfolder under Resources.
        ctx.AddBuiltIn("Constant", [1, 2], "content/tables/Constant.csv");
        ctx.AddBuiltIn("i18n/terms", [3], "content/i18n/terms.csv");
        BundleWriter.Write(ctx);
        Assert.Equal([1, 2], File.ReadAllBytes(Path.Combine(_fx.Out, "Resources", "Constant.bytes")));
        Assert.Equal([3], File.ReadAllBytes(Path.Combine(_fx.Out, "Resources", "i18n", "terms.bytes")));
    }

    [Fact]
    public void An_unchanged_build_writes_nothing_and_a_changed_file_rewrites_only_its_bundle()
    {
        Assert.True(BuildOk().FilesWritten > 0);
        Assert.Equal(0, BuildOk().FilesWritten);

        var stamps = Directory.EnumerateFiles(_fx.BundleDir, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        // Makes sure a rewritten file gets a write time that differs from the recorded one.
        Thread.Sleep(20);
        _fx.Put("Assets/Text/hello.txt", "hello again");
        Assert.Equal(2, BuildOk().FilesWritten);   // the bundle and the checksum list that vouches for it
        // Compares only files that existed before the edit; an extra new file would show in the
        // FilesWritten count above instead.
        var changed = stamps.Where(kv => File.GetLastWriteTimeUtc(kv.Key) != kv.Value).Select(kv => Path.GetFileName(kv.Key)).Order().ToList();
        Assert.Equal([Mirelle.Engine.Bundles.ContentChecksums.FileName, "text.ab"], changed);

        // A removed folder takes its bundle file with it.
        Directory.Delete(Path.Combine(_fx.Content, "Assets", "Sound"), true);
        BuildOk();
        Assert.False(File.Exists(Path.Combine(_fx.BundleDir, "assets", "sound.ab")));
    }

    [Fact]
    public void Rasterised_art_comes_from_the_cache_when_the_svg_is_unchanged()
    {
        BuildOk();
        var cached = Assert.Single(Directory.GetFiles(Path.Combine(_fx.Cache, "svg"), "*.png"));
        // Plants a recognisable picture in the cache. With the output deleted the art bundle must
        // be written anew, so finding these bytes in it proves that the SVG was not drawn again.
        File.WriteAllBytes(cached, ContentFixture.Png4x2);
        Directory.Delete(_fx.Out, true);
        BuildOk();
        var art = AssetBundle.LoadFromFile(Path.Combine(_fx.BundleDir, "assets/ui/art.ab"), 8);
        Assert.Equal(ContentFixture.Png4x2, art.GetBytes("Assets/UI/Art/btn.png"));
    }

    [Fact]
    public void Steps_are_found_by_reflection_and_run_by_order()
    {
        var steps = Pipeline.DiscoverSteps();
        Assert.Contains(steps, s => s is SvgStep);
        Assert.Contains(steps, s => s is ValidationStep);
        // Compares the order values and not the steps, so steps that share a value may come in any
        // sequence.
        Assert.Equal(steps.Select(s => s.Order).Order(), steps.Select(s => s.Order));
    }
}

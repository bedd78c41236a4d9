/*
 * Builds a small content tree in a temp directory and runs the content pipeline over it, so that a
 * test can look at real output files. Put writes source files under Content and returns the
 * fixture, which lets Typical chain them into a ready-made set whose templates refer to each other
 * across folders. Build then hands Content, Out and Cache to the pipeline with the steps listed in
 * Steps. Files must be put before Build is called, and Dispose ends the life of the temp folder
 * that they share.
 */
using Mirelle.Tests;

namespace Mirelle.ContentBuilder.Tests;

/// <summary>A content folder, an output folder and a cache in a temp directory.</summary>
public sealed class ContentFixture : IDisposable
{
    public static readonly byte[] Png4x2 = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAYAAAB/qH1jAAAAEklEQVR4nGP4z8DwHxkzoAsAAA8hD/EEN8afAAAAAElFTkSuQmCC");

    /// <summary>
    /// The data chunk has length zero, so this is a header without samples. A new array is made on
    /// each read, so a test may change its copy.
    /// </summary>
    public static byte[] Wav => [.. "RIFF"u8, 36, 0, 0, 0, .. "WAVE"u8, .. "fmt "u8, 16, 0, 0, 0, 1, 0, 1, 0, 0x44, 0xAC, 0, 0, 0x88, 0x58, 1, 0, 2, 0, 16, 0, .. "data"u8, 0, 0, 0, 0];

    public const string Svg = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 20 10" width="20" height="10"><rect x="1" y="1" width="18" height="8" rx="3" fill="#f7a8c4" stroke="#4a2d3a"/></svg>""";

    private readonly TempFolder _root = new("content", create: false);
    public string Root => _root.Path;
    public string Content => Path.Combine(Root, "content");
    public string Out => Path.Combine(Root, "out");
    public string Cache => Path.Combine(Root, "cache");
    public string BundleDir => Path.Combine(Out, "StreamingAssets", "AssetBundle", "Android");

    public ContentFixture Put(string rel, string text) => Put(rel, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates the missing parent folders first and overwrites a file that is already there, so a
    /// later Put can change a source between builds. The path must be relative: Path.Combine drops
    /// Content when given a rooted one.
    /// </summary>
    public ContentFixture Put(string rel, byte[] bytes)
    {
        var p = Path.Combine(Content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(p)!);
        File.WriteAllBytes(p, bytes);
        return this;
    }

    /// <summary>The general steps only: other steps of the assembly read folders this fixture does not have.</summary>
    public static IContentStep[] Steps =>
        [new TemplateStep(), new MaterialStep(), new SvgStep(), new PngStep(), new WavStep(), new TextStep(), new UnusedSourceCheck(), new ValidationStep()];

    /// <summary>
    /// Out and Cache stay the same between calls, so a second Build on one fixture meets the output
    /// and cache of the first.
    /// </summary>
    public BuildResult Build() => Pipeline.Build(Content, Out, Cache, Steps);

    /// <summary>Two folders of UI, sounds and text: templates naming a sprite, a material and a PNG across bundles.</summary>
    public static ContentFixture Typical() => new ContentFixture()
        .Put("Assets/UI/Art/btn.svg", Svg)
        .Put("Assets/UI/Art/btn.svg.json", """{"scale": 2, "border": {"left": 3, "top": 4, "right": 5, "bottom": 2}}""")
        .Put("Assets/UI/Art/icon.png", Png4x2)
        .Put("Assets/UI/Art/icon.png.json", """{"border": [1, 0, 1, 0], "pivot": [0.5, 0]}""")
        .Put("Assets/UI/Art/grey.mat.json", """{"shader": "grey", "color": "#ffffff"}""")
        .Put("Assets/UI/Prefabs/Panel.tpl.json", """
            { "name": "Panel", "components": [ { "type": "Image", "Sprite": "Assets/UI/Art/btn.png", "Material": "Assets/UI/Art/grey.mat" } ],
              "children": [ { "name": "Item", "components": [ { "type": "Spawner", "Template": "Assets/UI/Prefabs/Item.tpl" } ] } ] }
            """)
        .Put("Assets/UI/Prefabs/Item.tpl.json", """{ "name": "Item", "components": [ { "type": "Image", "Sprite": "Assets/UI/Art/icon.png" } ] }""")
        .Put("Assets/Sound/click.wav", Wav)
        .Put("Assets/Text/hello.txt", "hello");

    public void Dispose()
    {
        _root.Dispose();
    }
}

/*
 * Checks that bad content stops a build with an error naming the file, and that the command line
 * reports it. Each test starts from the typical content of ContentFixture, adds or replaces one
 * file with Put, and builds. The theory reads the errors from the build context, while the last
 * test calls Program.Main and reads its exit code and error output.
 */
namespace Mirelle.ContentBuilder.Tests;

public sealed class ValidationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every row starts from fresh
    /// content.
    /// </summary>
    readonly ContentFixture _fx = ContentFixture.Typical();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Each row holds the path to write, its text, the file the error must name and part of the
    /// message. The two files differ in the last row: Item is written to point at Panel, which
    /// already points back at Item, and the cycle is reported on Panel.
    /// </summary>
    public static TheoryData<string, string, string, string> BadContent => new()
    {
        { "Assets/UI/Art/btn.png", "x", "content/Assets/UI/Art/btn.png", "duplicate asset path \"Assets/UI/Art/btn.png\"" },
        { "Assets/UI/Prefabs/Bad.tpl.json", """{"name":"Bad","components":[{"type":"Image","Sprite":"Assets/UI/Art/none.png"}]}""",
          "content/Assets/UI/Prefabs/Bad.tpl.json", "references \"Assets/UI/Art/none.png\", which no content produces" },
        { "Assets/UI/Prefabs/Bad.tpl.json", """{"name":"Bad","components":[{"type":"X","T":"Assets/UI/Prefabs/None.tpl"}]}""",
          "content/Assets/UI/Prefabs/Bad.tpl.json", "\"Assets/UI/Prefabs/None.tpl\"" },
        { "Assets/UI/Prefabs/Bad.tpl.json", """{"name": "Bad", """, "content/Assets/UI/Prefabs/Bad.tpl.json", "bad JSON" },
        { "Assets/UI/Prefabs/Bad.tpl.json", """{"name": "Bad", "colour": 1}""", "content/Assets/UI/Prefabs/Bad.tpl.json", "unknown field \"colour\"" },
        { "Assets/UI/Art/huge.svg", """<svg xmlns="http://www.w3.org/2000/svg" width="5000" height="10"/>""", "content/Assets/UI/Art/huge.svg", "larger than one texture" },
        { "Assets/UI/Art/bad.svg.json", """{"scale": 0}""", "content/Assets/UI/Art/bad.svg.json", "\"scale\"" },
        { "Assets/UI/Art/bad.svg.json", """{"border": {"left": 1, "top": 1}}""", "content/Assets/UI/Art/bad.svg.json", "\"border\"" },
        { "Assets/UI/Art/bad.mat.json", """{"shader": 3}""", "content/Assets/UI/Art/bad.mat.json", "\"shader\" must be text" },
        { "Assets/UI/Art/fake.png", "not a png", "content/Assets/UI/Art/fake.png", "is not a PNG image" },
        { "Assets/Sound/bad.wav", "RIFF", "content/Assets/Sound/bad.wav", "not a RIFF/WAVE file" },
        { "Assets/Text/bad.json", "[1,", "content/Assets/Text/bad.json", "bad JSON" },
        { "Assets/UI/Prefabs/Item.tpl.json", """{"name":"Item","components":[{"type":"Spawner","Template":"Assets/UI/Prefabs/Panel.tpl"}]}""",
          "content/Assets/UI/Prefabs/Panel.tpl.json", "reference cycle: Assets/UI/Prefabs/Item.tpl -> Assets/UI/Prefabs/Panel.tpl -> Assets/UI/Prefabs/Item.tpl" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void Bad_content_fails_the_build_naming_the_file_and_writes_nothing(string rel, string text, string file, string message)
    {
        // Settings in a .svg.json belong to an image, so the image is written too: cutting 5
        // characters turns "bad.svg.json" into "bad.svg". The error then comes from the settings
        // and not from a missing picture.
        if (rel.EndsWith(".svg.json")) _fx.Put(rel[..^5], ContentFixture.Svg);
        _fx.Put(rel, text);
        var r = _fx.Build();
        Assert.Contains(r.Context.Errors, e => e.File == file && e.Message.Contains(message));
        // One bad file must keep the bundle folder from being created at all, so no half-built
        // output can be picked up.
        Assert.False(Directory.Exists(_fx.BundleDir));
    }

    [Fact]
    public void Program_prints_file_colon_message_and_exits_non_zero()
    {
        _fx.Put("Assets/UI/Prefabs/Bad.tpl.json", """{"name":"Bad","components":[{"type":"Image","Sprite":"Assets/None.png"}]}""");
        var err = new StringWriter();
        var saved = Console.Error;
        // Console.Error is shared by the whole process, so the finally block must put the saved
        // writer back even if Main throws.
        Console.SetError(err);
        int code;
        try { code = Program.Main(["--content", _fx.Content, "--out", _fx.Out, "--cache", _fx.Cache]); }
        finally { Console.SetError(saved); }
        Assert.Equal(1, code);
        Assert.Contains("content/Assets/UI/Prefabs/Bad.tpl.json: references \"Assets/None.png\", which no content produces", err.ToString());
        // An option without its value is a usage error and gives 2, distinct from 1 for bad
        // content.
        Assert.Equal(2, Program.Main(["--content"]));
    }
}

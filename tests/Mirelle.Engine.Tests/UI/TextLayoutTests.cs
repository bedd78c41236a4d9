/*
 * Tests text from font files up to drawn labels: which face serves a character, how lines wrap and
 * align, and how Label picks its size and layers its effects. Layout tests mostly use a font with
 * no faces, whose widths are fixed fractions of the size, so expected positions can be worked out
 * by hand. The shipped fonts are used where real glyphs or line heights matter. Layout coordinates
 * have y pointing up, while the draw list has y pointing down.
 */
using System.Numerics;
using Mirelle.Engine.Text;

namespace Mirelle.Engine.Tests.UI;

public class TextLayoutTests
{
    private static readonly Font Shipped = FontLibrary.LoadDefault();
    /// <summary>
    /// With these widths a narrow character at size 20 advances 11 units, so "abc" is 33 wide.
    /// </summary>
    private static readonly Font Fixed = new("Fixed", []);   // 0.55 em narrow, 1 em wide

    [Fact]
    public void ShippedFontsCoverLatinAndChineseFromTheirOwnFaces()
    {
        Assert.Equal(2, Shipped.Faces.Count);
        Assert.Equal(0, Shipped.FaceIndex('A'));
        Assert.Equal(1, Shipped.FaceIndex('美'));
        Assert.Equal(-1, Shipped.FaceIndex(0xE000));      // private use: nobody has it
        Assert.True(Shipped.Advance('W', 40) > Shipped.Advance('i', 40));
        Assert.InRange(Shipped.Advance('美', 40), 30, 50);  // CJK glyphs are about one em wide
    }

    [Theory]
    [InlineData("Quicksand-Bold.ttf")]
    [InlineData("DroidSansFallback.ttf")]
    public void AFaceFromAFileFindsEveryGlyphAndAdvanceTheWholeFileHas(string file)
    {
        var path = Path.Combine(FontLibrary.FindFontsDirectory()!, file);
        var face = FontFace.LoadFile(path);
        var whole = FontFace.LoadWhole(file, File.ReadAllBytes(path));
        int found = 0;
        // Runs over each code point from the space up to 0x2FFFF, so a character only one of the
        // two loaders finds also fails.
        for (int cp = 0x20; cp < 0x30000; cp++)
        {
            int g = whole.GlyphIndex(cp);
            // Glyph 0 means the font lacks the character. Both loaders must agree on that too, but
            // advances are compared for real glyphs only.
            if (g != 0) found++;
            Assert.Equal(g, face.GlyphIndex(cp));
            if (g != 0) Assert.Equal(whole.AdvanceUnits(g), face.AdvanceUnits(g));
        }
        // Without this, two loaders that both found nothing would agree everywhere and pass.
        Assert.True(found > 90, $"{file}: only {found} glyphs");
        Assert.Equal(File.ReadAllBytes(path), face.Data);   // rasterising reads the file again
    }

    [Fact]
    public void DamagedOrCollectionFontFilesAreRefusedWithTheirName()
    {
        var e = Assert.Throws<InvalidDataException>(() => FontFace.Load("x.ttc", "ttcf\0\0\0\0\0\0\0\0"u8.ToArray()));
        Assert.Contains("x.ttc", e.Message);
        Assert.Contains("collections", e.Message);
        // The first 200 bytes alone lose most of the font's tables. Assert.Throws wants this exact
        // exception type, so an index error from reading past the end would fail.
        var cut = File.ReadAllBytes(Path.Combine(FontLibrary.FindFontsDirectory()!, "Quicksand-Bold.ttf"))[..200];
        Assert.Throws<InvalidDataException>(() => FontFace.Load("cut.ttf", cut));
    }

    [Theory]
    // text, width in em → lines
    [InlineData("aa bb cc", 5.5f * 0.55f, new[] { "aa bb", "cc" })]
    [InlineData("aaaaaaaaaa", 3 * 0.55f, new[] { "aaa", "aaa", "aaa", "a" })]   // a long word breaks where it must
    [InlineData("一二三四五六", 2.5f, new[] { "一二", "三四", "五六" })]           // Chinese breaks between any characters
    [InlineData("你好，世界", 2.2f, new[] { "你", "好，", "世界" })]              // but never before closing punctuation
    [InlineData("one\ntwo", 100f, new[] { "one", "two" })]
    public void WrapsAtSpacesAndBetweenChineseCharacters(string text, float widthEm, string[] lines)
    {
        var l = new TextLayout();
        // At size 10 the 2.2 em case is 22 units wide. "你好" takes 20 and fits, but the comma would
        // make 30, so 好 moves down to keep the comma company.
        l.Layout(Fixed, text, 10, new Rect(0, 0, widthEm * 10, 100), TextAlignment.UpperLeft, wrap: true);
        var got = new List<string>();
        for (int i = 0; i < l.LineCount; i++)
        {
            // The end index is exclusive. Trimming means the test does not care which line owns
            // the space at a break.
            var (s, e, _) = l.Line(i);
            got.Add(text[s..e].Trim());
        }
        Assert.Equal(lines, got);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 100f)]
    [InlineData(TextAlignment.MiddleCenter, 50f - 0.55f * 20 * 1.5f, 50f)]
    [InlineData(TextAlignment.LowerRight, 100f - 0.55f * 20 * 3, 0f)]
    public void AlignmentPlacesTheBlockInTheRect(TextAlignment align, float firstX, float edgeY)
    {
        var l = new TextLayout();
        var rect = new Rect(0, 0, 100, 100);
        l.Layout(Fixed, "abc", 20, rect, align, wrap: false);
        Assert.Equal(firstX, l.PenAt(0).X, 3);
        // The pen sits on the baseline, so the ascent leads up to the block's top and the full
        // height back down to its bottom.
        float top = l.PenAt(0).Y + l.Ascent;
        float bottom = top - l.Height;
        // Compares the edge that the alignment pins: top at 100, middle at 50 or bottom at 0.
        float v = align switch { TextAlignment.UpperLeft => top, TextAlignment.MiddleCenter => (top + bottom) / 2, _ => bottom };
        Assert.Equal(edgeY, v, 3);
        // Pens advance by each character's width.
        Assert.Equal(0.55f * 20, l.PenAt(1).X - l.PenAt(0).X, 3);
    }

    [Fact]
    public void LineSpacingSpreadsBaselines()
    {
        var l = new TextLayout();
        l.Layout(Shipped, "a\nb", 40, new Rect(0, 0, 500, 500), TextAlignment.UpperLeft, false, lineSpacing: 1.5f);
        // The newline has a pen of its own at index 1, so 'b' is index 2. The first baseline is
        // higher, which makes the difference positive.
        Assert.Equal(Shipped.LineHeight(40) * 1.5f, l.PenAt(0).Y - l.PenAt(2).Y, 3);
    }
}

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters for tests
/// that start a UI host.
/// </summary>
[Collection("engine")]
public class LabelTests
{
    [Fact]
    public void BestFitShrinksLongTextIntoItsRectAndNoFurther()
    {
        var f = new UiFixture();
        var l = UiFixture.Node("name", f.Canvas.Transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 60)).SceneObject.AddComponent<Mirelle.Engine.UI.Label>();
        l.Font = new Font("Fixed", []);
        l.FontSize = 40; l.Wrap = false; l.BestFit = true; l.MinFontSize = 12;
        l.Text = "Short";
        // Five characters at size 40 take 110 of the 300 units, so nothing shrinks.
        Assert.Equal(40, l.DrawnFontSize);
        l.Text = "A rather long streamer name";
        Assert.InRange(l.DrawnFontSize, 12, 39);
        Assert.True(l.Layout.Width <= 300.01f);
        // The text is 14.85 em wide, so the largest fitting size is about 20.2; the result may
        // fall short of it by up to 0.2, but never exceed it.
        Assert.InRange(l.DrawnFontSize, 300f / (27 * 0.55f) - 0.2f, 300f / (27 * 0.55f));   // 27 chars of 0.55 em
        // Even at size 12 this needs 1320 units, far more than the rect has.
        l.Text = new string('x', 200);
        Assert.Equal(12, l.DrawnFontSize, 1);                    // floor reached, it overflows
    }

    [Fact]
    public void OutlineAndShadowDrawUnderTheText()
    {
        var f = new UiFixture();
        var l = UiFixture.Node("t", f.Canvas.Transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 60)).SceneObject.AddComponent<Mirelle.Engine.UI.Label>();
        l.Text = "Hi"; l.Color = Color.White; l.OutlineWidth = 2; l.ShadowOffset = new System.Numerics.Vector2(3, -3);
        f.Host.StepFrame();
        var list = f.Host.DrawList;
        // One shadow, eight outline copies and the text, in that drawing order.
        Assert.Equal(1 + 8 + 1, list.TextCount);
        Assert.Equal(Color.White, list.GetText(list.TextCount - 1).Color);     // the text itself last, on top
        // The label's offset of (3, -3) has y up, so its sign flips on screen.
        Assert.Equal(new System.Numerics.Vector2(3, 3), list.GetText(0).Origin); // shadow: down-right on screen
    }
}

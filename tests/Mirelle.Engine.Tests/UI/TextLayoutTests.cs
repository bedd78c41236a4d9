/*
 * Checks glyph lookup, font file loading, and the line breaking and placement that TextLayout
 * does. Shipped holds the real default faces, while Fixed has no faces and so gets set widths,
 * which lets expected numbers be worked out by hand. The layout tests call Layout with font, text,
 * size and rect, then read the result back from the same object through Line, PenAt, Ascent and
 * Height.
 */
using System.Numerics;
using Mirelle.Engine.Text;

namespace Mirelle.Engine.Tests.UI;

public class TextLayoutTests
{
    private static readonly Font Shipped = FontLibrary.LoadDefault();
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

    [Fact]
    public void DamagedOrCollectionFontFilesAreRefusedWithTheirName()
    {
        // The four letters are the tag that opens a TrueType collection; the zero bytes fill out a
        // header, so the refusal comes from the tag and not from an empty file.
        var e = Assert.Throws<InvalidDataException>(() => FontFace.Load("x.ttc", "ttcf\0\0\0\0\0\0\0\0"u8.ToArray()));
        Assert.Contains("x.ttc", e.Message);
        Assert.Contains("collections", e.Message);
        // The first 200 bytes keep a genuine start of a font but lose the data behind it.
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
        // At size 10 the em widths become 10 times larger: 5.5 * 0.55 em is 30.25, room for the
        // five characters of "aa bb" (27.5) but not a sixth (33).
        l.Layout(Fixed, text, 10, new Rect(0, 0, widthEm * 10, 100), TextAlignment.UpperLeft, wrap: true);
        var got = new List<string>();
        for (int i = 0; i < l.LineCount; i++)
        {
            var (s, e, _) = l.Line(i);
            // Trim drops the space at a break, so the test does not depend on which line keeps it.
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
        // Y grows upwards and the pen sits on the baseline, so the ascent is added to reach the
        // top of the block.
        float top = l.PenAt(0).Y + l.Ascent;
        float bottom = top - l.Height;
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
        // Pen 2 belongs to 'b', because the line break at index 1 takes a pen slot as well.
        Assert.Equal(Shipped.LineHeight(40) * 1.5f, l.PenAt(0).Y - l.PenAt(2).Y, 3);
    }
}

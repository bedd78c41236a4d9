using System.Numerics;

namespace Mirelle.Engine.Text;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Where each character of a text goes inside a rectangle: pen positions on the baseline in the rectangle's
/// local space (y up). The buffers are kept between layouts so relaying a label allocates nothing once warm.</summary>
public sealed class TextLayout
{
    private Vector2[] _pen = new Vector2[32];
    private float[] _advance = new float[32];
    private int[] _lineOf = new int[32];
    private (int start, int end, float width)[] _lines = new (int, int, float)[4];

    public int CharCount { get; private set; }
    public int LineCount { get; private set; }
    /// <summary>Width of the widest line (trailing spaces excluded).</summary>
    public float Width { get; private set; }
    /// <summary>From the first line's ascent to the last line's descent.</summary>
    public float Height { get; private set; }
    public float LineHeight { get; private set; }
    public float Ascent { get; private set; }

    public ReadOnlySpan<Vector2> PenPositions => _pen.AsSpan(0, CharCount);
    public Vector2 PenAt(int i) => _pen[i];
    public float AdvanceAt(int i) => _advance[i];
    public int LineOf(int i) => _lineOf[i];
    public (int start, int end, float width) Line(int i) => _lines[i];

    /// <summary>Lays <paramref name="text"/> out in <paramref name="rect"/>. With wrap, lines break at spaces and
    /// around East Asian characters; a word longer than the width breaks where it must. Text may overflow the rect.</summary>
    public void Layout(Font font, string text, float size, Rect rect, TextAlignment align, bool wrap, float lineSpacing = 1f)
    {
        int n = text.Length;
        Ensure(n);
        CharCount = n;
        LineCount = 0;
        Ascent = font.Ascent(size);
        LineHeight = font.LineHeight(size) * lineSpacing;
        float maxWidth = wrap && rect.Width > 0 ? rect.Width : float.PositiveInfinity;

        // Pass 1: advances and line breaks.
        int lineStart = 0, breakAt = -1;
        float x = 0;
        bool prevWide = false;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                _advance[i] = 0;
                AddLine(text, lineStart, i);
                lineStart = i + 1; x = 0; breakAt = -1; prevWide = false;
                continue;
            }
            int cp = c;
            bool pair = char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[i + 1]);
            if (pair) cp = char.ConvertToUtf32(c, text[i + 1]);
            float adv = char.IsControl(c) ? 0 : font.Advance(cp, size);
            bool wide = Font.IsWide(cp);
            bool noBreakBefore = IsClosingPunct(cp);
            if ((wide || prevWide) && i > lineStart && !noBreakBefore && c != ' ') breakAt = i;

            if (x + adv > maxWidth && i > lineStart && c != ' ')
            {
                if (breakAt > lineStart)
                {
                    AddLine(text, lineStart, breakAt);
                    lineStart = breakAt;
                    while (lineStart < i && text[lineStart] == ' ') lineStart++;
                    x = 0;
                    for (int k = lineStart; k < i; k++) x += _advance[k];
                }
                else
                {
                    AddLine(text, lineStart, i);
                    lineStart = i; x = 0;
                }
                breakAt = -1;
            }
            _advance[i] = adv;
            x += adv;
            if (pair) { i++; _advance[i] = 0; }
            if (c == ' ') breakAt = i + 1;
            prevWide = wide;
        }
        AddLine(text, lineStart, n);

        // Pass 2: place lines by alignment.
        float descent = font.Descent(size);
        Height = Ascent + descent + (LineCount - 1) * LineHeight;
        int h = (int)align % 3, v = (int)align / 3;
        float top = v switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + Height * 0.5f,
            _ => rect.YMin + Height,
        };
        float width = 0;
        for (int l = 0; l < LineCount; l++)
        {
            var (s, e, w) = _lines[l];
            width = MathF.Max(width, w);
            float baseline = top - Ascent - l * LineHeight;
            float px = h switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - w * 0.5f,
                _ => rect.XMax - w,
            };
            for (int i = s; i < e; i++)
            {
                _pen[i] = new Vector2(px, baseline);
                _lineOf[i] = l;
                px += _advance[i];
            }
            // The break character ('\n' or a skipped space) sits at the end of its line.
            int next = l + 1 < LineCount ? _lines[l + 1].start : n;
            for (int i = e; i < next; i++) { _pen[i] = new Vector2(px, baseline); _lineOf[i] = l; }
        }
        Width = width;
    }

    /// <summary>Where a caret before character <paramref name="index"/> stands (index = CharCount: after the last).</summary>
    public Vector2 CaretPosition(int index, Rect rect, TextAlignment align)
    {
        if (CharCount == 0)
        {
            int h = (int)align % 3, v = (int)align / 3;
            float x = h == 0 ? rect.XMin : h == 1 ? rect.Center.X : rect.XMax;
            float top = v == 0 ? rect.YMax : v == 1 ? rect.Center.Y + Height * 0.5f : rect.YMin + Height;
            return new Vector2(x, top - Ascent);
        }
        if (index < CharCount) return _pen[index];
        var last = CharCount - 1;
        return _pen[last] + new Vector2(_advance[last], 0);
    }

    private void AddLine(string text, int start, int end)
    {
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        int visibleEnd = end;
        while (visibleEnd > start && (text[visibleEnd - 1] == ' ' || text[visibleEnd - 1] == '\r')) visibleEnd--;
        float w = 0;
        for (int i = start; i < visibleEnd; i++) w += _advance[i];
        _lines[LineCount++] = (start, end, w);
    }

    private void Ensure(int n)
    {
        if (_pen.Length >= n) return;
        int cap = Math.Max(n, _pen.Length * 2);
        Array.Resize(ref _pen, cap);
        Array.Resize(ref _advance, cap);
        Array.Resize(ref _lineOf, cap);
    }

    private static bool IsClosingPunct(int cp) => cp is '，' or '。' or '！' or '？' or '；' or '：' or '、' or '）' or '」' or '』' or '》' or '…'
        or ',' or '.' or '!' or '?' or ';' or ':' or ')';
}

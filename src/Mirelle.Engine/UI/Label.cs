using System.Numerics;
using Mirelle.Engine.Text;

namespace Mirelle.Engine.UI;

/// <summary>Text in its rect: font (the default one when unset), em size in canvas units, colour, alignment,
/// wrapping and line spacing. The layout is redone only when something it depends on changes.</summary>
public class Label : Graphic
{
    private string _text = "";
    private Font? _font;
    private float _size = 32f;
    private TextAlignment _align = TextAlignment.UpperLeft;
    private bool _wrap = true;
    private float _lineSpacing = 1f;
    private bool _dirty = true;
    private Rect _laidRect;
    private Font? _laidFont;
    private readonly TextLayout _layout = new();
    private TextLayout? _probe;

    public string Text { get => _text; set { value ??= ""; if (value == _text) return; _text = value; _dirty = true; } }
    public Font? Font { get => _font; set { _font = value; _dirty = true; } }
    public float FontSize { get => _size; set { if (value == _size) return; _size = MathF.Max(0, value); _dirty = true; } }
    public TextAlignment Alignment { get => _align; set { _align = value; _dirty = true; } }
    public bool Wrap { get => _wrap; set { _wrap = value; _dirty = true; } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; _dirty = true; } }

    public Font ResolvedFont => _font ?? Mirelle.Engine.Text.Font.Default;

    public Label() { RaycastTarget = false; }

    /// <summary>The laid-out text (fresh for the current rect and settings).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return _layout;
        }
    }

    /// <summary>Width of the text on one line (no wrapping), canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var probe = _probe ??= new TextLayout();
            probe.Layout(ResolvedFont, _text, _size, new Rect(0, 0, 0, 0), TextAlignment.UpperLeft, false, _lineSpacing);
            return probe.Width;
        }
    }

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight => Layout.Height;

    private void EnsureLayout()
    {
        var rect = RectTransform.Rect;
        var font = ResolvedFont;
        if (!_dirty && rect == _laidRect && ReferenceEquals(font, _laidFont)) return;
        _layout.Layout(font, _text, _size, rect, _align, _wrap, _lineSpacing);
        _laidRect = rect; _laidFont = font; _dirty = false;
    }

    protected internal override void Draw(UiDrawContext ctx, float groupAlpha)
    {
        if (_text.Length == 0 || _size <= 0) return;
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f) return;
        EnsureLayout();
        var m = ctx.ToScreen(Transform);
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (scale <= 0) return;
        var run = ctx.List.AddText();
        run.Font = _laidFont;
        run.Size = _size * scale;
        run.Scale = 1f;
        run.Color = color;
        run.Material = DrawMaterial;
        run.Rotation = MathF.Atan2(m.M12, m.M11);
        run.Origin = Vector2.Zero;
        run.Text = _text;
        var dst = run.Reserve(_text.Length);
        var src = _layout.PenPositions;
        for (int i = 0; i < dst.Length; i++) dst[i] = Vector2.Transform(src[i], m);
    }
}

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
    private bool _bestFit;
    private float _minSize = 10f;
    private float _drawnSize;

    private static readonly Vector2[] OutlineDirs =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f)];

    public string Text { get => _text; set { value ??= ""; if (value == _text) return; _text = value; _dirty = true; } }
    public Font? Font { get => _font; set { _font = value; _dirty = true; } }
    public float FontSize { get => _size; set { if (value == _size) return; _size = MathF.Max(0, value); _dirty = true; } }
    public TextAlignment Alignment { get => _align; set { _align = value; _dirty = true; } }
    public bool Wrap { get => _wrap; set { _wrap = value; _dirty = true; } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; _dirty = true; } }

    /// <summary>Shrinks the text (down to <see cref="MinFontSize"/>) until it fits its rect.</summary>
    public bool BestFit { get => _bestFit; set { _bestFit = value; _dirty = true; } }
    public float MinFontSize { get => _minSize; set { _minSize = MathF.Max(1, value); _dirty = true; } }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or smaller with best fit.</summary>
    public float DrawnFontSize { get { EnsureLayout(); return _drawnSize; } }

    /// <summary>A rim around the glyphs (width in canvas units; 0 = none), drawn under the text.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>A drop shadow (offset in canvas units, y up; zero = none), drawn under the text.</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.35f);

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
        _drawnSize = _size;
        _layout.Layout(font, _text, _size, rect, _align, _wrap, _lineSpacing);
        if (_bestFit && !Fits(rect) && _size > _minSize)
        {
            // Largest size that fits, to a tenth of a unit.
            float lo = MathF.Min(_minSize, _size), hi = _size;
            for (int i = 0; i < 8 && hi - lo > 0.1f; i++)
            {
                float mid = (lo + hi) * 0.5f;
                _layout.Layout(font, _text, mid, rect, _align, _wrap, _lineSpacing);
                if (Fits(rect)) lo = mid; else hi = mid;
            }
            _drawnSize = lo;
            _layout.Layout(font, _text, lo, rect, _align, _wrap, _lineSpacing);
        }
        _laidRect = rect; _laidFont = font; _dirty = false;
    }

    private bool Fits(Rect rect) => _layout.Height <= rect.Height + 0.01f && _layout.Width <= rect.Width + 0.01f;

    protected internal override void Draw(UiDrawContext ctx, float groupAlpha)
    {
        if (_text.Length == 0 || _size <= 0) return;
        var color = DrawColor(groupAlpha);
        if (color.A <= 0f) return;
        EnsureLayout();
        var m = ctx.ToScreen(Transform);
        float scale = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (scale <= 0) return;
        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0)
            Emit(ctx, m, scale, Vector2.TransformNormal(ShadowOffset, m), Tinted(ShadowColor, color.A));
        if (OutlineWidth > 0 && OutlineColor.A > 0)
        {
            var oc = Tinted(OutlineColor, color.A);
            for (int d = 0; d < OutlineDirs.Length; d++) Emit(ctx, m, scale, Vector2.TransformNormal(OutlineDirs[d] * OutlineWidth, m), oc);
        }
        Emit(ctx, m, scale, Vector2.Zero, color);
    }

    private static Color Tinted(Color c, float alpha) { c.A *= alpha; return c; }

    private void Emit(UiDrawContext ctx, in Matrix3x2 m, float scale, Vector2 offset, Color color)
    {
        var run = ctx.List.AddText();
        run.Font = _laidFont;
        run.Size = _drawnSize * scale;
        run.Scale = 1f;
        run.Color = color;
        run.Material = DrawMaterial;
        run.Rotation = MathF.Atan2(m.M12, m.M11);
        run.Origin = offset;
        run.Text = _text;
        var dst = run.Reserve(_text.Length);
        var src = _layout.PenPositions;
        for (int i = 0; i < dst.Length; i++) dst[i] = Vector2.Transform(src[i], m);
    }
}

/*
 * Lets the player edit one string at its end and mirrors it to a label; there is no cursor
 * position, so typing appends and Backspace trims the tail. Focus is held by the scene's UiSystem,
 * which a click asks for it, and Update ignores the keyboard while another element has it. Typed
 * characters and Backspace both go through SetText, which applies the limit, refreshes the label
 * and placeholder, then raises OnValueChanged. OnEndEdit is raised from LostFocus, not by
 * DeactivateInputField itself.
 */
using System.Numerics;
using System.Text;

namespace Mirelle.Engine.UI;

/// <summary>A one-line (or wrapping) text entry. A tap focuses it; typed characters are appended up to the character
/// limit, Backspace deletes (repeating while held), Enter or a tap elsewhere ends the edit.</summary>
public sealed class InputField : Component, IPointerClickHandler, IPointerDownHandler, IAfterChildrenDrawer, IRequiresRect
{
    private readonly StringBuilder _sb = new();
    private string _text = "";
    /// <summary>
    /// Unscaled seconds since focus, typing or deletion last reset it; zero puts the caret at the
    /// start of its visible half.
    /// </summary>
    private float _blink;
    private float _repeatAt;

    /// <summary>The label that shows the text.</summary>
    public Label? TextComponent { get; set; }
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the text may hold; 0 = no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool Interactable { get; set; } = true;
    public bool ReadOnly { get; set; }
    public Color CaretColor { get; set; } = new(0.2f, 0.2f, 0.25f, 1f);
    public float CaretWidth { get; set; } = 3f;
    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 1.2f;

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => !IsDestroyed && SceneObject.Scene is { } s && UiSystem.For(s).Focused == this;

    public string Text
    {
        get => _text;
        // Assigning from code still obeys the limit but raises no OnValueChanged, so a handler may
        // set Text without triggering itself.
        set => SetText(value ?? "", notify: false);
    }

    private void SetText(string value, bool notify)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = Truncate(value, CharacterLimit);
        // Unchanged text still refreshes, because assigning TextComponent or Placeholder does not
        // do so.
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Needs s longer than n. With n = 3 and "ab" plus an emoji (4 UTF-16 units), s[2] is a high
    /// surrogate, so only "ab" is kept.
    /// </summary>
    private static string Truncate(string s, int n)
    {
        // Never split a surrogate pair.
        if (n > 0 && char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    private void Refresh()
    {
        if (TextComponent != null) TextComponent.Text = _text;
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }

    protected override void Start() => Refresh();

    public void OnPointerDown(PointerEventData e) { }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    public void ActivateInputField()
    {
        if (!Interactable || ReadOnly || !CanvasGroup.AllowsInteraction(SceneObject)) return;
        UiSystem.For(SceneObject.Scene).SetFocus(this);
        _blink = 0;
    }

    /// <summary>Ends editing (raises the end-edit event).</summary>
    public void DeactivateInputField()
    {
        // The focus check keeps disabling an unfocused field from clearing another element's
        // focus.
        if (IsFocused) UiSystem.For(SceneObject.Scene).SetFocus(null);
    }

    internal void LostFocus() => OnEndEdit.Invoke(_text);

    protected override void OnDisable() => DeactivateInputField();

    protected internal override void Update()
    {
        if (!IsFocused) return;
        _blink += GameTime.UnscaledDeltaTime;
        var typed = InputState.TypedChars;
        if (typed.Count > 0)
        {
            // The whole batch is built first, so several characters in one frame raise
            // OnValueChanged at most once.
            _sb.Clear().Append(_text);
            for (int i = 0; i < typed.Count; i++)
            {
                char c = typed[i];
                if (c == '\n' || c == '\r' || char.IsControl(c)) continue;
                bool pair = char.IsHighSurrogate(c) && i + 1 < typed.Count && char.IsLowSurrogate(typed[i + 1]);
                // The limit counts UTF-16 units: with limit 5 and 4 used, an emoji would make 6,
                // so it and the rest of the batch are dropped.
                if (CharacterLimit > 0 && _sb.Length + (pair ? 2 : 1) > CharacterLimit) break;
                if (char.IsSurrogate(c) && !pair) continue; // a lone half is not a character
                _sb.Append(c);
                if (pair) _sb.Append(typed[++i]);
            }
            SetText(_sb.ToString(), notify: true);
            _blink = 0;
        }
        // A press deletes at once, then holding repeats: pressed at 10.00 s, the next deletions
        // come from 10.45 and 10.50, at most one a frame.
        if (InputState.GetKeyDown(Key.Backspace)) { Backspace(); _repeatAt = GameTime.UnscaledTime + 0.45f; }
        else if (InputState.GetKey(Key.Backspace) && GameTime.UnscaledTime >= _repeatAt) { Backspace(); _repeatAt = GameTime.UnscaledTime + 0.05f; }
        if (InputState.GetKeyDown(Key.Enter) || InputState.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    private void Backspace()
    {
        if (_text.Length == 0) return;
        int n = _text.Length - 1;
        // Removes a surrogate pair whole: for "a" plus an emoji, n goes from 2 to 1 and "a"
        // remains.
        if (n > 0 && char.IsLowSurrogate(_text[n]) && char.IsHighSurrogate(_text[n - 1])) n--;
        SetText(_text[..n], notify: true);
        _blink = 0;
    }

    void IAfterChildrenDrawer.DrawAfterChildren(UiDrawContext ctx, float alpha)
    {
        if (!IsFocused || TextComponent == null || !TextComponent.IsActiveAndEnabled) return;
        // Visible for the first half of each cycle: at 1.2 blinks per second, about 0.42 s on and
        // 0.42 s off. A rate of zero or less leaves it steady.
        if (CaretBlinkRate > 0 && (_blink * CaretBlinkRate) % 1f > 0.5f) return;
        var label = TextComponent;
        // Reading Layout redoes a stale layout first, so the caret matches text changed this
        // frame.
        var layout = label.Layout;
        var rect = label.RectTransform.Rect;
        var pen = layout.CaretPosition(_text.Length, rect, label.Alignment);
        var font = label.ResolvedFont;
        float up = font.Ascent(label.FontSize), down = font.Descent(label.FontSize);
        // Corners are computed in the label's space and then transformed, so the caret follows its
        // scale and rotation.
        var m = ctx.ToScreen(label.Transform);
        float hw = CaretWidth * 0.5f;
        var c = CaretColor;
        c.A *= alpha;
        ctx.List.AddQuad(null, null,
            Vector2.Transform(new Vector2(pen.X - hw, pen.Y + up), m), Vector2.Transform(new Vector2(pen.X + hw, pen.Y + up), m),
            Vector2.Transform(new Vector2(pen.X + hw, pen.Y - down), m), Vector2.Transform(new Vector2(pen.X - hw, pen.Y - down), m),
            Vector2.Zero, Vector2.One, c);
    }
}

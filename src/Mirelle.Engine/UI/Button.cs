using System.Numerics;

namespace Mirelle.Engine.UI;

public enum ButtonTransition { None, ColorTint, Scale }

/// <summary>A control that clicks. Subclasses can override the pointer hooks (call the base to keep the feedback).
/// Press feedback tints the target graphic or scales the button while it is held.</summary>
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IRequiresRect
{
    private bool _pressed;
    private Vector3 _scaleBeforePress;
    private Vector3 _pressedScale;

    public UiEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    public ButtonTransition Transition { get; set; } = ButtonTransition.Scale;

    /// <summary>The graphic a colour tint applies to; the image on the same object when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    public float PressedScale { get; set; } = 0.92f;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed => _pressed;

    /// <summary>The mouse rests on it (or the keyboard focus is on it): it grows a little, a colour-tint button tints.</summary>
    public bool IsLit => _lit;
    public bool HasKeyFocus => _keyFocus;
    public float LitScale { get; set; } = 1.05f;
    public Color LitColor { get; set; } = new(0.92f, 0.92f, 0.92f, 1f);
    /// <summary>The target's tint while the keyboard focus is on it, so the focus shows on any button.</summary>
    public Color KeyFocusColor { get; set; } = new(1f, 0.86f, 0.93f, 1f);

    private bool _lit, _keyFocus;
    private Vector3 _scaleBeforeLit, _litScale;

    internal void SetLit(bool lit)
    {
        if (lit && !IsInteractable()) lit = false;
        if (lit == _lit) return;
        _lit = lit;
        if (Transition != ButtonTransition.Scale || _pressed) { ApplyTint(); return; }
        if (lit)
        {
            _scaleBeforeLit = Transform.LocalScale;
            _litScale = _scaleBeforeLit * LitScale;
            Transform.LocalScale = _litScale;
        }
        else if (Transform.LocalScale == _litScale) Transform.LocalScale = _scaleBeforeLit; // unless a tween took over
        ApplyTint();
    }

    internal void SetKeyFocus(bool focus)
    {
        _keyFocus = focus;
        ApplyTint();
    }

    /// <summary>Interactable itself and not switched off by a canvas group above.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(SceneObject);

    private Graphic? Target => TargetGraphic ?? SceneObject.GetComponent<Graphic>();

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        if (Transition == ButtonTransition.Scale)
        {
            _scaleBeforePress = Transform.LocalScale;
            _pressedScale = _scaleBeforePress * PressedScale;
            Transform.LocalScale = _pressedScale;
        }
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e) => Release();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks as if tapped (guides fire buttons this way).</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    private void Release()
    {
        if (!_pressed) return;
        _pressed = false;
        // Leave the scale alone if something else (a tween) changed it meanwhile.
        if (Transition == ButtonTransition.Scale && Transform.LocalScale == _pressedScale) Transform.LocalScale = _scaleBeforePress;
        ApplyTint();
    }

    protected override void OnDisable()
    {
        Release();
        SetLit(false);
        if (_keyFocus) SetKeyFocus(false);
    }

    protected internal override void LateUpdate()
    {
        if (_lit && !IsInteractable()) SetLit(false);
        if (Transition == ButtonTransition.ColorTint || !IsInteractable()) ApplyTint();
        else if (Target is { } g && g.Tint != RestColor && !_pressed) g.Tint = RestColor;
    }

    private Color RestColor => _keyFocus ? KeyFocusColor : Color.White;

    private void ApplyTint()
    {
        var g = Target;
        if (g == null) return;
        if (!IsInteractable()) g.Tint = Transition == ButtonTransition.ColorTint ? DisabledColor : Color.White;
        else if (Transition == ButtonTransition.ColorTint) g.Tint = _pressed ? PressedColor : _keyFocus ? KeyFocusColor : _lit ? LitColor : Color.White;
        else g.Tint = RestColor;
    }
}

/*
 * Keeps the label on the same object showing the translation of a term: setting the term, enabling
 * the component and a language switch each run Apply, which looks the translation up again.
 */
using Mirelle.Engine.Localization;

namespace Mirelle.Engine.UI;

/// <summary>Shows a localisation term on the label beside it, and follows language switches.</summary>
public sealed class LocalizedText : Component
{
    private string _term = "";

    public string Term
    {
        get => _term;
        set { _term = value ?? ""; Apply(); }
    }

    protected override void OnEnable()
    {
        LocalizationManager.LanguageChanged += Apply;
        Apply();
    }

    protected override void OnDisable() => LocalizationManager.LanguageChanged -= Apply;

    private void Apply()
    {
        // With no term set, the label keeps its own text.
        if (_term.Length == 0 || !IsAlive) return;
        var label = SceneObject.GetComponent<Label>();
        if (label != null) label.Text = LocalizationManager.GetTranslation(_term);
    }
}

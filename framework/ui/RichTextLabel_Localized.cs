using System.Numerics;
using Engine.Core;
using Engine.Localization;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// A rich-text label that can translate whatever text it is given (as a term, optionally under a
/// category) and that shrinks its text to fit in languages other than English. It sits on the label's
/// object and writes to that label.
/// </summary>
public sealed class RichTextLabel_Localized : SceneBehaviour
{
    public LocalizedText? _localizer;

    /// <summary>Translate whatever text is assigned.</summary>
    public bool _dynamic;

    /// <summary>A term category put in front of dynamic terms.</summary>
    public string _dynamicCategory = "";

    public bool _autoSizeForNonEnglishLanguages = true;

    /// <summary>The assigned text may carry its own category prefix.</summary>
    public bool _allowCategory;

    private bool _initialized;

    public Label? Label => GetComponent<Label>();

    /// <summary>The label's text; assigning translates it first when the label is dynamic.</summary>
    public string text
    {
        get => Label?.Text ?? string.Empty;
        set => SetText(value ?? string.Empty);
    }

    private void SetText(string value)
    {
        if (!_initialized)
        {
            _localizer ??= GetComponent<LocalizedText>();
            _initialized = true;
        }
        var shown = value;
        if (_dynamic && _localizer != null)
        {
            var term = LocalizationManager.GetValidTermName(value, _allowCategory);
            if (!string.IsNullOrWhiteSpace(_dynamicCategory)) term = _dynamicCategory + "/" + term;
            shown = LocalizationManager.TryGetTranslation(term, out var translation) ? translation : value;
            // The localizer then translates the label again at each language change.
            if (_localizer.Term != term) _localizer.Term = term;
        }
        if (Label is { } label) label.Text = shown;
    }

    protected override void OnEnable()
    {
        var label = Label;
        if (label == null || !_autoSizeForNonEnglishLanguages || label.AutoSize) return;
        if (LocalizationManager.CurrentLanguageCode.Contains("en", StringComparison.Ordinal)) return;
        label.FontSizeMin = 0;
        label.FontSizeMax = label.FontSize;
        label.AutoSize = true;
    }

    /// <summary>A label in the game's text look with this component on it (and a localizer when <paramref name="dynamic"/>).</summary>
    public static RichTextLabel_Localized Create(SceneObject parent, string name, Vector2 size, string value, bool dynamic = false,
        string dynamicCategory = "", float fontSize = Style.FontSizes.Body, bool bold = false)
    {
        var label = Ui.Label(parent, name, "", size, fontSize, bold: bold);
        label.RichText = true;
        if (dynamic) label.SceneObject.AddComponent<LocalizedText>();
        var localized = label.SceneObject.AddComponent<RichTextLabel_Localized>(l =>
        {
            l._dynamic = dynamic;
            l._dynamicCategory = dynamicCategory;
        });
        localized.text = value;
        return localized;
    }
}

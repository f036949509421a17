using System.Globalization;
using Engine.Core;

namespace Engine.Localization;

/// <summary>
/// Shows the translation of <see cref="Term"/> through a text target (by default the first
/// <see cref="ITextTarget"/> component on the same object) and translates again whenever the language
/// changes while it is enabled. With <see cref="Arguments"/>, the text is a composite format ("{0}"…)
/// filled in with the invariant culture; a translation that does not fit its arguments is shown
/// unformatted, with a Warning once per term.
/// </summary>
public sealed class LocalizedText : SceneBehaviour
{
    private static readonly HashSet<string> ReportedFormats = new(StringComparer.Ordinal);
    private string? _term;
    private object?[]? _arguments;
    private ITextTarget? _target;

    static LocalizedText() => StaticState.OnReset(ReportedFormats.Clear);

    public string? Term
    {
        get => _term;
        set
        {
            _term = value;
            if (IsActiveAndEnabled) Refresh();
        }
    }

    public object?[]? Arguments
    {
        get => _arguments;
        set
        {
            _arguments = value;
            if (IsActiveAndEnabled) Refresh();
        }
    }

    /// <summary>Where the text goes; when unset, the first text target on this object.</summary>
    public ITextTarget? Target
    {
        get => _target ??= SceneObject.GetComponent<ITextTarget>();
        set
        {
            _target = value;
            if (IsActiveAndEnabled) Refresh();
        }
    }

    /// <summary>The text last written to the target.</summary>
    public string? Text { get; private set; }

    protected override void OnEnable()
    {
        LocalizationManager.LanguageChanged += Refresh;
        Refresh();
    }

    protected override void OnDisable() => LocalizationManager.LanguageChanged -= Refresh;

    /// <summary>Translates now and writes the text to the target.</summary>
    public void Refresh()
    {
        if (string.IsNullOrEmpty(_term)) return;
        var text = LocalizationManager.GetTranslation(_term);
        if (_arguments is { Length: > 0 })
        {
            try { text = string.Format(CultureInfo.InvariantCulture, text, _arguments); }
            catch (FormatException)
            {
                if (ReportedFormats.Add(_term))
                    EngineConsole.LogWarning($"LocalizedText: the {LocalizationManager.CurrentLanguage} text of '{_term}' does not fit its {_arguments.Length} argument(s); shown unformatted.");
            }
        }
        Text = text;
        var target = Target;
        if (target != null) target.Text = text;
    }
}

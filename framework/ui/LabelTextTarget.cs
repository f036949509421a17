using Engine.Core;
using Engine.Localization;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Lets a <see cref="LocalizedText"/> write to the label on the same object (the label does not take
/// translations itself yet).
/// </summary>
public sealed class LabelTextTarget : SceneBehaviour, ITextTarget
{
    public string Text
    {
        set
        {
            var label = GetComponent<Label>();
            if (label != null) label.Text = value;
        }
    }

    /// <summary>Shows the term on <paramref name="label"/> in the current language, again at every language change.</summary>
    public static LocalizedText Localize(Label label, string term)
    {
        ArgumentNullException.ThrowIfNull(label);
        var obj = label.SceneObject;
        if (obj.GetComponent<LabelTextTarget>() == null) obj.AddComponent<LabelTextTarget>();
        var localized = obj.GetComponent<LocalizedText>() ?? obj.AddComponent<LocalizedText>();
        localized.Term = term;
        return localized;
    }
}

using Engine.Localization;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>Puts a localised term on a label (the label is the text's target).</summary>
public static class LabelTextTarget
{
    /// <summary>Shows the term on <paramref name="label"/> in the current language, again at every language change.</summary>
    public static LocalizedText Localize(Label label, string term)
    {
        ArgumentNullException.ThrowIfNull(label);
        var obj = label.SceneObject;
        var localized = obj.GetComponent<LocalizedText>() ?? obj.AddComponent<LocalizedText>();
        localized.Target = label;
        localized.Term = term;
        return localized;
    }
}

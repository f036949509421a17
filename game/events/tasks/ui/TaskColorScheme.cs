using Quorvanta.UI.Runtime;
using Engine.Core;
using Engine.UI;

namespace Brewnix.Tasks;

/// <summary>How a text of a row is drawn: its font weight and outline (what a text material sets).</summary>
public readonly record struct TaskTextMaterial(bool Bold, float OutlineWidth, Color OutlineColor)
{
    public void ApplyTo(Label? label)
    {
        if (label == null) return;
        label.Font = Bold ? Style.BoldFont : Style.MediumFont;
        label.OutlineWidth = OutlineWidth;
        label.OutlineColor = OutlineColor;
    }
}

public partial class TaskComponent
{
    /// <summary>One look of a task row: text materials and colours of the texts, the outline and the background.</summary>
    public readonly record struct TaskColorScheme(
        TaskTextMaterial flatTextMaterial,
        TaskTextMaterial strokeTextMaterial,
        Color flatTextColorDark,
        Color flatTextColorLight,
        Color strokeColor,
        Color backgroundColor);
}

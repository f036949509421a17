using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Quorvanta.Merge.Runtime;

/// <summary>The outline a floating cascade text is drawn with (the text's material).</summary>
public readonly record struct CascadeTextMaterial(float OutlineWidth, Color OutlineColor);

/// <summary>The floating text of a reached cascade threshold: a label that takes its colour, outline and text.</summary>
public sealed class CascadeTooltipController : SceneBehaviour
{
    public Label? _text;

    public Label? Text => _text;

    /// <summary>Sets the label's colour, then its outline, then its text.</summary>
    public void Initialize(string text, Color vertexColor, CascadeTextMaterial? material)
    {
        if (_text == null) return;
        _text.Color = vertexColor;
        if (material is { } m)
        {
            _text.OutlineWidth = m.OutlineWidth;
            _text.OutlineColor = m.OutlineColor;
        }
        _text.Text = text;
    }
}

using Engine.Core;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// One piece of a header that server data can switch and colour: an id, an object to show or hide,
/// images that take the colour and texts whose outline takes a darker shade of it.
/// </summary>
public sealed class DynamicElement
{
    public const float DefaultOutlineWidth = 0.25f;

    public string _elementId = "";
    public SceneObject? _activateDeactivateElement;
    public Image[]? _imagesToColor;
    public Label[]? _textToColorOutline;

    /// <summary>How much darker the text outline is than the colour, as an absolute change of brightness (0..1).</summary>
    public float _shadeTextOutlineValue;

    public float _outlineWidth = DefaultOutlineWidth;

    public DynamicElement()
    {
    }

    public DynamicElement(string elementId, SceneObject? activateDeactivateElement, Image[]? imagesToColor, Label[]? textToColorOutline)
    {
        _elementId = elementId;
        _activateDeactivateElement = activateDeactivateElement;
        _imagesToColor = imagesToColor;
        _textToColorOutline = textToColorOutline;
    }

    public string ElementId => _elementId;

    public void SetActive(bool active) => _activateDeactivateElement?.SetActive(active);

    /// <summary>Colours the images and outlines the texts with the shaded colour; nothing at all without an image list.</summary>
    public void SetColor(Color color)
    {
        if (_imagesToColor == null) return;
        foreach (var image in _imagesToColor)
            if (image != null) image.Color = color;
        var outline = OutlineColors.To8Bit(ColorUtils.TintOrShade(color, -_shadeTextOutlineValue));
        if (_textToColorOutline == null) return;
        foreach (var text in _textToColorOutline)
        {
            if (text == null) continue;
            text.OutlineColor = outline;
            text.OutlineWidth = _outlineWidth;
        }
    }
}

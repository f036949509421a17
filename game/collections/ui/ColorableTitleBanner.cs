using Quorvanta.Collections.Runtime;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Collections;

/// <summary>The coloured title ribbon of cards and card sets: the ribbon in the set colour, the title outlined in a darker shade of it.</summary>
public sealed class ColorableTitleBanner : SceneBehaviour
{
    public Label? _titleText;
    public Image? _bannerImage;
    public float _hsvValueDarkeningOffset = 0.2f;
    public float _outlineWidth = 0.25f;

    public void SetTitle(string? title, Color color)
    {
        if (_titleText != null)
        {
            _titleText.Text = title ?? "";
            _titleText.OutlineColor = ColorUtils.TintOrShade(color, -_hsvValueDarkeningOffset);
            _titleText.OutlineWidth = _outlineWidth;
        }
        if (_bannerImage != null) _bannerImage.Color = color;
    }
}

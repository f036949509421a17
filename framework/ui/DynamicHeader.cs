using Engine.Core;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// The header of an event or offer screen built from server data: which top and bottom art shows (by
/// id, falling back to a default id), the title, and up to three colours.
/// </summary>
public sealed partial class DynamicHeader : SceneBehaviour
{
    public DynamicElement[] _topHeaderImages = [];
    public DynamicElement[] _bottomHeaderImages = [];
    public Label[] _titleText = [];
    public DynamicElement _primaryColorElement = new();
    public DynamicElement _secondaryColorElement = new();
    public DynamicElement tertiaryColorElement = new();
    public bool _showTop = true;
    public bool _showBottom = true;
    public string _defaultTopHeaderId = "";
    public string _defaultBottomHeaderId = "";

    private static readonly Color[] WhiteOnly = [Color.White];

    public DynamicElement[] TopHeaderImages => _topHeaderImages;

    public DynamicElement[] BottomHeaderImages => _bottomHeaderImages;

    public void SetTopHeaderElements(DynamicElement[] elements) => _topHeaderImages = elements ?? [];

    public void SetBottomHeaderElements(DynamicElement[] elements) => _bottomHeaderImages = elements ?? [];

    /// <summary>Shows the art of the given ids (the defaults when an id matches nothing), the title and the colours.</summary>
    public void Initialize(string topHeaderId, string bottomHeaderId, Color[]? colors, string title)
    {
        if (!Show(_topHeaderImages, topHeaderId, _showTop)) Show(_topHeaderImages, _defaultTopHeaderId, _showTop);
        if (!Show(_bottomHeaderImages, bottomHeaderId, _showBottom)) Show(_bottomHeaderImages, _defaultBottomHeaderId, _showBottom);
        SetTitleText(title);
        SetColors(colors);
    }

    public void SetTitleText(string title)
    {
        foreach (var label in _titleText)
            if (label != null) label.Text = title;
    }

    /// <summary>
    /// Primary, secondary and tertiary colours from the array (white when none); a missing secondary or
    /// tertiary colour is the first one.
    /// </summary>
    public void SetColors(Color[]? colors)
    {
        if (colors is { Length: 0 }) Logger.Log("DynamicHeader.SetColors: no colours given; white is used.", LogLevel.Warning);
        if (colors == null || colors.Length == 0) colors = WhiteOnly;
        var primary = colors[0];
        var secondary = colors.Length >= 2 ? colors[1] : colors[0];
        var tertiary = colors.Length >= 3 ? colors[2] : colors[0];
        _primaryColorElement?.SetColor(primary);
        _secondaryColorElement?.SetColor(secondary);
        tertiaryColorElement?.SetColor(tertiary);
    }

    // Each element is active exactly when shown and matching; answers whether any id matched at all.
    private static bool Show(DynamicElement[] elements, string id, bool show)
    {
        var matched = false;
        foreach (var element in elements)
        {
            if (element == null) continue;
            var match = string.Equals(element.ElementId, id, StringComparison.Ordinal);
            matched |= match;
            element.SetActive(show && match);
        }
        return matched;
    }
}

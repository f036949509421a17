using System.Numerics;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Scales the font size of labels with their rectangles: each label has a reference rectangle size at
/// which it shows its reference font size, shrinks with the tighter of width and height, and never grows
/// above the reference size.
/// </summary>
public sealed class RichTextLabelFontSizer : ResizeFollowerBehaviour
{
    public Label[] _textFieldsToManage = [];
    public Vector2[]? _referenceResolutions;
    public float[]? _referenceFontSizes;

    protected override void Start()
    {
        if (_referenceResolutions == null || _referenceFontSizes == null) return;
        if (_referenceResolutions.Length != _textFieldsToManage.Length || _referenceFontSizes.Length != _textFieldsToManage.Length)
            Logger.Log("RichTextLabelFontSizer: " + Name + " has " + _textFieldsToManage.Length + " labels, " + _referenceResolutions.Length
                       + " reference sizes and " + _referenceFontSizes.Length + " font sizes; only the complete entries are sized.", LogLevel.Warning);
        foreach (var label in _textFieldsToManage)
            if (label != null) label.AutoSize = false;
        FollowScreenSizeChanges();
    }

    protected override void OnResized() => AdjustFontSize();

    public void AdjustFontSize()
    {
        if (_referenceResolutions == null || _referenceFontSizes == null) return;
        var count = Math.Min(_textFieldsToManage.Length, Math.Min(_referenceResolutions.Length, _referenceFontSizes.Length));
        for (var i = 0; i < count; i++)
        {
            var label = _textFieldsToManage[i];
            var reference = _referenceResolutions[i];
            if (label == null || label.IsDestroyed || reference.X <= 0 || reference.Y <= 0) continue;
            var size = label.Rect.Size;
            var font = _referenceFontSizes[i];
            label.FontSize = Math.Clamp(MathF.Min(size.X / reference.X * font, size.Y / reference.Y * font), 0f, font);
        }
    }
}

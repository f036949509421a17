using Engine.Core;
using Engine.UI;

namespace Brewnix.Utils;

/// <summary>
/// A bar whose fill is sized to a fraction of its full width. The full width is the fill's when the bar is
/// created, so the template is laid out full.
/// </summary>
public class HorizontalProgressLoaderComponent : SceneBehaviour
{
    /// <summary>Scene setting: the fill's rectangle.</summary>
    public UIRect? _progressImage;

    private float _maxWidth;

    public float MaxWidth => _maxWidth;

    /// <summary>The fraction the fill shows now: its width over the full width.</summary>
    public float Progress => _progressImage != null && _maxWidth > 0 ? _progressImage.Width / _maxWidth : 0f;

    protected override void Awake()
    {
        if (_progressImage != null) _maxWidth = _progressImage.Width;
    }

    /// <summary>Sizes the fill to <paramref name="percent"/> (a fraction, not clamped) of its full width, keeping its anchors.</summary>
    public void SetProgress(float percent) => _progressImage?.SetSizeWithCurrentAnchors(Axis.Horizontal, _maxWidth * percent);
}

using Engine.Core;
using Engine.UI;

namespace Brewnix.Utils;

/// <summary>
/// A bar whose fill is sized to a fraction of its full height. The full height is the fill's when the bar is
/// created, so the template is laid out full.
/// </summary>
public class VerticalProgressLoaderComponent : SceneBehaviour
{
    /// <summary>Scene setting: the fill's rectangle.</summary>
    public UIRect? _progressImage;

    private float _maxHeight;

    public float MaxHeight => _maxHeight;

    /// <summary>The fraction the fill shows now: its height over the full height.</summary>
    public float Progress => _progressImage != null && _maxHeight > 0 ? _progressImage.Height / _maxHeight : 0f;

    protected override void Awake()
    {
        if (_progressImage != null) _maxHeight = _progressImage.Height;
    }

    /// <summary>Sizes the fill to <paramref name="percent"/> (a fraction, not clamped) of its full height, keeping its anchors.</summary>
    public void SetProgress(float percent) => _progressImage?.SetSizeWithCurrentAnchors(Axis.Vertical, _maxHeight * percent);
}

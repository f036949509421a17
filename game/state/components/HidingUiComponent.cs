using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Brewnix.Utils;

/// <summary>
/// A screen panel that slides away by its offset and back. It takes its place when it is created; every
/// slide goes to that place or to that place plus the offset, wherever the panel is at the time.
/// </summary>
public class HidingUiComponent : SceneBehaviour
{
    public const float SlideSeconds = 0.3f;

    /// <summary>Scene setting: the sliding panel; its own rectangle when not set.</summary>
    public UIRect? _rectTransform;

    /// <summary>Scene setting: how far the panel moves when hidden (reference pixels).</summary>
    public Vector2 _moveOffset;

    private Vector2 _defaultPosition;

    protected override void Awake()
    {
        _rectTransform ??= UIRect.Of(SceneObject);
        _defaultPosition = _rectTransform.AnchoredPosition;
    }

    /// <summary>Starts and returns the slide to the panel's place (true) or away by its offset (false).</summary>
    public Tween ShowItem(bool isShow)
    {
        var rect = _rectTransform ??= UIRect.Of(SceneObject);
        var end = isShow ? _defaultPosition : _defaultPosition + _moveOffset;
        return Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, SlideSeconds).SetLink(rect.SceneObject);
    }
}

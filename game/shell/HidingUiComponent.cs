using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// Stand-in for the shell's sliding panels until the shell builds them: a screen panel that slides away by
/// its move offset and back to where it was placed, in 0.3 s.
/// </summary>
[StandIn("the shell's sliding screen panels")]
public class HidingUiComponent : SceneBehaviour
{
    public const float SlideSeconds = 0.3f;

    /// <summary>Scene setting: how far the panel moves when hidden (reference pixels).</summary>
    public Vector2 _moveOffset;

    private UIRect? _rect;
    private Vector2 _defaultPosition;

    protected override void Awake()
    {
        _rect = UIRect.Of(SceneObject);
        _defaultPosition = _rect.AnchoredPosition;
    }

    /// <summary>The move of the panel to its place (true) or away by its offset (false).</summary>
    public Tween ShowItem(bool show)
    {
        var rect = _rect ??= UIRect.Of(SceneObject);
        var end = show ? _defaultPosition : _defaultPosition + _moveOffset;
        return Tween.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, SlideSeconds).SetLink(SceneObject);
    }
}

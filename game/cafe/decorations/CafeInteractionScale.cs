/*
 * Bounces the object's uniform scale on a tap, with a flag held until the tween completes so that
 * a second tap cannot take a half-bounced scale as its resting size.
 */
using Engine.Core;
using Engine.Input;
using Engine.Tweening;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Cafe;

/// <summary>A tap bounces the object once; taps during the bounce do nothing.</summary>
public class CafeInteractionScale : SceneBehaviour, IPointerClickHandler
{
    protected bool _inProgress;

    public bool InProgress => _inProgress;

    public void OnPointerClick(PointerEventData eventData) => Bounce();

    public void Bounce()
    {
        if (_inProgress) return;
        _inProgress = true;
        TweenUtils.DOUniformScaleBounceOnce(Transform, Transform.LocalScale.X).OnComplete(() => _inProgress = false).SetLink(SceneObject);
    }
}

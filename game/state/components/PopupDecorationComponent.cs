using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Brewnix.Utils;

/// <summary>
/// A popup's decoration with an entrance animation, started by its popup once shown and stopped when it
/// closes. This base only stops what runs; the move and scale forms bring the animations.
/// </summary>
public class PopupDecorationComponent : SceneBehaviour
{
    /// <summary>Scene setting: where the entrance starts (an offset for the move form, a scale for the scale form).</summary>
    public Vector2 _initValue;

    /// <summary>Scene setting: seconds before the entrance runs.</summary>
    public float _showDelay;

    /// <summary>Scene setting: seconds the entrance takes.</summary>
    public float _showDuration = 0.4f;

    protected Sequence? _animSeq;

    public bool IsAnimating => _animSeq is { IsActive: true };

    public virtual void StartAnim() => KillSequence();

    public virtual void StopAnim() => KillSequence();

    protected void KillSequence()
    {
        _animSeq?.Kill();
        _animSeq = null;
    }

    protected override void OnDestroy() => KillSequence();
}

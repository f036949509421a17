using System.Numerics;
using Engine.Tweening;

namespace Brewnix.Utils;

/// <summary>
/// A decoration that pops in: it takes its start scale (an absolute scale), waits, and grows back to the scale
/// it had when started (out-cubic).
/// </summary>
public class PopupDecorationScaleComponent : PopupDecorationComponent
{
    private Vector2 _defaultScale;
    private bool _started;

    public override void StartAnim()
    {
        KillSequence();
        var t = Transform;
        _defaultScale = t.LocalScale;
        _started = true;
        t.LocalScale = _initValue;
        _animSeq = Tween.Sequence()
            .AppendInterval(_showDelay)
            .Append(t.DoScale(_defaultScale, _showDuration).SetEase(Ease.OutCubic))
            .SetLink(SceneObject);
    }

    /// <summary>Stops and restores the scale, if the decoration still exists and a start has taken its scale.</summary>
    public override void StopAnim()
    {
        KillSequence();
        if (_started && !IsDestroyedOrPending) Transform.LocalScale = _defaultScale;
    }
}

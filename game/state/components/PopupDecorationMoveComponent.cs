using System.Numerics;
using Engine.Tweening;

namespace Brewnix.Utils;

/// <summary>
/// A decoration that slides in: it jumps by its start offset, waits, and glides back to its place (out-sine);
/// when looping it then drifts to its place plus the move offset and back (in-out-sine) for as long as it runs.
/// Its place is where it stands at each start.
/// </summary>
public class PopupDecorationMoveComponent : PopupDecorationComponent
{
    public bool _loopMoving;

    /// <summary>Scene setting: how far the drift goes from the place.</summary>
    public Vector2 _moveOffset;

    /// <summary>Scene setting: seconds of each half of the drift.</summary>
    public float _moveDuration = 1f;

    private Vector2 _defaultLocalPosition;
    private bool _started;

    public override void StartAnim()
    {
        KillSequence();
        var t = Transform;
        _defaultLocalPosition = t.LocalPosition;
        _started = true;
        var home = _defaultLocalPosition;
        t.LocalPosition = home + _initValue;
        var entrance = Tween.Sequence()
            .AppendInterval(_showDelay)
            .Append(t.DoLocalMove(home, _showDuration).SetEase(Ease.OutSine));
        if (_loopMoving) entrance.AppendCallback(() => _animSeq = Drift(home));
        _animSeq = entrance.SetLink(SceneObject);
    }

    /// <summary>Stops and puts the decoration back at its place (only once a start has taken one).</summary>
    public override void StopAnim()
    {
        KillSequence();
        if (_started && !IsDestroyedOrPending) Transform.LocalPosition = _defaultLocalPosition;
    }

    private Sequence Drift(Vector2 home)
    {
        var t = Transform;
        return Tween.Sequence()
            .Append(t.DoLocalMove(home + _moveOffset, _moveDuration).SetEase(Ease.InOutSine))
            .Append(t.DoLocalMove(home, _moveDuration).SetEase(Ease.InOutSine))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(SceneObject);
    }
}

using Engine.Core;
using Engine.Tweening;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Shell;

/// <summary>
/// Stand-in for the popup decorations until the shell's popups bring theirs: a decoration that turns slowly while
/// its popup shows (started and stopped by the popup).
/// </summary>
[StandIn("the popup decoration animations")]
public class PopupDecorationComponent : SceneBehaviour
{
    /// <summary>Scene setting: seconds per turn.</summary>
    public float _secondsPerTurn = 12f;

    private Tween? _spin;

    public bool IsAnimating => _spin is { IsActive: true };

    public void StartAnim()
    {
        _spin?.Kill();
        var start = Transform.LocalRotation;
        _spin = Tween.Float(0f, 360f, _secondsPerTurn, a => Transform.LocalRotation = start + a).SetLoops(-1).SetEase(Ease.Linear).SetLink(SceneObject);
    }

    public void StopAnim()
    {
        _spin?.Kill();
        _spin = null;
    }

    protected override void OnDestroy() => _spin?.Kill();
}

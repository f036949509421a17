using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Brewnix.Utils;

/// <summary>
/// A glow (a ray picture behind a reward or an offer) that turns endlessly: from its first frame it switches
/// its image on and turns it by a full clockwise turn every <see cref="_duration"/> seconds, linear.
/// </summary>
public class GlowRotatingComponent : SceneBehaviour
{
    /// <summary>Scene setting: the turning picture.</summary>
    public Image? _glowImage;

    /// <summary>Scene setting: seconds per turn.</summary>
    public float _duration = 8f;

    private Sequence? _glowAnim1Sequence;

    /// <summary>The running turn, once the glow has started.</summary>
    public Sequence? GlowSequence => _glowAnim1Sequence;

    protected override void Start()
    {
        if (_glowImage == null) return;
        _glowImage.Enabled = true;
        var picture = _glowImage.Transform;
        _glowAnim1Sequence = Tween.Sequence()
            .Append(picture.DoLocalRotate(-360f, _duration, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart)
            .SetLink(_glowImage.SceneObject);
    }

    protected override void OnDestroy() => _glowAnim1Sequence?.Kill();
}

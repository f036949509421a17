using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Utils;

/// <summary>
/// Asks for a tap: from its first frame the image runs the shared touch bounce endlessly (small, back, medium,
/// back, large, a wiggle of the shake angle, back; a 1.5 s rest).
/// </summary>
public class TouchAnimationComponent : SceneBehaviour
{
    /// <summary>Scene setting: the bouncing picture.</summary>
    public Image? _imageRenderer;

    public float _startScale = 1f;
    public float _largeScale = 1.5f;
    public float _mediumScale = 1.4f;
    public float _smallScale = 1.3f;

    /// <summary>Degrees of the wiggle either way.</summary>
    public float _shakeAngle = 15f;

    private Sequence? _animSeq;

    /// <summary>The running bounce, once started.</summary>
    public Sequence? AnimSequence => _animSeq;

    protected override void Start()
    {
        _animSeq?.Kill();
        _animSeq = null;
        if (_imageRenderer == null) return;
        _animSeq = TweenUtils.DOUniformScaleTouchBounce(_imageRenderer.Transform, _startScale, Vector3.Zero,
                _largeScale, _mediumScale, _smallScale, _shakeAngle)
            .SetLink(_imageRenderer.SceneObject);
    }

    protected override void OnDestroy() => _animSeq?.Kill();
}

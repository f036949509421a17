using System.Numerics;
using Engine.Particles;
using Engine.Tweening;
using Engine.UI;
using Quorvanta.UI.Runtime;

namespace Quorvanta.Gifts.Runtime;

/// <summary>One reward of an opened gift: an item view that, once landed, sparkles and bobs with two turning glows.</summary>
public class OpenGiftRewardItem : InventoryItemAndQuantityViewBase
{
    public const float BubbleHeight = 10f;
    public const float BubbleHalfSeconds = 1.5f;
    public const float Glow1TurnSeconds = 10f;
    public const float Glow2TurnSeconds = 5f;

    public ParticleEmitter? _finishParticles;
    public Image? _glow1Image;
    public Image? _glow2Image;

    private Sequence? _animSequence;
    private Sequence? _glowAnim1Sequence;
    private Sequence? _glowAnim2Sequence;

    /// <summary>The landing: sparkles and the bubbling, when the item has its sparkles.</summary>
    public void FinishFly()
    {
        if (_finishParticles == null) return;
        _finishParticles.Stop();
        _finishParticles.Play();
        StartBubbleAnimation();
    }

    /// <summary>Bobs up and down and turns both glows, endlessly; nothing without both glows.</summary>
    public void StartBubbleAnimation()
    {
        if (_glow1Image == null || _glow2Image == null) return;
        var rest = Transform.LocalPosition;
        _animSequence = Tween.Sequence()
            .Append(Transform.DoLocalMove(rest + new Vector2(0, BubbleHeight), BubbleHalfSeconds))
            .Append(Transform.DoLocalMove(rest, BubbleHalfSeconds))
            .SetLoops(-1, LoopType.Restart);
        _glowAnim1Sequence = Turn(_glow1Image, Glow1TurnSeconds);
        _glowAnim2Sequence = Turn(_glow2Image, Glow2TurnSeconds);
    }

    private static Sequence Turn(Image glow, float seconds)
    {
        glow.SceneObject.SetActive(true);
        return Tween.Sequence()
            .Append(glow.Transform.DoLocalRotate(-360f, seconds, RotateMode.FastBeyond360).SetRelative().SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroy()
    {
        _animSequence?.Kill();
        _glowAnim1Sequence?.Kill();
        _glowAnim2Sequence?.Kill();
    }
}

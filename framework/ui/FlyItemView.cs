using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Quorvanta.UI.Runtime;

/// <summary>
/// Stand-in until the fly-to-counter view is built: copies of an icon (up to <see cref="_maximumAmount"/>)
/// scatter around the start, then fly to the end while shrinking away. Positions are world positions of
/// the view's canvas (screen pixels on an overlay canvas). The caller appends its completion and
/// destroys the view.
/// </summary>
public class FlyItemView : SceneBehaviour
{
    public float _maxRandomDistanceFromStartPositionAsPercentage = 0.075f;
    public float _jumpToOffsetDuration = 0.5f;
    public float _jumpToEndPositionDuration = 1.2f;
    public float _jumpToEndPositionDelay = 0.25f;
    public int _defaultAmount = 1;
    public int _maximumAmount = 20;

    /// <summary>Size of one copy, in canvas units.</summary>
    public float _iconSize = 120f;

    private Sequence? _sequence;

    public Sequence ShowFlyItem(Sprite? flyIcon, Vector2 startPosition, Vector2 endPosition, int? amount,
        float jumpToEndPositionDuration = -1f, float jumpToOffsetDuration = -1f)
    {
        var toEnd = jumpToEndPositionDuration < 0 ? _jumpToEndPositionDuration : jumpToEndPositionDuration;
        var toOffset = jumpToOffsetDuration < 0 ? _jumpToOffsetDuration : jumpToOffsetDuration;
        var copies = Math.Clamp(amount ?? _defaultAmount, 1, Math.Max(1, _maximumAmount));
        var radius = Vector2.Distance(startPosition, endPosition) * _maxRandomDistanceFromStartPositionAsPercentage;
        var random = new Random(copies * 7919 + (int)startPosition.X);
        var sequence = Tween.Sequence();
        for (var i = 0; i < copies; i++)
        {
            var image = Ui.Image(SceneObject, $"{SceneObject.Name}_{i}", flyIcon, new Vector2(_iconSize));
            var copy = image.Transform;
            copy.Position = startPosition;
            var angle = random.NextDouble() * Math.PI * 2;
            var offset = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * radius * (float)random.NextDouble();
            var leg = Tween.Sequence()
                .Append(copy.DoJump(startPosition + offset, radius * 0.5f, 1, toOffset))
                .AppendInterval(_jumpToEndPositionDelay * i / copies)
                .Append(copy.DoJump(endPosition, radius, 1, toEnd).SetEase(Ease.InQuad))
                .Join(copy.DoScale(0f, toEnd).SetEase(Ease.InCirc))
                .AppendCallback(() => image.SceneObject.SetActive(false));
            sequence.Insert(0f, leg);
        }
        _sequence = sequence.SetLink(SceneObject);
        return sequence;
    }

    public Sequence? CurrentSequence => _sequence;
}

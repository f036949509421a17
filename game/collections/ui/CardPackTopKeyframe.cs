using Quorvanta.Collections.Runtime;
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Brewnix.Collections;

/// <summary>One point of a card pack's tear-open path: when, where (in reference units, x and y) and how turned (z, degrees added to the start).</summary>
public sealed class CardPackTopKeyframe
{
    public float time;
    public Vector3 position;
    public Vector3 rotation;

    public CardPackTopKeyframe()
    {
    }

    public CardPackTopKeyframe(float time, Vector2 position, float rotation)
    {
        this.time = time;
        this.position = new Vector3(position, 0);
        this.rotation = new Vector3(0, 0, rotation);
    }

    /// <summary>
    /// The tear: for each keyframe in order a linear move of <paramref name="top"/> to the keyframe's position scaled
    /// from <paramref name="reference"/> to <paramref name="viewSize"/> plus the start position, joined by a linear turn
    /// to the keyframe's rotation plus the start rotation, each lasting the time since the previous keyframe.
    /// </summary>
    public static Sequence BuildTearSequence(UIRect top, IReadOnlyList<CardPackTopKeyframe>? keyframes, Vector2 viewSize, Vector2 reference, Vector2 startPosition, float startRotation)
    {
        var sequence = Tween.Sequence();
        if (keyframes == null) return sequence;
        var scaleX = reference.X != 0 ? viewSize.X / reference.X : 1f;
        var scaleY = reference.Y != 0 ? viewSize.Y / reference.Y : 1f;
        var previous = 0f;
        foreach (var key in keyframes)
        {
            var duration = MathF.Max(0f, key.time - previous);
            previous = key.time;
            var target = new Vector2(key.position.X * scaleX + startPosition.X, key.position.Y * scaleY + startPosition.Y);
            var angle = key.rotation.Z + startRotation;
            sequence.Append(Tween.To(() => top.AnchoredPosition, p => top.AnchoredPosition = p, target, duration).SetEase(Ease.Linear));
            sequence.Join(Tween.To(() => top.Transform.LocalRotation, r => top.Transform.LocalRotation = r, angle, duration).SetEase(Ease.Linear));
        }
        return sequence;
    }

    /// <summary>The game's tear: the top lifts a little, swings up and off to the right while it turns, authored for a 300 × 420 pack.</summary>
    public static CardPackTopKeyframe[] DefaultTear() =>
    [
        new(0.12f, new Vector2(-6, 14), 4),
        new(0.28f, new Vector2(40, 40), -10),
        new(0.5f, new Vector2(150, 120), -28),
        new(0.75f, new Vector2(330, 200), -55),
    ];

    public static readonly Vector2 DefaultReferenceSize = new(300, 420);
}

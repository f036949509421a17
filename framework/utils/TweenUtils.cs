using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// Ready-made attention animations for buttons, rewards, gifts and board items. Each returns its sequence
/// playing as new sequences do; the caller may kill, complete or loop it further. Scales are uniform and
/// steps without a named ease use the tween facility's default ease.
/// </summary>
public static class TweenUtils
{
    private const float RestBetweenBounces = 1.5f;

    /// <summary>Up to 1.25×, back, 1.2×, back, 1.1×, back: 1.4 s.</summary>
    public static Sequence DOUniformScaleBounceOnce(Transform transform, float startScale)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var s = startScale;
        return Tween.Sequence()
            .Append(transform.DoScale(1.25f * s, 0.5f))
            .Append(transform.DoScale(s, 0.2f))
            .Append(transform.DoScale(1.2f * s, 0.2f))
            .Append(transform.DoScale(s, 0.2f))
            .Append(transform.DoScale(1.1f * s, 0.15f))
            .Append(transform.DoScale(s, 0.15f));
    }

    /// <summary>The bounce, a 1.5 s rest, endlessly: 2.9 s a cycle.</summary>
    public static Sequence DOUniformScaleBounce(Transform transform, float startScale) =>
        Tween.Sequence()
            .Append(DOUniformScaleBounceOnce(transform, startScale))
            .AppendInterval(RestBetweenBounces)
            .SetLoops(-1, LoopType.Restart);

    /// <summary>
    /// Small, back, medium, back, large; a wiggle of ±<paramref name="shakeAngle"/> around the start
    /// angle; back to the start scale: 2.0 s. The engine is 2D, so only the z of
    /// <paramref name="startEulerAngles"/> turns the object.
    /// </summary>
    public static Sequence DOUniformScaleTouchBounceOnce(Transform transform, float startScale, Vector3 startEulerAngles,
        float largeScale, float mediumScale, float smallScale, float shakeAngle)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var s = startScale;
        var e = startEulerAngles.Z;
        var a = shakeAngle;
        return Tween.Sequence()
            .Append(transform.DoScale(s * smallScale, 0.15f))
            .Append(transform.DoScale(s, 0.2f))
            .Append(transform.DoScale(s * mediumScale, 0.2f))
            .Append(transform.DoScale(s, 0.2f))
            .Append(transform.DoScale(s * largeScale, 0.3f))
            .Append(transform.DoLocalRotate(e + a, 0.1f))
            .Append(transform.DoLocalRotate(e - a, 0.2f))
            .Append(transform.DoLocalRotate(e + a, 0.2f))
            .Append(transform.DoLocalRotate(e - a, 0.2f))
            .Append(transform.DoLocalRotate(e, 0.1f))
            .Append(transform.DoScale(s, 0.15f));
    }

    /// <summary>The touch bounce, a 1.5 s rest, endlessly: 3.5 s a cycle.</summary>
    public static Sequence DOUniformScaleTouchBounce(Transform transform, float startScale, Vector3 startEulerAngles,
        float largeScale, float mediumScale, float smallScale, float shakeAngle) =>
        Tween.Sequence()
            .Append(DOUniformScaleTouchBounceOnce(transform, startScale, startEulerAngles, largeScale, mediumScale, smallScale, shakeAngle))
            .AppendInterval(RestBetweenBounces)
            .SetLoops(-1, LoopType.Restart);

    /// <summary>
    /// The wiggle of a ready order's item from its rotation at this moment: a shake to ±10° (0.8 s), a hop in
    /// place (power 5, 0.3 s) and a 2 s pause, endlessly.
    /// </summary>
    public static Sequence DOReadyWiggle(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var r = transform.LocalRotation;
        return Tween.Sequence()
            .Append(transform.DoLocalRotate(r + 10f, 0.1f))
            .Append(transform.DoLocalRotate(r - 10f, 0.2f))
            .Append(transform.DoLocalRotate(r + 10f, 0.2f))
            .Append(transform.DoLocalRotate(r - 10f, 0.2f))
            .Append(transform.DoLocalRotate(r, 0.1f))
            .Append(transform.DoLocalJump(transform.LocalPosition, 5f, 1, 0.3f))
            .AppendInterval(2f)
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>A full linear turn in <paramref name="rotationSpeed"/> seconds, then a pulse to 1.25× and back in as long, endlessly.</summary>
    public static Sequence DOSpinPulse(Transform transform, float startScale, float rotationSpeed)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var r = rotationSpeed;
        return Tween.Sequence()
            .Insert(0f, transform.DoRotate(360f, r, RotateMode.FastBeyond360).SetEase(Ease.Linear))
            .Append(transform.DoScale(1.25f * startScale, 0.5f * r))
            .Append(transform.DoScale(startScale, 0.5f * r))
            .SetLoops(-1, LoopType.Restart);
    }

    /// <summary>
    /// A local jump of <paramref name="numJumps"/> arcs (at least one) of height <paramref name="jumpPower"/>
    /// to <paramref name="endValue"/>, where the change of height from the start to the end follows
    /// <paramref name="easeType"/> instead of a straight line. The engine is 2D: there is no z to move.
    /// </summary>
    public static Sequence DOLocalJumpEase(Transform target, Vector2 endValue, float jumpPower, int numJumps, float duration, bool snapping, Ease easeType)
    {
        ArgumentNullException.ThrowIfNull(target);
        var startY = target.LocalPosition.Y;
        var halfArcs = 2 * Math.Max(numJumps, 1);
        var sequence = Tween.Sequence();
        var offsetSet = false;
        var offsetY = 0f;
        sequence
            .Append(target.DoLocalMoveX(endValue.X, duration, snapping).SetEase(Ease.Linear))
            .Join(target.DoLocalMoveY(jumpPower, duration / halfArcs, snapping).SetRelative()
                .SetEase(Ease.OutQuad).SetLoops(halfArcs, LoopType.Yoyo))
            .SetTarget(target)
            .SetEase(Ease.Unset)
            .OnUpdate(() =>
            {
                if (!offsetSet)
                {
                    offsetSet = true;
                    offsetY = sequence.IsRelative ? endValue.Y : endValue.Y - startY;
                }
                var p = target.LocalPosition;
                p.Y += Easing.EasedValue(0f, offsetY, sequence.ElapsedDirectionalPercentage(), easeType);
                target.LocalPosition = p;
            });
        return sequence;
    }
}

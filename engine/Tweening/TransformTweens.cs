using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Tweens of a transform: position (world or local, both axes or one), scale, rotation, jumps, punches
/// and shakes. Each tween's target is the transform, so <c>Tweens.Kill(transform)</c> (or the scene
/// object) finds it, and safe mode kills it once the object is destroyed.
/// </summary>
public static class TransformTweens
{
    public static Tweener<Vector2> DoMove(this Transform t, Vector2 endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.Position, v => t.Position = v, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener<float> DoMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.Position.X, x => t.Position = new Vector2(x, t.Position.Y), endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener<float> DoMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.Position.Y, y => t.Position = new Vector2(t.Position.X, y), endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener<Vector2> DoLocalMove(this Transform t, Vector2 endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener<float> DoLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    public static Tweener<float> DoLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        Tween.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, endValue, duration).SetSnapping(snapping).SetTarget(t);

    /// <summary>Local scale to the same factor on both axes.</summary>
    public static Tweener<Vector2> DoScale(this Transform t, float endValue, float duration) => t.DoScale(new Vector2(endValue), duration);

    public static Tweener<Vector2> DoScale(this Transform t, Vector2 endValue, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    public static Tweener<float> DoScaleX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoScaleY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, endValue, duration).SetTarget(t);

    /// <summary>World rotation (degrees) to <paramref name="endValue"/>: the shortest way, or literally (a full turn for 0 → 360).</summary>
    public static Tweener<float> DoRotate(this Transform t, float endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new Tweener<float>(() => t.Rotation, v => t.Rotation = v, endValue, duration, AnglePlugin.For(mode)).SetTarget(t);

    public static Tweener<float> DoLocalRotate(this Transform t, float endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        new Tweener<float>(() => t.LocalRotation, v => t.LocalRotation = v, endValue, duration, AnglePlugin.For(mode)).SetTarget(t);

    /// <summary>
    /// Turns the local rotation by <paramref name="byValue"/> degrees, adding each step's change to
    /// whatever the rotation is, so it combines with other rotation tweens running at the same time.
    /// </summary>
    public static Tweener<float> DoBlendableLocalRotateBy(this Transform t, float byValue, float duration)
    {
        var applied = 0f;
        return Tween.To(() => 0f, v =>
        {
            t.LocalRotation += v - applied;
            applied = v;
        }, byValue, duration).SetTarget(t);
    }

    /// <summary>World position to <paramref name="endValue"/> with <paramref name="numJumps"/> arcs of height <paramref name="jumpPower"/> along +Y.</summary>
    public static Tweener<Vector2> DoJump(this Transform t, Vector2 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        new Tweener<Vector2>(() => t.Position, v => t.Position = v, endValue, duration, new JumpPlugin(jumpPower, numJumps))
            .SetSnapping(snapping).SetTarget(t);

    public static Tweener<Vector2> DoLocalJump(this Transform t, Vector2 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        new Tweener<Vector2>(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration, new JumpPlugin(jumpPower, numJumps))
            .SetSnapping(snapping).SetTarget(t);

    /// <summary>
    /// Punches the local scale towards scale + <paramref name="punch"/> and lets it swing back to where it
    /// was: <paramref name="vibrato"/> half-swings, the ones behind the start scaled by <paramref name="elasticity"/> (0..1).
    /// </summary>
    public static Tweener<Vector2> DoPunchScale(this Transform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Offset(t, () => t.LocalScale, v => t.LocalScale = v, duration, new PunchVector2Plugin(punch, vibrato, elasticity));

    public static Tweener<Vector2> DoPunchPosition(this Transform t, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Offset(t, () => t.LocalPosition, v => t.LocalPosition = v, duration, new PunchVector2Plugin(punch, vibrato, elasticity));

    public static Tweener<float> DoPunchRotation(this Transform t, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Offset(t, () => t.LocalRotation, v => t.LocalRotation = v, duration, new PunchFloatPlugin(punch, vibrato, elasticity));

    /// <summary>
    /// Shakes the local position around where it is: about <paramref name="vibrato"/> swings per second on
    /// alternating sides (each direction varies by up to <paramref name="randomness"/> degrees), shrinking
    /// to nothing when <paramref name="fadeOut"/>; it ends where it started.
    /// </summary>
    public static Tweener<Vector2> DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.DoShakePosition(duration, new Vector2(strength), vibrato, randomness, snapping, fadeOut);

    public static Tweener<Vector2> DoShakePosition(this Transform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        Offset(t, () => t.LocalPosition, v => t.LocalPosition = v, duration, new ShakeVector2Plugin(duration, strength, vibrato, randomness, fadeOut))
            .SetSnapping(snapping);

    public static Tweener<Vector2> DoShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DoShakeScale(duration, new Vector2(strength), vibrato, randomness, fadeOut);

    public static Tweener<Vector2> DoShakeScale(this Transform t, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Offset(t, () => t.LocalScale, v => t.LocalScale = v, duration, new ShakeVector2Plugin(duration, strength, vibrato, randomness, fadeOut));

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees either way.</summary>
    public static Tweener<float> DoShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Offset(t, () => t.LocalRotation, v => t.LocalRotation = v, duration, new ShakeFloatPlugin(duration, strength, vibrato, randomness, fadeOut));

    /// <summary>Kills the tweens that target this transform; returns how many.</summary>
    public static int DoKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    public static int DoComplete(this Transform t, bool withCallbacks = true) => Tweens.Complete(t, withCallbacks);

    // Wobbles run on their own curve, so they take it linearly.
    private static Tweener<T> Offset<T>(Transform t, Func<T> getter, Action<T> setter, float duration, TweenPlugin<T> plugin) where T : struct =>
        new Tweener<T>(getter, setter, default, duration, plugin).SetEase(Ease.Linear).SetTarget(t);
}

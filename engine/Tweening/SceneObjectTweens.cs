/*
 * Forwards tween calls made on a scene object to the same-named methods of its `Transform`, so
 * callers need not reach for the transform themselves. Each tween-creating method hands back the
 * tweener it gets from there, and no state is kept here. `DoKill` differs: it goes to
 * `Tweens.Kill` with the scene object itself.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>The common transform tweens, called on the scene object (they target its transform).</summary>
public static class SceneObjectTweens
{
    public static Tweener<Vector2> DoMove(this SceneObject o, Vector2 endValue, float duration, bool snapping = false) =>
        o.Transform.DoMove(endValue, duration, snapping);

    public static Tweener<Vector2> DoLocalMove(this SceneObject o, Vector2 endValue, float duration, bool snapping = false) =>
        o.Transform.DoLocalMove(endValue, duration, snapping);

    /// <summary>
    /// The type of `endValue` picks the overload: a float binds here, a `Vector2` to the one below.
    /// </summary>
    public static Tweener<Vector2> DoScale(this SceneObject o, float endValue, float duration) => o.Transform.DoScale(endValue, duration);

    public static Tweener<Vector2> DoScale(this SceneObject o, Vector2 endValue, float duration) => o.Transform.DoScale(endValue, duration);

    public static Tweener<float> DoRotate(this SceneObject o, float endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        o.Transform.DoRotate(endValue, duration, mode);

    public static Tweener<float> DoLocalRotate(this SceneObject o, float endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        o.Transform.DoLocalRotate(endValue, duration, mode);

    public static Tweener<Vector2> DoJump(this SceneObject o, Vector2 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        o.Transform.DoJump(endValue, jumpPower, numJumps, duration, snapping);

    /// <summary>
    /// The defaults are passed on explicitly, so a call that omits `vibrato` sends 10 whatever
    /// default the transform's method may declare.
    /// </summary>
    public static Tweener<Vector2> DoPunchScale(this SceneObject o, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        o.Transform.DoPunchScale(punch, duration, vibrato, elasticity);

    public static Tweener<Vector2> DoShakePosition(this SceneObject o, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        o.Transform.DoShakePosition(duration, strength, vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// The lookup key is `o`, not `o.Transform`; the result of `Tweens.Kill` is returned unchanged.
    /// </summary>
    public static int DoKill(this SceneObject o, bool complete = false) => Tweens.Kill(o, complete);
}

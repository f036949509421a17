using Engine.Core;
using Engine.Rendering;

namespace Engine.Tweening;

/// <summary>
/// Tweens of what the renderer and UI expose: opacity, tint and fill. Other widget values (an anchored
/// position, a size) are tweened with <see cref="Tween.To(Func{System.Numerics.Vector2}, Action{System.Numerics.Vector2}, System.Numerics.Vector2, float)"/>
/// and the widget as target.
/// </summary>
public static class TargetTweens
{
    public static Tweener<float> DoFade(this IHasAlpha target, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tween.To(() => target.Alpha, a => target.Alpha = a, endValue, duration).SetTarget(target);
    }

    public static Tweener<Color> DoColor(this IHasColor target, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tween.To(() => target.Color, c => target.Color = c, endValue, duration).SetTarget(target);
    }

    public static Tweener<float> DoFillAmount(this IHasFillAmount target, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tween.To(() => target.FillAmount, f => target.FillAmount = f, Math.Clamp(endValue, 0f, 1f), duration).SetTarget(target);
    }
}

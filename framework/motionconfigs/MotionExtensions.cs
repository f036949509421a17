using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace MotionConfigs;

public static class MotionExtensions
{
    /// <summary>
    /// A tween of the target's scale to the record's target over its duration. The engine is 2D: the
    /// record's x and y apply, its z has nothing to scale.
    /// </summary>
    public static Tweener<Vector2> DOScale(this Transform target, Scale3DTweenConfig c)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(c);
        return target.DoScale(new Vector2(c.To.X, c.To.Y), c.Duration);
    }
}

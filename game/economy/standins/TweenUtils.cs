using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Quorvanta.Utils.Runtime;

/// <summary>Stand-in for the framework's tween recipes until they are built: the attention bounce only.</summary>
public static class TweenUtils
{
    /// <summary>
    /// An endless attention bounce: 1.25x in 0.5 s, back in 0.2 s, 1.2x in 0.2 s, back in 0.2 s, 1.1x in
    /// 0.15 s, back in 0.15 s, then a 1.5 s pause.
    /// </summary>
    public static Sequence DOUniformScaleBounce(Transform transform, Vector2 startScale)
    {
        var sequence = Tween.Sequence();
        sequence.Append(transform.DoScale(startScale * 1.25f, 0.5f));
        sequence.Append(transform.DoScale(startScale, 0.2f));
        sequence.Append(transform.DoScale(startScale * 1.2f, 0.2f));
        sequence.Append(transform.DoScale(startScale, 0.2f));
        sequence.Append(transform.DoScale(startScale * 1.1f, 0.15f));
        sequence.Append(transform.DoScale(startScale, 0.15f));
        sequence.AppendInterval(1.5f);
        sequence.SetLoops(-1);
        return sequence;
    }
}

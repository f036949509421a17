using System.Collections;
using Engine.Core;
using Engine.Tweening;
using Engine.UI;

namespace Quorvanta.Utils.Runtime;

/// <summary>Fading UI subtrees, clearing containers and waiting for tweens inside routines.</summary>
public static class SceneObjectUtils
{
    /// <summary>
    /// Fades the opacity group of <paramref name="canvas"/> to <paramref name="endValue"/> over
    /// <paramref name="duration"/> seconds, always starting from the far end (0 when fading above 0.5,
    /// else 1), and calls <paramref name="complete"/> when the fade completes. An unusable object is
    /// logged and gets an empty sequence that never calls <paramref name="complete"/>.
    /// </summary>
    public static Tween ChangeCanvasVisibility(SceneObject? canvas, float endValue, Action? complete, float duration)
    {
        var group = canvas == null || canvas.IsDestroyed ? null : canvas.GetComponent<OpacityGroup>();
        if (group == null)
        {
            Logger.Log(canvas == null || canvas.IsDestroyed ? "Canvas is null" : "Missing OpacityGroup component on " + canvas.Name, LogLevel.Error);
            try
            {
                throw new SceneObjectUtilsException("ChangeCanvasVisibility called on invalid object.");
            }
            catch (SceneObjectUtilsException e)
            {
                Logger.LogException(e);
            }
            return Tween.Sequence();
        }
        group.Alpha = endValue > 0.5f ? 0f : 1f;
        return group.DoFade(endValue, duration).OnComplete(complete);
    }

    /// <summary>Destroys every child of <paramref name="parent"/>, last first; they go at the end of the frame.</summary>
    public static void RemoveAllChildren(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var children = parent.SceneObject.Children;
        for (var i = children.Count - 1; i >= 0; i--) SceneObject.Destroy(children[i]);
    }

    /// <summary>A routine step that waits until <paramref name="tween"/> has completed or been killed.</summary>
    public static IEnumerator WaitForTweenCompletion(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        yield return new WaitWhile(() => tween.IsActive && !tween.IsComplete);
    }
}

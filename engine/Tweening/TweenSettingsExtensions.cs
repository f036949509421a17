using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Fluent settings and callbacks; each returns the tween it was called on. A tween has one callback of
/// each kind: a second OnComplete (and so on) replaces the first.
/// </summary>
public static class TweenSettingsExtensions
{
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween._id = id;
        return tween;
    }

    /// <summary>The object the tween animates; <see cref="Tweens.Kill"/> finds tweens by it, and safe mode kills the tween once a scene target is destroyed.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetInternal(target);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween._ease = ease == Ease.Unset ? Tweens.Settings.DefaultEase : ease;
        tween._customEase = null;
        tween._overshoot = float.NaN;
        tween._period = 0f;
        return tween;
    }

    /// <summary>An ease with its overshoot (Back) or amplitude (Elastic).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude) where T : Tween
    {
        tween.SetEase(ease);
        tween._overshoot = overshootOrAmplitude;
        return tween;
    }

    /// <summary>An ease with its amplitude and period (Elastic).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period) where T : Tween
    {
        tween.SetEase(ease, amplitude);
        tween._period = period;
        return tween;
    }

    /// <summary>A custom curve from 0..1 to the eased fraction (0 and 1 map to themselves).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween._customEase = curve;
        return tween;
    }

    /// <summary>Loops (−1: endless). Without a type, the settings' default loop type.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType? loopType = null) where T : Tween
    {
        tween.EnsureTimingEditable("loops");
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 for endless.");
        tween._loops = loops;
        tween._loopType = loopType ?? Tweens.Settings.DefaultLoopType;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first step. Inside a sequence the delay becomes a gap before the tween.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.EnsureTimingEditable("delay");
        if (float.IsNaN(seconds) || seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 or more seconds.");
        tween._delay = seconds;
        tween._delayComplete = seconds <= 0;
        return tween;
    }

    /// <summary>The end value counts from the start value (end = start + end value).</summary>
    public static T SetRelative<T>(this T tween, bool isRelative = true) where T : Tween
    {
        tween.EnsureTimingEditable("relative flag");
        tween._isRelative = isRelative;
        return tween;
    }

    /// <summary>Unscaled time keeps running at a time scale of 0; scaled time (the default) stops.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween._unscaled = unscaled;
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween._autoKill = autoKill;
        return tween;
    }

    /// <summary>Ties the tween to a scene object: by default it is killed when the object is destroyed.</summary>
    public static T SetLink<T>(this T tween, SceneObject sceneObject, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        tween.SetLinkInternal(sceneObject, behaviour);
        return tween;
    }

    /// <summary>Values in between are rounded to whole numbers.</summary>
    public static Tweener<TValue> SetSnapping<TValue>(this Tweener<TValue> tween, bool snapping = true) where TValue : struct
    {
        tween._snapping = snapping;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onStart = callback;
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onUpdate = callback;
        return tween;
    }

    public static T OnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onStepComplete = callback;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onComplete = callback;
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onKill = callback;
        return tween;
    }

    public static T OnPlay<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onPlay = callback;
        return tween;
    }

    public static T OnPause<T>(this T tween, Action? callback) where T : Tween
    {
        tween._onPause = callback;
        return tween;
    }
}

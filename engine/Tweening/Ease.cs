namespace Engine.Tweening;

/// <summary>
/// The standard easing curves. <see cref="Unset"/> on a new tween means "the settings' default ease".
/// Evaluate one at a fraction with <c>Ease.Evaluate(ease, t)</c>.
/// </summary>
public enum Ease
{
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>
/// The ease formulas. Every curve maps 0 to 0 and 1 to 1; Back and Elastic leave the 0..1 range in
/// between. Back takes an overshoot (NaN: 1.70158), Elastic an amplitude (NaN or below 1: 1) and a
/// period (0 or less: 0.3, or 0.45 for in-out).
/// </summary>
public static class Easing
{
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at fraction <paramref name="t"/> under <paramref name="ease"/>.</summary>
    public static float EasedValue(float from, float to, float t, Ease ease) => from + (to - from) * Evaluate(ease, t, float.NaN, 0f);

    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var overshoot = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
        var amplitude = float.IsNaN(overshootOrAmplitude) ? 1f : overshootOrAmplitude;
        const float halfPi = MathF.PI / 2f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * halfPi);
            case Ease.OutSine: return MathF.Sin(t * halfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack: return InBack(t, overshoot);
            case Ease.OutBack: return 1f - InBack(1f - t, overshoot);
            case Ease.InOutBack:
                return t < 0.5f
                    ? InBack(2f * t, overshoot * 1.525f) / 2f
                    : 1f - InBack(2f - 2f * t, overshoot * 1.525f) / 2f;
            case Ease.InElastic: return InElastic(t, amplitude, period > 0 ? period : 0.3f);
            case Ease.OutElastic: return 1f - InElastic(1f - t, amplitude, period > 0 ? period : 0.3f);
            case Ease.InOutElastic:
            {
                var p = period > 0 ? period : 0.45f;
                return t < 0.5f
                    ? InElastic(2f * t, amplitude, p) / 2f
                    : 1f - InElastic(2f - 2f * t, amplitude, p) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t; // Linear and Unset
        }
    }

    private static float Pow(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++) r *= x;
        return r;
    }

    // Symmetric power in-out: the "in" curve on the first half, its mirror on the second.
    private static float InOut(float t, int power) =>
        t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - Pow(-2f * t + 2f, power) / 2f;

    private static float InBack(float t, float s) => (s + 1f) * t * t * t - s * t * t;

    private static float InElastic(float t, float amplitude, float period)
    {
        float shift;
        if (amplitude < 1f)
        {
            amplitude = 1f;
            shift = period / 4f;
        }
        else shift = period / (2f * MathF.PI) * MathF.Asin(1f / amplitude);
        var u = t - 1f;
        return -(amplitude * MathF.Pow(2f, 10f * u) * MathF.Sin((u - shift) * (2f * MathF.PI) / period));
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

/// <summary>Lets callers write <c>Ease.Evaluate(ease, t)</c>.</summary>
public static class EaseExtensions
{
    extension(Ease)
    {
        /// <summary>The eased value of <paramref name="t"/> (0..1) under <paramref name="ease"/>.</summary>
        public static float Evaluate(Ease ease, float t) => Easing.Evaluate(ease, t, float.NaN, 0f);

        /// <summary>As <see cref="Evaluate(Ease, float)"/>, with the overshoot (Back) or amplitude (Elastic) and period.</summary>
        public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period) =>
            Easing.Evaluate(ease, t, overshootOrAmplitude, period);
    }
}

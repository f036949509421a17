using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// The process-wide uniform draw that the weighted picks use: a float in the closed range [min, max].
/// Replaceable, so a test can fix the draws.
/// </summary>
public static class EngineRandomSource
{
    private static readonly Func<float, float, float> DefaultRange = CreateDefault();
    private static Func<float, float, float> _range = DefaultRange;

    static EngineRandomSource() => StaticState.OnReset(() => _range = DefaultRange);

    public static Func<float, float, float> Range
    {
        get => _range;
        set => _range = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static Func<float, float, float> CreateDefault()
    {
        var random = new Random();
        return (min, max) =>
        {
            // Next(0, int.MaxValue) / (int.MaxValue - 1) lands on both ends of [0, 1].
            double t = random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
            return (float)(min + t * (max - min));
        };
    }
}

using Engine.Core;

namespace Quorvanta.Utils.Runtime;

/// <summary>
/// The process-wide uniform draw that the weighted picks use: a float in the closed range [min, max].
/// By default the engine's random; replaceable, so a test can fix the draws.
/// </summary>
public static class EngineRandomSource
{
    private static readonly Func<float, float, float> DefaultRange = EngineRandom.Range;
    private static Func<float, float, float> _range = DefaultRange;

    static EngineRandomSource() => StaticState.OnReset(() => _range = DefaultRange);

    public static Func<float, float, float> Range
    {
        get => _range;
        set => _range = value ?? throw new ArgumentNullException(nameof(value));
    }
}

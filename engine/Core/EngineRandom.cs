namespace Engine.Core;

/// <summary>The engine's random numbers. Seedable so tests get fixed draws.</summary>
public static class EngineRandom
{
    private static Random _random = new();

    static EngineRandom() => StaticState.OnReset(() => _random = new Random());

    public static void InitState(int seed) => _random = new Random(seed);

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(_random.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max); returns min when max is not above it.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}

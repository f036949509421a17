using System.Security.Cryptography;

namespace Engine.Core;

/// <summary>
/// The engine's random numbers: every random draw of the product comes from here. Seeded from the system at
/// start (and after a reset), so runs differ; <see cref="InitState"/> fixes the draws, so tests repeat.
/// </summary>
public static class EngineRandom
{
    private static Random _random = SystemSeeded();
    private static Random _seeds = SystemSeeded();

    static EngineRandom() => StaticState.OnReset(() =>
    {
        _random = SystemSeeded();
        _seeds = SystemSeeded();
    });

    public static void InitState(int seed)
    {
        _random = new Random(seed);
        _seeds = new Random(unchecked(seed * 31 + 7));
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(_random.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>An int in [min, max); returns min when max is not above it.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>
    /// A generator of its own for a caller that keeps one (a particle emitter, the order selection), seeded from
    /// this source: fixed seeds fix its draws too. The seeds come from a sequence of their own, so making one
    /// leaves the draws of <see cref="Value"/> and <see cref="Range(int, int)"/> as they were.
    /// </summary>
    public static Random NewGenerator() => new(_seeds.Next());

    private static Random SystemSeeded() => new(RandomNumberGenerator.GetInt32(int.MaxValue));
}

using Quorvanta.Utils.Runtime;

namespace Brewnix.MicroEvents;

/// <summary>
/// One tier of the energy selector: the factor on a generator tap's energy cost, and the level increments a
/// generated item may get with their weights (paired by position; extra weights play no part).
/// </summary>
public sealed class EnergySelectorMicroEventTier
{
    private readonly List<WeightedSpawnLevelIncrement> _weightedSpawnLevels;

    /// <summary>Throws when <paramref name="spawnLevelProbabilities"/> is shorter than <paramref name="spawnLevelIncrements"/>.</summary>
    public EnergySelectorMicroEventTier(int energySpend, IReadOnlyList<int> spawnLevelIncrements, IReadOnlyList<float> spawnLevelProbabilities)
    {
        ArgumentNullException.ThrowIfNull(spawnLevelIncrements);
        ArgumentNullException.ThrowIfNull(spawnLevelProbabilities);
        EnergySpend = energySpend;
        SpawnLevelIncrements = spawnLevelIncrements.ToArray();
        SpawnLevelProbabilities = spawnLevelProbabilities.ToArray();
        _weightedSpawnLevels = new List<WeightedSpawnLevelIncrement>(SpawnLevelIncrements.Count);
        for (var k = 0; k < SpawnLevelIncrements.Count; k++)
            _weightedSpawnLevels.Add(new WeightedSpawnLevelIncrement(SpawnLevelIncrements[k], SpawnLevelProbabilities[k]));
    }

    public int EnergySpend { get; }

    public IReadOnlyList<int> SpawnLevelIncrements { get; }

    public IReadOnlyList<float> SpawnLevelProbabilities { get; }

    /// <summary>The tier's highest promise: its last increment, 0 for a tier without any.</summary>
    public int TopSpawnLevelIncrement => SpawnLevelIncrements.Count > 0 ? SpawnLevelIncrements[^1] : 0;

    /// <summary>An increment drawn by weight from the engine's random source; 0 for a tier without increments.</summary>
    public int GetRandomSpawnLevelIncrement() => _weightedSpawnLevels.GetWeightedRandom()?.LevelIncrement ?? 0;

    /// <summary>One level increment with its weight.</summary>
    public sealed class WeightedSpawnLevelIncrement(int levelIncrement, float weight) : IWeightedItem
    {
        public int LevelIncrement { get; } = levelIncrement;

        public float Weight { get; } = weight;
    }
}

/*
 * Checks and reshapes energy selector configurations in both directions, keeping no state between
 * calls. The designers' row is tested tier by tier and written out as nested maps; the reading
 * side sends each stored tier through one helper that tests its shape before converting any
 * number. Both sides share the same short keys. Faulty data is never repaired or skipped: the
 * first fault throws, so a caller gets a complete configuration or none.
 */
using System.Globalization;
using Quorvanta.MicroEvents.Runtime;
using ReriDiraDovo.Runtime;
using ReriDiraDovo.Runtime.MicroEvents;

namespace Brewnix.MicroEvents;

/// <summary>
/// Turns an energy selector's configuration both ways: the designers' spreadsheet row into the cloud map
/// {"t": tiers, "n": name}, and the cloud map into <see cref="FirestoreEnergySelectorMicroEventConfigData"/>.
/// Each tier map holds "es" (energy spend), "sli" (whole-number level increments) and "slp" (weights, as
/// floating-point numbers: a whole number there is refused).
/// </summary>
public sealed class EnergySelectorMicroEventDataTransformer : MicroEventDataTransformerBase
{
    /// <summary>
    /// Written by one direction and read by the other, so changing a key makes maps stored under
    /// the old one unreadable.
    /// </summary>
    private const string _TIERS_KEY = "t";
    private const string _EVENT_NAME_KEY = "n";
    private const string _ENERGY_SPEND_KEY = "es";
    private const string _SPAWN_LEVEL_INCREMENTS_KEY = "sli";
    private const string _SPAWN_LEVEL_PROBABILITIES_KEY = "slp";

    public override Dictionary<string, object?> TransformAirtableData(AirtableDataAsset data)
    {
        // A null argument fails this type test too and gives the same error.
        if (data is not EnergyMultiplierEvents row) throw new ArgumentException("Data is not of type EnergyMultiplierEvent");
        var tiers = new List<object?>();
        foreach (var tier in row.Tiers ?? [])
        {
            // A missing list counts as empty, so a tier with neither list passes the length test
            // as 0 against 0.
            var increments = tier.SpawnLevelIncrements ?? [];
            var probabilities = tier.SpawnLevelProbabilities ?? [];
            if (tier.EnergySpend < 0) throw new ArgumentException("Energy spend cannot be negative");
            if (increments.Length != probabilities.Length) throw new ArgumentException("Spawn level increments and probabilities must be the same length");
            // Each weight is tested by itself, with 0 and 1 both allowed; weights such as 0.5 and
            // 0.25 pass without adding up to 1.
            if (probabilities.Any(p => p is < 0f or > 1f)) throw new ArgumentException("Spawn level probabilities must be between 0 and 1");
            if (increments.Any(i => i < 0)) throw new ArgumentException("Spawn level increments cannot be negative");
            tiers.Add(new Dictionary<string, object?>(StringComparer.Ordinal)
            {
                [_ENERGY_SPEND_KEY] = tier.EnergySpend,
                [_SPAWN_LEVEL_INCREMENTS_KEY] = increments.ToArray(),
                [_SPAWN_LEVEL_PROBABILITIES_KEY] = probabilities.ToArray(),
            });
        }
        // Catches a null tier list as well as an empty one, since the loop above ran zero times
        // for both.
        if (tiers.Count == 0) throw new ArgumentException("No tiers found in EnergyMultiplierEvent");
        if (string.IsNullOrEmpty(row.EventName)) throw new ArgumentException("Event name is missing");
        return new Dictionary<string, object?>(StringComparer.Ordinal) { [_TIERS_KEY] = tiers, [_EVENT_NAME_KEY] = row.EventName };
    }

    /// <summary>A missing "t" raises the map's own key-not-found error; every other fault an argument error.</summary>
    public override object TransformFirestoreData(Dictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // One pattern refuses a null value, a value that is not a list and an empty list.
        if (data[_TIERS_KEY] is not IList<object?> { Count: > 0 } tierList) throw new ArgumentException("No tiers found in EnergyMultiplierEvent");
        var tiers = new List<EnergySelectorMicroEventTier>(tierList.Count);
        foreach (var element in tierList) tiers.Add(ReadTier(element));
        if (!data.TryGetValue(_EVENT_NAME_KEY, out var name) || name is not string eventName) throw new ArgumentException("Event name is missing or invalid");
        return new FirestoreEnergySelectorMicroEventConfigData(tiers, eventName);
    }

    /// <summary>
    /// The order of the tests matters: keys first, then values, then list elements, because the
    /// casts at the end rely on every element having the exact type tested before.
    /// </summary>
    private static EnergySelectorMicroEventTier ReadTier(object? element)
    {
        if (element is not IDictionary<string, object?> tier) throw new ArgumentException("Tier data is not a dictionary");
        if (!tier.ContainsKey(_ENERGY_SPEND_KEY) || !tier.ContainsKey(_SPAWN_LEVEL_INCREMENTS_KEY) || !tier.ContainsKey(_SPAWN_LEVEL_PROBABILITIES_KEY))
            throw new ArgumentException("Tier data is missing required keys");
        if (tier[_ENERGY_SPEND_KEY] is not { } spend
            || tier[_SPAWN_LEVEL_INCREMENTS_KEY] is not IList<object?> increments
            || tier[_SPAWN_LEVEL_PROBABILITIES_KEY] is not IList<object?> probabilities)
            throw new ArgumentException("Tier data is missing required values");
        // Only a boxed long passes; null or a boxed int is refused. An empty list passes.
        if (increments.Any(i => !(i is long increment && increment >= 0)))
            throw new ArgumentException("Spawn level increments must be non-negative integers");
        // 1.0 passes but a whole-number 1 stored as long does not. NaN is refused as well, because
        // comparing it with 0 gives false.
        if (probabilities.Any(p => !(p is double weight && weight >= 0)))
            throw new ArgumentException("Spawn level probabilities must be non-negative floats");
        // A boxed long must be unboxed as long before it can be narrowed. The checked cast throws
        // above 2147483647 instead of wrapping round to a wrong level.
        return new EnergySelectorMicroEventTier(
            Convert.ToInt32(spend, CultureInfo.InvariantCulture),
            increments.Select(i => checked((int)(long)i!)).ToArray(),
            probabilities.Select(p => (float)(double)p!).ToArray());
    }
}

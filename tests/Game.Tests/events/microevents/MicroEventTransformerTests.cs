/*
 * Checks the two transformers that turn micro event definitions into configurations, one for the
 * energy selector and one for the zestcoin multiplier. TransformAirtableData checks a designer's
 * row and makes a map of it, and TransformFirestoreData checks such a map and makes the typed
 * data. Cloud maps are written as JSON and passed through Cached, because the checks depend on the
 * kind of each number. Round trip tests set the map made from a row on a definition, read it back
 * and convert it. Refusals are compared by exact message.
 */
using System.Text.Json;
using Brewnix.MicroEvents;
using Quorvanta.MicroEvents.Runtime;
using ReriDiraDovo.Runtime.MicroEvents;

namespace Game.Tests.Events.MicroEvents;

/// <summary>The two kinds' conversions: spreadsheet rows to cloud maps, and cloud maps (as the cache hands them on) to configurations.</summary>
public sealed class MicroEventTransformerTests
{
    private static readonly EnergySelectorMicroEventDataTransformer Energy = new();
    private static readonly ZestcoinMultiplierMicroEventDataTransformer Zestcoin = new();

    /// <summary>
    /// The map as a cached definition gives it back, with the cloud's value kinds: whole numbers as 64-bit
    /// integers, other numbers (2.0 included) as doubles, lists and maps.
    /// </summary>
    private static Dictionary<string, object?> Cached(string json)
    {
        using var document = JsonDocument.Parse(json);
        // Writing the map and reading it back gives the transformers the value kinds that the
        // cache's own reader produces, not those of the parse above.
        return MicroEventConfigurationJson.Read(MicroEventConfigurationJson.Write((Dictionary<string, object?>)Value(document.RootElement)!));
    }

    /// <summary>
    /// The integer read is tried first, so 1 becomes a long, while 1.5 and 1.0 become doubles. The
    /// cast to object is needed: without it the conditional expression would have type double and
    /// turn each long into one. Booleans and nulls end up as null.
    /// </summary>
    private static object? Value(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number => element.TryGetInt64(out var integer) ? (object)integer : element.GetDouble(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Array => element.EnumerateArray().Select(Value).ToList(),
        JsonValueKind.Object => element.EnumerateObject().ToDictionary(p => p.Name, p => Value(p.Value), StringComparer.Ordinal),
        _ => null,
    };

    /// <summary>
    /// The second tier has three weights for two increments. The surplus weight is accepted and
    /// kept in the data.
    /// </summary>
    [Fact]
    public void Energy_tiers_keep_document_order_and_pair_increments_with_weights()
    {
        var data = (FirestoreEnergySelectorMicroEventConfigData)Energy.TransformFirestoreData(Cached(
            """{"n": "Turbo", "t": [{"es": 1, "sli": [0], "slp": [1.0]}, {"es": 4, "sli": [0, 2], "slp": [0.25, 0.75, 0.5]}]}"""));

        Assert.Equal("Turbo", data.EventName);
        Assert.Equal([1, 4], data.Tiers.Select(t => t.EnergySpend));
        Assert.Equal([0, 2], data.Tiers[1].SpawnLevelIncrements);
        Assert.Equal([0.25f, 0.75f, 0.5f], data.Tiers[1].SpawnLevelProbabilities);
    }

    /// <summary>
    /// Each map breaks one rule. Number kinds count: a weight written as 1 arrives as a long and is
    /// refused, while 1.0 is accepted, and an increment of 1.5 is refused because it is not a whole
    /// number. ArgumentException adds the parameter's name to Message when it is given one, so the
    /// comparison holds just while the message is passed alone.
    /// </summary>
    [Theory]
    [InlineData("""{"n": "x", "t": []}""", "No tiers found in EnergyMultiplierEvent")]
    [InlineData("""{"n": "x", "t": 3}""", "No tiers found in EnergyMultiplierEvent")]
    [InlineData("""{"n": "x", "t": [5]}""", "Tier data is not a dictionary")]
    [InlineData("""{"n": "x", "t": [{"es": 1, "sli": [0]}]}""", "Tier data is missing required keys")]
    [InlineData("""{"n": "x", "t": [{"es": null, "sli": [0], "slp": [1.0]}]}""", "Tier data is missing required values")]
    [InlineData("""{"n": "x", "t": [{"es": 1, "sli": 0, "slp": [1.0]}]}""", "Tier data is missing required values")]
    [InlineData("""{"n": "x", "t": [{"es": 1, "sli": [-1], "slp": [1.0]}]}""", "Spawn level increments must be non-negative integers")]
    [InlineData("""{"n": "x", "t": [{"es": 1, "sli": [1.5], "slp": [1.0]}]}""", "Spawn level increments must be non-negative integers")]
    [InlineData("""{"n": "x", "t": [{"es": 1, "sli": [0], "slp": [1]}]}""", "Spawn level probabilities must be non-negative floats")]
    [InlineData("""{"n": "x", "t": [{"es": 1, "sli": [0], "slp": [-0.5]}]}""", "Spawn level probabilities must be non-negative floats")]
    [InlineData("""{"t": [{"es": 1, "sli": [0], "slp": [1.0]}]}""", "Event name is missing or invalid")]
    [InlineData("""{"n": 7, "t": [{"es": 1, "sli": [0], "slp": [1.0]}]}""", "Event name is missing or invalid")]
    public void Energy_maps_the_cloud_cannot_use_are_refused_with_their_message(string json, string message) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => Energy.TransformFirestoreData(Cached(json))).Message);

    /// <summary>
    /// These two fail with other exception types than the cases above, and Assert.Throws wants the
    /// exact type. A missing "t" is a failed key lookup, while a "t" that is empty or not a list
    /// gets the message about missing tiers.
    /// </summary>
    [Fact]
    public void Energy_without_tiers_key_or_with_fewer_weights_than_increments_fails()
    {
        Assert.Throws<KeyNotFoundException>(() => Energy.TransformFirestoreData(Cached("""{"n": "x"}""")));
        Assert.Throws<ArgumentOutOfRangeException>(() => Energy.TransformFirestoreData(Cached(
            """{"n": "x", "t": [{"es": 2, "sli": [0, 1], "slp": [1.0]}]}""")));
    }

    /// <summary>
    /// The first tier has the whole weight 1. Reading a map refuses integer weights, so this passes
    /// only if the weight is still a floating point number after the trip.
    /// </summary>
    [Fact]
    public void An_energy_row_becomes_a_map_that_survives_the_cache_and_converts_back()
    {
        var row = new EnergyMultiplierEvents
        {
            EngineId = "energy",
            EventName = "Turbo",
            Tiers = [Tier(1, [0], [1f]), Tier(4, [0, 1, 2], [0.3f, 0.4f, 0.3f])],
        };

        var map = Energy.TransformAirtableData(row);
        // The map is set on a definition and read back, so the conversion works on what the
        // definition returns, not on the transformer's own object.
        var cached = new FirestoreMicroEventData { EngineId = "me", ConfigurationData = map }.ConfigurationData!;
        var data = (FirestoreEnergySelectorMicroEventConfigData)Energy.TransformFirestoreData(cached);

        Assert.Equal("Turbo", data.EventName);
        Assert.Equal([1, 4], data.Tiers.Select(t => t.EnergySpend));
        Assert.Equal([0, 1, 2], data.Tiers[1].SpawnLevelIncrements);
        Assert.Equal([0.3f, 0.4f, 0.3f], data.Tiers[1].SpawnLevelProbabilities);
    }

    /// <summary>
    /// Each row breaks one rule and is otherwise valid, so the expected message can come from that
    /// rule alone. Rows also have an upper bound for weights: 1.5 is refused for being above 1.
    /// </summary>
    public static TheoryData<EnergyMultiplierEvents, string> BadEnergyRows() => new()
    {
        { new EnergyMultiplierEvents { EventName = "x", Tiers = [Tier(-1, [0], [1f])] }, "Energy spend cannot be negative" },
        { new EnergyMultiplierEvents { EventName = "x", Tiers = [Tier(1, [0, 1], [1f])] }, "Spawn level increments and probabilities must be the same length" },
        { new EnergyMultiplierEvents { EventName = "x", Tiers = [Tier(1, [0], [1.5f])] }, "Spawn level probabilities must be between 0 and 1" },
        { new EnergyMultiplierEvents { EventName = "x", Tiers = [Tier(1, [-2], [1f])] }, "Spawn level increments cannot be negative" },
        { new EnergyMultiplierEvents { EventName = "x", Tiers = [] }, "No tiers found in EnergyMultiplierEvent" },
        { new EnergyMultiplierEvents { EventName = "", Tiers = [Tier(1, [0], [1f])] }, "Event name is missing" },
    };

    [Theory]
    [MemberData(nameof(BadEnergyRows))]
    public void Energy_rows_the_designers_must_fix_are_refused_with_their_message(EnergyMultiplierEvents row, string message) =>
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => Energy.TransformAirtableData(row)).Message);

    /// <summary>
    /// The rows are empty as well as of the wrong kind, so the message shows that the kind is
    /// checked before the contents.
    /// </summary>
    [Fact]
    public void A_row_of_another_kind_is_refused_by_both_kinds()
    {
        Assert.Equal("Data is not of type EnergyMultiplierEvent", Assert.Throws<ArgumentException>(() => Energy.TransformAirtableData(new ZestcoinMultiplierEvents())).Message);
        Assert.Equal("Data is not of type ZestcoinMultiplierEvent", Assert.Throws<ArgumentException>(() => Zestcoin.TransformAirtableData(new EnergyMultiplierEvents())).Message);
    }

    /// <summary>
    /// A whole number such as 2 arrives as a long and is refused, as is the text "2". A factor of
    /// 0.5 is accepted here, although a row needs at least 1. The expected value is not read in
    /// cases with an error.
    /// </summary>
    [Theory]
    [InlineData("""{"n": "Rush", "m": 1.5}""", null, 1.5)]
    [InlineData("""{"n": "Rush", "m": 0.5}""", null, 0.5)]
    [InlineData("""{"n": "Rush", "m": 2}""", "Multiplier is missing or invalid", 0)]
    [InlineData("""{"n": "Rush", "m": "2"}""", "Multiplier is missing or invalid", 0)]
    [InlineData("""{"n": "Rush"}""", "Multiplier is missing or invalid", 0)]
    [InlineData("""{"m": 1.5}""", "Event name is missing or invalid", 0)]
    public void The_multiplier_is_read_only_as_a_double(string json, string? error, double expected)
    {
        if (error != null)
        {
            Assert.Equal(error, Assert.Throws<ArgumentException>(() => Zestcoin.TransformFirestoreData(Cached(json))).Message);
            return;
        }
        var data = (ZestcoinMultiplierMicroEventFirestoreConfigData)Zestcoin.TransformFirestoreData(Cached(json));
        Assert.Equal(("Rush", expected), (data.EventName, data.ZestcoinMultiplier));
    }

    /// <summary>
    /// A factor of exactly 1 is the lowest allowed, and it has to come back as a double to pass the
    /// reading side. Both accepted factors are exact in binary, so the float and the double compare
    /// as equal.
    /// </summary>
    [Theory]
    [InlineData("Rush", 1.5f, null)]
    [InlineData("Rush", 1f, null)]
    [InlineData("Rush", 0.9f, "Multiplier must be greater than or equal to 1")]
    [InlineData("", 2f, "Event name is missing")]
    public void A_multiplier_row_needs_a_name_and_a_factor_of_at_least_one(string name, float factor, string? error)
    {
        var row = new ZestcoinMultiplierEvents { EngineId = "rush", EventName = name, ZestcoinMultiplier = factor };
        if (error != null)
        {
            Assert.Equal(error, Assert.Throws<ArgumentException>(() => Zestcoin.TransformAirtableData(row)).Message);
            return;
        }
        var cached = new FirestoreMicroEventData { EngineId = "me", ConfigurationData = Zestcoin.TransformAirtableData(row) }.ConfigurationData!;
        Assert.Equal((double)factor, ((ZestcoinMultiplierMicroEventFirestoreConfigData)Zestcoin.TransformFirestoreData(cached)).ZestcoinMultiplier);
    }

    /// <summary>
    /// Does not compare the lengths of the arrays, which lets the bad rows above be built.
    /// </summary>
    private static EnergyMultiplierEventTiers Tier(int spend, int[] increments, float[] probabilities) =>
        new() { EngineId = "tier", EnergySpend = spend, SpawnLevelIncrements = increments, SpawnLevelProbabilities = probabilities };
}

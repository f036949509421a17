using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// One top-bar event ("_uI" is its id): its scored actions with their multipliers, the points and reward of each
/// level, how long it runs and how it looks.
/// </summary>
public sealed class FirestoreEventData : FirestoreServerData
{
    [CloudField("n"), JsonPropertyName("n")]
    public string? Name { get; set; }

    /// <summary>The description text, or the last part of its localisation term; may hold {0} for the currency name.</summary>
    [CloudField("ds"), JsonPropertyName("ds")]
    public string? Description { get; set; }

    /// <summary>The currency picture's name in the event atlas.</summary>
    [CloudField("c"), JsonPropertyName("c")]
    public string? CurrencyId { get; set; }

    [CloudField("cN"), JsonPropertyName("cN")]
    public string? CurrencyName { get; set; }

    [CloudField("a"), JsonPropertyName("a")]
    public List<string?>? ActionIds { get; set; }

    /// <summary>Points per unit of each action, paired with <see cref="ActionIds"/> by position.</summary>
    [CloudField("m"), JsonPropertyName("m")]
    public List<int>? ActionMultipliers { get; set; }

    /// <summary>Points that complete each level, level 0 first.</summary>
    [CloudField("p"), JsonPropertyName("p")]
    public List<int>? LevelPointRequirements { get; set; }

    /// <summary>The reward of completing each level, paired with <see cref="LevelPointRequirements"/>.</summary>
    [CloudField("r"), JsonPropertyName("r")]
    public List<FirestoreEventReward?>? Rewards { get; set; }

    [CloudField("b"), JsonPropertyName("b")]
    public List<string>? BackgroundGradientColors { get; set; }

    /// <summary>Empty means the currency picture.</summary>
    [CloudField("bP"), JsonPropertyName("bP")]
    public string? BackgroundPatternId { get; set; }

    [CloudField("d"), JsonPropertyName("d")]
    public int DurationHours { get; set; }

    [CloudField("hB"), JsonPropertyName("hB")]
    public string? HeaderBottomSpriteId { get; set; }

    [CloudField("hT"), JsonPropertyName("hT")]
    public string? HeaderTopSpriteId { get; set; }

    /// <summary>The first is the event's main colour.</summary>
    [CloudField("hC"), JsonPropertyName("hC")]
    public List<string>? HeaderColors { get; set; }

    [CloudField("pb"), JsonPropertyName("pb")]
    public string? ProgressBarColor { get; set; }

    /// <summary>The categories the event popup explains, in order; empty means every scored category.</summary>
    [CloudField("i"), JsonPropertyName("i")]
    public List<string>? InfoPopupOverrides { get; set; }

    /// <summary>Declared by the format without a document key; nothing reads or writes it.</summary>
    [JsonIgnore]
    public string? cI;
}

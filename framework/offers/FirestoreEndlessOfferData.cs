using System.Text.Json.Serialization;
using Engine.Core;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// One endless offer ("_uI" is its id): the repeating list of panels (slots), their colours, the popup header and,
/// optionally, a reward track whose repeating tiers are filled by the points of claimed panels. Locally it is
/// stored under the same short keys as in the cloud.
/// </summary>
public sealed class FirestoreEndlessOfferData : FirestoreServerData, ILevelXpRequirementGetter
{
    [CloudField("n"), JsonPropertyName("n")]
    public string? Name { get; set; }

    /// <summary>Carried, not read by the game.</summary>
    [CloudField("d"), JsonPropertyName("d")]
    public string? Description { get; set; }

    /// <summary>Carried, not read by the game: windows come from the schedules.</summary>
    [CloudField("h"), JsonPropertyName("h")]
    public int DefaultDurationInHours { get; set; }

    /// <summary>Panels per row in the popup; picks the panel template.</summary>
    [CloudField("l"), JsonPropertyName("l")]
    public int NumberOfSlotsPerRow { get; set; }

    /// <summary>Panel i uses slot i modulo the count.</summary>
    [CloudField("s"), JsonPropertyName("s")]
    public List<FirestoreEndlessOfferSlotData?>? Slots { get; set; }

    [CloudField("oT"), JsonPropertyName("oT")]
    public List<string>? SlotsOuterColorsTop { get; set; }

    [CloudField("oB"), JsonPropertyName("oB")]
    public List<string>? SlotsOuterColorsBottom { get; set; }

    [CloudField("iC"), JsonPropertyName("iC")]
    public List<string>? SlotsInnerColors { get; set; }

    [CloudField("r"), JsonPropertyName("r")]
    public bool HasRewardTrack { get; set; }

    /// <summary>Picture id of the reward-track points.</summary>
    [CloudField("c"), JsonPropertyName("c")]
    public string? CurrencyId { get; set; }

    /// <summary>Picture id of the HUD button.</summary>
    [CloudField("oI"), JsonPropertyName("oI")]
    public string? OfferIconId { get; set; }

    /// <summary>Carried, not read by the game.</summary>
    [CloudField("cC"), JsonPropertyName("cC")]
    public string? OfferCurrencyBackgroundColor { get; set; }

    [CloudField("p"), JsonPropertyName("p")]
    public string? RewardTrackProgressBarColor { get; set; }

    /// <summary>Level k of the track uses tier k modulo the count.</summary>
    [CloudField("rT"), JsonPropertyName("rT")]
    public List<FirestoreEndlessOfferRewardTrackTierData?>? RewardTrackTiers { get; set; }

    [CloudField("hT"), JsonPropertyName("hT")]
    public string? HeaderTopSpriteId { get; set; }

    [CloudField("hB"), JsonPropertyName("hB")]
    public string? HeaderBottomSpriteId { get; set; }

    /// <summary>Header colours; entry 0 also tints the panel frames.</summary>
    [CloudField("hC"), JsonPropertyName("hC")]
    public List<string>? HeaderColors { get; set; }

    [CloudField("b"), JsonPropertyName("b")]
    public string? BackgroundPatternId { get; set; }

    // Each list parses whole or falls back to one white colour, so panels can always index it modulo its length.
    public Color[] GetParsedOuterColorsTop() => ColorUtils.ParseColorsOrWhite(SlotsOuterColorsTop);

    public Color[] GetParsedOuterColorsBottom() => ColorUtils.ParseColorsOrWhite(SlotsOuterColorsBottom);

    public Color[] GetParsedInnerColors() => ColorUtils.ParseColorsOrWhite(SlotsInnerColors);

    public Color[] GetParsedHeaderColors() => ColorUtils.ParseColorsOrWhite(HeaderColors);

    /// <summary>
    /// The points of the tier that reward-track level <paramref name="currentLevel"/> uses (the tiers repeat); 0 for a
    /// negative level or an offer without a track. Always a value: the track never ends.
    /// </summary>
    public int? GetXpForNextLevel(int currentLevel)
    {
        if (currentLevel < 0 || !HasRewardTrack || RewardTrackTiers is not { Count: > 0 } tiers) return 0;
        return tiers[currentLevel % tiers.Count]?.PointRequirement ?? 0;
    }
}

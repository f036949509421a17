using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>The pack kinds; they only name packs: what a pack holds is its definition in the current album.</summary>
public enum CardPackType
{
    ONE_STAR = 0,
    ONE_STAR_GOLD = 1,
    TWO_STAR = 2,
    TWO_STAR_GOLD = 3,
    THREE_STAR = 4,
    THREE_STAR_GOLD = 5,
    FOUR_STAR = 6,
    FOUR_STAR_GOLD = 7,
    FIVE_STAR = 8,
    FIVE_STAR_GOLD = 9,
    NEW = 10,
}

/// <summary>
/// One card pack definition of an album: "nC" cards, the guaranteed slots ("gR" rarity, "gG" golden, "gN" new, one
/// entry per slot) and the weights of normal ("nDR") and golden ("gDR") cards of rarity i + 1 at index i.
/// </summary>
public sealed class FirestoreCardPackData : FirestoreServerData
{
    public const string ONE_STAR_ID = "card_pack_1";
    public const string ONE_STAR_GOLD_ID = "card_pack_1g";
    public const string TWO_STAR_ID = "card_pack_2";
    public const string TWO_STAR_GOLD_ID = "card_pack_2g";
    public const string THREE_STAR_ID = "card_pack_3";
    public const string THREE_STAR_GOLD_ID = "card_pack_3g";
    public const string FOUR_STAR_ID = "card_pack_4";
    public const string FOUR_STAR_GOLD_ID = "card_pack_4g";
    public const string FIVE_STAR_ID = "card_pack_5";
    public const string FIVE_STAR_GOLD_ID = "card_pack_5g";
    public const string NEW_ID = "card_pack_new";

    private static readonly Dictionary<CardPackType, string> IdsByType = new()
    {
        [CardPackType.ONE_STAR] = ONE_STAR_ID,
        [CardPackType.ONE_STAR_GOLD] = ONE_STAR_GOLD_ID,
        [CardPackType.TWO_STAR] = TWO_STAR_ID,
        [CardPackType.TWO_STAR_GOLD] = TWO_STAR_GOLD_ID,
        [CardPackType.THREE_STAR] = THREE_STAR_ID,
        [CardPackType.THREE_STAR_GOLD] = THREE_STAR_GOLD_ID,
        [CardPackType.FOUR_STAR] = FOUR_STAR_ID,
        [CardPackType.FOUR_STAR_GOLD] = FOUR_STAR_GOLD_ID,
        [CardPackType.FIVE_STAR] = FIVE_STAR_ID,
        [CardPackType.FIVE_STAR_GOLD] = FIVE_STAR_GOLD_ID,
        [CardPackType.NEW] = NEW_ID,
    };

    private static readonly string[] AllIds = IdsByType.OrderBy(pair => pair.Key).Select(pair => pair.Value).ToArray();

    /// <summary>The pack id, also its inventory identifier.</summary>
    [CloudField("cPI"), JsonPropertyName("cPI")]
    public string? CardPackId { get; set; }

    [CloudField("nC"), JsonPropertyName("nC")]
    public int NumberOfCards { get; set; }

    [CloudField("gR"), JsonPropertyName("gR")]
    public List<int>? GuaranteedRarities { get; set; }

    [CloudField("gG"), JsonPropertyName("gG")]
    public List<bool>? GuaranteedGolden { get; set; }

    [CloudField("gN"), JsonPropertyName("gN")]
    public List<bool>? GuaranteedNew { get; set; }

    [CloudField("nDR"), JsonPropertyName("nDR")]
    public List<float>? NormalDropRates { get; set; }

    [CloudField("gDR"), JsonPropertyName("gDR")]
    public List<float>? GoldenDropRates { get; set; }

    public static bool TryGetCardPackId(CardPackType type, out string? id) => IdsByType.TryGetValue(type, out id);

    /// <summary>The eleven pack ids, in type order: what the card pack processor serves.</summary>
    public static IReadOnlyList<string> GetAllCardPackIds() => AllIds;
}

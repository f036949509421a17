using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>
/// The feature document "serverData/collections". Its "_uA" must move whenever an album changes: albums are only
/// queried when this document changed.
/// </summary>
public sealed class FirestoreCollectionsData : FirestoreDocumentRootData
{
    public const string FEATURE_ID = "collections";

    /// <summary>Ids of the active onboarding albums; kept in the cache, not read further.</summary>
    [CloudField("aI"), JsonPropertyName("aI")]
    public List<string?>? ActiveOnboardingAlbumIds { get; set; }
}

/// <summary>A reward of a card set or an album: inventory ids "iI" paired by position with quantities "iQ".</summary>
public sealed class FirestoreRewardData : FirestoreServerData
{
    [CloudField("iI"), JsonPropertyName("iI")]
    public List<string?>? InventoryIds { get; set; }

    [CloudField("iQ"), JsonPropertyName("iQ")]
    public List<int>? InventoryQuantities { get; set; }
}

/// <summary>One card ("_uI" is its id and its inventory identifier).</summary>
public sealed class FirestoreCardData : FirestoreServerData
{
    [CloudField("t"), JsonPropertyName("t")]
    public string? Title { get; set; }

    [CloudField("iG"), JsonPropertyName("iG")]
    public bool IsGolden { get; set; }

    /// <summary>Stars, 1 to 5.</summary>
    [CloudField("r"), JsonPropertyName("r")]
    public int Rarity { get; set; }

    /// <summary>Picture name inside the album's atlas.</summary>
    [CloudField("u"), JsonPropertyName("u")]
    public string? ImageUrl { get; set; }
}

/// <summary>One card set of an album: its cards in display order, its colour, logo and reward.</summary>
public sealed class FirestoreCardSetData : FirestoreServerData
{
    [CloudField("t"), JsonPropertyName("t")]
    public string? Title { get; set; }

    [CloudField("ca"), JsonPropertyName("ca")]
    public List<FirestoreCardData?>? Cards { get; set; }

    [CloudField("co"), JsonPropertyName("co")]
    public string? Color { get; set; }

    [CloudField("u"), JsonPropertyName("u")]
    public string? LogoUrl { get; set; }

    [CloudField("r"), JsonPropertyName("r")]
    public FirestoreRewardData? Reward { get; set; }
}

/// <summary>One album document of "serverData/collections/albums".</summary>
public sealed class FirestoreAlbumData : FirestoreDocumentRootData
{
    public const int CURRENT_VERSION = 1;

    [CloudField("v"), JsonPropertyName("v")]
    public int Version { get; set; }

    [CloudField("t"), JsonPropertyName("t")]
    public string? Title { get; set; }

    [CloudField("cP"), JsonPropertyName("cP")]
    public List<FirestoreCardPackData?>? CardPacks { get; set; }

    /// <summary>The card sets in display order.</summary>
    [CloudField("cS"), JsonPropertyName("cS")]
    public List<FirestoreCardSetData?>? CardSets { get; set; }

    /// <summary>An onboarding album: anchored to the time it is asked about, never offered to the scheduler.</summary>
    [CloudField("iOA"), JsonPropertyName("iOA")]
    public bool IsOnboardingAlbum { get; set; }

    [CloudField("sY"), JsonPropertyName("sY")]
    public int ScheduledYear { get; set; }

    /// <summary>Two-month slot of the year, 1 to 6.</summary>
    [CloudField("yS"), JsonPropertyName("yS")]
    public int YearSlot { get; set; }

    [CloudField("r"), JsonPropertyName("r")]
    public FirestoreRewardData? Reward { get; set; }

    /// <summary>The first pack definition whose "cPI" is <paramref name="cardPackId"/>, or none.</summary>
    public FirestoreCardPackData? GetCardPackConfiguration(string? cardPackId) =>
        cardPackId == null ? null : CardPacks?.FirstOrDefault(pack => pack?.CardPackId == cardPackId);

    public FirestoreCardPackData? GetCardPackConfiguration(CardPackType cardPackType) =>
        FirestoreCardPackData.TryGetCardPackId(cardPackType, out var id) ? GetCardPackConfiguration(id) : null;

    /// <summary>Cards over all sets; a missing set or card list counts 0.</summary>
    public int GetTotalCardsInAlbum() => CardSets?.Sum(set => set?.Cards?.Count ?? 0) ?? 0;

    /// <summary>The album's card sets that exist, in album order.</summary>
    [JsonIgnore]
    public IEnumerable<FirestoreCardSetData> ExistingCardSets => CardSets?.OfType<FirestoreCardSetData>() ?? [];
}

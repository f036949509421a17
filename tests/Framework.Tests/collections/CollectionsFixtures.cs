/*
 * Builds album data in memory, from cards up through sets and albums to a filled server data
 * cache. Ids are used exactly as the caller gives them and double as titles. Rewards of sets and
 * albums are named "{id}_reward", so tests can look them up without reading them from the object.
 */
using Quorvanta.Collections.Runtime;

namespace Framework.Tests.collections;

/// <summary>Small albums built in code: sets of cards "{set}_c{i}" whose rarity and golden flag the test chooses.</summary>
internal static class CollectionsFixtures
{
    public static FirestoreCardData Card(string id, int rarity, bool golden = false) => new() { EngineId = id, Rarity = rarity, IsGolden = golden, Title = id };

    public static FirestoreCardSetData Set(string id, params FirestoreCardData[] cards) =>
        new() { EngineId = id, Title = id, Cards = cards.ToList<FirestoreCardData?>(), Reward = Reward(id + "_reward", ("coins", 10)) };

    /// <summary>
    /// Splits the pairs into two parallel lists, where equal positions belong together: ("coins",
    /// 10) becomes ["coins"] and [10].
    /// </summary>
    public static FirestoreRewardData Reward(string id, params (string Item, int Quantity)[] items) =>
        new() { EngineId = id, InventoryIds = items.Select(i => (string?)i.Item).ToList(), InventoryQuantities = items.Select(i => i.Quantity).ToList() };

    /// <summary>
    /// Besides the given sets, the album gets a gems reward and a two-star pack of three cards with
    /// one guaranteed rarity 2.
    /// </summary>
    public static FirestoreAlbumData Album(string id, int year, int slot, params FirestoreCardSetData[] sets) =>
        new()
        {
            EngineId = id, Id = id, Title = id, ScheduledYear = year, YearSlot = slot, Version = 1,
            CardSets = sets.ToList<FirestoreCardSetData?>(), Reward = Reward(id + "_reward", ("gems", 50)),
            CardPacks = [Pack(FirestoreCardPackData.TWO_STAR_ID, 3, guaranteed: [(2, false, false)])],
        };

    /// <summary>
    /// The three guarantee lists are parallel too, one position per guaranteed card. Null normal
    /// weights become five defaults, for rarities 1 to 5, and null golden weights become none; an
    /// empty array stays empty.
    /// </summary>
    public static FirestoreCardPackData Pack(string id, int cards, (int Rarity, bool Golden, bool New)[]? guaranteed = null, float[]? normal = null, float[]? golden = null)
    {
        guaranteed ??= [];
        return new FirestoreCardPackData
        {
            EngineId = id, CardPackId = id, NumberOfCards = cards,
            GuaranteedRarities = guaranteed.Select(g => g.Rarity).ToList(),
            GuaranteedGolden = guaranteed.Select(g => g.Golden).ToList(),
            GuaranteedNew = guaranteed.Select(g => g.New).ToList(),
            NormalDropRates = (normal ?? [0.45f, 0.25f, 0.15f, 0.07f, 0.03f]).ToList(),
            GoldenDropRates = (golden ?? []).ToList(),
        };
    }

    public static CollectionsServerDataCacheDto Cache(params FirestoreAlbumData[] albums)
    {
        var cache = CollectionsServerDataCacheDto.Default;
        // Goes through CacheAlbums so that the lookups by id are filled along with the albums.
        cache.cachedFirestoreData!.CacheAlbums(albums);
        return cache;
    }
}

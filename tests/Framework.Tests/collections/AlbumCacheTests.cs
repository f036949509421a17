/*
 * Follows album data from cloud documents into CollectionsServerDataCacheDto, where albums, cards,
 * sets and rewards are found by id. The first test seeds documents, starts the cloud and runs
 * FirestoreAlbumDataLoader twice over one cache. The others build the cache in code, to check that
 * its lookups survive a JSON round trip and that they shrink together with the albums when pruning
 * drops one.
 */
using System.Text.Json;
using Framework.Tests.firebase;
using Framework.Tests.Support;
using Quorvanta.Collections.Runtime;
using Quorvanta.Time.Runtime;
using static Framework.Tests.collections.CollectionsFixtures;

namespace Framework.Tests.collections;

public sealed class AlbumCacheTests : CloudTest
{
    /// <summary>
    /// With three dollar signs only triple braces interpolate, so the JSON's own braces stay
    /// literal. The rarity goes in unquoted: "1" gives a number, while a value with its own quotes
    /// gives a string that cannot convert.
    /// </summary>
    private static string AlbumJson(string id, int year, int slot, string cardId = "c1", string rarity = "1") => $$$"""
        {"_uI": "{{{id}}}", "_uA": {"$serverTimestamp": true}, "v": 1, "t": "{{{id}}}", "iOA": false, "sY": {{{year}}}, "yS": {{{slot}}},
         "cP": [{"_uI": "p2", "cPI": "card_pack_2", "nC": 3, "gR": [2], "gG": [false], "gN": [false], "nDR": [0.45, 0.25], "gDR": [0.02]}],
         "cS": [{"_uI": "{{{id}}}_s1", "t": "Set", "co": "#aa3355", "u": "s1", "r": {"_uI": "{{{id}}}_s1_r", "iI": ["coins"], "iQ": [10]},
                 "ca": [{"_uI": "{{{cardId}}}", "t": "Card", "iG": false, "r": {{{rarity}}}, "u": "c1"}]}],
         "r": {"_uI": "{{{id}}}_r", "iI": ["gems"], "iQ": [5]}}
        """;

    private const string FeatureJson = """{"_uI": "collections", "_uA": {"$serverTimestamp": true}, "aI": ["onb"]}""";

    [Fact]
    public void The_first_load_fetches_every_album_and_a_load_without_a_feature_update_queries_no_album()
    {
        Seed("serverData/collections", FeatureJson);
        Seed("serverData/collections/albums/a1", AlbumJson("a1", 2025, 1));
        Seed("serverData/collections/albums/a2", AlbumJson("a2", 2025, 2, "c2", "\"three\""));
        var app = StartCloud();
        // The time server list is empty, so the load has to succeed without server time.
        FakeTrustedTime.Unavailable();
        var cache = CollectionsServerDataCacheDto.Default;

        Await(new FirestoreAlbumDataLoader(app.Store, cache).LoadDataAsync());

        // a2 does not convert (a rarity that is no number) and is skipped.
        Assert.Equal(["a1"], cache.GetAlbums().Select(a => a.EngineId));
        Assert.Equal(["onb"], cache.activeOnboardingAlbumIds);
        Assert.Equal(1, cache.GetCardById("c1")!.Rarity);
        // The two-star type finds the pack whose "cPI" is "card_pack_2", and the count of 3 is
        // that pack's "nC".
        Assert.Equal(3, cache.GetAlbumById("a1")!.GetCardPackConfiguration(CardPackType.TWO_STAR)!.NumberOfCards);
        Assert.Equal([0.45f, 0.25f], cache.GetAlbumById("a1")!.CardPacks![0]!.NormalDropRates!);
        Assert.NotNull(cache.GetRewardById("a1_s1_r"));
        var written = cache.ClientLastDownloadedUpdatesAt;
        Assert.True(written > DateTimeOffset.MinValue);

        // Read between the loads, since the difference shows what the second one asked for. That
        // load uses a new loader, so the knowledge that nothing changed must sit in the cache.
        var calls = app.Store.Faults.Calls;
        Await(new FirestoreAlbumDataLoader(app.Store, cache).LoadDataAsync());
        Assert.Equal(calls + 1, app.Store.Faults.Calls); // the feature query only
        Assert.Equal(written, cache.ClientLastDownloadedUpdatesAt);
    }

    [Fact]
    public void A_cache_read_back_from_its_file_finds_the_cards_of_every_stored_album()
    {
        var cache = Cache(Album("a1", 2025, 1, Set("s1", Card("c1", 1))), Album("a2", 2025, 2, Set("s2", Card("c2", 4))));

        // All lookups below run on the copy that was read back. "c2" belongs to the second album,
        // so lookups covering just the first would fail.
        var read = JsonSerializer.Deserialize<CollectionsServerDataCacheDto>(JsonSerializer.Serialize(cache))!;

        Assert.Equal(4, read.GetCardById("c2")!.Rarity);
        Assert.Equal("s1", read.GetCardSetById("s1")!.EngineId);
        Assert.NotNull(read.GetRewardById("a2_reward"));
    }

    [Fact]
    public void Pruning_drops_past_and_future_albums_but_keeps_the_current_one_after_its_window()
    {
        // Sets server time to 10 May 2025 and fetches it before pruning, because the pruning calls
        // take no time argument and are not awaited.
        using var time = FakeTrustedTime.At(new DateTimeOffset(2025, 5, 10, 0, 0, 0, TimeSpan.Zero));
        Assert.NotNull(Await(TimeUtils.GetUtcTimeAsync(false)));
        // Slots 1, 3 and 4 cover January-February, May-June and July-August. On 10 May "jan" is
        // over, "may" is running and "jul" has not begun.
        var contents = Cache(Album("jan", 2025, 1, Set("s1", Card("c1", 1))), Album("may", 2025, 3, Set("s3", Card("c3", 1))),
            Album("jul", 2025, 4, Set("s4", Card("c4", 1)))).cachedFirestoreData!;

        contents.PruneNonCurrentAlbums();
        Assert.Equal(3, contents.AlbumsById.Count); // nothing is dropped while no album is current

        // "jan" now survives as the current album although its window has passed, and "may"
        // because its window is open. The empty update adds no album but still prunes, which drops
        // "jul".
        contents.CurrentAlbumId = "jan";
        contents.UpdateCachedAlbums([]);

        Assert.Equal(["jan", "may"], contents.AlbumsById.Keys.Order());
        // The dropped album's entries must leave the card, set and reward lookups too, or an id
        // could still lead to an album that is gone.
        Assert.False(contents.CardsById.ContainsKey("c4"));
        Assert.False(contents.CardSetsById.ContainsKey("s4"));
        Assert.False(contents.RewardsById.ContainsKey("jul_reward"));
    }
}

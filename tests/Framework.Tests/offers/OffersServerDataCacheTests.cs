/*
 * Checks how the downloaded offers document becomes the local offer cache: which offers can be
 * looked up, which schedules open a window, and what survives a save. The tests fill a cache
 * through the Cache helper, or through the UpdateCache overload that takes a whole document, then
 * read it back by lookup, by window identifier and by the warnings logged on the way. The raw
 * records stay in CachedEndlessOffers and CachedOfferSchedules, while lookups and OfferSchedules
 * show only what passed the checks, so several tests compare the two sides.
 */
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.Save.Runtime;
using static Framework.Tests.offers.OfferFixtures;

namespace Framework.Tests.offers;

public sealed class OffersServerDataCacheTests : HeadlessFrameworkTest
{
    /// <summary>
    /// Fills a default cache in one update stamped March1. The schedules may be null, and either
    /// list may hold null entries.
    /// </summary>
    private static OffersServerDataCacheDto Cache(IEnumerable<FirestoreEndlessOfferData?> offers, IEnumerable<FirestoreOfferScheduleData?>? schedules)
    {
        var cache = OffersServerDataCacheDto.Default;
        cache.UpdateCache(offers, schedules, March1);
        return cache;
    }

    [Fact]
    public void Every_dated_schedule_of_a_cached_offer_becomes_its_own_window_and_one_naming_a_missing_offer_is_left_out()
    {
        // Has an end but no start, which is enough to make the schedule unusable.
        var undated = new FirestoreOfferScheduleData { EngineId = "w3", OfferId = "spring", EndDate = March1 };
        // A window made by the fixture lasts seven days, so the starts of March 1 and March 15
        // give identifiers ending in 03-08 and 03-22. The start date in the identifier keeps two
        // runs of the same offer apart.
        var cache = Cache([Offer("spring")], [Window("spring", March1), Window("autumn", March1, id: "w2"), undated, Window("spring", March1.AddDays(14))]);

        Assert.Equal(["spring.2025-03-01.2025-03-08", "spring.2025-03-15.2025-03-22"], cache.OfferSchedules.Select(s => s.ScheduleIdentifier));
        Assert.All(cache.OfferSchedules, s => Assert.Equal(OfferType.Endless, s.OfferType));
        Assert.Equal(["Offer with ID autumn for schedule w2 not found in cache.", "OffersServerDataCacheDto: Schedule w3 is not used: it lacks a date"],
            Log.At(LogLevel.Warning));
        Assert.True(cache.TryGetOffer("spring", out var offer, out var type));
        Assert.Equal(("spring", OfferType.Endless), (offer!.EngineId, type));
        Assert.False(cache.TryGetOffer("autumn", out _, out var missingType));
        // A failed lookup must report Invalid, so that a caller cannot take the missing offer for
        // an endless one.
        Assert.Equal(OfferType.Invalid, missingType);
    }

    [Fact]
    public void A_document_without_schedules_gives_no_windows_and_a_download_replaces_the_whole_content()
    {
        var cache = Cache([Offer("spring")], [Window("spring", March1)]);

        // No schedules are set in this document. The old window must vanish with the old offer
        // instead of being merged into the new content.
        cache.UpdateCache(new FirestoreOffersData { EndlessOffers = [Offer("summer")] }, March1.AddDays(1));

        Assert.Empty(cache.OfferSchedules);
        Assert.Null(cache.GetEndlessOffer("spring"));
        Assert.NotNull(cache.GetEndlessOffer("summer"));
        Assert.Empty(cache.CachedOfferSchedules);
        Assert.Equal(March1.AddDays(1), cache.ClientLastDownloadedUpdatesAt);
    }

    /// <summary>
    /// The last column is the text expected after "Offer spring is not used: ". Indexes in it count
    /// from zero: the store price of 2 sits behind one valid slot, so the reason names slot 1, and
    /// tiers of 10 and 0 points fail at tier 1.
    /// </summary>
    public static TheoryData<string, FirestoreEndlessOfferData, string> UnsellableOffers => new()
    {
        { "no slots", new FirestoreEndlessOfferData { EngineId = "spring", Slots = [] }, "it has no slots" },
        { "slot without price", Offer("spring", new FirestoreEndlessOfferSlotData()), "slot 0 has no price" },
        { "empty reward entry", Offer("spring", new FirestoreEndlessOfferSlotData { Payment = new InventoryTransaction("free", 1), Reward = [null] }), "slot 0 has an empty reward" },
        { "store price of 2", Offer("spring", Slot(), Slot("offer_pack_1", 2)), "slot 1 is priced with store product offer_pack_1 in quantity 2, not 1" },
        { "track without tiers", WithTrack(), "it has a reward track without tiers" },
        { "tier of 0 points", WithTrack(Tier(10), Tier(0)), "reward track tier 1 needs 0 points" },
        { "tier of negative points", WithTrack(Tier(-5)), "reward track tier 0 needs -5 points" },
    };

    [Theory]
    [MemberData(nameof(UnsellableOffers))]
    public void An_offer_that_cannot_be_sold_safely_is_never_looked_up_so_its_windows_do_not_open(string _, FirestoreEndlessOfferData offer, string reason)
    {
        // Set before the cache is filled, so that offer_pack_1 counts as a store product when its
        // quantity is checked. Only the row with a store price of 2 depends on it.
        OfferStoreProducts.IsStoreProduct = id => id.StartsWith("offer_pack_", StringComparison.Ordinal);

        var cache = Cache([offer, Offer("summer")], [Window("spring", March1), Window("summer", March1)]);

        Assert.Null(cache.GetEndlessOffer("spring"));
        Assert.Equal(["summer.2025-03-01.2025-03-08"], cache.OfferSchedules.Select(s => s.ScheduleIdentifier));
        // One bad offer gives two warnings: first the reason it was dropped, then its window
        // failing to find it. The valid summer offer adds none, and the reads above do not repeat
        // them.
        Assert.Equal(["OffersServerDataCacheDto: Offer spring is not used: " + reason, "Offer with ID spring for schedule spring_window not found in cache."],
            Log.At(LogLevel.Warning));
        // The rejected offer is kept as the same object in the raw list; only lookups leave it
        // out.
        Assert.Same(offer, cache.CachedEndlessOffers[0]);
    }

    [Fact]
    public void A_store_price_of_one_unit_and_a_track_with_positive_tiers_are_sold()
    {
        OfferStoreProducts.IsStoreProduct = id => id == "offer_pack_1";

        // The quantity limit of 1 applies to store products only, so 50 gems is a valid price.
        // Both offers have the id spring, so the empty warning list is what covers the pair.
        var cache = Cache([Offer("spring", Slot("offer_pack_1"), Slot("gems", 50)), WithTrack(Tier(10))], []);

        Assert.NotNull(cache.GetEndlessOffer("spring"));
        Assert.Empty(Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_cache_read_back_from_disk_keeps_its_records_and_rebuilds_its_windows_without_a_download()
    {
        var saved = Cache([WithTrack(Tier(10), Tier(20))], [Window("spring", March1)]);
        // Changed through the looked-up offer. The 25 read after loading shows that the lookup
        // hands out the very record that gets saved.
        saved.GetEndlessOffer("spring")!.Slots![0]!.RewardTrackPoints = 25;
        new StateReference<OffersServerDataCacheDto>(OffersFeatureInitializer.OFFERS_SERVER_DATA_CACHE_KEY, () => saved).Save();

        // The factory returns null here, so the loaded content can come only from what Save wrote.
        var loaded = new StateReference<OffersServerDataCacheDto>(OffersFeatureInitializer.OFFERS_SERVER_DATA_CACHE_KEY, () => null!).LoadOrMigrateState();

        Assert.Equal(March1, loaded.ClientLastDownloadedUpdatesAt);
        // No UpdateCache has run on the loaded object, so its windows must be worked out from the
        // saved schedules.
        Assert.Equal(["spring.2025-03-01.2025-03-08"], loaded.OfferSchedules.Select(s => s.ScheduleIdentifier));
        var offer = loaded.GetEndlessOffer("spring")!;
        Assert.Equal((25, "free", 1), (offer.Slots![0]!.RewardTrackPoints, offer.Slots[0]!.Payment!.InventoryIdentifier, offer.Slots[0]!.Payment!.Quantity));
        Assert.Equal([10, 20], offer.RewardTrackTiers!.Select(t => t!.PointRequirement));
        Assert.Equal(March1.AddDays(7), loaded.CachedOfferSchedules[0]!.EndDate);
    }

    /// <summary>
    /// Called without tiers it leaves an empty list, not null, while HasRewardTrack is true: the
    /// "track without tiers" case. The slots stay those of the default fixture offer, so a
    /// rejection can only be due to the track.
    /// </summary>
    private static FirestoreEndlessOfferData WithTrack(params FirestoreEndlessOfferRewardTrackTierData[] tiers)
    {
        var offer = Offer("spring");
        offer.HasRewardTrack = true;
        offer.RewardTrackTiers = [.. tiers];
        return offer;
    }
}

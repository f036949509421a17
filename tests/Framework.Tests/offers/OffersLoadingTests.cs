/*
 * Checks how the offers document travels from the cloud store into the cache on disk, and when the
 * feature counts as available. Seed and StartCloud prepare the store, trusted time is set or taken
 * away, and Load runs an initializer over it. Two loads in one test stand for two starts of the
 * game, linked only by the saved cache.
 */
using Framework.Tests.firebase;
using Framework.Tests.Support;
using TestSupport;
using Quorvanta.Features.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.Save.Runtime;
using static Framework.Tests.offers.OfferFixtures;

namespace Framework.Tests.offers;

public sealed class OffersLoadingTests : CloudTest
{
    /// <summary>
    /// The short keys depend on their level: "s" is the schedule list at the top, the slots inside
    /// an offer and the start date inside a window. The server timestamp is filled in when the
    /// document is written.
    /// </summary>
    private const string OffersDocument = """
        {"_uI": "offers", "_uA": {"$serverTimestamp": true},
         "e": [{"_uI": "spring", "n": "Spring sale", "l": 3, "r": true, "c": "leaf", "oT": ["#FF0000"],
                "s": [{"_uI": "s1", "p": {"i": "free", "q": 1}, "r": [{"i": "gems", "q": 5}, {"i": "coins", "q": 100}], "x": 25}],
                "rT": [{"_uI": "t1", "p": 10, "r": [{"i": "energy", "q": 20}]}]}],
         "s": [{"_uI": "w1", "o": "spring", "s": {"$timestamp": "2025-03-01T10:00:00Z"}, "e": {"$timestamp": "2025-03-08T10:00:00Z"}}]}
        """;

    /// <summary>
    /// Uses a new initializer each time, so nothing survives between calls except what was saved.
    /// </summary>
    private OffersServerDataCacheDto Load(out FeatureAvailability availability)
    {
        var initializer = new OffersFeatureInitializer(Platform.Cloud.CloudApp.DefaultInstance.Store);
        availability = Await(initializer.InitializeAsync());
        return initializer.FeatureServerDataCache!;
    }

    [Fact]
    public void The_document_is_cached_field_by_field_and_stamped_with_its_own_write_time_when_no_network_time_is_known()
    {
        Seed("serverData/offers", OffersDocument);
        var app = StartCloud();
        FakeTrustedTime.Unavailable();
        // The write time is set by the store, so it is read back from there to have something to
        // compare the stamp with.
        var written = Await(app.Store.Document("serverData/offers").GetSnapshotAsync()).GetValue<DateTimeOffset>("_uA");

        var cache = Load(out var availability);

        Assert.Equal(FeatureAvailability.Available, availability);
        Assert.Equal(written, cache.ClientLastDownloadedUpdatesAt);
        var offer = cache.GetEndlessOffer("spring")!;
        var slot = offer.Slots![0]!;
        Assert.Equal(("Spring sale", 3, "free", 1, 25), (offer.Name, offer.NumberOfSlotsPerRow, slot.Payment!.InventoryIdentifier, slot.Payment.Quantity, slot.RewardTrackPoints));
        Assert.Equal([("gems", 5), ("coins", 100)], slot.Reward!.Select(r => (r!.InventoryIdentifier, r.Quantity)));
        // With a single tier, each level falls back on it: 3 modulo 1 is 0, which needs 10.
        Assert.Equal(10, offer.GetXpForNextLevel(3));
        Assert.Equal(["spring.2025-03-01.2025-03-08"], cache.OfferSchedules.Select(s => s.ScheduleIdentifier));
        Assert.Equal(March1.AddHours(10), cache.OfferSchedules[0].DateBasedScheduleConfig.StartDate);
        // Reads the cache through a new reference, to show that it was saved and not merely held
        // by the initializer.
        var onDisk = new StateReference<OffersServerDataCacheDto>(OffersFeatureInitializer.OFFERS_SERVER_DATA_CACHE_KEY, () => null!).LoadOrMigrateState();
        Assert.Equal((written, 1), (onDisk.ClientLastDownloadedUpdatesAt, onDisk.CachedEndlessOffers.Count));
    }

    [Fact]
    public void A_download_is_stamped_with_network_time_and_the_next_start_fetches_nothing_until_the_document_is_written_again()
    {
        Seed("serverData/offers", OffersDocument);
        var app = StartCloud();
        var now = new DateTimeOffset(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);
        using var time = FakeTrustedTime.At(now);

        Assert.Equal(now, Load(out _).ClientLastDownloadedUpdatesAt);
        // Counted after the first load, so the second may add just one call: the look for updates,
        // which finds none. The cache and its stamp then stay as they were.
        var calls = app.Store.Faults.Calls;
        var again = Load(out var availability);

        Assert.Equal(FeatureAvailability.Available, availability);
        Assert.Equal(now, again.ClientLastDownloadedUpdatesAt);
        Assert.Contains("FirestoreOffersDataLoader: No Firestore data updates found", Log.At(LogLevel.Info));
        Assert.Equal(calls + 1, app.Store.Faults.Calls);
    }

    [Fact]
    public void Without_the_cloud_a_cache_that_was_ever_filled_keeps_the_feature_available_and_an_empty_one_does_not()
    {
        var app = StartCloud(Platform.Cloud.DependencyStatus.UnavailableOther);
        FakeTrustedTime.Unavailable();

        Load(out var empty);
        var filled = OffersServerDataCacheDto.Default;
        // Saved directly, since no download can fill the cache here. The next Load finds it, and
        // one earlier fill is enough to keep the feature available.
        filled.UpdateCache([Offer("spring")], [Window("spring", March1)], March1);
        new StateReference<OffersServerDataCacheDto>(OffersFeatureInitializer.OFFERS_SERVER_DATA_CACHE_KEY, () => filled).Save();
        var stale = Load(out var availability);

        Assert.Equal(FeatureAvailability.Unavailable, empty);
        Assert.Equal(FeatureAvailability.Available, availability);
        Assert.Single(stale.OfferSchedules);
        // With the cloud unavailable, neither load may even try the store.
        Assert.Equal(0, app.Store.Faults.Calls);
    }
}

/*
 * Supplies the base initializer with the offers' cache key, the stale-data choice and a loader
 * built from the database and the current cache.
 */
using Platform.Cloud.Store;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>Loads the offers' server data into "offersServerDataCache"; a cache that was ever filled keeps the feature running offline.</summary>
public sealed class OffersFeatureInitializer(DocumentStore firestoreDatabase)
    : FirebaseRequiredFeatureInitializer<OffersServerDataCacheDto>(firestoreDatabase)
{
    public const string OFFERS_SERVER_DATA_CACHE_KEY = "offersServerDataCache";

    protected override string _FeatureServerDataCacheKey => OFFERS_SERVER_DATA_CACHE_KEY;

    protected override bool _AllowFeatureWithStaleCachedData => true;

    /// <summary>
    /// The ticks stay 0 until UpdateCache stamps a download time, so a default record is not cached
    /// data, while a downloaded document without offers is.
    /// </summary>
    protected override bool HasCachedData() => _featureServerDataCache != null && _featureServerDataCache.ClientLastDownloadedUpdatesAt.UtcTicks > 0;

    /// <summary>
    /// The ! checks nothing at run time: a cache still null here reaches the loader as null.
    /// </summary>
    protected override Task<IFirestoreDataLoader<OffersServerDataCacheDto>> GetFirestoreDataLoader() =>
        Task.FromResult<IFirestoreDataLoader<OffersServerDataCacheDto>>(new FirestoreOffersDataLoader(_firestoreDatabase, _featureServerDataCache!));
}

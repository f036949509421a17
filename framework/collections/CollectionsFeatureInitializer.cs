/*
 * Connects the albums kept on disk with the loader that reads them from the cloud store. The base
 * class drives it through the overrides, and the cache it holds is both the evidence that albums
 * exist locally and the object handed to the loader.
 */
using Platform.Cloud.Store;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>Loads the albums into "collectionsServerDataCache"; with albums on disk the feature stays available when the cloud cannot be read.</summary>
public sealed class CollectionsFeatureInitializer(DocumentStore firestoreDatabase)
    : FirebaseRequiredFeatureInitializer<CollectionsServerDataCacheDto>(firestoreDatabase)
{
    public const string SERVER_DATA_CACHE_KEY = "collectionsServerDataCache";

    protected override string _FeatureServerDataCacheKey => SERVER_DATA_CACHE_KEY;

    protected override bool _AllowFeatureWithStaleCachedData => true;

    /// <summary>
    /// A cache object without albums counts as no cached data, the same as a missing one.
    /// </summary>
    protected override bool HasCachedData() => _featureServerDataCache != null && _featureServerDataCache.GetAlbums().Count > 0;

    protected override Task<IFirestoreDataLoader<CollectionsServerDataCacheDto>> GetFirestoreDataLoader() =>
        Task.FromResult<IFirestoreDataLoader<CollectionsServerDataCacheDto>>(new FirestoreAlbumDataLoader(_firestoreDatabase, _featureServerDataCache));
}

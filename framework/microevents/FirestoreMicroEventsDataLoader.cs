using Platform.Cloud.Store;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>
/// Downloads "microEvents" only when its "_uA" is later than the time the cache was filled from, and then
/// replaces the cache as a whole with the document's definitions and entries.
/// </summary>
public class FirestoreMicroEventsDataLoader(DocumentStore firestoreDatabase, MicroEventsServerDataCacheDto cachedData)
    : FirestoreDataLoader<MicroEventsServerDataCacheDto>(firestoreDatabase, cachedData)
{
    internal const string _MICRO_EVENTS_FEATURE_DOCUMENT = "microEvents";

    public override string FeatureDocumentName => _MICRO_EVENTS_FEATURE_DOCUMENT;

    /// <summary>
    /// The cache keeps the document's own "_uA" as its time: the update query compares "_uA" with it, so a
    /// network clock that runs ahead of the cloud's clock can never hide a later write. A cache never filled
    /// (time zero) asks for the document itself.
    /// </summary>
    protected override async Task<MicroEventsServerDataCacheDto> LoadDataInternalAsync()
    {
        var cache = _cachedData;
        DateTimeOffset? lastUpdatedAt = cache.ClientLastDownloadedUpdatesAt.UtcTicks > 0 ? cache.ClientLastDownloadedUpdatesAt : null;
        var document = await TryGetFeatureDocumentRootWithUpdate(lastUpdatedAt);
        if (document == null) return cache;
        var data = document.ConvertTo<FirestoreMicroEventsData>()
            ?? throw new InvalidOperationException("The document " + FeatureDocumentName + " does not exist.");
        cache.UpdateCache(data, data.UpdatedAt);
        return cache;
    }
}

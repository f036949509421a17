using Platform.Cloud.Store;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>Downloads the "topUIEvents" document when it was written after the cached copy, and puts it into the cache.</summary>
public sealed class FirestoreTopUIEventsDataLoader(DocumentStore firestoreDatabase, TopUIEventsServerDataCacheDto cachedData)
    : FirestoreDataLoader<TopUIEventsServerDataCacheDto>(firestoreDatabase, cachedData)
{
    public const string _FIRESTORE_TOP_UI_EVENTS_FEATURE_DOCUMENT = "topUIEvents";

    public override string FeatureDocumentName => _FIRESTORE_TOP_UI_EVENTS_FEATURE_DOCUMENT;

    /// <summary>A schedule that cannot be generated fails the download (the cache keeps its earlier windows).</summary>
    protected override async Task<TopUIEventsServerDataCacheDto> LoadDataInternalAsync()
    {
        var update = await TryGetNewerFeatureDocumentAsync<FirestoreTopUIEventsData>(_cachedData?.ClientLastDownloadedUpdatesAt);
        var cache = _cachedData ?? TopUIEventsServerDataCacheDto.Default;
        if (update is { } newer) cache.UpdateCache(newer.Document, newer.UpdatedAt);
        return cache;
    }
}

using Platform.Cloud.Store;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>Downloads the "gameboardEvents" document only when its "_uA" moved past the cached copy, and puts it into the cache.</summary>
public sealed class FirestoreGameboardEventDataLoader(DocumentStore firestoreDatabase, GameboardEventsServerDataCacheDto cachedData)
    : FirestoreDataLoader<GameboardEventsServerDataCacheDto>(firestoreDatabase, cachedData)
{
    public const string FEATURE_DOCUMENT_NAME = "gameboardEvents";

    public override string FeatureDocumentName => FEATURE_DOCUMENT_NAME;

    protected override async Task<GameboardEventsServerDataCacheDto> LoadDataInternalAsync()
    {
        var update = await TryGetNewerFeatureDocumentAsync<FirestoreGameboardEventsData>(_cachedData?.ClientLastDownloadedUpdatesAt);
        var cache = _cachedData ?? GameboardEventsServerDataCacheDto.Default;
        if (update is { } newer) cache.UpdateCache(newer.Document, newer.UpdatedAt);
        return cache;
    }
}

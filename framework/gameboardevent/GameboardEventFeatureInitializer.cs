using Platform.Cloud.Store;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>
/// Loads the board events' server data into "eventGameboardServerDataCache". A cached copy that schedules at least
/// one event type keeps the feature running when the cloud cannot be read.
/// </summary>
public sealed class GameboardEventFeatureInitializer(DocumentStore firestoreDatabase)
    : FirebaseRequiredFeatureInitializer<GameboardEventsServerDataCacheDto>(firestoreDatabase)
{
    public const string SERVER_DATA_CACHE_KEY = "eventGameboardServerDataCache";

    protected override string _FeatureServerDataCacheKey => SERVER_DATA_CACHE_KEY;

    protected override bool _AllowFeatureWithStaleCachedData => true;

    protected override bool HasCachedData() => _featureServerDataCache != null && _featureServerDataCache.ScheduledEvents.Count > 0;

    protected override Task<IFirestoreDataLoader<GameboardEventsServerDataCacheDto>> GetFirestoreDataLoader() =>
        Task.FromResult<IFirestoreDataLoader<GameboardEventsServerDataCacheDto>>(
            new FirestoreGameboardEventDataLoader(_firestoreDatabase, _featureServerDataCache!));
}

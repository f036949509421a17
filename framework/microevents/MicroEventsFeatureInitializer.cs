using Platform.Cloud.Store;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.MicroEvents.Runtime;

/// <summary>One load of the micro events document; the feature runs on the cached copy when the cloud cannot be read.</summary>
public class MicroEventsFeatureInitializer(DocumentStore firestoreDatabase)
    : FirebaseRequiredFeatureInitializer<MicroEventsServerDataCacheDto>(firestoreDatabase)
{
    public const string MICRO_EVENTS_SERVER_DATA_CACHE_KEY = "microEventsServerDataCache";

    protected override string _FeatureServerDataCacheKey => MICRO_EVENTS_SERVER_DATA_CACHE_KEY;

    protected override bool _AllowFeatureWithStaleCachedData => true;

    protected override bool HasCachedData() => _featureServerDataCache?.CachedMicroEvents is { Length: > 0 };

    protected override Task<IFirestoreDataLoader<MicroEventsServerDataCacheDto>> GetFirestoreDataLoader() =>
        Task.FromResult<IFirestoreDataLoader<MicroEventsServerDataCacheDto>>(new FirestoreMicroEventsDataLoader(_firestoreDatabase, _featureServerDataCache!));
}

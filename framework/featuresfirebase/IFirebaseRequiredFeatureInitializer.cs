using Quorvanta.Features.Runtime;

namespace Quorvanta.Features.Firebase.Runtime;

/// <summary>One load of a server-data feature: the cache it ends with and the availability it decides.</summary>
public interface IFirebaseRequiredFeatureInitializer<ServerDataCacheType>
{
    /// <summary>The last load got an answer from the database, wrote it to local storage and the client may use it.</summary>
    bool DidSuccessfullyLoadFirestoreData { get; }

    ServerDataCacheType? FeatureServerDataCache { get; }

    Task<FeatureAvailability> InitializeAsync();
}

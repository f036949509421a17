/*
 * Gives tests a small working feature whose server data is the "offers" document, held in a cache
 * between runs. The feature creates an initializer, which passes its store and cache to a loader;
 * the loader writes a newer document into that same cache object. Two constructor switches on the
 * initializer decide whether stale data is accepted and whether the client may use the data, and
 * the feature leaves both at true.
 */
using System.Text.Json.Serialization;
using Framework.Tests.features;
using Framework.Tests.firebase;
using Platform.Cloud.Store;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Save.Runtime;

namespace Framework.Tests.featuresfirebase;

/// <summary>A feature's cache of its server-data document "offers".</summary>
public sealed class TestServerDataCache : VersionedStateDtoWithDefault<TestServerDataCache>
{
    public TestFeatureDocument? document;

    [JsonIgnore]
    public override int LatestVersion => 1;
}

/// <summary>Fetches "offers" when it is newer than the cached copy and puts it into the cache.</summary>
public sealed class TestServerDataLoader(DocumentStore database, TestServerDataCache cache)
    : FirestoreDataLoader<TestServerDataCache>(database, cache)
{
    public override string FeatureDocumentName => "offers";

    protected override async Task<TestServerDataCache> LoadDataInternalAsync()
    {
        // The cached document's own time is the lower bound, and it is null while the cache is
        // empty. A null snapshot leaves the cached document in place, so the caller gets the same
        // cache object either way.
        var snapshot = await TryGetFeatureDocumentRootWithUpdate(_cachedData.document?.UpdatedAt);
        if (snapshot != null) _cachedData.document = snapshot.ConvertTo<TestFeatureDocument>();
        return _cachedData;
    }
}

public sealed class TestServerDataInitializer(DocumentStore database, bool allowStale = true, bool clientMayUse = true)
    : FirebaseRequiredFeatureInitializer<TestServerDataCache>(database)
{
    public const string CacheKey = "offersServerDataCache";

    protected override string _FeatureServerDataCacheKey => CacheKey;

    protected override bool _AllowFeatureWithStaleCachedData => allowStale;

    /// <summary>
    /// A cache object whose document is still null counts as having no data.
    /// </summary>
    protected override bool HasCachedData() => _featureServerDataCache?.document != null;

    /// <summary>
    /// The cache must be set before a loader is requested, as the null-forgiving operator checks
    /// nothing at run time.
    /// </summary>
    protected override Task<IFirestoreDataLoader<TestServerDataCache>> GetFirestoreDataLoader() =>
        Task.FromResult<IFirestoreDataLoader<TestServerDataCache>>(new TestServerDataLoader(_firestoreDatabase, _featureServerDataCache!));

    protected override Task<bool> CanClientUseData(TestServerDataCache data) => Task.FromResult(clientMayUse);
}

public sealed class TestServerDataFeature : FirebaseRequiredFeatureController<SampleState, TestServerDataCache>
{
    public override string FeaturePersistentStateKey => "offersState";

    public TestServerDataCache ServerData => _firestoreServerDataCache;

    public bool LoadedFromCloud => _didSuccessfullyLoadFirestoreDataOnInitialization;

    protected override IFirebaseRequiredFeatureInitializer<TestServerDataCache> CreateFeatureInitializer(DocumentStore database) =>
        new TestServerDataInitializer(database);
}

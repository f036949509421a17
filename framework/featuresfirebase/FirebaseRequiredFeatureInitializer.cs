using Platform.Cloud.Store;
using Quorvanta.Features.Runtime;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Features.Firebase.Runtime;

/// <summary>
/// One load of a feature's server data: read the cache from local storage, ask the feature's loader for a
/// newer document, write the result back to local storage, and decide the availability. A failed update still
/// lets the feature run on the local copy when the feature allows stale data and a copy exists.
/// </summary>
public abstract class FirebaseRequiredFeatureInitializer<ServerDataCacheType> : IFirebaseRequiredFeatureInitializer<ServerDataCacheType>
    where ServerDataCacheType : StateDtoWithDefault<ServerDataCacheType>, new()
{
    protected ServerDataCacheType? _featureServerDataCache;
    protected readonly StateReference<ServerDataCacheType> _FeatureServerDataCacheStateRef;
    protected readonly DocumentStore _firestoreDatabase;

    private readonly CacheStateReference _cacheStateRef;

    protected FirebaseRequiredFeatureInitializer(DocumentStore firestoreDatabase)
    {
        ArgumentNullException.ThrowIfNull(firestoreDatabase);
        _firestoreDatabase = firestoreDatabase;
        // The key is read here, once: subclasses answer it with a constant.
        _cacheStateRef = new CacheStateReference(_FeatureServerDataCacheKey, () => _featureServerDataCache!);
        _FeatureServerDataCacheStateRef = _cacheStateRef;
    }

    public virtual bool DidSuccessfullyLoadFirestoreData { get; private set; }

    public virtual ServerDataCacheType? FeatureServerDataCache => _featureServerDataCache;

    /// <summary>The state key of the local cache, e.g. "offersServerDataCache".</summary>
    protected abstract string _FeatureServerDataCacheKey { get; }

    /// <summary>Whether a local copy may stand in for a failed update.</summary>
    protected abstract bool _AllowFeatureWithStaleCachedData { get; }

    /// <summary>Whether the record just loaded from local storage holds usable data.</summary>
    protected abstract bool HasCachedData();

    /// <summary>A new loader over <see cref="_firestoreDatabase"/> and the current cache record.</summary>
    protected abstract Task<IFirestoreDataLoader<ServerDataCacheType>> GetFirestoreDataLoader();

    /// <summary>False when the data needs a newer app.</summary>
    protected virtual Task<bool> CanClientUseData(ServerDataCacheType data) => Task.FromResult(true);

    public virtual async Task<FeatureAvailability> InitializeAsync()
    {
        var hadCachedData = LoadServerDataCacheFromDisk();
        var updateResult = await TryUpdateFeatureDataCacheFromFirestore();
        var clientMayUse = _featureServerDataCache == null || await CanClientUseData(_featureServerDataCache);
        DidSuccessfullyLoadFirestoreData = updateResult == FeatureAvailability.Available && clientMayUse;
        if (!clientMayUse) return FeatureAvailability.RequiresUpdate;
        if (hadCachedData && _AllowFeatureWithStaleCachedData) return FeatureAvailability.Available;
        return updateResult;
    }

    private bool LoadServerDataCacheFromDisk()
    {
        _featureServerDataCache = _FeatureServerDataCacheStateRef.LoadOrMigrateState();
        return HasCachedData();
    }

    private async Task<FeatureAvailability> TryUpdateFeatureDataCacheFromFirestore()
    {
        try
        {
            await FeatureCloudReads.WaitBeforeRead(_FeatureServerDataCacheKey);
            var loader = await GetFirestoreDataLoader();
            _featureServerDataCache = await loader.LoadDataAsync();
            SaveCacheToDisk();
            return FeatureAvailability.Available;
        }
        catch (FirebaseNotAvailableException)
        {
            Logger.Log("Failed to load server data cache from Firestore because Firebase is unavailable.", LogLevel.Error);
            return FeatureAvailability.Unavailable;
        }
        catch (FirestoreCacheToDiskWriteException e)
        {
            Logger.Log("Failed to write server data cache to disk.", LogLevel.Error);
            Logger.LogException(e);
            return FeatureAvailability.Unavailable;
        }
        catch (DocumentStoreException e)
        {
            Logger.Log("Failed to load server data cache from Firestore due to Firestore exception.", LogLevel.Error);
            Logger.LogException(e);
            return IsPassing(e.Code) ? FeatureAvailability.RequiresInitialization : FeatureAvailability.Unavailable;
        }
        catch (Exception e)
        {
            Logger.Log("Failed to load server data cache from Firestore due to unexpected exception.", LogLevel.Error);
            Logger.LogException(e);
            return FeatureAvailability.Unavailable;
        }
    }

    /// <summary>
    /// The state store logs a failed write instead of throwing; the handle tells whether the write completed,
    /// so a failed write is reported as one rather than as a successful load.
    /// </summary>
    private void SaveCacheToDisk()
    {
        try
        {
            _cacheStateRef.SaveAndConfirm();
        }
        catch (Exception e)
        {
            throw new FirestoreCacheToDiskWriteException(e);
        }
    }

    /// <summary>Errors that may clear up by themselves: the feature asks again at its next initialisation.</summary>
    private static bool IsPassing(StoreErrorCode code) => code is StoreErrorCode.Cancelled or StoreErrorCode.DeadlineExceeded
        or StoreErrorCode.Aborted or StoreErrorCode.Unavailable or StoreErrorCode.Unauthenticated;

    /// <summary>The cache's handle, which knows whether its last save reached local storage.</summary>
    private sealed class CacheStateReference(string stateKey, Func<ServerDataCacheType> currentValue)
        : StateReference<ServerDataCacheType>(stateKey, currentValue)
    {
        private bool _saved;

        /// <summary>Saves, and throws when the state store reported the write as failed.</summary>
        public void SaveAndConfirm()
        {
            _saved = false;
            Save();
            if (!_saved) throw new IOException("The state store could not write " + StateKey + "; see the log for the cause.");
        }

        protected override void PostSave() => _saved = true;
    }
}

using System.Globalization;
using Platform.Cloud.Store;

namespace Quorvanta.Firebase.Runtime;

/// <summary>
/// Base of a feature's server-data loader: it asks the database for the feature's document in "serverData"
/// only when that document was written after the copy the device holds. A loader serves one load.
/// </summary>
public abstract class FirestoreDataLoader<T> : IFirestoreDataLoader<T>
{
    protected const string _BACKUPS_COLLECTION_KEY = "backups";

    private const string BackupTimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    protected readonly DocumentStore _firestoreDatabase;
    protected readonly T _cachedData;

    protected FirestoreDataLoader(DocumentStore firestoreDatabase, T cachedData)
    {
        ArgumentNullException.ThrowIfNull(firestoreDatabase);
        _firestoreDatabase = firestoreDatabase;
        _cachedData = cachedData;
    }

    /// <summary>The feature's document id in "serverData".</summary>
    public abstract string FeatureDocumentName { get; }

    /// <summary>"serverData" / <see cref="FeatureDocumentName"/>.</summary>
    public DocumentReference FeatureDocument =>
        FirestoreServerDataUtils.GetServerDataCollectionReference(_firestoreDatabase).Document(FeatureDocumentName);

    /// <summary>Fails with <see cref="FirebaseNotAvailableException"/> before any request when the cloud is unavailable.</summary>
    public async Task<T> LoadDataAsync()
    {
        if (!FirebaseResolver.IsFirebaseAvailable) throw new FirebaseNotAvailableException();
        return await LoadDataInternalAsync();
    }

    /// <summary>
    /// "serverDataBackups" / <see cref="FeatureDocumentName"/> / "backups" / the time as "yyyy-MM-ddTHH:mm:ssZ",
    /// printed in the value's own clock time (not converted to UTC).
    /// </summary>
    public DocumentReference GetBackupDocumentReference(DateTimeOffset backupTime) =>
        FirestoreServerDataUtils.GetServerDataBackupsCollectionReference(_firestoreDatabase)
            .Document(FeatureDocumentName)
            .Collection(_BACKUPS_COLLECTION_KEY)
            .Document(backupTime.ToString(BackupTimeFormat, CultureInfo.InvariantCulture));

    /// <summary>The feature's fetch: the constructor's record, brought up to date when a newer document came back.</summary>
    protected abstract Task<T> LoadDataInternalAsync();

    /// <summary>
    /// With a time: the feature document when its "_uA" is later than <paramref name="lastUpdatedAt"/>, else null.
    /// Without one: the feature document, failing with NotFound when there is none. Database errors pass on.
    /// </summary>
    protected async Task<DocumentSnapshot?> TryGetFeatureDocumentRootWithUpdate(DateTimeOffset? lastUpdatedAt)
    {
        var loader = GetType().Name;
        if (lastUpdatedAt is not { } since)
        {
            Logger.Log(loader + ": No last updated time found; fetching data", LogLevel.Info);
            var document = await FeatureDocument.GetSnapshotAsync();
            if (document.Exists) return document;
            throw new DocumentStoreException(StoreErrorCode.NotFound, FeatureDocumentName + " feature data not found in Firestore");
        }

        var result = await FirestoreServerDataUtils.GetServerDataCollectionReference(_firestoreDatabase)
            .WhereEqualTo(FirestoreServerData.ENGINE_ID_KEY, FeatureDocumentName)
            .WhereGreaterThan(FirestoreDocumentRootData.UPDATED_AT_KEY, since)
            .GetSnapshotAsync();
        if (result.Count == 0)
        {
            Logger.Log(loader + ": No Firestore data updates found", LogLevel.Info);
            return null;
        }
        foreach (var document in result)
        {
            if (document.Id != FeatureDocumentName) continue;
            Logger.Log(loader + ": Firestore data updates found; fetching data", LogLevel.Info);
            return document;
        }
        Logger.Log(loader + ": No Firestore data updates found for " + FeatureDocumentName, LogLevel.Info);
        return null;
    }
}

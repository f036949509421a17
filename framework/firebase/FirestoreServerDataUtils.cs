using Platform.Cloud.Store;

namespace Quorvanta.Firebase.Runtime;

/// <summary>
/// The two server-data collections, the conversion of query results to records, and the write operations of
/// the content tools. The game itself only reads: its store refuses client writes to "serverData".
/// </summary>
public static class FirestoreServerDataUtils
{
    public const string SERVER_DATA_COLLECTION_KEY = "serverData";
    public const string SERVER_DATA_BACKUPS_COLLECTION_KEY = "serverDataBackups";

    public static CollectionReference GetServerDataCollectionReference(DocumentStore firestoreDatabase) =>
        firestoreDatabase.Collection(SERVER_DATA_COLLECTION_KEY);

    public static CollectionReference GetServerDataBackupsCollectionReference(DocumentStore firestoreDatabase) =>
        firestoreDatabase.Collection(SERVER_DATA_BACKUPS_COLLECTION_KEY);

    /// <summary>Every document of the result that converts to <typeparamref name="T"/>, in order; the others are logged and skipped.</summary>
    public static List<T> ConvertQueryDocumentsToResultType<T>(QuerySnapshot querySnapshot) where T : class
    {
        ArgumentNullException.ThrowIfNull(querySnapshot);
        var records = new List<T>();
        foreach (var document in querySnapshot)
        {
            try
            {
                records.Add(document.ConvertTo<T>()
                    ?? throw new InvalidOperationException("The document " + document.Reference.Path + " does not exist."));
            }
            catch (Exception e)
            {
                Logger.Log("Failed to convert document " + document.Id + " to type " + typeof(T).Name, LogLevel.Debug);
                Logger.LogException(e);
            }
        }
        return records;
    }

    /// <summary>Writes the record as the whole document named by its <see cref="FirestoreDocumentRootData.Id"/>.</summary>
    public static async Task UploadDocumentToCollection<T>(CollectionReference collection, T record) where T : FirestoreDocumentRootData
    {
        ArgumentNullException.ThrowIfNull(collection);
        ArgumentNullException.ThrowIfNull(record);
        Logger.Log("Uploading " + typeof(T).Name + " with id " + record.Id + " to collection " + collection.Path, LogLevel.Info);
        if (string.IsNullOrEmpty(record.Id)) throw new ArgumentException("A root record needs an id to be uploaded.", nameof(record));
        await collection.Document(record.Id).SetAsync(record);
    }

    /// <summary>Uploads the records one at a time, in order; the first error ends the run.</summary>
    public static async Task UploadDocumentsToCollection<T>(CollectionReference collection, IEnumerable<T> records) where T : FirestoreDocumentRootData
    {
        ArgumentNullException.ThrowIfNull(records);
        foreach (var record in records)
        {
            await UploadDocumentToCollection(collection, record);
            Logger.Log("Uploaded " + typeof(T).Name + " with id " + record.Id + " to collection " + collection.Path, LogLevel.Info);
        }
    }

    /// <summary>Deletes every document of the collection, one at a time in the order read; the first error ends the run.</summary>
    public static async Task DeleteAllDocumentsInCollection(CollectionReference collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        var documents = await collection.GetSnapshotAsync();
        foreach (var document in documents)
        {
            await document.Reference.DeleteAsync();
            Logger.Log("Deleted document " + document.Id + " from collection " + collection.Path, LogLevel.Info);
        }
        Logger.Log("Cleared collection " + collection.Path, LogLevel.Info);
    }

    /// <summary>Writes the record as the whole document; an unset "_uA" receives the commit time.</summary>
    public static Task SetWithUpdatedAtAsync<T>(DocumentReference document, T record) where T : FirestoreDocumentRootData
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(record);
        return document.SetAsync(record);
    }
}

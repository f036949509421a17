using Platform.Cloud.Store;
using Quorvanta.Save.Runtime;
using Quorvanta.Time.Runtime;

namespace Quorvanta.Firebase.Runtime;

/// <summary>A feature's local copy of its server-data document: when its last download began, and how a newer document replaces it.</summary>
public interface IServerDataDocumentCache<in TDocument> where TDocument : FirestoreDocumentRootData
{
    DateTimeOffset ClientLastDownloadedUpdatesAt { get; }

    /// <summary>Replaces the whole content with the document's and stamps the download time; throws when the content cannot be used.</summary>
    void UpdateCache(TDocument data, DateTimeOffset updatedAt);
}

/// <summary>
/// The loader of a feature whose cache mirrors one document: it fetches the document only when it was written after
/// the cache's last download, and stamps the cache with the trusted UTC time asked for before the query, or with the
/// document's own "_uA" when there is none, so the next query asks only for writes after this download began.
/// A newer document replaces the cache only as a whole: one value that does not fit its field (or content the cache
/// refuses) fails the download, and the cache given to the loader is left exactly as it was, so the copy on disk
/// and in memory stays the last good one. The update is built in a new record for that reason.
/// </summary>
public abstract class ServerDataDocumentLoader<TCache, TDocument>(DocumentStore firestoreDatabase, TCache cachedData)
    : FirestoreDataLoader<TCache>(firestoreDatabase, cachedData)
    where TCache : StateDtoWithDefault<TCache>, IServerDataDocumentCache<TDocument>, new()
    where TDocument : FirestoreDocumentRootData
{
    protected override async Task<TCache> LoadDataInternalAsync()
    {
        var trustedNow = await TimeUtils.GetUtcTimeValueAsync(true);
        var snapshot = await TryGetFeatureDocumentRootWithUpdate(_cachedData?.ClientLastDownloadedUpdatesAt);
        if (snapshot == null) return _cachedData ?? StateDtoWithDefault<TCache>.Default;
        TDocument document;
        try
        {
            document = snapshot.ConvertTo<TDocument>()
                ?? throw new InvalidOperationException("The document " + snapshot.Reference.Path + " does not exist.");
        }
        catch (Platform.Cloud.Store.Mapping.CloudDataConversionException e)
        {
            throw new InvalidDataException(GetType().Name + ": The " + FeatureDocumentName + " document does not convert and is not used: " + e.Message, e);
        }
        var updated = StateDtoWithDefault<TCache>.Default;
        updated.UpdateCache(document, trustedNow ?? document.UpdatedAt);
        return updated;
    }
}

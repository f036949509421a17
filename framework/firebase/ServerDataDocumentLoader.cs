using Platform.Cloud.Store;
using Quorvanta.Save.Runtime;
using Quorvanta.Time.Runtime;

namespace Quorvanta.Firebase.Runtime;

/// <summary>A feature's local copy of its server-data document: when its last download began, and how a newer document replaces it.</summary>
public interface IServerDataDocumentCache<in TDocument> where TDocument : FirestoreDocumentRootData
{
    DateTimeOffset ClientLastDownloadedUpdatesAt { get; }

    void UpdateCache(TDocument data, DateTimeOffset updatedAt);
}

/// <summary>
/// The loader of a feature whose cache mirrors one document: it fetches the document only when it was written after
/// the cache's last download, and stamps the cache with the trusted UTC time asked for before the query, or with the
/// document's own "_uA" when there is none, so the next query asks only for writes after this download began. The
/// document comes from outside: a value that does not fit its field is logged at Warning and left out rather than
/// failing the whole download. Without a cache record the document is read directly into a new one.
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
        var cache = _cachedData ?? StateDtoWithDefault<TCache>.Default;
        if (snapshot == null) return cache;
        var loader = GetType().Name;
        var document = snapshot.ConvertTo<TDocument>(skipped =>
                Logger.Log(loader + ": Left out a malformed value of " + FeatureDocumentName + ": " + skipped, LogLevel.Warning))
            ?? throw new InvalidOperationException("The document " + snapshot.Reference.Path + " does not exist.");
        cache.UpdateCache(document, trustedNow ?? document.UpdatedAt);
        return cache;
    }
}

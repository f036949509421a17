using Platform.Cloud.Store;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Time.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>
/// Refreshes the album cache: only when the feature document "collections" was written after the last download
/// does it query the albums, and then only those written since. An album that no longer converts is skipped and
/// its cached copy stays.
/// </summary>
public sealed class FirestoreAlbumDataLoader(DocumentStore firestoreDatabase, CollectionsServerDataCacheDto? cachedData)
    : FirestoreDataLoader<CollectionsServerDataCacheDto>(firestoreDatabase, cachedData!)
{
    public const string ALBUMS_COLLECTION_KEY = "albums";

    public override string FeatureDocumentName => FirestoreCollectionsData.FEATURE_ID;

    /// <summary>"serverData/collections/albums".</summary>
    public CollectionReference CollectionsFeatureAlbumsCollection => FeatureDocument.Collection(ALBUMS_COLLECTION_KEY);

    /// <summary>"serverDataBackups/collections/backups/{time}/albums"; the app never reads or writes it.</summary>
    public CollectionReference BackupAlbumsCollection(DateTimeOffset time) => GetBackupDocumentReference(time).Collection(ALBUMS_COLLECTION_KEY);

    protected override async Task<CollectionsServerDataCacheDto> LoadDataInternalAsync()
    {
        var trustedNow = await TimeUtils.GetUtcTimeValueAsync(true);
        var cache = _cachedData;
        var contents = cache?.cachedFirestoreData ?? new CollectionsCachedFirestoreAlbumContentsDto();
        var since = cache?.ClientLastDownloadedUpdatesAt;
        var snapshot = await TryGetFeatureDocumentRootWithUpdate(since);
        if (snapshot == null) return cache ?? Quorvanta.Save.Runtime.StateDtoWithDefault<CollectionsServerDataCacheDto>.Default;
        var feature = snapshot.ConvertTo<FirestoreCollectionsData>()
            ?? throw new InvalidOperationException("The document " + snapshot.Reference.Path + " does not exist.");
        var albums = await DownloadFirestoreAlbumData(since ?? DateTimeOffset.MinValue);
        contents.UpdateCachedAlbums(albums);
        cache ??= Quorvanta.Save.Runtime.StateDtoWithDefault<CollectionsServerDataCacheDto>.Default;
        cache.cachedFirestoreData = contents;
        cache.activeOnboardingAlbumIds = feature.ActiveOnboardingAlbumIds?.OfType<string>().ToArray() ?? [];
        cache.ClientLastDownloadedUpdatesAt = trustedNow ?? feature.UpdatedAt;
        return cache;
    }

    /// <summary>The album documents whose "_uA" is later than <paramref name="updatedAfter"/>; those that do not convert are skipped.</summary>
    public async Task<List<FirestoreAlbumData>> DownloadFirestoreAlbumData(DateTimeOffset updatedAfter)
    {
        var result = await CollectionsFeatureAlbumsCollection
            .WhereGreaterThan(FirestoreDocumentRootData.UPDATED_AT_KEY, updatedAfter)
            .GetSnapshotAsync();
        return FirestoreServerDataUtils.ConvertQueryDocumentsToResultType<FirestoreAlbumData>(result);
    }
}

/*
 * Holds the album contents that the collections controller and the initializer read, saved
 * together with the download time. Look-ups by id go through one null-tolerant helper, so a
 * missing id, missing contents or an unknown key gives null instead of an exception. The
 * controller also writes the current album id into the contents when an album starts or ends.
 */
using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>The local copy of the published albums ("collectionsServerDataCache") and when albums were last downloaded.</summary>
public sealed class CollectionsServerDataCacheDto : VersionedStateDtoWithDefault<CollectionsServerDataCacheDto>
{
    [JsonInclude, JsonPropertyName("cachedFirestoreData")]
    public CollectionsCachedFirestoreAlbumContentsDto? cachedFirestoreData = new();

    [JsonInclude, JsonPropertyName("activeOnboardingAlbumIds")]
    public string[] activeOnboardingAlbumIds = [];

    [JsonInclude, JsonPropertyName("_clientLastDownloadedUpdatesAtTicks")]
    private long _clientLastDownloadedUpdatesAtTicks;

    [JsonIgnore] public override int LatestVersion => 1;

    /// <summary>
    /// Stored as UTC ticks and read back with offset zero: 12:00 at +02:00 returns as 10:00 at
    /// +00:00, the same instant with the original offset lost.
    /// </summary>
    [JsonIgnore]
    public DateTimeOffset ClientLastDownloadedUpdatesAt
    {
        get => new(_clientLastDownloadedUpdatesAtTicks, TimeSpan.Zero);
        set => _clientLastDownloadedUpdatesAtTicks = value.UtcTicks;
    }

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        cachedFirestoreData = new CollectionsCachedFirestoreAlbumContentsDto();
        activeOnboardingAlbumIds = [];
        // These ticks are 0, the earliest representable time, which equals the field's value in a
        // new object.
        _clientLastDownloadedUpdatesAtTicks = DateTimeOffset.MinValue.UtcTicks;
    }

    /// <summary>The cached albums in cache order; empty without contents.</summary>
    public List<FirestoreAlbumData> GetAlbums() => cachedFirestoreData?.AlbumsById.Values.ToList() ?? [];

    public FirestoreAlbumData? GetAlbumById(string? id) => Find(cachedFirestoreData?.AlbumsById, id);

    public FirestoreCardSetData? GetCardSetById(string? id) => Find(cachedFirestoreData?.CardSetsById, id);

    public FirestoreCardData? GetCardById(string? id) => Find(cachedFirestoreData?.CardsById, id);

    public FirestoreRewardData? GetRewardById(string? id) => Find(cachedFirestoreData?.RewardsById, id);

    /// <summary>
    /// The null check on the id has to come first, because a dictionary look-up throws on a null
    /// key.
    /// </summary>
    private static T? Find<T>(Dictionary<string, T>? index, string? id) where T : class =>
        id != null && index != null && index.TryGetValue(id, out var value) ? value : null;
}

using System.Text.Json.Serialization;
using Quorvanta.Time.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>
/// The cached albums, stored by id, with flat indexes of card sets, cards and rewards over every album (ids are
/// unique across albums). The indexes are never stored: the first access after a load rebuilds them.
/// </summary>
public sealed class CollectionsCachedFirestoreAlbumContentsDto
{
    public const int CURRENT_VERSION = 1;

    [JsonInclude, JsonPropertyName("version")]
    public int version = CURRENT_VERSION;

    [JsonInclude, JsonPropertyName("_albumsById")]
    private Dictionary<string, FirestoreAlbumData> _albumsById = new(StringComparer.Ordinal);

    private Dictionary<string, FirestoreCardSetData>? _cardSetsById;
    private Dictionary<string, FirestoreCardData>? _cardsById;
    private Dictionary<string, FirestoreRewardData>? _rewardsById;
    private bool _initialized;

    /// <summary>The album the controller made current; pruning never drops it. Stored, so pruning after a restart keeps it too.</summary>
    [JsonInclude, JsonPropertyName("_currentAlbumId")]
    public string? CurrentAlbumId { get; set; }

    [JsonIgnore]
    public Dictionary<string, FirestoreAlbumData> AlbumsById
    {
        get
        {
            _albumsById ??= new Dictionary<string, FirestoreAlbumData>(StringComparer.Ordinal);
            TryInitialize();
            return _albumsById;
        }
    }

    [JsonIgnore]
    public Dictionary<string, FirestoreCardSetData> CardSetsById
    {
        get
        {
            _cardSetsById ??= new Dictionary<string, FirestoreCardSetData>(StringComparer.Ordinal);
            TryInitialize();
            return _cardSetsById;
        }
    }

    [JsonIgnore]
    public Dictionary<string, FirestoreCardData> CardsById
    {
        get
        {
            _cardsById ??= new Dictionary<string, FirestoreCardData>(StringComparer.Ordinal);
            TryInitialize();
            return _cardsById;
        }
    }

    [JsonIgnore]
    public Dictionary<string, FirestoreRewardData> RewardsById
    {
        get
        {
            _rewardsById ??= new Dictionary<string, FirestoreRewardData>(StringComparer.Ordinal);
            TryInitialize();
            return _rewardsById;
        }
    }

    /// <summary>Rebuilds the indexes from the stored albums, once per loaded record.</summary>
    public void TryInitialize()
    {
        if (_initialized) return;
        _albumsById ??= new Dictionary<string, FirestoreAlbumData>(StringComparer.Ordinal);
        var albums = _albumsById.Values.ToList();
        MarkInitialized();
        PruneNonCurrentAlbums();
        CacheAlbums(albums);
    }

    /// <summary>Marks the indexes built (the loader does this before it prunes and adds what it downloaded).</summary>
    public void MarkInitialized()
    {
        _initialized = true;
        _albumsById ??= new Dictionary<string, FirestoreAlbumData>(StringComparer.Ordinal);
        _cardSetsById ??= new Dictionary<string, FirestoreCardSetData>(StringComparer.Ordinal);
        _cardsById ??= new Dictionary<string, FirestoreCardData>(StringComparer.Ordinal);
        _rewardsById ??= new Dictionary<string, FirestoreRewardData>(StringComparer.Ordinal);
    }

    /// <summary>Prunes, then caches every downloaded album.</summary>
    public void UpdateCachedAlbums(IEnumerable<FirestoreAlbumData> albums)
    {
        MarkInitialized();
        PruneNonCurrentAlbums();
        CacheAlbums(albums);
    }

    /// <summary>
    /// With the cached server time known and an album current, drops every other album whose window does not hold
    /// that time, future ones included: they come back when their document's "_uA" moves again.
    /// </summary>
    public void PruneNonCurrentAlbums()
    {
        if (TimeUtils.ServerTime is not { } now || string.IsNullOrEmpty(CurrentAlbumId)) return;
        var dropped = new List<FirestoreAlbumData>();
        foreach (var album in _albumsById.Values)
        {
            if (album.EngineId == CurrentAlbumId) continue;
            AlbumSchedule window;
            try
            {
                window = new AlbumSchedule(album, now);
            }
            catch (ArgumentException)
            {
                dropped.Add(album); // a slot that makes no window can never run
                continue;
            }
            if (now < window.StartDate || now > window.EndDate) dropped.Add(album);
        }
        foreach (var album in dropped) PruneAlbumData(album);
    }

    public void CacheAlbums(IEnumerable<FirestoreAlbumData> albums)
    {
        ArgumentNullException.ThrowIfNull(albums);
        foreach (var album in albums) CacheAlbum(album);
    }

    /// <summary>Stores the album and indexes its reward, sets, set rewards and cards; same ids are replaced.</summary>
    public void CacheAlbum(FirestoreAlbumData album)
    {
        ArgumentNullException.ThrowIfNull(album);
        if (string.IsNullOrEmpty(album.EngineId)) return;
        MarkInitialized();
        _albumsById[album.EngineId] = album;
        if (album.Reward?.EngineId is { } rewardId) _rewardsById![rewardId] = album.Reward;
        foreach (var set in album.ExistingCardSets)
        {
            if (set.EngineId is { } setId) _cardSetsById![setId] = set;
            if (set.Reward?.EngineId is { } setRewardId) _rewardsById![setRewardId] = set.Reward;
            foreach (var card in set.Cards ?? [])
                if (card?.EngineId is { } cardId) _cardsById![cardId] = card;
        }
    }

    /// <summary>Removes the album, its reward, its sets, their rewards and their cards.</summary>
    public void PruneAlbumData(FirestoreAlbumData album)
    {
        ArgumentNullException.ThrowIfNull(album);
        MarkInitialized();
        if (album.EngineId != null) _albumsById.Remove(album.EngineId);
        if (album.Reward?.EngineId is { } rewardId) _rewardsById!.Remove(rewardId);
        foreach (var set in album.ExistingCardSets)
        {
            if (set.EngineId is { } setId) _cardSetsById!.Remove(setId);
            if (set.Reward?.EngineId is { } setRewardId) _rewardsById!.Remove(setRewardId);
            foreach (var card in set.Cards ?? [])
                if (card?.EngineId is { } cardId) _cardsById!.Remove(cardId);
        }
    }
}

/*
 * Tracks which album is current and keeps the player's state for each album under its engine id.
 * The controller calls SetCurrentAlbum when a window starts, which finds or creates the state, and
 * ClearCurrentAlbum when it ends; it saves after either call. GetCurrentAlbum then resolves the
 * current id against the stored states.
 */
using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Collections.Runtime;

/// <summary>
/// The saved record of card collections ("collectionsState"): the current album and one album state per album
/// the player ever had as current album. An album state is never deleted.
/// </summary>
public sealed class CollectionsStateDto : VersionedStateDtoWithDefault<CollectionsStateDto>
{
    [JsonInclude, JsonPropertyName("_hasScheduledOnboardingAlbum")]
    private bool _hasScheduledOnboardingAlbum;

    [JsonInclude, JsonPropertyName("_isCurrentAlbumOnboardingAlbum")]
    private bool _isCurrentAlbumOnboardingAlbum;

    [JsonInclude, JsonPropertyName("_currentAlbumId")]
    private string? _currentAlbumId;

    [JsonInclude, JsonPropertyName("_albumsByDatedAlbumId")]
    private Dictionary<string, AlbumStateDto> _albumsByDatedAlbumId = new(StringComparer.Ordinal);

    [JsonIgnore] public override int LatestVersion => 1;
    [JsonIgnore] public bool HasScheduledOnboardingAlbum => _hasScheduledOnboardingAlbum;
    [JsonIgnore] public bool IsCurrentAlbumOnboardingAlbum => _isCurrentAlbumOnboardingAlbum;
    [JsonIgnore] public string? CurrentAlbumId => _currentAlbumId;

    /// <summary>
    /// Replaces a null dictionary, which saved data can contain, so callers can read and add
    /// without a check.
    /// </summary>
    [JsonIgnore]
    public Dictionary<string, AlbumStateDto> AlbumsByDatedAlbumId => _albumsByDatedAlbumId ??= new Dictionary<string, AlbumStateDto>(StringComparer.Ordinal);

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _hasScheduledOnboardingAlbum = false;
        _albumsByDatedAlbumId = new Dictionary<string, AlbumStateDto>(StringComparer.Ordinal);
    }

    /// <summary>None while no album is current; throws when the current album has no state.</summary>
    public AlbumStateDto? GetCurrentAlbum()
    {
        if (_currentAlbumId == null) return null;
        if (AlbumsByDatedAlbumId.TryGetValue(_currentAlbumId, out var album)) return album;
        var message = "CollectionsStateDto.GetCurrentAlbum: Failed to get current album with ID " + _currentAlbumId + " from AlbumsByDatedAlbumId.";
        Logger.Log(message, LogLevel.Error);
        // The controller's CurrentAlbumState catches this exception type and answers null, so
        // changing the type would let the failure reach its callers.
        throw new InvalidOperationException(message);
    }

    public bool TryGetAlbumState(FirestoreAlbumData album, ScheduledItem? schedule, out AlbumStateDto? albumState)
    {
        ArgumentNullException.ThrowIfNull(album);
        albumState = null;
        return album.EngineId != null && AlbumsByDatedAlbumId.TryGetValue(album.EngineId, out albumState);
    }

    /// <summary>The album's state, created with the window's dates the first time; an existing state keeps its dates.</summary>
    public AlbumStateDto GetOrCreateAlbumState(FirestoreAlbumData album, ScheduledItem schedule)
    {
        ArgumentNullException.ThrowIfNull(album);
        ArgumentNullException.ThrowIfNull(schedule);
        var id = album.EngineId ?? throw new ArgumentException("The album has no id.", nameof(album));
        // The key is the album id alone, so a later window for the same id returns the earlier
        // state with its progress.
        if (AlbumsByDatedAlbumId.TryGetValue(id, out var existing)) return existing;
        var created = AlbumStateDto.Create(id, schedule.StartDate, schedule.EndDate);
        AlbumsByDatedAlbumId[id] = created;
        return created;
    }

    public AlbumStateDto SetCurrentAlbum(FirestoreAlbumData album, ScheduledItem schedule)
    {
        ArgumentNullException.ThrowIfNull(album);
        _currentAlbumId = album.EngineId;
        _isCurrentAlbumOnboardingAlbum = album.IsOnboardingAlbum;
        // Once true, this stays true when an ordinary album follows (true | false = true). The
        // controller relies on that to let the player bypass the feature's level requirement.
        _hasScheduledOnboardingAlbum |= album.IsOnboardingAlbum;
        return GetOrCreateAlbumState(album, schedule);
    }

    public void ClearCurrentAlbum()
    {
        // Only the pointer to the current album is dropped; the album states and the onboarding
        // history remain, so the same album can resume later.
        _currentAlbumId = null;
        _isCurrentAlbumOnboardingAlbum = false;
    }
}

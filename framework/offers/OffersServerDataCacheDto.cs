using System.Text.Json.Serialization;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.Scheduling.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// The local copy of the "offers" document, saved under "offersServerDataCache": the offers and schedules of the
/// last download and when it began. The schedule list handed to the scheduler is rebuilt from them once per load.
/// Offers the game cannot sell safely (see <see cref="OfferValidation"/>) are kept as downloaded but never looked
/// up, so their windows are left out with the "not found in cache" warning.
/// </summary>
public sealed class OffersServerDataCacheDto : VersionedStateDtoWithDefault<OffersServerDataCacheDto>, IServerDataDocumentCache<FirestoreOffersData>
{
    public const int CURRENT_VERSION = 1;

    [JsonInclude, JsonPropertyName("l")]
    private long _clientLastDownloadedUpdatesAtTicks;

    [JsonInclude, JsonPropertyName("e")]
    private List<FirestoreEndlessOfferData?>? _cachedEndlessOffers = new();

    [JsonInclude, JsonPropertyName("s")]
    private List<FirestoreOfferScheduleData?>? _cachedOfferSchedules = new();

    // Rebuilt from the two arrays, never saved.
    private List<OfferSchedule> _offerSchedules = new();
    // The first usable offer of each id: looked up for every schedule record and every running entry.
    private Dictionary<string, FirestoreEndlessOfferData> _usableOffersById = new(StringComparer.Ordinal);
    private bool _initialized;

    [JsonIgnore]
    public override int LatestVersion => CURRENT_VERSION;

    [JsonIgnore]
    public DateTimeOffset ClientLastDownloadedUpdatesAt => new(_clientLastDownloadedUpdatesAtTicks, TimeSpan.Zero);

    /// <summary>The offers as downloaded, the refused ones included.</summary>
    [JsonIgnore]
    public IReadOnlyList<FirestoreEndlessOfferData?> CachedEndlessOffers => _cachedEndlessOffers ?? [];

    [JsonIgnore]
    public IReadOnlyList<FirestoreOfferScheduleData?> CachedOfferSchedules => _cachedOfferSchedules ?? [];

    /// <summary>One window per usable schedule record, in record order.</summary>
    [JsonIgnore]
    public List<OfferSchedule> OfferSchedules
    {
        get
        {
            TryInitialize();
            return _offerSchedules;
        }
    }

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _clientLastDownloadedUpdatesAtTicks = 0;
        _cachedEndlessOffers = new List<FirestoreEndlessOfferData?>();
        _cachedOfferSchedules = new List<FirestoreOfferScheduleData?>();
    }

    /// <summary>Builds the schedule list from the stored arrays, once per loaded record.</summary>
    public void TryInitialize()
    {
        if (_initialized) return;
        UpdateCache(_cachedEndlessOffers, _cachedOfferSchedules, ClientLastDownloadedUpdatesAt);
    }

    public void UpdateCache(FirestoreOffersData data, DateTimeOffset updatedAt)
    {
        ArgumentNullException.ThrowIfNull(data);
        UpdateCache(data.EndlessOffers, data.OfferSchedules, updatedAt);
    }

    /// <summary>Replaces the whole content (a missing array becomes empty), rebuilds the schedule list and stamps the download time.</summary>
    public void UpdateCache(IEnumerable<FirestoreEndlessOfferData?>? endlessOffers, IEnumerable<FirestoreOfferScheduleData?>? offerSchedules, DateTimeOffset updatedAt)
    {
        _initialized = true;
        _cachedEndlessOffers = endlessOffers?.ToList() ?? new List<FirestoreEndlessOfferData?>();
        _cachedOfferSchedules = offerSchedules?.ToList() ?? new List<FirestoreOfferScheduleData?>();
        _usableOffersById = new Dictionary<string, FirestoreEndlessOfferData>(StringComparer.Ordinal);
        foreach (var offer in _cachedEndlessOffers)
            if (OfferValidation.IsUsable(offer)) _usableOffersById.TryAdd(offer!.EngineId!, offer);
        ConfigureSchedules();
        _clientLastDownloadedUpdatesAtTicks = updatedAt.UtcTicks;
    }

    /// <summary>The first usable cached offer whose "_uI" equals <paramref name="offerId"/>, else none.</summary>
    public FirestoreEndlessOfferData? GetEndlessOffer(string? offerId)
    {
        TryInitialize();
        return offerId != null && _usableOffersById.TryGetValue(offerId, out var offer) ? offer : null;
    }

    /// <summary>The offer and its type (always Endless, the only kind the document holds) when it is cached.</summary>
    public bool TryGetOffer(string? offerId, out FirestoreEndlessOfferData? offer, out OfferType offerType)
    {
        offer = GetEndlessOffer(offerId);
        offerType = offer == null ? OfferType.Invalid : OfferType.Endless;
        return offer != null;
    }

    private void ConfigureSchedules()
    {
        var records = _cachedOfferSchedules!;
        var schedules = new List<OfferSchedule>(records.Count);
        foreach (var record in records)
        {
            if (!OfferValidation.IsUsable(record)) continue;
            var offerId = record!.OfferId;
            if (!TryGetOffer(offerId, out _, out var offerType))
            {
                Logger.Log("Offer with ID " + offerId + " for schedule " + record.EngineId + " not found in cache.", LogLevel.Warning);
                continue;
            }
            schedules.Add(new OfferSchedule(offerId!, offerType, new DateBasedScheduleConfiguration(record.StartDate, record.EndDate)));
        }
        _offerSchedules = schedules;
    }
}

using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;
using Quorvanta.Scheduling.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// The endless offers' saved record ("offersState"): one entry per running dated window, keyed by the window's
/// schedule identifier ("{offer}.{yyyy-MM-dd}.{yyyy-MM-dd}"). The scheduler's moves add, pause, resume and
/// remove entries; each answers whether the record changed enough to be saved.
/// </summary>
public sealed class OffersStateDto : VersionedStateDtoWithDefault<OffersStateDto>, IDeepCopyable<OffersStateDto>
{
    public const int CURRENT_VERSION = 1;

    [JsonInclude, JsonPropertyName("e")]
    private Dictionary<string, EndlessOfferStateDto?>? _endlessOffersByDatedOfferId = new(StringComparer.Ordinal);

    [JsonIgnore]
    public override int LatestVersion => CURRENT_VERSION;

    /// <summary>The entries in insertion order (as long as none was removed).</summary>
    [JsonIgnore]
    public Dictionary<string, EndlessOfferStateDto?> EndlessOffersByDatedOfferId =>
        _endlessOffersByDatedOfferId ??= new Dictionary<string, EndlessOfferStateDto?>(StringComparer.Ordinal);

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _endlessOffersByDatedOfferId = new Dictionary<string, EndlessOfferStateDto?>(StringComparer.Ordinal);
    }

    /// <summary>A new entry for a window seen for the first time, or a paused one made available again; false when it already runs.</summary>
    public bool TryAddOrResumeOffer(ScheduledItem scheduledItem)
    {
        ArgumentNullException.ThrowIfNull(scheduledItem);
        var datedId = GetDatedOfferIdForScheduledOffer(scheduledItem);
        var offerType = GetOfferTypeForScheduledOffer(scheduledItem);
        var offerId = GetOfferIdForScheduledOffer(scheduledItem);
        CheckOfferType(offerType);
        if (EndlessOffersByDatedOfferId.TryGetValue(datedId, out var existing) && existing != null)
        {
            if (existing.IsAvailable) return false;
            existing.SetAvailability(true);
            Logger.Log("Resumed endless offer " + offerId + " with dated ID " + datedId, LogLevel.Info);
            return true;
        }
        EndlessOffersByDatedOfferId[datedId] = new EndlessOfferStateDto(offerId, scheduledItem.StartDate, scheduledItem.EndDate);
        Logger.Log("Added endless offer " + offerId + " with dated ID " + datedId, LogLevel.Info);
        return true;
    }

    /// <summary>Marks the window's entry as not available; true whenever the entry exists (paused again included).</summary>
    public bool TryPauseOffer(ScheduledItem scheduledItem)
    {
        ArgumentNullException.ThrowIfNull(scheduledItem);
        var datedId = GetDatedOfferIdForScheduledOffer(scheduledItem);
        CheckOfferType(GetOfferTypeForScheduledOffer(scheduledItem));
        if (!EndlessOffersByDatedOfferId.TryGetValue(datedId, out var entry) || entry == null) return false;
        entry.SetAvailability(false);
        Logger.Log("Paused endless offer " + entry.OfferId + " with dated ID " + datedId, LogLevel.Info);
        return true;
    }

    /// <summary>Drops the window's entry with all its progress; true when there was one.</summary>
    public bool TryRemoveOffer(ScheduledItem scheduledItem)
    {
        ArgumentNullException.ThrowIfNull(scheduledItem);
        var datedId = GetDatedOfferIdForScheduledOffer(scheduledItem);
        CheckOfferType(GetOfferTypeForScheduledOffer(scheduledItem));
        if (!EndlessOffersByDatedOfferId.Remove(datedId, out var removed)) return false;
        Logger.Log("Removed endless offer " + removed?.OfferId + " with dated ID " + datedId, LogLevel.Info);
        return true;
    }

    public bool TryGetEndlessOfferState(string datedId, out EndlessOfferStateDto? state)
    {
        state = null;
        return datedId != null && EndlessOffersByDatedOfferId.TryGetValue(datedId, out state) && state != null;
    }

    /// <summary>Whether some entry is available.</summary>
    public bool IsAnyOfferActive() => EndlessOffersByDatedOfferId.Values.Any(entry => entry is { IsAvailable: true });

    public static string GetDatedOfferIdForScheduledOffer(ScheduledItem scheduledItem) => scheduledItem.ScheduleIdentifier;

    public static string GetOfferIdForScheduledOffer(ScheduledItem scheduledItem) =>
        scheduledItem.Metadata.TryGetValue(OfferSchedule.OFFER_ID_SCHEDULE_METADATA_KEY, out var offerId) && offerId != null
            ? offerId
            : throw new OffersControllerException("Scheduled item " + scheduledItem + " does not have an offer ID.");

    public static OfferType GetOfferTypeForScheduledOffer(ScheduledItem scheduledItem)
    {
        if (!scheduledItem.Metadata.TryGetValue(OfferSchedule.OFFER_TYPE_SCHEDULE_METADATA_KEY, out var text) || text == null)
            throw new OffersControllerException("Scheduled item " + scheduledItem + " does not have an offer type.");
        return OfferSchedule.ParseOfferType(text)
               ?? throw new OffersControllerException("Scheduled item " + scheduledItem + " has an invalid offer type: " + text);
    }

    private static void CheckOfferType(OfferType offerType)
    {
        if (offerType == OfferType.Endless) return;
        if (offerType == OfferType.Standard) throw new NotImplementedException("Standard offers are not implemented.");
        throw new ArgumentOutOfRangeException("offerType", offerType, "Only endless offers are sold.");
    }

    public OffersStateDto DeepCopy() => new()
    {
        version = version,
        _endlessOffersByDatedOfferId = _endlessOffersByDatedOfferId?.ToDictionary(e => e.Key, e => e.Value?.DeepCopy(), StringComparer.Ordinal),
    };
}

using Quorvanta.Scheduling.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// One fixed window of one offer, as the feature scheduler sees it. Its identifier, the offer id and the UTC dates
/// of the window ("spring.2025-03-01.2025-03-08"), is the dated offer id under which the window's progress is
/// saved, so two schedules of one offer on the same days share one progress entry. The metadata carries the
/// offer id and type into every scheduled item made from it.
/// </summary>
public sealed class OfferSchedule : Schedule
{
    public const string OFFER_ID_SCHEDULE_METADATA_KEY = "offerId";
    public const string OFFER_TYPE_SCHEDULE_METADATA_KEY = "offerType";
    public const string OFFER_DATE_FORMAT = "yyyy-MM-dd";

    public OfferSchedule(string offerId, OfferType offerType, DateBasedScheduleConfiguration scheduleConfig)
        : base(DatedOfferId(offerId, scheduleConfig), scheduleConfig)
    {
        ScheduleMetadata[OFFER_ID_SCHEDULE_METADATA_KEY] = offerId;
        ScheduleMetadata[OFFER_TYPE_SCHEDULE_METADATA_KEY] = offerType.ToString();
    }

    public string? OfferId => ScheduleMetadata.GetValueOrDefault(OFFER_ID_SCHEDULE_METADATA_KEY);

    /// <summary>The metadata's offer type by member name; Invalid when it names none.</summary>
    public OfferType OfferType => ParseOfferType(ScheduleMetadata.GetValueOrDefault(OFFER_TYPE_SCHEDULE_METADATA_KEY)) ?? OfferType.Invalid;

    public DateBasedScheduleConfiguration DateBasedScheduleConfig =>
        DateBasedSchedules.Require(ScheduleConfig, message => new OfferScheduleException(message));

    /// <summary>Same offer, same start and same end.</summary>
    public bool MatchesSchedule(OfferSchedule? other)
    {
        if (other == null) return false;
        var mine = DateBasedScheduleConfig;
        var theirs = other.DateBasedScheduleConfig;
        return OfferId == other.OfferId && mine.StartDate == theirs.StartDate && mine.EndDate == theirs.EndDate;
    }

    public override string ToString() => "OfferSchedule: " + OfferId + " - " + DateBasedScheduleConfig;

    /// <summary>An <see cref="OfferType"/> member name (never a number); none for anything else.</summary>
    public static OfferType? ParseOfferType(string? name) =>
        name != null && Enum.GetNames<OfferType>().Contains(name, StringComparer.Ordinal) ? Enum.Parse<OfferType>(name) : null;

    private static string DatedOfferId(string offerId, DateBasedScheduleConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(offerId);
        ArgumentNullException.ThrowIfNull(config);
        return offerId + "." + DateBasedSchedules.FormatDate(config.StartDate) + "." + DateBasedSchedules.FormatDate(config.EndDate);
    }
}

namespace Quorvanta.Scheduling.Runtime;

/// <summary>
/// Builds the candidate window of one schedule at one moment: the fixed window of a date-based schedule,
/// or for a recurring one the window that holds now (or the next one when now falls into a gap). Nothing
/// is built when the window leaves the schedulable range.
/// </summary>
public sealed class ScheduledItemBuilder
{
    private readonly string _featureIdentifier;
    private readonly ISchedule _schedule;
    private readonly ScheduledItem? _existingScheduledItem;
    private readonly ScheduleTimeType _timeType;
    private readonly DateTimeOffset _now;

    public ScheduledItemBuilder(
        string featureIdentifier,
        ISchedule schedule,
        ScheduledItem? existingScheduledItem,
        ScheduleTimeType timeType,
        DateTimeOffset now)
    {
        _featureIdentifier = featureIdentifier;
        _schedule = schedule;
        _existingScheduledItem = existingScheduledItem;
        _timeType = timeType;
        _now = now;
    }

    public ScheduledItem? BuildOrNull()
    {
        var (start, end) = GetStartAndEndDates();
        if (start == null || end == null) return null;
        return new ScheduledItem(
            _featureIdentifier,
            _schedule.ScheduleIdentifier,
            ScheduleState.NotScheduled,
            _timeType,
            start.Value,
            end.Value,
            _schedule.ScheduleMetadata);
    }

    private (DateTimeOffset? Start, DateTimeOffset? End) GetStartAndEndDates()
    {
        var config = _schedule.ScheduleConfig;
        if (config.Recurring != null) return GetRecurringStartAndEndDates(config.Recurring);
        if (config.DateBased != null) return GetDateBasedStartAndEndDates(config.DateBased);
        throw new InvalidOperationException(
            "ScheduledItemBuilder: schedule " + _schedule.ScheduleIdentifier + " of feature " + _featureIdentifier + " has no configuration.");
    }

    private static (DateTimeOffset? Start, DateTimeOffset? End) GetDateBasedStartAndEndDates(DateBasedScheduleConfiguration config) =>
        ValidDatesOrNull(config.EarliestSchedulableDate, config.LatestSchedulableDate, config.StartDate, config.EndDate);

    private (DateTimeOffset? Start, DateTimeOffset? End) GetRecurringStartAndEndDates(RecurringScheduleConfiguration config)
    {
        var start = AtHour(_now, config.HourOffset);
        if (_existingScheduledItem != null)
        {
            start = AddRecurringValue(_existingScheduledItem.EndDate, config.RecurrenceDelayType, config.RecurrenceDelayValue);
        }
        DateTimeOffset end;
        while (true)
        {
            end = AddRecurringValue(start, config.RecurrenceDurationType, config.RecurrenceDurationValue);
            if (end >= _now) break;
            var next = AddRecurringValue(end, config.RecurrenceDelayType, config.RecurrenceDelayValue);
            // A window and gap that do not move time forward would step for ever.
            if (next <= start)
            {
                throw new InvalidOperationException("ScheduledItemBuilder: " + config + " does not move forward in time.");
            }
            start = next;
        }
        return ValidDatesOrNull(
            config.EarliestSchedulableDate,
            config.LatestSchedulableDate,
            AtHour(start, config.HourOffset),
            AtHour(end, config.HourOffset));
    }

    /// <summary>The same date at hour:00:00 in the value's own offset.</summary>
    private static DateTimeOffset AtHour(DateTimeOffset date, int hour) =>
        new(date.Year, date.Month, date.Day, hour, 0, 0, date.Offset);

    /// <summary>Days, weeks of 7 days, or calendar months (a missing day becomes the month's last day).</summary>
    public static DateTimeOffset AddRecurringValue(DateTimeOffset date, RecurringScheduleDurationType durationType, int value) =>
        durationType switch
        {
            RecurringScheduleDurationType.Days => date.AddDays(value),
            RecurringScheduleDurationType.Weeks => date.AddDays(7 * value),
            RecurringScheduleDurationType.Months => date.AddMonths(value),
            _ => throw new NotImplementedException("Unknown recurring schedule duration type " + durationType + "."),
        };

    /// <summary>(start, end) when both lie in [earliest, latest], instants compared; otherwise (none, none).</summary>
    public static (DateTimeOffset? Start, DateTimeOffset? End) ValidDatesOrNull(
        DateTimeOffset earliestSchedulableDate,
        DateTimeOffset latestSchedulableDate,
        DateTimeOffset startDate,
        DateTimeOffset endDate)
    {
        bool startValid = earliestSchedulableDate <= startDate && startDate <= latestSchedulableDate;
        bool endValid = earliestSchedulableDate <= endDate && endDate <= latestSchedulableDate;
        return startValid && endValid ? (startDate, endDate) : (null, null);
    }
}

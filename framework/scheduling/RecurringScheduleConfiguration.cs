namespace Quorvanta.Scheduling.Runtime;

public enum RecurringScheduleDurationType
{
    Days = 0,
    Weeks = 1,
    Months = 2,
}

/// <summary>
/// A window of a given length that comes back after a given gap, starting and ending at a given hour of
/// the day, within the schedulable range.
/// </summary>
public sealed class RecurringScheduleConfiguration : ScheduleConfigurationBase
{
    private RecurringScheduleDurationType _recurrenceDurationType;
    private int _recurrenceDurationValue;
    private RecurringScheduleDurationType _recurrenceDelayType;
    private int _recurrenceDelayValue;
    private int _hourOffset;

    public RecurringScheduleConfiguration()
    {
    }

    public RecurringScheduleConfiguration(
        DateTimeOffset earliestSchedulableDate,
        DateTimeOffset latestSchedulableDate,
        RecurringScheduleDurationType recurrenceDurationType,
        int recurrenceDurationValue,
        RecurringScheduleDurationType recurrenceDelayType,
        int recurrenceDelayValue,
        int hourOffset)
    {
        EarliestSchedulableDate = earliestSchedulableDate;
        LatestSchedulableDate = latestSchedulableDate;
        _recurrenceDurationType = recurrenceDurationType;
        _recurrenceDurationValue = recurrenceDurationValue;
        _recurrenceDelayType = recurrenceDelayType;
        _recurrenceDelayValue = recurrenceDelayValue;
        _hourOffset = hourOffset;
    }

    /// <summary>The unit of one window's length.</summary>
    public RecurringScheduleDurationType RecurrenceDurationType
    {
        get => _recurrenceDurationType;
        set => _recurrenceDurationType = value;
    }

    public int RecurrenceDurationValue
    {
        get => _recurrenceDurationValue;
        set => _recurrenceDurationValue = value;
    }

    /// <summary>The unit of the gap from the end of one window to the start of the next.</summary>
    public RecurringScheduleDurationType RecurrenceDelayType
    {
        get => _recurrenceDelayType;
        set => _recurrenceDelayType = value;
    }

    public int RecurrenceDelayValue
    {
        get => _recurrenceDelayValue;
        set => _recurrenceDelayValue = value;
    }

    /// <summary>The hour of the day (0 to 23) at which windows start and end.</summary>
    public int HourOffset
    {
        get => _hourOffset;
        set => _hourOffset = value;
    }

    public override string ToString() => string.Format(
        "RecurringScheduleConfiguration: {0} {1} every {2} {3}",
        _recurrenceDurationValue,
        _recurrenceDurationType,
        _recurrenceDelayValue,
        _recurrenceDelayType);
}

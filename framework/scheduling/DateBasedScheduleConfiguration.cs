/*
 * Holds a fixed start and end as offset-free ticks, beside the inherited bounds that
 * ScheduledItemBuilder checks them against.
 */
namespace Quorvanta.Scheduling.Runtime;

/// <summary>One fixed window; its schedulable range is the window itself.</summary>
public sealed class DateBasedScheduleConfiguration : ScheduleConfigurationBase
{
    private long _startDateTicks;
    private long _endDateTicks;

    public DateBasedScheduleConfiguration()
    {
    }

    public DateBasedScheduleConfiguration(DateTimeOffset startDate, DateTimeOffset endDate)
    {
        // Bounds equal to the window let the range check pass whenever start <= end. Setting
        // StartDate or EndDate later does not move them, and a window reaching outside them builds
        // no item.
        EarliestSchedulableDate = startDate;
        LatestSchedulableDate = endDate;
        StartDate = startDate;
        EndDate = endDate;
    }

    public DateTimeOffset StartDate
    {
        get => DateTicks.Read(_startDateTicks);
        set => _startDateTicks = DateTicks.Store(value);
    }

    public DateTimeOffset EndDate
    {
        get => DateTicks.Read(_endDateTicks);
        set => _endDateTicks = DateTicks.Store(value);
    }

    public override string ToString() => string.Format("DateBasedScheduleConfiguration: {0} - {1}", StartDate, EndDate);
}

namespace Quorvanta.Scheduling.Runtime;

/// <summary>Bounds every window that may be built from a configuration (both ends inclusive).</summary>
public abstract class ScheduleConfigurationBase
{
    protected long _earliestSchedulableDateTicks;
    protected long _latestSchedulableDateTicks;

    public DateTimeOffset EarliestSchedulableDate
    {
        get => DateTicks.Read(_earliestSchedulableDateTicks);
        set => _earliestSchedulableDateTicks = DateTicks.Store(value);
    }

    public DateTimeOffset LatestSchedulableDate
    {
        get => DateTicks.Read(_latestSchedulableDateTicks);
        set => _latestSchedulableDateTicks = DateTicks.Store(value);
    }
}

/*
 * Carries one schedule's identifier, configuration and metadata to ScheduledItemBuilder.
 */
namespace Quorvanta.Scheduling.Runtime;

public class Schedule : ISchedule
{
    /// <summary>
    /// Leaves ScheduleConfig unset; BuildOrNull throws InvalidOperationException until a
    /// configuration is assigned.
    /// </summary>
    public Schedule(string scheduleIdentifier)
    {
        ScheduleIdentifier = scheduleIdentifier;
    }

    public Schedule(string scheduleIdentifier, ScheduleConfig scheduleConfig)
        : this(scheduleIdentifier)
    {
        ScheduleConfig = scheduleConfig;
    }

    /// <summary>Keeps <paramref name="scheduleMetadata"/> itself in place of the empty map.</summary>
    public Schedule(string scheduleIdentifier, ScheduleConfig scheduleConfig, Dictionary<string, string> scheduleMetadata)
        : this(scheduleIdentifier, scheduleConfig)
    {
        ScheduleMetadata = scheduleMetadata;
    }

    public string ScheduleIdentifier { get; }

    public ScheduleConfig ScheduleConfig { get; set; }

    /// <summary>
    /// Items built from the schedule hold this same dictionary, so later changes to its entries
    /// show in them too.
    /// </summary>
    public Dictionary<string, string> ScheduleMetadata { get; set; } = new();
}

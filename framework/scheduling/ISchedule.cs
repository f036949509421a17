namespace Quorvanta.Scheduling.Runtime;

/// <summary>One time window description of a feature: identifier, configuration and metadata.</summary>
public interface ISchedule
{
    /// <summary>Identifies the schedule within its feature; schedules that share it compete for one slot.</summary>
    string ScheduleIdentifier { get; }

    ScheduleConfig ScheduleConfig { get; }

    /// <summary>Handed on unchanged to every item built from the schedule.</summary>
    Dictionary<string, string> ScheduleMetadata { get; }
}

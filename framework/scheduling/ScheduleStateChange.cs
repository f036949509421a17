namespace Quorvanta.Scheduling.Runtime;

/// <summary>What the scheduler hands a feature for every move it asks of it.</summary>
public readonly record struct ScheduleStateChange(ScheduledItem ScheduledItem, ScheduleState PreviousState, ScheduleState CurrentState);

namespace Quorvanta.Scheduling.Runtime;

public enum ScheduleState
{
    /// <summary>Built, not yet announced to its feature as started.</summary>
    NotScheduled = 0,

    /// <summary>The window is open: its feature accepted the start.</summary>
    Started = 1,

    /// <summary>The window is closed: its feature accepted the end.</summary>
    Ended = 2,

    /// <summary>The feature refused the last move; retried when the feature registers again.</summary>
    TransientError = 3,

    /// <summary>The feature threw during the last move; retried when the feature registers again.</summary>
    CriticalError = 4,
}

/// <summary>Which clock judges an item.</summary>
public enum ScheduleTimeType
{
    /// <summary>The device's own clock, with its local offset.</summary>
    Device = 0,

    /// <summary>The trusted network time, in UTC.</summary>
    Server = 1,
}

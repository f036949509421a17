namespace Quorvanta.Scheduling.Runtime;

/// <summary>Raised by the scheduler for inconsistencies it finds in its own stored items.</summary>
public class FeatureSchedulerException : Exception
{
    public FeatureSchedulerException(string message)
        : base(message)
    {
    }
}

/// <summary>Offered to features to report a transient failure of a move.</summary>
public class ScheduleTransientErrorException : Exception
{
    public ScheduleTransientErrorException(string message)
        : base(message)
    {
    }
}

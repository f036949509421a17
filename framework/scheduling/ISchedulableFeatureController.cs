namespace Quorvanta.Scheduling.Runtime;

/// <summary>A live feature whose time windows the feature scheduler opens and closes.</summary>
public interface ISchedulableFeatureController
{
    /// <summary>The feature's identifier in the scheduler; unique among registered features and stable
    /// across runs, since stored items are matched to the feature by it after a restart.</summary>
    string SchedulableFeatureId { get; }

    /// <summary>Whether, when stored items are restored at registration, an item judged by the server
    /// clock may be judged by the device clock while no server time is known.</summary>
    bool AllowStartedServerTimeItemsToFallBackToDeviceTime { get; }

    Task<IEnumerable<ISchedule>> GetDeviceTimeBasedSchedules(DateTimeOffset deviceNow);

    Task<IEnumerable<ISchedule>> GetServerTimeBasedSchedules(DateTimeOffset serverNow);

    /// <summary>True when the feature applied the change; false when it cannot now (recorded as a
    /// transient error); an exception when it failed (recorded as a critical error).</summary>
    Task<bool> ProcessScheduleStateChange(ScheduleStateChange stateChange);
}

/*
 * Scripted feature for driving a scheduler: a test fills the two schedule lists, replaces Answer
 * to steer the reply to a state change, and reads Changes afterwards to see which moves arrived
 * and in what order.
 */
using Quorvanta.Scheduling.Runtime;

namespace Framework.Tests.Scheduling;

/// <summary>A scheduled feature that hands over fixed schedules and answers moves as a test scripts it.</summary>
public sealed class FakeSchedulableFeature(string id, bool allowFallback = true) : ISchedulableFeatureController
{
    public readonly List<ISchedule> DeviceSchedules = new();
    public readonly List<ISchedule> ServerSchedules = new();
    public readonly List<(string Schedule, ScheduleState From, ScheduleState To)> Changes = new();
    public Func<ScheduleStateChange, Task<bool>> Answer = _ => Task.FromResult(true);

    public string SchedulableFeatureId => id;

    public bool AllowStartedServerTimeItemsToFallBackToDeviceTime => allowFallback;

    /// <summary>
    /// Hands out the live list and ignores the time passed in, so a schedule added later shows up
    /// in the next call.
    /// </summary>
    public Task<IEnumerable<ISchedule>> GetDeviceTimeBasedSchedules(DateTimeOffset deviceNow) => Task.FromResult<IEnumerable<ISchedule>>(DeviceSchedules);

    public Task<IEnumerable<ISchedule>> GetServerTimeBasedSchedules(DateTimeOffset serverNow) => Task.FromResult<IEnumerable<ISchedule>>(ServerSchedules);

    public Task<bool> ProcessScheduleStateChange(ScheduleStateChange stateChange)
    {
        // Recorded before Answer runs, so refused and still pending changes are listed too.
        Changes.Add((stateChange.ScheduledItem.ScheduleIdentifier, stateChange.PreviousState, stateChange.CurrentState));
        return Answer(stateChange);
    }

    /// <summary>
    /// Without a tag the metadata is empty, not null.
    /// </summary>
    public static Schedule Window(string id, DateTimeOffset start, DateTimeOffset end, string? tag = null) =>
        new(id, new DateBasedScheduleConfiguration(start, end), tag == null ? new() : new() { ["tag"] = tag });
}

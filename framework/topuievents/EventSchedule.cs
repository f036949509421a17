using Quorvanta.Scheduling.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// One top-bar event window for the feature scheduler. Every window shares the identifier
/// "topuievents.currentEvent", so the scheduler runs one at a time; the metadata names the event.
/// </summary>
public sealed class EventSchedule : Schedule
{
    public const string CURRENT_TOP_UI_EVENT_SCHEDULE_ID = "topuievents.currentEvent";
    public const string EVENT_ID_SCHEDULE_METADATA_KEY = "eventId";

    public EventSchedule(string eventId, ScheduleConfig scheduleConfig)
        : base(CURRENT_TOP_UI_EVENT_SCHEDULE_ID, scheduleConfig)
    {
        ScheduleMetadata[EVENT_ID_SCHEDULE_METADATA_KEY] = eventId;
    }

    public string? EventId => ScheduleMetadata.GetValueOrDefault(EVENT_ID_SCHEDULE_METADATA_KEY);

    public DateBasedScheduleConfiguration DateBasedScheduleConfig =>
        DateBasedSchedules.Require(ScheduleConfig, message => new EventScheduleException(message));

    public override string ToString() => "EventSchedule: " + EventId + " - " + DateBasedScheduleConfig;

    /// <summary>The first window in list order that holds <paramref name="now"/> (both ends included); none for a missing list.</summary>
    public static EventSchedule? GetEventScheduleOverlappingWithNow(IEnumerable<EventSchedule?>? eventSchedules, DateTimeOffset now) =>
        DateBasedSchedules.FirstOverlapping(eventSchedules, now, schedule => schedule.DateBasedScheduleConfig);
}

using Quorvanta.Scheduling.Runtime;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>
/// One board event window for the feature scheduler. Every window of every event type shares the identifier
/// "gameboardEvent.currentEvent"; each type's controller hands the scheduler only its own windows.
/// </summary>
public sealed class GameboardEventSchedule : Schedule
{
    public const string CURRENT_GAMEBOARD_EVENT_SCHEDULE_ID = "gameboardEvent.currentEvent";
    public const string GAMEBOARD_EVENT_ID_SCHEDULE_METADATA_KEY = "eventId";

    /// <summary>The window of one schedule map, from "sd" to "ed", naming the event "ei".</summary>
    public GameboardEventSchedule(FirestoreGameboardEventScheduleData schedule)
        : this(schedule?.EventId, new DateBasedScheduleConfiguration(schedule!.StartDate, schedule.EndDate))
    {
    }

    /// <summary>A window without an event id carries no "eventId" pair.</summary>
    public GameboardEventSchedule(string? eventId, ScheduleConfig scheduleConfig)
        : base(CURRENT_GAMEBOARD_EVENT_SCHEDULE_ID, scheduleConfig)
    {
        if (eventId != null) ScheduleMetadata[GAMEBOARD_EVENT_ID_SCHEDULE_METADATA_KEY] = eventId;
    }

    public string? EventId => ScheduleMetadata.GetValueOrDefault(GAMEBOARD_EVENT_ID_SCHEDULE_METADATA_KEY);

    public DateBasedScheduleConfiguration DateBasedScheduleConfig =>
        DateBasedSchedules.Require(ScheduleConfig, message => new GameboardEventScheduleException(message));

    /// <summary>Same event, same start and same end.</summary>
    public bool MatchesSchedule(GameboardEventSchedule? other)
    {
        if (other == null) return false;
        var mine = DateBasedScheduleConfig;
        var theirs = other.DateBasedScheduleConfig;
        return EventId == other.EventId && mine.StartDate == theirs.StartDate && mine.EndDate == theirs.EndDate;
    }

    public override string ToString() => "GameboardEventSchedule: " + EventId + " - " + DateBasedScheduleConfig;

    /// <summary>The first window in list order that holds <paramref name="now"/> (both ends included); none for a missing list.</summary>
    public static GameboardEventSchedule? GetEventScheduleOverlappingWithNow(IEnumerable<GameboardEventSchedule?>? schedules, DateTimeOffset now) =>
        DateBasedSchedules.FirstOverlapping(schedules, now, schedule => schedule.DateBasedScheduleConfig);
}

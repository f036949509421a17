using Quorvanta.Scheduling.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>
/// Turns the document's schedule into event windows: one per listed event id, back to back from the schedule's
/// start, each as long as its event's hours. An id may be listed again; each listing is its own window. An id
/// without an event record fails the whole schedule. An event of 0 hours or fewer gets no window (logged at Error)
/// and the next one starts where it would have: a window that ends before it starts would overlap its neighbours.
/// </summary>
public sealed class EventScheduleGenerator
{
    private readonly FirestoreEventScheduleData _schedule;
    private readonly Dictionary<string, FirestoreEventData> _eventsById = new(StringComparer.Ordinal);

    public EventScheduleGenerator(FirestoreEventScheduleData? schedule, IEnumerable<FirestoreEventData?>? events)
    {
        _schedule = schedule ?? throw NullValue("schedule");
        if (events == null) throw NullValue("events");
        if (schedule.EventIds == null) throw NullValue("EventIds");
        if (schedule.EventIds.Any(string.IsNullOrWhiteSpace)) throw new EventScheduleGeneratorException("eventId cannot be null or whitespace.");
        foreach (var eventData in events)
        {
            if (eventData == null) throw NullValue("eventData");
            // A record without an id cannot be named by the schedule.
            if (eventData.EngineId != null) _eventsById[eventData.EngineId] = eventData;
        }
    }

    /// <summary>The windows in schedule order.</summary>
    public List<EventSchedule> Generate()
    {
        var start = _schedule.ScheduleInitializationDateTime
            ?? throw new EventScheduleGeneratorException("Schedule start " + _schedule.ScheduleInitializationTicks + " is not a valid time.");
        var windows = new List<EventSchedule>();
        foreach (var eventId in _schedule.EventIds!)
        {
            if (!_eventsById.TryGetValue(eventId!, out var eventData))
                throw new EventScheduleGeneratorException("Event data not found for event id " + eventId + ".");
            if (eventData.DurationHours <= 0)
            {
                Logger.Log("EventScheduleGenerator.Generate: Event " + eventId + " lasts " + eventData.DurationHours + " hours; it gets no window.", LogLevel.Error);
                continue;
            }
            var end = AddHours(start, eventData.DurationHours, eventId!);
            windows.Add(new EventSchedule(eventId!, new DateBasedScheduleConfiguration(start, end)));
            start = end;
        }
        return windows;
    }

    private static DateTimeOffset AddHours(DateTimeOffset start, int hours, string eventId)
    {
        try
        {
            return start.AddHours(hours);
        }
        catch (ArgumentOutOfRangeException e)
        {
            throw new EventScheduleGeneratorException("The window of event " + eventId + " ends after the last representable time.", e);
        }
    }

    private static EventScheduleGeneratorException NullValue(string name) => new(name + " cannot be null.");
}

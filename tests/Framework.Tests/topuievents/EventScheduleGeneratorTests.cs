/*
 * Tests how `EventScheduleGenerator` lays out event windows on the calendar and how
 * `EventSchedule` finds the one covering a given moment. The constructor checks its input and
 * `Generate` then walks the listed ids from the schedule's start, opening each window where the
 * previous one ended. `Windows` writes the result as short text so that a whole layout is compared
 * in one line. The last tests look up windows at their exact limits and read one that holds an
 * unsupported kind of schedule.
 */
using Framework.Tests.Support;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.TopUIEvents.Runtime;
using static Framework.Tests.topuievents.TopUIEventFixtures;

namespace Framework.Tests.topuievents;

public sealed class EventScheduleGeneratorTests : FrameworkTest
{
    /// <summary>
    /// Dates are shown to the hour, which is enough because the durations used here are whole
    /// hours.
    /// </summary>
    private static string Windows(IEnumerable<EventSchedule> windows) =>
        string.Join(" ", windows.Select(w => $"{w.EventId}:{w.DateBasedScheduleConfig.StartDate:MM-dd HH}-{w.DateBasedScheduleConfig.EndDate:MM-dd HH}"));

    [Fact]
    public void Windows_run_back_to_back_from_the_schedule_start_one_per_listed_id()
    {
        // Event A is listed twice and gets two windows: 72 hours from March 3, then, after B's 48
        // hours, another 72 from March 8.
        var windows = new EventScheduleGenerator(Schedule(March3, "A", "B", "A"), [Event("A", 72), Event("B", 48)]).Generate();

        Assert.Equal("A:03-03 00-03-06 00 B:03-06 00-03-08 00 A:03-08 00-03-11 00", Windows(windows));
        Assert.All(windows, w => Assert.Equal("topuievents.currentEvent", w.ScheduleIdentifier));
        // A schedule that lists no ids is valid and gives no windows.
        Assert.Empty(new EventScheduleGenerator(Schedule(March3), [Event("A")]).Generate());
    }

    [Fact]
    public void An_event_of_zero_hours_or_fewer_gets_no_window_and_moves_no_later_window()
    {
        // A ends on March 4 and B starts at that same instant. The -48 hours of N must not pull
        // B's start back.
        var windows = new EventScheduleGenerator(Schedule(March3, "A", "Z", "N", "B"), [Event("A", 24), Event("Z", 0), Event("N", -48), Event("B", 24)]).Generate();

        // Events without a window are reported as errors, but generation carries on with the rest.
        Assert.Equal("A:03-03 00-03-04 00 B:03-04 00-03-05 00", Windows(windows));
        Assert.Equal(["EventScheduleGenerator.Generate: Event Z lasts 0 hours; it gets no window.", "EventScheduleGenerator.Generate: Event N lasts -48 hours; it gets no window."],
            Log.At(LogLevel.Error));
    }

    [Fact]
    public void An_id_without_an_event_record_fails_the_whole_schedule()
    {
        // The constructor accepts an id without a record. The failure comes from `Generate`, which
        // returns no partial schedule even though A could be placed.
        var generator = new EventScheduleGenerator(Schedule(March3, "A", "missing"), [Event("A")]);

        Assert.Equal("Event data not found for event id missing.", Assert.Throws<EventScheduleGeneratorException>(generator.Generate).Message);
    }

    /// <summary>
    /// These inputs are refused by the constructor, before `Generate` can be called. The lists are
    /// checked item by item too, so one blank id or one null event is enough.
    /// </summary>
    public static TheoryData<FirestoreEventScheduleData?, FirestoreEventData?[]?, string> BadInputs => new()
    {
        { null, [], "schedule cannot be null." },
        { Schedule(March3, "A"), null, "events cannot be null." },
        { new FirestoreEventScheduleData { EventIds = null }, [], "EventIds cannot be null." },
        { Schedule(March3, "A", " "), [Event("A")], "eventId cannot be null or whitespace." },
        { Schedule(March3, "A"), [Event("A"), null], "eventData cannot be null." },
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Missing_input_is_refused_when_the_generator_is_made(FirestoreEventScheduleData? schedule, FirestoreEventData?[]? events, string message) =>
        Assert.Equal(message, Assert.Throws<EventScheduleGeneratorException>(() => new EventScheduleGenerator(schedule, events)).Message);

    [Fact]
    public void The_instant_a_window_ends_belongs_to_it_and_to_the_next_and_the_lookup_answers_the_earlier()
    {
        // A runs from March 3 to March 6 at 00:00, and B starts at that same instant.
        var windows = new EventScheduleGenerator(Schedule(March3, "A", "B"), [Event("A", 72), Event("B", 48)]).Generate();

        // Both windows contain this moment because the end is inclusive, and the earlier one wins.
        // One tick later only B is left.
        Assert.Equal("A", EventSchedule.GetEventScheduleOverlappingWithNow(windows, March3.AddHours(72))!.EventId);
        Assert.Equal("B", EventSchedule.GetEventScheduleOverlappingWithNow(windows, March3.AddHours(72).AddTicks(1))!.EventId);
        Assert.Equal("A", EventSchedule.GetEventScheduleOverlappingWithNow(windows, March3)!.EventId);
        // The start is inclusive, so one tick before it no window matches. A null list also
        // answers null instead of throwing.
        Assert.Null(EventSchedule.GetEventScheduleOverlappingWithNow(windows, March3.AddTicks(-1)));
        Assert.Null(EventSchedule.GetEventScheduleOverlappingWithNow(null, March3));
    }

    [Fact]
    public void A_window_asked_for_its_dates_while_holding_a_recurring_configuration_throws()
    {
        // Making the schedule succeeds. Only reading its dates throws, and the event id stays
        // readable.
        var schedule = new EventSchedule("A", new RecurringScheduleConfiguration());

        Assert.Equal("Recurring schedules are not supported.", Assert.Throws<EventScheduleException>(() => schedule.DateBasedScheduleConfig).Message);
        Assert.Equal("A", schedule.EventId);
    }
}

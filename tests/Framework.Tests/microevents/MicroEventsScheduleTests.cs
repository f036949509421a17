/*
 * Exercises the schedule: which entry of the day is taken, when it starts and what it does to the
 * entries after it. A pass with network time puts a due entry into QueuedMicroEvents; a calm
 * moment such as SceneChangeEnds then starts it through its popup, which records the ticks and
 * moves CurrentEventIndex and NextEventAvailableAt. An entry for an event that already runs
 * extends it without the queue. The tests move the clock, let passes run and read State after each
 * step.
 */
using Engine.Core;
using Framework.Tests.ui;
using Quorvanta.MicroEvents.Runtime;

namespace Framework.Tests.microevents;

public sealed class MicroEventsScheduleTests : MicroEventsTest
{
    [Fact]
    public void A_fresh_record_takes_todays_first_entry_at_the_first_pass_with_network_time()
    {
        // Yesterday's entry comes first in the document, and a fresh record still begins with
        // today's index 0.
        SeedDocument(Entry("y0", "me_c", Today.AddDays(-1), 0, 30, 10), Entry("t0", "me_a", Today, 0, 30, 10), Entry("t1", "me_c", Today, 1, 20, 0));
        StartFeature();

        Passes();

        Assert.Equal(["me_a"], Controller.QueuedMicroEvents.Keys);
        Assert.Contains("Queueing micro event me_a to be started. Will run for 30 minutes.", Log.At(LogLevel.Debug));
        Assert.Equal(Today, State.CurrentEventDate);
        // Taking an entry leaves the index on it; the index moves on when the event starts.
        Assert.Equal(0, State.CurrentEventIndex);
        Assert.Empty(State.RunningEventIdsToEndAtTicks);
    }

    [Fact]
    public void Without_network_time_no_entry_is_taken_the_end_pass_uses_the_device_clock_and_no_time_remains()
    {
        SeedDocument(Entry("t0", "me_a", Today, 0, 30, 10));
        StartFeature(withNetworkTime: false);
        // Written straight into the record, because a grant cannot start an event without network
        // time.
        State.RunningEventIdsToStartAtTicks["me_c"] = Now.AddMinutes(-10).UtcTicks;
        State.RunningEventIdsToEndAtTicks["me_c"] = Now.AddMinutes(5).UtcTicks;
        // Ends exactly now, so the pass removes it, while me_c with five minutes left stays.
        State.RunningEventIdsToEndAtTicks["me_b"] = Now.UtcTicks;

        Passes();

        Assert.Empty(Controller.QueuedMicroEvents);
        Assert.Equal(0, State.CurrentEventDate.UtcTicks);
        Assert.Equal(["me_c"], State.RunningEventIdsToEndAtTicks.Keys);
        Assert.True(Controller.IsMicroEventRunning("me_c"));
        // The immediate query reports no time without the network, and the amount owned follows it
        // to 0. The asynchronous one still answers with the five minutes.
        Assert.False(Controller.TryGetTimeRemainingForMicroEvent("me_c", out var remaining));
        Assert.Equal(TimeSpan.Zero, remaining);
        Assert.Equal(TimeSpan.FromMinutes(5), Game.Run(Controller.GetTimeRemainingForMicroEventAsync("me_c")));
        Assert.Equal(0, Controller._microEventsTransactionProcessor.GetAmountOwned("me_c"));
    }

    [Fact]
    public void A_queued_entry_starts_at_a_calm_moment_and_moves_the_schedule_to_its_own_index_and_the_trigger_time()
    {
        // The entry at position 0 carries index 4: the next position taken is 5, not 1.
        SeedDocument(Entry("t0", "me_a", Today, 4, 30, 10), Entry("t1", "me_c", Today, 5, 20, 0));
        StartFeature();
        Passes();
        // While this popup is on screen the event's own popup has to wait in the queue, which
        // separates the trigger of the start from the activation.
        var blocker = TestPopup.Create("Blocker", p => p.ReportsCloseAtOnce = true);
        var changed = 0;
        MicroEventsController.OnRunningMicroEventsChanged += () => changed++;

        Popups.ShowPopup(blocker, false);
        Game.Step();
        var trigger = Now;
        Time.Advance(TimeSpan.FromSeconds(40));
        Passes();

        Assert.Contains("Starting queued micro event me_a for 30 minutes.", Log.At(LogLevel.Debug));
        Assert.Empty(State.RunningEventIdsToEndAtTicks);
        Assert.Contains(Popup, Popups.PopupQueue);

        blocker.ClosePopup();
        Passes();

        var activation = trigger.AddSeconds(40);
        Assert.Equal(Today, State.CurrentEventDate);
        // The index comes from the entry started, not from its place in the list: 4 + 1 = 5.
        Assert.Equal(5, State.CurrentEventIndex);
        // Duration plus buffer, 30 + 10 minutes, counts from the trigger. The event itself runs
        // its 30 minutes from the activation 40 seconds later.
        Assert.Equal(trigger.AddMinutes(40), State.NextEventAvailableAt);
        Assert.Equal(activation.UtcTicks, State.RunningEventIdsToStartAtTicks["me_a"]);
        Assert.Equal(activation.AddMinutes(30), EndOf("me_a"));
        Assert.Equal("me_a", Boost.MicroEventId);
        Assert.True(Boost.IsMicroEventActive);
        Assert.Empty(Controller.QueuedMicroEvents);
        Assert.Contains("Successfully started queued micro event me_a.", Log.At(LogLevel.Debug));
        Assert.Equal(1, changed);
    }

    [Fact]
    public void The_next_entry_waits_for_the_buffer_and_a_day_whose_list_is_used_up_takes_nothing()
    {
        // The first entry blocks the schedule for its duration plus its buffer: 1 + 1 minutes, or
        // 120 seconds.
        SeedDocument(Entry("t0", "me_a", Today, 0, 1, 1), Entry("t1", "me_c", Today, 1, 1, 0));
        StartFeature();
        Passes();
        SceneChangeEnds();
        Passes();
        Assert.Equal(1, State.CurrentEventIndex);

        // After 110 seconds the event has ended but the buffer has not. Ten more seconds reach the
        // 120 exactly, and that is enough.
        Time.Advance(TimeSpan.FromSeconds(110));
        Passes();
        Assert.Empty(Controller.QueuedMicroEvents);

        Time.Advance(TimeSpan.FromSeconds(10));
        Passes();
        Assert.Equal(["me_c"], Controller.QueuedMicroEvents.Keys);
        SceneChangeEnds();
        Passes();
        // Index 2 lies past the two entries of the day, so the passes below find nothing to take.
        Assert.Equal(2, State.CurrentEventIndex);

        Time.Advance(TimeSpan.FromMinutes(5));
        Passes();
        Assert.Empty(Controller.QueuedMicroEvents);
        Assert.Empty(State.RunningEventIdsToEndAtTicks);
    }

    [Fact]
    public void An_event_ends_at_the_exact_tick_of_its_end()
    {
        SeedDocument();
        StartFeature();
        Grant("me_a", 1);
        var end = EndOf("me_a");
        var changed = 0;
        MicroEventsController.OnRunningMicroEventsChanged += () => changed++;

        // One millisecond before the end the event still runs. The end itself no longer belongs to
        // it.
        Time.Advance(end - Now - TimeSpan.FromMilliseconds(1));
        Passes();
        Assert.True(Controller.IsMicroEventRunning("me_a"));
        Assert.Equal(0, changed);

        Time.Advance(TimeSpan.FromMilliseconds(1));
        Passes();

        Assert.Empty(State.RunningEventIdsToEndAtTicks);
        Assert.Empty(State.RunningEventIdsToStartAtTicks);
        Assert.Null(Boost.MicroEventId);
        Assert.Equal(1, Boost.Ends);
        Assert.Equal(1, changed);
        Assert.Contains("Ending micro event me_a of type testBoost", Log.At(LogLevel.Debug));
    }

    [Fact]
    public void A_scheduled_entry_of_a_running_event_extends_it_once_and_moves_the_schedule_on()
    {
        var tomorrow = Today.AddDays(1);
        SeedDocument(Entry("n0", "me_a", tomorrow, 0, 30, 15), Entry("n1", "me_a", tomorrow, 1, 30, 15));
        StartFeature();
        // 16 hours carry the event past midnight, so it is still running when tomorrow's first
        // entry falls due.
        Grant("me_a", 16 * 60);
        var end = EndOf("me_a");

        Time.Advance(tomorrow.AddMinutes(1) - Now);
        Passes();
        // The second pass shows that the entry is used up: the end moves by 30 minutes and not by
        // 60.
        Passes();

        Assert.Equal(end.AddMinutes(30), EndOf("me_a"));
        Assert.Single(Logged(LogLevel.Debug, "Extending micro event me_a by 30 minutes."));
        Assert.Equal(tomorrow, State.CurrentEventDate);
        Assert.Equal(1, State.CurrentEventIndex);
        // The pass runs at 00:01, and 1 + 30 + 15 gives 00:46. Until then n1, which is for the
        // same event, cannot extend it again.
        Assert.Equal(tomorrow.AddMinutes(46), State.NextEventAvailableAt);
        Assert.Empty(Controller.QueuedMicroEvents);
    }

    [Fact]
    public void A_queued_entry_of_another_day_leaves_the_queue_and_the_next_days_entry_of_its_id_is_taken()
    {
        SeedDocument(Entry("t0", "me_a", Today, 0, 30, 0), Entry("n0", "me_a", Today.AddDays(1), 0, 30, 0));
        Time.Advance(TimeSpan.FromHours(14.99));
        StartFeature();
        Passes();
        Assert.Equal(["me_a"], Controller.QueuedMicroEvents.Keys);

        // 14.99 + 0.02 = 15.01 hours, which crosses midnight with the entry still queued. No pass
        // runs in between, so the start itself has to notice the wrong date.
        Time.Advance(TimeSpan.FromHours(0.02));
        SceneChangeEnds();

        Assert.Contains("Micro event me_a is scheduled for a different date than today. Skipping activation.", Log.At(LogLevel.Debug));
        Assert.Empty(Controller.QueuedMicroEvents);
        Passes();
        // The queue is keyed by event id, so the old entry had to leave before the new one for
        // me_a could enter.
        Assert.Equal(Today.AddDays(1), Controller.QueuedMicroEvents["me_a"].ScheduledDate);
    }

    [Fact]
    public void Only_one_update_pass_runs_at_a_time_while_one_waits_for_network_time()
    {
        SeedDocument();
        StartFeature();
        Grant("me_a", 30);
        Passes();
        var release = new TaskCompletionSource();
        Time.Offline();
        Time.Online();
        // Keeps the query for network time open until release is set, so the pass that asked for
        // it stays unfinished.
        Time.Hold = release.Task;
        Time.Advance(TimeSpan.FromSeconds(5));
        Passes();
        var before = Boost.Updates;

        Passes(2); // several ticks, all within the query's 5 s of game time
        Assert.Equal(before, Boost.Updates);
        release.SetResult();
        Game.StepUntilWithWorkers(() => Boost.Updates > before);
        // Extra frames, so that further passes, had they piled up, would show in the count.
        Game.StepFrames(10);

        // The one waiting pass ends (at most one new tick may follow in these frames), not one per tick waited.
        Assert.InRange(Boost.Updates, before + 1, before + 2);
    }

    [Fact]
    public void An_entry_whose_category_is_busy_holds_the_schedule_until_that_event_ends_then_starts()
    {
        var tomorrow = Today.AddDays(1);
        // me_b shares its category with me_a, which the grant below keeps busy beyond midnight.
        SeedDocument(Entry("n0", "me_b", tomorrow, 0, 30, 0));
        StartFeature();
        Grant("me_a", 16 * 60);

        Time.Advance(tomorrow.AddMinutes(5) - Now);
        Passes();
        Assert.Empty(Controller.QueuedMicroEvents);
        // The entry is neither queued nor skipped: the index stays at 0 and a later pass tries it
        // again.
        Assert.Equal(0, State.CurrentEventIndex);

        // Goes exactly to the end of me_a, which still lies on the entry's own day; on another
        // date the entry would not be started.
        Time.Advance(EndOf("me_a") - Now);
        Passes();

        // Taken once the category is free; the grant's popup closing as its time ran out was the calm moment.
        Assert.Contains("Queueing micro event me_b to be started. Will run for 30 minutes.", Log.At(LogLevel.Debug));
        Assert.True(Controller.IsMicroEventRunning("me_b"));
        Assert.Equal(1, State.CurrentEventIndex);
    }
}

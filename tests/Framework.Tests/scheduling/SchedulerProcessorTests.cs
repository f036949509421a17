/*
 * Drives a SchedulerProcessor by hand, cycle by cycle, and checks which scheduled items start,
 * end, fail or are forgotten. A test puts candidate windows on the fake feature or items straight
 * into the state, registers the feature, then runs update cycles while it moves the clocks. The
 * processor reaches state and time through delegates that read this class's fields at call time,
 * so a new clock value counts from the next read. Outcomes are read from the stored items, from
 * the changes the feature recorded, and from the log. Unregistering a registered feature needs a
 * cycle to complete, so those tests start it, run a cycle and only then wait for it.
 */
using Framework.Tests.Support;
using Quorvanta.Scheduling.Runtime;
using static Framework.Tests.Scheduling.FakeSchedulableFeature;

namespace Framework.Tests.Scheduling;

public sealed class SchedulerProcessorTests : HeadlessFrameworkTest
{
    private static readonly DateTimeOffset T0 = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly SchedulerState _state = SchedulerState.Default;
    private readonly SchedulerProcessor _processor;
    private readonly FakeSchedulableFeature _feature = new("offers");
    /// <summary>
    /// Null stands for a clock that has no time to give yet; the two are separate so that a test
    /// can take away server time alone.
    /// </summary>
    private DateTimeOffset? _device = T0;
    private DateTimeOffset? _server = T0;

    /// <summary>
    /// The lambdas capture the instance and not the values, so assigning _device or _server later
    /// changes what the processor sees. The first delegate is a task that registration waits for;
    /// here it is already complete.
    /// </summary>
    public SchedulerProcessorTests() =>
        _processor = new SchedulerProcessor(() => Task.CompletedTask, () => _state,
            type => Task.FromResult(type == ScheduleTimeType.Device ? _device : _server));

    // A test may end while the processor still polls for server time; the processor is dropped with it.
    public override void Dispose()
    {
        _processor.CancelAll();
        base.Dispose();
    }

    /// <summary>
    /// Moves both clocks together; a test about missing server time sets _server alone.
    /// </summary>
    private DateTimeOffset? Now
    {
        set => _device = _server = value;
    }

    /// <summary>
    /// True means the cycle made a change that counts: a start, an end, a start stored as a
    /// transient error, or a removal. A failed end move gives false, although the item's state does
    /// change to CriticalError.
    /// </summary>
    private bool Cycle() => Game.Run(_processor.UpdateAsync());

    /// <summary>
    /// Registration can complete while candidates are still being built, so one extra frame lets
    /// that work move on before the test looks at it.
    /// </summary>
    private void Register(FakeSchedulableFeature? feature = null)
    {
        Game.Run(_processor.Register(feature ?? _feature));
        Game.Step();
    }

    /// <summary>
    /// Gives the stored object itself, or null when nothing is filed under that schedule for the
    /// offers feature.
    /// </summary>
    private ScheduledItem? Stored(string schedule) =>
        _state.TryGetScheduledItem(_feature.SchedulableFeatureId, schedule, out var item) ? item : null;

    /// <summary>
    /// Puts an item into the state as if an earlier session had left it. Call it before Register,
    /// because registration is where stored started items are handed back to the feature. The
    /// returned reference stays the stored one, so its later state can be read from it.
    /// </summary>
    private ScheduledItem Store(string schedule, ScheduleState state, DateTimeOffset start, DateTimeOffset end, ScheduleTimeType type = ScheduleTimeType.Server)
    {
        var item = new ScheduledItem(_feature.SchedulableFeatureId, schedule, state, type, start, end, null);
        _state.StoreScheduledItem(item);
        return item;
    }

    /// <summary>
    /// Hours are relative to now. The row 0 to 1 starts because the start is inclusive; the row -2
    /// to 0 does not, because a window whose end equals now is already over.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(-1, 1, true)]
    [InlineData(1, 2, false)]
    [InlineData(-2, 0, false)]
    public void A_candidate_starts_while_start_is_at_or_before_now_and_now_is_before_its_end(int startHours, int endHours, bool starts)
    {
        _feature.ServerSchedules.Add(Window("w", T0.AddHours(startHours), T0.AddHours(endHours)));
        Register();

        Assert.Equal(starts, Cycle());

        Assert.Equal(starts ? ScheduleState.Started : null, Stored("w")?.CurrentState);
        Assert.Equal(starts ? [("w", ScheduleState.NotScheduled, ScheduleState.Started)] : [], _feature.Changes);
        if (starts)
        {
            Assert.Contains(Log.At(LogLevel.Debug), l => l!.StartsWith("Stored new scheduled item w for controller offers with state Started.\nStart date: "));
        }
    }

    [Fact]
    public void A_started_window_ends_in_the_cycle_where_now_reaches_its_end()
    {
        var item = Store("w", ScheduleState.Started, T0.AddHours(-1), T0.AddHours(1));
        Register();
        // Registration reports an item that is already running as Started to Started, which lets
        // the feature restore itself without a real change of state.
        Assert.Equal([("w", ScheduleState.Started, ScheduleState.Started)], _feature.Changes);

        // One tick before the end the window still runs; the end instant itself belongs to the
        // time after it.
        Now = T0.AddHours(1).AddTicks(-1);
        Assert.False(Cycle());
        Now = T0.AddHours(1);
        Assert.True(Cycle());

        Assert.Equal((ScheduleState.Ended, ScheduleState.Ended), (item.CurrentState, item.TargetState));
        Assert.Equal(("w", ScheduleState.Started, ScheduleState.Ended), _feature.Changes[^1]);
        Assert.Contains(Log.At(LogLevel.Debug), l => l!.StartsWith("Scheduled item w for controller offers moved to state Ended.\nStart date: "));
    }

    /// <summary>
    /// Both windows use the schedule name "slot", and the state holds one item per feature and
    /// schedule. The tag in the metadata tells which of them holds it.
    /// </summary>
    [Fact]
    public void Among_equal_starts_the_first_built_wins_and_the_other_waits_for_the_slot()
    {
        _feature.ServerSchedules.Add(Window("slot", T0, T0.AddHours(2), "first"));
        _feature.ServerSchedules.Add(Window("slot", T0, T0.AddHours(4), "second"));
        Register();

        Now = T0.AddHours(1);
        Assert.True(Cycle());
        // At 13:00 the second window is open too, but the slot is taken, so the cycle has nothing
        // to do.
        Assert.False(Cycle());
        Assert.Equal("first", Stored("slot")!.Metadata["tag"]);

        // At 14:00 a single cycle both ends the first item and starts the second, whose window
        // runs to 16:00. That is why the last change starts from NotScheduled again.
        Now = T0.AddHours(2);
        Assert.True(Cycle());
        Assert.Equal(("second", ScheduleState.Started), (Stored("slot")!.Metadata["tag"], Stored("slot")!.CurrentState));
        Assert.Equal(
            [("slot", ScheduleState.NotScheduled, ScheduleState.Started), ("slot", ScheduleState.Started, ScheduleState.Ended), ("slot", ScheduleState.NotScheduled, ScheduleState.Started)],
            _feature.Changes);
    }

    [Fact]
    public void A_refused_start_is_stored_as_a_transient_error_and_retried_at_the_next_registration()
    {
        _feature.ServerSchedules.Add(Window("w", T0, T0.AddHours(2)));
        // An answer of false refuses the move without throwing.
        _feature.Answer = _ => Task.FromResult(false);
        Register();

        Assert.True(Cycle());
        var item = Stored("w")!;
        // The target keeps the state that was wanted, so a later retry knows where to move the
        // item.
        Assert.Equal((ScheduleState.TransientError, ScheduleState.Started), (item.CurrentState, item.TargetState));
        Assert.Contains(Log.At(LogLevel.Error), l => l!.StartsWith("Transient error moving scheduled item w for controller offers from NotScheduled to Started.\nStart date: "));
        // Cycles leave the failed item alone: no second request reaches the feature until it
        // registers again.
        Assert.False(Cycle());
        Assert.Single(_feature.Changes);

        _feature.Answer = _ => Task.FromResult(true);
        // The unregistering task completes only with a cycle, so the cycle has to run before the
        // task is waited for.
        var unregistering = _processor.Unregister(_feature);
        Cycle();
        Game.Run(unregistering);
        Register();

        // The retry came from Register alone, with no cycle after it, and it moved the same stored
        // object.
        Assert.Equal(("w", ScheduleState.TransientError, ScheduleState.Started), _feature.Changes[1]);
        Assert.Equal(ScheduleState.Started, item.CurrentState);
    }

    [Fact]
    public void A_throw_on_the_end_move_is_a_critical_error_that_no_cycle_retries()
    {
        var item = Store("w", ScheduleState.Started, T0.AddHours(-2), T0);
        // Only the move to Ended fails; other moves get true, so that restoring the item at
        // registration succeeds first. The exception's type says transient, yet a failure on the
        // end move is stored as CriticalError.
        _feature.Answer = change => change.CurrentState == ScheduleState.Ended
            ? Task.FromException<bool>(new ScheduleTransientErrorException("not now"))
            : Task.FromResult(true);
        Register();

        // The first cycle makes the failing attempt and the second must not repeat it, which the
        // single recorded change to Ended confirms.
        Assert.False(Cycle());
        Assert.False(Cycle());

        Assert.Equal((ScheduleState.CriticalError, ScheduleState.Ended), (item.CurrentState, item.TargetState));
        Assert.Single(_feature.Changes, c => c.To == ScheduleState.Ended);
        Assert.Contains(Log.At(LogLevel.Error), l => l!.StartsWith("Critical error moving scheduled item w for controller offers from Started to Ended."));
        Assert.IsType<ScheduleTransientErrorException>(Assert.Single(Log.Exceptions));
    }

    /// <summary>
    /// The limit is inclusive: 720 hours after the end the item goes, at 719 it stays. A critical
    /// error ages out in the same way, while a transient error is kept even after 2160 hours.
    /// </summary>
    [Theory]
    [InlineData(ScheduleState.Ended, 30 * 24, true)]
    [InlineData(ScheduleState.Ended, 30 * 24 - 1, false)]
    [InlineData(ScheduleState.CriticalError, 30 * 24, true)]
    [InlineData(ScheduleState.TransientError, 90 * 24, false)]
    public void Finished_items_are_forgotten_thirty_days_after_their_end(ScheduleState state, int hoursSinceEnd, bool removed)
    {
        // The window is over a day before registration, so no case depends on an end move; only
        // the item's age changes the outcome.
        var end = T0.AddDays(-1);
        var item = Store("w", state, end.AddDays(-7), end);
        _feature.Answer = _ => Task.FromResult(state != ScheduleState.TransientError); // a retried transient error stays one
        Register();
        Now = end.AddHours(hoursSinceEnd);

        Assert.Equal(removed, Cycle());

        Assert.Equal(removed ? null : item, Stored("w"));
        // The expected text goes through string.Format so that the end date is written in the
        // current culture, not in a fixed form.
        Assert.Equal(removed ? 1 : 0, Logged(LogLevel.Debug, string.Format(
            "Scheduled item w with state {0} and end date {1} for controller offers removed from scheduler state.", state, end)).Count);
    }

    [Fact]
    public void Unregistering_during_a_cycle_ends_the_features_work_there_and_completes_at_the_end_of_the_cycle()
    {
        var first = Store("a", ScheduleState.Started, T0.AddHours(-2), T0);
        var second = Store("b", ScheduleState.Started, T0.AddHours(-2), T0);
        _feature.ServerSchedules.Add(Window("c", T0, T0.AddHours(1)));
        Register();
        var answer = new TaskCompletionSource<bool>();
        // Set after Register, since the restoring moves made there would otherwise wait for this
        // open answer too.
        _feature.Answer = _ => answer.Task;

        // The cycle is started but not waited for; one step takes it to the end move of "a", where
        // it hangs on the feature's answer.
        var cycle = _processor.UpdateAsync();
        Game.Step();
        // The feature is marked as unregistering at once, while the move of "a" is still open.
        var unregistering = _processor.Unregister(_feature);
        Assert.True(_processor.IsFeatureUnregistering("offers"));
        answer.SetResult(true);
        Game.Run(cycle);
        Game.Run(unregistering);

        // The move already under way is finished, so "a" ends. The feature is checked again before
        // further work, so "b" keeps running in the state and "c" never starts.
        Assert.Equal((ScheduleState.Ended, ScheduleState.Started), (first.CurrentState, second.CurrentState));
        Assert.Null(Stored("c"));
        Assert.False(_processor.IsFeatureRegistered("offers"));
        // The feature's waiting candidates go with it, so "c" can no longer be found.
        Assert.Null(Game.Run(_processor.GetSoonestItemToScheduleInFuture("offers", "c")));
        Assert.Equal(
            [
                "Schedulable feature controller offers processing running scheduled items was cancelled.",
                "Schedulable feature controller offers processing unscheduled items was cancelled.",
            ],
            Log.At(LogLevel.Warning));
        // The fragment leaves out the first letter so that it matches both "Unregistering" and
        // "unregistered".
        Assert.Equal(["Unregistering feature controller offers with the scheduler.", "Feature controller offers unregistered with the scheduler."],
            Logged(LogLevel.Debug, "nregister"));
    }

    [Fact]
    public void Nothing_judged_by_the_server_clock_moves_until_server_time_appears()
    {
        _server = null;
        // Without the fallback, device time may not stand in for server time, although the device
        // clock still answers T0.
        var feature = new FakeSchedulableFeature("offers", allowFallback: false);
        var expired = Store("old", ScheduleState.Started, T0.AddDays(-3), T0.AddDays(-1));
        feature.ServerSchedules.Add(Window("new", T0.AddHours(-1), T0.AddHours(5)));
        Register(feature);

        Assert.False(Cycle());
        Assert.Empty(feature.Changes);
        Assert.Equal(["Cannot initialize existing scheduled item for controller offers with null Server time; also attempted to use device time: False"],
            Log.At(LogLevel.Warning));
        // Register has returned, yet building the candidates still waits for server time.
        Assert.True(_processor.IsFeatureInitializingNewScheduledItems("offers"));

        _server = T0;
        // The cycle asks for the time itself, so the stored item ends at once. The candidate "new"
        // is not built yet, because its own wait only looks for server time at intervals.
        Assert.True(Cycle());
        Assert.Equal(ScheduleState.Ended, expired.CurrentState);
        Assert.Null(Stored("new"));

        // Long enough for that wait to look again. The stepped seconds do not move _server, so now
        // is still T0, inside the new window.
        Game.StepSeconds(4.1);
        Assert.False(_processor.IsFeatureInitializingNewScheduledItems("offers"));
        Assert.True(Cycle());
        Assert.Equal(ScheduleState.Started, Stored("new")!.CurrentState);
    }

    /// <summary>
    /// This feature allows the fallback, so the server-timed item is restored by the device clock.
    /// The other starts at 13:00 while now is 12:00, so it gets a warning and no change.
    /// </summary>
    [Fact]
    public void Stored_items_are_restored_by_the_device_clock_when_allowed_and_left_when_now_is_before_their_start()
    {
        _server = null;
        Store("running", ScheduleState.Started, T0.AddHours(-1), T0.AddHours(1));
        Store("future", ScheduleState.Started, T0.AddHours(1), T0.AddHours(2), ScheduleTimeType.Device);

        Register();

        Assert.Equal([("running", ScheduleState.Started, ScheduleState.Started)], _feature.Changes);
        Assert.Single(Log.At(LogLevel.Warning), l => l!.StartsWith(string.Format(
            "Cannot initialize existing scheduled item for controller offers with Device time {0} before start date {1}.\nStart date: {1}\nEnd date: {2}",
            T0, T0.AddHours(1), T0.AddHours(2))));
    }

    [Fact]
    public void Misuse_is_logged_and_changes_nothing()
    {
        var ready = new TaskCompletionSource();
        // A processor of its own, whose readiness the test holds back: the first Register stays
        // pending, so the second meets a registration in progress and not a finished one.
        var processor = new SchedulerProcessor(() => ready.Task, () => _state, _ => Task.FromResult<DateTimeOffset?>(T0));
        var other = new FakeSchedulableFeature("albums");

        var registering = processor.Register(_feature);
        Game.Run(processor.Register(_feature));
        Game.Run(processor.Unregister(other));
        Game.Run(processor.Register(null));
        ready.SetResult();
        Game.Run(registering);
        Game.Run(processor.Register(_feature));

        Assert.Equal(
            [
                "Feature controller offers is already being registered with the scheduler.",
                "Feature controller albums is not registering or registered with the scheduler.",
                "Cannot register null feature controller with the scheduler.",
                "Feature controller offers is already registered with the scheduler.",
            ],
            Log.At(LogLevel.Warning));

        // Stays pending until a cycle runs. The repeated calls below only log a warning, and the
        // one UpdateAsync lets every waiting task complete.
        var all = processor.UnregisterAll();
        Game.Run(processor.UnregisterAll());
        var again = processor.Unregister(_feature);
        Game.Run(processor.UpdateAsync());
        Game.Run(all);
        Game.Run(again);
        Assert.False(processor.IsFeatureRegistered("offers"));
        // Skips the four warnings already checked above.
        Assert.Equal(
            ["Feature scheduler is already unregistering all schedulable feature controllers.", "Feature controller offers is already being unregistered with the scheduler."],
            Log.At(LogLevel.Warning).Skip(4));
    }

    [Fact]
    public void The_first_five_new_candidates_are_logged_one_by_one_and_the_rest_counted()
    {
        // Starts run from one to seven days ahead, so none is due. w0 to w4 get a log line each,
        // and w5 and w6 make up the count of 2.
        for (var i = 0; i < 7; i++) _feature.ServerSchedules.Add(Window("w" + i, T0.AddDays(i + 1), T0.AddDays(i + 2)));

        Register();

        Assert.Equal(5, Logged(LogLevel.Debug, " initialized with state NotScheduled.").Count);
        Assert.Single(Logged(LogLevel.Debug, "Initialized 2 additional future scheduled items for controller offers."));
        // w3 starts at T0 plus 3 + 1 days; an unknown schedule gives null and no exception.
        Assert.Equal(T0.AddDays(4), Game.Run(_processor.GetSoonestItemToScheduleInFuture("offers", "w3"))!.StartDate);
        Assert.Null(Game.Run(_processor.GetSoonestItemToScheduleInFuture("offers", "missing")));
    }

    [Fact]
    public void A_null_stored_entry_is_reported_and_skipped()
    {
        // The returned map is the live one, so the null lands in the state itself.
        // StoreScheduledItem could not do this, as it files an item by the item's own identifiers.
        _state.GetScheduledItemsForFeature("offers")["broken"] = null!;
        Store("w", ScheduleState.Started, T0.AddHours(-2), T0);
        Register();

        // The broken entry does not stop the loop: "w" is still ended in the same cycle.
        Assert.True(Cycle());

        Assert.Contains(Log.Exceptions, e => e is FeatureSchedulerException && e.Message == "Scheduled item for controller offers is null.");
        Assert.Equal(ScheduleState.Ended, Stored("w")!.CurrentState);
    }
}

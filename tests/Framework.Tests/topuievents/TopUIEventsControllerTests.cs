/*
 * Runs the whole `TopUIEventsController` against a fake cloud store, clock, analytics and
 * inventory taken from the base class. A test seeds the cloud document, starts the feature and
 * steps the game until an event runs, then records actions, claims rewards or restarts. Seeding
 * has to come first, because the feature loads the document once it is running. Results are
 * checked in the controller's live state, in the state saved on disk and in the analytics sent.
 * Merges are the usual way to earn experience.
 */
using Engine.Core;
using Framework.Tests.Inventory;
using Framework.Tests.Support;
using Platform.Cloud;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.Scheduling.Runtime;
using Quorvanta.TopUIEvents.Runtime;

namespace Framework.Tests.topuievents;

public sealed class TopUIEventsControllerTests : TopUIEventsTest
{
    private const string WaitingWarning =
        "TopUIEventsController: New event is being started but Firestore data has not been loaded yet. Waiting for data to be loaded before starting event.";

    /// <summary>
    /// Loads the saved state through a new reference, so it shows what was really written and not
    /// what the controller holds in memory.
    /// </summary>
    private static TopUIEventsStateDto OnDisk() =>
        new StateReference<TopUIEventsStateDto>(TopUIEventsController.TOP_UI_EVENTS_STATE_KEY, () => null!).LoadOrMigrateState();

    [Fact]
    public void A_started_window_becomes_the_current_event_with_a_zeroed_entry_saved_under_its_dated_id()
    {
        SeedDocument();
        var changes = new List<TopUIEventStateDto?>();
        // Subscribed before the feature starts, so that the very first change is caught.
        TopUIEventsController.OnCurrentEventChangedEvent += changes.Add;

        StartFeature();
        StepUntilEventRuns();

        // The id joins the event id with the start and end dates: 72 hours from January 6 end on
        // January 9.
        Assert.Equal("spring.2030-01-06.2030-01-09", Controller.CurrentEventConfiguration!.UniqueEventId);
        Assert.Equal((0, 0, 0), (Entry!.CurrentXp, Entry.CurrentLevel, Entry.CurrentUnclaimedIndex));
        Assert.Same(Entry, Assert.Single(changes));
        Assert.Equal("spring.2030-01-06.2030-01-09", OnDisk()._currentEventId);
        Assert.Equal(Start.AddHours(72), Controller.CurrentEventSchedule!.EndDate);
    }

    [Fact]
    public void A_new_event_with_the_cloud_offline_is_refused_and_retried_and_starts_once_a_download_succeeds()
    {
        // The window opens 2 hours ahead, so the first run saves the downloaded data but has no
        // event to start.
        SeedDocument(Start.AddHours(2));
        StartFeature();
        Cycles();
        Assert.Null(Controller.CurrentEventConfiguration);

        // The next start is offline, with the copy of the first run on disk, once the first window has opened.
        CloudApp.DefaultInstance.Store.Faults.Offline = true;
        // 3 hours take the clock past the opening at 2 hours, so the restarted feature finds a
        // window it has never started.
        Time.Advance(TimeSpan.FromHours(3));
        Restart();
        Cycles(3);

        // The cached copy is enough to make the feature available, but not to start a new event.
        // No entry may be created until fresh data arrives.
        Assert.Equal(FeatureAvailability.Available, Controller.Availability);
        Assert.Contains(WaitingWarning, Log.At(LogLevel.Warning));
        Assert.Null(Controller.CurrentEventConfiguration);
        Assert.True(Controller.IsWaitingForDataToStartNewEvent);
        Assert.Empty(State._eventsByDatedEventId!);

        CloudApp.DefaultInstance.Store.Faults.Offline = false;
        // Nothing is restarted here: the waiting controller tries again by itself once the store
        // can be reached.
        StepUntilEventRuns();

        Assert.Equal("spring.2030-01-06.2030-01-09", Controller.CurrentEventConfiguration!.UniqueEventId);
        Assert.False(Controller.IsWaitingForDataToStartNewEvent);
    }

    [Fact]
    public void A_window_that_resumes_after_a_restart_proceeds_on_cached_data_with_its_progress()
    {
        SeedDocument();
        StartFeature();
        StepUntilEventRuns();
        // Earns 3 points, which must still be there after the restart.
        Merge(7);

        CloudApp.DefaultInstance.Store.Faults.Offline = true;
        // Unlike a new event, this one already has a saved entry, so cached data is enough to go
        // on although the store is offline.
        Restart();
        StepUntilEventRuns();

        Assert.DoesNotContain(WaitingWarning, Log.At(LogLevel.Warning));
        Assert.Equal(3, Entry!.CurrentXp);
    }

    /// <summary>
    /// Columns are event id, previous state, new state, expected dated id and expected exception
    /// text. The event "ghost" has no record, and a null id leaves the window without metadata,
    /// which is reported as "unknown".
    /// </summary>
    public static TheoryData<string?, ScheduleState, ScheduleState, string?, string?> StateChanges => new()
    {
        { "spring", ScheduleState.NotScheduled, ScheduleState.Started, "spring.2030-02-01.2030-02-04", null },
        { "ghost", ScheduleState.NotScheduled, ScheduleState.Started, null, "Failed to create RuntimeEventConfiguration from scheduled event: ghost." },
        { null, ScheduleState.Started, ScheduleState.Started, null, "Failed to create RuntimeEventConfiguration from scheduled event: unknown." },
        { "spring", ScheduleState.Started, ScheduleState.Ended, null, null },
        { "spring", ScheduleState.Started, ScheduleState.CriticalError, null, null },
    };

    [Theory]
    [MemberData(nameof(StateChanges))]
    public void Every_state_change_is_accepted_a_start_making_its_event_current_when_it_can_be_configured(
        string? eventId, ScheduleState previous, ScheduleState current, string? datedId, string? exception)
    {
        // Windows far ahead: the scheduler itself starts nothing during the test.
        SeedDocument(Start.AddYears(1));
        StartFeature();
        var window = new ScheduledItem(TopUIEventsController.TOP_UI_EVENTS_SCHEDULABLE_FEATURE_ID, EventSchedule.CURRENT_TOP_UI_EVENT_SCHEDULE_ID,
            previous, ScheduleTimeType.Server, new DateTimeOffset(2030, 2, 1, 0, 0, 0, TimeSpan.Zero), new DateTimeOffset(2030, 2, 4, 0, 0, 0, TimeSpan.Zero),
            eventId == null ? null : new Dictionary<string, string> { [EventSchedule.EVENT_ID_SCHEDULE_METADATA_KEY] = eventId });
        // For an ending or an error the event is started first, so that there is a current event
        // to be cleared.
        if (current != ScheduleState.Started) Assert.True(Game.Run(Controller.ProcessScheduleStateChange(new ScheduleStateChange(window, ScheduleState.NotScheduled, ScheduleState.Started))));

        // The change is accepted even when the event cannot be configured; the problem shows only
        // as a logged exception.
        Assert.True(Game.Run(Controller.ProcessScheduleStateChange(new ScheduleStateChange(window, previous, current))));

        Assert.Equal(datedId, Controller.CurrentEventConfiguration?.UniqueEventId);
        Assert.Equal(datedId, State._currentEventId);
        Assert.Equal(exception == null ? [] : [exception], Log.Exceptions.OfType<TopUIEventsControllerException>().Select(e => e.Message));
    }

    [Fact]
    public void An_action_without_a_running_event_earns_nothing_and_is_not_kept_for_later()
    {
        SeedDocument(Start.AddHours(3));
        StartFeature();

        Assert.Null(Merge(7));

        // This reaches the opening of the window, so the event now runs, and its zero experience
        // shows that the earlier merge was dropped.
        Time.Advance(TimeSpan.FromHours(3));
        StepUntilEventRuns();
        Assert.Equal(0, Entry!.CurrentXp);
    }

    [Fact]
    public void An_action_completing_two_levels_reports_both_in_order_and_the_last_level_earns_nothing_more()
    {
        SeedDocument();
        StartFeature();
        StepUntilEventRuns();
        var progressed = new List<EventActionResultWithLevelProgress>();
        TopUIEventsController.OnEventProgressedEvent += progressed.Add;

        // 11 merges at 3 points each make 33: 10 complete level 0, 20 complete level 1, and the
        // last 3 go into level 2, which needs 30.
        var result = Controller.RecordEventAction("merge", 6, 11);

        Assert.Equal(33, result!.ExperienceGranted);
        Assert.Equal([(0, 0, 10, 10), (1, 0, 20, 20), (2, 0, 3, 30)],
            result.LevelProgressSegments.Select(s => (s.Level, s.StartExperience, s.EndExperience, s.MaxExperience)));
        Assert.Same(result, Assert.Single(progressed));
        // The analytics number is the level reached, so completing levels 0 and 1 sends "1" and
        // "2".
        Assert.Equal(["1", "2"], Sent("TopUIEventLevelReached").Select(e => e.Parameters["Level"]));
        Assert.All(Sent("TopUIEventLevelReached"), e => Assert.Equal(("spring", "2030-01-06"), (e.Parameters["EventId"], e.Parameters["start_date"])));
        Assert.Equal((2, 3), (OnDisk()._eventsByDatedEventId!["spring.2030-01-06.2030-01-09"]._currentLevel, OnDisk().GetCurrentEvent()!._currentXp));

        // Another 30 points are more than the 27 still missing, so the last level completes and
        // sends the third event. After that a merge returns null.
        Controller.RecordEventAction("merge", 6, 10);
        Assert.Null(Merge(6));
        Assert.Equal(3, Sent("TopUIEventLevelReached").Count);
    }

    [Fact]
    public void Losing_focus_sends_the_progress_of_each_action_once()
    {
        SeedDocument();
        StartFeature();
        StepUntilEventRuns();
        // Values 3 and 4 score under m3 for one point each, and 7 scores under m6 for three. Value
        // 2 matches no action and must not be counted.
        Merge(3);
        Merge(7);
        Merge(4);
        Merge(2);

        Application.SetFocused(false);
        Application.SetFocused(true);
        // The second loss of focus has nothing new to report, so the expected list below still
        // holds only one entry per action.
        Application.SetFocused(false);

        Assert.Equal(
            [("m3", "2", "2"), ("m6", "1", "3")],
            Sent("TopUIEventProgressMade").Select(e => (e.Parameters["Action"], e.Parameters["TimesPerformed"], e.Parameters["value"])));
        // The order of the parameters is checked as well as their names.
        Assert.Equal(["EventId", "Action", "TimesPerformed", "value", "start_date"],
            Analytics.Events.First(e => e.Name == "TopUIEventProgressMade").Parameters.Select(p => p.Key));
    }

    [Fact]
    public void The_claim_grants_the_waiting_levels_in_one_grouped_grant_and_marks_only_the_levels_it_granted()
    {
        SeedDocument();
        var journal = new List<string>();
        var hold = new TaskCompletionSource();
        // The grant waits on `hold`, which keeps the claim open while more experience comes in.
        var processor = new FakeProcessor(journal, "gems", "coins") { OnTransact = _ => hold.Task };
        InventoryRegistrar.Register(processor);
        StartFeature();
        StepUntilEventRuns();
        // 30 points at one each complete the first two levels, 10 and 20, so two rewards are
        // waiting.
        Controller.RecordEventAction("merge", 3, 30);
        Assert.True(Controller.HasUnclaimedLevelRewards);

        var claim = Controller.ClaimLevelRewards();
        // This completes the third level while the claim is still waiting for its grant.
        Controller.RecordEventAction("merge", 3, 30);
        hold.SetResult();
        var granted = Game.Run(claim);

        Assert.Equal([("gems", 12), ("coins", 10)], granted!.Select(t => (t.InventoryIdentifier, t.Quantity)));
        Assert.Equal(["gems +12", "coins +10"], journal);
        // Three levels are complete but only two are marked as claimed. Marking up to the current
        // level would lose the third reward.
        Assert.Equal((3, 2), (Entry!.CurrentLevel, Entry.CurrentUnclaimedIndex));
        Assert.Equal(2, OnDisk().GetCurrentEvent()!._currentUnclaimedIndex);

        Game.Run(Controller.ClaimLevelRewards());
        // The second claim grants only the third level's coins, so nothing is paid twice.
        Assert.Equal(["gems +12", "coins +10", "coins +30"], journal);
        Assert.False(Controller.HasUnclaimedLevelRewards);
    }

    /// <summary>
    /// The feature needs level 5. A level 1 player is let in only when the saved state already
    /// holds an event entry, even an old one.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 1, true)]
    [InlineData(0, 5, true)]
    public void The_unlock_level_is_waived_once_the_player_took_part_in_any_event(int entries, int playerLevel, bool unlocked)
    {
        Level.Level = playerLevel;
        var controller = new SceneObject("TopUIEvents").AddComponent<TopUIEventsController>(c =>
        {
            c._requiredLevelToUnlock = 5;
            c._currentLevelGetter = Level;
        });
        // Gives the controller an empty default state without loading anything, so the entry added
        // below is the only one.
        controller.InitializeDataToDefaultInMemory();
        for (var i = 0; i < entries; i++) controller.FeatureState!._eventsByDatedEventId!["old.2020-01-01.2020-01-04"] = new TopUIEventStateDto("old.2020-01-01.2020-01-04");

        Assert.Equal(unlocked, controller.IsFeatureUnlocked);
    }
}

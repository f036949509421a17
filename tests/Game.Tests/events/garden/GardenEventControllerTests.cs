/*
 * Checks how the garden controller answers the scheduler's state changes and what it does to the
 * saved record. The tests build a GardenEvent, hand it windows from GardenEventFixtures through
 * Change, and compare the answer, the running event, the log and the record. Track progress is
 * written straight into the record instead of being earned, so a test must start its window first,
 * as a later window resets that progress. Where saving matters, the record is read back from its
 * file.
 */
using Brewnix.GameboardEvent;
using Brewnix.Shop;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.Scheduling.Runtime;

namespace Game.Tests.Events.Garden;

public sealed class GardenEventControllerTests
{
    /// <summary>
    /// Compared as a whole string, so the refused rows fail if the controller's wording changes.
    /// </summary>
    private const string NotLoadedWarning =
        "GameboardEventController: New event is being started but Firestore data has not been loaded yet. Waiting for data to be loaded before starting event.";

    /// <summary>
    /// Until the cloud was read, a start is taken only if the window was already Started before and
    /// its event can be built from the cached data. That is why "spring" resumes from Started but
    /// is refused from NotScheduled, and "ghost" is refused even from Started. Once the cloud was
    /// read, "ghost" is taken but runs nothing. Changes that leave Started are taken without the
    /// cloud.
    /// </summary>
    public static TheoryData<string?, ScheduleState, ScheduleState, bool, bool, string?> StateChanges => new()
    {
        // event id, previous, current, cloud read this run -> accepted, running event
        { "spring", ScheduleState.NotScheduled, ScheduleState.Started, false, false, null },
        { "spring", ScheduleState.TransientError, ScheduleState.Started, false, false, null },
        { "spring", ScheduleState.Started, ScheduleState.Started, false, true, "spring" },
        { "spring", ScheduleState.NotScheduled, ScheduleState.Started, true, true, "spring" },
        { null, ScheduleState.Started, ScheduleState.Started, false, false, null },
        { "ghost", ScheduleState.Started, ScheduleState.Started, false, false, null },
        { "ghost", ScheduleState.NotScheduled, ScheduleState.Started, true, true, null },
        { "spring", ScheduleState.Started, ScheduleState.Ended, false, true, null },
        { "spring", ScheduleState.Started, ScheduleState.CriticalError, false, true, null },
        { "spring", ScheduleState.Started, ScheduleState.NotScheduled, false, true, null },
    };

    [Theory]
    [MemberData(nameof(StateChanges))]
    public void A_start_is_refused_only_for_a_fresh_or_unbuildable_window_before_the_cloud_was_read_and_every_other_change_is_taken(
        string? eventId, ScheduleState previous, ScheduleState current, bool readFromCloud, bool accepted, string? running)
    {
        using var garden = new GardenEvent(readFromCloud: readFromCloud);
        // A marker that differs from the default and must be set before the change, so that a
        // reset of the record can be seen afterwards.
        garden.Record.hasShownInfo = true;

        var answer = garden.Change(new ScheduleStateChange(GardenEventFixtures.Window(eventId), previous, current));

        Assert.Equal(accepted, answer);
        Assert.Equal(running, garden.Controller.CurrentEventConfiguration?.EventData.EngineId);
        // The warning belongs to refusals alone, so it must be missing whenever the change was
        // taken.
        Assert.Equal(!accepted, garden.Log.Lines.Contains((LogLevel.Warning, NotLoadedWarning)));
        // A refused start changes nothing; a taken change that runs no event leaves the record at its defaults.
        Assert.Equal(!accepted, garden.Record.hasShownInfo);
        // A start that was taken but runs no event must report why, as exactly one controller
        // exception naming the event id.
        if (accepted && running == null && current == ScheduleState.Started)
            Assert.Equal("Failed to create RuntimeGameboardEventConfiguration from scheduled event: " + (eventId ?? "unknown") + ".",
                Assert.Single(garden.Log.Exceptions.OfType<GameboardEventControllerException>()).Message);
    }

    [Fact]
    public void The_record_starts_over_only_for_a_window_that_starts_later_than_the_one_it_holds()
    {
        using var garden = new GardenEvent();
        var first = garden.StartSpring();
        garden.TrackState.currentPoints = 7;
        var changes = new List<string?>();
        // Subscribed after StartSpring, so the first start is not in the list.
        garden.Controller.OnCurrentEventChangedEvent += c => changes.Add(c?.UniqueEventId);

        Assert.True(garden.Change(GardenEventFixtures.Start(first, ScheduleState.Started)));
        Assert.Equal(7, garden.TrackState.currentPoints);
        // A window from 2026-02-23 becomes the running event, yet the points stay, because it
        // starts before the window the record holds.
        Assert.True(garden.Change(GardenEventFixtures.Start(GardenEventFixtures.Window(start: first.StartDate.AddDays(-7)), ScheduleState.Started)));
        Assert.Equal(7, garden.TrackState.currentPoints);

        var later = GardenEventFixtures.Window(start: first.StartDate.AddDays(7));
        Assert.True(garden.Change(GardenEventFixtures.Start(later)));

        Assert.Equal(0, garden.TrackState.currentPoints);
        // Read from the file, which shows that the new window's start was saved and not only kept
        // in memory.
        Assert.Equal(later.StartDate.UtcTicks, garden.OnDisk()._startDateTicks);
        // The event is raised for the repeated window too. The ids are made of the event id and
        // the window's start and end dates.
        Assert.Equal(["spring.2026-03-02.2026-03-09", "spring.2026-02-23.2026-03-02", "spring.2026-03-09.2026-03-16"], changes);
    }

    [Fact]
    public void An_end_keeps_the_unclaimed_levels_rewards_in_level_order_outside_the_cleared_record_and_unbinds_the_offer()
    {
        using var garden = new GardenEvent();
        var window = garden.StartSpring();
        Assert.IsType<GardenGE_PersonalOfferGameboardEventStateConfig>(PersonalOffersManager.Instance!.GameboardEventStateConfig);
        // Level 3 means that levels 0, 1 and 2 were reached. With level 1 claimed, levels 0 (5
        // gems, 10 coins) and 2 (20 energy) are owed, and the 3 gems of level 1 are not.
        garden.TrackState.currentLevel = 3;
        garden.TrackState.claimedFree = [1];
        // No board yet: the gift waits, kept in the record's file.
        Assert.True(garden.Change(GardenEventFixtures.End(window)));

        var saved = garden.OnDisk();
        Assert.Equal([("gems", 5), ("coins", 10), ("energy", 20)], saved.previousRunRewards!.Select(t => (t.InventoryIdentifier, t.Quantity)));
        // The progress and the start date are back at zero while the gift stays in the same saved
        // record.
        Assert.Equal((0, 0L), (saved.eventRewardTrackState!.currentLevel, saved._startDateTicks));
        Assert.Null(garden.Controller.CurrentEventConfiguration);
        Assert.Null(PersonalOffersManager.Instance.GameboardEventStateConfig);
    }

    [Fact]
    public void An_end_with_every_reached_level_claimed_keeps_no_gift()
    {
        using var garden = new GardenEvent();
        var window = garden.StartSpring();
        garden.TrackState.currentLevel = 2;
        // Levels count from 0, so these two are the whole of what level 2 has reached.
        garden.TrackState.claimedFree = [0, 1];

        Assert.True(garden.Change(GardenEventFixtures.End(window)));

        // Nothing owed is stored as null, not as an empty list.
        Assert.Null(garden.OnDisk().previousRunRewards);
    }

    [Fact]
    public void Entering_the_board_needs_the_feature_available_unlocked_and_an_event()
    {
        using var garden = new GardenEvent(level: 3);
        // StartSpring itself checks that an event runs, so the refusal below cannot come from a
        // missing event.
        garden.StartSpring();

        Assert.False(garden.Game.Result(garden.Controller.GoToGameboardScene()));
    }
}

/*
 * Follows a grant of minutes from the inventory into a running micro event. Transacting an event
 * id shows a popup, the popup's first tick activates the event, and the start and end ticks are
 * then recorded in State while Boost holds the id. The tests seed the document and start the
 * feature first, since without a controller the processor has nothing to work on. Later cases
 * break the path midway, by losing network time or closing the popup, and check that no
 * half-started event remains.
 */
using Engine.Core;
using Quorvanta.Inventory.Runtime;
using Quorvanta.MicroEvents.Runtime;

namespace Framework.Tests.microevents;

public sealed class MicroEventGrantTests : MicroEventsTest
{
    /// <summary>Calls <see cref="Shown"/> when its object is switched on: as the popup shows, before the popup's own tick.</summary>
    private sealed class WhenShown : SceneBehaviour
    {
        /// <summary>
        /// The handler set by the test clears this field before it closes the popup, so a later
        /// show of the same popup goes through undisturbed.
        /// </summary>
        public Action? Shown;

        /// <summary>
        /// Without a handler, enabling the object does nothing.
        /// </summary>
        protected override void OnEnable() => Shown?.Invoke();
    }

    [Fact]
    public void A_grant_starts_the_event_through_its_popup_and_a_second_grant_adds_its_full_minutes()
    {
        SeedDocument();
        StartFeature();
        var changed = 0;
        MicroEventsController.OnRunningMicroEventsChanged += () => changed++;

        Grant("me_a", 20);
        var start = Now;
        Assert.Equal(start.AddMinutes(20), EndOf("me_a"));
        Assert.Equal("me_a", Boost.MicroEventId);
        Assert.True(Boost.TryGetFactor(out var factor));
        Assert.Equal(1.5, factor);
        Assert.Equal(1, changed);

        // Time passes before the second grant to show that an extension is added to the recorded
        // end and not to the present: 20 + 3 = 23 minutes after the start, whatever part has
        // already run.
        Time.Advance(TimeSpan.FromMinutes(7.5));
        Grant("me_a", 3);

        Assert.Equal(start.AddMinutes(23), EndOf("me_a"));
        // The start tick keeps its first value when the event is extended.
        Assert.Equal(start.UtcTicks, State.RunningEventIdsToStartAtTicks["me_a"]);
        Assert.Contains("Extending micro event me_a by 3 minutes.", Log.At(LogLevel.Debug));
        // Still 1: an extension does not raise the change event, as the set of running events
        // stays the same.
        Assert.Equal(1, changed);
    }

    [Fact]
    public void A_grant_while_another_event_of_its_category_runs_is_refused_but_the_running_one_extends()
    {
        SeedDocument();
        StartFeature();
        Grant("me_a", 20);

        // me_b shares its category with the running me_a and is refused, while me_a itself may be
        // granted again: 20 + 5 = 25 minutes. me_c is in a free category.
        Grant("me_b", 10);
        Grant("me_a", 5);

        Assert.Contains("Cannot transact with micro event because it is not unlocked or a micro event in the same category is already running: InventoryTransaction: me_b x10",
            Log.At(LogLevel.Info));
        Assert.Equal(["me_a"], State.RunningEventIdsToEndAtTicks.Keys);
        Assert.Equal(Now.AddMinutes(25), EndOf("me_a"));
        Assert.False(Controller.IsMicroEventUnlockedAndAvailable("me_b"));
        Assert.True(Controller.IsMicroEventUnlockedAndAvailable("me_c"));
    }

    /// <summary>
    /// The amount owned is the time left rounded down. In the first case 29.5 of 120 minutes pass,
    /// and 90.5 counts as 90; in the second the event still runs with 0.9 minutes left but counts
    /// as 0.
    /// </summary>
    [Theory]
    [InlineData(90.5, 90)]
    [InlineData(0.9, 0)]
    public void A_running_event_owns_its_whole_minutes_left(double minutesLeft, int owned)
    {
        SeedDocument();
        StartFeature();
        Grant("me_a", 120);
        Time.Advance(TimeSpan.FromMinutes(120 - minutesLeft));

        Assert.Equal(owned, InventoryRegistrar.GetAmountOwned("me_a"));
        Assert.Equal(0, InventoryRegistrar.GetAmountOwned("me_c"));
    }

    [Theory]
    [InlineData(0, "Cannot apply a non-positive quantity to a micro event: InventoryTransaction: me_a x0")]
    [InlineData(-5, "Cannot apply a non-positive quantity to a micro event: InventoryTransaction: me_a x-5")]
    public void A_grant_of_no_minutes_is_an_error_and_changes_nothing(int minutes, string error)
    {
        SeedDocument();
        StartFeature();

        Grant("me_a", minutes);

        Assert.Contains(error, Log.At(LogLevel.Error));
        Assert.Empty(State.RunningEventIdsToEndAtTicks);
        Assert.Null(Boost.MicroEventId);
    }

    [Fact]
    public void Without_the_controller_a_grant_is_an_error_and_the_processor_answers_nothing()
    {
        // StartFeature is not called here, so the processor finds no controller. It logs the error
        // and gives empty answers instead of throwing.
        var processor = new MicroEventsTransactionProcessor();

        Game.Run(processor.Transact(new InventoryTransaction("me_a", 10)));

        Assert.Contains("Cannot transact with micro events because the controller is null: InventoryTransaction: me_a x10", Log.At(LogLevel.Error));
        Assert.Empty(processor.InventoryIdentifiers);
        Assert.False(processor.IsItemUnlocked("me_a"));
        Assert.True(processor.GetSpriteOrPrefab("me_a", null).IsNone);
    }

    [Fact]
    public void The_processor_routes_every_cached_definition()
    {
        SeedDocument();
        StartFeature();

        Assert.True(InventoryRegistrar.IsValidIdentifier("me_a"));
        Assert.True(InventoryRegistrar.IsValidIdentifier("me_c"));
        Assert.Equal(["me_a", "me_b", "me_c"], Controller.GetAllMicroEventIds());
    }

    [Fact]
    public void A_start_whose_recording_finds_no_network_time_fails_and_leaves_no_boost_until_the_time_is_back()
    {
        SeedDocument();
        StartFeature();
        // The grant is not awaited, so that the network can be cut between the request and the
        // popup's first tick.
        var grant = InventoryRegistrar.Transact([new("me_a", 20)]);
        // Offline before the popup shows: its first tick, which activates the event, may come in the very frame it shows.
        Time.Offline();
        Game.StepUntil(() => Popups.CurrentlyShownPopup == Popup);
        Passes();

        Assert.Contains("Unexpectedly failed to get cached server time when recording micro event start.", Log.At(LogLevel.Error));
        Assert.Contains("Failed to execute micro event started callback for testBoost", Log.At(LogLevel.Warning));
        Assert.Empty(State.RunningEventIdsToEndAtTicks);
        Assert.Null(Boost.MicroEventId);
        Assert.False(Boost.TryGetFactor(out _));
        // The failed start leaves the transaction open. It completes below without a second grant,
        // once the time can be read again.
        Assert.False(grant.IsCompleted);

        Time.Online();
        Time.Advance(TimeSpan.FromSeconds(5));
        Game.StepUntilWithWorkers(() => grant.IsCompleted);

        Assert.Equal("me_a", Boost.MicroEventId);
        Assert.True(Controller.IsMicroEventRunning("me_a"));
    }

    [Fact]
    public void A_grant_whose_popup_closes_before_activation_fails_and_the_next_event_of_the_kind_reads_its_own_configuration()
    {
        SeedDocument();
        StartFeature();
        // Closed as it shows: its first tick, which activates the event, may come in that very frame.
        Popup.SceneObject.Find("Content")!.AddComponent<WhenShown>(w => w.Shown = () => { w.Shown = null; Popup.ClosePopup(); });
        // Here the transaction does complete although nothing was started, unlike the loss of
        // network time, which keeps it pending.
        var grant = InventoryRegistrar.Transact([new("me_a", 20)]);
        Game.StepUntil(() => grant.IsCompleted);

        Assert.Contains("Failed to start micro event testBoost", Log.At(LogLevel.Warning));
        Assert.Null(Boost.MicroEventId);
        Assert.Empty(State.RunningEventIdsToEndAtTicks);

        // me_c is of the same kind but has factor 3.0. A configuration left over from the failed
        // me_a would give 1.5.
        Grant("me_c", 10);

        Assert.True(Boost.TryGetFactor(out var factor));
        Assert.Equal(3.0, factor);
    }
}

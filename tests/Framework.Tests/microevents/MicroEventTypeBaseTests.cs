/*
 * Covers what the controller of one event kind does by itself: reading its descriptor, honouring
 * its unlock level, refusing starts and keeping its held event across a restart. The held id lives
 * in the kind's own state, apart from the start and end ticks in the micro events record, so the
 * two can disagree. The restart tests save both before Restart, which loads them again, and check
 * which of them prevails.
 */
using Engine.Core;
using Framework.Tests.features;
using Quorvanta.MicroEvents.Runtime;

namespace Framework.Tests.microevents;

public sealed class MicroEventTypeBaseTests : MicroEventsTest
{
    [Fact]
    public void The_type_controller_takes_its_editor_values_from_its_descriptor_and_its_level_from_the_parent()
    {
        SeedDocument();
        StartFeature();

        Assert.Equal("testBoost", Boost.MicroEventType);
        Assert.Equal(3, Boost.RequiredLevelToUnlock);
        Assert.Equal("mint", Boost.Flavour);
        Assert.Same(Controller.SceneObject, Boost.SceneObject.Parent);
        Assert.True(Boost.IsUnlocked);
        // The required level is 3, so falling to 2 locks the kind at once.
        Level.Level = 2;
        Assert.False(Boost.IsUnlocked);
    }

    [Fact]
    public void A_level_below_the_kind_refuses_starts_and_stops_its_updates_but_keeps_a_held_event()
    {
        SeedDocument();
        StartFeature();
        Grant("me_a", 30);
        Passes();
        // Taken after some passes at a sufficient level, so that an unchanged count below means
        // the updates stopped and not that they never began.
        var updates = Boost.Updates;
        Assert.True(updates > 0);

        Level.Level = 2;
        Passes();
        // me_c would be free to start by its category; the level is what stops it.
        Grant("me_c", 10);

        Assert.Equal(updates, Boost.Updates);
        Assert.Equal("me_a", Boost.MicroEventId);
        Assert.Equal(["me_a"], State.RunningEventIdsToEndAtTicks.Keys);
    }

    [Fact]
    public void Starting_the_held_event_again_is_refused_without_touching_the_record()
    {
        SeedDocument();
        StartFeature();
        Grant("me_a", 30);

        // The start function would report success, so the refusal comes from the id already being
        // held.
        var again = Game.Run(Boost.StartMicroEvent("me_a", () => Task.FromResult(true)));

        Assert.False(again);
        Assert.Equal("me_a", Boost.MicroEventId);
    }

    [Fact]
    public void A_configuration_the_kind_refuses_fails_every_start_with_the_reason_logged()
    {
        WriteDescriptor("TestBoostMicroEventController", """{"kind": "testBoost"}""");
        // The schedule list is empty, so the grant below is the one thing that can start me_bad.
        // Its configuration does carry a factor, written as the whole number 2, and the kind
        // rejects it.
        Seed("serverData/microEvents", """
            {"_uI": "microEvents", "_uA": {"$serverTimestamp": true}, "s": [],
             "e": [{"_uI": "me_bad", "t": "testBoost", "c": "energy", "d": {"n": "Bad", "f": 2}}]}
            """);
        StartFeature();

        Grant("me_bad", 10);

        Assert.Contains("Failed to start micro event testBoost because the event configuration data could not be fetched or transformed.", Log.At(LogLevel.Error));
        Assert.Contains("Unexpected error converting Firestore data for micro event testBoost to type TestBoostConfig", Log.At(LogLevel.Debug));
        Assert.Contains(Log.Exceptions, e => e is ArgumentException { Message: "Factor is missing or invalid" });
        // The configuration is converted before anything is recorded, so a refusal leaves no
        // running event behind.
        Assert.Empty(State.RunningEventIdsToEndAtTicks);
    }

    [Fact]
    public void A_restart_keeps_a_running_event_held_by_its_type()
    {
        SeedDocument();
        StartFeature();
        Grant("me_a", 30);
        TestSaveManager.SaveFeatureStates();

        Restart();

        Assert.Equal("me_a", Boost.MicroEventId);
        Assert.True(Boost.IsMicroEventActive);
        Assert.True(Boost.TryGetFactor(out var factor));
        Assert.Equal(1.5, factor);
    }

    [Fact]
    public void A_held_event_the_micro_events_record_no_longer_lists_is_ended_at_initialisation()
    {
        SeedDocument();
        StartFeature();
        Grant("me_a", 30);
        // Both tick maps are emptied and saved while the kind's state still holds me_a. This
        // builds the disagreement that initialisation has to settle.
        State.RunningEventIdsToEndAtTicks.Clear();
        State.RunningEventIdsToStartAtTicks.Clear();
        TestSaveManager.SaveFeatureStates();

        Restart();

        Assert.Null(Boost.MicroEventId);
        // The held event goes through the normal end, counted once, and is not merely forgotten.
        Assert.Equal(1, Boost.Ends);
        Assert.Contains("Micro event testBoost is not active on controller initialization but is still set as active in the feature state. Ending the event.",
            Log.At(LogLevel.Debug));
    }
}

/*
 * Checks the life of a feature controller: registering, waiting for its state, migrating,
 * initialising, ticking, shutting down and starting again. Create makes a controller in a scene
 * object of its own, TestSaveManager supplies the state it waits for, and stepping the game moves
 * it on. SampleFeature exposes hooks and counters, so a test can make a stage fail and see how far
 * the controller got; the order of stages is read from the Debug log. The later tests cover
 * features locked behind a level and saving to files or an outside store.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Framework.Tests.Support;
using Quorvanta.Features.Runtime;
using Quorvanta.Save.Runtime;

namespace Framework.Tests.features;

public sealed class FeatureControllerTests : HeadlessFrameworkTest
{
    private const string SampleFullName = "Framework.Tests.features.SampleFeature";

    /// <summary>
    /// The configure action is passed to AddComponent, so hooks and levels are set as the component
    /// is added and before any frame is stepped.
    /// </summary>
    private static T Create<T>(Action<T>? configure = null) where T : SceneBehaviour, new() =>
        new SceneObject(typeof(T).Name).AddComponent<T>(c => configure?.Invoke(c));

    private SampleFeature AvailableSample(double secondsPerFrame = 1.0 / 60, Action<SampleFeature>? configure = null)
    {
        var feature = Create(configure);
        // The feature has to exist before the states are filled, since it is the registered
        // controllers that receive them; without a state it would stay pending.
        TestSaveManager.InitializeFeatureStatesToDefaults();
        Game.StepUntil(() => feature.IsFeatureAvailable, secondsPerFrame: secondsPerFrame);
        return feature;
    }

    [Fact]
    public void A_feature_waits_pending_until_its_state_arrives_and_then_becomes_available()
    {
        var feature = Create<SampleFeature>();
        // Several frames without a state show that time alone does not move the feature past
        // pending.
        Game.StepFrames(5);
        Assert.Equal(FeatureAvailability.Pending, feature.Availability);

        TestSaveManager.InitializeFeatureStatesToDefaults();
        Game.StepUntil(() => feature.IsFeatureAvailable);

        Assert.Equal(
            [
                "SampleFeature starting up",
                "SampleFeature feature availability updated: Pending",
                "SampleFeature waiting on state load",
                "SampleFeature waiting on pre-initialization check",
                "SampleFeature initializing",
                "SampleFeature feature availability updated: Available",
            ],
            Log.At(LogLevel.Debug));
        // The controller's object has been moved to the scene that outlives scene loads, so a
        // scene change does not take the feature with it.
        Assert.Equal("DontDestroyOnLoad", feature.SceneObject.Scene.Name);
    }

    /// <summary>
    /// Any difference counts, so a record of version 5 is migrated to 3 just like one of version 1.
    /// When migration fails the feature still becomes available, with value 4 kept and the version
    /// left at 1; the new version is written only after success.
    /// </summary>
    [Theory]
    [InlineData(3, false, null, 3)]
    [InlineData(1, false, "SampleFeature migrating feature data from version 1 to version 3", 3)]
    [InlineData(5, false, "SampleFeature migrating feature data from version 5 to version 3", 3)]
    [InlineData(1, true, "SampleFeature failed to migrate feature data from version 1 to version 3 due to unexpected error.", 1)]
    public void The_record_is_migrated_only_when_its_version_differs(int storedVersion, bool migrationFails, string? line, int finalVersion)
    {
        var migrations = 0;
        var feature = Create<SampleFeature>(f => f.OnMigrate = () =>
        {
            migrations++;
            return migrationFails ? Task.FromException(new InvalidOperationException("no")) : Task.CompletedTask;
        });
        var store = new FakeUserStateIO { Stored = { ["sampleState"] = $$"""{"version":{{storedVersion}},"value":4}""" } };

        Game.Run(feature.LoadPersistentDataFromExternalLocation(store));
        Game.StepUntil(() => feature.IsFeatureAvailable);

        Assert.Equal(storedVersion == 3 ? 0 : 1, migrations);
        Assert.Equal((4, finalVersion), (feature.FeatureState!.value, feature.FeatureState.version));
        // A failing migration logs two lines, the start and the failure, so the filter picks up
        // both.
        var migrationLines = Log.At(LogLevel.Debug).Where(l => l!.Contains("migrat")).ToList();
        Assert.Equal(line == null ? [] : migrationFails
            ? ["SampleFeature migrating feature data from version 1 to version 3", line]
            : [line], migrationLines);
    }

    [Fact]
    public void Ticks_come_every_half_second_give_or_take_the_jitter_in_scaled_time()
    {
        // A fixed seed makes the jitter, and with it the counts below, the same on every run.
        EngineRandom.InitState(7);
        const double frame = 0.005;
        var feature = AvailableSample(frame);
        Game.Step(frame);
        // The first tick comes right after the feature becomes available, not half a second later.
        Assert.Single(feature.TickTimes);

        Game.StepSeconds(10, frame);

        var intervals = feature.TickTimes.Zip(feature.TickTimes.Skip(1), (a, b) => b - a).ToList();
        // Follows from the limits on one interval: 10 / 0.45 gives 22 at most and 10 / 0.555 gives
        // 18 at least.
        Assert.InRange(intervals.Count, 18, 22);
        // A tick can run only on a frame, so it may come up to one frame after the jittered time;
        // the last term allows for float rounding.
        Assert.All(intervals, i => Assert.InRange(i, 0.45f, 0.55f + (float)frame + 1e-4f));
        // Frame steps alone could spread equal intervals by about 0.005 seconds, well below this
        // limit, so passing it needs real jitter.
        Assert.True(intervals.Max() - intervals.Min() > 0.02f, "the jitter should vary the intervals");

        GameTime.TimeScale = 0;
        var ticks = feature.TickTimes.Count;
        Game.StepSeconds(3);
        Assert.Equal(ticks, feature.TickTimes.Count);

        GameTime.TimeScale = 1;
        Game.StepSeconds(1.2);
        // The three stopped seconds are not made up for: catching up would add about six ticks,
        // while 1.2 seconds have room for two or three.
        Assert.InRange(feature.TickTimes.Count - ticks, 2, 3);
    }

    [Fact]
    public void A_throwing_tick_is_logged_each_time_and_the_ticks_go_on()
    {
        var feature = AvailableSample(configure: f => f.OnTick = () => throw new InvalidOperationException("tick"));

        Game.StepSeconds(2);

        // Ticks at about 0, 0.5, 1, 1.5 and 2 seconds make four or five, depending on the jitter.
        Assert.InRange(feature.TickTimes.Count, 4, 5);
        // The time is noted even when the hook throws, so equal counts mean that each tick failed
        // once and was logged once.
        Assert.Equal(feature.TickTimes.Count, Logged(LogLevel.Debug, "SampleFeature failed InternalUpdate() due to unexpected error.").Count);
        Assert.Equal(feature.TickTimes.Count, Log.Exceptions.Count);
    }

    [Fact]
    public void Shutdown_during_the_state_wait_cancels_the_initialisation_without_calling_the_feature()
    {
        var feature = Create<SampleFeature>();
        // One frame takes the feature into its wait for a state, which is not supplied until after
        // the shutdown.
        Game.Step();

        Game.Run(feature.Shutdown());

        Assert.Equal(FeatureAvailability.RequiresInitialization, feature.Availability);
        Assert.Single(Logged(LogLevel.Debug, "SampleFeature Initialize() cancelled."));
        // The feature's own shutdown is not called, because its initialisation had not been
        // reached.
        Assert.Equal(0, feature.ShutdownCalls);

        TestSaveManager.InitializeFeatureStatesToDefaults();
        // The cancelled feature is not restarted by the arrival of its state; it takes an explicit
        // Initialize().
        Game.Run(feature.Initialize());
        Assert.True(feature.IsFeatureAvailable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shutdown_of_an_available_feature_returns_it_to_requiring_initialisation(bool shutdownFails)
    {
        var feature = AvailableSample(configure: f =>
            f.OnShutdown = () => shutdownFails ? Task.FromException(new InvalidOperationException("stop")) : Task.CompletedTask);

        Game.Run(feature.Shutdown());
        var ticks = feature.TickTimes.Count;
        // Longer than the longest interval of about 0.55 seconds, so a loop still running would
        // have ticked at least once.
        Game.StepSeconds(1);

        // A shutdown that throws is logged but has the same outcome: the feature can be
        // initialised again.
        Assert.Equal((FeatureAvailability.RequiresInitialization, 1), (feature.Availability, feature.ShutdownCalls));
        Assert.Equal(shutdownFails ? 1 : 0, Logged(LogLevel.Debug, "SampleFeature failed to Shutdown() due to unexpected error.").Count);
        Assert.Equal(ticks, feature.TickTimes.Count);
    }

    /// <summary>
    /// Returning Unavailable and throwing during initialisation end in the same state; only the
    /// throw is logged as a failure.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_unavailable_feature_stays_unavailable(bool initializationThrows)
    {
        var feature = Create<SampleFeature>(f => f.OnInitialize = _ => initializationThrows
            ? Task.FromException<FeatureAvailability>(new InvalidOperationException("init"))
            : Task.FromResult(FeatureAvailability.Unavailable));
        TestSaveManager.InitializeFeatureStatesToDefaults();
        Game.StepFrames(3);
        Assert.Equal(FeatureAvailability.Unavailable, feature.Availability);
        Assert.Equal(initializationThrows ? 1 : 0, Logged(LogLevel.Debug, "SampleFeature failed to Initialize() due to unexpected error.").Count);

        // Shutdown does not reset an unavailable feature to requiring initialisation, which is why
        // the Initialize() after it is ignored and ShutdownCalls stays 0.
        Game.Run(feature.Shutdown());
        Game.Run(feature.Initialize());

        Assert.Equal((FeatureAvailability.Unavailable, 0), (feature.Availability, feature.ShutdownCalls));
        Assert.Single(Logged(LogLevel.Debug, "SampleFeature.Initialize() ignored; called when feature availability is already Unavailable"));
    }

    [Fact]
    public void Initialize_while_pending_or_available_is_ignored_at_once()
    {
        var feature = Create<SampleFeature>();
        Game.Step();

        // The ignored call returns a finished task, so awaiting it does not wait for the
        // initialisation already under way.
        Assert.True(feature.Initialize().IsCompleted);
        TestSaveManager.InitializeFeatureStatesToDefaults();
        Game.StepUntil(() => feature.IsFeatureAvailable);
        Assert.True(feature.Initialize().IsCompleted);

        Assert.Equal(
            [
                "SampleFeature.Initialize() ignored; called when feature availability is already Pending",
                "SampleFeature.Initialize() ignored; called when feature availability is already Available",
            ],
            Logged(LogLevel.Debug, "ignored"));
    }

    [Fact]
    public void A_second_controller_of_a_class_is_destroyed_and_leaves_the_first_registered()
    {
        var first = Create<SampleFeature>();
        var second = Create<SampleFeature>();
        Game.Step();

        Assert.Equal(["FeatureController: " + SampleFullName + " already exists in scene."], Log.At(LogLevel.Warning));
        // The newcomer gives way with its whole scene object, and the lookups below still find the
        // first controller.
        Assert.False(SceneObject.IsAlive(second.SceneObject));
        Assert.Equal(FeatureAvailability.Unavailable, second.Availability);
        Assert.Same(first, FeatureControllerBase.GetFeatureController<SampleFeature>());
        Assert.Equal([first], FeatureControllerBase.GetAllFeatureControllers());
        // Only one start is logged, so the second controller was turned away before its start
        // began.
        Assert.Single(Logged(LogLevel.Debug, "starting up"));
        Assert.Single(Logged(LogLevel.Debug, "availability updated: Unavailable"));
    }

    [Fact]
    public void Lookups_warn_about_missing_or_mistyped_controllers_and_destruction_unregisters()
    {
        Assert.Null(FeatureControllerBase.GetFeatureController<OtherFeature>());
        Assert.False(FeatureControllerBase.TryGetFeatureController<OtherFeature>(out _));
        var sample = Create<SampleFeature>();
        // The type argument says what the caller wants back, the parameter says which class to
        // look up. SampleFeature is found but is not an OtherFeature, so the result is null with a
        // warning; asking for the interface it implements succeeds.
        Assert.Null(FeatureControllerBase.GetFeatureController<OtherFeature>(typeof(SampleFeature)));
        Assert.Same(sample, FeatureControllerBase.GetFeatureController<IFeatureController>(typeof(SampleFeature)));

        Assert.Equal(
            [
                "FeatureController.GetFeatureController: Framework.Tests.features.OtherFeature does not exist in scene.",
                "FeatureController.GetFeatureController: " + SampleFullName + " exists in scene but is not of type Framework.Tests.features.OtherFeature.",
            ],
            Log.At(LogLevel.Warning));

        SceneObject.Destroy(sample.SceneObject);
        Game.Step();

        Assert.Equal(FeatureAvailability.Unavailable, sample.Availability);
        Assert.False(FeatureControllerBase.TryGetFeatureController<SampleFeature>(out _));
        Assert.Empty(FeatureControllerBase.GetAllFeatureControllers());
        // Still the two warnings from above: TryGetFeatureController misses without logging, both
        // for a class that was not there and for one that has been destroyed.
        Assert.Equal(2, Log.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void A_failing_start_hook_keeps_the_feature_from_initialising()
    {
        var feature = Create<FailingStartFeature>();
        TestSaveManager.InitializeFeatureStatesToDefaults();
        Game.StepFrames(3);

        // The feature has its state and still goes no further: the start hook runs before Pending
        // is set, so the log ends with the first line.
        Assert.Equal(FeatureAvailability.RequiresInitialization, feature.Availability);
        Assert.Equal(["FailingStartFeature starting up"], Log.At(LogLevel.Debug));
    }

    [Fact]
    public void An_unlockable_feature_waits_for_its_level_and_keeps_reinitialisation_waiting()
    {
        var level = new FixedLevelGetter { Level = 3 };
        var locked = Create<LockedFeature>(f =>
        {
            f._requiredLevelToUnlock = 5;
            f._currentLevelGetter = level;
        });
        // Filling the states serves both features, so from here on the locked one is held back by
        // its level alone.
        var sample = AvailableSample();
        Game.StepFrames(5);
        Assert.Equal(FeatureAvailability.Pending, locked.Availability);

        var reinitialization = FeatureControllerBase.ReinitializeAllFeatureControllers();
        Game.StepFrames(30);
        // The sample has been shut down, but the task waits for every feature, including the one
        // that cannot pass at level 3.
        Assert.False(reinitialization.IsCompleted);
        Assert.Equal(1, sample.ShutdownCalls);

        level.Level = 5;
        Game.Run(reinitialization);

        Assert.True(locked.IsFeatureAvailable && sample.IsFeatureAvailable);
        // The waiting line appears twice because the reinitialisation cancels the first wait and
        // starts another; only the second one completes, and the cancellation is logged once
        // below.
        Assert.Equal(
            [
                "Preinitialization check waiting for feature LockedFeature to be unlocked",
                "Preinitialization check waiting for feature LockedFeature to be unlocked",
                "Preinitialization check for LockedFeature unlock completed",
            ],
            Log.At(LogLevel.Info));
        Assert.Single(Logged(LogLevel.Debug, "LockedFeature Initialize() cancelled."));
    }

    [Fact]
    public void A_reinitialisation_up_to_locked_features_completes_while_a_locked_one_still_waits_for_its_level()
    {
        var level = new FixedLevelGetter { Level = 3 };
        var locked = Create<LockedFeature>(f =>
        {
            f._requiredLevelToUnlock = 5;
            f._currentLevelGetter = level;
        });
        var sample = AvailableSample();
        Game.StepFrames(5);

        // Run to its end with the level still at 3, which the plain reinitialisation above cannot
        // do.
        Game.Run(FeatureControllerBase.ReinitializeAllFeatureControllersUpToLockedOnes(CancellationToken.None));

        Assert.Equal(1, sample.ShutdownCalls);
        Assert.True(sample.IsFeatureAvailable);
        // This flag tells a feature held back by its level from one that is pending for another
        // reason or already available.
        Assert.True(locked.IsWaitingForUnlock);
        Assert.False(sample.IsWaitingForUnlock);

        // The wait goes on after the task has finished, so reaching the level is enough and no
        // further call is needed.
        level.Level = 5;
        Game.StepFrames(5);
        Assert.True(locked.IsFeatureAvailable);
        Assert.False(locked.IsWaitingForUnlock);
    }

    [Fact]
    public void An_unlockable_feature_at_its_level_passes_the_check_at_once()
    {
        var locked = Create<LockedFeature>(f =>
        {
            // The required level equals the current one, so the comparison includes equality.
            f._requiredLevelToUnlock = 2;
            f._currentLevelGetter = new FixedLevelGetter { Level = 2 };
        });
        TestSaveManager.InitializeFeatureStatesToDefaults();
        Game.StepFrames(2);

        Assert.True(locked.IsFeatureAvailable);
        // Both the waiting and the completed line are logged even though there was nothing to wait
        // for.
        Assert.Equal(2, Log.At(LogLevel.Info).Count());
    }

    [Fact]
    public void The_record_is_saved_to_and_loaded_from_local_files()
    {
        var feature = Create<SampleFeature>();
        TestSaveManager.SaveFeatureStates();
        // No state has been filled yet, so saving writes no file, and a later load cannot mistake
        // an empty record for a saved one.
        Assert.False(File.Exists(Path.Combine(Game.DataPath, "sampleState")));

        TestSaveManager.InitializeFeatureStatesToDefaults();
        feature.FeatureState!.value = 42;
        TestSaveManager.SaveFeatureStates();
        // Back to the default of 10, so the 42 read after loading can only come from the file.
        feature.InitializeDataToDefaultInMemory();
        Assert.Equal(10, feature.FeatureState.value);

        TestSaveManager.LoadFeatureStates();
        Assert.Equal(42, feature.FeatureState.value);
    }

    [Fact]
    public void The_record_goes_to_an_outside_store_as_json_and_comes_back_or_falls_back_to_defaults()
    {
        var feature = Create<SampleFeature>();
        var store = new FakeUserStateIO();
        TestSaveManager.InitializeFeatureStatesToDefaults();
        feature.FeatureState!.value = 42;

        Game.Run(feature.SavePersistentDataToExternalLocation(store));
        var saved = JsonNode.Parse(store.Stored["sampleState"])!.AsObject();
        Assert.Equal((3, 42), ((int)saved["version"]!, (int)saved["value"]!));

        // Written straight into the store, with a value that differs from both 42 and the default,
        // to show that the load reads this text.
        store.Stored["sampleState"] = """{"version":3,"value":5}""";
        Game.Run(feature.LoadPersistentDataFromExternalLocation(store));
        Assert.Equal(5, feature.FeatureState.value);

        // A text beyond the limits of every record's cloud form is refused like a malformed one.
        var oversized = """{"version":3,"value":5,"note":""" + "\"" + new string('x', SavedTextLimits.MaxStringValueLength + 1) + "\"}";
        // The text "null" is valid JSON but yields no record, so it falls back to the defaults
        // like text that cannot be parsed.
        foreach (var broken in new[] { "not json", "null", oversized })
        {
            store.Stored["sampleState"] = broken;
            Game.Run(feature.LoadPersistentDataFromExternalLocation(store));
            Assert.Equal(10, feature.FeatureState.value);
        }
    }
}

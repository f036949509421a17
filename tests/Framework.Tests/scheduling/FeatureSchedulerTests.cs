/*
 * Drives a FeatureScheduler through simulated time and checks what it tells a registered feature
 * and what it saves. AvailableScheduler comes first in each test: it replaces the time source,
 * loads the saved states and steps the game until the scheduler is available. The test then adds
 * windows to _feature, registers it and steps on, reading the outcome from the recorded changes,
 * the clock counter or the saved JSON. Server time stands still at T0, while device time moves as
 * the game is stepped.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Storage;
using Framework.Tests.features;
using Framework.Tests.Support;
using Quorvanta.Features.Runtime;
using Quorvanta.Scheduling.Runtime;
using static Framework.Tests.Scheduling.FakeSchedulableFeature;

namespace Framework.Tests.Scheduling;

public sealed class FeatureSchedulerTests : HeadlessFrameworkTest
{
    private static readonly DateTimeOffset T0 = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly FakeSchedulableFeature _feature = new("offers");
    private DateTimeOffset? _server = T0;
    /// <summary>
    /// Counts server and device reads together, so it is not a number of cycles.
    /// </summary>
    private int _clockReads;

    private FeatureScheduler AvailableScheduler()
    {
        var scheduler = new SceneObject("scheduler").AddComponent<FeatureScheduler>(s => s._timeGetterOverride = type =>
        {
            _clockReads++;
            return Task.FromResult(type == ScheduleTimeType.Server ? _server : Clock.Provider.GetLocalNow());
        });
        TestSaveManager.LoadFeatureStates();
        Game.StepUntil(() => scheduler.IsFeatureAvailable);
        return scheduler;
    }

    /// <summary>
    /// Returns the item from the newer save file. A missing feature or schedule ends in a
    /// NullReferenceException, not in a null result.
    /// </summary>
    private static JsonObject SavedItem(string feature, string schedule)
    {
        var root = JsonNode.Parse(Scrivo.ReadRaw(Latest()))!["schedulerState"]!;
        return root["_scheduledItems"]![feature]!["scheduledItemsById"]![schedule]!.AsObject();
    }

    /// <summary>
    /// The later write time decides between the two files. On equal times the backup wins, and with
    /// no backup the main file is taken.
    /// </summary>
    private static string Latest() =>
        Scrivo.LastModifiedUtc("schedulerState.backup") is { } backup && backup >= Scrivo.LastModifiedUtc("schedulerState")!.Value
            ? "schedulerState.backup"
            : "schedulerState";

    [Fact]
    public void A_started_window_is_saved_in_the_scheduler_state_as_written()
    {
        var scheduler = AvailableScheduler();
        _feature.ServerSchedules.Add(Window("weekly", T0.AddHours(-1), T0.AddDays(7), "event-1"));
        Game.Run(scheduler.Register(_feature));

        Game.StepUntil(() => Scrivo.FileExists("schedulerState"));

        var item = SavedItem("offers", "weekly");
        Assert.Equal(
            new[] { "_featureIdentifier", "_scheduleIdentifier", "_state", "_targetState", "_timeType", "_startDateTicks", "_endDateTicks", "_metadata" }.Order(),
            item.Select(p => p.Key).Order());
        // The last three numbers are enum values as stored. T0 lies one hour into the window, so
        // the start was accepted and state and target agree on 1.
        Assert.Equal(("offers", "weekly", 1, 1, 1), ((string)item["_featureIdentifier"]!, (string)item["_scheduleIdentifier"]!,
            (int)item["_state"]!, (int)item["_targetState"]!, (int)item["_timeType"]!));
        Assert.Equal((T0.AddHours(-1).Ticks, T0.AddDays(7).Ticks), ((long)item["_startDateTicks"]!, (long)item["_endDateTicks"]!));
        Assert.Equal("event-1", (string)item["_metadata"]!["tag"]!);
        Assert.Equal(1, (int)JsonNode.Parse(Scrivo.ReadRaw(Latest()))!["schedulerState"]!["version"]!);
    }

    [Fact]
    public void A_refused_start_is_saved_as_a_transient_error()
    {
        var scheduler = AvailableScheduler();
        _feature.Answer = _ => Task.FromResult(false);
        _feature.ServerSchedules.Add(Window("weekly", T0.AddHours(-1), T0.AddDays(7)));
        Game.Run(scheduler.Register(_feature));

        Game.StepUntil(() => Scrivo.FileExists("schedulerState"));

        var item = SavedItem("offers", "weekly");
        // The target stays at 1, as for an accepted start, while the state becomes 3, so the saved
        // item still tells which state was wanted.
        Assert.Equal((3, 1), ((int)item["_state"]!, (int)item["_targetState"]!));
    }

    [Fact]
    public void Device_clock_windows_follow_the_wall_clock_and_shutdown_unregisters_every_feature()
    {
        var scheduler = AvailableScheduler();
        var now = Clock.Provider.GetLocalNow();
        // The window opens 60 seconds from now and closes at 120. The steps below stop at 30, 70
        // and 131 seconds: before the start, after it, and past the end.
        _feature.DeviceSchedules.Add(Window("daily", now.AddMinutes(1), now.AddMinutes(2)));
        Game.Run(scheduler.Register(_feature));

        Game.StepSeconds(30);
        Assert.Empty(_feature.Changes);
        Game.StepSeconds(40);
        Assert.Equal([("daily", ScheduleState.NotScheduled, ScheduleState.Started)], _feature.Changes);
        Game.StepSeconds(61);
        Assert.Equal(("daily", ScheduleState.Started, ScheduleState.Ended), _feature.Changes[^1]);

        Game.Run(scheduler.Shutdown());

        Assert.Equal(FeatureAvailability.RequiresInitialization, scheduler.Availability);
        Assert.Single(Logged(LogLevel.Debug, "Feature controller offers unregistered with the scheduler."));
        // Unregistering leaves the stored item in place with its last state.
        Assert.Equal(ScheduleState.Ended, scheduler.FeatureState!.GetScheduledItemsForFeature("offers")["daily"].CurrentState);
    }

    [Fact]
    public void A_cycle_waiting_on_a_feature_delays_the_next_one()
    {
        var scheduler = AvailableScheduler();
        var answer = new TaskCompletionSource<bool>();
        // This task stays incomplete until SetResult is called, which holds the cycle inside the
        // feature's reply.
        _feature.Answer = _ => answer.Task;
        _feature.ServerSchedules.Add(Window("weekly", T0.AddHours(-1), T0.AddDays(7)));
        Game.Run(scheduler.Register(_feature));
        Game.StepUntil(() => _feature.Changes.Count == 1);

        // Taken once the change has arrived, so the reads that led up to it do not count.
        var reads = _clockReads;
        Game.StepSeconds(3);
        Assert.Equal(reads, _clockReads);

        answer.SetResult(true);
        Game.StepSeconds(1.2);
        Assert.InRange(_clockReads - reads, 4, 6);
        Assert.True(Scrivo.FileExists("schedulerState"));
    }
}

/*
 * Runs the app twice over one data folder to check that an unreadable newer offers document does
 * not take away the offers already running. The first run starts the seeded offers, publishes the
 * broken document and hands its folder on; the second starts on that folder and compares the
 * running offers, the saved schedule and the log. The first game has to be disposed before the
 * second is created.
 */
using Brewnix.State;
using Game.Tests.Collections;
using Game.Tests.Support;
using Platform.Cloud.Store;
using Quorvanta.Features.Runtime;
using Quorvanta.Offers.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.Scheduling.Runtime;
using TestSupport;

namespace Game.Tests.Events.EndlessOffers;

/// <summary>The endless offers of the shipped seed across a restart of the app, as it starts for real.</summary>
public sealed class EndlessOffersRestartTests
{
    /// <summary>
    /// Copied to an array, so the ids noted in the first run can be compared after that game is
    /// gone.
    /// </summary>
    private static string[] RunningOffers() => OffersController.Instance!.GetRunningOffers().Select(o => o.Id).ToArray();

    private static void Publish(HeadlessGame game, Dictionary<string, object?> offers)
    {
        var publish = CloudContent.PublishAsync(Path.Combine(game.DataPath, "cloud"), "serverData/offers", offers);
        game.StepUntilWithWorkers(() => publish.IsCompleted);
        // The wait above also ends on a failed publish; GetResult rethrows the failure, so the
        // test cannot go on without the document.
        publish.GetAwaiter().GetResult();
    }

    [Fact]
    public void A_broken_newer_offers_document_keeps_the_running_offers_after_a_restart()
    {
        // Disposed in the finally block instead of by a using declaration, which would keep it
        // alive beside the restarted game.
        var game = new HeadlessGame();
        string kept;
        string[] running;
        try
        {
            using var world = OnlineWorld.Open(game);
            var user = UserStateDto.Default;
            (user.level, user.lastRewardedLevel) = (8, 8);
            new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => user).Save();
            CollectionsScenarioTests.StartApp(game);
            game.StepUntilWithWorkers(() => RunningOffers().Length == 2, TimeSpan.FromSeconds(20));
            running = RunningOffers();

            // The designers publish a newer document whose offers and schedules have the wrong type.
            world.Advance(TimeSpan.FromMinutes(1));
            Publish(game, new() { ["_uI"] = "offers", ["_uA"] = CloudFieldValue.ServerTimestamp, ["e"] = "coffee_rush", ["s"] = 7L });
            kept = game.KeepDataFolder();
        }
        finally
        {
            game.Dispose();
        }

        using var restarted = new HeadlessGame(HeadlessGame.DefaultStart.AddMinutes(5), kept);
        using var again = OnlineWorld.Open(restarted);
        var log = RecordingLogger.Register();
        CollectionsScenarioTests.StartApp(restarted);
        var offers = OffersController.Instance!;
        restarted.StepUntilWithWorkers(() => offers.Availability is not (FeatureAvailability.Pending or FeatureAvailability.RequiresInitialization));
        restarted.StepSeconds(2);

        Assert.Equal(running, RunningOffers());
        var scheduler = new StateReference<SchedulerState>(FeatureScheduler.SCHEDULER_STATE_KEY, () => null!).LoadOrMigrateState();
        Assert.All(running, id => Assert.Equal(ScheduleState.Started,
            scheduler.GetScheduledItemsForFeature(OffersController.OFFERS_SCHEDULABLE_FEATURE_ID)[id].CurrentState));
        // Shows that the broken document was really read and rejected; without this, the test
        // would also pass if it had never arrived.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Failed to load server data cache from Firestore", StringComparison.Ordinal));
    }
}

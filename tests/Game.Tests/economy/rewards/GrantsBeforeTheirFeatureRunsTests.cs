/*
 * Starts the whole app against an online test world and grants items of a live feature before that
 * feature can take them. The micro event grant stays unfinished until the held cloud read is
 * released, while the card pack grant finishes at once and is held in the gifts state until level
 * 9. Both tests set the user's level after the app has started, step the game until the feature
 * reaches the state in question, and only then make the grant.
 */
using Brewnix.MicroEvents;
using Brewnix.State;
using Game.Tests.Collections;
using Game.Tests.Support;
using Quorvanta.Collections.Runtime;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.MicroEvents.Runtime;
using TestSupport;

namespace Game.Tests.Economy.Rewards;

/// <summary>
/// Grants of a live feature's items in the game as the app starts it, before the feature runs: one made while the
/// feature still reads the cloud waits for it, one made below its level waits with the gift queue; none is lost.
/// </summary>
public sealed class GrantsBeforeTheirFeatureRunsTests
{
    private static readonly DateTimeOffset Start = new(2026, 2, 25, 9, 0, 0, TimeSpan.Zero);

    [Fact]
    public void A_micro_event_granted_while_its_feature_still_reads_the_cloud_starts_once_the_feature_runs()
    {
        using var game = new HeadlessGame(Start);
        using var world = OnlineWorld.Open(game);
        // Asynchronous continuations keep SetResult from running the feature's waiting code inside
        // the test's own call.
        var read = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Holds back the read of the micro events key alone. It must be set before the app starts,
        // or the read could already be over.
        FeatureCloudReads.BeforeRead = key => key == MicroEventsFeatureInitializer.MICRO_EVENTS_SERVER_DATA_CACHE_KEY ? read.Task : Task.CompletedTask;
        var log = RecordingLogger.Register();
        CollectionsScenarioTests.StartApp(game);
        var user = SaveManager.Instance!.gameState!.userState!;
        (user.level, user.lastRewardedLevel) = (5, 5);
        var microEvents = FeatureControllerBase.GetFeatureController<MicroEventsController>()!;
        game.StepUntilWithWorkers(() => microEvents.IsStartingUp, because: "the micro events start reading the cloud");

        // The task is kept and not run to its end, because it cannot complete before the read is
        // released.
        var grant = InventoryRegistrar.Transact([new InventoryTransaction("me_zestcoin_x1_5", 20)]);
        game.StepSeconds(2);
        Assert.False(grant.IsCompleted);
        Assert.False(ZestcoinMultiplierMicroEventController.Find()!.IsMicroEventActive);

        read.SetResult();
        game.StepUntilWithWorkers(() => grant.IsCompleted, because: "the grant goes on once the micro events run and its popup activates it");

        Assert.True(grant.IsCompletedSuccessfully);
        Assert.True(ZestcoinMultiplierMicroEventController.Find()!.TryGetCurrentZestcoinMultiplier(out var multiplier));
        Assert.Equal(1.5f, multiplier);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void A_card_pack_granted_below_the_collections_level_waits_with_the_gift_queue_saved_and_lands_in_the_album_once_unlocked()
    {
        using var game = new HeadlessGame(Start);
        using var world = OnlineWorld.Open(game);
        var log = RecordingLogger.Register();
        CollectionsScenarioTests.StartApp(game);
        var save = SaveManager.Instance!;
        var user = save.gameState!.userState!;
        (user.level, user.lastRewardedLevel) = (8, 8);
        var collections = CollectionsController.Find()!;
        // Waits for both conditions, so that the grant meets a feature that has finished starting
        // and is locked by level alone.
        game.StepUntilWithWorkers(() => collections.IsWaitingForUnlock && !collections.IsStartingUp, because: "the collections wait for level 9");

        var grant = InventoryRegistrar.Transact([new InventoryTransaction("card_pack_2", 2)]);
        game.Run(grant);

        Assert.Equal([("card_pack_2", 2)], Held(save.gameState.giftsState));
        // Reads the record again through a new reference, which shows that the packs were saved
        // and not just held in memory. The factory throws, so a missing record fails the test and
        // is not replaced by an empty state.
        Assert.Equal([("card_pack_2", 2)], Held(new Quorvanta.Save.Runtime.StateReference<GiftsStateDto>(SaveManager.GIFTS_STATE_KEY,
            () => throw new InvalidOperationException()).LoadOrMigrateState()));

        (user.level, user.lastRewardedLevel) = (9, 9);
        // One held entry with quantity 2 becomes two separate packs in the album.
        game.StepUntilWithWorkers(() => collections.CurrentAlbumState?.UnopenedCardPacks.Count == 2, TimeSpan.FromSeconds(30), "the album takes the packs");
        game.StepSeconds(0.5);

        Assert.Equal(["card_pack_2", "card_pack_2"], collections.CurrentAlbumState!.UnopenedCardPacks);
        Assert.Empty(Held(save.gameState.giftsState));
        Assert.Empty(log.Exceptions);
    }

    /// <summary>
    /// A missing state or a missing list counts as nothing held.
    /// </summary>
    private static List<(string, int)> Held(GiftsStateDto? gifts) =>
        (gifts?.heldInventoryItems ?? []).Select(t => (t.InventoryIdentifier, t.Quantity)).ToList();
}

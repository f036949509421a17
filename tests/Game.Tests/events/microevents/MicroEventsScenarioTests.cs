/*
 * Plays one long session of the micro events in two runs of the app that share a data folder. The
 * first run goes from level 1 to 5, lets the scheduled energy selector start and end, then grants
 * a multiplier and serves an order under it. It hands its data folder on before it is disposed,
 * and the second run loads from there at a time when the grant is still running. StartApp has to
 * bring up the main board in each run before controllers, buttons and popups can be looked up. The
 * popup helpers clear the screen between the steps, because the popups of events and orders wait
 * for their turn.
 */
using Brewnix;
using Brewnix.Economy;
using Brewnix.Gameboard;
using Brewnix.MicroEvents;
using Brewnix.Orders;
using Brewnix.Scenes;
using Brewnix.Shell;
using Brewnix.State;
using Engine.Core;
using Engine.UI;
using Game.Tests.Support;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Time.Runtime;
using TestSupport;

namespace Game.Tests.Events.MicroEvents;

/// <summary>The micro events as a player meets them: the app started as it starts, on the shipped cloud schedule, then started again.</summary>
public sealed class MicroEventsScenarioTests
{
    private const int Maker = 24; // a 1-energy generator of the main layout
    /// <summary>
    /// Clock of both runs. The first advances trusted time by 10 + 20 minutes before it grants 20
    /// minutes of multiplier, so that event runs from about 9:30 to 9:50, and a restart at 9:35
    /// falls inside it.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    [Fact]
    public void The_schedule_runs_the_selector_at_level_five_a_grant_multiplies_orders_and_a_restart_keeps_it_all()
    {
        // Disposed by hand in the finally block, so the world opened inside the try is closed
        // before the game it runs on, also when an assertion fails.
        var game = new HeadlessGame(Start);
        var dataPath = "";
        try
        {
            using var world = OnlineWorld.Open(game);
            ScenarioLog.Run(_ =>
            {
                StartApp(game);

                // The first start seeded the cloud: today's schedule is there, but nothing runs below level 4.
                var controller = FeatureControllerBase.GetFeatureController<MicroEventsController>()!;
                Assert.False(controller.IsFeatureAvailable);
                Assert.Equal(1, SaveManager.Instance!.CurrentLevel);

                // Level 5: the feature loads, today's first entry (the selector) waits for a calm moment.
                var user = SaveManager.Instance.gameState!.userState!;
                user.level = 5;
                // Keeping the rewarded level one below the level leaves a level-up open, which
                // TryShowLevelUpPopup needs further down.
                user.lastRewardedLevel = 4;
                // Both conditions count: the feature can be available before the schedule entry
                // has been queued.
                game.StepUntilWithWorkers(() => controller.IsFeatureAvailable && controller.QueuedMicroEvents.ContainsKey("me_energy_selector"));
                // Sorted before comparing, so the check does not depend on the order in which the
                // controller returns the ids.
                Assert.Equal(["me_cards_x1_5", "me_energy_selector", "me_zestcoin_x1_5", "me_zestcoin_x2"], controller.GetAllMicroEventIds().Order());
                var popup = EnergySelectorMicroEventPopup.Instance!;
                // Being queued does not open the popup; it stays hidden until the popup change
                // that follows.
                Assert.False(popup._content!.ActiveSelf);

                // The level-up popup shows and is claimed: the popup change is the calm moment.
                LevelDescriptionControllerScript.Instance!.TryShowLevelUpPopup();
                // Waits until the popup is no longer in progress as well as visible, so that the
                // tap on the claim button reaches a settled popup.
                game.StepUntil(() => LevelUpPopupController.Instance!.content!.ActiveSelf && !LevelUpPopupController.Instance.IsInProgress, 240);
                game.StepSeconds(0.3);
                game.Tap(SceneObject.FindByName("ClaimButton")!);
                // An open popup does not yet mean a running event. The cleared callback is what
                // the test takes as the sign that activation has gone through.
                game.StepUntil(() => popup._content.ActiveSelf && popup.OnMicroEventStartedCallback == null, 900, because: "the selector popup opens and activates");

                var selector = EnergySelectorMicroEventController.Instance!;
                Assert.True(selector.IsMicroEventActive);
                // Tier index 2 is the one that spends 4 energy, which the energy check after the
                // taps relies on.
                Assert.Equal(2, selector.EnergySelectorIndex);
                Assert.Equal(1, controller.FeatureState!.CurrentEventIndex);
                // Expects the next event 120 minutes after the trusted time, compared in ticks
                // with 5 seconds of play, so the exact moment of activation does not matter.
                Assert.Equal(world.Time.Answer.AddMinutes(120).UtcTicks, controller.FeatureState.NextEventAvailableAt.UtcTicks, TimeSpan.FromSeconds(5).Ticks);
                game.Tap(popup.SceneObject.FindDeep("CloseButton")!);
                game.StepSeconds(0.5);
                CloseOtherPopups(game); // what the level-up brought besides (the tasks)

                // The button counts down; taps cost the last tier's spend.
                var button = SceneObject.FindByName("EnergySelectorMicroEventButtonRoot")!;
                var timer = button.FindDeep("TimeRemaining")!.GetComponent<Label>()!;
                Assert.True(button.ActiveSelf);
                // The expected text is built from the remaining seconds, so the check is about the
                // time left (30 minutes, then 30 - 10 = 20) and not about how it is written.
                Assert.Equal(TimeUtils.TimeWithLetters_DH_HM_HS(30 * 60), timer.Text);
                world.Advance(TimeSpan.FromMinutes(10));
                game.StepSeconds(0.5);
                Assert.Equal(TimeUtils.TimeWithLetters_DH_HM_HS(20 * 60), timer.Text);
                var energy = user.energy;
                var board = MainSceneManifest.LastBuilt!;
                game.TapWorld(board.Cells[Maker].Transform.Position);
                // Two taps on the same cell cost 4 energy together, not 8: one of them alone makes
                // the generator produce.
                game.TapWorld(board.Cells[Maker].Transform.Position);
                game.StepSeconds(0.6);
                Assert.Equal(energy - 4, user.energy);

                // At its end the button hides and the tier is back to 0.
                world.Advance(TimeSpan.FromMinutes(20));
                // The 10 and 20 minutes use up the event's 30, but moving the time does not end it
                // by itself; the update passes in these frames have to notice.
                game.StepSeconds(2);
                Assert.False(button.ActiveSelf);
                Assert.False(selector.IsMicroEventActive);
                Assert.Equal(0, selector.EnergySelectorIndex);

                // A granted multiplier makes the next order pay 1.5 times its Zestcoin.
                SettlePopups(game);
                // The transaction completes only once its popup has activated the event, so the
                // test must go on stepping frames until then. SettlePopups has run first to leave
                // the screen free for that popup.
                var grant = InventoryRegistrar.Transact([new InventoryTransaction("me_zestcoin_x1_5", 20)]);
                game.StepUntil(() => grant.IsCompleted, 900, because: "the multiplier popup activates the grant");
                Assert.True(SceneObject.FindByName("ZestcoinMultiplierMicroEventButtonRoot")!.ActiveSelf);
                // Has to go before the order is served, since ServeFirstOrder waits for the
                // complete-orders popup to show.
                ZestcoinMultiplierMicroEventPopup.Instance!.ClosePopup();
                game.StepSeconds(0.5);
                var (paid, gained) = ServeFirstOrder(game, user);
                // With nothing paid, the product below would be 0 for any multiplier and prove
                // nothing.
                Assert.True(paid > 0);
                // Halves go to the even neighbour: 25 would give 37.5 and pay 38, while 23 would
                // give 34.5 and pay 34.
                Assert.Equal((int)MathF.Round(1.5f * paid, MidpointRounding.ToEven), gained);
                game.StepSeconds(1);
                // Keeps the folder beyond the disposal of this game, for the restart to load.
                dataPath = game.KeepDataFolder();
            });
        }
        finally
        {
            game.Dispose();
        }

        // A restart a few minutes later keeps it all, also when the micro events answer only after the board is up.
        using (var restarted = new HeadlessGame(Start.AddMinutes(35), dataPath))
        {
            using var world = OnlineWorld.Open(restarted, Start.AddMinutes(35));
            ScenarioLog.Run(_ =>
            {
                // With asynchronous continuations, SetResult only releases the waiting read and
                // does not run its follow-up work inside the test's own call.
                var read = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                var otherReads = FeatureCloudReads.BeforeRead;
                // Holds back the read of the micro events document alone; other keys go to the
                // hook that was set before, or on at once if there was none.
                FeatureCloudReads.BeforeRead = key =>
                    key == MicroEventsFeatureInitializer.MICRO_EVENTS_SERVER_DATA_CACHE_KEY ? read.Task : otherReads?.Invoke(key) ?? Task.CompletedTask;
                StartApp(restarted);
                var controller = FeatureControllerBase.GetFeatureController<MicroEventsController>()!;
                var button = SceneObject.FindObjectsOfType<ZestcoinMultiplierMicroEventButton>().Single()._buttonRoot!;
                Assert.False(controller.IsFeatureAvailable);
                // While the read is held the board is up but the button's root is scaled to zero,
                // so it takes no visible place before the state is known.
                Assert.Equal(System.Numerics.Vector2.Zero, button.LocalScale);
                read.SetResult();
                restarted.StepUntilWithWorkers(() => controller.IsFeatureAvailable && ZestcoinMultiplierMicroEventController.Find()!.IsMicroEventActive);
                restarted.StepSeconds(1);

                Assert.Equal(5, SaveManager.Instance!.CurrentLevel);
                Assert.True(ZestcoinMultiplierMicroEventController.Find()!.TryGetCurrentZestcoinMultiplier(out var multiplier));
                Assert.Equal(1.5f, multiplier);
                // At level 5 without a scaling table the reward stays 25, and 25 x 1.5 = 37.5
                // rounds to 38.
                Assert.Equal(38, new UniversalRewardConfigNS { _zestCoin = 25 }.GetScaledZestcoinReward(5, null));
                // The selector ended 30 minutes into the first run, so the restart must not bring
                // it back.
                Assert.False(EnergySelectorMicroEventController.Instance!.IsMicroEventActive);
                Assert.Equal(0, EnergySelectorMicroEventController.Instance.EnergySelectorIndex);
                // The index is the one reached in the first run and the queue is empty: the start
                // did not take up the selector's entry a second time.
                Assert.Equal(1, controller.FeatureState!.CurrentEventIndex);
                Assert.Empty(controller.QueuedMicroEvents);
                Assert.True(button.SceneObject.ActiveSelf);
                Assert.Equal(System.Numerics.Vector2.One, button.LocalScale);
                Assert.False(SceneObject.FindObjectsOfType<EnergySelectorMicroEventButton>().Single()._buttonRoot!.SceneObject.ActiveSelf);
            });
        }
    }

    private static void CloseOtherPopups(HeadlessGame game)
    {
        // The limit of 10 keeps popups that go on appearing from looping forever; the half second
        // lets one close and the next show.
        for (var i = 0; i < 10 && PopupManagerController.Instance!.CurrentlyShownPopup is { } shown; i++)
        {
            shown.ClosePopup();
            game.StepSeconds(0.5);
        }
    }

    // Serves the orders that became ready while playing and closes whatever else shows.
    private static void SettlePopups(HeadlessGame game)
    {
        for (var i = 0; i < 20 && PopupManagerController.Instance!.CurrentlyShownPopup is { } shown; i++)
        {
            if (shown is BrewnixCompleteOrdersPopup orders) orders.CollectFullScreenClicked();
            else shown.ClosePopup();
            game.StepSeconds(1.5);
        }
    }

    /// <summary>
    /// Puts the items of the line's first order on the board and serves it from the complete-orders popup:
    /// the order's level-scaled Zestcoin and what the player's balance gained.
    /// </summary>
    private static (int Paid, int Gained) ServeFirstOrder(HeadlessGame game, UserStateDto user)
    {
        var line = OrdersLineControllerScript.Instance!;
        // Slots of the line can be null or lack an order, so those are skipped; First throws if no
        // order is left.
        var order = line.activeOrderControllers.First(c => c?.orderConfig != null)!.orderConfig!;
        var board = LevelDescriptionControllerScript.Instance!;
        // Adds one item per unit ordered. The empty holders are asked for again each time because
        // the item before has taken one; with the board full, the index throws.
        for (var i = 0; i < order.orderItemIds!.Length; i++)
            for (var n = 0; n < order.orderItemsQuantity![i]; n++)
                ItemsFactoryControllerScript.Instance!.AddGameboardItemConfigToHolder(null, new GameboardItemDto(order.orderItemIds[i]), board.GetEmptyHolders()[0]);
        var popup = BrewnixCompleteOrdersPopup.Instance!;
        game.StepUntil(() => popup.IsShowing && popup.IsCollectAvailable, 600, because: "the order is ready");
        // Read again from the popup, as the order that is ready need not be the one just filled,
        // and the payment must belong to the order being served.
        order = ((OrderControllerScript)popup.CurrentReadyOrder!).orderConfig!;
        // The order must have a Zestcoin reward: without one IndexOf gives -1 and the lookup
        // throws.
        var zestcoin = order.rewardQuantities![Array.IndexOf(order.rewardIds!, "zestcoin")];
        // Scaled by level but not by the event, so the gain divided by this value shows the
        // multiplier alone.
        var paid = IUniversalRewardExtensions.GetScaledValue(zestcoin, user.level, line._orderZestcoinScalingPerLevel);
        var before = user.zestcoin;
        popup.CollectFullScreenClicked();
        game.StepSeconds(1);
        return (paid, user.zestcoin - before);
    }

    // As the app starts: terms accepted earlier, the start scene, the preloader, the main board.
    private static void StartApp(HeadlessGame game)
    {
        game.SetScreen(540, 960);
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        // Terms and tutorial are settled before Start, so that the app goes through to the main
        // board without stopping for them.
        TutorialSteps.SaveFinishedRecord();
        BrewnixGame.Start();
        // The scene's name alone is not enough, since the board's controller may still be
        // initializing when the scene becomes active.
        game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName
            && LevelDescriptionControllerScript.Instance is { IsInitialized: true }, TimeSpan.FromSeconds(30));
        game.StepSeconds(1);
    }
}

using Brewnix;
using Brewnix.GameboardEvent;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.Popups;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Startup;
using Game.Tests.Support;
using Platform.Device;
using Quorvanta.Features.Firebase.Runtime;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Events.Garden;

/// <summary>The garden event as a player meets it: the app started as it starts, on the shipped cloud seed, restarted on the way.</summary>
public sealed class GardenScenarioTests
{
    private const string Link = "https://play.brewnix.example/game/gbevent/garden";
    private const string Currency = GameboardEventCurrenciesTransactionProcessor.GARDEN_EVENT_CURRENCY_ID;

    // Inside the seeded window of "garden_spring", 2026-03-02 to 2026-03-09.
    private static readonly DateTimeOffset Start = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    [Fact]
    public void The_window_starts_the_link_opens_the_garden_orders_raise_the_track_a_restart_resumes_and_the_end_leaves_a_gift_that_pays_once()
    {
        // A level-10 player's first start: the seeded window opens.
        Run(Start, (game, world, links) =>
        {
            var user = SaveManager.Instance!.gameState!.userState!;
            user.level = 10;
            user.lastRewardedLevel = 10;
            SaveManager.Instance.SaveUserState();
            game.StepUntilWithWorkers(() => Garden()?.CurrentEventConfiguration != null, TimeSpan.FromSeconds(30));
            Assert.Equal("garden_spring", Garden()!.CurrentEventConfiguration!.EventData.EngineId);
        });

        // The next start shows the info popup on the main board, also when the garden's cloud read ends only after the
        // board is up; the link opens the garden; orders raise the track.
        int[] boardCells = [];
        (int Coins, int Gems) balances = default;
        var gardenRead = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Run(Start.AddMinutes(10), (game, world, links) =>
        {
            Assert.False(Garden()!.IsFeatureAvailable);
            gardenRead.SetResult();
            var info = GameboardEventInfoPopupController.Instance!;
            CloseAllBut(game, info);
            Assert.True(info == PopupManagerController.Instance!.CurrentlyShownPopup, Describe());
            Assert.Equal([("gems", 40), ("coins", 400)], info._rewardParent!.Children.Select(c => c.GetComponent<InventoryItemAndQuantityViewBase>()!)
                .Select(v => (v.ItemId, v.Quantity)));
            info.CloseBtnClicked();
            game.StepSeconds(0.5);
            CloseAll(game);

            links.Activate(Link);
            game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == GardenEventSceneManifestName && LevelDescriptionControllerScript.Instance is GardenGE_LevelControllerScript { IsInitialized: true },
                TimeSpan.FromSeconds(20));
            game.Step();
            Assert.True(GenericInfoPopupController.Instance?.CurrentInfoPopupConfiguration?.Id == GardenEventInstaller.ExplanationPageId, Describe());
            Assert.True(Garden()!.CurrentEventState!.hasShownInfo);
            CloseAll(game);

            var track = Garden()!.CurrentEventState!.eventRewardTrackState!;
            var served = 0;
            while (track.currentLevel == 0 && served++ < 12) ServeFirstOrder(game);
            Assert.Equal(1, track.currentLevel);
            var energy = SaveManager.Instance!.gameState!.userState!.energy;
            var levelUp = EventRewardLevelUpPopupController.Instance!;
            CloseAllBut(game, levelUp);
            Assert.True(levelUp == PopupManagerController.Instance!.CurrentlyShownPopup, Describe());
            game.StepSeconds(0.3);
            levelUp.CloseBtnClicked();
            game.StepUntil(() => levelUp._content is { ActiveSelf: false }, 900, because: "the level is paid");
            Assert.Equal([0], track.claimedFree);
            Assert.True(SaveManager.Instance.gameState.userState.energy >= energy + 10);

            // Three more levels in one go: only the latest is offered, and it is left unclaimed.
            game.Run(InventoryRegistrar.Transact([new InventoryTransaction(Currency, 30)]));
            Assert.Equal(4, track.currentLevel);
            boardCells = Cells();
            // The background save writes the garden's record while its scene is open.
            game.StepUntilWithWorkers(() => OnDisk().eventRewardTrackState!.currentLevel == 4, TimeSpan.FromSeconds(30));
        }, gardenRead: gardenRead.Task);

        // A restart resumes the same board.
        Run(Start.AddMinutes(20), (game, world, links) =>
        {
            CloseAll(game);
            game.StepUntilWithWorkers(() => Garden()?.CurrentEventConfiguration != null, TimeSpan.FromSeconds(20));
            links.Activate(Link);
            game.StepUntilWithWorkers(() => LevelDescriptionControllerScript.Instance is GardenGE_LevelControllerScript { IsInitialized: true }, TimeSpan.FromSeconds(20));
            Assert.Equal(boardCells, Cells());
            Assert.Equal(4, Garden()!.CurrentEventState!.eventRewardTrackState!.currentLevel);
            Assert.Equal([0], Garden()!.CurrentEventState!.eventRewardTrackState!.claimedFree);
            CloseAll(game);

            // Past the window's end the player is sent to the cafe; the unclaimed levels 1 to 3 wait as a gift.
            world.Advance(TimeSpan.FromDays(7));
            game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == "CafeScene", TimeSpan.FromSeconds(30));
            Assert.Equal([("coins", 40), ("energy", 15), ("coins", 50), ("gems", 3)],
                Garden()!.CurrentEventState!.previousRunRewards!.Select(t => (t.InventoryIdentifier, t.Quantity)));
            var user = SaveManager.Instance!.gameState!.userState!;
            balances = (user.coins, user.gems);
            game.StepSeconds(1);
        });

        // The gift survives the restart and pays once on the main board.
        Run(Start.AddDays(7).AddMinutes(30), (game, world, links) =>
        {
            var gift = ShowInventoryItemsAsGiftPopup.Instance!;
            var user = SaveManager.Instance!.gameState!.userState!;
            var (coins, gems) = balances;
            CloseAllBut(game, gift);
            game.StepUntil(() => Garden()!.CurrentEventState!.previousRunRewards == null, 900, because: "the gift is opened");
            Assert.Equal((coins + 90, gems + 3), (user.coins, user.gems));
            Assert.Null(OnDisk().previousRunRewards);
        });
        Run(Start.AddDays(7).AddMinutes(40), (game, world, links) =>
        {
            game.StepSeconds(3);
            Assert.Null(Garden()!.CurrentEventState!.previousRunRewards);
            Assert.Empty(EventRewardTrackController.Instance!.PreviousRunRewards);
        }, keep: false);
    }

    private const string GardenEventSceneManifestName = GardenGE_GameboardEventController.SceneName;

    private static GardenGE_GameboardEventController? Garden() => GardenGE_GameboardEventController.Find();

    private static int[] Cells() =>
        LevelDescriptionControllerScript.Instance!.GameboardState!.cells!.OrderBy(c => c.index).Select(c => c.index * 1000 + (c.gameboardDto?.itemConfigId?.Length ?? 0)).ToArray();

    private string? _dataPath;

    /// <summary>One run of the app at <paramref name="now"/> on the data folder of the last run (a new one the first time); the folder is kept for the next.</summary>
    /// <param name="gardenRead">When given, the garden's cloud read waits for it (the test completes it once the board is up).</param>
    private string Run(DateTimeOffset now, Action<HeadlessGame, OnlineWorld, PopupGlueTests.FakeDeepLinks> play, bool keep = true, Task? gardenRead = null)
    {
        var game = new HeadlessGame(now, _dataPath);
        try
        {
            using var world = OnlineWorld.Open(game, now);
            if (gardenRead != null)
            {
                var otherReads = FeatureCloudReads.BeforeRead;
                FeatureCloudReads.BeforeRead = key => key == GameboardEventFeatureInitializer.SERVER_DATA_CACHE_KEY ? gardenRead : otherReads?.Invoke(key) ?? Task.CompletedTask;
            }
            ScenarioLog.Run(_ =>
            {
                var links = new PopupGlueTests.FakeDeepLinks();
                DeviceServices.DeepLinks = links;
                game.SetScreen(540, 960);
                BrewnixGame.AcceptTermsAndPrivacyPolicy();
                if (_dataPath == null) TutorialSteps.SaveFinishedRecord();
                BrewnixGame.Start();
                game.StepUntilWithWorkers(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName
                                                && LevelDescriptionControllerScript.Instance is { IsInitialized: true }, TimeSpan.FromSeconds(30));
                // The main board's ready orders are not this story: their popup goes for the run.
                if (BrewnixCompleteOrdersPopup.Instance is { } orders)
                {
                    Quorvanta.Utils.Runtime.SingleInstance<BrewnixCompleteOrdersPopup>.Release(orders);
                    SceneObject.Destroy(orders.SceneObject);
                }
                game.StepSeconds(1);
                play(game, world, links);
                if (keep) _dataPath = game.KeepDataFolder();
            });
            return _dataPath ?? "";
        }
        finally
        {
            game.Dispose();
        }
    }

    private static EventGameboardStateDto OnDisk() =>
        new Quorvanta.Save.Runtime.StateReference<EventGameboardStateDto>(Garden()!.FeaturePersistentStateKey, () => null!).LoadOrMigrateState();

    // Closes every other popup that shows until <paramref name="wanted"/> does (at most 20 s).
    private static void CloseAllBut(HeadlessGame game, PopupControllerBase wanted)
    {
        for (var i = 0; i < 40 && PopupManagerController.Instance!.CurrentlyShownPopup != wanted; i++)
        {
            if (PopupManagerController.Instance.CurrentlyShownPopup is { } shown)
            {
                if (shown is BrewnixCompleteOrdersPopup orders) orders.CollectFullScreenClicked();
                else shown.ClosePopup();
            }
            game.StepSeconds(0.5);
        }
    }

    private static string Describe()
    {
        var m = PopupManagerController.Instance!;
        string Names(IEnumerable<object?> list) => string.Join(",", list.Select(p => p?.GetType().Name));
        var swaps = SceneObject.FindObjectsOfType<Quorvanta.Utils.Runtime.SwapScenesController>();
        var overlay = swaps.FirstOrDefault()?.SceneObject.Find("FadeOverlay");
        return "swaps " + swaps.Count() + " overlay " + overlay?.ActiveSelf + " " + overlay?.GetComponent<Engine.UI.OpacityGroup>()?.Alpha + " " + SceneManager.ActiveScene.Name + " timescale " + GameTime.TimeScale + " fade " + Quorvanta.Utils.Runtime.SceneManagerHelper.FadeInProgress + " load " + Quorvanta.Utils.Runtime.SceneManagerHelper.CurrentLoadOperation?.IsDone + " change " + Quorvanta.Utils.Runtime.SceneManagerHelper.SceneChangeInProgress + " to " + Quorvanta.Utils.Runtime.SceneManagerHelper.CurrentlyLoadingSceneName + " paused " + m.IsPausing + " levelup " + (EventRewardLevelUpPopupController.Instance != null) + " showing " + Names(m.PopupShowingQueue) + " queue " + Names(m.PopupQueue) + " over " + Names(m.PopupOverlapQueue)
               + " garden " + Garden()?.Availability + " " + Garden()?.CurrentEventConfiguration?.UniqueEventId + " launch " + Names(m._orderedPopupsForAppLaunch);
    }

    private static void CloseAll(HeadlessGame game)
    {
        for (var i = 0; i < 20 && PopupManagerController.Instance!.CurrentlyShownPopup is { } shown; i++)
        {
            if (shown is BrewnixCompleteOrdersPopup orders) orders.CollectFullScreenClicked();
            else shown.ClosePopup();
            game.StepSeconds(1);
        }
    }

    // Puts the items of the line's first order on the board and serves it from its card; the blossoms fly to the track.
    private static void ServeFirstOrder(HeadlessGame game)
    {
        var card = OrdersLineControllerScript.Instance!.activeOrderControllers.First(c => c?.orderConfig != null)!;
        var order = card.orderConfig!;
        var board = LevelDescriptionControllerScript.Instance!;
        for (var i = 0; i < order.orderItemIds!.Length; i++)
            for (var n = 0; n < order.orderItemsQuantity![i]; n++)
                ItemsFactoryControllerScript.Instance!.AddGameboardItemConfigToHolder(null, new GameboardItemDto(order.orderItemIds[i]), board.GetEmptyHolders()[0]);
        game.Step();
        card.OrderClicked();
        // The blossoms land and their tooltip plays out before the next order (a landing during a tooltip waits for the next).
        game.StepUntil(() => EventRewardTrackController.Instance is { IsShowingProgress: false, CollectedPoints: 0 }, 900, because: "the blossoms land");
        for (var i = 0; i < 10 && PopupManagerController.Instance!.CurrentlyShownPopup is BrewnixCompleteOrdersPopup orders; i++)
        {
            orders.CollectFullScreenClicked();
            game.StepSeconds(1);
        }
    }
}

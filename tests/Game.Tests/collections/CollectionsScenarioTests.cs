/*
 * Plays one collections story against three starts of the app that share a data folder. The first
 * run opens card packs, claims a set, trades duplicates for a box and opens a pack under the card
 * multiplier; the second starts two hours later in the same album slot, the third after the slot
 * has ended. Each run opens an OnlineWorld, goes through StartApp and waits for the album before
 * it touches the controller. The data path and a copy of the owned cards are carried from run to
 * run, so the runs depend on their order. The helpers start controller and inventory tasks and
 * step the game until they end, and a nested popup stands in for the multiplier's.
 */
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Support;
using Quorvanta.Collections.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.MicroEvents.Runtime;
using Quorvanta.Utils.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Collections;

/// <summary>Card collections as a player meets them: the app started on the shipped cloud, an album that becomes current, then restarts.</summary>
public sealed class CollectionsScenarioTests
{
    /// <summary>
    /// Four days before the first album's window ends, so that Start plus two hours is still inside
    /// it and 3 March is past it.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 2, 25, 9, 0, 0, TimeSpan.Zero);

    [Fact]
    public void An_album_becomes_current_its_packs_sets_and_exchange_pay_out_and_a_restart_keeps_it()
    {
        // Disposed in the finally block, not by a using, so a failed assertion in the run still
        // closes the game before the test ends.
        var game = new HeadlessGame(Start);
        var dataPath = "";
        var granted = new List<List<string>>();
        try
        {
            using var world = OnlineWorld.Open(game);
            ScenarioLog.Run(_ =>
            {
                var analytics = RecordingAnalytics.Register();
                StartApp(game);
                var user = SaveManager.Instance!.gameState!.userState!;
                user.level = 10;
                user.lastRewardedLevel = 9;
                SaveManager.Instance.SaveUserState();
                var controller = WaitForAlbum(game);
                // Each raise of the event adds one inner list, so the outer count is the number of
                // events and the inner count the packs in one of them.
                CollectionsController.OnCardPacksGrantedEvent += granted.Add;

                Assert.Equal("album.teatime.2026_1", controller.CurrentAlbumConfiguration!.EngineId);
                Assert.Equal((new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero), new DateTimeOffset(2026, 2, 28, 23, 59, 59, TimeSpan.Zero)),
                    (controller.CurrentAlbumSchedule!.StartDate, controller.CurrentAlbumSchedule.EndDate));
                var album = controller.CurrentAlbumState!;

                // Three packs from a reward list: one grant event, opened in grant order.
                Grant(game, new InventoryTransaction("card_pack_2", 3));
                // A single inner list with three ids: the quantity of 3 is announced in one event,
                // not in three.
                Assert.Equal([["card_pack_2", "card_pack_2", "card_pack_2"]], granted);
                // Opens the front of the list each time; an opened pack leaves it, so 2, 1 and
                // then 0 remain.
                for (var i = 0; i < 3; i++)
                {
                    Assert.Equal(3, Open(game, controller, album.UnopenedCardPacks[0])!.Count);
                    Assert.Equal(2 - i, album.UnopenedCardPacks.Count);
                }
                // The values are copies per card, so the sum is 3 packs × 3 cards = 9 even when
                // the draw repeats a card.
                Assert.Equal(9, album.CardsById.Values.Sum());

                // A set completed by script is claimed for its reward.
                var set = controller.CurrentAlbumConfiguration.CardSets![0]!;
                // Card ids are inventory ids too, so one copy of each card in the set goes through
                // the same transaction path as any other item.
                Grant(game, set.Cards!.Select(c => new InventoryTransaction(c!.EngineId!, 1)).ToArray());
                Assert.True(controller.CanClaimAnyRewards(out var sets, out var albums));
                Assert.Equal([set.EngineId!], sets);
                Assert.Empty(albums);
                // Read just before the claim, so that the difference is the set's reward alone and
                // not coins from earlier steps.
                var coins = user.coins;
                var claim = controller.ClaimCardSetReward(set.EngineId!);
                game.StepUntil(() => claim.IsCompleted);
                Assert.Equal(150, user.coins - coins);
                Assert.Contains(set.EngineId!, album.ClaimedCardSets);
                Assert.Equal(54, controller.GetTotalCardsInCurrentAlbum());
                var owned = controller.GetNumberOfUniqueOwnedCardsInCurrentAlbum();
                // The set gives 9 unique cards for certain. The 9 pack cards are drawn: if all
                // fall within the set the count stays 9, if all are different and outside it the
                // count is 18.
                Assert.InRange(owned, 9, 18);

                // Enough duplicates for the small exchange: its box is granted, then opened.
                Grant(game, new InventoryTransaction(set.Cards![8]!.EngineId!, 4)); // a 5-star card: 20 star points
                // The set grant already gave one copy of the card, so all four extra copies count
                // as duplicates, worth 5 points each.
                var small = controller.GetExchangeConfiguration("exchange_small")!;
                var spend = controller.GetDuplicateCardsToMeetExchangeCost(small.PointsRequired);
                Assert.True(controller.TryExchangeDuplicateCardsForReward(spend, small));
                Assert.Equal(["exchange_small"], album.UnopenedExchangeBoxes);
                // The baseline is taken again after the exchange, since the coins are expected
                // from opening the box, not from trading the cards.
                coins = user.coins;
                var box = controller.OpenExchangeBox(small);
                game.StepUntil(() => box.IsCompleted);
                // StepUntil ends on a faulted task as well, so success is checked on its own
                // before the payout is compared.
                Assert.True(box.IsCompletedSuccessfully);
                Assert.Equal(100, user.coins - coins);
                Assert.Empty(album.UnopenedExchangeBoxes);

                // Under the card multiplier, granted as a micro event and activated by its popup, a 3-card pack yields 5.
                // The micro events read the cloud beside the collections: the grant waits until they run.
                game.WaitUntilAvailable<MicroEventsController>();
                var multiplier = game.WaitUntilAvailable<CardMultiplierMicroEventController>();
                var popup = new ActivatingPopup();
                // Must be set before the multiplier is granted, because the grant is what leads to
                // the popup that activates it.
                CardMultiplierMicroEventController.PopupProvider = () => popup;
                Assert.True(multiplier.IsUnlocked);
                Grant(game, new InventoryTransaction("me_cards_x1_5", 20));
                Assert.True(multiplier.TryGetCurrentCardMultiplier(out var factor));
                Assert.Equal(1.5f, factor);
                Grant(game, new InventoryTransaction("card_pack_2", 1));
                // 3 cards × 1.5 = 4.5, which is paid out as 5.
                Assert.Equal(5, Open(game, controller, "card_pack_2")!.Count);

                // Takes the latest such event, the one from the multiplied pack, and compares only
                // its first five keys, in order; later keys are left open.
                var opened = analytics.Events.Last(e => e.Name == "CardPackOpened").Parameters.Select(p => p.Key).ToList();
                Assert.Equal(["CollectionEventId", "CardSetsCompletedCount", "CurrentStarPoints", "CardPackId", "CardsGrantedCount"], opened.Take(5));
                dataPath = game.KeepDataFolder();
            });
        }
        finally
        {
            game.Dispose();
        }

        // Lives outside both later runs: the restart fills it and the run after the slot boundary
        // compares against it.
        var cards = new Dictionary<string, int>();
        // A restart in the same slot resumes the album on its saved state.
        using (var restarted = new HeadlessGame(Start.AddHours(2), dataPath))
        {
            // The world gets the same instant as the game, so the online side and the local clock
            // agree on which slot is current.
            using var world = OnlineWorld.Open(restarted, Start.AddHours(2));
            ScenarioLog.Run(_ =>
            {
                StartApp(restarted);
                var controller = WaitForAlbum(restarted);
                Assert.Equal("album.teatime.2026_1", controller.CurrentAlbumConfiguration!.EngineId);
                Assert.Single(controller.CurrentAlbumState!.ClaimedCardSets);
                // A copy, so that the later comparison rests on the values seen here and not on
                // the live state object.
                cards = new Dictionary<string, int>(controller.CurrentAlbumState.CardsById);
                // The first run granted 9 + 9 + 4 + 5 = 27 cards before counting what the exchange
                // took, and the controller chooses those duplicates, so only a lower bound is
                // checked.
                Assert.True(cards.Values.Sum() >= 18);
                Assert.Equal(cards.Values.First(), InventoryRegistrar.GetAmountOwned(cards.Keys.First()));
                dataPath = restarted.KeepDataFolder();
            });
        }

        // After the slot boundary the next album is current and the old one's state is kept.
        using (var later = new HeadlessGame(new DateTimeOffset(2026, 3, 3, 9, 0, 0, TimeSpan.Zero), dataPath))
        {
            using var world = OnlineWorld.Open(later, new DateTimeOffset(2026, 3, 3, 9, 0, 0, TimeSpan.Zero));
            ScenarioLog.Run(_ =>
            {
                StartApp(later);
                var controller = CollectionsController.Find()!;
                // Waits for the new album by its id, because WaitForAlbum accepts any
                // configuration and would not tell the two albums apart.
                later.StepUntilWithWorkers(() => controller.CurrentAlbumConfiguration?.EngineId == "album.bakery.2026_2", TimeSpan.FromSeconds(30));
                Assert.Empty(controller.CurrentAlbumState!.CardsById);
                // The old album's state stays under its dated id with the same counts, while its
                // card ids are no longer valid inventory ids once another album is current.
                Assert.Equal(cards, controller.FeatureState!.AlbumsByDatedAlbumId["album.teatime.2026_1"].CardsById);
                Assert.False(InventoryRegistrar.IsValidIdentifier(cards.Keys.First()));
            });
        }
    }

    /// <summary>Stands in for the card multiplier's popup: it runs the activation at once and closes when it is shown.</summary>
    private sealed class ActivatingPopup : Quorvanta.MicroEvents.Runtime.IMicroEventPopup<CardMultiplierMicroEventFirestoreConfigData>
    {
        public Func<Task<bool>>? OnMicroEventStartedCallback { get; private set; }

        /// <summary>
        /// Runs the activation without waiting for a player's tap. A null callback skips the whole
        /// chain, the continuation included.
        /// </summary>
        public void Configure(CardMultiplierMicroEventFirestoreConfigData data, Func<Task<bool>>? onMicroEventStartedCallback)
        {
            OnMicroEventStartedCallback = onMicroEventStartedCallback;
            onMicroEventStartedCallback?.Invoke().ContinueWith(started =>
            {
                // The callback is dropped only after an activation that returned true; if it
                // failed or returned false, it stays set. The continuation runs on the default
                // scheduler, not in the game's steps.
                if (started.IsCompletedSuccessfully && started.Result) OnMicroEventStartedCallback = null;
            }, TaskScheduler.Default);
        }

        public bool CanBeShownOverPopup() => true;
        public bool CanShowPopup() => true;
        public void ShowPopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);
        public bool ShouldShowOnAppLaunch() => false;
        public bool ShouldShowOnLevelUp() => false;
        public Task AwaitUntilPopupIsReadyToOpen() => Task.CompletedTask;
        public void ClosePopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);
    }

    private static CollectionsController WaitForAlbum(HeadlessGame game)
    {
        // Needs a started app, since Find must already give a controller. Worker threads are let
        // in because the album comes from the cloud, and the wait is bounded at 30 seconds.
        var controller = CollectionsController.Find()!;
        game.StepUntilWithWorkers(() => controller.CurrentAlbumConfiguration != null, TimeSpan.FromSeconds(30));
        return controller;
    }

    private static void Grant(HeadlessGame game, params InventoryTransaction[] transactions)
    {
        // All transactions go in one call, which is why several packs can arrive as one grant.
        var grant = InventoryRegistrar.Transact(transactions);
        game.StepUntil(() => grant.IsCompleted);
        // The task has ended by now, so this does not block; it rethrows a failed grant as its own
        // exception instead of letting the test go on.
        grant.GetAwaiter().GetResult();
    }

    private static List<FirestoreCardData>? Open(HeadlessGame game, CollectionsController controller, string packId)
    {
        // The opening is started here and moved on only by the game's steps; blocking on the task
        // before it has ended would leave nobody to step it.
        var opening = controller.OpenCardPack(packId);
        game.StepUntil(() => opening.IsCompleted);
        return opening.GetAwaiter().GetResult();
    }

    // As the app starts: terms accepted earlier, the start scene, the preloader, the main board.
    internal static void StartApp(HeadlessGame game)
    {
        // The screen size, the accepted terms and the finished tutorial are all in place before
        // Start, so the app comes up as for a returning player.
        game.SetScreen(540, 960);
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        TutorialSteps.SaveFinishedRecord();
        BrewnixGame.Start();
        // The scene's name alone is not enough: the level panel must exist and be initialized too,
        // and the pattern is simply false while its Instance is null.
        game.StepUntilWithWorkers(() => Engine.Core.SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName
            && LevelDescriptionControllerScript.Instance is { IsInitialized: true }, TimeSpan.FromSeconds(30));
        game.StepSeconds(1);
    }
}

/*
 * Plays daily dishes from end to end through the real scenes, checking the board, the balances,
 * the analytics and the saved record at each stage. The first test follows one dish from free
 * entry through leaving, returning, merging, serving and claiming, then moves the clock to the
 * next run. The second captures a save after the order is served but before the tips are
 * collected, disposes that game and opens another on the capture. Steps depend on what earlier
 * ones left behind, so their order matters. Bodies run inside `ScenarioLog.Run` with the game's
 * recorded log.
 */
using Brewnix.DailyDishes;
using Brewnix.Scenes;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Support;
using Engine.Serialization;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Events.DailyDishes;

/// <summary>A week of daily dishes played through the real scenes, as a player would: enter, leave, come back, cook, serve, claim, quit.</summary>
public sealed class DailyDishesScenarioTests
{
    // The fixture's level-six game with the records every started game has, which the save batches copy and write.
    private static GameState SavedGame()
    {
        var state = DailyDishesGame.SavedGame();
        state.tasksState = Brewnix.Tasks.TasksStateDto.Default;
        state.veradezOdozStateDto = Brewnix.VeradezOdoz.VeradezOdozStateDto.Default;
        state.weeklyEventsState = Brewnix.WeeklyEvents.WeeklyEventsStateDto.Default;
        return state;
    }

    [Fact]
    public void A_level_six_player_plays_the_first_dish_from_the_popup_to_the_claim_and_a_new_run_starts_a_week_later()
    {
        using var dishes = DailyDishesGame.Open(SavedGame());
        ScenarioLog.Run(dishes.Log, () =>
        {
            var user = dishes.State.userState!;
            Assert.True(dishes.Controller.HasFreePlayForCurrentLevel());

            // Enter the first dish for free: its generated board and its one order.
            dishes.PlayCurrentLevelFromPopup();
            // Kept as the reference for the return visit below, which must show the same items on
            // the same cells.
            var board = dishes.SavedBoard();
            var order = dishes.Record.currentDailyDishOrderItem!;
            Assert.Equal("es_" + dishes.Levels[0].name, order.configId);
            // `ShownBoard` lists only occupied cells, so the two lists match only if every saved
            // cell holds an item and that item is shown there.
            Assert.Equal(board.Select(c => (c.Cell, c.Id!)).ToList(), dishes.ShownBoard());
            var card = Assert.Single(Brewnix.Orders.OrdersLineControllerScript.Instance!.activeOrderControllers);
            Assert.Equal(order.orderItemIds, card!.orderConfig!.orderItemIds);
            Assert.Equal("daily_dish", dishes.Record.currentDailyDishOrderState!.ActiveOrders.Single().orderCategoryId);
            var started = Assert.Single(dishes.Events("Daily_Dish_Level_Started"));
            // One `ItemN` key is expected per ordered item, in order: an order of two items gives
            // level, Item1, Item2, RewardCoins, start_date.
            Assert.Equal(["level", .. order.orderItemIds!.Select((_, i) => "Item" + (i + 1)), "RewardCoins", "start_date"], started.Parameters.Select(p => p.Key));

            // Leave by the exit popup and come back: the same board and order, free, and no second start.
            dishes.LeaveByExitPopup();
            Assert.True(dishes.Controller.IsDailyDishLevelInProgress());
            dishes.PlayCurrentLevelFromPopup();
            Assert.Equal(board.Select(c => (c.Cell, c.Id!)).ToList(), dishes.ShownBoard());
            // Compared as serialized text, so the order must be equal in content but need not be
            // the same object after the scene change.
            Assert.Equal(Records.Serialize(order), Records.Serialize(dishes.Record.currentDailyDishOrderItem));
            Assert.Single(dishes.Events("Daily_Dish_Level_Started"));
            // The save starts with 0 gems, so an unchanged 0 means that coming back neither cost
            // nor paid any.
            Assert.Equal(0, user.gems);

            // Cook and serve: the empty cells fill with tips, which are collected into the balances.
            dishes.MergeUntilTheOrderIsOnTheBoard();
            // Taken after the merging and before serving, so that the differences checked later
            // come from the tips alone.
            var balances = (user.coins, user.energy, user.gems);
            dishes.ServeOrder();
            // Merging has emptied cells, and no empty holder left means the tips have finished
            // landing.
            dishes.Game.StepUntil(() => dishes.Level.GetNumberOfEmptyHolders() == 0, 900, because: "the tips fill the board");
            Assert.True(dishes.Record.currentDailyDishLevelOrderTurnedIn);
            // Once the order is turned in, the exit button is hidden, so the player goes on to the
            // tips and the claim.
            Assert.False(SceneObject.FindFirstObjectOfType<ExitDailyDishLevelButton>()!._button!.SceneObject.ActiveSelf);
            dishes.StepUntilEndOfLevelPopup();
            // Read only after the end-of-level popup shows, when the collection is over and the
            // counts per currency are final. Energy or gems may have no entry, which counts as 0;
            // coins must have one.
            var tips = dishes.Level.BonusCurrencyCountByMergeSequenceType;
            var coinsTip = tips.GetValueOrDefault(Brewnix.Configs.MergeSequenceType.Coins);
            Assert.True(coinsTip > 0);
            Assert.Equal(balances.coins + coinsTip, user.coins);
            Assert.Equal(balances.energy + tips.GetValueOrDefault(Brewnix.Configs.MergeSequenceType.Energy), user.energy);
            Assert.Equal(balances.gems + tips.GetValueOrDefault(Brewnix.Configs.MergeSequenceType.Gems), user.gems);

            // Claim: the reward is paid once, the next dish is current and saved, and the player is back on the main board.
            var coinsBefore = user.coins;
            // The button's object is fetched once, because the second tap has to hit the same
            // button even if the first has begun to close the popup.
            var claim = DailyDishEndOfLevelPopup.Instance!._claimButton!.SceneObject;
            dishes.Game.Tap(claim);
            dishes.Game.Tap(claim);
            dishes.StepUntilScene(MainSceneManifest.SceneName);
            // The first dish pays 100 coins; a rise of 200 would mean that both taps were paid.
            Assert.Equal(coinsBefore + 100, user.coins);
            // Loads the record from the save instead of reading the live one, which shows that the
            // claim was written. The throwing factory keeps a default record from passing for a
            // saved one.
            var saved = new StateReference<DailyDishesStateDto>(SaveManager.DAILY_DISHES_STATE_KEY, () => throw new InvalidOperationException()).LoadOrMigrateState();
            Assert.Equal(1, saved.currentDailyDishLevelIndex);
            Assert.Equal([0], saved.claimedDailyDishLevelIndexes);
            Assert.Null(saved.currentDailyDishGameboardState);
            var completed = Assert.Single(dishes.Events("Daily_Dish_Level_Completed"));
            Assert.Contains(completed.Parameters, p => p.Key == "TipJarCoins" && p.Value.ToString() == coinsTip.ToString());

            // A week later the run has ended and a new one starts at the next check.
            var start = dishes.Record.startDateTimeTicks;
            dishes.Game.WallClock.Advance(TimeSpan.FromDays(7));
            dishes.Game.StepSeconds(1.5);
            // The new run starts exactly seven days after the old start, not at the moment the
            // check noticed the change.
            Assert.Equal(start + 7 * TimeSpan.TicksPerDay, dishes.Record.startDateTimeTicks);
            Assert.Equal(0, dishes.Record.currentDailyDishLevelIndex);
            Assert.Empty(dishes.Record.claimedDailyDishLevelIndexes);
            // One event comes from the run started at launch and one from this renewal.
            Assert.Equal(2, dishes.Events("Daily_Dishes_Event_Started").Count());
        });
    }

    [Fact]
    public void After_quitting_between_the_turn_in_and_the_claim_the_dish_resumes_with_its_tips_collected_at_once_and_its_reward_offered()
    {
        // Filled in inside the first game and read after it is disposed, to launch the second.
        GameState quitSave = null!;
        var tipsOnBoard = 0;
        // The block disposes the first game before the second opens; both use the same static
        // instances, so they must not overlap.
        using (var dishes = DailyDishesGame.Open(SavedGame()))
        {
            ScenarioLog.Run(dishes.Log, () =>
            {
                dishes.PlayCurrentLevelFromPopup();
                dishes.MergeUntilTheOrderIsOnTheBoard();
                dishes.ServeOrder();
                dishes.Game.StepUntil(() => dishes.Level.GetNumberOfEmptyHolders() == 0, 900, because: "the tips fill the board");
                // The quit save, before the tips are collected.
                SaveManager.Instance!.SaveAllStates();
                // `State` is the live object, still in use by the running game. The dishes record
                // is therefore replaced with the one just written, and the user record with a
                // serialized copy, so later changes made through the old references do not reach
                // the capture.
                quitSave = dishes.State;
                quitSave.dailyDishesState = new StateReference<DailyDishesStateDto>(SaveManager.DAILY_DISHES_STATE_KEY, () => throw new InvalidOperationException()).LoadOrMigrateState();
                quitSave.userState = Records.Deserialize<UserStateDto>(Records.Serialize(quitSave.userState))!;
                // Tips are recognised by the first two letters of their item id. The board is full
                // at this point, so each cell has an id to slice.
                tipsOnBoard = quitSave.dailyDishesState.currentDailyDishGameboardState!.cells!.Count(c => c.gameboardDto!.itemConfigId![..2] is "cs" or "en" or "ge");
            });
        }
        Assert.True(quitSave.dailyDishesState!.currentDailyDishLevelOrderTurnedIn);
        Assert.True(tipsOnBoard > 0);

        using var again = DailyDishesGame.Open(quitSave);
        ScenarioLog.Run(again.Log, () =>
        {
            var user = again.State.userState!;
            // Must be read before the level is entered, because the leftover tips are collected as
            // soon as its board is up.
            var before = (user.coins, user.energy, user.gems);
            Assert.True(again.Controller.IsDailyDishLevelInProgress());
            again.PlayCurrentLevelFromPopup();
            // The order was already turned in before the quit, so resuming must not bring its card
            // back.
            Assert.Empty(Brewnix.Orders.OrdersLineControllerScript.Instance!.activeOrderControllers);
            Assert.False(SceneObject.FindFirstObjectOfType<ExitDailyDishLevelButton>()!._button!.SceneObject.ActiveSelf);
            // No pause before the collection, none before the popup: only the banner's half-second shrink and the flights.
            again.StepUntilEndOfLevelPopup(maxFrames: 90);

            // Works out the payout independently, from the captured board. Items without a
            // currency are dropped, and the rest are summed by the two-letter prefix of the
            // currency they pay: two coin tips worth 5 and 10 would give "cs" = 15.
            var expected = quitSave.dailyDishesState.currentDailyDishGameboardState!.cells!
                .Select(c => Brewnix.Gameboard.ItemsFactoryControllerScript.Instance!.GetMergeItemById(c.gameboardDto!.itemConfigId)!.currencyConfig)
                .Where(c => c != null)
                .GroupBy(c => c!.itemId![..2])
                .ToDictionary(g => g.Key, g => g.Sum(c => c!.count));
            // Only the tips have to be gone; ordinary items left over from the merging may stay on
            // their cells.
            Assert.DoesNotContain(again.ShownBoard(), c => c.Id[..2] is "cs" or "en" or "ge");
            // A currency with no tip on the captured board has no entry and adds 0, so its balance
            // must be unchanged.
            Assert.Equal(before.coins + expected.GetValueOrDefault("cs"), user.coins);
            Assert.Equal(before.energy + expected.GetValueOrDefault("en"), user.energy);
            Assert.Equal(before.gems + expected.GetValueOrDefault("ge"), user.gems);
            // Each opened game registers its own analytics recorder, so this covers the second
            // launch only: resuming a dish is not a new start.
            Assert.Empty(again.Events("Daily_Dish_Level_Started"));
        });
    }
}

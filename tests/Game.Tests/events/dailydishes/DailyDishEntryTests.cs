/*
 * Drives entry into and exit from a level through a whole running game, checking gems, reported
 * events, popup queues and the active scene. Tests that need a priced level start from
 * OpenOnPricedSecondDish, which completes the first level so that Levels[1] is current and costs
 * gems. An entry goes through the controller or a popup card, and the test then steps frames until
 * the expected scene or popup state is reached. The popup manager, shop and scene-change state are
 * reached through static members, so each test keeps its game in a using declaration.
 */
using Brewnix.DailyDishes;
using Brewnix.Scenes;
using Brewnix.Shop;
using Brewnix.Startup;
using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Game.Tests.Events.DailyDishes;

/// <summary>Entering a level: priced entries, the shop when gems are short, entries during a scene change, and leaving.</summary>
public sealed class DailyDishEntryTests
{
    // The first dish done today: the second is current and costs its gems until tomorrow's free play.
    private static DailyDishesGame OpenOnPricedSecondDish(int gems, bool withShop = true)
    {
        // Gems go in through the saved game, so they are already there when the game opens.
        var dishes = DailyDishesGame.Open(DailyDishesGame.SavedGame(gems: gems));
        if (!withShop && ShopControllerScript.Instance is { } shop)
        {
            // The singleton slot is released before the object is destroyed, and a frame runs
            // before the level is completed, so the entry under test happens in a game whose shop
            // is already gone.
            SingleInstance<ShopControllerScript>.Release(shop);
            SceneObject.Destroy(shop.SceneObject);
            dishes.Game.Step();
        }
        // Completion is accepted because Levels[0] is the current level. It also uses up the day's
        // free play, and the empty dictionary means no tips were collected.
        dishes.Controller.CompleteCurrentDailyDishLevel(dishes.Levels[0], new Dictionary<Brewnix.Configs.MergeSequenceType, int>());
        return dishes;
    }

    [Fact]
    public void A_priced_entry_with_enough_gems_takes_them_once_the_switch_has_begun_and_reports_the_payment()
    {
        using var dishes = OpenOnPricedSecondDish(gems: 100);
        var level = dishes.Levels[1];
        // A guard for the gem checks: if the level were free, the balance would stay at 100 and
        // the test would not exercise a payment.
        Assert.False(dishes.Controller.IsDailyDishLevelFreeToPlay(level));

        dishes.Controller.TryPlayDailyDishLevel(level);

        // No frame is stepped between the call and these checks, so the switch has begun, the gems
        // are gone and the event is sent by the time TryPlayDailyDishLevel returns.
        Assert.True(SceneManagerHelper.SceneChangeInProgress);
        Assert.Equal(100 - level.CostToEnterEarly, dishes.State.userState!.gems);
        var paid = Assert.Single(dishes.Events("Daily_Dish_Level_Paid_For"));
        // The sequences are compared in order, so the position of each parameter counts as well as
        // its name.
        Assert.Equal(["level", "value", "virtual_currency_name", "start_date"], paid.Parameters.Select(p => p.Key));
        // The level is reported counting from one: index 1 becomes "2". Take(3) leaves out the
        // value of start_date, of which only the key is checked.
        Assert.Equal(["2", level.CostToEnterEarly.ToString(), "Gems"], paid.Parameters.Take(3).Select(p => p.Value.ToString()));
        dishes.StepUntilLevelBoard();
        Assert.Same(level, dishes.Level.DailyDishLevelConfig);
        Assert.Equal(MainSceneManifest.SceneName, dishes.Level.EnteredFromScene);

        // Leaving keeps the level in progress, so entering again costs nothing.
        dishes.LeaveByExitPopup();
        // The level is still current and in progress. A second charge would leave 100 minus twice
        // the cost, which the last assertion would catch.
        dishes.Controller.TryPlayDailyDishLevel(level);
        dishes.StepUntilLevelBoard();
        Assert.Equal(100 - level.CostToEnterEarly, dishes.State.userState!.gems);
    }

    [Fact]
    public void Too_few_gems_close_the_popup_and_queue_the_shop_at_its_gems_and_the_popup_again_without_charging()
    {
        // The balance of 3 has to stay below the price of Levels[1], or the entry would simply
        // succeed.
        using var dishes = OpenOnPricedSecondDish(gems: 3);
        var popup = dishes.OpenPopup();

        // Played from the card and not through the controller, because the popup's own closing and
        // requeueing is what is being checked.
        popup.Cards[1].Play();
        dishes.Game.StepSeconds(0.5);

        var manager = PopupManagerController.Instance!;
        // The three queues are joined because half a second of frames may have moved a popup from
        // one to another. The test asks only that both are waiting or showing somewhere.
        var queued = manager.PopupQueue.Concat(manager.PopupOverlapQueue).Concat(manager.PopupShowingQueue).ToList();
        Assert.Contains(ShopControllerScript.Instance, queued);
        Assert.Contains(popup, queued);
        Assert.False(popup.IsShowing);
        Assert.Equal(3, dishes.State.userState!.gems);
        Assert.Equal(MainSceneManifest.SceneName, DailyDishesGame.ActiveScene);
        Assert.Empty(dishes.Events("Daily_Dish_Level_Paid_For"));
    }

    [Fact]
    public void Too_few_gems_without_a_shop_do_nothing_at_all()
    {
        using var dishes = OpenOnPricedSecondDish(gems: 3, withShop: false);
        var popup = dishes.OpenPopup();

        popup.Cards[1].Play();
        // The same wait as in the test with a shop, so that a popup change or scene switch would
        // have time to show up before the checks.
        dishes.Game.StepSeconds(0.5);

        Assert.True(popup.IsShowing);
        Assert.Empty(PopupManagerController.Instance!.PopupQueue);
        Assert.Equal(3, dishes.State.userState!.gems);
        Assert.False(SceneManagerHelper.SceneChangeInProgress);
    }

    [Fact]
    public void An_entry_while_another_scene_change_runs_is_refused_without_charge_and_works_afterwards()
    {
        using var dishes = OpenOnPricedSecondDish(gems: 100);
        var level = dishes.Levels[1];
        // The competing change leads back to the main scene, so the player ends up where the
        // second attempt can start.
        var change = GameControllerScript.Instance!.StartRoutine(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut(MainSceneManifest.SceneName, () => true));

        dishes.Controller.TryPlayDailyDishLevel(level);

        // Checked without stepping a frame: the refused entry must not leave the controller marked
        // as loading.
        Assert.False(dishes.Controller.IsLoadingDailyDishLevel);
        Assert.Equal(100, dishes.State.userState!.gems);
        // The retry waits for both the routine and the main scene; made any earlier it would be
        // refused for the same reason as the first.
        dishes.Game.StepUntil(() => change.IsDone);
        dishes.StepUntilScene(MainSceneManifest.SceneName);
        dishes.Controller.TryPlayDailyDishLevel(level);
        dishes.StepUntilLevelBoard();
        Assert.Equal(100 - level.CostToEnterEarly, dishes.State.userState!.gems);
    }

    [Fact]
    public void Only_the_current_level_can_be_entered()
    {
        // Nothing is completed here, so index 0 is current. With 500 gems in hand, a refusal of
        // Levels[1] comes from the order of levels and not from the price.
        using var dishes = DailyDishesGame.Open(DailyDishesGame.SavedGame(gems: 500));

        dishes.Controller.TryPlayDailyDishLevel(dishes.Levels[1]);
        // Null is accepted as an argument and ignored; it must neither throw nor start a switch.
        dishes.Controller.TryPlayDailyDishLevel(null);

        Assert.False(SceneManagerHelper.SceneChangeInProgress);
        Assert.Equal(500, dishes.State.userState!.gems);
    }

    [Fact]
    public void A_run_that_expires_on_the_board_is_renewed_only_after_leaving_and_its_level_is_neither_completed_nor_paid()
    {
        using var dishes = DailyDishesGame.Open();
        dishes.PlayCurrentLevelFromPopup();
        var coins = dishes.State.userState!.coins;
        var start = dishes.Record.startDateTimeTicks;
        // The run lasts seven days from its start, and the clock is already at or past that start,
        // so seven more days bring it to its end while the player is on the board.
        dishes.Game.WallClock.Advance(TimeSpan.FromDays(7));
        dishes.Game.StepSeconds(2);
        // Two seconds are longer than the expiry check needs on the main board, so an unchanged
        // start shows that the renewal is held back during the level.
        Assert.Equal(start, dishes.Record.startDateTimeTicks);

        dishes.MergeUntilTheOrderIsOnTheBoard();
        dishes.ServeOrder();
        dishes.StepUntilEndOfLevelPopup();
        dishes.Game.Tap(DailyDishEndOfLevelPopup.Instance!._claimButton!.SceneObject);
        dishes.StepUntilScene(MainSceneManifest.SceneName);
        // Time for the periodic expiry check, which runs about once a second, to renew the run
        // after the return.
        dishes.Game.StepSeconds(1.5);

        // The tips were paid, the reward not; the new run starts on the main board.
        Assert.True(dishes.State.userState!.coins > coins);
        Assert.Empty(dishes.Events("Daily_Dish_Level_Completed"));
        // The new run starts exactly where the old one ended, not at the moment the player left
        // the board.
        Assert.Equal(start + 7 * TimeSpan.TicksPerDay, dishes.Record.startDateTimeTicks);
        Assert.Equal(0, dishes.Record.currentDailyDishLevelIndex);
    }

    [Fact]
    public void A_level_generated_without_an_order_is_not_kept_and_the_player_is_back_where_they_came_from()
    {
        using var dishes = DailyDishesGame.Open();
        // With a single attempt per search, generation is expected to give up and hand back a
        // level with no order items.
        DailyDishLevelGenerator.Instance!._shortCircuitLimit = 1;

        dishes.Controller.TryPlayDailyDishLevel(dishes.Levels[0]);
        // The level scene has to be seen first. The player is still on the main scene when the
        // switch starts, so waiting only for the main scene could succeed before anything had
        // happened.
        dishes.Game.StepUntil(() => DailyDishesGame.ActiveScene == DailyDishesLevelSceneManifest.SceneName, 600);
        dishes.StepUntilScene(MainSceneManifest.SceneName);

        // Both parts of a started level must stay unset; a stored board alone would count as a
        // level in progress and be resumed.
        Assert.Null(dishes.Record.currentDailyDishGameboardState);
        Assert.Null(dishes.Record.currentDailyDishOrderItem);
        Assert.False(dishes.Controller.IsDailyDishLevelInProgress());
        Assert.Contains(dishes.Errors, e => e.StartsWith("DailyDishesLevelControllerScript.GenerateDailyDishLevel:"));
        Assert.Empty(dishes.Events("Daily_Dish_Level_Started"));
    }

    [Fact]
    public void The_exit_popup_closes_and_leaves_the_player_on_the_board_when_the_switch_cannot_start_and_works_when_shown_again()
    {
        using var dishes = DailyDishesGame.Open();
        dishes.PlayCurrentLevelFromPopup();
        var popup = ExitDailyDishLevelPopup.Instance!;
        PopupManagerController.Instance!.ShowPopup(popup, true);
        dishes.Game.StepUntil(() => popup.IsShowing);
        // Keeps another scene change in progress, so the exit button's own switch is refused.
        var held = GameControllerScript.Instance!.StartRoutine(SceneManagerHelper.LoadYourAsyncSceneWithFullFadeOut(CafeSceneManifest.SceneName, () => false));

        popup.OnExitButtonPressed();
        // Stopped while its overlay still fades in, before it loads anything.
        dishes.Game.StepSeconds(0.1);

        Assert.False(popup.IsShowing);
        // The button is left disabled while the popup is hidden. LeaveByExitPopup below can only
        // work if showing the popup again enables it.
        Assert.False(popup._exitButton!.Interactable);
        Assert.False(dishes.Controller.IsLoadingDailyDishLevel);
        // The held change has to end before the second exit, which would otherwise be refused like
        // the first.
        GameControllerScript.Instance.StopRoutine(held);
        dishes.Game.StepSeconds(0.3);
        Assert.Equal(DailyDishesLevelSceneManifest.SceneName, DailyDishesGame.ActiveScene);

        dishes.LeaveByExitPopup();
        Assert.Equal(MainSceneManifest.SceneName, DailyDishesGame.ActiveScene);
    }
}

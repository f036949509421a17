/*
 * Plays the top-bar events on a real board and compares the saved record with what the player sees
 * and what analytics receives. Each test picks its event by the moment it opens the board at:
 * Latte Race for merges, Bakery Blitz for energy, Order Frenzy for orders. An action changes Entry
 * at once, while the bar and the gift follow over later frames. Record checks can therefore stand
 * right after the action, but checks on the view need the game to be stepped first.
 */
using System.Numerics;
using Brewnix.Economy;
using Brewnix.TopUIEvents;
using Engine.Core;
using Quorvanta.TopUIEvents.Runtime;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Events.TopUI;

public sealed class TopUIEventsFlowTests
{
    [Fact]
    public void Twenty_merges_to_level_three_fill_the_bar_and_the_level_up_gift_grants_the_reached_levels_in_one_grouped_grant()
    {
        using var board = TopUIEventsBoard.Open(TopUIEventsBoard.LatteRace);
        var game = board.Game;
        Assert.Equal("latte_race.2026-03-03.2026-03-06", board.Controller.CurrentEventConfiguration!.UniqueEventId);
        Assert.True(board.Panel.IsShowingEvent);
        var coins = board.Scene.User.coins;
        var energy = board.Scene.User.energy;
        // The gift waits while the merges go on, so it opens once for every level reached.
        PopupManagerController.Instance!.PausePopupQueue(true);

        // Each merge scores 1 point. Of the 20 points, levels 0 and 1 use up 15 together, which
        // leaves 5 at level 2.
        for (var i = 0; i < 20; i++) board.Merge("hc_coffee_2");

        Assert.Equal((2, 5), (board.Entry!.CurrentLevel, board.Entry.CurrentXp));
        var bar = board.Panel._progressBar!;
        Assert.True(bar.CurrentProgressBarState.Level < 2 || bar.CurrentProgressBarState.EndExperience < 5, "the bar follows the flying icons, behind the record");
        // Collects the distinct states the bar passes through; more than three of them show that
        // it moves in stages and does not jump to the final value.
        var shown = new HashSet<(int, int)>();
        game.StepUntil(() =>
        {
            shown.Add((bar.CurrentProgressBarState.Level, bar.CurrentProgressBarState.EndExperience));
            // Both conditions are needed, since the bar's state may already hold the final values
            // while an animation is still running.
            return !board.Panel.IsAnimating && bar.CurrentProgressBarState is { Level: 2, EndExperience: 5 };
        }, 2400, because: "the bar catches up with the record");
        Assert.True(shown.Count > 3, "the bar animates the gains one after another");
        Assert.Equal("5/20", bar._eventProgressText!.Text);

        PopupManagerController.Instance.PausePopupQueue(false);
        game.StepUntil(() => board.Gift.GeneratedItems != null, 600, because: "the gift opens by itself");
        // Levels 1 and 2 are paid as one sum per currency. Sorting by id keeps the check
        // independent of the order in which items are generated.
        Assert.Equal([("coins", 100), ("energy", 20)], board.Gift.GeneratedItems!.Select(t => (t.InventoryIdentifier, t.Quantity)).OrderBy(t => t.InventoryIdentifier));
        // Equal indexes mean that no reached level is still waiting for its gift.
        Assert.Equal(board.Entry.CurrentLevel, board.Entry.CurrentUnclaimedIndex);
        // The balances have already grown when the gift shows its items, before any tap on it.
        Assert.Equal((coins + 100, energy + 20), (board.Scene.User.coins, board.Scene.User.energy));
        game.StepUntil(() => board.Gift._tapToContinueBtn!.ActiveSelf || board.Gift._tapToSpeedUpRewardAnimationBtn!.ActiveSelf, 600);
        Assert.Equal(["1", "2"], board.Sent("TopUIEventLevelReached").Select(e => e["Level"]));
        Assert.All(board.Sent("TopUIEventLevelReached"), e => Assert.Equal("latte_race", e["EventId"]));

        // Focus is lost twice, yet a single progress event with all 20 merges is expected, so the
        // second loss must not report them again.
        Application.SetFocused(false);
        Application.SetFocused(true);
        Application.SetFocused(false);
        var progress = Assert.Single(board.Sent("TopUIEventProgressMade"));
        Assert.Equal(("merge_3_plus", "20", "20"), (progress["Action"], progress["TimesPerformed"], progress["value"]));
    }

    [Fact]
    public void A_tap_on_the_panel_opens_the_event_popup_over_the_board()
    {
        using var board = TopUIEventsBoard.Open(TopUIEventsBoard.BakeryBlitz);

        board.Game.Tap(board.Panel._progressBar!.SceneObject);
        board.Game.StepSeconds(0.5);

        Assert.True(TopUIEventsPopup.Instance!._content!.ActiveSelf);
        // The sequence is compared in order, so this also fixes the order of the panels in the
        // popup.
        Assert.Equal(["spawn", "spend_energy", "merge"],
            TopUIEventsPopup.Instance._infoPanelsRoot!.Children.Select(c => c.GetComponent<TopUIEventInstructionPanel>()!.InstructionId));
    }

    [Fact]
    public void A_merge_no_operation_covers_and_actions_without_the_panel_record_nothing_and_fly_nothing()
    {
        using var board = TopUIEventsBoard.Open(TopUIEventsBoard.LatteRace);

        // Two level 1 items give a level 2 item, below what the merge_3_plus action counts, so
        // there is no point and no flying icon.
        board.Merge("hc_coffee_1");
        Assert.Equal(0, board.Entry!.CurrentXp);
        Assert.Null(SceneObject.FindFirstObjectOfType<FlyItemView>());

        // Without the panel, even the merge that scores in the first test must leave the record
        // alone. The step lets the removal take effect before that merge.
        SceneObject.Destroy(board.Panel.SceneObject);
        board.Game.Step();
        board.Merge("hc_coffee_2");
        Assert.Equal(0, board.Entry.CurrentXp);
    }

    [Fact]
    public void An_order_turned_in_reports_the_order_then_its_reward_each_flying_to_the_panel()
    {
        using var board = TopUIEventsBoard.Open(TopUIEventsBoard.OrderFrenzy);
        var progressed = new List<string>();
        TopUIEventsController.OnEventProgressedEvent += result => progressed.Add(result.ActionId + " " + result.ExperienceGranted);

        // The order gives 10 points and its 30 zestcoin give 30 more. Of these 40, level 0 takes
        // 20, which leaves 20 at level 1.
        new BrewnixTopUIEventActionProcessor().ProcessOrderTurnedIn(30, new Vector2(100, 800));

        Assert.Equal(["order_turned_in 10", "order_zestcoin_earned 30"], progressed);
        Assert.Equal((1, 20), (board.Entry!.CurrentLevel, board.Entry.CurrentXp));
        board.Game.StepUntil(() => board.Panel._progressBar!.CurrentProgressBarState is { Level: 1, EndExperience: 20 }, 900,
            because: "both flights land on the panel");
    }

    [Fact]
    public void An_order_served_from_the_orders_line_scores_the_order_and_its_zestcoin()
    {
        using var board = TopUIEventsBoard.Open(TopUIEventsBoard.OrderFrenzy);
        var card = Brewnix.Orders.OrdersLineControllerScript.Instance!.activeOrderControllers.First(c => c?.orderConfig != null)!;
        var zestcoin = board.Scene.User.zestcoin;
        // Puts the items the order asks for on the board, so that the click can serve it.
        foreach (var item in card.orderConfig!.orderItemIds!) board.PutInEmptyCell(item);

        card.OrderClicked();
        board.Game.StepSeconds(1);

        // Measured from the balance, because the reward depends on which order happens to come
        // first.
        var earned = board.Scene.User.zestcoin - zestcoin;
        Assert.True(earned > 0);
        // The points of the levels passed and of the level reached.
        var config = board.Controller.CurrentEventConfiguration!;
        // CurrentXp holds only the points since the last level, so the cost of each passed level
        // is added back: level 1 with 20 points, where level 0 costs 20, makes 40.
        var scored = Enumerable.Range(0, board.Entry!.CurrentLevel).Sum(level => config.GetXpForNextLevel(level) ?? 0) + board.Entry.CurrentXp;
        Assert.Equal(10 + earned, scored);
    }

    [Fact]
    public void Spending_energy_scores_what_was_spent_and_a_spend_that_fails_reports_nothing()
    {
        using var board = TopUIEventsBoard.Open(TopUIEventsBoard.BakeryBlitz);
        var balance = BalanceControllerScript.Instance!;

        Assert.True(balance.UseEnergy(3));
        Assert.Equal(3, board.Entry!.CurrentXp);

        // One energy cannot pay for three, so UseEnergy returns false and the score stays at 3.
        board.Scene.User.energy = 1;
        Assert.False(balance.UseEnergy(3));
        Assert.Equal(3, board.Entry.CurrentXp);
    }

    [Fact]
    public void A_failing_listener_does_not_reach_the_game_code_that_reported_the_action()
    {
        using var board = TopUIEventsBoard.Open(TopUIEventsBoard.LatteRace);
        TopUIEventsController.OnEventProgressedEvent += _ => throw new InvalidOperationException("listener broke");

        // An exception that escaped the processor would fail the test on this line. The point must
        // still be recorded, and the listener's exception must end up in the log.
        new BrewnixTopUIEventActionProcessor().ProcessEventAction(BrewnixTopUIEventActionCategory.MERGE, 4, 1, Vector2.Zero);

        Assert.Equal(1, board.Entry!.CurrentXp);
        Assert.Contains(board.Log.Exceptions, e => e.Message == "listener broke");
    }
}

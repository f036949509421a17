/*
 * Pins down what the daily dishes popup and its level cards show and do, against a headless game
 * opened on a prepared save. Most tests build a mid-run save through `OpenRun`, open the popup
 * from the bottom bar and compare each card's visible parts, sprites and texts with literal
 * expectations. Others move the wall clock, hold a reward grant open or edit the live record, then
 * step the game so that its own checks react. The scroll and validation rules are called directly
 * as static functions and need no game. Each game is disposed at the end of its test, because the
 * popups and controllers are reached through static instances.
 */
using Brewnix.DailyDishes;
using Brewnix.Economy;
using Brewnix.State;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Events.DailyDishes;

/// <summary>The daily dishes popup and its level cards on the main board.</summary>
public sealed class DailyDishesPopupTests
{
    // Monday 10:00 of a run that started Monday 00:00: dish 1 claimed, 2 and 3 served, dish 4 current.
    private static DailyDishesGame OpenRun(int? freePlayIndex = 3, bool inProgress = false, bool infoShown = true)
    {
        var state = DailyDishesGame.SavedGame(gems: 40);
        var run = state.dailyDishesState!;
        // `Monday` is 10:00, so `.Date` puts the start at midnight, ten hours before the game
        // opens. The countdown tests rely on those ten hours.
        var start = DailyDishesGame.Monday.DateTime.Date;
        run.startDateTimeTicks = start.Ticks;
        run.expiryDateTimeTicks = start.AddDays(7).Ticks;
        // Level indexes count from zero, so 3 is dish 4. Only index 0 is claimed, which leaves 1
        // and 2 served with their rewards waiting.
        run.currentDailyDishLevelIndex = 3;
        run.claimedDailyDishLevelIndexes = [0];
        // The grant is stamped 01:00 on the same Monday, so the day's free play is already given
        // out when the game opens at 10:00. A null `freePlayIndex` becomes 2, a dish before the
        // current one, which leaves dish 4 without a free play.
        run.freePlayDto = new DailyDishesFreePlayDto { lastFreePlayGrantDateTimeTicks = start.AddHours(1).Ticks, currentFreePlayLevelIndex = freePlayIndex ?? 2 };
        run.hasShownInfo = infoShown;
        // One saved cell is enough for the current level to count as in progress.
        if (inProgress)
            run.currentDailyDishGameboardState = new GameboardStateDto { cells = [new GameboardCellDto { index = 0, gameboardDto = new GameboardItemDto("te_tea_1") }] };
        return DailyDishesGame.Open(state);
    }

    // What a card shows: its group of marks, then its visible parts.
    private static string Shown(DailyDishLevelComponent card)
    {
        // The order of this list is the order of the words in the expected strings, so moving an
        // entry breaks the theory rows below.
        var parts = new (string Name, Engine.Core.SceneObject? Root)[]
        {
            ("play", card._playButtonRoot), ("claim", card._claimButtonRoot), ("free", card._freePlayTextRoot), ("priced", card._pricedPlayTextRoot),
            ("served", card._completedRoot), ("countdown", card._timeUntilFreePlayRoot), ("previous", card._playPreviousToUnlockRoot),
        };
        // `ActiveSelf` reads each part's own flag, so a part switched on beneath a hidden parent
        // would still be listed.
        return string.Join(" ", new[] { card.ShownNotifications.ToString() }.Concat(parts.Where(p => p.Root!.ActiveSelf).Select(p => p.Name)));
    }

    [Theory]
    [InlineData(0, 3, false, "Checkmarks served")]
    [InlineData(1, 3, false, "Pips claim")]
    [InlineData(3, 3, false, "Pips play free")]
    [InlineData(3, null, true, "Pips play free")] // in progress: free even though the day's free play went to an earlier dish
    [InlineData(3, null, false, "None play priced countdown")]
    [InlineData(4, 3, false, "Locks play free previous")]
    [InlineData(9, 3, false, "Locks play free previous")]
    public void A_card_shows_the_state_of_its_level(int card, int? freePlayIndex, bool inProgress, string shown)
    {
        using var dishes = OpenRun(freePlayIndex, inProgress);
        var view = dishes.OpenPopup().Cards[card];

        Assert.Equal(shown, Shown(view));
        // The play button stays interactable up to the current index 3, even on cards 0 and 1
        // where it is not among the visible parts.
        Assert.Equal(card <= 3, view._playButton!.Interactable);
        var locked = card > 3;
        // The lock is tested before the bonus look: card 9 is a bonus level, yet it must wear the
        // locked header while the run stands at index 3.
        Assert.Same(locked ? view._levelHeaderSpriteLocked : card >= 7 ? view._levelHeaderSpriteBonus : view._levelHeaderSpriteStandard, view.HeaderLook);
        Assert.Same(locked ? view._playButtonSpriteLocked : view._playButtonSpritePlayable, view.PlayButtonLook);
        if (shown.Contains("priced"))
        {
            Assert.Equal(dishes.Levels[card].CostToEnterEarly.ToString(), view._priceText!.Text);
            // Tomorrow's free play is fourteen hours away, less the seconds the scene took to open.
            Assert.StartsWith("13:59:", view._freePlayTimerText!.Text);
        }
    }

    [Fact]
    public void Cards_number_the_standard_levels_from_one_and_the_bonus_levels_from_one_again_in_bonus_frames()
    {
        using var dishes = OpenRun();
        var cards = dishes.OpenPopup().Cards;

        // Indexes 0 and 6 are the first and last standard levels. Numbering restarts at index 7,
        // so index 9 reads "Bonus 3".
        Assert.Equal(["Level 1", "Level 7", "Bonus 1", "Bonus 3"], new[] { 0, 6, 7, 9 }.Select(i => cards[i]._levelNumberText!.ShownText));
        // Card 7 is still locked at this point of the run, but its frame is the bonus one: unlike
        // the header, the frame ignores the lock.
        Assert.Same(cards[7]._levelFrameSpriteBonus, cards[7].FrameLook);
        Assert.Same(cards[6]._levelFrameSpriteStandard, cards[6].FrameLook);
        Assert.Equal(dishes.Levels[0].Reward!.FirstRewardIdAndQuantity()!.InventoryIdentifier, cards[0]._rewardComponent!.ItemId);
    }

    [Fact]
    public void The_popup_counts_down_to_the_run_end_and_scrolls_to_the_current_level()
    {
        using var dishes = OpenRun();
        var popup = dishes.OpenPopup();

        // At 10:00 on the first of seven days, 6 days 14 hours remain. The seconds spent opening
        // the scene take it just below that, and the hours are cut down rather than rounded.
        Assert.Equal("6d 13h", popup._timerText!.Text);
        // With ten levels and index 3 current, the target is 1 - 3/9, about 0.667, where 1 is the
        // first level and 0 the last.
        Assert.Equal(1f - 3f / 9f, popup._scrollRect!.VerticalNormalizedPosition, 0.02f);
    }

    /// <summary>
    /// The rows fit 1 - current / (count - 1), clamped to 0..1: index 1 of 3 gives 1 - 1/2 = 0.5,
    /// while 10 of 10 would give about -0.11 and is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1f)]
    [InlineData(9, 10, 0f)]
    [InlineData(10, 10, 0f)] // every level done: clamped instead of scrolling past the end
    [InlineData(0, 1, 1f)] // one level: no division by zero
    [InlineData(1, 3, 0.5f)]
    public void The_scroll_target_is_kept_within_the_list(int current, int count, float target) =>
        Assert.Equal(target, DailyDishesPopup.ScrollTarget(current, count), 0.0001f);

    [Fact]
    public void At_launch_the_popup_shows_by_itself_with_its_info_the_first_time_only()
    {
        var state = DailyDishesGame.SavedGame();
        // The launch queue must be left alone here, since clearing it would close the very popups
        // being checked.
        using var dishes = DailyDishesGame.Open(state, clearLaunchPopups: false);
        var info = GenericInfoPopupController.Instance!;
        dishes.Game.StepUntil(() => DailyDishesPopup.Instance!.IsShowing && PopupManagerController.Instance!.PopupShowingQueue.Contains(info),
            because: "the popup shows with its info over it");

        Assert.Equal(DailyDishesPopupLook.InfoPageId, info.CurrentInfoPopupConfiguration!.Id);
        Assert.True(dishes.Record.hasShownInfo);
        // Reads the flag back from the save as well as from memory. The fallback factory throws,
        // so the test fails if it is called in place of a stored record.
        Assert.True(new Quorvanta.Save.Runtime.StateReference<DailyDishesStateDto>(SaveManager.DAILY_DISHES_STATE_KEY, () => throw new InvalidOperationException())
            .LoadOrMigrateState().hasShownInfo);
        dishes.ClearPopups();

        dishes.OpenPopup();
        Assert.DoesNotContain(info, PopupManagerController.Instance!.PopupShowingQueue);
    }

    [Fact]
    public void A_cards_claim_button_is_off_while_its_claim_runs_so_a_double_tap_pays_once_and_then_the_card_shows_served()
    {
        using var dishes = OpenRun();
        var slow = SlowGrantProcessor.Register();
        // The reward is swapped before the popup builds its cards, and its item goes through the
        // processor that holds the grant until `slow.Open()`.
        dishes.Levels[1]._reward = UniversalRewardConfig.Create(0, 0, 0, 0, 0, 0, 0, [SlowGrantProcessor.ItemId]);
        var card = dishes.OpenPopup().Cards[1];

        card.ClaimReward();
        Assert.False(card._claimButton!.Interactable);
        // This calls the method directly and so bypasses the disabled button; the card itself has
        // to ignore a second claim while the first is pending.
        card.ClaimReward();
        slow.Open();
        dishes.Game.StepSeconds(1);

        Assert.Equal(1, slow.Granted);
        Assert.Equal([0, 1], dishes.Record.claimedDailyDishLevelIndexes.Order());
        Assert.Equal("Checkmarks served", Shown(card));
    }

    [Fact]
    public void A_new_run_closes_the_popup()
    {
        using var dishes = OpenRun();
        var popup = dishes.OpenPopup();

        // The clock lands on the next Monday at 10:00, ten hours past the run's expiry. The steps
        // after it give the game time to notice.
        dishes.Game.WallClock.Advance(TimeSpan.FromDays(7));
        dishes.Game.StepSeconds(1.5);

        Assert.False(popup.IsShowing);
        Assert.Empty(popup.Cards);
    }

    [Fact]
    public void The_popup_offers_itself_at_launch_while_a_free_play_waits_or_a_reward_is_unclaimed()
    {
        // With null the free play belongs to index 2, so only the unclaimed rewards of indexes 1
        // and 2 make the popup offer itself. Claiming them below turns the answer to false.
        using var dishes = OpenRun(freePlayIndex: null);
        var popup = DailyDishesPopup.Instance!;
        Assert.True(popup.ShouldShowOnAppLaunch());
        Assert.Contains(popup, PopupManagerController.Instance!._orderedPopupsForAppLaunch);

        dishes.Record.claimedDailyDishLevelIndexes = [0, 1, 2];
        Assert.False(popup.ShouldShowOnAppLaunch());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_run_needs_two_levels_each_with_a_reward_to_pass_validation(int levels, bool refused)
    {
        var list = Enumerable.Range(0, levels).Select(i => new DailyDishLevelConfig { name = "l" + i, _reward = UniversalRewardConfig.Create(0, 10, 0, 0, 0, 0, 0, null) }).ToList();
        Assert.Equal(refused, DailyDishesAssets.Validate(list).Count > 0);

        // Adding a level without a reward must produce a problem that names it. In the row that
        // starts with two valid levels, the count is sufficient and the missing reward is the only
        // cause.
        list.Add(new DailyDishLevelConfig { name = "empty" });
        Assert.Contains(DailyDishesAssets.Validate(list), p => p.Contains("empty"));
    }
}

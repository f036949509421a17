/*
 * Plays the garden board scene end to end: first-visit popups, event-owned board state, orders
 * that pay points, level-up and row claims, and leaving when the event changes. Each test builds a
 * GardenBoard, and most mark the first visit as done and close the remaining popups before acting.
 * EarnPoints and ClaimLevelUp then drive the track the way play would. Results are read from the
 * live event record, from the saved copy on disk and from the analytics sent.
 */
using Brewnix.GameboardEvent;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.Orders;
using Brewnix.Scenes;
using Engine.Core;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Game.Tests.Events.Garden;

public sealed class GardenBoardTests
{
    /// <summary>
    /// Has to run through beforeEntering, because the explanation is queued while the board is
    /// being entered; setting the flag later would be too late.
    /// </summary>
    private static void NoFirstVisit(GardenEvent garden) => garden.Record.hasShownInfo = true;

    // Two levels of [10, 20, 30] reached and the points animated at the track button, as orders would do.
    private static void EarnPoints(GardenBoard garden, int points)
    {
        // The points are gathered for the animation, then added to the track, and only then shown;
        // the level-up popup that ClaimLevelUp waits for follows the animation.
        garden.Event.Track.AccumulateProgressAnimation(points);
        garden.Event.Track.AddPoints(points);
        garden.Event.Track.ShowProgressAnimation();
    }

    private static void ClaimLevelUp(GardenBoard garden)
    {
        var popup = EventRewardLevelUpPopupController.Instance!;
        // The queue in the message is read before the wait starts, so on a timeout it shows what
        // was queued then, not at the end.
        garden.Game.StepUntil(() => garden.Popups.CurrentlyShownPopup == popup, 600, because: "the level-up popup opens after the tooltip (" + string.Join(", ", garden.Queued()) + ")");
        garden.Game.StepSeconds(0.3);
        // Closing the popup is what claims the reward. The claim goes on after the click, so the
        // wait below asks both for no popup showing and for the content to be hidden.
        popup.CloseBtnClicked();
        garden.Game.StepUntil(() => garden.Popups.CurrentlyShownPopup == null && popup._content is { ActiveSelf: false }, 600, because: "the claim ends");
        garden.Game.StepSeconds(0.3);
    }

    [Fact]
    public void The_first_visit_queues_the_explanation_first_then_the_track_and_the_offer_and_a_second_visit_none()
    {
        using var garden = new GardenBoard();

        // The explanation heads the normal queue; the track and the offer may show over it.
        Assert.Equal("GenericInfoPopupController", ((SceneBehaviour)garden.Popups.PopupQueue[0]!).GetType().Name);
        Assert.Contains("GardenGE_EventRewardTrackPopup", garden.Queued());
        Assert.Contains("PersonalOfferPopupController", garden.Queued());
        Assert.True(garden.Event.Record.hasShownInfo);
        Assert.Equal("po_garden_harvest", garden.Event.Record.personalOfferState?.offerItemId);

        garden.CloseAll();
        // Kept so that the wait below cannot be met by the old board, which LastBuilt may still
        // name right after the load call.
        var first = garden.Board;
        SceneManager.LoadScene(GardenEventSceneManifest.SceneName);
        garden.Game.StepUntil(() => GardenEventSceneManifest.LastBuilt?.Board is { IsDestroyed: false, IsInitialized: true } board && board != first, 120);
        garden.Game.Step();
        Assert.DoesNotContain("GenericInfoPopupController", garden.Queued());
        Assert.DoesNotContain("GardenGE_EventRewardTrackPopup", garden.Queued());
    }

    [Fact]
    public void The_board_orders_and_storage_are_the_events_records_at_the_tracks_level()
    {
        using var garden = new GardenBoard(beforeEntering: NoFirstVisit);

        Assert.Same(garden.Event.Record.gameboard, garden.Board.GameboardState);
        Assert.Same(garden.Event.Record.storageState, garden.Board.StorageState);
        Assert.Same(garden.Event.Record.storageState, StoragePopupController.Instance!.storagePopupConfig.StorageState);
        // The board's level is one above the track's completed levels, so a fresh track gives 1.
        Assert.Equal(1, garden.Board.CurrentLevel);
        // The event's board holds gp_pot_1 and the main board does not, which shows that the two
        // are kept apart.
        Assert.Contains(garden.Event.Record.gameboard!.cells!, c => c.gameboardDto?.itemConfigId == "gp_pot_1");
        Assert.DoesNotContain(garden.Event.State.gameboard!.cells ?? [], c => c.gameboardDto?.itemConfigId == "gp_pot_1");
        Assert.NotEmpty(garden.Event.Record.ordersState!.ActiveOrders);

        garden.Board.SaveCurrentGameboardState();
        Assert.Equal(garden.Event.Record.gameboard!.cells!.Count, garden.Event.OnDisk().gameboard!.cells!.Count);
    }

    [Fact]
    public void A_served_order_pays_its_blossoms_to_the_track_and_the_level_up_popup_pays_the_level_with_its_analytics()
    {
        using var garden = new GardenBoard(beforeEntering: NoFirstVisit);
        garden.CloseAll();
        var card = OrdersLineControllerScript.Instance!.activeOrderControllers.First(c => c?.orderConfig != null)!;
        // The reward lists one id per blossom, so counting the ids gives the points. The range of
        // 1 to 4 keeps the 10 - blossoms used later positive, which completes the first level
        // exactly.
        var blossoms = card.orderConfig!.GetReward().ItemIds.Count(i => i == GameboardEventCurrenciesTransactionProcessor.GARDEN_EVENT_CURRENCY_ID);
        Assert.InRange(blossoms, 1, 4);

        garden.Serve(card);
        Assert.Equal(blossoms, garden.Event.TrackState.currentPoints);
        // The blossoms have to land first, or their points would still be in the animation when
        // EarnPoints starts the next one.
        garden.Game.StepUntil(() => garden.Event.Track is { IsShowingProgress: false, CollectedPoints: 0 }, 600, because: "the blossoms fly to the track");
        garden.CloseAll();

        var gems = garden.Event.State.userState!.gems;
        var coins = garden.Event.State.userState.coins;
        EarnPoints(garden, 10 - blossoms);
        ClaimLevelUp(garden);

        Assert.Equal([0], garden.Event.TrackState.claimedFree);
        Assert.Equal((gems + 5, coins + 10), (garden.Event.State.userState.gems, garden.Event.State.userState.coins));
        var reached = garden.Event.Sent("GameboardEventLevelReached").Last();
        // Number is the level just completed, counted from 1, and XpPerLevel is what the next
        // level costs: 20 after the first.
        Assert.Equal(("spring", "1", "20"), (reached["EventId"], reached["Number"], reached["XpPerLevel"]));
        Assert.Equal([0], garden.Event.OnDisk().eventRewardTrackState!.claimedFree);
    }

    [Fact]
    public void Levels_passed_in_one_go_are_counted_by_the_levels_gained_and_the_last_level_reports_no_next_requirement()
    {
        using var garden = new GardenBoard(beforeEntering: NoFirstVisit);
        garden.CloseAll();
        var statistic = () => LifetimeStatisticsController.Instance.GetLifetimeStatistic(GameActionIdentifier.EventRewardsTrackGainLevel);

        // 35 points pass the levels of 10 and 20 and leave 5. The statistic rises by both levels,
        // but the popup claims only the last one passed, index 1. The next 25 points make 30 and
        // complete the third level, which has no successor and so reports -1.
        EarnPoints(garden, 35);
        ClaimLevelUp(garden);
        Assert.Equal(2, statistic());
        Assert.Equal([1], garden.Event.TrackState.claimedFree);

        EarnPoints(garden, 25);
        ClaimLevelUp(garden);
        Assert.Equal(3, statistic());
        Assert.Equal(("3", "-1"), (garden.Event.Sent("GameboardEventLevelReached").Last()["Number"], garden.Event.Sent("GameboardEventLevelReached").Last()["XpPerLevel"]));
    }

    [Fact]
    public void A_cell_group_at_level_two_opens_once_the_first_track_level_is_completed()
    {
        using var garden = new GardenBoard(beforeEntering: NoFirstVisit, editLayout: layout =>
        {
            // The first seven cells are emptied and put into one group that opens at board level
            // 2. Completing the first track level with 10 points raises the board from 1 to 2, and
            // cell 0 is then free.
            foreach (var item in layout.levelDescriptionConfig.gameboardItems.Take(7)) item.itemConfigId = "";
            layout.unblockCellsLayouts = [new UnblockCellsLayoutConfig
            {
                _layoutId = "gl_a",
                unblockCellsGroups = [new UnblockCellsGroupConfig { _unblocksAtLevel = 2, _cellsToUnblock = [0, 1, 2, 3, 4, 5, 6] }],
            }];
        });
        garden.CloseAll();
        Assert.True(garden.Built.Cells[0].IsCellBlocked());

        EarnPoints(garden, 10);
        ClaimLevelUp(garden);
        garden.Game.StepSeconds(0.5);

        Assert.False(garden.Built.Cells[0].IsCellBlocked());
        Assert.True(garden.Built.Cells[7].IsEmpty() || garden.Built.Cells[7].GameboardItem != null);
    }

    [Fact]
    public void A_row_claim_grants_once_after_its_flights_and_records_its_level_after_the_grants()
    {
        using var garden = new GardenBoard(beforeEntering: g =>
        {
            NoFirstVisit(g);
            g.TrackState.currentLevel = 2;
            g.TrackState.currentPoints = 4;
        });
        garden.CloseAll();
        var popup = EventRewardTrackPopup.Instance!;
        garden.Popups.ShowPopupIfNotEnqueued(popup, true);
        garden.Game.StepSeconds(0.5);
        // The list is one ahead of the levels: the row at position 1 stands for level index 0.
        var row = popup.RewardsList[1];
        Assert.Equal((0, true), (row.LevelIndex, row.IsClaimable));
        var gems = garden.Event.State.userState!.gems;

        // The second call comes while the first claim is still in progress and must add nothing,
        // hence 5 gems and not 10 below. The claim is recorded only after the flights and grants,
        // so claimedFree is still empty here.
        row.ClaimFreeReward();
        row.ClaimFreeReward();
        Assert.Empty(garden.Event.TrackState.claimedFree);
        garden.Game.StepUntil(() => !row.IsClaiming, 600, because: "the icons fly and the rewards are granted");

        Assert.Equal(gems + 5, garden.Event.State.userState.gems);
        Assert.Equal([0], garden.Event.OnDisk().eventRewardTrackState!.claimedFree);
        Assert.True(row.IsShownClaimed);
        // This event reports the zero-based level index, unlike the Number of the level-reached
        // event, which starts at 1.
        Assert.Equal("0", Assert.Single(garden.Event.Sent("GameboardEventRewardClaimed"))["Level"]);
        Assert.Equal(EventRewardTrackPopup.ScrollTarget(2, [0], 3), popup.LastScrollTarget!.Value, 5);
    }

    [Fact]
    public void Any_change_of_the_running_event_clears_the_queue_and_leaves_for_the_cafe_once()
    {
        using var garden = new GardenBoard();
        var loads = new List<string>();
        SceneManagerHelper.OnLoadSceneAsync += loads.Add;
        var window = garden.Event.Controller.CurrentEventSchedule!;

        // The end and the next week's start both arrive before the game is stepped. The popup
        // queue is already empty at that point, and the single recorded load shows that the second
        // change does not start another one.
        Assert.True(garden.Event.Change(GardenEventFixtures.End(window)));
        Assert.True(garden.Event.Change(GardenEventFixtures.Start(GardenEventFixtures.Window(start: window.StartDate.AddDays(7)))));
        Assert.Empty(garden.Popups.PopupQueue);
        garden.Game.StepUntil(() => SceneManager.ActiveScene.Name == "CafeScene", 600, because: "the garden is left for the cafe");

        Assert.Equal(["CafeScene"], loads);
    }
}

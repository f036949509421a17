/*
 * Checks what the collections popups, tiles and card views show for a given album state. Most
 * tests open a CollectionsBoard, whose album has six sets of nine cards, change it through Own,
 * the claim calls or editAlbum, and then read the views' own fields. Sets and cards are addressed
 * by zero-based indexes, while the texts and sprite names count from one. Popups shown through the
 * manager need game steps before they are read; views initialized directly are read at once. The
 * paging, progress and time formats are checked as plain static functions without a board.
 */
using Brewnix.Collections;
using Engine.Core;
using Engine.UI;
using Game.Tests.Support;
using Quorvanta.Collections.Runtime;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Collections;

public sealed class CollectionsScreensTests
{
    /// <summary>
    /// Goes through the popup manager as the game does, then steps half a second so that the popup
    /// is open before the caller reads it.
    /// </summary>
    private static void Show(CollectionsBoard board, PopupControllerBase popup)
    {
        PopupManagerController.Instance!.ShowPopupIfNotEnqueued(popup, true);
        board.Step(0.5);
    }

    [Fact]
    public void The_album_popup_shows_the_title_owned_over_total_the_sets_three_per_row_and_the_album_reward()
    {
        using var board = CollectionsBoard.Open();
        // Four copies but three different cards, as (0, 1) comes twice. Progress counts unique
        // cards: 3 of 54 in all, 2 of 9 in the first set and 1 of 9 in the third.
        board.Own((0, 0), (0, 1), (0, 1), (2, 4));
        var popup = CollectionsPopup.Instance!;

        Show(board, popup);

        Assert.True(popup._content!.ActiveSelf);
        Assert.Equal("Tea Time", popup._albumTitleText!.Text);
        Assert.Equal("3/54", popup._progressText!.Text);
        Assert.Equal(3f / 54, popup._albumProgressSlider!.Value, 4);
        var rows = popup._cardSetsLayoutGroup!.Children.ToList();
        // Each child of the layout group is a row, so six sets give two rows of three tiles.
        Assert.Equal([3, 3], rows.Select(r => r.GetComponentsInChildren<CardSetButton>().Count()));
        var tiles = popup._cardSetsLayoutGroup.GetComponentsInChildren<CardSetButton>().ToList();
        Assert.Equal(["2/9", "0/9", "1/9", "0/9", "0/9", "0/9"], tiles.Select(t => t._progressText!.Text));
        Assert.Equal(["gems", "coins", "card_pack_5g"], popup._albumRewardsLayoutGroup!.GetComponentsInChildren<InventoryItemAndQuantityViewBase>().Select(v => v.ItemId));
        Assert.True(popup._albumRewardsAvailableContainer!.ActiveSelf);
        Assert.False(popup._albumRewardsClaimedContainer!.ActiveSelf);
    }

    [Fact]
    public void A_card_granted_while_the_album_shows_updates_the_progress_at_once_and_reopening_keeps_the_grid()
    {
        using var board = CollectionsBoard.Open();
        var popup = CollectionsPopup.Instance!;
        Show(board, popup);
        // Kept for two checks: that the open popup updates this very tile, and that reopening does
        // not build a new one.
        var firstTile = popup._cardSetsLayoutGroup!.GetComponentsInChildren<CardSetButton>().First();

        // No step follows before the asserts, so the texts must change within the grant itself and
        // not on a later frame.
        board.Own((0, 2));

        Assert.Equal("1/54", popup._progressText!.Text);
        Assert.Equal("1/9", firstTile._progressText!.Text);

        popup.ClosePopup();
        board.Step(0.5);
        // Claimed while the popup is closed, so the reopened popup has to read the reward state
        // afresh even though it keeps its tiles.
        board.State.ClaimAlbum();
        Show(board, popup);
        // Compares by reference: an equal but rebuilt tile would fail.
        Assert.Same(firstTile, popup._cardSetsLayoutGroup.GetComponentsInChildren<CardSetButton>().First());
        Assert.True(popup._albumRewardsClaimedContainer!.ActiveSelf);
        Assert.Empty(popup._albumRewardsLayoutGroup!.Children);
    }

    [Fact]
    public void The_album_popup_closes_when_the_album_ends()
    {
        using var board = CollectionsBoard.Open();
        var popup = CollectionsPopup.Instance!;
        Show(board, popup);

        var item = CollectionsBoard.Controller.CurrentAlbumSchedule!;
        // Hands the controller the end of the window directly instead of moving the clock. The
        // task is not awaited; the steps below give the popup time to close.
        _ = CollectionsBoard.Controller.ProcessScheduleStateChange(new Quorvanta.Scheduling.Runtime.ScheduleStateChange(item,
            Quorvanta.Scheduling.Runtime.ScheduleState.Started, Quorvanta.Scheduling.Runtime.ScheduleState.Ended));
        board.Step(0.5);

        Assert.False(popup._content!.ActiveSelf);
    }

    /// <summary>
    /// The badge counts the copies beyond the first, so 3 copies show "+2" and a single copy shows
    /// none. The banner belongs to a count of exactly one among these cases.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false)]
    [InlineData(1, true, true, false)]
    [InlineData(3, true, false, true)]
    public void A_card_shows_its_owned_look_new_banner_and_duplicate_badge_by_its_count(int copies, bool owned, bool newBanner, bool badge)
    {
        using var board = CollectionsBoard.Open();
        // With 0 copies the array is empty and nothing is granted, which gives the unowned case.
        board.Own(Enumerable.Repeat((1, 0), copies).ToArray());
        // Both options are switched on, so a hidden banner or badge can only come from the count.
        var view = CollectionsViewsLook.Card<CardView>(new SceneObject("Holder"), "Card", 200, showDuplicateCount: true, showNewBanner: true);

        view.Initialize(board.State, board.Set(1), board.Card(1, 0));

        Assert.Equal(owned, view._cardOwnedPanels[0]!.ActiveSelf);
        Assert.Equal(!owned, view._cardUnownedPanels[0]!.ActiveSelf);
        Assert.Equal(newBanner, view._newBannerContainer!.ActiveSelf);
        Assert.Equal(badge, view._cardDuplicateCountContainer!.ActiveSelf);
        if (badge) Assert.Equal("+2", view._cardDuplicateCountText!.Text);
        Assert.All(view._rarityImages, star => Assert.Equal(owned ? view._ownedRaritySprite : view._unownedRaritySprite, star!.Sprite));
        Assert.Equal("s2_c1", view._cardImage!.Sprite?.Name);
    }

    [Fact]
    public void A_golden_five_star_card_shows_only_the_fifth_display_and_the_golden_frame_and_a_bad_colour_gives_white()
    {
        // The unreadable colour goes on the same set as the card shown below, since the card's
        // name banner takes its colour from the set.
        using var board = CollectionsBoard.Open(editAlbum: a => a.CardSets![2]!.Color = "not-a-colour");
        var view = CollectionsViewsLook.Card<CardView>(new SceneObject("Holder"), "Card", 200, showDuplicateCount: false, showNewBanner: false);

        view.Initialize(board.State, board.Set(2), board.Card(2, 8));

        // There is one display per rarity and exactly one is active: for five stars, the last.
        Assert.Equal([false, false, false, false, true], view._rarityDisplays.Select(d => d!.ActiveSelf));
        Assert.True(view._goldCardMask!.Enabled);
        Assert.False(view._normalCardMask!.Enabled);
        Assert.Equal(Color.White, view._cardNameBanner!._bannerImage!.Color);
    }

    [Fact]
    public void The_card_popup_pages_through_its_set_wrapping_at_both_ends()
    {
        using var board = CollectionsBoard.Open();
        var popup = CardPopup.Instance!;
        // The popup is initialized but not shown through the manager, as paging only changes which
        // card its view holds.
        popup.Initialize(board.State, board.Set(0), board.Card(0, 0));

        // From card 0, back wraps to 8; the two steps forward then go 8 to 0 and 0 to 1, so both
        // ends are crossed.
        popup.OnPreviousCardButtonClicked();
        Assert.Equal(board.Card(0, 8).EngineId, popup._cardView!._cardData!.EngineId);
        popup.OnNextCardButtonClicked();
        popup.OnNextCardButtonClicked();
        Assert.Equal(board.Card(0, 1).EngineId, popup._cardView._cardData!.EngineId);
    }

    /// <summary>
    /// The set number counts from one and the results from zero. Set 1 of 5 is index 0, with 4
    /// before it and 1 after it; a lone set is its own neighbour on both sides.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 4, 1)]
    [InlineData(5, 5, 3, 0)]
    [InlineData(3, 5, 1, 3)]
    [InlineData(1, 1, 0, 0)]
    public void Set_page_arrows_go_to_the_neighbour_sets_and_wrap_around(int number, int count, int previous, int next) =>
        Assert.Equal((previous, next), CardSetsCarouselCell.NeighbourIndexes(number, count));

    [Fact]
    public void The_set_popup_opens_at_the_tapped_set_and_lays_seven_cards_out_in_rows_of_three_three_and_one()
    {
        // Removes the last two of nine cards, so that seven remain and the final row is not full.
        using var board = CollectionsBoard.Open(editAlbum: a => a.CardSets![1]!.Cards!.RemoveRange(7, 2));
        var album = CollectionsPopup.Instance!;
        Show(board, album);

        // Taps the second tile, index 1, and then leaves a full second for the set popup to open
        // and its carousel to reach that page.
        album._cardSetsLayoutGroup!.GetComponentsInChildren<CardSetButton>().ElementAt(1).OnClick();
        board.Step(1);

        var popup = CardSetsPopup.Instance!;
        Assert.True(popup._content!.ActiveSelf);
        // The requested set is cleared once the carousel has gone to it, so null here means the
        // jump was carried out.
        Assert.Null(popup._snapToCardSetId);
        Assert.Equal(1, popup._cardSetsCarousel!.CurrentIndex);
        var page = popup._cardSetsCarousel.Cells[1];
        Assert.Equal("2/6", page._cardSetNumberText!.Text);
        Assert.Equal([3, 3, 1], page._cardsLayoutGroup!.Children.Select(r => r.GetComponentsInChildren<CardButton>().Count()));
        Assert.Equal(ColorUtilsShade(board.Set(1).Color, 0.15f), page._cardSetPopupBackground!.Color);
    }

    /// <summary>
    /// Works out the expected background from the set's own colour text, so the test does not
    /// depend on a fixed colour in the album data.
    /// </summary>
    private static Color ColorUtilsShade(string? html, float amount) =>
        Quorvanta.Utils.Runtime.ColorUtils.TintOrShade(CollectionsScreens.ParseColor(html), amount);

    [Fact]
    public void A_set_with_every_card_owned_but_unclaimed_shows_a_full_bar_without_the_completed_mark()
    {
        using var board = CollectionsBoard.Open();
        var tile = CollectionsViewsLook.SetTile(new SceneObject("Holder"), "Tile", 290);
        // Claims an id that is not this tile's set, so the tile must look for its own id and not
        // just for any claim.
        board.State.ClaimCardSet("elsewhere");
        tile.Initialize(board.State, board.Set(5));
        Assert.Equal("0/9", tile._progressText!.Text);
        Assert.Equal(0f, tile._progressSlider!.Value);

        board.Own(Enumerable.Range(0, 9).Select(k => (5, k)).ToArray());
        // The tile stands alone, outside the album popup, so the test refreshes it by hand after
        // each change of state.
        tile.UpdateProgress();

        Assert.Equal(1f, tile._progressSlider.Value);
        // The mark follows the claim, not the count: at 9 of 9 the bar is full, yet the mark
        // appears only after ClaimCardSet and another refresh.
        Assert.False(tile._cardSetCompleteContainer!.ActiveSelf);
        board.State.ClaimCardSet(board.Set(5).EngineId!);
        tile.UpdateProgress();
        Assert.True(tile._cardSetCompleteContainer.ActiveSelf);
    }

    [Fact]
    public void The_completion_sequence_pops_the_tile_fills_the_bar_and_pops_the_mark()
    {
        using var board = CollectionsBoard.Open();
        var tile = CollectionsViewsLook.SetTile(new SceneObject("Holder"), "Tile", 290);
        tile.Initialize(board.State, board.Set(0));

        // No card of this set is owned, so the full bar at the end comes from the sequence and not
        // from the count.
        var sequence = tile.PlayCompletionSequence();

        // Read before any step: the tile is already shrunk to nothing and the mark already active
        // when the call returns, so neither flashes at its final look first.
        Assert.Equal(0f, tile.Transform.LocalScale.X);
        Assert.True(tile._cardSetCompleteContainer!.ActiveSelf);
        Assert.Equal(1.1f, sequence.Duration(), 3);
        // Slightly longer than the sequence's 1.1 seconds, so every part of it has ended before
        // the final scales are read.
        board.Step(1.2);
        Assert.Equal(1f, tile.Transform.LocalScale.X, 3);
        Assert.Equal(1f, tile._progressSlider!.Value, 3);
        Assert.Equal(1f, tile._cardSetCompleteContainer.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// The bar may run past its ends, and the count is held to the total: 1.08 × 60 = 64.8 shows 60
    /// and -0.05 × 60 = -3 shows 0. A bar of 0.0083333 gives just under half a step and still shows
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 60, "0/60")]
    [InlineData(0.5f, 60, "30/60")]
    [InlineData(0.0083333f, 60, "0/60")]
    [InlineData(1.08f, 60, "60/60")]
    [InlineData(-0.05f, 60, "0/60")]
    public void The_album_panel_counts_its_progress_with_the_bar_within_its_total(float bar, int total, string shown) =>
        Assert.Equal(shown, CompletedCollectionGiftView.AlbumProgress(bar, total));

    /// <summary>
    /// Fractions and smaller units are dropped, not rounded: 450.9 seconds is 7 × 60 + 30 and shows
    /// "7m 30s", and the 59 seconds beyond 3 days and 4 hours vanish. A time already past shows
    /// "0s".
    /// </summary>
    [Theory]
    [InlineData(-30, "0s")]
    [InlineData(0, "0s")]
    [InlineData(450.9, "7m 30s")]
    [InlineData(3 * 86400 + 4 * 3600 + 59, "3d 4h")]
    public void The_time_remaining_shows_the_two_largest_units_and_never_goes_below_zero(double seconds, string shown) =>
        Assert.Equal(shown, CollectionsPopupBase.FormatTimeRemaining(TimeSpan.FromSeconds(seconds)));
}

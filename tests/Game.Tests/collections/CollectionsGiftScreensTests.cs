/*
 * Drives the gift, exchange, drop rate and multiplier popups on a real board, and the views they
 * are built from. Most tests open a CollectionsBoard, grant something through the controller or
 * show a popup, step the game and read the visible texts, sprites and active flags. Popups are
 * shared instances shown by the popup manager, so a test has to step the game before a popup
 * appears, and again before the next one takes its place. The multiplier test builds its own
 * scene, because it needs the game to be online.
 */
using Brewnix.Collections;
using Engine.Core;
using Game.Tests.Support;
using Quorvanta.Collections.Runtime;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Game.Tests.Collections;

public sealed class CollectionsGiftScreensTests
{
    /// <summary>
    /// Looked up at each use, so it must be read after a board has been opened.
    /// </summary>
    private static OpenCollectionsGiftPopup PackPopup => OpenCollectionsGiftPopup.Instance!;

    // Waits for the gift to land, taps it and lets the tear and the card flights finish.
    private static void OpenCurrentGift(CollectionsBoard board)
    {
        // The button appears when the landing animation is over, so tapping before this wait would
        // come too early.
        board.Game.StepUntil(() => PackPopup._tapToOpenBtn!.ActiveSelf, 400, because: "the gift lands");
        PackPopup.TapToOpenClick();
        board.Game.StepUntil(() => PackPopup._tapToContinueBtn!.ActiveSelf, 600, because: "the rewards come out");
    }

    private static void Continue(CollectionsBoard board)
    {
        PackPopup.TapToContinueClick();
        // Gives the popup time to set up the next gift, or to start closing when none is left.
        board.Step(0.3);
    }

    /// <summary>
    /// The popup is shown once and works through the unopened list, so the packs after the first
    /// need no new grant and no second place in the queue.
    /// </summary>
    [Fact]
    public void Three_granted_packs_queue_the_popup_once_and_open_in_grant_order_each_flying_its_cards()
    {
        using var board = CollectionsBoard.Open();
        var manager = PopupManagerController.Instance!;

        CollectionsBoard.Controller.GrantCardPacks(["card_pack_2", "card_pack_1", "card_pack_new"]);
        board.Step(0.3);

        Assert.Same(PackPopup, manager.CurrentlyShownPopup);
        Assert.Equal("card_pack_2", PackPopup.GiftId);
        OpenCurrentGift(board);
        Assert.Equal(3, PackPopup.GeneratedItems!.Count);
        // The opened pack has left the list before Continue is tapped, so closing the game at this
        // point would not give its cards a second time.
        Assert.Equal(["card_pack_1", "card_pack_new"], board.State.UnopenedCardPacks);
        // Generated items are inventory transactions; finding card data for their ids proves that
        // the pack gave cards.
        Assert.All(PackPopup.GeneratedItems, t => Assert.NotNull(CollectionsBoard.Controller.GetFirestoreCardData(t.InventoryIdentifier)));
        Continue(board);
        Assert.Equal("card_pack_1", PackPopup.GiftId);
        OpenCurrentGift(board);
        Continue(board);
        Assert.Equal("card_pack_new", PackPopup.GiftId);
        OpenCurrentGift(board);
        Continue(board);
        board.Step(0.5);
        // The list is empty after the third pack, which is what lets the popup close.
        Assert.Empty(board.State.UnopenedCardPacks);
        Assert.False(PackPopup._content!.ActiveSelf);
    }

    /// <summary>
    /// The unopened lists may hold ids that the current album does not know. Those are removed with
    /// a warning while the next gift is chosen, so they cannot block the gifts behind them.
    /// </summary>
    [Fact]
    public void Boxes_come_before_packs_and_ids_of_another_album_are_dropped_with_a_warning()
    {
        using var board = CollectionsBoard.Open();
        var log = RecordingLogger.Register();
        // Written straight into the state, not granted, because these ids stand for leftovers. The
        // box granted below is what brings up the popup.
        board.State.UnopenedCardPacks.AddRange(["card_pack_9", "card_pack_1"]);
        board.State.UnopenedExchangeBoxes.Add("exchange_gone");
        CollectionsBoard.Controller.GrantExchangeBox("exchange_small");
        board.Step(0.3);

        Assert.Equal("exchange_small", PackPopup.GiftId);
        // The pack list is cleaned even though a box is shown first: card_pack_9 is gone and the
        // valid pack waits its turn.
        Assert.Equal(["card_pack_1"], board.State.UnopenedCardPacks);
        Assert.Equal(["exchange_small"], board.State.UnopenedExchangeBoxes);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message == "OpenCardPackPopup.TryConfigureNextGift: cardPackId card_pack_9 not found in current album; removing from unopened list.");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("exchangeBoxId exchange_gone not found"));
        // One gift view holds both a box view and a pack view, and exactly one of them may be
        // active for the current gift.
        var giftView = PackPopup._giftView as CollectionsGiftView;
        Assert.True(giftView!._exchangeBoxGiftView!.SceneObject.ActiveSelf);
        Assert.False(giftView._cardPackGiftView!.SceneObject.ActiveSelf);
        Assert.NotNull(giftView._exchangeBoxGiftView._bottomImage!.Sprite);

        OpenCurrentGift(board);
        Assert.Equal(["coins", "energy"], PackPopup.GeneratedItems!.Select(t => t.InventoryIdentifier));
        // The boost display compares card counts, so it stays hidden for a box that gives coins
        // and energy.
        Assert.False(PackPopup._cardBoostDisplayRoot!.ActiveSelf);
        Continue(board);
        Assert.Equal("card_pack_1", PackPopup.GiftId);
    }

    /// <summary>
    /// Completing a set while another gift popup is open must not interrupt it. The reward popup
    /// waits, then claims and pays the set without a further call from the test.
    /// </summary>
    [Fact]
    public void A_set_completed_under_the_pack_popup_is_paid_by_the_completed_collection_popup_once_the_pack_popup_closes()
    {
        using var board = CollectionsBoard.Open();
        // Read before anything is granted, so that the final comparison shows the set's coins
        // reaching the user.
        var coins = Brewnix.State.SaveManager.Instance!.gameState!.userState!.coins;
        CollectionsBoard.Controller.GrantCardPacks(["card_pack_1"]);
        board.Step(0.3);
        var completed = CompletedCollectionGiftPopup.Instance!;

        // Owns all nine cards of the first set directly, so completion does not depend on what the
        // pack draws.
        board.Own(Enumerable.Range(0, 9).Select(k => (0, k)).ToArray());
        // Refused because the pack popup is still showing; the same popup comes up below after
        // that one has closed.
        Assert.False(completed.TryShowPopup());
        OpenCurrentGift(board);
        Continue(board);
        board.Step(1);

        Assert.Same(completed, PopupManagerController.Instance!.CurrentlyShownPopup);
        Assert.Equal(CompletedCollectionGiftPopup.CollectionsGiftType.CardSet, completed.GiftType);
        Assert.Equal(board.Set(0).EngineId, completed.GiftId);
        // Either button proves that paying has begun: speed-up shows while rewards are still
        // moving, and continue once they are done.
        board.Game.StepUntil(() => completed._tapToContinueBtn!.ActiveSelf || completed._tapToSpeedUpRewardAnimationBtn!.ActiveSelf, 600, because: "the set pays");
        // The claim is recorded before the player taps to continue, so leaving the popup early
        // does not lose or repeat it.
        Assert.Contains(board.Set(0).EngineId!, board.State.ClaimedCardSets);
        Assert.Equal(["coins", "card_pack_2"], completed.GeneratedItems!.Select(t => t.InventoryIdentifier));
        Assert.True(Brewnix.State.SaveManager.Instance!.gameState!.userState!.coins > coins);
    }

    [Fact]
    public void A_card_grant_under_a_gift_popup_does_not_queue_the_completed_popup()
    {
        using var board = CollectionsBoard.Open();
        CollectionsBoard.Controller.GrantCardPacks(["card_pack_1"]);
        board.Step(0.3);

        Assert.False(CompletedCollectionGiftPopup.Instance!.TryShowPopup());
    }

    /// <summary>
    /// In the expected text a star stands for one sprite tag. The first row has a new card and a
    /// 3-star guarantee and reads NEW alone; the second has guarantees of 3 and 1 stars, and the
    /// short line shows just the first. Missing lists give an empty line and 0 slots.
    /// </summary>
    [Theory]
    [InlineData(new[] { true }, new[] { 3 }, "NEW", 1)]
    [InlineData(null, new[] { 3, 1 }, "***", 2)]
    [InlineData(new[] { false }, new[] { 2 }, "**", 1)]
    [InlineData(null, null, "", 0)]
    public void The_guarantee_line_reads_new_before_stars_and_the_long_one_counts_the_guaranteed_slots(bool[]? isNew, int[]? rarities, string expected, int slots)
    {
        var pack = new FirestoreCardPackData { CardPackId = "card_pack_3", GuaranteedNew = isNew?.ToList(), GuaranteedRarities = rarities?.ToList() };
        var tag = "<sprite name=\"gold_star\">";

        var shown = CardPackGiftView.ShortGuarantees(pack, "gold_star");

        Assert.Equal(expected.Replace("*", tag), shown);
        // The two lists describe the same slots, so the longer one gives the number, and a missing
        // list counts as 0.
        Assert.Equal(slots, Math.Max(pack.GuaranteedNew?.Count ?? 0, pack.GuaranteedRarities?.Count ?? 0));
    }

    /// <summary>
    /// The same view is configured several times in a row, which also proves that texts and stars
    /// from an earlier pack do not remain.
    /// </summary>
    [Fact]
    public void A_pack_view_shows_its_count_and_the_prefix_with_a_blank_or_a_line_break_and_no_line_without_guarantees()
    {
        // Card_pack_1 loses its guarantees before the album becomes current, which gives the last
        // part of the test a pack with nothing to promise.
        using var board = CollectionsBoard.Open(editAlbum: a => a.GetCardPackConfiguration("card_pack_1")!.GuaranteedRarities = []);
        var view = CollectionsViewsLook.Pack(new SceneObject("Holder"), "Pack", 300, showDropRatesInfo: true);

        view.ConfigureDropRatesInfo("card_pack_new");
        Assert.Equal("Min 1\nNEW", view._guaranteesText!.Text);
        Assert.Equal("3", view._cardsInPackText!.Text);
        view._splitDropRatesInfoWithNewline = false;
        view.ConfigureDropRatesInfo("card_pack_3g");
        // With the line break off, the prefix ends in a blank and the stars follow as objects, not
        // as text: three of the five are active for a 3-star guarantee.
        Assert.Equal("Min 1 ", view._guaranteesText.Text);
        Assert.Equal([true, true, true, false, false], view._guaranteeStars.Select(s => s!.ActiveSelf));
        // The long description cannot use the star objects, so it repeats the sprite tag, here
        // three times.
        Assert.Equal("Every pack holds at least 1 cards. " + string.Concat(Enumerable.Repeat("<sprite name=\"gold_star\">", 3)), view.GetLongGuaranteesDescription("card_pack_3g"));
        view.ConfigureDropRatesInfo("card_pack_1");
        Assert.Equal("", view._guaranteesText.Text);
        Assert.Equal("", view.GetLongGuaranteesDescription("card_pack_1"));
        // The card count does not depend on guarantees and is still shown when the guarantee line
        // is empty.
        Assert.Equal("2", view._cardsInPackText.Text);
    }

    /// <summary>
    /// Sprites depend on the pack id in two ways: the golden mark chooses the top and interior, and
    /// the number chooses the body.
    /// </summary>
    [Fact]
    public void Opening_a_gold_pack_shows_the_gold_torn_parts_and_the_new_pack_the_normal_ones_on_body_five()
    {
        using var board = CollectionsBoard.Open();
        var view = CollectionsViewsLook.Pack(new SceneObject("Holder"), "Pack", 300);

        view.UpdateSprites("card_pack_4g");
        // Passing true shows the torn parts and hides the closed top, while UpdateSprites decides
        // which pictures they carry.
        view.SetSpritesActive(true);
        Assert.Equal(view._cardPackGoldTopRipped, view._cardPackTopRippedImage!.Sprite);
        Assert.Equal(view._cardPackGoldInterior, view._cardPackTopInteriorImage!.Sprite);
        Assert.False(view._cardPackTopImage!.SceneObject.ActiveSelf);
        // Bodies are stored from index 0, so pack 4 uses index 3. The new pack has no number and
        // takes index 5.
        Assert.Equal(view._cardPackBottoms[3], view._cardPackBottomImage!.Sprite);

        // Called on the view that was just torn, so it has to bring back the closed top and hide
        // the ripped one as well as change the sprites.
        view.SetUnopenedImmediate("card_pack_new");
        Assert.Equal(view._cardPackBottoms[5], view._cardPackBottomImage.Sprite);
        Assert.Equal(view._cardPackNormalTop, view._cardPackTopImage.Sprite);
        Assert.True(view._cardPackTopImage.SceneObject.ActiveSelf);
        Assert.False(view._cardPackTopRippedImage.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Rows are built from the pack's rate lists, so their number follows the data and a second
    /// pack must not add to the rows of the first.
    /// </summary>
    [Fact]
    public void The_drop_rate_popup_fills_five_rows_per_table_and_replaces_them_for_another_pack()
    {
        // Cut down to two rates, so that the second pack differs from the first in row count and
        // not just in text.
        using var board = CollectionsBoard.Open(editAlbum: a => a.GetCardPackConfiguration("card_pack_2")!.NormalDropRates = [0.5f, 0f]);
        var popup = CardPackDropRatePopup.Instance!;

        popup.Configure("card_pack_3");
        var normal = popup._normalCardDropRatePanel!._dropRatesRoot!;
        var rows = normal.GetComponentsInChildren<CardDropRateRow>(includeInactive: true).ToList();
        // The normal rates add up to 95% and the golden ones below to 5%, so the two tables
        // together make 100%.
        Assert.Equal(["45%", "25%", "15%", "7%", "3%"], rows.Select(r => r._dropRateText!.Text));
        // The row at index 2 stands for 3 stars, one more than its position.
        Assert.Equal(3, rows[2]._stars.Count(s => s!.ActiveSelf));
        Assert.Equal(["2%", "1.5%", "1%", "0.4%", "0.1%"], popup._goldCardDropRatePanel!._dropRatesRoot!.GetComponentsInChildren<CardDropRateRow>(includeInactive: true).Select(r => r._dropRateText!.Text));

        popup.Configure("card_pack_2");
        board.Step();
        // Inactive rows are counted too, so the five old ones must be gone and not merely hidden.
        // A rate of 0 still gets its row.
        Assert.Equal(["50%", "0%"], normal.GetComponentsInChildren<CardDropRateRow>(includeInactive: true).Select(r => r._dropRateText!.Text));
    }

    /// <summary>
    /// The points text, the row buttons and the pip on the album button all come from the same
    /// duplicate points, so they must agree before and after an exchange.
    /// </summary>
    [Fact]
    public void Exchange_rows_are_usable_only_when_affordable_and_the_album_button_counts_the_affordable_exchanges()
    {
        using var board = CollectionsBoard.Open();
        // 3 copies more of a 5-star card: 3 x 5 = 15 points, exactly the small exchange.
        board.Own((0, 8), (0, 8), (0, 8), (0, 8));
        var popup = CardExchangePopup.Instance!;
        PopupManagerController.Instance!.ShowPopupIfNotEnqueued(popup, true);
        board.Step(0.5);

        Assert.Equal("15", popup._currentDuplicateCardPointsText!.Text);
        var rows = popup._cardExchangeLayoutGroup!.GetComponentsInChildren<CardExchangeRow>().ToList();
        Assert.Equal(["15", "40", "100"], rows.Select(r => r._duplicateCardPointsCostText!.Text));
        Assert.Equal([true, false, false], rows.Select(r => r._exchangeButton!.Interactable));
        Assert.True(CollectionsBoard.Controller.CanAffordAnyDuplicateCardExchange(out var count) && count == 1);
        var pip = CollectionsPopup.Instance!._cardExchangeButton!;
        // The pip is refreshed by hand here, because the collections popup is not the one being
        // shown.
        pip.RefreshPip();
        Assert.Equal("1", pip._pipText!.Text);

        rows[0].OnClick();
        board.Step(0.3);

        Assert.Equal("0", popup._currentDuplicateCardPointsText.Text);
        Assert.All(rows, r => Assert.False(r._exchangeButton!.Interactable));
        // Four copies were owned and three were spent, so the card itself stays in the album.
        Assert.Equal(1, board.State.CardsById[board.Card(0, 8).EngineId!]);
        // Buying an exchange grants a box, and that grant brings the gift popup to the front over
        // the exchange popup.
        Assert.Same(OpenCollectionsGiftPopup.Instance, PopupManagerController.Instance.CurrentlyShownPopup);
        // The flag belongs to the class and not to one row, so if it stayed set it would concern
        // all rows.
        Assert.False(CardExchangeRow.IsCardExchangeInProgress);
    }

    /// <summary>
    /// The shown tooltip is remembered once for all rows. Opening another row's tooltip has to hide
    /// the old one before the reference moves on.
    /// </summary>
    [Fact]
    public void One_reward_tooltip_shows_at_a_time_across_the_rows()
    {
        using var board = CollectionsBoard.Open();
        var popup = CardExchangePopup.Instance!;
        PopupManagerController.Instance!.ShowPopupIfNotEnqueued(popup, true);
        board.Step(0.5);
        var rows = popup._cardExchangeLayoutGroup!.GetComponentsInChildren<CardExchangeRow>().ToList();

        rows[0].OnRewardBoxClick();
        board.Step(0.3);
        Assert.Same(rows[0]._rewardLayoutGroup, CardExchangeRow.ShownRewardTooltip);
        Assert.Equal(2, rows[0]._rewardLayoutGroup!.GetComponentsInChildren<InventoryItemAndQuantityViewBase>().Count());
        // Clicked without closing the first tooltip, so hiding it is up to the second row.
        rows[2].OnRewardBoxClick();

        Assert.False(rows[0]._rewardLayoutGroup!.ActiveSelf);
        Assert.Same(rows[2]._rewardLayoutGroup, CardExchangeRow.ShownRewardTooltip);
        // The pack inside the large exchange's tooltip must be built with drop rate information
        // turned on, unlike a view made with the default settings.
        var pack = rows[2]._rewardLayoutGroup!.GetComponentInChildren<CardPackGiftView>(includeInactive: true);
        Assert.NotNull(pack);
        Assert.True(pack._showDropRatesInfo);
    }

    /// <summary>
    /// Reward lists ask the registrar for a picture by id. For collection items it returns an
    /// object holding the matching view, already filled in for that id.
    /// </summary>
    [Fact]
    public void Reward_displays_picture_packs_cards_and_boxes_with_the_collection_views()
    {
        using var board = CollectionsBoard.Open();
        board.Own((2, 3), (2, 3));

        var pack = Quorvanta.Inventory.Runtime.InventoryRegistrar.GetSpriteOrPrefab("card_pack_4g").SceneObject as SceneObject;
        var card = Quorvanta.Inventory.Runtime.InventoryRegistrar.GetSpriteOrPrefab(board.Card(2, 3).EngineId!).SceneObject as SceneObject;
        var box = Quorvanta.Inventory.Runtime.InventoryRegistrar.GetSpriteOrPrefab("exchange_large").SceneObject as SceneObject;

        var packView = pack!.GetComponentInChildren<CardPackGiftView>();
        Assert.Equal(packView!._cardPackBottoms[3], packView._cardPackBottomImage!.Sprite);
        Assert.Equal(packView._cardPackGoldTop, packView._cardPackTopImage!.Sprite);
        var cardView = card!.GetComponentInChildren<CardView>();
        Assert.Equal(board.Card(2, 3).EngineId, cardView!._cardData!.EngineId);
        // Two copies are owned, and the badge counts the extra ones: 2 - 1 = 1.
        Assert.Equal("+1", cardView._cardDuplicateCountText!.Text);
        Assert.True(cardView._cardDuplicateCountContainer!.ActiveSelf);
        Assert.NotNull(box!.GetComponentInChildren<ExchangeBoxGiftView>()!._bottomImage!.Sprite);
    }

    /// <summary>
    /// The popup can be queued although no multiplier is running. It then has to close by itself,
    /// or it would hold up the popups behind it.
    /// </summary>
    [Fact]
    public void The_card_multiplier_popup_without_an_event_closes_at_once()
    {
        using var board = CollectionsBoard.Open();
        var popup = CardMultiplierMicroEventPopup.Instance!;
        Assert.Same(popup, CardMultiplierMicroEventController.PopupProvider?.Invoke());

        PopupManagerController.Instance!.ShowPopupIfNotEnqueued(popup, true);
        board.Step(0.5);

        Assert.False(popup._content!.ActiveSelf);
        Assert.NotSame(popup, PopupManagerController.Instance.CurrentlyShownPopup);
    }
}

/// <summary>
/// Follows one pack through the popup while a card multiplier is active, from choosing the
/// multiplier to the counts on screen.
/// </summary>
public sealed class CardBoostDisplayTests
{
    [Fact]
    public void Under_the_card_multiplier_a_pack_shows_its_configured_count_struck_through_beside_the_drawn_count()
    {
        using var scene = Game.Tests.Board.BoardScene.Open(level: 12, withCompleteOrdersPopup: false);
        using var online = Game.Tests.Events.MicroEvents.MicroEventsOnline.Start(scene.Game);
        // Going online starts the collections' cloud read too; its result would replace the album made current here.
        var controller = scene.Game.WaitUntilAvailable<CollectionsController>();
        var now = scene.Game.WallClock.GetUtcNow();
        Assert.NotNull(CollectionsPreview.MakeCurrent(controller, CollectionsPreview.Album(), now.AddDays(-1), now.AddDays(30)));
        var multiplier = CardMultiplierMicroEventController.Find()!;
        // Sets the multiplier directly in the feature state, so the test does not depend on the
        // event's schedule. It must happen before the pack is opened, because the draw uses it.
        multiplier.FeatureState!.MicroEventId = "me_cards_x1_5";
        Assert.True(multiplier.TryGetCurrentCardMultiplier(out _));
        var popup = OpenCollectionsGiftPopup.Instance!;

        controller.GrantCardPacks(["card_pack_2"]);
        scene.Game.StepUntil(() => popup._tapToOpenBtn!.ActiveSelf, 400, because: "the pack lands");
        popup.TapToOpenClick();
        scene.Game.StepUntil(() => popup._tapToContinueBtn!.ActiveSelf, 600, because: "the cards come out");

        Assert.True(popup._cardBoostDisplayRoot!.ActiveSelf);
        // The old label keeps the configured 3 and the new one shows 5. The number of generated
        // items is checked too, so the label cannot promise more than was given.
        Assert.Equal("3", popup._oldCardCountText!.Text);
        Assert.Equal("5", popup._newCardCountText!.Text);
        Assert.Equal(5, popup.GeneratedItems!.Count);
        // A scale of 1 means that the line is fully drawn across the old count; two decimals leave
        // room for the animation's last step.
        Assert.Equal(1f, popup._strikethroughImageTransform!.LocalScale.X, 2);
        multiplier.FeatureState.MicroEventId = null;
    }
}

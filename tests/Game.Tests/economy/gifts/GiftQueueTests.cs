/*
 * Drives the gift queue on an opened board. StoreGift appends an id to a saved list, the gift
 * button shows the first item and the count, and a click moves an item to the first empty cell.
 * Gift boxes are the exception: they stay queued for BrewnixOpenGiftPopup, and clicks pass over
 * them. Separate gifts have their own saved entries with a count and their own views beside the
 * button. Assertions compare the live state, the saved state and the board cells, so a change that
 * updates one without the others shows up.
 */
using Brewnix.Gameboard;
using Brewnix.Gifts;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Core;
using Game.Tests.Board;
using Game.Tests.Support;
using Quorvanta.Save.Runtime;

namespace Game.Tests.Economy.Gifts;

public class GiftQueueTests
{
    /// <summary>
    /// Looked up on each use, so it follows the scene of the running test; it is only usable after
    /// BoardScene.Open.
    /// </summary>
    private static GiftsControllerScript Gifts => GiftsControllerScript.Instance!;

    /// <summary>
    /// Loads the state back through its save key instead of reading the live object. The fallback
    /// factory throws, so a queue that was never saved fails the test and is not mistaken for an
    /// empty one.
    /// </summary>
    private static GiftsStateDto SavedGifts() =>
        new StateReference<GiftsStateDto>(SaveManager.GIFTS_STATE_KEY, () => throw new InvalidOperationException()).LoadOrMigrateState();

    [Fact]
    public void Queued_items_wait_on_the_button_and_each_tap_places_the_first_in_the_first_empty_cell()
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        var analytics = RecordingAnalytics.Register();
        foreach (var id in new[] { "hc_coffee_2", "te_tea_1", "co_cookie_1" }) Gifts.StoreGift(id);
        scene.Game.Step();

        Assert.Equal(["hc_coffee_2", "te_tea_1", "co_cookie_1"], SavedGifts().giftConfigIds);
        Assert.True(Gifts.giftBtn!.ActiveSelf);
        Assert.Equal("hc_coffee_2", Gifts.giftImage!.Sprite?.Name);
        Assert.True(Gifts.countImage!.ActiveSelf);
        Assert.Equal("3", Gifts.countTxt!.Text);

        // Taken before the tap, because the tap fills this cell and GetEmptyHolder would then name
        // another.
        var firstEmpty = scene.Board.GetEmptyHolder()!.cellIndex;
        scene.Game.Tap(Gifts.giftBtn);
        scene.Game.StepSeconds(0.6);
        Assert.Equal("hc_coffee_2", scene.Item(firstEmpty)?.ItemId);
        Assert.Contains(scene.SavedCells(), c => c.Index == firstEmpty && c.Id == "hc_coffee_2");
        Assert.Equal(["te_tea_1", "co_cookie_1"], SavedGifts().giftConfigIds);
        Assert.Equal("2", Gifts.countTxt.Text);

        scene.Game.Tap(Gifts.giftBtn);
        scene.Game.StepSeconds(0.6);
        // One item is left, and the count badge only shows for more than one.
        Assert.False(Gifts.countImage.ActiveSelf);
        scene.Game.Tap(Gifts.giftBtn);
        scene.Game.Step();
        Assert.False(Gifts.giftBtn.ActiveSelf);
        Assert.Empty(SavedGifts().giftConfigIds!);

        var queue = analytics.Events.Where(e => e.Name == "Items_Queue").Select(e => (Param(e.Parameters, "Type"), Param(e.Parameters, "Count"))).ToList();
        // Count is the queue length after each change, so it climbs 1, 2, 3 while storing and
        // falls 2, 1, 0 while placing.
        Assert.Equal([("AddedToQueue", "1"), ("AddedToQueue", "2"), ("AddedToQueue", "3"), ("MovedToBoard", "2"), ("MovedToBoard", "1"), ("MovedToBoard", "0")], queue);
        var tutorial = TutorialControllerScript.Instance!.ReportedSteps.Where(s => s.StepId.StartsWith("gift", StringComparison.Ordinal)).ToList();
        // The prefix filter keeps both the gift and the gifts_queue steps; gifts_queue has to be
        // the last one reported.
        Assert.Equal(("gifts_queue", true), tutorial[^1]);
        Assert.Equal(3, tutorial.Count(s => s == ("gift", true)));
    }

    [Fact]
    public void A_full_board_keeps_the_item_queued_and_shows_the_full_board_message()
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        while (scene.Board.GetEmptyHolder() is { } cell) scene.Put(cell.cellIndex, "hc_coffee_1");
        // The loop above ended because GetEmptyHolder returned null, so this item has no cell to
        // go to.
        Gifts.StoreGift("te_tea_2");
        var cells = scene.SavedCells().Count;

        scene.Game.Tap(Gifts.giftBtn!);
        scene.Game.Step();

        Assert.Equal(["te_tea_2"], SavedGifts().giftConfigIds);
        Assert.Equal(cells, scene.SavedCells().Count);
        Assert.Contains(scene.Tooltips(), t => t == TooltipBoardController.Instance!.boardFullTitle);
    }

    [Theory]
    [InlineData("")]
    [InlineData("zz_unknown_1")]
    public void An_empty_or_unknown_id_is_refused_with_an_error(string id)
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        var log = RecordingLogger.Register();
        Gifts.StoreGift(id);
        // A refused id leaves no trace in the queue; the error in the log is the only sign of it.
        Assert.Empty(scene.State.giftsState!.giftConfigIds!);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("GiftsControllerScript.StoreGift:", StringComparison.Ordinal));
    }

    [Fact]
    public void On_a_board_without_a_queue_a_gift_goes_to_the_next_supporting_board_that_keeps_one_else_it_is_refused()
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        var log = RecordingLogger.Register();
        // Binds the controller to a board that has no queue of its own. The button hides, yet a
        // gift that the main board supports is still saved for that board.
        Gifts.InitGiftsConfig("dailydishes");

        Gifts.StoreGift("hc_coffee_1");
        Assert.Equal(["hc_coffee_1"], SavedGifts().giftConfigIds);
        Assert.False(Gifts.giftBtn!.ActiveSelf);

        // The cast relies on the property being backed by a Dictionary. It lets the test replace
        // the main board's config with one that keeps no queue, so no board is left to take the
        // gift.
        var configs = (Dictionary<string, GameboardGiftsConfigBase>)GiftsControllerScript.GameboardGiftsConfigs;
        configs["main"] = new NoOpGameboardGiftsConfig { _gameboardId = "main" };
        Gifts.StoreGift("hc_coffee_2");
        // Still only the first gift: the second was refused, and the one already queued was not
        // disturbed.
        Assert.Equal(["hc_coffee_1"], scene.State.giftsState!.giftConfigIds);
        Assert.Contains((LogLevel.Error, "GiftsControllerScript.StoreGift: No gameboard with a gift queue supports gift hc_coffee_2; it was not stored."), log.Lines);
    }

    [Fact]
    public void A_gift_box_is_never_placed_and_storing_one_asks_for_the_gift_popup()
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        Gifts.StoreGift("fg_gift_1");
        Gifts.StoreGift("te_tea_1");
        Assert.Contains(BrewnixOpenGiftPopup.Instance!, Popups());

        // The popup covers the screen now; the button's own handler stands for the taps.
        var cells = scene.SavedCells().Count;
        Gifts.GiftButtonClicked();
        scene.Game.StepSeconds(0.6);
        // One click adds one cell: it skips the box at the head of the queue and places the tea
        // behind it.
        Assert.Equal(cells + 1, scene.SavedCells().Count);
        Assert.DoesNotContain(scene.SavedCells(), c => c.Id == "fg_gift_1");
        Assert.Equal(["fg_gift_1"], scene.State.giftsState!.giftConfigIds);
        // Only the box is left now, so a further click must change nothing.
        Gifts.GiftButtonClicked();
        scene.Game.Step();
        Assert.Equal(cells + 1, scene.SavedCells().Count);
    }

    [Fact]
    public void Without_a_gift_popup_in_the_scene_a_stored_gift_box_is_logged_and_stays_queued_unplaced()
    {
        using var scene = BoardScene.Open(withCompleteOrdersPopup: false);
        SceneObject.Destroy(BrewnixOpenGiftPopup.Instance!.SceneObject);
        // The step lets the destruction take effect, so that StoreGift finds no popup.
        scene.Game.Step();
        var log = RecordingLogger.Register();

        Gifts.StoreGift("sg_gift_1");
        var cells = scene.SavedCells().Count;
        Gifts.GiftButtonClicked();
        scene.Game.StepSeconds(0.6);

        Assert.Equal(["sg_gift_1"], scene.State.giftsState!.giftConfigIds);
        Assert.Equal(cells, scene.SavedCells().Count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("gift box sg_gift_1 stays queued", StringComparison.Ordinal));
        // A scene without the popup is a tolerated case: it gives a warning, and the box is kept.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Binding_drops_unknown_queued_ids_and_empty_separate_entries_and_shows_the_rest_in_order()
    {
        // The state is filled before the board opens because the clean-up under test runs while
        // the board binds to it. The scene keeps using this same object, so the assertions can
        // read it directly.
        var state = BoardScene.FreshState();
        state.giftsState = GiftsStateDto.Default;
        state.giftsState.giftConfigIds!.AddRange(["zz_gone_1", "te_tea_1"]);
        // Two of the four entries survive: co_cookie_1 has a count of 0 and zz_gone_2 is not a
        // known item.
        state.giftsState.separateGiftsItems!.AddRange([Entry("hc_coffee_1", 2), Entry("co_cookie_1", 0), Entry("zz_gone_2", 1), Entry("te_tea_2", 1)]);
        using var scene = BoardScene.Open(state, withCompleteOrdersPopup: false);

        Assert.Equal(["te_tea_1"], state.giftsState.giftConfigIds);
        Assert.Equal(["hc_coffee_1", "te_tea_2"], state.giftsState.separateGiftsItems.Select(e => e.configId));
        var views = SeparateGiftsLineControllerScript.Instance!.ActiveSeparateGifts;
        Assert.Equal(["hc_coffee_1", "te_tea_2"], views.Select(v => v.SeparateGiftConfig!.configId));
        Assert.Equal(Gifts.giftBtn!.Parent, views[0].SceneObject.Parent);
        // The views sit under the button's parent at indices 1 and 2, which keeps the saved order
        // on screen.
        Assert.Equal([1, 2], views.Select(v => v.SceneObject.SiblingIndex));
        Assert.True(views[0].countImage!.ActiveSelf);
        Assert.False(views[1].countImage!.ActiveSelf);
    }

    [Fact]
    public void A_separate_gift_of_two_places_two_items_then_leaves_the_saved_list_and_shrinks_away()
    {
        var state = BoardScene.FreshState();
        state.giftsState = GiftsStateDto.Default;
        state.giftsState.separateGiftsItems!.Add(Entry("d1_pastry_1", 2));
        using var scene = BoardScene.Open(state, withCompleteOrdersPopup: false);
        var view = SeparateGiftsLineControllerScript.Instance!.ActiveSeparateGifts.Single();
        // Counted beforehand because the layout may already hold this item; the check is for two
        // more.
        var placedBefore = scene.SavedCells().Count(c => c.Id == "d1_pastry_1");

        scene.Game.Tap(view.SceneObject);
        scene.Game.Step();
        Assert.Equal(1, SavedGifts().separateGiftsItems!.Single().count);
        scene.Game.Tap(view.SceneObject);
        scene.Game.StepSeconds(0.25);

        // The entry leaves the saved list while its view is still closing. At 0.25 seconds the
        // view is partly shrunk in X only, with Y still 1, and 0.4 seconds later it is destroyed.
        Assert.Empty(SavedGifts().separateGiftsItems!);
        Assert.Equal(placedBefore + 2, scene.SavedCells().Count(c => c.Id == "d1_pastry_1"));
        Assert.InRange(view.Transform.LocalScale.X, 0.05f, 0.95f);
        Assert.Equal(1f, view.Transform.LocalScale.Y);
        scene.Game.StepSeconds(0.4);
        Assert.True(view.IsDestroyed);
    }

    /// <summary>
    /// The values follow a quadratic ease from 1 to 0 over 0.5. At 0.125, a quarter of the way, it
    /// is 1 - 2 × 0.25² = 0.875; at 0.375 it is 2 × 0.25² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.125f, 0.875f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.375f, 0.125f)]
    [InlineData(0.5f, 0f)]
    public void The_closing_shrink_eases_in_and_out(float time, float expected) =>
        Assert.Equal(expected, SeparateGiftControllerScript.EaseInOut(1f, 0f, time, 0.5f), 4);

    private static SeparateGiftItemDto Entry(string id, int count) => new() { configId = id, count = count };

    /// <summary>
    /// Joins the manager's three queues, so a test can ask whether a popup was requested without
    /// depending on whether it is waiting or already showing.
    /// </summary>
    private static IEnumerable<object?> Popups()
    {
        var manager = Quorvanta.UI.Runtime.PopupManagerController.Instance!;
        return manager.PopupQueue.Concat(manager.PopupOverlapQueue).Concat(manager.PopupShowingQueue);
    }

    /// <summary>
    /// Single throws when the key is missing or repeated, so a malformed event fails the test here.
    /// </summary>
    private static string Param(AnalyticsParameter[] parameters, string key) =>
        parameters.Single(p => p.Key == key).Value.ToString();
}

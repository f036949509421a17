/*
 * Plays the cafe from start to finish on a headless game, from a saved state through taps and
 * popups to the saved result. A test prepares a GameState, opens CafeScene on it, buys through the
 * world buttons or drives the popup's view directly, and then reads the state, the save, the
 * analytics, the log and the scene objects. The state has to be arranged before Open, because the
 * scene is built from it. Many checks sit at set times after a purchase, so inserting a step moves
 * the later ones too.
 */
using System.Numerics;
using Brewnix.Cafe;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Rendering;
using Quorvanta.Dialogue.Runtime;

namespace Game.Tests.Cafe;

public sealed class CafeSceneTests
{
    [Fact]
    public void A_new_player_sees_the_first_item_offered_and_every_other_zone_in_fog_behind_its_button()
    {
        using var cafe = CafeScene.Open(CafeScene.FreshState(level: 6, zestcoin: 0, zestgold: 0));

        Assert.NotNull(cafe.Item("main_clutter").BuyCanvas);
        // Items are offered one at a time, so those after the first have no button yet.
        Assert.All(cafe.Controller.interiorsItems.Skip(1), item => Assert.Null(item.BuyCanvas));
        foreach (var zone in cafe.Controller.zonesItems)
        {
            Assert.True(zone.fog!.ActiveSelf);
            Assert.NotNull(zone.BuyCanvas);
            Assert.All(zone.interiorsItems, item => Assert.Null(item.BuyCanvas));
        }
        // Nothing affordable: the camera looks at the next interior item.
        Assert.Equal(cafe.CameraLookingAt(cafe.Item("main_clutter").BuyHolder.Position), cafe.Built.Camera.Camera!.Position);
        // The main story waits until the items of the open zones are bought, and here none is.
        Assert.False(cafe.Dialogue.IsStoryStarted("main"));
    }

    [Fact]
    public void With_every_open_item_bought_the_scene_starts_the_main_story()
    {
        var state = CafeScene.FreshState();
        // No zone has been opened, so the six items of the starting zone are all that is open. The
        // items of fogged zones do not hold the story back.
        state.cafeState!.cafeItems = CafeContent.MainItems.Select(id => new CafeInteriorDto { id = id }).ToList();
        using var cafe = CafeScene.Open(state);

        Assert.Equal(1, cafe.Story.GetCurrentConversationNumber("main"));
        Assert.NotNull(cafe.Story.GetNextConversationUnlockCost("main"));
    }

    [Fact]
    public void Buying_an_item_saves_first_then_builds_then_moves_on_to_the_next_one()
    {
        using var cafe = CafeScene.Open(CafeScene.FreshState(zestcoin: 500));
        var item = cafe.Item("main_clutter");
        var next = cafe.Item("main_counter");
        var hidden = cafe.Bar.SceneObject.GetComponent<Brewnix.Utils.HidingUiComponent>()!;
        // Where the bar stands before the purchase; the later checks compare with it to see the
        // bar slide away and come back.
        var rest = Engine.UI.UIRect.Of(hidden.SceneObject).AnchoredPosition;

        cafe.Game.TapWorld(item.BuyCanvas!.Transform.Position);
        cafe.Game.StepUntil(() => cafe.Popups.CurrentlyShownPopup is CafeInteriorUpgradePopup);
        CafeInteriorUpgradePopup.Instance!.CollectBtnClicked();
        // Stops as soon as the purchase is in the record, which is before the build ends, so the
        // next checks see the moment between the two.
        cafe.Game.StepUntil(() => cafe.Cafe.cafeItems!.Count == 1, because: "the item is bought");

        // The item costs 60 of the 500.
        Assert.Equal(440, cafe.User.zestcoin);
        // Read back through the save, not from memory: the purchase is already stored while the
        // clutter still stands in the scene.
        Assert.Equal(["main_clutter"], cafe.SavedCafe().cafeItems!.Select(i => i.id));
        Assert.True(cafe.Popups.IsPausing);
        Assert.True(item.content!.ActiveSelf, "the clutter stays until the build ends");
        Assert.Null(item.BuyCanvas);
        var upgrade = Assert.Single(cafe.Events("Cafe_Upgrade"));
        Assert.Equal("main_clutter", upgrade["Item"]);
        // The analytics helper returns whole numbers as long, so the expected value must be a
        // long; a boxed int 60 would not be equal.
        Assert.Equal(60L, upgrade["Cost"]);
        Assert.Equal(1, cafe.Statistic(GameActionIdentifier.PurchaseCafeItems));

        // Times from the purchase: at 1.9 seconds the clutter still stands and the bar is away, at
        // 2.1 the clutter is gone, at 3.5 the bar is back but the next item has no button, and at
        // 4.7 it has one and the popup queue runs again.
        cafe.Game.StepSeconds(1.9);
        Assert.True(item.content.ActiveSelf);
        Assert.NotEqual(rest, Engine.UI.UIRect.Of(hidden.SceneObject).AnchoredPosition);
        cafe.Game.StepSeconds(0.2);
        Assert.False(item.content.ActiveSelf, "bought clutter goes");
        cafe.Game.StepSeconds(1.4);
        Assert.Equal(rest, Engine.UI.UIRect.Of(hidden.SceneObject).AnchoredPosition);
        Assert.Null(next.BuyCanvas);
        cafe.Game.StepSeconds(1.2);
        Assert.NotNull(next.BuyCanvas);
        Assert.False(cafe.Popups.IsPausing);
        Assert.Equal(cafe.CameraLookingAt(next.Transform.Position), cafe.Built.Camera.Camera!.Position);
    }

    [Fact]
    public void An_item_whose_reward_is_a_board_item_puts_it_in_the_main_board_s_gift_queue_saved()
    {
        var state = CafeScene.FreshState(level: 12, zestcoin: 1000);
        // The starting zone and the first three terrace items are already owned, which makes
        // terrace_tables the item on offer.
        state.cafeState!.cafeItems = CafeContent.MainItems.Select(id => new CafeInteriorDto { id = id }).ToList();
        state.cafeState.unlockItems!.Add(new CafeUnlockDto
        {
            id = "terrace",
            cafeItems = new[] { "terrace_weeds", "terrace_deck", "terrace_parasols" }.Select(id => new CafeInteriorDto { id = id }).ToList(),
        });
        state.giftsState = GiftsStateDto.Default;
        using var cafe = CafeScene.Open(state);

        cafe.Buy("terrace_tables");

        Assert.Equal(["co_cookie_2"], cafe.State.giftsState!.giftConfigIds);
        // The factory throws, so the test fails if the loader has to fall back on it instead of
        // reading a saved queue.
        Assert.Equal(["co_cookie_2"], new Quorvanta.Save.Runtime.StateReference<GiftsStateDto>(SaveManager.GIFTS_STATE_KEY,
            () => throw new InvalidOperationException()).LoadOrMigrateState().giftConfigIds);
        Assert.DoesNotContain(cafe.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Buying_every_item_of_the_starting_zone_ends_on_the_renovated_popup_and_the_story_begins_on_return()
    {
        using var cafe = CafeScene.Open(CafeScene.FreshState(level: 6, zestcoin: 2000));
        // Buy throws when an item has no button, so the loop also proves that each purchase ends
        // with the next item on offer.
        foreach (var id in CafeContent.MainItems) cafe.Buy(id);

        Assert.Equal(CafeContent.MainItems, cafe.Cafe.cafeItems!.Select(i => i.id));
        Assert.Equal(CafeContent.MainItems.Length, cafe.Statistic(GameActionIdentifier.PurchaseCafeItems));
        // The events are compared in order, one for each item.
        Assert.Equal(CafeContent.MainItems, cafe.Events("Cafe_Upgrade").Select(e => (string)e["Item"]!));
        cafe.Game.StepUntil(() => cafe.Popups.CurrentlyShownPopup is CafeRenovatedPopupController, because: "the renovated popup shows");
        Assert.Equal("The Cafe", CafeRenovatedPopupController.Instance!._title2!.Text);
        Assert.False(cafe.Dialogue.IsStoryStarted("main"), "the story begins when the cafe opens again");

        // Builds the scene again on the same state, as when the player leaves the cafe and comes
        // back; only this start begins the story.
        cafe.Load();
        Assert.Equal(1, cafe.Story.GetCurrentConversationNumber("main"));
    }

    [Fact]
    public void Opening_a_zone_fades_its_fog_then_offers_its_first_item()
    {
        using var cafe = CafeScene.Open(CafeScene.FreshState(level: 6, zestgold: 500));
        var terrace = cafe.Zone("terrace");
        var cloud = terrace.fogClouds[0];

        cafe.Game.TapWorld(terrace.BuyCanvas!.Transform.Position);
        cafe.Game.StepUntil(() => cafe.Popups.CurrentlyShownPopup is CafeZoneUnlockPopup);
        CafeZoneUnlockPopup.Instance!.CollectBtnClicked();
        cafe.Game.StepUntil(() => cafe.Cafe.unlockItems!.Count == 1, because: "the zone opens");

        // The zone costs 150 of the 500.
        Assert.Equal(350, cafe.User.zestgold);
        Assert.Equal("terrace", cafe.SavedCafe().unlockItems!.Single().id);
        Assert.Single(cafe.Events("Cafe_Unlock"), e => (string)e["Item"]! == "terrace" && (long)e["Cost"]! == 150L);
        Assert.Equal(1, cafe.Statistic(GameActionIdentifier.OpenCafeAreas));
        // Times from the opening: at 0.75 seconds the cloud is about half faded, at 1.55 the fog
        // is off but the first item has no button yet, and at 1.95 it has one.
        cafe.Game.StepSeconds(0.75);
        Assert.InRange(cloud.Alpha, 0.4f, 0.6f);
        cafe.Game.StepSeconds(0.8);
        Assert.False(terrace.fog!.ActiveSelf);
        Assert.Null(terrace.interiorsItems[0].BuyCanvas);
        cafe.Game.StepSeconds(0.4);
        Assert.NotNull(terrace.interiorsItems[0].BuyCanvas);
        Assert.False(cafe.Popups.IsPausing);
    }

    [Fact]
    public void A_purchase_that_fails_is_logged_and_gives_the_queue_and_the_panels_back()
    {
        using var cafe = CafeScene.Open(CafeScene.FreshState(zestcoin: 500));
        var view = CafeInteriorUpgradePopup.Instance!.UnlockView!;
        // An item of a zone that is not open cannot be built.
        var item = cafe.Item("bakery_oven");
        // The view is set up by hand, without a tap, because a zone in fog offers no button for
        // its items.
        view.SetZoneId("bakery");
        view.Configure(item.Config, item);
        var hidden = cafe.Bar.SceneObject.GetComponent<Brewnix.Utils.HidingUiComponent>()!;
        var rest = Engine.UI.UIRect.Of(hidden.SceneObject).AnchoredPosition;

        // The failure comes back as false and does not escape as an exception; what went wrong is
        // found only in the log.
        var bought = cafe.Game.Run(view.CollectAsync(false));
        // Gives the bar time to slide back before its position is compared.
        cafe.Game.StepSeconds(0.5);

        Assert.False(bought);
        Assert.False(cafe.Popups.IsPausing);
        Assert.Equal(rest, Engine.UI.UIRect.Of(hidden.SceneObject).AnchoredPosition);
        Assert.Contains(cafe.Log.Lines, l => l.Message.Contains("CafeUnlockViewBase.CollectAsync: the purchase of bakery_oven failed"));
        Assert.Contains(cafe.Log.Exceptions, e => e.Message.Contains("The zone bakery of bakery_oven is not open"));
    }

    [Fact]
    public void A_second_collect_while_one_runs_and_a_collect_without_the_price_do_nothing()
    {
        // Exactly the price of the first item, so one purchase leaves 0 and the next item cannot
        // be paid for.
        using var cafe = CafeScene.Open(CafeScene.FreshState(zestcoin: 60));
        var view = CafeInteriorUpgradePopup.Instance!.UnlockView!;
        var item = cafe.Item("main_clutter");
        view.Configure(item.Config, item);

        var first = view.CollectAsync(false);
        // Started with no step in between, so it meets the first collect still running and must
        // return false. The balance of 0 and the single item below show that just one purchase
        // went through.
        var second = view.CollectAsync(false);
        Assert.True(cafe.Game.Run(first, 900));
        Assert.False(cafe.Game.Run(second));
        Assert.Equal(0, cafe.User.zestcoin);

        var counter = cafe.Item("main_counter");
        view.Configure(counter.Config, counter);
        // With 0 left the collect ends with false and the record keeps its one item.
        Assert.False(cafe.Game.Run(view.CollectAsync(true)));
        Assert.Single(cafe.Cafe.cafeItems!);
    }

    [Fact]
    public void During_the_tutorial_interior_step_the_popup_opens_by_itself_without_close_and_no_next_item_is_offered()
    {
        // Open shows this step when the cafe scene has loaded, so the popup must come up without a
        // tap on the buy button.
        var step = new TutorialStepConfig { itemId = CafeInteriorUpgradeView.TUTORIAL_STEP_NAME, scene = Brewnix.Scenes.CafeSceneManifest.SceneName, isPopup = true };
        using var cafe = CafeScene.Open(CafeScene.FreshState(zestcoin: 500), tutorialStep: step);

        cafe.Game.StepUntil(() => cafe.Popups.CurrentlyShownPopup is CafeInteriorUpgradePopup, because: "the tutorial opens the purchase");
        var popup = CafeInteriorUpgradePopup.Instance!;
        // With the close button hidden, the purchase is the way on.
        Assert.False(popup._closeBtn!.ActiveSelf);
        popup.CollectBtnClicked();
        cafe.Game.StepUntil(() => !popup.UnlockView!.IsCollecting, 900);
        // Waits on after the purchase has ended, so that a button offered late would still be
        // caught by the last check.
        cafe.Game.StepSeconds(2);

        Assert.Single(cafe.Cafe.cafeItems!);
        Assert.All(cafe.Controller.interiorsItems, item => Assert.Null(item.BuyCanvas));
    }
}

/// <summary>The shipped catalogue's ids the scene tests walk through.</summary>
internal static class CafeContent
{
    /// <summary>
    /// Kept in the order in which the shop offers them, since tests buy them in this order and
    /// compare the record and the events with it. It has to change together with the starting zone
    /// of the shipped catalogue.
    /// </summary>
    public static readonly string[] MainItems = ["main_clutter", "main_counter", "main_espresso", "main_tables", "main_lamps", "main_menu"];
}

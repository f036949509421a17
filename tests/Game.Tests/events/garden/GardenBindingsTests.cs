/*
 * Checks how the garden's shop, gift queue, personal offers and info popup attach to the running
 * event. The shop and gift tests work on a GardenEvent without a board, while the popup test needs
 * the built garden scene. Bindings are compared by reference, so a config that held a copy of the
 * event's state would fail.
 */
using Brewnix.GameboardEvent;
using Brewnix.Gifts;
using Brewnix.Shop;
using Brewnix.State;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Events.Garden;

public sealed class GardenBindingsTests
{
    /// <summary>
    /// A count equal to the maximum already closes a limited box (2 of 2), and an unlimited box
    /// ignores the count (5 of 2).
    /// </summary>
    [Theory]
    [InlineData(true, 2, 2, false)]
    [InlineData(true, 2, 1, true)]
    [InlineData(false, 2, 5, true)]
    public void A_box_shows_while_its_item_is_unlocked_and_its_daily_limit_is_not_reached(bool limited, int max, int boughtToday, bool available)
    {
        using var garden = new GardenEvent();
        var box = new ShopBoxItemConfig { itemConfigId = "energy", isMaxCountPerDay = limited, maxCount = max };
        box.shopBoxItemDto.countDaily = boughtToday;

        Assert.Equal(available, new GardenGE_ShopContentOverrideConfig().IsBoxItemAvailable(box));
        Assert.False(new GardenGE_ShopContentOverrideConfig().IsBoxItemAvailable(new ShopBoxItemConfig { itemConfigId = "gp_pot_5" }));
    }

    [Fact]
    public void The_shipped_garden_configs_bind_the_gift_queue_shop_and_offer_state_to_the_event_record()
    {
        using var garden = new GardenEvent();
        garden.StartSpring();

        var gifts = GameboardGiftsConfigLoader.LoadGameboardGiftsConfigs()["garden"];
        Assert.Same(garden.Record.giftsState, gifts.GiftsState);
        Assert.Same(garden.Record.shopState, GardenGE_ShopContentOverrideConfig.Load().ShopStateDto);
        Assert.NotEmpty(GardenGE_ShopContentOverrideConfig.Load().shopBoxItemConfigs);
        Assert.Same(garden.Record, PersonalOffersManager.Instance!.GameboardEventStateConfig!.EventState);

        // With the gifts removed from the record, reading GiftsState creates them again and also
        // saves them, as the check on disk shows.
        garden.Record.giftsState = null;
        Assert.NotNull(gifts.GiftsState);
        Assert.NotNull(garden.OnDisk().giftsState);
    }

    [Fact]
    public void The_info_popup_shows_on_other_boards_while_an_event_runs_but_never_on_the_event_board()
    {
        using var garden = new GardenBoard();
        var popup = GardenScreens.InfoPopup(Brewnix.Scenes.GardenEventSceneManifest.LastBuilt!.Board.SceneObject);
        garden.Game.Step();

        Assert.False(popup.ShouldShowOnAppLaunch());

        // Clearing the registered board makes the popup see itself as being elsewhere while the
        // event still runs. The event is ended only afterwards, since that alone already forbids
        // the popup.
        Quorvanta.Utils.Runtime.SingleInstance<Brewnix.Gameboard.LevelDescriptionControllerScript>.Install(null);
        Assert.True(popup.ShouldShowOnAppLaunch());
        Assert.True(garden.Event.Change(GardenEventFixtures.End(garden.Event.Controller.CurrentEventSchedule!)));
        Assert.False(popup.CanShowPopup());
    }
}

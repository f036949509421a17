/*
 * Drives the shop by taps in the game as the app starts it, to catch layout and wiring faults that
 * direct handler calls would miss. The constructor starts a new game for each test and Dispose
 * ends it; the tests open the shop, wait until it can scroll, and then compare screen rectangles,
 * sprites and the saved user state.
 */
using Brewnix.Economy;
using Brewnix.Shell;
using Brewnix.Shop;
using Brewnix.State;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Shop;

/// <summary>
/// The shop as a player reaches it in the game the app starts: a level-5 player (VIP still closed, so what follows
/// the gem packs is shorter than the view) on the board, then taps.
/// </summary>
public sealed class ShopFromStartTests : IDisposable
{
    private readonly HeadlessGame _game;

    public ShopFromStartTests() => _game = Support.BoardFromStart.Open(user => (user.level, user.lastRewardedLevel, user.gems) = (5, 5, 100));

    public void Dispose() => _game.Dispose();

    private static ShopControllerScript Shop => ShopControllerScript.Instance!;

    private void OpenShopFromTheBar()
    {
        _game.Tap(ShopButtonController.Instance!.SceneObject);
        // CanAutoScroll turns true once the opening fade is over; taps and scrolls before that
        // would meet a shop that is still opening.
        _game.StepUntil(() => Shop.CanAutoScroll, 120, because: "the shop opens from the bar");
    }

    public static TheoryData<string> Entries => ["packs tab", "gems counter"];

    [Theory]
    [MemberData(nameof(Entries))]
    public void The_view_opens_with_the_heading_of_its_top_row_in_sight(string entry)
    {
        if (entry == "packs tab")
        {
            OpenShopFromTheBar();
            _game.Tap(Shop.packsBtn!);
        }
        else
        {
            // The tap goes to the parent of the gems text, the object that carries the counter.
            _game.Tap(BalanceControllerScript.Instance!.gemsTxt!.SceneObject.Parent!);
            _game.StepUntil(() => Shop.CanAutoScroll, 120, because: "the shop opens from the gems counter");
        }
        _game.StepSeconds(0.5);

        var view = _game.ScreenRectOf(Shop.scrollRect!.ViewRect);
        // Finds the top visible row: the first active child whose lower edge lies more than one
        // unit below the view's upper edge. Rows scrolled out above, or showing only a sliver, are
        // passed over. This relies on the children being ordered from top to bottom.
        var top = Shop.scrollRectContentTransform!.SceneObject.Children
            .Where(s => s.ActiveSelf)
            .First(s => _game.ScreenRectOf(UIRect.Of(s)).Min.Y < view.Max.Y - 1);
        Assert.Equal("EnergySection", top.Name);
        var caption = _game.ScreenRectOf(UIRect.Of(top.Find("Caption")!));
        // The heading may stick out by one unit at the top to allow for rounding, but not at the
        // bottom.
        Assert.True(caption.Max.Y <= view.Max.Y + 1 && caption.Min.Y >= view.Min.Y, $"the {top.Name} heading is in view");
    }

    [Fact]
    public void Every_pack_shows_its_picture_and_a_bought_pack_flies_it_to_its_counter()
    {
        OpenShopFromTheBar();
        _game.Tap(Shop.packsBtn!);
        _game.StepSeconds(0.5);

        var packs = Shop.energyItems.Concat(Shop.gemsItems).Concat(Shop.coinsItems).Select(s => s!).ToList();
        Assert.All(packs, s => Assert.NotNull(s.itemImage!.Sprite));
        // One picture per size: the gem and the coin packs grow from left to right.
        Assert.Equal(3, Shop.gemsItems.Select(s => s!.itemImage!.Sprite).Distinct().Count());
        Assert.Equal(3, Shop.coinsItems.Select(s => s!.itemImage!.Sprite).Distinct().Count());

        // The energy pack paid with gems is bought within the game, so its effect can be checked
        // without a store answer.
        var energyForGems = Shop.energyItems.Select(s => s!).Single(s => s.extraItemConfig!.currency == ShopCurrency.Gems);
        var energy = SaveManager.Instance!.gameState!.userState!.energy;
        _game.Tap(energyForGems.buyBtn!);

        var flight = Assert.Single(SceneObject.FindObjectsOfType<FlyItemView>());
        // The flying copies must use the very sprite of the pack, not merely a similar picture.
        Assert.All(flight.SceneObject.Children, copy => Assert.Same(energyForGems.itemImage!.Sprite, copy.GetComponent<Image>()!.Sprite));
        // The energy is credited without waiting for the flight, which is only checked to be gone
        // three seconds later.
        Assert.Equal(energy + energyForGems.extraItemConfig!.amount, SaveManager.Instance.gameState.userState.energy);
        _game.StepSeconds(3);
        Assert.Empty(SceneObject.FindObjectsOfType<FlyItemView>());
    }
}

/*
 * Checks what the top bar shows and exposes in an EconomyScene, which a test may prepare through a
 * callback that edits the saved state. Labels, analytics values and fly targets are read from the
 * bar after the scene is up. Where the bar animates a number or an object has to disappear, the
 * test advances frames with Step or StepSeconds before it asserts.
 */
using Brewnix.Economy;
using Brewnix.Gameboard;
using Engine.Core;
using Engine.UI;

namespace Game.Tests.Economy;

public class TopBarTests
{
    [Fact]
    public void The_bar_shows_the_loaded_balances()
    {
        using var scene = new EconomyScene(state =>
        {
            var user = state.userState!;
            (user.coins, user.gems, user.energy, user.zestcoin, user.level) = (12450, 85, 64, 300, 3);
            state.vipState!.vipTier = 1;
        });

        Assert.Equal("12,450", scene.Game.LabelText("CoinsText"));
        Assert.Equal("85", scene.Game.LabelText("GemsText"));
        Assert.Equal("64", scene.Game.LabelText("EnergyText"));
        Assert.Equal("300", scene.Game.LabelText("ZestcoinText"));
        Assert.Equal("3", scene.Game.LabelText("LevelText"));
        Assert.Equal("1", scene.Bar.vipTxt!.Text);
        // Level 3 is below 14 and the callback sets no points, so the panel stays hidden although
        // vipTxt already holds tier 1.
        Assert.False(scene.Bar.vipPanels.Single().ActiveSelf, "VIP shows from level 14 or once points are owned");
        Assert.True(scene.Bar.energyAddTxt!.SceneObject.ActiveSelf, "below the cap the countdown shows");
        Assert.Equal("12450", scene.Analytics.UserProperties["BalanceCoins"]);
    }

    [Fact]
    public void A_counter_counts_to_a_new_amount_and_the_event_is_raised_once_per_refresh()
    {
        using var scene = new EconomyScene(state => state.userState!.coins = 100);
        var raised = 0;
        BalanceControllerScript.OnCurrencyBalanceUpdatedEvent += () => raised++;

        // The amount is added to the balance: 100 + 900 settles at 1,000.
        scene.Bar.StoreAndUpdateCoins(900);
        scene.Game.StepSeconds(0.1);

        Assert.Equal(1, raised);
        // The thousands separator is stripped before parsing. The range leaves out both the start,
        // 100, and the end, 1000, so only a counter still in motion passes.
        var midway = int.Parse(scene.Game.LabelText("CoinsText")!.Replace(",", ""));
        Assert.InRange(midway, 101, 999);
        Assert.Equal("1,000", scene.SettledText("CoinsText"));
    }

    [Fact]
    public void A_second_bar_removes_itself_and_a_destroyed_bar_counts_as_missing()
    {
        using var scene = new EconomyScene();
        var first = scene.Bar;
        var second = TopBarBuilder.Build(scene.Canvas.SceneObject);
        scene.Game.Step();

        Assert.Same(first, BalanceControllerScript.Instance);
        Assert.True(second.IsDestroyed);

        SceneObject.Destroy(first.SceneObject);
        scene.Game.Step();
        // Assert.Null checks the reference itself, so Instance has to return null and not a
        // reference to the destroyed bar.
        Assert.Null(BalanceControllerScript.Instance);
    }

    [Fact]
    public void Fly_targets_are_the_counters_and_fly_items_draw_on_top_of_the_canvas()
    {
        using var scene = new EconomyScene();
        var coinsIcon = UIRect.Of(scene.Bar.coinsIcon!);

        Assert.Equal(scene.Game.ScreenPointOf(coinsIcon), scene.Bar.CoinsScreenPosition);
        Assert.True(scene.Bar.LevelScreenPosition.Y > scene.Game.ScreenPointOf(UIRect.Of(scene.Bar.zestcoinIcon!)).Y, "the level sits on the first row");

        var fly = scene.Bar.InstantiateFlyItemScreenSpace(null);
        Assert.Same(scene.Canvas.SceneObject, fly.SceneObject.Parent);
        // The last sibling on a canvas is drawn last, so this index puts the item above the rest.
        Assert.Equal(scene.Canvas.SceneObject.Children.Count - 1, fly.SceneObject.SiblingIndex);
        Assert.NotNull(fly.SceneObject.GetComponent<Engine.UI.Image>());
    }

    [Fact]
    public void Counter_taps_do_nothing_while_there_is_no_shop()
    {
        using var scene = new EconomyScene();
        scene.Game.Tap(scene.Bar.coinsIcon!.Parent!);
        scene.Game.Tap(scene.Bar.energyIcon!.Parent!);
        Assert.False(scene.Popups.IsPopupShowingOrInQueue);
    }
}

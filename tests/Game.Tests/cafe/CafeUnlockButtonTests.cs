/*
 * Checks the buy buttons that stand over cafe items and zones, and the upgrade popup that shows
 * the same costs. Each test opens its own CafeScene from a fresh state with a chosen balance or
 * level, reaches a button through BuyCanvas, and drives time by stepping the game. A balance
 * change reaches the button inside the call, while camera zoom, taps and scene loading need
 * stepped frames before they can be read.
 */
using System.Numerics;
using Brewnix.Cafe;
using Brewnix.Economy;
using Brewnix.Startup;
using Engine.Core;

namespace Game.Tests.Cafe;

public sealed class CafeUnlockButtonTests
{
    /// <summary>
    /// The price text caps the owned amount at the price but the fill does not: with 90 owned
    /// against 60 the text reads 60/60 while the fill is 90 / 60 = 1.5. Owning exactly the price
    /// already counts as ready.
    /// </summary>
    [Theory]
    // owned, price 60: the face, the price text, the pip and the fill
    [InlineData(30, "30/60", false, 0.5f)]
    [InlineData(60, "60/60", true, 1f)]
    [InlineData(90, "60/60", true, 1.5f)]
    public void An_interior_button_shows_the_progress_or_its_ready_face(int owned, string price, bool ready, float fill)
    {
        using var cafe = CafeScene.Open(CafeScene.FreshState(zestcoin: owned));
        var button = cafe.Item("main_clutter").BuyCanvas!;

        Assert.True(button._unlockedRoot!.ActiveSelf);
        Assert.False(button._lockedRoot!.ActiveSelf);
        Assert.Equal(price, button.priceTxt!.Text);
        Assert.Equal(ready, button.notificationImage!.ActiveSelf);
        Assert.Equal(ready, button.IsShowingReadyAnimation);
        Assert.Equal(ready, button._objectsToShowWhenUnlockable[0].ActiveSelf);
        Assert.Equal(fill, ((Engine.Rendering.SpriteRenderer)button.progressImage!).FillAmount, 3);
    }

    [Fact]
    public void Below_the_renovation_currency_s_level_zone_buttons_show_the_lock_and_ignore_taps()
    {
        using var cafe = CafeScene.Open(CafeScene.FreshState(level: 2, zestgold: 0));
        var button = cafe.Zone("terrace").BuyCanvas!;

        Assert.True(button._lockedRoot!.ActiveSelf);
        Assert.False(button._unlockedRoot!.ActiveSelf);
        Assert.Equal("Level 6", button._lockedText!.Text);
        cafe.Game.StepFrames(5);
        cafe.Game.TapWorld(button.Transform.Position);
        cafe.Game.StepFrames(10);
        // A tap that got through would have put a popup on show within the ten frames stepped
        // above.
        Assert.Null(cafe.Popups.CurrentlyShownPopup);
    }

    [Fact]
    public void A_balance_change_sets_the_buttons_up_again_while_an_open_view_keeps_its_numbers()
    {
        using var cafe = CafeScene.Open(CafeScene.FreshState(zestcoin: 20));
        var item = cafe.Item("main_clutter");
        var button = item.BuyCanvas!;
        var popup = CafeInteriorUpgradePopup.Instance!;
        popup.Configure(null, item.Config, item);
        var view = popup.UnlockView!;
        Assert.True(view.progressPanel!.ActiveSelf);
        Assert.Equal("20/60", view.progress_txt!.Text);

        // The amount is added to the balance: 20 + 40 = 60, exactly the price, so the button turns
        // ready without a frame being stepped.
        BalanceControllerScript.Instance!.StoreAndUpdateZestcoin(40);

        Assert.Equal("60/60", button.priceTxt!.Text);
        Assert.True(button.notificationImage!.ActiveSelf);
        Assert.Equal("20/60", view.progress_txt.Text);
        // The view copies its numbers when it is configured, so only a second Configure call swaps
        // the progress panel for the renovate panel.
        popup.Configure(null, item.Config, item);
        Assert.True(view.renovatePanel!.ActiveSelf);
        Assert.False(view.progressPanel.ActiveSelf);
        Assert.Equal("60", view.renovate_cost_txt!.Text);
    }

    [Fact]
    public void Zoomed_out_past_its_reference_a_button_grows_more_than_in_proportion_and_resets_at_once()
    {
        using var cafe = CafeScene.Open(CafeScene.FreshState());
        var button = cafe.Item("main_clutter").BuyCanvas!;
        var camera = cafe.Built.Camera.Camera!;
        button._defaultSize = 18f;
        // The limit is raised above 36 so that the zoom set next fits inside it.
        camera.MaxOrthographicSize = 40f;

        camera.OrthographicSize = 36f;
        cafe.Game.StepSeconds(0.15);
        // 36 is twice the reference of 18, yet the scale is 2.5 instead of 2.
        Assert.Equal(2.5f, button.Transform.LocalScale.X, 3);

        // 12 lies below the reference of 18, where the scale is exactly one, and a single step is
        // enough to get there.
        camera.OrthographicSize = 12f;
        cafe.Game.Step();
        Assert.Equal(Vector2.One, button.Transform.LocalScale);
    }

    [Fact]
    public void The_way_to_the_board_leaves_the_queue_at_once_and_loads_the_board_behind_a_fade()
    {
        using var cafe = CafeScene.Open(CafeScene.FreshState());
        new SceneObject("GameController").AddComponent<GameControllerScript>();
        var item = cafe.Item("main_clutter");
        var popup = CafeInteriorUpgradePopup.Instance!;
        popup.Configure(null, item.Config, item);
        cafe.Popups.ShowPopup(popup, true);
        cafe.Game.StepUntil(() => cafe.Popups.CurrentlyShownPopup == popup);

        popup.CafeBtnClicked();

        // No frame runs between the click and this check, so the popup must leave the queue within
        // the click itself; the scene change may take many steps.
        Assert.Null(cafe.Popups.CurrentlyShownPopup);
        cafe.Game.StepUntil(() => SceneManager.ActiveScene.Name == "MainScene", 600, because: "the board loads");
    }

    [Fact]
    public void A_zone_without_items_opens_without_offering_a_first_item()
    {
        using var cafe = CafeScene.Open(CafeScene.FreshState(zestgold: 500));
        var terrace = cafe.Zone("terrace");
        terrace.interiorsItems = [];

        terrace.UnlockItem();
        // Gives the opening time to play out, so that a failure late in the sequence is caught by
        // the checks below too.
        cafe.Game.StepSeconds(2.5);

        Assert.False(terrace.fog!.ActiveSelf);
        Assert.Empty(cafe.Log.Exceptions);
        Assert.DoesNotContain(cafe.Game.ConsoleLines, l => l.Level == ConsoleLevel.Error);
    }
}

/*
 * Drives the board as BoardFromStart starts it with game.Click, which takes a scene object or a
 * screen point. The outcome is read from static controller instances, so each test holds its game
 * in a using declaration. Time is stepped after a click, so that the popup or the made item is in
 * place when it is checked.
 */
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Support;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Board;

/// <summary>
/// Clicks shorter than a frame (a touchpad's tap-to-click presses and releases between two frames) on the board as
/// the app starts it: each is a tap.
/// </summary>
public sealed class ClicksWithinAFrameTests
{
    private const int CoffeeMaker = 24;

    [Fact]
    public void A_click_within_one_frame_on_the_settings_button_opens_the_settings()
    {
        using var game = BoardFromStart.Start();

        game.Click(SceneObject.FindByName("SettingsButton")!);
        game.StepSeconds(0.5);

        Assert.Same(SettingsPopupController.Instance, PopupManagerController.Instance!.CurrentlyShownPopup);
        Assert.True(SettingsPopupController.Instance!.content!.ActiveSelf);
    }

    [Fact]
    public void Two_clicks_within_one_frame_each_on_a_generator_select_it_and_then_make_an_item()
    {
        using var game = BoardFromStart.Start();
        var maker = BoardFromStart.Cell(CoffeeMaker).GameboardItem!;
        var board = LevelDescriptionControllerScript.Instance!;
        int Items() => board.mergeHolders.Count(c => c?.GameboardItem != null);
        // Both values are read before the first click, so the checks measure the change, one more
        // filled holder and less energy, whatever the starting board holds.
        var (items, energy) = (Items(), SaveManager.Instance!.gameState!.userState!.energy);
        var at = game.WorldToScreen(maker.Transform.Position);

        game.Click(at);
        Assert.Same(maker, FocusItemController.Instance!.selectedItem);
        game.Click(at);
        game.StepSeconds(1);

        Assert.Equal(items + 1, Items());
        Assert.True(SaveManager.Instance.gameState.userState.energy < energy);
    }
}

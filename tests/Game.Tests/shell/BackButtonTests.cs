using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Shell;
using Brewnix.Shop;
using Engine.Core;
using Engine.Input;
using Game.Tests.Support;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Shell;

/// <summary>
/// Escape, the phone's back button, in the game as the app starts it: it closes the top popup the way its close
/// button does, and in the cafe, with nothing over it, it goes back to the board.
/// </summary>
public sealed class BackButtonTests
{
    private static PopupManagerController Popups => PopupManagerController.Instance!;

    private static void Tap(HeadlessGame game, string name)
    {
        game.Tap(SceneObject.FindByName(name) ?? throw new InvalidOperationException("Nothing named " + name + "."));
        game.StepSeconds(0.5);
    }

    private static void Back(HeadlessGame game)
    {
        game.PressKey(Key.Escape);
        game.StepSeconds(0.5);
    }

    [Fact]
    public void Back_closes_the_launch_popups_one_after_the_other_and_then_the_shop()
    {
        using var game = BoardFromStart.Start(level: ShopControllerScript.RequiredLevelToUnlock);
        // A level-3 start opens popups of its own (the offers, the tasks), each with a close button.
        for (var shown = 0; shown < 5 && Popups.IsPopupShowingOrInQueue; shown++)
        {
            game.StepUntil(() => Popups.CurrentlyShownPopup != null, 600, because: "the next launch popup shows");
            Back(game);
        }
        Assert.False(Popups.IsPopupShowingOrInQueue);

        Tap(game, "ShopButton");
        Assert.Same(ShopControllerScript.Instance, Popups.CurrentlyShownPopup);
        Back(game);

        Assert.Null(Popups.CurrentlyShownPopup);
    }

    // The popup opened by tapping these buttons (after selecting a board item, the item info); the sign-in popup
    // takes the place of the settings.
    [Theory]
    [InlineData(typeof(InfoPopupController), true, new[] { "InfoButton" })]
    [InlineData(typeof(SignInPopupController), false, new[] { "SettingsButton", "ConnectButton" })]
    public void Back_closes_the_popup_that_taps_opened(Type popup, bool selectAnItem, string[] buttons)
    {
        using var game = BoardFromStart.Start();
        if (selectAnItem) game.TapWorld(BoardFromStart.Cell(12).Transform.Position);
        foreach (var button in buttons) Tap(game, button);
        var shown = Popups.CurrentlyShownPopup;
        Assert.IsType(popup, shown);

        Back(game);

        Assert.Null(Popups.CurrentlyShownPopup);
        Assert.DoesNotContain(shown!.SceneObject.GetComponentsInChildren<Engine.UI.Button>(), b => b.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void In_the_cafe_back_first_closes_a_popup_over_it_and_then_goes_back_to_the_board()
    {
        using var game = BoardFromStart.Start(ordersCompleted: 1);
        Tap(game, "CafeButton");
        game.StepUntil(() => SceneManager.ActiveScene.Name == Brewnix.Scenes.CafeSceneManifest.SceneName && !Quorvanta.Utils.Runtime.SceneManagerHelper.SceneChangeInProgress,
            600, because: "the cafe opens");
        game.StepSeconds(1);
        Tap(game, "SettingsButton");
        Assert.Same(SettingsPopupController.Instance, Popups.CurrentlyShownPopup);

        Back(game);
        Assert.Null(Popups.CurrentlyShownPopup);
        Assert.Equal(Brewnix.Scenes.CafeSceneManifest.SceneName, SceneManager.ActiveScene.Name);

        Back(game);
        game.StepUntil(() => SceneManager.ActiveScene.Name == BrewnixGame.MainSceneName, 600, because: "back leaves the cafe for the board");
    }
}

using Brewnix.Economy;
using Brewnix.Gifts;
using Brewnix.Orders;
using Brewnix.Scenes;
using Engine.Core;
using Engine.UI;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.DailyDishes;

/// <summary>
/// Wires the daily dishes into the game: the controller and the level generator for the whole run; the
/// popup (in the app-launch and level-up runs, with its info page) on the main board and the cafe; and the
/// level scene's own services: its top bar, its orders line, the complete-orders popup, the gifts, and the
/// end-of-level and exit popups.
/// </summary>
public static class DailyDishesInstaller
{
    /// <summary>Above the tasks' popups, below the shell's and the run's own popup layer.</summary>
    public const int PopupCanvasOrder = 420;

    public const string OrdersSettingsPath = "config/orders/dailydishes";

    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Persistent
            .Add<DailyDishesController>(GameComposition.OnOwnObject<DailyDishesController>(DailyDishesAssets.Apply), InstanceLifetime.Persistent)
            .Add<DailyDishLevelGenerator>(GameComposition.OnOwnObject<DailyDishLevelGenerator>(DailyDishesAssets.Apply), InstanceLifetime.Persistent);
        // Wherever the bottom bar has the dishes' button: the main board and the cafe.
        game.Scene(MainSceneManifest.SceneName).Add<DailyDishesPopup>(InstallPopup);
        game.Scene(CafeSceneManifest.SceneName).Add<DailyDishesPopup>(InstallPopup);

        var canvasName = DailyDishesLevelSceneManifest.ScreenCanvasName;
        game.Scene(DailyDishesLevelSceneManifest.SceneName)
            .Add<BalanceControllerScript>(() => TopBarBuilder.Build(Ui.ScreenCanvas(canvasName).SceneObject))
            .Add<OrdersLineControllerScript>(() => OrdersInstaller.BuildLine<DailyDishesOrdersLineControllerScript>(ScreenCanvas(canvasName), OrdersSettingsPath))
            .Add<BrewnixCompleteOrdersPopup>(() => CompleteOrdersPopupBuilder.Build())
            // The gifts: a reward's gift items reach the main board's queue from here.
            .Add<GiftsControllerScript>(() => GiftsInstaller.Install(new SceneObject("GiftServices"), ScreenCanvas(canvasName)).Gifts)
            .Add<DailyDishEndOfLevelPopup>(() => DailyDishesLevelSceneLook.EndOfLevelPopup(LevelPopupCanvas()))
            .Add<ExitDailyDishLevelPopup>(() => DailyDishesLevelSceneLook.ExitPopup(LevelPopupCanvas()));
    }

    /// <summary>The popup on a canvas of its own, its info page on the scene's info popup, and its place in the launch and level-up runs.</summary>
    public static DailyDishesPopup InstallPopup()
    {
        var canvas = Ui.Canvas("DailyDishesPopups", PopupCanvasOrder).SceneObject;
        var infoButton = new SceneObject("DailyDishesInfo", canvas).AddComponent<GenericInfoPopupButton>(b => b._infoPopupConfigurationId = DailyDishesPopupLook.InfoPageId);
        if (SceneObject.FindFirstObjectOfType<GenericInfoPopupController>(includeInactive: true) is { } info)
        {
            info.AddPage(DailyDishesPopupLook.InfoPageId, DailyDishesTerms.InfoTitle,
                new InfoPageRow(DailyDishesTerms.InfoOrder, Shell.ShellArt.Icon("dishes")),
                new InfoPageRow(DailyDishesTerms.InfoFreePlay, Shell.ShellArt.Icon("gems")),
                new InfoPageRow(DailyDishesTerms.InfoTips, Shell.ShellArt.Icon("coins")),
                new InfoPageRow(DailyDishesTerms.InfoWeek, Shell.ShellArt.Icon("calendar")));
        }
        var popup = DailyDishesPopupLook.Build(canvas, infoButton);
        PopupPassMember.Join(popup, appLaunch: true, levelUp: true);
        return popup;
    }

    private static SceneObject ScreenCanvas(string name) =>
        SceneObject.FindByName(name) ?? throw new InvalidOperationException("DailyDishesInstaller: the level scene has no screen canvas " + name + ".");

    private static SceneObject LevelPopupCanvas() =>
        SceneObject.FindByName("DailyDishesLevelPopups") ?? Ui.Canvas("DailyDishesLevelPopups", PopupCanvasOrder).SceneObject;
}

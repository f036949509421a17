using Engine.Core;
using Brewnix.Scenes;
using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// Wires the tasks into the game: the task controller is a service of the whole run, made with the
/// persistent services so that its cache exists before the save manager's load waits for it; each board
/// scene gets the tasks popup (in its app-launch and level-up runs) and the tasks button.
/// </summary>
public static class TasksInstaller
{
    /// <summary>Above the gifts' popup canvas, below the persistent popup layer.</summary>
    public const int PopupCanvasOrder = 410;

    public sealed record Installed(TasksPopup Popup, TasksButtonController Button);

    /// <summary>The task controller among the persistent services; the popup and the button in the main board.</summary>
    public static void Install(GameComposition game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.Persistent.Add(GameComposition.OnOwnObject<TaskController>(TaskConfigAssets.Apply), InstanceLifetime.Persistent);
        game.Scene(MainSceneManifest.SceneName).Add(() => InstallScene().Popup);
    }

    /// <summary>The popup on a canvas of its own and the button the scene's bottom bar holds.</summary>
    public static Installed InstallScene()
    {
        var popup = TasksPopupLook.Build(Ui.Canvas("TasksPopups", PopupCanvasOrder).SceneObject);
        PopupPassMember.Join(popup, appLaunch: true, levelUp: true);
        // The bottom bar hosts the button (the shell builds it before the tasks).
        // Found by type: while the scene is being built no component has woken yet.
        var button = SceneObject.FindFirstObjectOfType<Shell.BottomBar>(includeInactive: true)?.Find<TasksButtonController>()
            ?? throw new InvalidOperationException("TasksInstaller: the scene has no bottom bar with a tasks button.");
        return new Installed(popup, button);
    }
}

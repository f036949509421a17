using System.Numerics;
using Engine.Core;
using Engine.UI;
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
        game.Scene(MainSceneManifest.SceneName).Add(() => InstallScene(SceneObject.FindByName(MainSceneManifest.ScreenCanvasName)
            ?? throw new InvalidOperationException("TasksInstaller: the main board has no screen canvas.")).Popup);
    }

    /// <summary>The popup on a canvas of its own and the button on <paramref name="screenCanvas"/>, the scene's screen canvas.</summary>
    public static Installed InstallScene(SceneObject screenCanvas)
    {
        ArgumentNullException.ThrowIfNull(screenCanvas);
        var popup = TasksPopupLook.Build(Ui.Canvas("TasksPopups", PopupCanvasOrder).SceneObject);
        PopupPassMember.Join(popup, appLaunch: true, levelUp: true);
        // The bottom bar hosts the button when the scene has one.
        // Found by type: while the scene is being built no component has woken yet.
        var button = SceneObject.FindFirstObjectOfType<Shell.BottomBar>(includeInactive: true)?.Find<TasksButtonController>()
            ?? TasksButtonHostHook.Place(screenCanvas);
        return new Installed(popup, button);
    }
}

/// <summary>
/// Host hook: places the tasks button at the bottom left of the screen canvas until the bottom bar's button
/// row takes it.
/// </summary>
public static class TasksButtonHostHook
{
    public static TasksButtonController Place(SceneObject screenCanvas)
    {
        var holder = Ui.Rect(screenCanvas, "TasksButtonHost", new Vector2(PipButtonLook.Size + 40, PipButtonLook.Size + 50));
        holder.Anchor(new Vector2(0, 0), new Vector2(0, 0));
        holder.AnchoredPosition = new Vector2(30, 0);
        holder.Transform.LocalScale = new Vector2(0.88f);
        var button = PipButtonLook.Create<TasksButtonController>(holder.SceneObject, "TasksButton", TaskRowLook.BoardArtIcon("tasks"),
            Engine.Localization.LocalizationManager.GetTranslation(TaskTerms.ButtonCaption));
        UIRect.Of(button.SceneObject).Stretch();
        return button;
    }
}

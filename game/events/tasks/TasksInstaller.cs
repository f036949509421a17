using Engine.Core;

namespace Brewnix.Tasks;

/// <summary>
/// Wires the tasks into the game: the task controller is a service of the whole run, made with the
/// persistent services so that its cache exists before the save manager's load waits for it.
/// </summary>
public static class TasksInstaller
{
    /// <summary>Creates the task controller from the task assets unless one exists.</summary>
    public static TaskController InstallPersistent()
    {
        if (TaskController.Instance is { } live) return live;
        return new SceneObject("TaskController").AddComponent<TaskController>(TaskConfigAssets.Apply);
    }
}

using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>Stand-in for the tasks popup until the tasks are built: no scene holds one.</summary>
[StandIn("the tasks popup")]
public class TasksPopup : PopupControllerBase
{
    public static TasksPopup? Instance => SingleInstance<TasksPopup>.Instance;

    protected override void Awake() => SingleInstance<TasksPopup>.TryClaim(this);

    protected override void OnDestroy() => SingleInstance<TasksPopup>.Release(this);

    public override bool CanBeShownOverPopup() => true;

    public override void ShowPopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);

    public override void ClosePopup() => PopupManagerController.Instance?.CloseCurrentPopup(this);
}

using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// Stand-in for the tasks feature until it is built: no scene holds one, so the bottom bar's tasks button
/// stays locked. It carries what the button reads: the unlock level, the claimable check and the two events.
/// </summary>
[StandIn("the tasks feature")]
public class TaskController : SingleInstanceBehaviour<TaskController>
{
    public int requiredLevelToUnlock = 4;

    static TaskController() => StaticState.OnReset(() =>
    {
        TaskSetExpiredEvent = null;
        TasksClaimedEvent = null;
    });

    /// <summary>Raised with the expired task sets.</summary>
    public static event Action<IReadOnlyList<TaskSet>>? TaskSetExpiredEvent;

    /// <summary>Raised with the claimed tasks' ids after the grant and save.</summary>
    public static event Action<IReadOnlyList<string>>? TasksClaimedEvent;

    /// <summary>The player has reached the unlock level.</summary>
    public bool IsFeatureUnlocked => (Brewnix.State.SaveManager.Instance?.CurrentLevel ?? 0) >= requiredLevelToUnlock;

    public bool Initialized => false;

    public bool IsAnyTaskClaimable() => false;

    internal static void RaiseTaskSetExpired(IReadOnlyList<TaskSet> sets) => TaskSetExpiredEvent?.Invoke(sets);

    internal static void RaiseTasksClaimed(IReadOnlyList<string> tasks) => TasksClaimedEvent?.Invoke(tasks);
}

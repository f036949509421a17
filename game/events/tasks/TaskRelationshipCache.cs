using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>
/// Stand-in for the task configuration cache until the tasks are built: always present and empty, so the
/// save manager's load, which waits for the cache, completes.
/// </summary>
[StandIn("the tasks")]
public class TaskRelationshipCache
{
    static TaskRelationshipCache() => StaticState.OnReset(() => Instance = new TaskRelationshipCache());

    public static TaskRelationshipCache? Instance { get; private set; } = new();
}

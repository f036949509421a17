using Engine.Core;

namespace Brewnix.Tasks;

/// <summary>Stand-in for the task configuration cache, built with the tasks: none exists until then.</summary>
public class TaskRelationshipCache
{
    static TaskRelationshipCache() => StaticState.OnReset(() => Instance = null);

    public static TaskRelationshipCache? Instance { get; private set; }
}

using Quorvanta.Save.Runtime;

namespace Brewnix.Tasks;

/// <summary>The player's task sets (daily, weekly, quests), in creation order.</summary>
public class TasksStateDto : StateDtoWithDefault<TasksStateDto>, IDeepCopyable<TasksStateDto>
{
    public const int CURRENT_VERSION = 1;

    /// <summary>Format version: 0 for records saved before tasks had ids.</summary>
    public int version;

    public List<TaskSet>? taskSets = new();

    public override void ApplyDefaultValues()
    {
        version = CURRENT_VERSION;
        taskSets = new List<TaskSet>();
    }

    public TasksStateDto DeepCopy() => new()
    {
        version = version,
        taskSets = taskSets?.Where(set => set != null).Select(set => set.DeepCopy()).ToList() ?? new List<TaskSet>(),
    };
}

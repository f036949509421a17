using Engine.Assets;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Tasks;

/// <summary>The controller's designer settings: refresh offsets, unlock level and experience scaling.</summary>
public class TaskControllerSettings
{
    public int dailyTasksRefreshHourOffset;
    public int weeklyTasksRefreshHourOffset;
    public int requiredLevelToUnlock = 2;
    public List<float> expRewardScalingPerLevel = new();
}

/// <summary>
/// The task data assets under assets/config/tasks: the daily, weekly and quests sets and the controller's
/// settings. A missing or malformed asset is logged and left out (the controller then skips that set).
/// </summary>
public static class TaskConfigAssets
{
    public const string Folder = "config/tasks/";
    public const string DailyPath = Folder + "daily";
    public const string WeeklyPath = Folder + "weekly";
    public const string QuestsPath = Folder + "quests";
    public const string SettingsPath = Folder + "controller";

    public static TaskSetConfig? LoadSet(string path)
    {
        try
        {
            if (!Assets.TryLoad<TaskSetConfig>(path, out var config))
            {
                Logger.Log("TaskConfigAssets: the task set asset " + path + " is missing or malformed.", LogLevel.Error);
                return null;
            }
            NameTasks(config, path);
            return config;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Logger.Log("TaskConfigAssets: the task set asset " + path + " could not be read: " + e.Message, LogLevel.Error);
            return null;
        }
    }

    public static TaskControllerSettings LoadSettings() =>
        Assets.TryLoad<TaskControllerSettings>(SettingsPath, out var settings) ? settings : new TaskControllerSettings();

    /// <summary>Applies the assets to a controller before it wakes.</summary>
    public static void Apply(TaskController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var settings = LoadSettings();
        controller._dailyTaskSetConfig = LoadSet(DailyPath);
        controller._weeklyTaskSetConfig = LoadSet(WeeklyPath);
        controller._questsTaskSetConfig = LoadSet(QuestsPath);
        controller._dailyTasksRefreshHourOffset = settings.dailyTasksRefreshHourOffset;
        controller._weeklyTasksRefreshHourOffset = settings.weeklyTasksRefreshHourOffset;
        controller._requiredLevelToUnlock = settings.requiredLevelToUnlock;
        controller._expRewardScalingPerLevel = settings.expRewardScalingPerLevel ?? new List<float>();
    }

    // Tasks without a name are named after their place, so log lines can point at them.
    private static void NameTasks(TaskSetConfig config, string path)
    {
        var sequences = config.TaskSequences.Append(config.RewardTrack);
        foreach (var sequence in sequences)
        {
            if (sequence == null) continue;
            for (var i = 0; i < sequence.Tasks.Length; i++)
                if (sequence.Tasks[i] is { } task && string.IsNullOrEmpty(task.name)) task.name = path + "/" + sequence.ID + "/" + i;
        }
    }
}

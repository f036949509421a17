using Brewnix.Gameboard;
using Engine.Async;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.Tasks;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.Tasks;

/// <summary>
/// Showcase scenes of the tasks on the main board, on a scripted level-8 save whose player has been merging
/// and filling orders: "tasks" opens the tasks popup on its daily tab (some tasks claimable, one claimed, the
/// reward track part-way); "tasks-weekly" on the weekly tab (its countdown days long); "tasks-quests" on the quests tab.
/// </summary>
internal static class TasksScene
{
    public const string DailyName = "tasks";
    public const string WeeklyName = "tasks-weekly";
    public const string QuestsName = "tasks-quests";

    public static void Register(string name)
    {
        SceneManager.Register(name, scene =>
        {
            var state = FreshBoardGame.NewState();
            var user = state.userState!;
            user.level = 8;
            user.lastRewardedLevel = 8;
            user.energy = 84;
            user.coins = 1350;
            user.gems = 42;
            user.zestcoin = 260;
            user.lastLogin = Clock.LocalNow.AddDays(-1);
            user.lifetimeStatistics = new LifetimeStatisticsDto();
            foreach (var (id, count) in new[] { ("GainLevels", 7), ("CompleteOrders", 26), ("MergeItems", 240), ("GenerateItems", 180), ("OpenGifts", 4),
                         ("MergeLineToLevelXOrHigher.hc.3", 9), ("MergeLineToLevelXOrHigher.te.4", 3), ("MergeLineToLevelXOrHigher.d1.4", 2) })
                user.lifetimeStatistics.LifetimeStatistics[id] = count;
            state.tasksState = TasksStateDto.Default;
            var save = ShowcaseSave.Load(state);
            save.RecalculateConsecutiveLogin();
            BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
            new SceneObject("TasksDemo").AddComponent<TasksDemo>(d => d.Tab = name);
        });
        SceneManager.LoadScene(name);
        // Orders the save's board already fills would bring their serving popup over the tasks popup shown here.
        BoardShowcase.DropServingPopup();
    }
}

/// <summary>Plays a little once the tasks have started (merges, orders, energy, a claim), then opens the popup.</summary>
internal sealed class TasksDemo : SceneBehaviour
{
    /// <summary>The showcase's name, which says the tab to open.</summary>
    public string Tab = TasksScene.DailyName;
    private int _step;

    protected override void Update()
    {
        var controller = TaskController.Instance;
        if (controller is not { Initialized: true } || LevelDescriptionControllerScript.Instance is not { IsInitialized: true }) return;
        var statistics = LifetimeStatisticsController.Instance;
        switch (_step)
        {
            case 0:
                statistics.UpdateLifetimeStatistic(GameActionIdentifier.MergeItems, 34);
                statistics.UpdateLifetimeStatistic(GameActionIdentifier.MergeAnyToLevelXOrHigher, 4, 2);
                statistics.UpdateLifetimeStatistic(GameActionIdentifier.CompleteOrders, 5);
                statistics.UpdateLifetimeStatistic(GameActionIdentifier.SpendEnergy, 62);
                statistics.UpdateLifetimeStatistic(GameActionIdentifier.GenerateItems, 55);
                var daily = TaskController.GetTaskSet(controller.DailyTaskSetConfig);
                if (daily?.TaskSequences?[0].Tasks?[0] is { } login) controller.ClaimTasks([login]).Forget();
                _step++;
                break;
            case 1 when GameTime.Time > 0.6f:
                PopupManagerController.Instance?.ShowPopupIfNotEnqueued(TasksPopup.Instance, true);
                _step++;
                break;
            case 2 when Tab != TasksScene.DailyName && TasksPopup.Instance is { ActiveTab: not null } popup:
                if (Tab == TasksScene.QuestsName) popup.QuestsBtnClicked();
                else popup.WeeklyBtnClicked();
                _step++;
                break;
        }
    }
}

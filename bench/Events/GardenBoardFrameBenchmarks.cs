using BenchmarkDotNet.Attributes;
using Brewnix;
using Brewnix.GameboardEvent;
using Brewnix.Gameboard;
using Brewnix.Scenes;
using Brewnix.State;
using Engine.Core;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.Scheduling.Runtime;

namespace Benchmarks.Events;

/// <summary>
/// One headless frame of the garden board (drawn with a counting renderer) while a flower pot is dragged back and
/// forth across cells, with a garden event running on its first unblock layout; the memory diagnoser reports what a
/// frame allocates.
/// </summary>
public class GardenBoardFrameBenchmarks : Benchmarks.Board.BoardDragFrameBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        var game = NewGame();
        var state = FreshBoardGame.NewState();
        state.userState!.level = 10;
        state.userState.lastRewardedLevel = 10;
        var save = SaveManager.CreateLoaded(state);
        save.tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        BrewnixGame.CreatePersistentServices();
        save.InitializeFeatureStatesToDefaults();
        var garden = GardenGE_GameboardEventController.Find()!;
        garden.UseServerData(Cache(), readFromCloud: true);
        var start = new DateTimeOffset(2026, 3, 2, 0, 0, 0, TimeSpan.Zero);
        var window = new ScheduledItem(garden.SchedulableFeatureId, GameboardEventSchedule.CURRENT_GAMEBOARD_EVENT_SCHEDULE_ID, ScheduleState.NotScheduled,
            ScheduleTimeType.Server, start, start.AddDays(7), new Dictionary<string, string> { [GameboardEventSchedule.GAMEBOARD_EVENT_ID_SCHEDULE_METADATA_KEY] = "garden_spring" });
        game.Run(garden.ProcessScheduleStateChange(new ScheduleStateChange(window, ScheduleState.NotScheduled, ScheduleState.Started)));
        garden.CurrentEventState!.hasShownInfo = true;
        SceneManager.LoadScene(GardenEventSceneManifest.SceneName);
        game.StepUntil(() => GardenEventSceneManifest.LastBuilt?.Board.IsInitialized == true);
        Quorvanta.UI.Runtime.PopupManagerController.Instance?.ClearPopupQueue();
        // The popup already up when the queue is cleared (a personal offer) closes over the next frames.
        game.StepFrames(60);
        var built = GardenEventSceneManifest.LastBuilt!;
        StartDrag(built.Cells.First(c => c.GameboardItem?.ItemId == "gp_pot_1").Transform.Position);
    }

    // The garden event of the shipped seed: twelve levels on the "garden_rows" layout.
    private static GameboardEventsServerDataCacheDto Cache()
    {
        var requirements = new List<int> { 5, 8, 10, 12, 15, 18, 20, 25, 30, 35, 40, 50 };
        var spring = new FirestoreGameboardEventData
        {
            EngineId = "garden_spring", EventId = "garden_spring", GameboardId = "garden", GameboardLayoutId = "garden_rows",
            EventCurrencyRequirements = requirements,
            Rewards = requirements.Select(r => (FirestoreGameboardEventReward?)new FirestoreGameboardEventReward { EngineId = "r" + r, ItemIds = ["coins"], Quantities = [r] }).ToList(),
        };
        var cache = GameboardEventsServerDataCacheDto.Default;
        cache.UpdateCache([new FirestoreGameboardEventTypeData { EventType = "garden", Events = [spring], Schedules = [] }], DateTimeOffset.UnixEpoch);
        return cache;
    }
}

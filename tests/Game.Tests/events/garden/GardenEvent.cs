using Brewnix;
using Brewnix.GameboardEvent;
using Brewnix.Gameboard;
using Brewnix.State;
using Game.Tests.Support;
using Quorvanta.GameboardEvent.Runtime;
using Quorvanta.Scheduling.Runtime;
using TestSupport;

namespace Game.Tests.Events.Garden;

/// <summary>
/// The garden event's persistent services as the game makes them (the controller, its reward track, the currency
/// processor) over a loaded level-10 game, with the controller running on a given document copy; windows are
/// handed to it as the scheduler would. Analytics and log lines are recorded.
/// </summary>
internal sealed class GardenEvent : IDisposable
{
    /// <param name="online">The controller starts up as in the game, on the cloud a test opens, instead of on <paramref name="cache"/>.</param>
    public GardenEvent(GameboardEventsServerDataCacheDto? cache = null, bool readFromCloud = true, int level = 10, bool online = false)
    {
        Game = new HeadlessGame();
        Analytics = RecordingAnalytics.Register();
        Log = RecordingLogger.Register();
        State = FreshBoardGame.NewState();
        State.userState!.level = level;
        State.userState.lastRewardedLevel = level;
        Save = SaveManager.CreateLoaded(State);
        Save.tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        BrewnixGame.CreatePersistentServices();
        Save.InitializeFeatureStatesToDefaults();
        Controller = GardenGE_GameboardEventController.Find()!;
        if (!online) Controller.UseServerData(cache ?? GardenEventFixtures.Cache(), readFromCloud);
        Game.Step();
    }

    public HeadlessGame Game { get; }
    public RecordingAnalytics Analytics { get; }
    public RecordingLogger Log { get; }
    public GameState State { get; }
    public SaveManager Save { get; }
    public GardenGE_GameboardEventController Controller { get; }
    public EventRewardTrackController Track => EventRewardTrackController.Instance!;
    public EventGameboardStateDto Record => Controller.FeatureState!;
    public EventRewardTrackStateDto TrackState => Record.eventRewardTrackState!;

    /// <summary>Hands the controller a state change as the scheduler does; its answer.</summary>
    public bool Change(ScheduleStateChange change) => Game.Result(Controller.ProcessScheduleStateChange(change));

    /// <summary>Opens the default window of "spring" (fresh) and checks it runs.</summary>
    public ScheduledItem StartSpring()
    {
        var window = GardenEventFixtures.Window();
        Assert.True(Change(GardenEventFixtures.Start(window)));
        Assert.NotNull(Controller.CurrentEventConfiguration);
        return window;
    }

    public List<Dictionary<string, string>> Sent(string name) =>
        Analytics.Events.Where(e => e.Name == name).Select(e => e.Parameters.ToDictionary(p => p.Key, p => p.Value.ToString()!)).ToList();

    /// <summary>The record as the next start reads it from its file.</summary>
    public EventGameboardStateDto OnDisk() =>
        new Quorvanta.Save.Runtime.StateReference<EventGameboardStateDto>(Controller.FeaturePersistentStateKey, () => null!).LoadOrMigrateState();

    public void Dispose() => Game.Dispose();
}

using Brewnix;
using Brewnix.Cafe;
using Brewnix.Scenes;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.State;
using Brewnix.Tutorial;
using Engine.Core;
using Game.Tests.Support;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Cafe;

/// <summary>
/// "CafeScene" as the game builds it, on a headless game: a saved game in memory (fresh unless arranged),
/// the run-long services the cafe relies on (the conversation runner with the shipped story, the story
/// feature, the popup layer, the scene-change overlay) and the scene built by <see cref="CafeSceneBuilder"/>
/// from the shipped catalogue and layout, stepped until its start has run.
/// </summary>
internal sealed class CafeScene : IDisposable
{
    private CafeScene(HeadlessGame game, GameState state)
    {
        Game = game;
        State = state;
    }

    public HeadlessGame Game { get; }
    public GameState State { get; }
    public RecordingAnalytics Analytics { get; private set; } = null!;
    public RecordingLogger Log { get; private set; } = null!;
    public DialogueController Dialogue { get; private set; } = null!;
    public CafeSceneBuilder.Built Built { get; private set; } = null!;

    public UserStateDto User => State.userState!;
    public CafeStateDto Cafe => State.cafeState!;
    public CafeControllerScript Controller => Built.Cafe;
    public PopupManagerController Popups => PopupManagerController.Instance!;
    public ListConversationUI Chat => ConversationRunnerWrapperPopup.Instance!._dialogueUi!;
    public DialogueStateDto Story => Dialogue.FeatureState!;

    public static GameState FreshState(int level = 6, int zestcoin = 0, int zestgold = 0)
    {
        var state = FreshBoardGame.NewState();
        state.userState!.level = level;
        state.userState.lastRewardedLevel = level;
        state.userState.zestcoin = zestcoin;
        state.userState.zestgold = zestgold;
        state.cafeState = CafeStateDto.Default;
        return state;
    }

    /// <summary>Opens the cafe on <paramref name="state"/> (a fresh game at level 6 when none), with the story feature available.</summary>
    public static CafeScene Open(GameState? state = null, Action<DialogueStateDto>? story = null, TutorialStepConfig? tutorialStep = null)
    {
        var game = new HeadlessGame();
        game.SetScreen(540, 960);
        var scene = new CafeScene(game, state ?? FreshState());
        scene.Analytics = RecordingAnalytics.Register();
        scene.Log = RecordingLogger.Register();
        SaveManager.CreateLoaded(scene.State).tutorialState = TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        BrewnixGame.CreatePersistentServices();
        scene.Dialogue = DialogueController.Instance!;
        scene.Dialogue.InitializeDataToDefaultInMemory();
        story?.Invoke(scene.Dialogue.FeatureState!);
        game.StepUntil(() => scene.Dialogue.IsFeatureAvailable, because: "the story feature opens");
        SceneManager.SceneLoaded += loaded =>
        {
            if (loaded.Name == CafeSceneManifest.SceneName && tutorialStep != null && TutorialControllerScript.Instance is { } tutorial)
                Support.TutorialSteps.Show(tutorialStep, tutorial);
        };
        scene.Load();
        return scene;
    }

    /// <summary>(Re)loads "CafeScene" through its manifest and steps until its start has run.</summary>
    public void Load()
    {
        var before = CafeSceneManifest.LastBuilt;
        SceneManager.LoadScene(CafeSceneManifest.SceneName);
        Game.StepUntil(() => CafeSceneManifest.LastBuilt is { } built && built != before && built.Cafe.IsStarted, 120, because: "the cafe starts");
        Built = CafeSceneManifest.LastBuilt!;
        Game.Step();
    }

    public Brewnix.Economy.BalanceControllerScript Bar => Brewnix.Economy.BalanceControllerScript.Instance!;

    /// <summary>Where the camera stands when it looks at <paramref name="world"/>: there, as far as the picture's bounds let it.</summary>
    public System.Numerics.Vector2 CameraLookingAt(System.Numerics.Vector2 world)
    {
        var camera = Built.Camera.Camera!;
        var bounds = CafeSceneManifest.Layout().Bounds;
        var half = new System.Numerics.Vector2(camera.OrthographicSize * camera.Aspect, camera.OrthographicSize);
        return new(Math.Clamp(world.X, bounds.X + half.X, bounds.XMax - half.X), Math.Clamp(world.Y, bounds.Y + half.Y, bounds.YMax - half.Y));
    }

    public CafeInteriorController Item(string id) =>
        Controller.interiorsItems.Concat(Controller.zonesItems.SelectMany(z => z.interiorsItems)).First(i => i.Id == id);

    public CafeZoneController Zone(string id) => Controller.zonesItems.First(z => z.Id == id);

    /// <summary>Taps an item's buy button (in the world) and the popup's collect button, and steps until the purchase has ended.</summary>
    public void Buy(string itemId)
    {
        var button = Item(itemId).BuyCanvas ?? throw new InvalidOperationException(itemId + " has no buy button");
        Game.StepFrames(5); // the camera settles within its bounds
        Game.TapWorld(button.Transform.Position);
        Game.StepUntil(() => Popups.CurrentlyShownPopup is CafeInteriorUpgradePopup, because: "the purchase popup shows for " + itemId);
        Game.Step(0.3);
        CafeInteriorUpgradePopup.Instance!.CollectBtnClicked();
        Game.StepUntil(() => !CafeInteriorUpgradePopup.Instance!.UnlockView!.IsCollecting, 900, because: "the purchase ends");
    }

    /// <summary>The analytics events of one name.</summary>
    public List<Dictionary<string, object?>> Events(string name) =>
        Analytics.Events.Where(e => e.Name == name).Select(e => e.Parameters.ToDictionary(p => p.Key, p => Value(p.Value))).ToList();

    private static object? Value(AnalyticsValue value) =>
        value.TryGetString(out var s) ? s : value.TryGetLong(out var l) ? l : value.TryGetDouble(out var d) ? d : null;

    /// <summary>The cafe record as the next start reads it from its file.</summary>
    public CafeStateDto SavedCafe() =>
        new Quorvanta.Save.Runtime.StateReference<CafeStateDto>(SaveManager.CAFE_STATE_KEY, () => State.cafeState!).LoadOrMigrateState();

    public int Statistic(GameActionIdentifier action) => LifetimeStatisticsController.Instance.GetLifetimeStatistic(action);

    public void Dispose() => Game.Dispose();
}


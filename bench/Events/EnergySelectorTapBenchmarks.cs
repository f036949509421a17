using BenchmarkDotNet.Attributes;
using Brewnix;
using Brewnix.Gameboard;
using Brewnix.MicroEvents;
using Brewnix.Scenes;
using Brewnix.State;
using Engine.Core;
using Quorvanta.Features.Runtime;
using Quorvanta.Inventory.Runtime;
using Quorvanta.MicroEvents.Runtime;
using TestSupport;

namespace Benchmarks.Events;

/// <summary>
/// A generator tap on the main board at level 5, with the energy selector running on its last tier (online on
/// the shipped schedule) or with no micro event: the tap's own work (energy cost, drawn and raised output, the
/// new item, the charge) and the item taken off again. The memory diagnoser reports what a tap allocates.
/// </summary>
[MemoryDiagnoser]
public class EnergySelectorTapBenchmarks
{
    private const int Maker = 24;
    private const int Target = 25;

    private HeadlessGame _game = null!;
    private OnlineWorld _world = null!;
    private SpawnItemControllerScript _generator = null!;
    private MergeHolderControllerScript _target = null!;
    private UserStateDto _user = null!;

    [Params(true, false)]
    public bool SelectorRunning { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame();
        _game.SetScreen(540, 960);
        var state = FreshBoardGame.NewState();
        _user = state.userState!;
        _user.level = 5;
        _user.lastRewardedLevel = 5;
        SaveManager.CreateLoaded(state).tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(MainSceneManifest.SceneName);
        _game.StepUntil(() => MainSceneManifest.LastBuilt?.Board.IsInitialized == true);
        _world = OnlineWorld.Open(_game);
        SaveManager.Instance!.InitializeFeatureStatesToDefaults();
        _world.SignIn();
        _game.StepUntilWithWorkers(() => FeatureControllerBase.TryGetFeatureController<MicroEventsController>(out var micro)
            && micro!.IsFeatureAvailable && EnergySelectorMicroEventController.Instance is { IsFeatureAvailable: true });
        if (SelectorRunning)
        {
            var grant = InventoryRegistrar.Transact([new InventoryTransaction("me_energy_selector", 100_000)]);
            _game.StepUntil(() => grant.IsCompleted);
            EnergySelectorMicroEventPopup.Instance!.ClosePopup();
            _game.StepSeconds(1);
            if (!EnergySelectorMicroEventController.Instance!.TryGetEnergyCost(out _)) throw new InvalidOperationException("The energy selector does not run.");
        }
        var built = MainSceneManifest.LastBuilt!;
        _generator = built.Cells[Maker].GameboardItem!.spawnItemController!;
        _target = built.Cells[Target];
        _target.GameboardItem?.RemoveFromGame(false);
        _game.StepFrames(5);
    }

    [Benchmark]
    public void GeneratorTap()
    {
        _user.energy = 100;
        _generator.spawnItemConfig.spawnDto!.availableCount = 10;
        _generator.SpawnNewItem(_target);
        _target.GameboardItem?.RemoveFromGame(false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        _world.Dispose();
    }
}

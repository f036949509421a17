using Brewnix;
using Brewnix.DailyDishes;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.Scenes;
using Brewnix.State;
using Engine.Core;
using Game.Tests.Support;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Game.Tests.Events.DailyDishes;

/// <summary>
/// The daily dishes through the game's real scenes: a headless game on a saved game (a level-6 player by
/// default, or the data folder of an earlier game), the scenes registered as the app registers them,
/// "MainScene" opened and stepped until its board is up and the controller has started; helpers to open
/// the popup, enter the current level, play its board and serve its order.
/// </summary>
internal sealed class DailyDishesGame : IDisposable
{
    public static readonly DateTimeOffset Monday = new(2026, 3, 2, 10, 0, 0, TimeSpan.Zero);

    private DailyDishesGame(HeadlessGame game)
    {
        Game = game;
        Log = RecordingLogger.Register();
        Analytics = RecordingAnalytics.Register();
    }

    public HeadlessGame Game { get; }

    public RecordingLogger Log { get; }

    public RecordingAnalytics Analytics { get; }

    public GameState State => SaveManager.Instance!.gameState!;

    public DailyDishesStateDto Record => State.dailyDishesState!;

    public DailyDishesController Controller => DailyDishesController.Instance!;

    public IReadOnlyList<DailyDishLevelConfig> Levels => Controller.DailyDishLevelSequence;

    public static string ActiveScene => SceneManager.ActiveScene.Name;

    public DailyDishesLevelControllerScript Level => (DailyDishesLevelControllerScript)LevelDescriptionControllerScript.Instance!;

    public IReadOnlyList<MergeHolderControllerScript> Cells => DailyDishesLevelSceneManifest.LastBuilt!.Cells;

    public static GameState SavedGame(int level = 6, int gems = 0)
    {
        var state = FreshBoardGame.NewState();
        var user = state.userState!;
        user.level = level;
        user.lastRewardedLevel = level;
        user.gems = gems;
        user.coins = 500;
        user.energy = 50;
        // The pickups have been seen on the main board, so tips may be any of them.
        state.unlockedState!.unlockedItems = new Dictionary<string, List<string>> { ["cs"] = ["cs_cs_1"], ["en"] = ["en_en_1"], ["ge"] = ["ge_ge_1"] };
        state.dailyDishesState = DailyDishesStateDto.Default;
        state.giftsState = GiftsStateDto.Default;
        return state;
    }

    /// <summary>Opens "MainScene" on <paramref name="state"/> (a new level-6 game by default), closing what the launch shows unless told not to.</summary>
    public static DailyDishesGame Open(GameState? state = null, DateTimeOffset? start = null, Action? beforeScene = null, bool clearLaunchPopups = true)
    {
        var game = new HeadlessGame(start ?? Monday);
        game.SetScreen(540, 960);
        var dishes = new DailyDishesGame(game);
        SaveManager.CreateLoaded(state ?? SavedGame()).tutorialState = Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        // The main layout's coffee fills the first order at once; without it no complete-orders popup covers the board.
        var layout = GameboardLayoutAsset.Load();
        var items = layout.levelDescriptionConfig.gameboardItems;
        for (var i = 0; i < items.Length; i++)
            if (items[i]?.itemConfigId == "hc_coffee_2") items[i] = new GameboardItemDto();
        MainSceneManifest.Layout = () => layout;
        BrewnixGame.RegisterScenes();
        beforeScene?.Invoke();
        SceneManager.LoadScene(MainSceneManifest.SceneName);
        game.StepUntil(() => LevelDescriptionControllerScript.Instance is { IsInitialized: true } && DailyDishesController.Instance is { Initialized: true },
            because: "the main board and the daily dishes start");
        if (clearLaunchPopups) dishes.ClearPopups();
        return dishes;
    }

    /// <summary>Closes whatever the launch queued (the popup itself among it), so a test starts from the board.</summary>
    public void ClearPopups()
    {
        Game.StepSeconds(0.5);
        PopupManagerController.Instance?.ClearPopupQueue();
        Game.StepSeconds(0.5);
    }

    /// <summary>Opens the popup through the bottom bar's button and waits until its cards show.</summary>
    public DailyDishesPopup OpenPopup()
    {
        var button = SceneObject.FindFirstObjectOfType<Brewnix.Shell.DailyDishesButtonController>()!;
        button.OnButtonPressed();
        Game.StepUntil(() => DailyDishesPopup.Instance is { IsShowing: true } popup && popup.Cards.Count == Levels.Count, because: "the popup shows its cards");
        Game.StepSeconds(0.8);
        return DailyDishesPopup.Instance!;
    }

    /// <summary>Taps the play button of the card of the current level and waits until the level's board is filled.</summary>
    public void PlayCurrentLevelFromPopup()
    {
        var popup = OpenPopup();
        var card = popup.Cards[Record.currentDailyDishLevelIndex];
        card.Play();
        StepUntilLevelBoard();
    }

    public void StepUntilLevelBoard()
    {
        Game.StepUntil(() => ActiveScene == DailyDishesLevelSceneManifest.SceneName && LevelDescriptionControllerScript.Instance is DailyDishesLevelControllerScript { IsInitialized: true }
                             && !Controller.IsLoadingDailyDishLevel, 900, because: "the level's board is filled");
    }

    public void StepUntilScene(string name) =>
        Game.StepUntil(() => ActiveScene == name && !Controller.IsLoadingDailyDishLevel && LevelDescriptionControllerScript.Instance is { IsInitialized: true }, 900,
            because: "the scene " + name + " is up");

    /// <summary>Leaves through the exit button and the exit popup's exit button.</summary>
    public void LeaveByExitPopup()
    {
        var button = SceneObject.FindFirstObjectOfType<ExitDailyDishLevelButton>()!;
        Game.Tap(button._button!.SceneObject);
        Game.StepUntil(() => ExitDailyDishLevelPopup.Instance is { IsShowing: true }, because: "the exit popup shows");
        Game.StepSeconds(0.3);
        Game.Tap(ExitDailyDishLevelPopup.Instance!._exitButton!.SceneObject);
        StepUntilScene(MainSceneManifest.SceneName);
    }

    /// <summary>The saved board of the level in progress as (cell, item id), in cell order.</summary>
    public List<(int Cell, string? Id)> SavedBoard() =>
        Record.currentDailyDishGameboardState!.cells!.Select(c => (c.index, c.gameboardDto?.itemConfigId)).OrderBy(c => c.index).ToList();

    /// <summary>The item ids on the board's cells, by cell.</summary>
    public List<(int Cell, string Id)> ShownBoard() =>
        Cells.Where(c => c.GameboardItem != null).Select(c => (c.cellIndex, c.GameboardItem!.ItemId)).OrderBy(c => c.cellIndex).ToList();

    /// <summary>
    /// Plays the level: merges equal items of the order's lines, lowest first, by dragging one onto the other,
    /// until every ordered item is on the board.
    /// </summary>
    public void MergeUntilTheOrderIsOnTheBoard()
    {
        var wanted = Record.currentDailyDishOrderItem!.orderItemIds!;
        var lines = wanted.Select(id => id[..2]).ToHashSet();
        for (var guard = 0; guard < 200; guard++)
        {
            var shown = ShownBoard();
            if (wanted.All(id => shown.Any(s => s.Id == id))) return;
            var pair = shown.Where(s => lines.Contains(s.Id[..2]) && !wanted.Contains(s.Id))
                .GroupBy(s => s.Id)
                .Where(g => g.Count() >= 2)
                .OrderBy(g => LevelOf(g.Key))
                .Select(g => g.Take(2).ToArray())
                .FirstOrDefault() ?? throw new InvalidOperationException("No pair of the order's lines is left to merge.");
            Game.DragWorld(Cells[pair[0].Cell].Transform.Position, Cells[pair[1].Cell].Transform.Position, 12);
            Game.StepSeconds(0.4);
        }
        throw new InvalidOperationException("The order was not built within 200 merges.");
    }

    private static int LevelOf(string id) => int.Parse(id[(id.LastIndexOf('_') + 1)..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Serves the ready order through the complete-orders popup.</summary>
    public void ServeOrder()
    {
        Game.StepUntil(() => BrewnixCompleteOrdersPopup.Instance is { IsCollectAvailable: true }, because: "the complete-orders popup presents the order");
        BrewnixCompleteOrdersPopup.Instance!.CollectFullScreenClicked();
    }

    public void StepUntilEndOfLevelPopup(int maxFrames = 1800) =>
        Game.StepUntil(() => DailyDishEndOfLevelPopup.Instance is { IsShowing: true }, maxFrames, because: "the end-of-level popup shows");

    public IEnumerable<(string Name, AnalyticsParameter[] Parameters)> Events(string name) => Analytics.Events.Where(e => e.Name == name);

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)
        .Concat(Game.ConsoleLines.Where(l => l.Level == ConsoleLevel.Error).Select(l => l.Text));

    public void Dispose() => Game.Dispose();
}

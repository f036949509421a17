using System.Numerics;
using Brewnix.Gameboard;
using Brewnix.LifetimeStatistics;
using Brewnix.Scenes;
using Brewnix.State;
using Brewnix;
using Engine.Audio;
using Engine.Core;
using Engine.Serialization;
using TestSupport;

namespace Game.Tests.Board;

/// <summary>
/// The main board scene on a headless game: a saved game in memory (fresh unless given), the scene built
/// through the game's own manifest (with the persistent services) and stepped until the board is filled; helpers to tap, drag and put
/// items at cells. The screen is the portrait window size, 50 pixels per world unit.
/// </summary>
internal sealed class BoardScene : IDisposable
{
    private BoardBuilder.Built? _built;

    private BoardScene(HeadlessGame game, GameState state)
    {
        Game = game;
        State = state;
    }

    public HeadlessGame Game { get; }

    public GameState State { get; }

    /// <summary>The board of the scene's first build (the scene builds on the frame after it is loaded).</summary>
    public BoardBuilder.Built Built => _built ??= MainSceneManifest.LastBuilt ?? throw new InvalidOperationException("The main scene has not been built yet.");

    public LevelDescriptionControllerScript Board => Built.Board;

    public SilentAudioBackend Audio => (SilentAudioBackend)AudioEngine.Backend;

    public UserStateDto User => State.userState!;

    public static GameState FreshState(int level = 1)
    {
        var state = FreshBoardGame.NewState();
        state.userState!.level = level;
        state.userState.lastRewardedLevel = level;
        return state;
    }

    /// <summary>
    /// Opens the board; <paramref name="editLayout"/> may change the main layout first. Without
    /// <paramref name="withCompleteOrdersPopup"/> the complete-orders popup is removed, so a ready order does
    /// not cover the board (for tests about the board alone); <paramref name="editOrders"/> may change the
    /// orders line's settings before the line is filled.
    /// </summary>
    public static BoardScene Open(GameState? state = null, int level = 1, Action<GameboardLayoutAsset>? editLayout = null,
        DateTimeOffset? start = null, TutorialStateDto? tutorial = null, bool withCompleteOrdersPopup = true,
        Action<Brewnix.Orders.OrdersLineControllerScript>? editOrders = null)
    {
        var game = new HeadlessGame(start);
        game.SetScreen(540, 960);
        state ??= FreshState(level);
        state.personalOffersState ??= NoPersonalOfferStarting();
        SaveManager.CreateLoaded(state).tutorialState = tutorial ?? Brewnix.Tutorial.TutorialControllerScript.FinishedRecord();
        var layout = GameboardLayoutAsset.Load();
        editLayout?.Invoke(layout);
        MainSceneManifest.Layout = () => layout;
        BrewnixGame.RegisterScenes();
        SceneManager.LoadScene(MainSceneManifest.SceneName);
        WithoutEndlessOfferAtLaunch();
        if (!withCompleteOrdersPopup && Brewnix.Orders.BrewnixCompleteOrdersPopup.Instance is { } popup)
        {
            // Gone at once: the board's first frame may already make an order ready.
            Quorvanta.Utils.Runtime.SingleInstance<Brewnix.Orders.BrewnixCompleteOrdersPopup>.Release(popup);
            SceneObject.Destroy(popup.SceneObject);
        }
        // The line's settings may change before the board's start hands it its orders.
        if (editOrders != null && Brewnix.Orders.OrdersLineControllerScript.Instance is { } line) editOrders(line);
        var board = new BoardScene(game, state);
        game.StepUntil(() => MainSceneManifest.LastBuilt?.Board.IsInitialized == true, 60, because: "the board fills");
        game.Step();
        return board;
    }

    /// <summary>
    /// Takes the endless offer popup out of the launch pass of the scene just built. Offline its feature never
    /// starts, so the pass would wait its whole grace time for it before showing anything else.
    /// </summary>
    public static void WithoutEndlessOfferAtLaunch()
    {
        if (Quorvanta.UI.Runtime.PopupManagerController.Instance is { } manager)
            manager._orderedPopupsForAppLaunch = [.. manager._orderedPopupsForAppLaunch.Where(p => p is not Quorvanta.Offers.Runtime.EndlessOfferPopup)];
    }

    /// <summary>
    /// An offers record under which no personal offer starts: from level 3 one would start with the board and
    /// its popup come up at launch over it. A test about the offers brings its own record.
    /// </summary>
    public static PersonalOffersStateDto NoPersonalOfferStarting()
    {
        var offers = PersonalOffersStateDto.Default;
        offers.lastOrderShown = DateTime.MaxValue;
        return offers;
    }

    /// <summary>The saved board as the next start reads it: written to JSON and read back.</summary>
    public GameState SavedCopy()
    {
        var copy = FreshState(User.level);
        copy.gameboard = Records.Deserialize<GameboardStateDto>(Records.Serialize(State.gameboard));
        copy.userState = Records.Deserialize<UserStateDto>(Records.Serialize(State.userState));
        return copy;
    }

    public MergeHolderControllerScript Cell(int index) => Built.Cells[index];

    public GameboardItemComponent? Item(int cell) => Cell(cell).GameboardItem;

    public Vector2 CellWorld(int cell) => Cell(cell).Transform.Position;

    public void Tap(int cell) => Game.TapWorld(CellWorld(cell));

    public void Drag(int from, int to, int steps = 12) => Game.DragWorld(CellWorld(from), CellWorld(to), steps);

    /// <summary>
    /// Picks up the item of <paramref name="cell"/> and holds it over the cells to its right; returns the two
    /// screen points a test moves it between (each move steps a frame), the drag the board benchmarks make.
    /// </summary>
    public (Vector2 A, Vector2 B) PickUpAndHoldRight(int cell)
    {
        var from = CellWorld(cell);
        var a = Game.WorldToScreen(from + new Vector2(1.0f, -0.3f));
        var b = Game.WorldToScreen(from + new Vector2(2.2f, -0.9f));
        Game.Press(Game.WorldToScreen(from));
        Game.MoveTo(a);
        Game.MoveTo(b);
        return (a, b);
    }

    /// <summary>Drags the item of <paramref name="from"/> to a world point and releases it there.</summary>
    public void DragTo(int from, Vector2 world, int steps = 12) => Game.DragWorld(CellWorld(from), world, steps);

    /// <summary>Places a new item in an empty cell, as the board does.</summary>
    public GameboardItemComponent Put(int cell, string id, bool locked = false)
    {
        var created = ItemsFactoryControllerScript.Instance!.AddGameboardItemConfigToHolder(null, new GameboardItemDto(id, locked: locked), Cell(cell));
        Game.Step();
        return created!.GameboardItem!;
    }

    /// <summary>Takes an item off the board without effects.</summary>
    public void Clear(int cell)
    {
        Item(cell)?.RemoveFromGame(false);
        Game.Step();
    }

    public int Statistic(GameActionIdentifier action, int? level = null) =>
        LifetimeStatisticsController.Instance.GetLifetimeStatistic(LifetimeStatisticsController.MakeLifetimeStatisticId(action, null, level));

    /// <summary>The texts of the board messages now floating.</summary>
    public IReadOnlyList<string> Tooltips() =>
        TooltipBoardController.Instance?.TooltipCanvas?.SceneObject.Children
            .Where(c => !c.IsDestroyed && !c.IsDestroyPending)
            .Select(c => c.GetComponent<Engine.UI.Label>()?.ShownText ?? "")
            .ToList() ?? new List<string>();

    /// <summary>The cell records of the saved board as (index, id, blocked, locked), in list order.</summary>
    public List<(int Index, string? Id, bool Blocked, bool Locked)> SavedCells() =>
        State.gameboard!.cells!.Select(c => (c.index, c.gameboardDto?.itemConfigId, c.gameboardDto?.blocked ?? false, c.gameboardDto?.locked ?? false)).ToList();

    public void Dispose() => Game.Dispose();
}

using Brewnix.Gameboard;
using Brewnix.State;
using Engine.Async;
using Engine.Core;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.BoardExtras;

/// <summary>
/// Showcase of the board's extras on the main board of a level-12 player: a bubble holding a latte, a
/// recharging coffee maker in the top row tapped, so the panel shows its skip buttons, the skip tooltip floats over it
/// (above the orders line) and its "Recharging…" rises below the tooltip, and then the storage
/// popup (after 110 frames) with three stored items and a slot for sale. Opened with <c>--scene board-extras</c>.
/// </summary>
internal static class BoardExtrasScene
{
    public const string Name = "board-extras";

    private const int CoffeeMakerCell = 24;
    private const int TopRowCell = 3;

    public static void Register()
    {
        SceneManager.Register(Name, scene =>
        {
            ShowcaseSave.Load(DemoGame());
            BrewnixGame.Composition.ManifestFor(BrewnixGame.MainSceneName).Build();
            new SceneObject("BoardExtrasDemo").AddComponent<BoardExtrasDemo>();
        });
        SceneManager.LoadScene(Name);
        // Orders the layout already fills would bring their serving popup over the extras shown here.
        BoardShowcase.DropServingPopup();
        StartAds().Forget();
    }

    // A rewarded ad ready on the local ad network, so the skip offers to watch one.
    private static async Task StartAds()
    {
        var ads = Brewnix.Ads.AdsScript.Instance ?? new SceneObject("AdsScript").AddComponent<Brewnix.Ads.AdsScript>();
        await Platform.Ads.AdServices.Ads.InitializeAsync();
        ads.RequestRewarded(true);
    }

    private static GameState DemoGame()
    {
        var state = FreshBoardGame.NewState();
        var user = state.userState!;
        user.level = 12;
        user.lastRewardedLevel = 12;
        user.energy = 74;
        user.coins = 860;
        user.gems = 85;
        user.zestcoin = 240;
        state.bubblesState = BubblesStateDto.Default;
        // The layout's items as a saved board (a game with stored items starts from its saved board).
        var layout = GameboardLayoutAsset.Load().levelDescriptionConfig.gameboardItems;
        for (var i = 0; i < layout.Length; i++)
            if (!string.IsNullOrEmpty(layout[i]?.itemConfigId))
                state.gameboard!.cells!.Add(new GameboardCellDto { index = i, gameboardDto = layout[i].DeepCopy() });
        // The coffee maker in the top row, under the orders line (the teapot takes its place).
        foreach (var cell in state.gameboard!.cells!)
            cell.index = cell.index switch { CoffeeMakerCell => TopRowCell, TopRowCell => CoffeeMakerCell, var i => i };
        // A bubble in an empty cell, holding a latte for a little while.
        var bubbleStart = Clock.LocalNow.AddSeconds(-20);
        state.gameboard!.cells!.Add(new GameboardCellDto { index = 23, gameboardDto = new GameboardItemDto("bb_bubble_1"), spawnDto = new SpawnItemDto { startSpawn = bubbleStart } });
        state.bubblesState.itemsIds![bubbleStart.Ticks] = "hc_coffee_5";
        var storage = state.storageState!;
        storage.openCellsCount = 5;
        storage.itemsDtos!.Add(new StorageCellDto { gameboardDto = new GameboardItemDto("te_tea_5") });
        storage.itemsDtos.Add(new StorageCellDto
        {
            gameboardDto = new GameboardItemDto("tp_pt_3"),
            spawnDto = new SpawnItemDto { availableCount = 4, activated = true, pauseTime = 240 },
        });
        storage.itemsDtos.Add(new StorageCellDto { gameboardDto = new GameboardItemDto("d2_cake_4") });
        return state;
    }
}

/// <summary>Once the board is filled: makes the coffee maker recharge and taps it, then opens the storage.</summary>
internal sealed class BoardExtrasDemo : SceneBehaviour
{
    private const int TapFrame = 75;

    private bool _selected;
    private bool _storageQueued;

    protected override void Update()
    {
        if (LevelDescriptionControllerScript.Instance is not { IsInitialized: true } board) return;
        // Late enough that the screenshot at frame 95 still shows the message rising.
        if (!_selected && GameTime.FrameCount >= TapFrame)
        {
            _selected = true;
            var maker = board.mergeHolders.Select(c => c?.GameboardItem).FirstOrDefault(i => i?.spawnItemController != null && i.ItemId.StartsWith("cm_"));
            if (maker?.spawnItemController?.spawnItemConfig.spawnDto is { } dto)
            {
                dto.availableCount = 0;
                dto.activated = true;
                dto.startSpawn = Clock.LocalNow.AddSeconds(-540);
                maker.spawnItemController.GameboardItemOnItemUpdated();
                FocusItemController.Instance?.UpdatePosition(maker.holderController!.Transform.Position);
                FocusItemController.Instance?.ClickGameboardItem(maker);
                // What the tap on a recharging generator also says.
                TooltipBoardController.Instance?.ShowTooltip(maker.holderController, TooltipBoardType.Recharging);
            }
        }
        if (!_storageQueued && GameTime.FrameCount > 110 && StoragePopupController.Instance is { } storage)
        {
            _storageQueued = true;
            PopupManagerController.Instance?.ShowPopupIfNotEnqueued(storage, true);
        }
    }
}

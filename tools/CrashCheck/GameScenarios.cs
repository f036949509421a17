using Brewnix;
using Brewnix.Gameboard;
using Brewnix.Orders;
using Brewnix.State;
using Engine.Core;
using Engine.Storage;
using Platform.Store;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Brewnix.Tools.CrashCheck;

/// <summary>
/// The steps of the game that the check kills inside, each run headless as the app starts it (the start scene,
/// the preloader, the board) on a data folder of its own: a store purchase of a gem pack, and the first order
/// turned in through the complete-orders popup. The child counts only the storage operations of the step
/// itself; the verifier is the next start of the game on the folder the kill left, and prints what it holds.
/// </summary>
internal static class GameScenarios
{
    public const string Purchase = "purchase";
    public const string TurnIn = "turn-in";

    private const string GemPack = "80_gems";
    private const int GemPackSize = 80;

    // Two coffee beans of the main layout and the open cell given an espresso: two merges make the first order's item.
    private const int BeansA = 8;
    private const int BeansB = 29;
    private const int Espresso = 15;

    /// <summary>Runs the step with the kill armed; prints "expect …" before it and "done N" (operations counted) after it.</summary>
    public static int RunChild(string mode, string dir, int point, CrashMoment moment, int seed)
    {
        var files = new CrashPointFileSystem(point, moment, seed) { Armed = false };
        var game = Start(dir, mode, files);
        var user = SaveManager.Instance!.gameState!.userState!;
        if (mode == Purchase)
        {
            Console.WriteLine($"expect gems {user.gems + GemPackSize} purchases {user.purchaseCount + 1}");
            files.Armed = true;
            var result = game.Run(new AsyncPurchaser().Purchase(GemPack), 600);
            if (result != AsyncPurchaseResult.Succeeded) throw new InvalidOperationException("the purchase ended " + result);
        }
        else
        {
            var line = OrdersLineControllerScript.Instance!;
            var board = LevelDescriptionControllerScript.Instance!;
            var first = line._initialOrdersSequence[0];
            game.DragWorld(board.mergeHolders[BeansA]!.Transform.Position, board.mergeHolders[BeansB]!.Transform.Position, 12);
            game.DragWorld(board.mergeHolders[Espresso]!.Transform.Position, board.mergeHolders[BeansB]!.Transform.Position, 12);
            var popup = BrewnixCompleteOrdersPopup.Instance!;
            game.StepUntil(() => popup.IsCollectAvailable, 600, because: "the popup presents the order");
            var paid = (int)Math.Round(first.RewardQuantities[0] * line._orderZestcoinScalingPerLevel[1], MidpointRounding.ToEven);
            Console.WriteLine($"expect zestcoin {user.zestcoin} {user.zestcoin + paid} exp {user.exp} {user.exp + first.RewardQuantities[1]}");
            files.Armed = true;
            game.Tap(popup._content!.Find("DimArea/Dim")!);
            if (SaveManager.Instance.gameState.ordersState!.ordersCompleted != 1) throw new InvalidOperationException("the order was not turned in");
        }
        Console.WriteLine($"done {files.Operations}");
        Console.Out.Flush();
        return 0;
    }

    /// <summary>The next start on the folder: prints "held …" with what the saved game holds once the board is up.</summary>
    public static int Verify(string mode, string dir)
    {
        var game = Start(dir, mode, PhysicalFileSystem.Instance);
        var state = SaveManager.Instance!.gameState!;
        if (mode == Purchase)
        {
            // A purchase the last run recorded but did not grant is granted once no popup shows.
            CloseEveryPopup(game);
            game.StepSeconds(3);
            var pending = new PurchaseGrantLedger().PendingGrants.Count;
            Console.WriteLine($"held gems {state.userState!.gems} purchases {state.userState.purchaseCount} pending {pending}");
        }
        else
        {
            var board = LevelDescriptionControllerScript.Instance!;
            var empty = board.mergeHolders[BeansB]!.GameboardItem == null;
            Console.WriteLine($"held orders {state.ordersState!.ordersCompleted} zestcoin {state.userState!.zestcoin} exp {state.userState.exp} "
                + $"pending {state.userState.pendingExp} cell {(empty ? "empty" : "filled")}");
        }
        Console.Out.Flush();
        return 0;
    }

    private static HeadlessGame Start(string dir, string mode, IStorageFileSystem files)
    {
        var game = OfflineStart.Create(dir);
        Scrivo.Store = new ScrivoStore(dir, files);
        if (!File.Exists(Path.Combine(dir, SaveManager.TUTORIAL_STATE_KEY)) && !File.Exists(Path.Combine(dir, SaveManager.TUTORIAL_STATE_KEY + ".backup")))
            OfflineStart.SaveFinishedTutorial();
        StoreServices.Store = new LocalStore(LocalStorePrices.LoadShipped(), new LocalStoreSettings { Confirmation = new ScriptedPurchaseConfirmation() });
        if (mode == TurnIn)
        {
            var layout = GameboardLayoutAsset.Load();
            layout.levelDescriptionConfig.gameboardItems[Espresso] = new GameboardItemDto("hc_coffee_2");
            Brewnix.Scenes.MainSceneManifest.Layout = () => layout;
        }
        OfflineStart.RunToTheBoard(game);
        if (mode == Purchase) game.StepUntilWithWorkers(() => PurchasesManager.Instance?.IsInitialized() == true, TimeSpan.FromSeconds(30));
        return game;
    }

    // The board opens with popups (a ready order, the tasks); queued grants wait until none shows.
    private static void CloseEveryPopup(HeadlessGame game)
    {
        for (var i = 0; i < 20 && PopupManagerController.Instance is { IsPopupShowingOrInQueue: true } popups; i++)
        {
            popups.CurrentlyShownPopup?.ClosePopup();
            game.StepFrames(20);
        }
    }
}

using Brewnix.Shell;
using Brewnix.State;
using Brewnix.VeradezOdoz;
using Engine.Async;
using Engine.Core;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.Save.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.App.Shell;

/// <summary>
/// The bottom bar with every button open, over the real game: the game starts on a level-20 save whose first
/// order was served, with the month's pass running and the story begun, on the main board with the storage bag in
/// its dock (<c>--scene bar</c>), or in the cafe (<c>--scene bar-cafe</c>). Whatever the start puts over the
/// board is closed, so the bar shows clear; a screenshot after 420 frames shows it.
/// </summary>
internal static class BottomBarShowcase
{
    public const string BoardName = "bar";
    public const string CafeName = "bar-cafe";

    public static void Start(string name)
    {
        // A save in the data folder that the game then starts on, through its start scene and preloader.
        var user = UserStateDto.Default;
        (user.level, user.lastRewardedLevel, user.coins, user.gems, user.energy) = (20, 20, 5000, 300, 100);
        var orders = OrdersStateDto.Default;
        orders.IncrementOrdersCompletedForCategory("default", 1);
        // The layout's board as saved (a player with an order served plays from the save), and orders in the
        // line that ask for more than it holds yet: nothing is served and the board stays as it is.
        var items = Brewnix.Gameboard.GameboardLayoutAsset.Load().levelDescriptionConfig.gameboardItems;
        var board = GameboardStateDto.Default;
        for (var i = 0; i < items.Length; i++)
            if (!string.IsNullOrEmpty(items[i]?.itemConfigId)) board.cells!.Add(new GameboardCellDto { index = i, gameboardDto = items[i]!.DeepCopy() });
        orders.activeOrders = new[] { "smart_hc_7", "smart_ic_7", "smart_te_7" }.Select((id, i) => new ActiveOrderState { orderId = id, orderCategoryId = "default", avatarIndex = i }).ToList();
        var month = VeradezOdozController.GetCurrentMonth();
        var pass = new VeradezOdozStateDto { configId = "cafe_pass_v1", hasShownInfo = true, startDate = month, endDate = month.AddMonths(1) };
        new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => user).Save();
        new StateReference<OrdersStateDto>(SaveManager.ORDERS_STATE_KEY, () => orders).Save();
        new StateReference<GameboardStateDto>(SaveManager.GAMEBOARD_STATE_KEY, () => board).Save();
        new StateReference<VeradezOdozStateDto>(SaveManager.VERADEZ_PASS_STATE_KEY, () => pass).Save();
        new StateReference<TutorialStateDto>(SaveManager.TUTORIAL_STATE_KEY, Brewnix.Tutorial.TutorialControllerScript.FinishedRecord).Save();
        BrewnixGame.AcceptTermsAndPrivacyPolicy();
        var driver = new SceneObject("BottomBarShowcase").AddComponent<BottomBarShowcaseDriver>(d => d.Cafe = name == CafeName);
        SceneObject.DontDestroyOnLoad(driver.SceneObject);
        BrewnixGame.Start();
    }
}

/// <summary>Begins the story, answers the popups over the board and, for the cafe, goes there through the bar.</summary>
internal sealed class BottomBarShowcaseDriver : SceneBehaviour
{
    private const int CafeFrame = 200;

    public bool Cafe;

    private int _frame;
    private PopupControllerBase? _closing;

    protected override void Start() => BeginStoryAsync().Forget();

    private async Task BeginStoryAsync()
    {
        var story = DialogueController.Instance;
        if (story == null) return;
        await Frames.WaitUntil(() => story.IsFeatureAvailable, DestroyCancellationToken);
        await story.UnlockNextConversationForStory(ConversationRunnerConstants.MainStoryId, claimReward: false);
    }

    protected override void Update()
    {
        if (SceneManager.ActiveScene.BuildIndex < 2) return;
        _frame++;
        switch (PopupManagerController.Instance?.CurrentlyShownPopup)
        {
            case null:
                break;
            // Once each: a popup still fading out stays the shown one until its fade ends.
            case { } other when other != _closing:
                _closing = other;
                other.ClosePopup();
                break;
        }
        if (Cafe && _frame == CafeFrame) BottomBarScenes.LoadOnGameController(BottomBarScenes.CafeScene);
    }
}

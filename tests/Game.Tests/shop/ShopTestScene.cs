using Brewnix.Economy;
using Brewnix.Shop;
using Brewnix.State;
using Brewnix.Vip;
using Engine.Core;
using Game.Tests.Board;
using Game.Tests.Economy;
using Game.Tests.Support;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;

namespace Game.Tests.Shop;

/// <summary>
/// The main board built through the game's manifests with the shop, its popups and the personal offers, on a
/// manual clock that starts at 10:00 local (UTC in tests); helpers to open and close the shop and to read what
/// its slots show. VIP tiers are the economy scene's small table (tier t has t extra free refreshes).
/// </summary>
internal sealed class ShopTestScene : IDisposable
{
    public static readonly DateTimeOffset Morning = new(2026, 3, 2, 10, 0, 0, TimeSpan.Zero);

    private ShopTestScene(BoardScene board)
    {
        PurchasesManager.OnPurchaseFailedEvent += (id, _) => PurchaseAnswers.Add(id);
        PurchasesManager.OnPurchaseDeferredEvent += PurchaseAnswers.Add;
        PurchasesManager.OnPurchaseSucceededEvent += PurchaseAnswers.Add;
        Board = board;
        Analytics = RecordingAnalytics.Register();
        Log = RecordingLogger.Register();
    }

    public BoardScene Board { get; }

    /// <summary>The products the store front answered for (failed, deferred or succeeded), in order.</summary>
    public List<string> PurchaseAnswers { get; } = [];
    public RecordingAnalytics Analytics { get; }
    public RecordingLogger Log { get; }
    public TestSupport.HeadlessGame Game => Board.Game;
    public GameState State => Board.State;
    public UserStateDto User => Board.User;
    public ShopControllerScript Shop => ShopControllerScript.Instance!;
    public PersonalOffersManager Offers => PersonalOffersManager.Instance!;
    public ShopStateDto Record => State.shopState!;
    public PersonalOffersStateDto OffersRecord => State.personalOffersState!;
    public PopupManagerController Popups => PopupManagerController.Instance!;

    public static ShopTestScene Open(int level = 5, Action<GameState>? arrange = null, DateTimeOffset? start = null)
    {
        var state = BoardScene.FreshState(level);
        state.personalOffersState = PersonalOffersStateDto.Default;
        state.giftsState = GiftsStateDto.Default;
        arrange?.Invoke(state);
        var board = BoardScene.Open(state, start: start ?? Morning, withCompleteOrdersPopup: false);
        // Made on the test's clock: its first reset is the test's next midnight.
        state.shopState = ShopStateDto.Default;
        PermanentBuffsController.Instance.vipTierConfigs = EconomyScene.Tiers();
        PermanentBuffsController.Instance.LoadState();
        var scene = new ShopTestScene(board);
        // The board's launch popups (a ready order, the running offer) are not what these tests look at.
        for (var i = 0; i < 120 && !PopupManagerController.HasShownAppLaunchPopups; i++) scene.Game.Step();
        scene.Popups.ClearPopupQueue();
        scene.Game.StepSeconds(0.3);
        return scene;
    }

    /// <summary>A ready order may have queued its popup since the scene opened: it makes way.</summary>
    public void MakeWay()
    {
        if (!Popups.PopupShowingQueue.Any(p => p != (object)Shop)) return;
        Popups.ClearPopupQueue();
        Game.StepSeconds(0.3);
    }

    /// <summary>Queues the shop and steps until its opening fade has ended.</summary>
    public void OpenShop()
    {
        MakeWay();
        Popups.ShowPopupIfNotEnqueued(Shop, false);
        for (var i = 0; i < 120 && !Shop.CanAutoScroll; i++) Game.Step();
        if (!Shop.CanAutoScroll)
            throw new InvalidOperationException("the shop did not open: showing " + string.Join(",", Popups.PopupShowingQueue.Select(p => p.GetType().Name))
                + " queued " + string.Join(",", Popups.PopupQueue.Select(p => p?.GetType().Name)) + " over " + string.Join(",", Popups.PopupOverlapQueue.Select(p => p?.GetType().Name))
                + " pausing " + Popups.IsPausing);
    }

    public void CloseShop()
    {
        Shop.CloseBtnClicked();
        Game.StepUntil(() => !Shop.IsShown, 120, because: "the shop closes");
        Game.Step();
    }

    public ShopItemControllerScript Daily(int slot) => Shop.dailyDealsItems[slot]!;

    /// <summary>The item ids of the daily deal slots that show, in slot order.</summary>
    public List<string> DailyItems() =>
        Shop.dailyDealsItems.Where(s => s is { SceneObject.ActiveSelf: true } && s.dailyConfig != null).Select(s => s!.dailyConfig!.itemConfigId).ToList();

    /// <summary>Steps the wall clock and the frames across the next local midnight (plus a minute) and lets the reset check run.</summary>
    public void PassMidnight()
    {
        var now = Engine.Core.Clock.LocalNow;
        Game.WallClock.Advance(now.Date.AddDays(1).AddMinutes(1) - now);
        Game.StepSeconds(1.2);
    }

    public static ShopDailyItemConfig Deal(int id, string item, ShopCurrency currency = ShopCurrency.Coins, float price = 10, int count = 1) => new()
    {
        itemConfigId = item,
        shopDailyItemDto = new ShopDailyItemDto { dailyItemId = id, availableCount = count },
        currency = currency,
        price = price,
        maxCount = count,
    };

    public List<(string Name, Dictionary<string, string> Parameters)> Events(string name) =>
        Analytics.Events.Where(e => e.Name == name)
            .Select(e => (e.Name, e.Parameters.ToDictionary(p => p.Key, p => p.Value.ToString() ?? ""))).ToList();

    public void Dispose() => Board.Dispose();
}

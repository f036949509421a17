using Engine.Core;
using Engine.UI;
using Framework.Tests.ui;
using Platform.Store;
using Platform.Store.AppEvents;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;
using TestSupport;

namespace Framework.Tests.purchasing;

/// <summary>
/// A store front over a small catalogue and the local store (scripted answers, its own data folder), with a
/// popup manager, the generic error popup, the purchase-failed popup, recorded app events, the three purchase
/// events and grant steps the test supplies.
/// </summary>
internal sealed class PurchaseTestbed
{
    public const string Gems = "100_gems";
    public const string Pass = "gpass_1";
    public const string Unlisted = "not_for_sale";

    public static readonly IAPConfig[] Catalogue =
    [
        new(Gems, "$0.99"),
        new(Pass, "$7.99", ProductType.NonConsumable),
        new(Unlisted, "$1.99"),
    ];

    private readonly HeadlessGame _game;

    private readonly string _currency;

    public PurchaseTestbed(HeadlessGame game, LocalStoreSettings? settings = null, string currency = "USD")
    {
        _game = game;
        _currency = currency;
        Settings = settings ?? new LocalStoreSettings();
        Settings.Confirmation ??= Dialog;
        Store = new LocalStore(Prices(), Settings);
        StoreServices.Store = new RecordingStore(Store, Delivered);
        StoreServices.AppEvents = AppEvents;
        var canvas = Ui.Canvas("Popups").SceneObject;
        Error = GenericErrorPopupController.Create(canvas);
        Manager = new SceneObject("PopupManager").AddComponent<PopupManagerController>(m =>
        {
            m._initializer = new TestPopupManagerInitializer();
            m._genericErrorPopup = Error;
        });
        FailedPopup = PurchaseFailedPopupController.Create(canvas);
        PurchasesManager.OnPurchaseFailedEvent += (id, failure) => Events.Add($"failed {id} {failure.Reason}");
        PurchasesManager.OnPurchaseDeferredEvent += id => Events.Add($"deferred {id}");
        PurchasesManager.OnPurchaseSucceededEvent += id => Events.Add($"succeeded {id}");
    }

    public LocalStoreSettings Settings { get; }

    public ScriptedPurchaseConfirmation Dialog { get; } = new();

    public LocalStore Store { get; private set; }

    public RecordingAppEvents AppEvents { get; } = new();

    public PopupManagerController Manager { get; }

    public GenericErrorPopupController Error { get; }

    public PurchaseFailedPopupController FailedPopup { get; }

    public List<string> Events { get; } = [];

    /// <summary>Every purchase the store delivered to the front, with its receipt.</summary>
    public List<StorePurchase> Delivered { get; } = [];

    public StorePurchase LastDelivered(string productId) => Delivered.Last(p => p.ProductId == productId);

    public PurchasesManager Front { get; private set; } = null!;

    public GateOpening Gate { get; } = new();

    /// <summary>What every step was offered, in order, as "step:product".</summary>
    public List<string> Offers { get; } = [];

    public RecordingStep Step(string name, Func<string, bool>? accepts = null) => new(name, Offers, accepts);

    private LocalStorePrices Prices() => new() { Currency = _currency, Prices = { [Gems] = 0.99m, [Pass] = 7.99m } };

    /// <summary>The store front with <paramref name="steps"/> as its chain, stepped until the store has answered.</summary>
    public PurchasesManager Start(params PurchaseProcessor[] steps)
    {
        Create(steps);
        _game.StepUntil(() => Front.InitializationStatus != InitializationResult.Pending, 30);
        // The store's start ends a frame later; a test must not end with its continuation still queued.
        _game.StepFrames(2);
        return Front;
    }

    /// <summary>The store front, not started yet (its store answers over the next frames).</summary>
    public PurchasesManager Create(params PurchaseProcessor[] steps) =>
        Front = new SceneObject("PurchasesManager").AddComponent<PurchasesManager>(m =>
        {
            m._allIapConfigs = Catalogue;
            m._purchaseProcessors = steps;
            m._processQueuedPurchasesInitializer = Gate;
        });

    /// <summary>Ends this run: the front goes, and a new local store reads the same purchases file (a restart).</summary>
    public void Restart()
    {
        SceneObject.Destroy(Front.SceneObject);
        _game.Step();
        Store = new LocalStore(Prices(), Settings);
        StoreServices.Store = new RecordingStore(Store, Delivered);
    }

    public void Buy(string productId)
    {
        Front.BuyProduct(productId);
        _game.StepFrames(3);
    }

    public bool FailedPopupQueuedOrShowing =>
        Manager.PopupShowingQueue.Contains(FailedPopup) || Manager.PopupOverlapQueue.Contains(FailedPopup) || Manager.PopupQueue.Contains(FailedPopup);

    /// <summary>The queued-purchase gate as a switch.</summary>
    public sealed class GateOpening : ProcessQueuedPurchasesInitializer
    {
        private readonly TaskCompletionSource _open = new();

        public void Open() => _open.TrySetResult();

        public override Task AwaitUntilReadyToProcessQueuedPurchases(CancellationToken cancellationToken = default) => _open.Task.WaitAsync(cancellationToken);
    }
}

/// <summary>A grant step that records the products it is offered and answers as set.</summary>
internal sealed class RecordingStep(string name, List<string> order, Func<string, bool>? accepts = null) : PurchaseProcessor
{
    public bool Ready = true;
    public bool Throws;
    public readonly List<string> Offered = [];

    public override bool IsReadyToProcessPurchases() => Ready;

    public override Task<bool> ProcessPurchase(string productId)
    {
        Offered.Add(productId);
        order.Add(name + ":" + productId);
        if (Throws) throw new InvalidOperationException(name + " broke");
        return Task.FromResult(accepts?.Invoke(productId) ?? true);
    }
}

/// <summary>The local store, with every delivery to the game recorded on its way.</summary>
internal sealed class RecordingStore(LocalStore store, List<StorePurchase> delivered) : IStoreService, IStoreListener
{
    private IStoreListener? _listener;

    public bool IsInitialized => store.IsInitialized;
    public IReadOnlyList<StoreProduct> Products => store.Products;
    public IReadOnlyList<StorePurchase> PendingPurchases => store.PendingPurchases;

    public Task InitializeAsync(IStoreListener listener, IReadOnlyList<ProductDefinition> products, CancellationToken ct = default)
    {
        _listener = listener;
        return store.InitializeAsync(this, products, ct);
    }

    public StoreProduct? GetProduct(string productId) => store.GetProduct(productId);
    public Task<PurchaseOutcome> PurchaseAsync(string productId, CancellationToken ct = default) => store.PurchaseAsync(productId, ct);
    public void ConfirmPendingPurchase(StorePurchase purchase) => store.ConfirmPendingPurchase(purchase);
    public Task<RestoreResult> RestoreTransactionsAsync(CancellationToken ct = default) => store.RestoreTransactionsAsync(ct);

    public void OnInitialized() => _listener!.OnInitialized();
    public void OnInitializeFailed(InitializationFailureReason reason, string message) => _listener!.OnInitializeFailed(reason, message);
    public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureDescription failure) => _listener!.OnPurchaseFailed(product, failure);
    public void OnPurchaseDeferred(StoreProduct product) => _listener!.OnPurchaseDeferred(product);

    public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
    {
        delivered.Add(purchase);
        return _listener!.ProcessPurchase(purchase);
    }
}

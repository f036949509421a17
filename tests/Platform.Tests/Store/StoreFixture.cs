using Platform.Store;
using TestSupport;

namespace Platform.Tests.Store;

/// <summary>A local store over a small catalogue, with a listener that records what the store tells the game.</summary>
internal static class StoreFixture
{
    public static readonly ProductDefinition Gems = new("100_gems", ProductType.Consumable);
    public static readonly ProductDefinition NoAds = new("no_ads", ProductType.NonConsumable);
    public static readonly ProductDefinition Unpriced = new("gpass_1", ProductType.Subscription);

    public static LocalStorePrices Prices() => new()
    {
        Currency = "EUR",
        Prices = { ["100_gems"] = 0.99m, ["no_ads"] = 4.5m },
        Titles = { ["100_gems"] = "100 Gems" },
    };

    public static (LocalStore Store, Listener Listener, ScriptedPurchaseConfirmation Dialog) Start(HeadlessGame game, Listener? listener = null,
        LocalStoreSettings? settings = null)
    {
        var dialog = new ScriptedPurchaseConfirmation();
        settings ??= new LocalStoreSettings();
        settings.Confirmation ??= dialog;
        var store = new LocalStore(Prices(), settings);
        listener ??= new Listener();
        game.Run(store.InitializeAsync(listener, [Gems, NoAds, Unpriced]));
        return (store, listener, dialog);
    }

    public sealed class Listener : IStoreListener
    {
        public PurchaseProcessingResult Answer { get; set; } = PurchaseProcessingResult.Complete;
        public bool Throws { get; set; }
        public List<string> Calls { get; } = new();
        public List<StorePurchase> Delivered { get; } = new();

        public void OnInitialized() => Calls.Add("initialized");

        public void OnInitializeFailed(InitializationFailureReason reason, string message) => Calls.Add("init failed " + reason);

        public PurchaseProcessingResult ProcessPurchase(StorePurchase purchase)
        {
            Calls.Add($"process {purchase.ProductId}{(purchase.IsDeferred ? " deferred" : "")}{(purchase.IsRestored ? " restored" : "")}");
            Delivered.Add(purchase);
            if (Throws) throw new InvalidOperationException("grant failed");
            return Answer;
        }

        public void OnPurchaseFailed(StoreProduct? product, PurchaseFailureDescription failure) =>
            Calls.Add($"failed {failure.ProductId} {failure.Reason}{(product == null ? " unlisted" : "")}");

        public void OnPurchaseDeferred(StoreProduct product) => Calls.Add("deferred " + product.Id);
    }
}

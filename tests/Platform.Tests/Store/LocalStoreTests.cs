using Platform.Store;
using TestSupport;

namespace Platform.Tests.Store;

public class LocalStoreTests
{
    private static readonly ProductDefinition Gems = new("100_gems", ProductType.Consumable);
    private static readonly ProductDefinition NoAds = new("no_ads", ProductType.NonConsumable);
    private static readonly ProductDefinition Unpriced = new("gpass_1", ProductType.Subscription);

    private static LocalStorePrices Prices() => new() { Currency = "EUR", Prices = { ["100_gems"] = 0.99m, ["no_ads"] = 4.5m } };

    private sealed class Listener : IStoreListener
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

    private static (LocalStore Store, Listener Listener, ScriptedPurchaseConfirmation Dialog) Start(HeadlessGame game, Listener? listener = null)
    {
        var dialog = new ScriptedPurchaseConfirmation();
        var store = new LocalStore(Prices(), new LocalStoreSettings { Confirmation = dialog });
        listener ??= new Listener();
        game.Run(store.InitializeAsync(listener, [Gems, NoAds, Unpriced]));
        return (store, listener, dialog);
    }

    [Fact]
    public void Only_priced_products_are_listed_with_their_price_text()
    {
        using var game = new HeadlessGame();
        var (store, listener, _) = Start(game);
        Assert.Equal(["initialized"], listener.Calls);
        Assert.Equal(["100_gems", "no_ads"], store.Products.Select(p => p.Id));
        Assert.Equal(new ProductMetadata("€0.99", "EUR", 0.99m, "100_gems"), store.GetProduct("100_gems")!.Metadata);
        Assert.Null(store.GetProduct("gpass_1"));

        var empty = new LocalStore(new LocalStorePrices());
        var emptyListener = new Listener();
        game.Run(empty.InitializeAsync(emptyListener, [Gems]));
        Assert.Equal(["init failed NoProductsAvailable"], emptyListener.Calls);
        Assert.False(empty.IsInitialized);
    }

    [Theory]
    [InlineData(PurchaseConfirmationAnswer.Cancel, PurchaseFailureReason.UserCancelled)]
    [InlineData(PurchaseConfirmationAnswer.Decline, PurchaseFailureReason.PaymentDeclined)]
    public void A_purchase_the_player_does_not_confirm_fails_and_records_nothing(PurchaseConfirmationAnswer answer, PurchaseFailureReason reason)
    {
        using var game = new HeadlessGame();
        var (store, listener, dialog) = Start(game);
        dialog.Answer(answer);
        var outcome = game.Run(store.PurchaseAsync("100_gems"));
        Assert.Equal((PurchaseOutcomeStatus.Failed, reason), (outcome.Status, outcome.Failure!.Reason));
        Assert.Equal(["initialized", $"failed 100_gems {reason}"], listener.Calls);
        Assert.Empty(store.PendingPurchases);
        Assert.Equal(["100_gems"], dialog.Asked);
    }

    [Fact]
    public void Refusals_before_the_dialog_carry_their_reasons()
    {
        using var game = new HeadlessGame();
        var idle = new LocalStore(Prices(), new LocalStoreSettings { Confirmation = new ScriptedPurchaseConfirmation() });
        Assert.Equal(PurchaseFailureReason.PurchasingUnavailable, game.Run(idle.PurchaseAsync("100_gems")).Failure!.Reason);

        var (store, listener, dialog) = Start(game);
        Assert.Equal(PurchaseFailureReason.ProductUnavailable, game.Run(store.PurchaseAsync("gpass_1")).Failure!.Reason);
        store.Settings.PurchaseFailure = PurchaseFailureReason.SignatureInvalid;
        Assert.Equal(PurchaseFailureReason.SignatureInvalid, game.Run(store.PurchaseAsync("100_gems")).Failure!.Reason);
        store.Settings.PurchaseFailure = null;
        store.Settings.Confirmation = null;
        Assert.Equal(PurchaseFailureReason.PurchasingUnavailable, game.Run(store.PurchaseAsync("100_gems")).Failure!.Reason);
        Assert.Equal("failed gpass_1 ProductUnavailable unlisted", listener.Calls[1]);
        Assert.Empty(dialog.Asked);
    }

    [Fact]
    public void A_pending_purchase_survives_a_restart_and_is_delivered_until_the_game_completes_it()
    {
        using var game = new HeadlessGame();
        var (store, listener, _) = Start(game, new Listener { Answer = PurchaseProcessingResult.Pending });
        var outcome = game.Run(store.PurchaseAsync("100_gems"));
        Assert.Equal(PurchaseOutcomeStatus.Pending, outcome.Status);
        Assert.Equal([outcome.Purchase!.TransactionId], store.PendingPurchases.Select(p => p.TransactionId));

        // While it is pending the same consumable cannot be bought again.
        Assert.Equal(PurchaseFailureReason.ExistingPurchasePending, game.Run(store.PurchaseAsync("100_gems")).Failure!.Reason);

        // The game crashes while granting it at the next start: it stays for the start after.
        var (crashed, crashing, _) = Start(game, new Listener { Throws = true });
        Assert.Equal(["initialized", "process 100_gems"], crashing.Calls);
        Assert.Single(crashed.PendingPurchases);

        var (restarted, granting, _) = Start(game);
        Assert.Equal(["initialized", "process 100_gems"], granting.Calls);
        Assert.Equal(outcome.Purchase.TransactionId, granting.Delivered.Single().TransactionId);
        Assert.Empty(restarted.PendingPurchases);

        var (later, quiet, _) = Start(game);
        Assert.Equal(["initialized"], quiet.Calls);
        Assert.Equal(PurchaseOutcomeStatus.Completed, game.Run(later.PurchaseAsync("100_gems")).Status);
    }

    [Fact]
    public void A_pending_purchase_confirmed_by_the_game_is_not_delivered_again()
    {
        using var game = new HeadlessGame();
        var (store, _, _) = Start(game, new Listener { Answer = PurchaseProcessingResult.Pending });
        var purchase = game.Run(store.PurchaseAsync("no_ads")).Purchase!;
        Assert.False(store.GetProduct("no_ads")!.HasReceipt);
        store.ConfirmPendingPurchase(purchase);
        Assert.Empty(store.PendingPurchases);
        Assert.True(store.GetProduct("no_ads")!.HasReceipt);

        var (restarted, listener, _) = Start(game);
        Assert.Equal(["initialized"], listener.Calls);
        Assert.True(restarted.GetProduct("no_ads")!.HasReceipt);
        Assert.Equal(PurchaseFailureReason.DuplicateTransaction, game.Run(restarted.PurchaseAsync("no_ads")).Failure!.Reason);

        var restore = game.Run(restarted.RestoreTransactionsAsync());
        Assert.Equal(new RestoreResult(true, null), restore);
        Assert.Equal("process no_ads restored", listener.Calls[^1]);
        Assert.Equal(purchase.TransactionId, listener.Delivered[^1].TransactionId);
    }

    [Fact]
    public void A_deferred_purchase_waits_for_approval_even_across_a_restart()
    {
        using var game = new HeadlessGame();
        var (store, listener, dialog) = Start(game);
        dialog.Answer(PurchaseConfirmationAnswer.Defer);
        var outcome = game.Run(store.PurchaseAsync("100_gems"));
        Assert.Equal(PurchaseOutcomeStatus.Deferred, outcome.Status);
        Assert.Equal(["initialized", "deferred 100_gems", "process 100_gems deferred"], listener.Calls);

        store.ConfirmPendingPurchase(outcome.Purchase!); // not paid yet: stays
        var (restarted, afterRestart, _) = Start(game);
        Assert.Equal(["initialized"], afterRestart.Calls);
        Assert.True(Assert.Single(restarted.PendingPurchases).IsDeferred);

        restarted.ResolveDeferredPurchase(outcome.Purchase!.TransactionId, approved: true);
        Assert.Equal("process 100_gems", afterRestart.Calls[^1]);
        Assert.Empty(restarted.PendingPurchases);

        var (declining, declined, declineDialog) = Start(game);
        declineDialog.Answer(PurchaseConfirmationAnswer.Defer);
        var second = game.Run(declining.PurchaseAsync("100_gems")).Purchase!;
        declining.ResolveDeferredPurchase(second.TransactionId, approved: false);
        Assert.Equal("failed 100_gems PaymentDeclined", declined.Calls[^1]);
        Assert.Empty(declining.PendingPurchases);
    }
}

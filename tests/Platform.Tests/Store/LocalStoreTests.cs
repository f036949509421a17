/*
 * Follows purchases through LocalStore from listing to restart. Start gives a store, a listener
 * that logs callbacks as short strings, and a scripted dialog that supplies the player's answers.
 * A purchase goes through early refusals and then the dialog before the listener is asked to
 * process it; unfinished ones stay in PendingPurchases. Calling Start again on the same game acts
 * as a restart, because the saved purchases carry over. Order therefore matters: dialog answers
 * are queued before the purchase, and each restart sees what the previous store left.
 */
using Platform.Store;
using Platform.Store.Receipts;
using TestSupport;
using static Platform.Tests.Store.StoreFixture;

namespace Platform.Tests.Store;

public class LocalStoreTests
{
    [Fact]
    public void Only_priced_products_are_listed_with_their_price_text()
    {
        using var game = new HeadlessGame();
        var (store, listener, _) = Start(game);
        Assert.Equal(["initialized"], listener.Calls);
        // The pass "gpass_1" is left out, and looking it up gives null rather than an entry
        // without a price.
        Assert.Equal(["100_gems", "no_ads"], store.Products.Select(p => p.Id));
        Assert.Equal(new ProductMetadata("€0.99", "EUR", 0.99m, "100 Gems"), store.GetProduct("100_gems")!.Metadata);
        Assert.Equal("no_ads", store.GetProduct("no_ads")!.Metadata.LocalizedTitle); // no title: the id
        Assert.Null(store.GetProduct("gpass_1"));

        // With no prices at all, no product can be offered, so initialisation reports a failure to
        // the listener and the store stays uninitialised.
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
        // Queued first because the dialog is asked while the purchase runs.
        dialog.Answer(answer);
        var outcome = game.Run(store.PurchaseAsync("100_gems"));
        Assert.Equal((PurchaseOutcomeStatus.Failed, reason), (outcome.Status, outcome.Failure!.Reason));
        // The listener hears the same reason as the awaiting caller, so game code may rely on
        // either.
        Assert.Equal(["initialized", $"failed 100_gems {reason}"], listener.Calls);
        Assert.Empty(store.PendingPurchases);
        Assert.Equal(["100_gems"], dialog.Asked);
    }

    [Fact]
    public void Refusals_before_the_dialog_carry_their_reasons()
    {
        using var game = new HeadlessGame();
        // Has a confirmation but was never initialised, so the refusal can come just from the
        // missing initialisation.
        var idle = new LocalStore(Prices(), new LocalStoreSettings { Confirmation = new ScriptedPurchaseConfirmation() });
        Assert.Equal(PurchaseFailureReason.PurchasingUnavailable, game.Run(idle.PurchaseAsync("100_gems")).Failure!.Reason);

        var (store, listener, dialog) = Start(game);
        Assert.Equal(PurchaseFailureReason.ProductUnavailable, game.Run(store.PurchaseAsync("gpass_1")).Failure!.Reason);
        // A forced failure wins before the dialog is asked. It is cleared again below so that the
        // next refusal comes from the missing confirmation instead.
        store.Settings.PurchaseFailure = PurchaseFailureReason.SignatureInvalid;
        Assert.Equal(PurchaseFailureReason.SignatureInvalid, game.Run(store.PurchaseAsync("100_gems")).Failure!.Reason);
        store.Settings.PurchaseFailure = null;
        store.Settings.Confirmation = null;
        Assert.Equal(PurchaseFailureReason.PurchasingUnavailable, game.Run(store.PurchaseAsync("100_gems")).Failure!.Reason);
        // Index 0 is "initialized", so this is the first refusal; "unlisted" marks a product the
        // store does not offer.
        Assert.Equal("failed gpass_1 ProductUnavailable unlisted", listener.Calls[1]);
        Assert.Empty(dialog.Asked);
    }

    [Fact]
    public void A_pending_purchase_survives_a_restart_and_is_delivered_until_the_game_completes_it()
    {
        using var game = new HeadlessGame();
        // Answering Pending means the game has not finished granting the purchase, so the store
        // must keep it and deliver it again.
        var (store, listener, _) = Start(game, new Listener { Answer = PurchaseProcessingResult.Pending });
        var outcome = game.Run(store.PurchaseAsync("100_gems"));
        Assert.Equal(PurchaseOutcomeStatus.Pending, outcome.Status);
        Assert.Equal([outcome.Purchase!.TransactionId], store.PendingPurchases.Select(p => p.TransactionId));

        // While it is pending the same consumable cannot be bought again.
        Assert.Equal(PurchaseFailureReason.ExistingPurchasePending, game.Run(store.PurchaseAsync("100_gems")).Failure!.Reason);

        // The game crashes while granting it at the next start: it stays for the start after.
        var (crashed, crashing, _) = Start(game, new Listener { Throws = true });
        // An exception in the listener counts as not processed: the start still succeeds and the
        // purchase is kept.
        Assert.Equal(["initialized", "process 100_gems"], crashing.Calls);
        Assert.Single(crashed.PendingPurchases);

        // The listener's default answer completes the purchase, which removes it from the pending
        // list.
        var (restarted, granting, _) = Start(game);
        Assert.Equal(["initialized", "process 100_gems"], granting.Calls);
        Assert.Equal(outcome.Purchase.TransactionId, granting.Delivered.Single().TransactionId);
        Assert.Equal(outcome.Purchase.Receipt, granting.Delivered.Single().Receipt); // the same signed receipt each time
        Assert.Empty(restarted.PendingPurchases);

        var (later, quiet, _) = Start(game);
        Assert.Equal(["initialized"], quiet.Calls);
        // Gems are consumable, so once the earlier purchase is complete a new one goes through.
        Assert.Equal(PurchaseOutcomeStatus.Completed, game.Run(later.PurchaseAsync("100_gems")).Status);
    }

    [Fact]
    public void A_pending_purchase_confirmed_by_the_game_is_not_delivered_again()
    {
        using var game = new HeadlessGame();
        var (store, _, _) = Start(game, new Listener { Answer = PurchaseProcessingResult.Pending });
        var purchase = game.Run(store.PurchaseAsync("no_ads")).Purchase!;
        // The product does not count as owned while its purchase is pending; the receipt appears
        // with the confirmation.
        Assert.False(store.GetProduct("no_ads")!.HasReceipt);
        store.ConfirmPendingPurchase(purchase);
        Assert.Empty(store.PendingPurchases);
        Assert.True(store.GetProduct("no_ads")!.HasReceipt);

        var (restarted, listener, _) = Start(game);
        Assert.Equal(["initialized"], listener.Calls);
        Assert.True(restarted.GetProduct("no_ads")!.HasReceipt);
        // Unlike gems, this product is bought once and kept, so a second purchase is refused as a
        // duplicate even after a restart.
        Assert.Equal(PurchaseFailureReason.DuplicateTransaction, game.Run(restarted.PurchaseAsync("no_ads")).Failure!.Reason);

        var restore = game.Run(restarted.RestoreTransactionsAsync());
        Assert.Equal(new RestoreResult(true, null), restore);
        Assert.Equal("process no_ads restored", listener.Calls[^1]);
        // Restoring repeats the original transaction instead of creating one, so a game can
        // recognise it by its id.
        Assert.Equal((purchase.TransactionId, purchase.Receipt), (listener.Delivered[^1].TransactionId, listener.Delivered[^1].Receipt));
    }

    [Fact]
    public void A_deferred_purchase_is_not_paid_until_approved_at_the_next_start()
    {
        using var game = new HeadlessGame();
        var (store, listener, dialog) = Start(game);
        dialog.Answer(PurchaseConfirmationAnswer.Defer);
        var outcome = game.Run(store.PurchaseAsync("100_gems"));
        Assert.Equal(PurchaseOutcomeStatus.Deferred, outcome.Status);
        // The listener is called twice: once about the deferral and once to process a purchase
        // still marked deferred. A listener must check that mark before granting anything.
        Assert.Equal(["initialized", "deferred 100_gems", "process 100_gems deferred"], listener.Calls);
        Assert.Null(outcome.Purchase!.Receipt); // nothing is paid yet, so nothing to grant

        store.ConfirmPendingPurchase(outcome.Purchase); // not paid yet: stays
        Assert.True(Assert.Single(store.PendingPurchases).IsDeferred);

        // Approved while the game was closed: delivered at the next start as a paid purchase, then forgotten.
        var (restarted, afterRestart, _) = Start(game);
        Assert.Equal(["initialized", "process 100_gems"], afterRestart.Calls);
        var approved = afterRestart.Delivered.Single();
        // The transaction id links the approved purchase to the deferred one, while the mark is
        // gone and a receipt that verifies has been added.
        Assert.Equal((outcome.Purchase.TransactionId, false), (approved.TransactionId, approved.IsDeferred));
        Assert.True(StoreReceiptVerifier.FromSettings().Verify(approved).IsValid);
        Assert.Empty(restarted.PendingPurchases);
    }

    [Fact]
    public void A_deferred_purchase_held_at_start_is_resolved_by_its_approver()
    {
        using var game = new HeadlessGame();
        // Turns off the approval at start that the previous test depends on, so the purchase can
        // still be deferred after a restart.
        var hold = new LocalStoreSettings { ApproveDeferredPurchasesAtStart = false };
        var (store, _, dialog) = Start(game, settings: hold);
        dialog.Answer(PurchaseConfirmationAnswer.Defer);
        var deferred = game.Run(store.PurchaseAsync("100_gems")).Purchase!;

        // The flag is set again because a restarted store takes its settings from the caller; with
        // the default, this start would approve the purchase.
        var (restarted, afterRestart, _) = Start(game, settings: new LocalStoreSettings { ApproveDeferredPurchasesAtStart = false });
        Assert.Equal(["initialized"], afterRestart.Calls);
        Assert.True(Assert.Single(restarted.PendingPurchases).IsDeferred);

        // Approval delivers the paid purchase at once, with a receipt and without another restart.
        restarted.ResolveDeferredPurchase(deferred.TransactionId, approved: true);
        Assert.Equal("process 100_gems", afterRestart.Calls[^1]);
        Assert.NotNull(afterRestart.Delivered[^1].Receipt);
        Assert.Empty(restarted.PendingPurchases);

        // Uses the default settings, yet the purchase below stays deferred, because approval
        // happens at start and this one is made afterwards.
        var (declining, declined, declineDialog) = Start(game);
        declineDialog.Answer(PurchaseConfirmationAnswer.Defer);
        var second = game.Run(declining.PurchaseAsync("100_gems")).Purchase!;
        // A refusal reaches the listener as PaymentDeclined and removes the entry, so no later
        // start can deliver it.
        declining.ResolveDeferredPurchase(second.TransactionId, approved: false);
        Assert.Equal("failed 100_gems PaymentDeclined", declined.Calls[^1]);
        Assert.Empty(declining.PendingPurchases);
    }
}

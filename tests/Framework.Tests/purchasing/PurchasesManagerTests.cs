/*
 * Drives PurchasesManager through a local store with scripted answers and checks what it grants,
 * announces, queues and logs. A test makes grant steps with _bed.Step, passes them to _bed.Start,
 * which steps the game until the store has answered, and then buys with _bed.Buy, or through
 * AsyncPurchaser where the awaited result matters too. The steps note what they are offered, while
 * the testbed collects the purchase events, the app events and each delivered purchase, and the
 * assertions read those lists. Work that continues on a later frame is only visible after the game
 * has been stepped, so the order of buying, stepping and asserting matters.
 */
using System.Buffers.Text;
using System.Text;
using Engine.Core;
using Framework.Tests.Support;
using Platform.Store;
using Platform.Store.AppEvents;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.Utils.Runtime;

namespace Framework.Tests.purchasing;

/// <summary>The store front: purchases, their receipts, the grant chain, failures and the queue of later grants.</summary>
public sealed class PurchasesManagerTests : HeadlessFrameworkTest
{
    private readonly PurchaseTestbed _bed;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so each starts with its own testbed and
    /// empty Events, Offers and Delivered lists.
    /// </summary>
    public PurchasesManagerTests() => _bed = new PurchaseTestbed(Game);

    [Fact]
    public void A_bought_product_runs_the_chain_in_order_until_a_step_takes_it_then_succeeds_and_logs_the_app_event()
    {
        var declines = _bed.Step("first", _ => false);
        // A step made without a predicate accepts every product, so "second" ends the chain.
        // "third" would accept as well, so its absence from Offers proves that the chain stopped.
        var takes = _bed.Step("second");
        var never = _bed.Step("third");
        _bed.Start(declines, takes, never);

        _bed.Buy(PurchaseTestbed.Gems);

        // Offers is one list shared by the steps of this testbed, so it shows the order across
        // steps, which the per-step Offered lists cannot.
        Assert.Equal(["first:100_gems", "second:100_gems"], _bed.Offers);
        Assert.Equal(["succeeded 100_gems"], _bed.Events);
        var appEvent = Assert.Single(_bed.AppEvents.Events);
        Assert.Equal(AppEventNames.Purchased, appEvent.Name);
        // The testbed's store prices gems at 0.99 in its default currency, USD, and the app event
        // has to carry exactly that pair.
        Assert.Equal(0.99f, appEvent.ValueToSum);
        Assert.Equal("0", appEvent.Parameters["_implicitlyLogged"]);
        Assert.Equal("USD", appEvent.Parameters["fb_currency"]);
        Assert.Equal("100_gems", appEvent.Parameters["fb_content_id"]);
        Assert.Empty(_bed.Store.PendingPurchases);
        Assert.False(_bed.FailedPopupQueuedOrShowing);
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_next_step_gets_the_product()
    {
        var broken = _bed.Step("broken");
        // The step notes the product before it throws, and the log entry names its type,
        // RecordingStep, rather than the name "broken" given here.
        broken.Throws = true;
        var next = _bed.Step("next");
        _bed.Start(broken, next);

        _bed.Buy(PurchaseTestbed.Gems);

        Assert.Equal(["100_gems"], next.Offered);
        Assert.Single(Logged(LogLevel.Error, "Purchase processor RecordingStep threw an exception when processing 100_gems"));
        Assert.Equal(["succeeded 100_gems"], _bed.Events);
    }

    [Fact]
    public void A_product_no_step_takes_grants_nothing_and_is_announced_as_failed()
    {
        _bed.Start(_bed.Step("declines", _ => false));

        // The purchase goes through AsyncPurchaser because the waiting caller is under test too: a
        // chain that declines must end its wait with Failed, not leave it hanging.
        var result = Game.Run(new AsyncPurchaser().Purchase(PurchaseTestbed.Gems));

        Assert.Equal(AsyncPurchaseResult.Failed, result);
        Assert.Equal(["failed 100_gems Unknown"], _bed.Events);
        Assert.Contains(Log.Exceptions, e => e.Message == "No purchase processor handled purchase: 100_gems");
    }

    /// <summary>
    /// Neither row expects an exception, since cancelling and declining are ordinary outcomes. The
    /// failure that does log one comes from a store setting instead of a dialog answer and has its
    /// own test below.
    /// </summary>
    public static TheoryData<PurchaseConfirmationAnswer, PurchaseFailureReason, bool> StoreFailures() => new()
    {
        // the player's answer, the reason announced, whether an exception is logged
        { PurchaseConfirmationAnswer.Cancel, PurchaseFailureReason.UserCancelled, false },
        { PurchaseConfirmationAnswer.Decline, PurchaseFailureReason.PaymentDeclined, false },
    };

    [Theory]
    [MemberData(nameof(StoreFailures))]
    public void A_purchase_the_store_fails_shows_the_failed_popup_and_announces_the_reason(PurchaseConfirmationAnswer answer, PurchaseFailureReason reason, bool exceptionLogged)
    {
        var step = _bed.Step("grant");
        _bed.Start(step);
        // Dialog is the store's confirmation in the testbed, so the answer has to be scripted
        // before the purchase runs and asks for it.
        _bed.Dialog.Answer(answer);

        var result = Game.Run(new AsyncPurchaser().Purchase(PurchaseTestbed.Gems));

        Assert.Equal(AsyncPurchaseResult.Failed, result);
        Assert.Equal([$"failed 100_gems {reason}"], _bed.Events);
        Assert.True(_bed.FailedPopupQueuedOrShowing);
        // A purchase the store fails must not reach the grant chain at all.
        Assert.Empty(step.Offered);
        Assert.Equal(exceptionLogged, Log.Exceptions.Any(e => e.Message == "Purchase failed unexpectedly."));
        Assert.Single(Logged(LogLevel.Warning, "PurchasesManager.OnPurchaseFailed: 100_gems - 100_gems - " + reason));
    }

    [Fact]
    public void An_unexpected_store_failure_is_also_logged_as_an_exception()
    {
        // The store reads this from the Settings object it shares with the testbed, so the
        // purchase fails with the given reason without any scripted dialog answer.
        _bed.Settings.PurchaseFailure = PurchaseFailureReason.ExistingPurchasePending;
        _bed.Start(_bed.Step("grant"));

        _bed.Buy(PurchaseTestbed.Gems);

        Assert.Equal(["failed 100_gems ExistingPurchasePending"], _bed.Events);
        Assert.Contains(Log.Exceptions, e => e.Message == "Purchase failed unexpectedly.");
    }

    /// <summary>
    /// The rows reach the refusal in three ways: the store failed to start; the product is in the
    /// catalogue but has no price in the testbed's store; the id is in neither.
    /// </summary>
    [Theory]
    [InlineData(false, PurchaseTestbed.Gems, " but the store is not initialized.", PurchaseFailureReason.PurchasingUnavailable)]
    [InlineData(true, PurchaseTestbed.Unlisted, " but it was not found or not available to purchase.", PurchaseFailureReason.ProductUnavailable)]
    [InlineData(true, "no_such_product", " but it was not found or not available to purchase.", PurchaseFailureReason.ProductUnavailable)]
    public void A_purchase_that_cannot_start_is_refused_at_once_with_the_failed_popup_and_ends_the_purchaser(bool storeStarts, string productId, string ending,
        PurchaseFailureReason reason)
    {
        // This must be set before Start, which initializes the store. Start still returns, because
        // it waits only for the status to leave Pending, and Failure does that too.
        if (!storeStarts) _bed.Settings.InitializationFailure = InitializationFailureReason.AppNotKnown;
        _bed.Start(_bed.Step("grant"));

        var purchase = new AsyncPurchaser().Purchase(productId);

        Assert.Equal(AsyncPurchaseResult.Failed, Game.Run(purchase));
        Assert.Equal([$"failed {productId} {reason}"], _bed.Events);
        Assert.True(_bed.FailedPopupQueuedOrShowing);
        Assert.Single(Logged(LogLevel.Error, "Attempted to purchase " + productId + ending));
        // The confirmation was not asked, so the refusal came before the player saw anything of a
        // purchase.
        Assert.Empty(_bed.Dialog.Asked);
    }

    [Fact]
    public void A_store_that_fails_to_start_stays_failed()
    {
        _bed.Settings.InitializationFailure = InitializationFailureReason.AppNotKnown;
        var front = _bed.Start();

        // The extra frames give a late retry or a second report the chance to appear; the status
        // must hold and the error must be logged just once.
        Game.StepFrames(10);

        Assert.Equal(InitializationResult.Failure, front.InitializationStatus);
        Assert.False(front.IsInitialized());
        Assert.Single(Logged(LogLevel.Error, "PurchasesManager.OnInitializeFailed: AppNotKnown - "));
    }

    [Fact]
    public void A_deferred_purchase_only_announces_itself_with_the_pending_popup_and_is_granted_once_approved()
    {
        var step = _bed.Step("grant");
        _bed.Start(step);
        _bed.Dialog.Answer(PurchaseConfirmationAnswer.Defer);

        var result = Game.Run(new AsyncPurchaser().Purchase(PurchaseTestbed.Gems));

        Assert.Equal(AsyncPurchaseResult.Deferred, result);
        Assert.Equal(["deferred 100_gems"], _bed.Events);
        Assert.Empty(step.Offered);
        // The popup opens through the manager's queue, so it needs some frames. It is the generic
        // error popup with a "Purchase pending" title, not the purchase-failed popup.
        Game.StepFrames(20);
        Assert.Equal(_bed.Error, _bed.Manager.CurrentlyShownPopup);
        Assert.Equal("Purchase pending", _bed.Error._titleText!.Text);

        var deferred = Assert.Single(_bed.Store.PendingPurchases);
        // The store still holds the deferred purchase, and its transaction id is the handle for
        // approving it. Approval makes the store deliver it, and only then does the grant step see
        // the product.
        _bed.Store.ResolveDeferredPurchase(deferred.TransactionId, approved: true);
        Game.StepFrames(2);

        Assert.Equal(["100_gems"], step.Offered);
        Assert.Equal(["deferred 100_gems", "succeeded 100_gems"], _bed.Events);
        Assert.Empty(_bed.Store.PendingPurchases);
    }

    [Fact]
    public void Products_queued_before_the_gate_opens_are_granted_head_first_at_once_then_the_rest_once_no_popup_shows()
    {
        var step = _bed.Step("grant");
        // A step that is not ready leaves the front unable to grant, so both purchases go into its
        // queue instead.
        step.Ready = false;
        _bed.Start(step);
        _bed.Buy(PurchaseTestbed.Gems);
        _bed.Buy(PurchaseTestbed.Gems);

        Assert.Equal(["succeeded 100_gems", "succeeded 100_gems"], _bed.Events);
        Assert.Equal(["100_gems", "100_gems"], _bed.Front.QueuedProductIds);
        Assert.Equal(2, Logged(LogLevel.Warning, "Missing dependencies when trying to grant product. Queueing product for grant on scene change: 100_gems").Count);
        // The purchases count as succeeded and the store holds nothing pending, so from here on
        // the front's own queue is what remembers the two grants.
        Assert.Empty(_bed.Store.PendingPurchases);

        // With ReportsCloseAtOnce off, this popup keeps showing until ReportClosed is called,
        // which holds back the second grant but not the first: one offer after the gate opens, two
        // after the close.
        var blocking = Framework.Tests.ui.TestPopup.Create("Blocking", p => p.ReportsCloseAtOnce = false);
        _bed.Manager.ShowPopup(blocking, false);
        // The step becomes ready before the gate opens, so that the first pass over the queue
        // finds a step able to grant.
        step.Ready = true;
        _bed.Gate.Open();
        Game.StepFrames(5);
        Assert.Equal(["100_gems"], step.Offered);

        blocking.ReportClosed();
        Game.StepFrames(3);
        Assert.Equal(2, step.Offered.Count);
        Assert.Empty(_bed.Front.QueuedProductIds);
    }

    [Fact]
    public void Later_queued_products_are_granted_one_per_scene_change_end()
    {
        var step = _bed.Step("grant");
        _bed.Start(step);
        // Opening the gate while the queue is empty uses up the pass made at the opening. Products
        // queued after it have to wait for the end of a scene change.
        _bed.Gate.Open();
        Game.StepFrames(2);
        step.Ready = false;
        _bed.Buy(PurchaseTestbed.Gems);
        _bed.Buy(PurchaseTestbed.Gems);
        step.Ready = true;

        EndSceneChange();
        // Two products are queued and each scene change releases one, so the count goes from 1 to
        // 2 rather than straight to 2.
        Assert.Single(step.Offered);
        EndSceneChange();
        Assert.Equal(2, step.Offered.Count);
        Assert.Empty(_bed.Front.QueuedProductIds);
    }

    /// <summary>
    /// Plays one whole scene change: the flag goes up and down under the same scene name, and the
    /// frames after it let the grant that its end triggers run to completion.
    /// </summary>
    private void EndSceneChange()
    {
        SceneManagerHelper.SetSceneChangeInProgress("Next", true);
        SceneManagerHelper.SetSceneChangeInProgress("Next", false);
        Game.StepFrames(3);
    }

    [Fact]
    public void A_verified_purchase_not_granted_before_the_game_ends_is_granted_at_the_next_start()
    {
        var step = _bed.Step("grant");
        step.Ready = false;
        _bed.Start(step);
        _bed.Buy(PurchaseTestbed.Gems);
        // The store has nothing left to deliver again, so the grant after the restart can only
        // come from what the front saved itself.
        Assert.Empty(_bed.Store.PendingPurchases);

        _bed.Restart();
        var next = _bed.Step("grant");
        _bed.Start(next);
        // Checked before the gate opens, while the product loaded from the earlier run still waits
        // in the queue.
        Assert.Equal(["100_gems"], _bed.Front.QueuedProductIds);
        _bed.Gate.Open();
        Game.StepFrames(2);

        Assert.Equal(["100_gems"], next.Offered);
        Assert.Empty(_bed.Front.QueuedProductIds);

        // Granted for good: a third run has nothing left to grant.
        _bed.Restart();
        _bed.Start(_bed.Step("grant"));
        Assert.Empty(_bed.Front.QueuedProductIds);
    }

    [Fact]
    public void A_replayed_receipt_of_a_granted_purchase_grants_nothing()
    {
        var step = _bed.Step("grant");
        _bed.Start(step);
        _bed.Buy(PurchaseTestbed.Gems);
        var granted = _bed.LastDelivered(PurchaseTestbed.Gems);

        // The call goes straight to the front with the very purchase the store delivered, receipt
        // included, as if the store had sent it twice.
        var answer = _bed.Front.ProcessPurchase(granted);

        // Complete tells the store that it is done with the purchase. The single offer and the
        // single app event below both stem from the first, genuine delivery.
        Assert.Equal(PurchaseProcessingResult.Complete, answer);
        Assert.Single(step.Offered);
        Assert.Single(_bed.AppEvents.Events);
        Assert.Single(Logged(LogLevel.Warning, "was granted before; nothing is granted again."));
    }

    [Fact]
    public void Restored_purchases_of_owned_products_grant_nothing_again()
    {
        var step = _bed.Step("grant");
        _bed.Start(step);
        // The pass is the catalogue's non-consumable product, the kind that stays owned and can be
        // restored.
        _bed.Buy(PurchaseTestbed.Pass);

        _bed.Front.RestoreButtonClick();
        Game.StepFrames(3);

        Assert.Equal(["gpass_1"], step.Offered);
        Assert.Single(Logged(LogLevel.Info, "PurchasesManager.OnTransactionsRestored: True - "));
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below; the last one falls through to the
    /// default arm.
    /// </summary>
    public static TheoryData<string> Forgeries() => ["signature altered", "payload altered", "no receipt", "not a receipt", "another product's receipt"];

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void A_forged_receipt_grants_nothing_and_is_refused_with_the_failed_popup(string forgery)
    {
        var step = _bed.Step("grant");
        _bed.Start(step);
        // A genuine purchase comes first to obtain a validly signed receipt, from which the
        // forgeries are built. It also accounts for the one offer and the one app event expected
        // at the end.
        _bed.Buy(PurchaseTestbed.Pass);
        var genuine = _bed.LastDelivered(PurchaseTestbed.Pass);
        // A receipt is two Base64Url parts joined by a dot, the payload and then its signature.
        var (payload, signature) = (genuine.Receipt!.Split('.')[0], genuine.Receipt.Split('.')[1]);
        var product = _bed.Store.GetProduct(PurchaseTestbed.Gems)!;
        // The altered signature always differs from the real one: its last four characters become
        // AAAA, or BBBB if they were AAAA already. The altered payload is decoded, has its product
        // id swapped from gpass_1 to 100_gems and is encoded again under the old signature. The
        // default arm presents the untouched pass receipt for gems.
        var receipt = forgery switch
        {
            "signature altered" => payload + "." + signature[..^4] + (signature.EndsWith("AAAA") ? "BBBB" : "AAAA"),
            "payload altered" => Base64Url.EncodeToString(Encoding.UTF8.GetBytes(
                Encoding.UTF8.GetString(Base64Url.DecodeFromChars(payload)).Replace("gpass_1", "100_gems"))) + "." + signature,
            "no receipt" => null,
            "not a receipt" => "free gems please",
            _ => genuine.Receipt,
        };
        // Drops the success of the genuine purchase, so that the list holds only what the forged
        // one causes.
        _bed.Events.Clear();

        var answer = _bed.Front.ProcessPurchase(new StorePurchase("forged-1", product, genuine.PurchasedAtUtc, Receipt: receipt));

        // A refused receipt is answered with Complete as well, so the refusal shows in the event,
        // the popup and the log, not in the answer.
        Assert.Equal(PurchaseProcessingResult.Complete, answer);
        Assert.Equal(["gpass_1"], step.Offered);
        Assert.Equal(["failed 100_gems SignatureInvalid"], _bed.Events);
        Assert.True(_bed.FailedPopupQueuedOrShowing);
        Assert.Single(Logged(LogLevel.Error, "the receipt of 100_gems was refused"));
        Assert.Single(_bed.AppEvents.Events);
    }

    [Fact]
    public void A_second_front_destroys_itself_without_touching_the_store()
    {
        var front = _bed.Start(_bed.Step("grant"));

        var second = new SceneObject("Second").AddComponent<PurchasesManager>(m => m._allIapConfigs = PurchaseTestbed.Catalogue);
        Game.StepFrames(2);

        Assert.True(second.IsDestroyed);
        Assert.Same(front, PurchasesManager.Instance);
        // Pending is the status before the store has answered; the second front never left it, so
        // it received no answer from the store.
        Assert.Equal(InitializationResult.Pending, second.InitializationStatus);
    }

    [Fact]
    public void The_catalogue_answers_by_id_and_the_instance_keeps_the_one_it_loaded()
    {
        var front = _bed.Start();

        Assert.Same(PurchaseTestbed.Catalogue[1], front.GetIAPConfig("gpass_1"));
        // Ids are compared with case, so the same id in capitals finds nothing.
        Assert.Null(front.GetIAPConfig("GPASS_1"));
        Assert.Same(PurchaseTestbed.Catalogue, PurchasesManager.GetAllIapConfigs());
        // This product is in the catalogue but has no price in the testbed's store, so the front
        // knows its config and yet has no store product for it.
        Assert.Null(front.GetProduct(PurchaseTestbed.Unlisted));
        Assert.Equal(7.99m, front.GetProduct(PurchaseTestbed.Pass)!.Metadata.LocalizedPrice);
        Assert.True(Quorvanta.Offers.Runtime.OfferStoreProducts.Contains(PurchaseTestbed.Unlisted));
        // Only whole ids match: "gems" is merely a part of "100_gems".
        Assert.False(Quorvanta.Offers.Runtime.OfferStoreProducts.Contains("gems"));
    }

}

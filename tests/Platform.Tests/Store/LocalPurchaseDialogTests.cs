/*
 * Drives the purchase sheet through a real LocalStore in a headless game. A test starts a purchase
 * without waiting, steps frames until the sheet is in the scene, acts on it and then runs the
 * purchase task to its outcome. The sheet is found by its object name, so a null lookup means it
 * has closed.
 */
using Engine.Core;
using Engine.Input;
using Platform.Store;
using TestSupport;
using static Platform.Tests.Store.StoreFixture;

namespace Platform.Tests.Store;

public class LocalPurchaseDialogTests
{
    /// <summary>
    /// The sheet goes in through the Confirmation setting, so the third value from Start, which
    /// other tests use to script answers, is dropped.
    /// </summary>
    private static (LocalStore Store, Listener Listener) StartWithSheet(HeadlessGame game)
    {
        var (store, listener, _) = Start(game, settings: new LocalStoreSettings { Confirmation = new LocalPurchaseDialog(_ => "sprites/ui/gems.png") });
        return (store, listener);
    }

    private static SceneObject? Sheet() => SceneObject.FindByName(LocalPurchaseDialog.ObjectName);

    [Theory]
    [InlineData("Buy", PurchaseOutcomeStatus.Completed, null)]
    [InlineData("Cancel", PurchaseOutcomeStatus.Failed, PurchaseFailureReason.UserCancelled)]
    [InlineData("Decline", PurchaseOutcomeStatus.Failed, PurchaseFailureReason.PaymentDeclined)]
    [InlineData("Defer", PurchaseOutcomeStatus.Deferred, null)]
    public void Each_button_of_the_sheet_ends_the_purchase_its_way(string button, PurchaseOutcomeStatus status, PurchaseFailureReason? reason)
    {
        using var game = new HeadlessGame();
        var (store, _) = StartWithSheet(game);
        var purchase = store.PurchaseAsync("100_gems");
        game.StepFrames(30); // the sheet has slid up

        // The shown texts may include more than these; the check asks for the expected ones to be
        // among them.
        Assert.Subset(game.ShownTexts().ToHashSet(), new HashSet<string> { "100 Gems", "€0.99", "In-app purchase", "Buy", "Cancel", "Decline", "Defer" });
        game.Tap(Sheet()!.FindDeep(button)!);
        var outcome = game.Run(purchase);

        Assert.Equal((status, reason), (outcome.Status, outcome.Failure?.Reason));
        // The purchase can finish before the sheet has left the scene, so one more frame passes
        // before the lookup.
        game.Step();
        Assert.Null(Sheet());
    }

    [Fact]
    public void The_back_button_and_a_sheet_removed_from_outside_cancel_and_a_cancelled_call_closes_it()
    {
        using var game = new HeadlessGame();
        var (store, _) = StartWithSheet(game);

        var back = store.PurchaseAsync("100_gems");
        // The sheet must exist before the key press, or there would be nothing to receive it.
        game.StepFrames(2);
        game.PressKey(Key.Escape);
        Assert.Equal(PurchaseFailureReason.UserCancelled, game.Run(back).Failure!.Reason);

        var removed = store.PurchaseAsync("100_gems");
        game.StepFrames(2);
        // Nobody can press a button on a destroyed sheet, so its removal has to count as an answer
        // or the purchase would wait forever.
        SceneObject.Destroy(Sheet());
        Assert.Equal(PurchaseFailureReason.UserCancelled, game.Run(removed).Failure!.Reason);

        using var cts = new CancellationTokenSource();
        var cancelled = store.PurchaseAsync("100_gems", cts.Token);
        game.StepFrames(2);
        // Cancelling the token ends the task as cancelled instead of giving a Failed outcome, and
        // the sheet closes with nothing left pending.
        cts.Cancel();
        game.StepFrames(2);
        Assert.True(cancelled.IsCanceled);
        Assert.Null(Sheet());
        Assert.Empty(store.PendingPurchases);
    }
}

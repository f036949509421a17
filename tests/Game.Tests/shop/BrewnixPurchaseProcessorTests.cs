/*
 * Checks what one bought product id grants, by giving it to a BrewnixPurchaseProcessor on an
 * economy scene. The constructor fills the processor's two ascending pack lists from the store
 * config, and the theory then compares balances, the saved record, the success popup and the
 * offers record with each row of Products. The purchase count goes up even for an id that matches
 * no pattern, while an unreadable amount throws before anything changes.
 */
using Brewnix.Shop;
using Brewnix.State;
using Game.Tests.Economy;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.Save.Runtime;

namespace Game.Tests.Shop;

/// <summary>The game's grant step on the main board: packs, offers, the pass, the purchase count.</summary>
public sealed class BrewnixPurchaseProcessorTests : IDisposable
{
    private readonly EconomyScene _scene = new();
    private readonly BrewnixPurchaseProcessor _step;

    public BrewnixPurchaseProcessorTests()
    {
        // The config's product lists are resolved against the catalogue of purchases. A pack's
        // place in its list gives the tier shown by the success popup.
        var grants = StoreGrantsConfig.Load();
        var catalogue = PurchasesManager.GetAllIapConfigs();
        _step = new BrewnixPurchaseProcessor
        {
            _ascOrderGemsProducts = StoreGrantsConfig.Resolve(grants._ascOrderGemsProducts, catalogue),
            _ascOrderCoinsProducts = StoreGrantsConfig.Resolve(grants._ascOrderCoinsProducts, catalogue),
        };
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Reads the stored record and not the live one, so the assertions prove that the purchase was
    /// saved.
    /// </summary>
    private static UserStateDto Saved() => new StateReference<UserStateDto>(SaveManager.USER_STATE_KEY, () => null!).LoadOrMigrateState();

    public static TheoryData<string, int, int, string?, int, bool> Products() => new()
    {
        // product, gems added, coins added, success popup "type amount" or none, its tier, matched
        { "80_gems", 80, 0, "gems 80", 0, true },
        { "1200_gems", 1200, 0, "gems 1200", 2, true },
        { "6000_coins", 0, 6000, "coins 6000", 1, true },
        // A pack the ascending list lacks shows as its largest pack.
        { "2600_gems", 2600, 0, "gems 2600", 2, true },
        // An offer grants its bundle (the welcome basket: 30 gems and 300 coins among its rewards).
        { "po_welcome_basket", 30, 300, null, 0, true },
        { "out_of_energy_offer", 0, 0, null, 0, true },
        { "sup_daily_beans", 0, 0, null, 0, true },
        { "gpass_monthly", 0, 0, null, 0, true },
        { "endless_offer_1", 0, 0, null, 0, false },
    };

    [Theory]
    [MemberData(nameof(Products))]
    public void Each_matching_pattern_is_applied_and_every_purchase_is_counted_and_saved(string productId, int gems, int coins, string? popup, int tier, bool matched)
    {
        Assert.True(_step.IsReadyToProcessPurchases());
        var (gemsBefore, coinsBefore) = (_scene.User.gems, _scene.User.coins);

        // Run steps the game until the grant has finished and returns whether a pattern matched.
        Assert.Equal(matched, _scene.Game.Run(_step.ProcessPurchase(productId)));

        // The count is 1 in every row, endless_offer_1 included, although that id is reported as
        // unmatched.
        Assert.Equal((gemsBefore + gems, coinsBefore + coins, 1), (_scene.User.gems, _scene.User.coins, _scene.User.purchaseCount));
        Assert.Equal((gemsBefore + gems, coinsBefore + coins, 1), (Saved().gems, Saved().coins, Saved().purchaseCount));
        var success = PurchaseSuccessPopupController.Instance!;
        // The popup may still be waiting or already be on screen, so either queue counts.
        Assert.Equal(popup != null, _scene.Popups.PopupOverlapQueue.Contains(success) || _scene.Popups.PopupShowingQueue.Contains(success));
        if (popup != null) Assert.Equal((popup, tier), (success.Type + " " + success.Amount, success.Tier));
        var offers = productId.StartsWith("po_", StringComparison.Ordinal) || productId.StartsWith("out_", StringComparison.Ordinal) || productId.StartsWith("sup_", StringComparison.Ordinal);
        // A purchase that touches no offer may leave the record null; the default stands in so the
        // lists can be read.
        var record = _scene.State.personalOffersState ?? PersonalOffersStateDto.Default;
        var granted = record.boughtOffers!.Concat(record.boughtOutOfEnergyOffers!).Concat(record.supplyOffers!.Select(s => s.offerItemId!));
        // The three lists are joined, so an offer must be recorded once and in one list only, and
        // packs and the pass in none.
        Assert.Equal(offers ? new[] { productId } : [], granted);
    }

    [Fact]
    public void A_pack_id_that_is_no_amount_throws_before_anything_is_granted_or_counted()
    {
        var gems = _scene.User.gems;
        // The returned task is dropped, so the exception is seen only because it is thrown by the
        // call itself and not stored in the task.
        var thrown = Record.Exception(() => { _ = _step.ProcessPurchase("lots_gems"); });

        Assert.IsType<FormatException>(thrown);

        Assert.Equal((gems, 0), (_scene.User.gems, _scene.User.purchaseCount));
        Assert.Empty(_scene.Popups.PopupOverlapQueue);
    }

    [Fact]
    public void The_step_is_not_ready_while_the_success_popup_is_missing()
    {
        var popup = PurchaseSuccessPopupController.Instance!;
        Engine.Core.SceneObject.Destroy(popup.SceneObject);
        // Destroy takes effect with the step, after which the processor can no longer find the
        // popup.
        _scene.Game.Step();

        Assert.False(_step.IsReadyToProcessPurchases());
    }
}

/*
 * Models a payment as a small nested class and runs it against the real registrar with fake
 * processors behind it. The constructor registers the processors and gives the player 15 gems.
 * Each case then builds a step, pays, and compares both the returned result and the journal of
 * charges. The journal tells a real charge apart from a payment that merely reports success.
 */
using Framework.Tests.Support;
using Quorvanta.Inventory.Runtime;

namespace Framework.Tests.Inventory;

/// <summary>The shop's payment step as it uses the registrar: "free" is never charged, "ads" is paid by an advertisement watched to the end, everything else is checked and then charged negated.</summary>
public sealed class PaymentStepTests : FrameworkTest
{
    private sealed class PaymentStep
    {
        private readonly InventoryTransaction _cost;
        private readonly Func<Task<bool>> _showRewardedAd;

        public PaymentStep(InventoryTransaction cost, Func<Task<bool>> showRewardedAd)
        {
            // Translation happens once, here, so Pay compares and charges the identifier that a
            // placeholder resolved to. When translation yields null, the cost is kept as given.
            _cost = InventoryRegistrar.Translate(cost) ?? cost;
            _showRewardedAd = showRewardedAd;
        }

        public async Task<bool> Pay()
        {
            if (_cost.InventoryIdentifier == DefaultInventoryIdentifiers.Free) return true;
            if (_cost.InventoryIdentifier == DefaultInventoryIdentifiers.Ads) return await _showRewardedAd();
            // The check takes the positive cost and the charge below takes its negative, so the
            // sign must be flipped between the two calls and not earlier.
            if (!InventoryRegistrar.CanAfford(new[] { _cost })) return false;
            await InventoryRegistrar.Transact(new[] { new InventoryTransaction(_cost.InventoryIdentifier, -_cost.Quantity) });
            return true;
        }
    }

    private readonly List<string> _journal = new();

    public PaymentStepTests()
    {
        var gems = new FakeProcessor(_journal, "gems");
        gems.Owned["gems"] = 15;
        InventoryRegistrar.Register(gems);
        InventoryRegistrar.Register(new FreeItemTransactionProcessor());
        InventoryRegistrar.Register(new FakeProcessor(_journal, DefaultInventoryIdentifiers.Ads));
    }

    /// <summary>
    /// With 15 gems owned, 10 passes and is journalled as -10, while 20 is refused before any
    /// charge. The ads rows leave the journal empty although their processor writes to it, so the
    /// outcome comes from the advertisement alone.
    /// </summary>
    [Theory]
    [InlineData("free", 1, false, true, "")]
    [InlineData("ads", 1, true, true, "")]
    [InlineData("ads", 1, false, false, "")]
    [InlineData("gems", 10, false, true, "gems -10")]
    [InlineData("gems", 20, false, false, "")]
    public async Task Costs_are_checked_as_positive_amounts_and_charged_negated(string id, int quantity, bool adWatched, bool paid, string charged)
    {
        var step = new PaymentStep(new InventoryTransaction(id, quantity), () => Task.FromResult(adWatched));
        Assert.Equal(paid, await step.Pay());
        Assert.Equal(charged, string.Join(";", _journal));
        Assert.Empty(Log.Exceptions);
    }
}

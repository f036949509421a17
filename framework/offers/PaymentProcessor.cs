using Engine.Async;
using Engine.Core;
using Platform.Store;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Purchasing.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// Turns one panel price into a yes-or-no payment. The identifier decides the kind: a store product (it wins over
/// the reserved ids), "ads" (one rewarded ad), "free", or any inventory amount. A store product already owned (bought
/// earlier and not yet used) pays before any new purchase; after a new purchase the payment waits for the grant
/// chain to record the unit, at most <see cref="BoughtUnitWaitSeconds"/>: a unit that comes later stays owned and pays
/// the panel at the popup's next opening. Built for one payment.
/// </summary>
public sealed class PaymentProcessor
{
    public const string ADS_IDENTIFIER = "ads";
    public const string FREE_IDENTIFIER = "free";

    /// <summary>Unscaled seconds a paid store purchase may take to be recorded as an owned unit.</summary>
    public const double BoughtUnitWaitSeconds = 30;

    private readonly InventoryTransaction _translatedPayment;
    private readonly string _inventoryIdentifier;
    private readonly int _quantity;
    private readonly InventoryTransaction[] _transactionsToCheckAffordability;
    private readonly InventoryTransaction[] _transactionsToExecuteForPayment;
    private readonly StoreProduct? _product;
    private readonly bool _isIap;
    private readonly bool _isAd;
    private readonly bool _isFree;

    public PaymentProcessor(InventoryTransaction payment)
    {
        ArgumentNullException.ThrowIfNull(payment);
        _translatedPayment = InventoryRegistrar.Translate(payment) ?? payment;
        _inventoryIdentifier = _translatedPayment.InventoryIdentifier;
        _quantity = _translatedPayment.Quantity;
        _transactionsToCheckAffordability = [_translatedPayment];
        _transactionsToExecuteForPayment = [new InventoryTransaction(_inventoryIdentifier, -_quantity)];
        _product = PurchasesManager.Instance?.GetProduct(_inventoryIdentifier);
        _isIap = _product != null;
        _isAd = _inventoryIdentifier == ADS_IDENTIFIER;
        _isFree = _inventoryIdentifier == FREE_IDENTIFIER;
        if (_isIap && _quantity != 1)
            Logger.Log(string.Format("IAP product '{0}' has quantity {1} which is not 1", _inventoryIdentifier, _quantity), LogLevel.Warning);
    }

    public PaymentType PaymentType => _isIap ? PaymentType.IAP : _isAd ? PaymentType.Ads : _isFree ? PaymentType.Free : PaymentType.Inventory;

    public InventoryTransaction TranslatedPayment => _translatedPayment;

    /// <summary>Whether a payment can start now.</summary>
    public bool CanAttemptPayment() => PaymentType switch
    {
        PaymentType.IAP => _product is { AvailableToPurchase: true, HasReceipt: false },
        PaymentType.Ads => OfferRewardedAds.Service is { HasAdsService: true } ads && ads.IsRewardedAdAvailable(true),
        PaymentType.Free => true,
        _ => InventoryRegistrar.CanAfford(_transactionsToCheckAffordability),
    };

    /// <summary>True when paid; a payment that cannot be made changes nothing. Store, ads and inventory failures are not caught.</summary>
    public async Task<bool> MakePayment(CancellationToken cancellationToken = default)
    {
        switch (PaymentType)
        {
            case PaymentType.IAP:
                return await PayWithStoreProduct(cancellationToken);
            case PaymentType.Ads:
                if (OfferRewardedAds.Service is not { HasAdsService: true } ads || !ads.IsRewardedAdAvailable(true)) return false;
                return await ads.ShowRewardedAdAsync(true, cancellationToken);
            case PaymentType.Free:
                return true;
            default:
                if (!InventoryRegistrar.CanAfford(_transactionsToCheckAffordability)) return false;
                await InventoryRegistrar.Transact(_transactionsToExecuteForPayment);
                return true;
        }
    }

    private async Task<bool> PayWithStoreProduct(CancellationToken cancellationToken)
    {
        // An owned unit, bought earlier and never used, pays without a new purchase.
        if (InventoryRegistrar.CanAfford(_transactionsToCheckAffordability))
        {
            await InventoryRegistrar.Transact(_transactionsToExecuteForPayment);
            return true;
        }
        var result = await new AsyncPurchaser().Purchase(_inventoryIdentifier, cancellationToken);
        if (result != AsyncPurchaseResult.Succeeded) return false;
        // The grant chain records the unit (a purchase the store front had to queue, once its queue drains).
        var deadline = GameTime.UnscaledTime + BoughtUnitWaitSeconds;
        await Frames.WaitUntil(() => InventoryRegistrar.CanAfford(_transactionsToCheckAffordability) || GameTime.UnscaledTime >= deadline,
            cancellationToken);
        if (!InventoryRegistrar.CanAfford(_transactionsToCheckAffordability))
        {
            Logger.Log("PaymentProcessor: the purchase of " + _inventoryIdentifier + " succeeded but its unit was not recorded within "
                       + BoughtUnitWaitSeconds + " s; the panel stays unpaid and the unit, once recorded, pays it at the next opening.",
                LogLevel.Warning);
            return false;
        }
        await InventoryRegistrar.Transact(_transactionsToExecuteForPayment);
        return true;
    }
}

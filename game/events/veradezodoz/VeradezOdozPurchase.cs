using Engine.Core;
using Engine.UI;
using Quorvanta.Purchasing.Runtime;

namespace Brewnix.VeradezOdoz;

// The pass's ends of the store: buying the pass product and showing its price.
public partial class VeradezOdozController
{
    /// <summary>Starts the store purchase of the pass product; the store's confirmed, verified purchase comes back through <see cref="PurchasePass"/>.</summary>
    public void ActivatePassClicked()
    {
        var productId = _veradezOdozConfig.iapConfig?.Id ?? _veradezOdozConfig.iapProductId;
        if (PurchasesManager.Instance is not { } store)
        {
            Logger.Log("VeradezOdozController.ActivatePassClicked: there is no store; " + productId + " cannot be bought.", LogLevel.Error);
            return;
        }
        store.BuyProduct(productId);
    }
}

public partial class VeradezOdozPopup
{
    /// <summary>The buy button's price label.</summary>
    public IAPPriceComponent? _iapPriceComponent;

    private void SetupPrice(VeradezOdozController controller) => _iapPriceComponent?.SetIAPConfig(controller.VeradezOdozConfig.iapConfig);
}

public sealed partial class VeradezOdozActivatePopup
{
    /// <summary>The buy button's price label.</summary>
    public IAPPriceComponent? _iapPriceComponent;

    private void SetupPrice() => _iapPriceComponent?.SetIAPConfig(VeradezOdozController.Instance?.VeradezOdozConfig.iapConfig);
}

/// <summary>A price label of the pass product on <paramref name="label"/>'s object.</summary>
internal static class PassPriceLabel
{
    public static IAPPriceComponent On(Label label) => label.SceneObject.AddComponent<IAPPriceComponent>(p => p._priceText = label);
}

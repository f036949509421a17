using System.Globalization;
using Engine.Core;
using Engine.Localization;
using Engine.UI;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Purchasing.Runtime;
using Quorvanta.UI.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>
/// The price button of a panel: a store product shows its store price; "free" the free text without a price icon;
/// "ads" the ad text with the ads picture; any other price its item picture and amount.
/// </summary>
public sealed class OfferCostButton : SceneBehaviour
{
    public Label? _costText;
    public SceneObject? _priceIcon;
    public string _freeLocalizedString = "";
    public string _adLocalizedString = "";
    public InventoryItemAndQuantityViewBase? _costCurrencyView;
    public IAPPriceComponent? _iapPriceComponent;
    public Button? _button;

    public Button? Button => _button;

    public void Configure(InventoryTransaction cost)
    {
        ArgumentNullException.ThrowIfNull(cost);
        var id = cost.InventoryIdentifier;
        _priceIcon?.SetActive(id != PaymentProcessor.FREE_IDENTIFIER);
        _costCurrencyView?.SceneObject.SetActive(false);
        if (PurchasesManager.Instance is { } store && store.GetProduct(id) != null)
        {
            _iapPriceComponent?.SetIAPConfig(store.GetIAPConfig(id));
            return;
        }
        if (id == PaymentProcessor.FREE_IDENTIFIER)
        {
            SetText(LocalizationManager.GetTranslation(_freeLocalizedString));
            return;
        }
        if (_costCurrencyView != null)
        {
            _costCurrencyView.SceneObject.SetActive(true);
            _costCurrencyView.Initialize(id, cost.Quantity, false);
        }
        SetText(id == PaymentProcessor.ADS_IDENTIFIER
            ? LocalizationManager.GetTranslation(_adLocalizedString)
            : cost.Quantity.ToString(CultureInfo.InvariantCulture));
    }

    private void SetText(string text)
    {
        if (_costText != null) _costText.Text = text;
    }
}

using System.Globalization;
using Engine.Async;
using Engine.Core;
using Engine.UI;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>
/// A price label of one store product. Once the store has answered it shows the store's price: the store's
/// own text for US dollars, else the currency code followed directly by the amount ("EUR4.99"); a product
/// the store does not list (or a store that failed to start) shows the catalogue's fallback price.
/// </summary>
public sealed class IAPPriceComponent : SceneBehaviour
{
    public const string USD = "USD";

    /// <summary>Scene setting: the label.</summary>
    public Label? _priceText;

    /// <summary>Scene setting: the product, or set by <see cref="SetIAPConfig"/>.</summary>
    public IAPConfig? _iapConfig;

    private bool _isUpdatingPrice;

    public bool IsUpdatingPrice => _isUpdatingPrice;

    protected override void Start() => UpdatePrice().Forget();

    public void SetIAPConfig(IAPConfig? iapConfig)
    {
        _iapConfig = iapConfig;
        UpdatePrice().Forget();
    }

    /// <summary>The label text of a listed product's price.</summary>
    public static string FormatPrice(Platform.Store.ProductMetadata metadata) =>
        metadata.IsoCurrencyCode == USD
            ? metadata.LocalizedPriceString ?? ""
            : string.Format(CultureInfo.InvariantCulture, "{0}{1}", metadata.IsoCurrencyCode, metadata.LocalizedPrice);

    private async Task UpdatePrice()
    {
        if (_iapConfig == null || _isUpdatingPrice) return;
        _isUpdatingPrice = true;
        try
        {
            await Frames.WaitUntil(() => PurchasesManager.Instance is { InitializationStatus: not InitializationResult.Pending }, DestroyCancellationToken);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        // A label that went away keeps the running flag: nothing will show a price on it again.
        if (_priceText == null || _priceText.IsDestroyed) return;
        var config = _iapConfig;
        var product = config == null ? null : PurchasesManager.Instance?.GetProduct(config.Id);
        if (product != null)
        {
            _priceText.Text = FormatPrice(product.Metadata);
        }
        else
        {
            Logger.Log("IAPPriceComponent.UpdatePrice: Product not found for IAPConfig " + config?.Id, LogLevel.Warning);
            _priceText.Text = config?.FallbackPrice ?? "";
        }
        _isUpdatingPrice = false;
    }
}

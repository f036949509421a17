using Engine.Core;
using Engine.UI;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>Stand-in for a store product's price label until the store purchases land: it shows the catalogue's fallback price.</summary>
[StandIn("the store price label")]
public sealed class IAPPriceComponent : SceneBehaviour
{
    /// <summary>Scene setting: the label.</summary>
    public Label? _priceText;

    /// <summary>Scene setting: the product, or set by <see cref="SetIAPConfig"/>.</summary>
    public IAPConfig? _iapConfig;

    protected override void Start() => Show();

    public void SetIAPConfig(IAPConfig? iapConfig)
    {
        _iapConfig = iapConfig;
        Show();
    }

    private void Show()
    {
        if (_priceText != null && _iapConfig != null) _priceText.Text = _iapConfig.FallbackPrice;
    }
}

using System.Globalization;
using Engine.Assets;
using Engine.Core;

namespace Platform.Store;

/// <summary>
/// The local store's price list: a product is listed only when it has a price here. The game ships it as
/// the data asset <see cref="AssetPath"/>:
/// { "Currency": "USD", "Prices": { "100_gems": 0.99 }, "Titles": { "100_gems": "100 Gems" }, "Icons": { "100_gems": "sprites/ui/gems.png" } }.
/// Titles (the store's product names; the id when missing) and icons (pictures in the purchase dialog) are optional.
/// </summary>
public sealed class LocalStorePrices
{
    public const string AssetPath = "config/store/prices";

    public string Currency { get; set; } = "USD";

    public Dictionary<string, decimal> Prices { get; set; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Titles { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Sprite paths (under assets/) shown in the purchase dialog.</summary>
    public Dictionary<string, string> Icons { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The sprite path of a product's picture, or null.</summary>
    public string? IconOf(string productId) => Icons != null && Icons.TryGetValue(productId, out var icon) && !string.IsNullOrWhiteSpace(icon) ? icon : null;

    /// <summary>The shipped price list, or an empty one (every product unlisted) with a warning.</summary>
    public static LocalStorePrices LoadShipped()
    {
        if (Assets.TryLoad<LocalStorePrices>(AssetPath, out var prices)) return prices;
        EngineConsole.LogWarning($"No local store prices at \"{AssetPath}\"; the store lists no products.");
        return new LocalStorePrices();
    }

    /// <summary>The store's metadata of a priced product, or null when it has no valid price.</summary>
    internal ProductMetadata? MetadataFor(string productId)
    {
        if (Prices == null || !Prices.TryGetValue(productId, out var price) || price < 0) return null;
        var currency = string.IsNullOrWhiteSpace(Currency) ? "USD" : Currency.ToUpperInvariant();
        var title = Titles != null && Titles.TryGetValue(productId, out var t) && !string.IsNullOrWhiteSpace(t) ? t : productId;
        return new ProductMetadata(Format(price, currency), currency, price, title);
    }

    /// <summary>"$0.99", "€1.99", "£4.99"; other currencies as "CHF 4.99".</summary>
    public static string Format(decimal price, string currency)
    {
        var amount = price.ToString("0.00", CultureInfo.InvariantCulture);
        return currency switch
        {
            "USD" => "$" + amount,
            "EUR" => "€" + amount,
            "GBP" => "£" + amount,
            _ => currency + " " + amount,
        };
    }
}

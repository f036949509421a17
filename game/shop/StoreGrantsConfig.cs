using System.Text.Json.Serialization;
using Engine.Assets;
using Quorvanta.Purchasing.Runtime;

namespace Brewnix.Shop;

/// <summary>
/// Designer data of the grant steps (<see cref="AssetPath"/>): the gem and coin packs in ascending order of
/// size (a pack's position is its tier, which picks its success picture) and the no-ads product.
/// </summary>
public sealed class StoreGrantsConfig
{
    public const string AssetPath = "Configs/StoreGrants";

    [JsonInclude, JsonPropertyName("_ascOrderGemsProducts")]
    public string[] _ascOrderGemsProducts = [];

    [JsonInclude, JsonPropertyName("_ascOrderCoinsProducts")]
    public string[] _ascOrderCoinsProducts = [];

    [JsonInclude, JsonPropertyName("_noAdsProductId")]
    public string _noAdsProductId = "";

    /// <summary>The shipped data, or an empty one with a warning.</summary>
    public static StoreGrantsConfig Load()
    {
        if (Assets.TryLoad<StoreGrantsConfig>(AssetPath, out var config)) return config;
        Logger.Log("StoreGrantsConfig: no data at \"" + AssetPath + "\"; no pack tiers and no no-ads product.", LogLevel.Warning);
        return new StoreGrantsConfig();
    }

    /// <summary>The catalogue entry of the no-ads product; none (logged) when the catalogue lacks it.</summary>
    public static IAPConfig? NoAdsProduct()
    {
        var id = Load()._noAdsProductId;
        var product = PurchasesManager.GetAllIapConfigs().FirstOrDefault(c => string.Equals(c.Id, id, StringComparison.Ordinal));
        if (product == null) Logger.Log("StoreGrantsConfig: the no-ads product " + id + " is not in the catalogue.", LogLevel.Error);
        return product;
    }

    /// <summary>The catalogue entries of <paramref name="ids"/>, in order; an id the catalogue lacks is logged and left out.</summary>
    public static IAPConfig[] Resolve(IEnumerable<string> ids, IReadOnlyList<IAPConfig> catalogue)
    {
        var resolved = new List<IAPConfig>();
        foreach (var id in ids)
        {
            var config = catalogue.FirstOrDefault(c => string.Equals(c.Id, id, StringComparison.Ordinal));
            if (config != null) resolved.Add(config);
            else Logger.Log("StoreGrantsConfig: the product " + id + " is not in the catalogue.", LogLevel.Error);
        }
        return resolved.ToArray();
    }
}

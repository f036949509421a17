using System.Text.Json.Serialization;
using Platform.Store;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>The app stores a product can be listed in.</summary>
public enum AppStore
{
    GooglePlay = 0,
    AppleAppStore = 1,
}

/// <summary>
/// One store product of the catalogue (a data asset under <see cref="PurchasesManager.IAP_CONFIGS_PATH"/>): the
/// id the whole game uses, the label shown when the store does not list it, its type and its id in each store.
/// </summary>
public sealed class IAPConfig
{
    [JsonInclude, JsonPropertyName("_id")]
    private string _id = "";

    [JsonInclude, JsonPropertyName("_fallbackPrice")]
    private string _fallbackPrice = "";

    [JsonInclude, JsonPropertyName("_productType")]
    private ProductType _productType = ProductType.Consumable;

    [JsonInclude, JsonPropertyName("_storeIds")]
    private StoreIdConfig[] _storeIds = [];

    public IAPConfig()
    {
    }

    public IAPConfig(string id, string fallbackPrice = "", ProductType productType = ProductType.Consumable, params StoreIdConfig[] storeIds)
    {
        _id = id;
        _fallbackPrice = fallbackPrice;
        _productType = productType;
        _storeIds = storeIds;
    }

    [JsonIgnore] public string Id => _id ?? "";

    [JsonIgnore] public string FallbackPrice => _fallbackPrice ?? "";

    [JsonIgnore] public ProductType ProductType => _productType;

    [JsonIgnore] public IReadOnlyList<StoreIdConfig> StoreIdConfigs => _storeIds ?? [];

    /// <summary>Each store-specific id, in order, mapped to the one-element list of its store's name.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An entry names an unknown store.</exception>
    [JsonIgnore]
    public Dictionary<string, List<string>> StoreIds
    {
        get
        {
            var ids = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            foreach (var store in StoreIdConfigs) ids[store.Id] = [store.Store];
            return ids;
        }
    }

    /// <summary>The product's id in one store, or null when it has none there.</summary>
    public string? StoreIdFor(string storeName)
    {
        foreach (var store in StoreIdConfigs)
            if (store.Store == storeName) return store.Id;
        return null;
    }

    public override string ToString() => Id;

    /// <summary>The product's id in one app store.</summary>
    public sealed class StoreIdConfig
    {
        [JsonInclude, JsonPropertyName("_id")]
        private string _id = "";

        [JsonInclude, JsonPropertyName("_store")]
        private AppStore _store;

        public StoreIdConfig()
        {
        }

        public StoreIdConfig(string id, AppStore store)
        {
            _id = id;
            _store = store;
        }

        [JsonIgnore] public string Id => _id ?? "";

        /// <summary>"GooglePlay" or "AppleAppStore".</summary>
        /// <exception cref="ArgumentOutOfRangeException">Any other value.</exception>
        [JsonIgnore]
        public string Store => _store switch
        {
            AppStore.GooglePlay => "GooglePlay",
            AppStore.AppleAppStore => "AppleAppStore",
            _ => throw new ArgumentOutOfRangeException(nameof(_store), _store, string.Format("IAPConfig.Store: Unknown store: {0}", _store)),
        };
    }
}

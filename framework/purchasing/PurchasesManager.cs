using Engine.Assets;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>
/// Stand-in for the store front until the store purchases land: the product catalogue under
/// <see cref="IAP_CONFIGS_PATH"/> and <see cref="BuyProduct"/>, which only notes and logs the request (no store
/// answers it, so nothing is granted and no purchase event is raised).
/// </summary>
[StandIn("the store front with its grant chain")]
public sealed class PurchasesManager : SceneBehaviour
{
    /// <summary>The resource folder of the product catalogue.</summary>
    public const string IAP_CONFIGS_PATH = "Configs/IAPs";

    private IAPConfig[]? _allIapConfigs;

    public static PurchasesManager? Instance => SingleInstance<PurchasesManager>.Instance;

    /// <summary>Product ids asked for, in order.</summary>
    public List<string> RequestedProducts { get; } = [];

    public IAPConfig[] AllIapConfigs => _allIapConfigs ??= LoadIapConfigs();

    protected override void Awake() => SingleInstance<PurchasesManager>.TryClaim(this, InstanceLifetime.Persistent);

    protected override void OnDestroy() => SingleInstance<PurchasesManager>.Release(this);

    /// <summary>Every catalogue entry with an id, in file-name order.</summary>
    public static IAPConfig[] LoadIapConfigs() => Assets.LoadAll<IAPConfig>(IAP_CONFIGS_PATH).Where(c => !string.IsNullOrEmpty(c.Id)).ToArray();

    /// <summary>The instance's catalogue when there is one, else a fresh load.</summary>
    public static IAPConfig[] GetAllIapConfigs() => Instance?.AllIapConfigs ?? LoadIapConfigs();

    public IAPConfig? GetIAPConfig(string productId) => AllIapConfigs.FirstOrDefault(c => string.Equals(c.Id, productId, StringComparison.Ordinal));

    public void BuyProduct(string productId)
    {
        RequestedProducts.Add(productId);
        Logger.Log("PurchasesManager.BuyProduct: there is no store yet; " + productId + " is not bought.", LogLevel.Warning);
    }
}

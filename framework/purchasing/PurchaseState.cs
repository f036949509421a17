using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>
/// The owned, not yet consumed units of store products that no game rule granted when they were bought, per
/// product id; an id without units has no entry.
/// </summary>
public sealed class PurchaseState : VersionedStateDtoWithDefault<PurchaseState>
{
    public const int CURRENT_VERSION = 1;

    [JsonInclude, JsonPropertyName("_purchasedSkus")]
    public Dictionary<string, int> _purchasedSkus = new(StringComparer.Ordinal);

    [JsonIgnore] public override int LatestVersion => CURRENT_VERSION;

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        _purchasedSkus = new Dictionary<string, int>(StringComparer.Ordinal);
    }
}

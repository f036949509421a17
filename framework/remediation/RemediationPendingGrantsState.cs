using System.Text.Json.Serialization;
using Quorvanta.Inventory.Runtime;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Remediation.Runtime;

/// <summary>Compensations claimed in the cloud whose items have not been granted yet, by remediation id.</summary>
public sealed class RemediationPendingGrantsState : VersionedStateDtoWithDefault<RemediationPendingGrantsState>
{
    [JsonInclude, JsonPropertyName("g")]
    public List<RemediationPendingGrant> grants = new();

    [JsonIgnore] public override int LatestVersion => 1;

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        grants = new List<RemediationPendingGrant>();
    }
}

/// <summary>One claimed compensation waiting to be granted.</summary>
public sealed class RemediationPendingGrant
{
    [JsonInclude, JsonPropertyName("r")]
    public string remediationId = "";

    [JsonInclude, JsonPropertyName("t")]
    public List<InventoryTransaction> transactions = new();
}

using System.Text.Json.Serialization;
using Quorvanta.Save.Runtime;

namespace Quorvanta.Purchasing.Runtime;

/// <summary>
/// The store front's own record of what it granted: the transaction ids already granted (a receipt of one of
/// them grants nothing again) and the purchases answered Complete at the store but not granted yet (granted
/// at the next start when the game is ended before their grant ran). Kept in its own file, apart from the
/// game state, because purchases arrive before the saved game is loaded.
/// </summary>
public sealed class PurchaseGrantsState : VersionedStateDtoWithDefault<PurchaseGrantsState>
{
    [JsonInclude, JsonPropertyName("g")]
    public List<string> grantedTransactionIds = [];

    [JsonInclude, JsonPropertyName("p")]
    public List<PendingPurchaseGrant> pendingGrants = [];

    [JsonIgnore] public override int LatestVersion => 1;

    public override void ApplyDefaultValues()
    {
        base.ApplyDefaultValues();
        grantedTransactionIds = [];
        pendingGrants = [];
    }
}

/// <summary>A verified purchase whose grant has not run yet.</summary>
public sealed class PendingPurchaseGrant
{
    [JsonInclude, JsonPropertyName("t")]
    public string transactionId = "";

    [JsonInclude, JsonPropertyName("i")]
    public string productId = "";
}

using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Inventory.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>One tier of an offer's reward track ("_uI" is the tier id): the points that fill it and what it pays.</summary>
public sealed class FirestoreEndlessOfferRewardTrackTierData : FirestoreServerData
{
    /// <summary>Positive: points needed to fill the tier.</summary>
    [CloudField("p"), JsonPropertyName("p")]
    public int PointRequirement { get; set; }

    [CloudField("r"), JsonPropertyName("r")]
    public List<InventoryTransaction?>? Reward { get; set; }
}

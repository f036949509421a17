using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;
using Quorvanta.Inventory.Runtime;

namespace Quorvanta.Offers.Runtime;

/// <summary>One panel of an endless offer ("_uI" is the slot id): its rewards, its price and its reward-track points.</summary>
public sealed class FirestoreEndlessOfferSlotData : FirestoreServerData
{
    [CloudField("r"), JsonPropertyName("r")]
    public List<InventoryTransaction?>? Reward { get; set; }

    /// <summary>The price; its identifier decides how it is paid (free, an ad, a store product or an inventory amount).</summary>
    [CloudField("p"), JsonPropertyName("p")]
    public InventoryTransaction? Payment { get; set; }

    /// <summary>Points added to the reward track when the panel is claimed.</summary>
    [CloudField("x"), JsonPropertyName("x")]
    public int RewardTrackPoints { get; set; }
}

using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.TopUIEvents.Runtime;

/// <summary>The reward of completing one level ("_uI" is the reward row's id): inventory ids and quantities paired by position.</summary>
public sealed class FirestoreEventReward : FirestoreServerData
{
    [CloudField("i"), JsonPropertyName("i")]
    public List<string?>? RewardIds { get; set; }

    [CloudField("q"), JsonPropertyName("q")]
    public List<int>? RewardQuantities { get; set; }
}

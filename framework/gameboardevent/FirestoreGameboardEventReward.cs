using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>The reward of one track level ("_uI" is the reward row id): inventory ids and quantities of the same length, paired by position.</summary>
public sealed class FirestoreGameboardEventReward : FirestoreServerData
{
    [CloudField("i"), JsonPropertyName("i")]
    public List<string?>? ItemIds { get; set; }

    [CloudField("q"), JsonPropertyName("q")]
    public List<int>? Quantities { get; set; }
}

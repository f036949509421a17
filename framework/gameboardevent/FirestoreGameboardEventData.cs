using System.Text.Json.Serialization;
using Platform.Cloud.Store.Mapping;
using Quorvanta.Firebase.Runtime;

namespace Quorvanta.GameboardEvent.Runtime;

/// <summary>
/// One board event ("_uI" is its id): the board it runs on, its layout, and its reward track: level index i needs
/// <see cref="EventCurrencyRequirements"/>[i] points and pays <see cref="Rewards"/>[i].
/// </summary>
public sealed class FirestoreGameboardEventData : FirestoreServerData
{
    /// <summary>The event id again; sent with the reward track's analytics.</summary>
    [CloudField("ei"), JsonPropertyName("ei")]
    public string? EventId { get; set; }

    /// <summary>The board the event runs on; its universal link names it.</summary>
    [CloudField("gi"), JsonPropertyName("gi")]
    public string? GameboardId { get; set; }

    /// <summary>Planned hours; not read: a window's length comes from its schedule.</summary>
    [CloudField("d"), JsonPropertyName("d")]
    public int DurationHours { get; set; }

    [CloudField("ecr"), JsonPropertyName("ecr")]
    public List<int>? EventCurrencyRequirements { get; set; }

    [CloudField("rl"), JsonPropertyName("rl")]
    public List<FirestoreGameboardEventReward?>? Rewards { get; set; }

    /// <summary>Selects which unblock layout of the event scene is active.</summary>
    [CloudField("gl"), JsonPropertyName("gl")]
    public string? GameboardLayoutId { get; set; }
}

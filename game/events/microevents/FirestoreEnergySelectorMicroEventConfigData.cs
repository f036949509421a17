namespace Brewnix.MicroEvents;

/// <summary>The configuration of one running energy selector: its tiers in document order (the tier index is the position) and its title.</summary>
public sealed class FirestoreEnergySelectorMicroEventConfigData(IReadOnlyList<EnergySelectorMicroEventTier> tiers, string eventName)
{
    public IReadOnlyList<EnergySelectorMicroEventTier> Tiers { get; } = tiers?.ToArray() ?? throw new ArgumentNullException(nameof(tiers));

    public string EventName { get; } = eventName ?? throw new ArgumentNullException(nameof(eventName));
}

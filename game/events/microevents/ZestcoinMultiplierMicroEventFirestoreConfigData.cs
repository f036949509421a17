namespace Brewnix.MicroEvents;

/// <summary>The configuration of one running order-currency multiplier: its title and the factor on the Zestcoin an order pays.</summary>
public sealed class ZestcoinMultiplierMicroEventFirestoreConfigData(string eventName, double zestcoinMultiplier)
{
    public string EventName { get; } = eventName ?? throw new ArgumentNullException(nameof(eventName));

    public double ZestcoinMultiplier { get; } = zestcoinMultiplier;
}

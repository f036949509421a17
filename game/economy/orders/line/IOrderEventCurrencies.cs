using System.Numerics;

namespace Brewnix.Orders;

/// <summary>
/// The event currencies that an event board's orders may pay, and that board's reward track. Only a board
/// event has them; the main board's line has none.
/// </summary>
public interface IOrderEventCurrencies
{
    bool IsCurrencyIdentifier(string inventoryIdentifier);

    /// <summary>The track has reached its last level: its currency is no longer shown or flown.</summary>
    bool IsEventRewardTrackCompleted { get; }

    /// <summary>Collects points for the track's next progress animation.</summary>
    void AccumulateProgressAnimation(int points);

    /// <summary>Plays the collected progress at the track button.</summary>
    void ShowProgressAnimation();

    /// <summary>The track button's screen point, the fly target of the currency.</summary>
    Vector2 TrackButtonScreenPosition { get; }
}

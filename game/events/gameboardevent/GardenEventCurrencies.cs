using System.Numerics;
using Brewnix.Orders;

namespace Brewnix.GameboardEvent;

/// <summary>What the orders line of the garden board asks of the event currency: which ids it is, and the track it feeds.</summary>
public sealed class GardenEventCurrencies : IOrderEventCurrencies
{
    public bool IsCurrencyIdentifier(string inventoryIdentifier) => GameboardEventCurrenciesTransactionProcessor.IsCurrencyIdentifier(inventoryIdentifier);

    public bool IsEventRewardTrackCompleted => EventRewardTrackController.Instance?.IsEventRewardTrackCompleted ?? true;

    public void AccumulateProgressAnimation(int points) => EventRewardTrackController.Instance?.AccumulateProgressAnimation(points);

    public void ShowProgressAnimation() => EventRewardTrackController.Instance?.ShowProgressAnimation();

    public Vector2 TrackButtonScreenPosition => EventRewardsTrackButtonController.Instance?.Transform.Position ?? Vector2.Zero;
}

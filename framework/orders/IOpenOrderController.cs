using Engine.Core;
using Engine.Tweening;

namespace Quorvanta.Orders.Runtime;

/// <summary>An order that the complete-orders popup can present and turn in.</summary>
public interface IOpenOrderController
{
    /// <summary>The order's transform; the popup moves it into its holder while presenting it.</summary>
    Transform Transform { get; }

    /// <summary>Whether every wanted item is assigned right now.</summary>
    bool IsOrderReady { get; }

    /// <summary>Starts the flight of the assigned board items into the order; empty when it is not ready.</summary>
    Sequence FlyReadyItemsToOrder();

    /// <summary>Shows (with its bounce) or hides the tap-to-complete hint.</summary>
    void ShowTapToComplete(bool isOrderReady);

    /// <summary>Turns the order in and returns the sequence of its leaving.</summary>
    Sequence OrderClicked();
}

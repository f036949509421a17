using Brewnix.Gameboard;
using Engine.Core;
using Quorvanta.Utils.Runtime;

namespace Brewnix.WeeklyEvents;

/// <summary>Stand-in until the weekly event is built: never present in a scene, so the board's order hooks do nothing.</summary>
[StandIn("the weekly order event")]
public class WeeklyEventsPopupController : SingleInstanceBehaviour<WeeklyEventsPopupController>
{
    public bool IsFeatureUnlocked => false;

    public void SetupPopup()
    {
    }

    public void TryAddItemToOrders(GameboardItemComponent item)
    {
    }

    public void TryRemoveItemFromOrders(GameboardItemComponent item)
    {
    }
}

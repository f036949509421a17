using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Orders;

/// <summary>Stand-in until the complete-orders popup is built: known here only by its type.</summary>
[StandIn("the complete-orders popup")]
public abstract class BrewnixCompleteOrdersPopup : PopupControllerBase
{
}

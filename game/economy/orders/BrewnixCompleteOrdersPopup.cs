using Quorvanta.UI.Runtime;

namespace Brewnix.Orders;

/// <summary>Stand-in until the complete-orders popup is built: known here only by its type.</summary>
public abstract class BrewnixCompleteOrdersPopup : PopupControllerBase
{
}

using Brewnix.Orders;
using Quorvanta.Dialogue.Runtime;
using Quorvanta.UI.Runtime;

namespace Brewnix.Shell;

/// <summary>The collections gift popup may be stacked over any popup except the complete-orders popup and a conversation.</summary>
public sealed class BrewnixOpenCollectionsGiftPopup_AllowShowOverPopupsChecker : AllowShowOverPopupsChecker
{
    public override bool CanBeShownOverPopup() => PopupManagerController.Instance?.CurrentlyShownPopup switch
    {
        null => true,
        BrewnixCompleteOrdersPopup => false,
        ConversationRunnerWrapperPopup => false,
        _ => true,
    };
}

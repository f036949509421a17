using Quorvanta.UI.Runtime;
using Quorvanta.Utils.Runtime;

namespace Brewnix.Stories;

/// <summary>Stand-in until the story popups are built: the popup that hosts a conversation, known here only by its type.</summary>
[StandIn("the story popups")]
public abstract class ConversationRunnerWrapperPopup : PopupControllerBase
{
}
